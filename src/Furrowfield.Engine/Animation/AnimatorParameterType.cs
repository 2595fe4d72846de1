namespace Furrowfield.Engine;

public enum AnimatorParameterType
{
    Float,

    /// <summary>Set by code, cleared when a transition that waits for it is taken.</summary>
    Trigger,
}
