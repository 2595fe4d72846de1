namespace Furrowfield.Engine;

public enum LogLevel
{
    /// <summary>Detail that no global sink gets unless <see cref="Log.MinimumLevel"/> is lowered.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
    Exception,
}
