namespace Furrowfield;

/// <summary>The kind of produce a crop definition describes.</summary>
public enum CropType
{
    Field = 0,
    Animal = 1,
    Tree = 2,
    Fish = 3,
}
