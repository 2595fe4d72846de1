namespace Furrowfield.Engine;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine patches: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a part of the image shows, by <see cref="Image.FillAmount"/>; sliced when the sprite has borders.</summary>
    Filled,
}
