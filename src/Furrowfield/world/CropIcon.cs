using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One crop slot of the merchant bubble: background, icon, price and produce level.</summary>
public class CropIcon : Component
{
    public Image? BG;
    public Image? Icon;
    public Text? Text;
    public Text? CropLevelText;
    public Image? CropLevelRoot;
}
