using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Localises the fixed interface text on the same object from <see cref="Key"/>.</summary>
public class StaticLocalization : Behaviour
{
    public string Key = "";

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (GetComponent<Text>() is { } text) text.Value = UIUtility.Localize(Key);
    }
}
