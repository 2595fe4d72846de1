namespace Furrowfield.Engine;

/// <summary>Lines the children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override bool IsVertical => false;
}
