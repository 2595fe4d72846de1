namespace Furrowfield.Engine;

/// <summary>A template that does not load: the message names the file, the object path and the field.</summary>
public sealed class TemplateException(string message) : Exception(message);
