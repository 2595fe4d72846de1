namespace Furrowfield.Engine;

public enum AnimatorConditionMode
{
    /// <summary>The trigger is set.</summary>
    If,

    /// <summary>The float is above the threshold.</summary>
    Greater,

    /// <summary>The float is below the threshold.</summary>
    Less,
}
