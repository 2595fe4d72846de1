namespace OrvScript;

/// <summary>An error raised by a script while it runs; the message is the script's own error text.</summary>
public class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }

    public ScriptException(string message, Exception? cause) : base(message, cause) { }
}
