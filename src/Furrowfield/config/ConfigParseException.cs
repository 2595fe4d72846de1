namespace Furrowfield;

/// <summary>A configuration text that could not be read to its end; what was read before stays in the tables.</summary>
public sealed class ConfigParseException : Exception
{
    public ConfigParseException(string message, Exception? inner = null) : base(message, inner) { }
}
