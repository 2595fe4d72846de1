namespace Furrowfield;

/// <summary>Packaged content that does not load; the message names the file and the entry.</summary>
public sealed class ContentException(string message) : Exception(message);
