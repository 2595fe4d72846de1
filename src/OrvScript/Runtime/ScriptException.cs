namespace OrvScript;

/// <summary>An error raised by a script while it compiles or runs; the message is the script's own error text.</summary>
public class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }

    public ScriptException(string message, Exception? cause) : base(message, cause)
    {
        CallDepthFailure = (cause as ScriptException)?.CallDepthFailure;
    }

    /// <summary>Set when this error is, or wraps, a call-depth failure: the levels it passes are gathered
    /// into one log line instead of one line each.</summary>
    internal ScriptCallDepthException? CallDepthFailure { get; set; }
}
