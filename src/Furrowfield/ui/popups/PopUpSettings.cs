namespace Furrowfield;

/// <summary>The settings pop-up. Until it is built it is an empty stacked pop-up.</summary>
public class PopUpSettings : PopUp
{
}
