using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// One graphic to draw, in drawing order: the group alpha that multiplies its colours and the matrix from
/// its own space to screen pixels (y up from the lower-left corner).
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, Matrix4x4 LocalToScreen);
