namespace Furrowfield.Engine;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutSine,
    OutQuint,
    InBack,
    OutBack,
    InOutBack,
    OutElastic,
    OutBounce,
}
