namespace Furrowfield.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
