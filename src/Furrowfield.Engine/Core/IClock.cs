namespace Furrowfield.Engine;

/// <summary>The wall clock. Game code reads dates only through this, so tests can set the time.</summary>
public interface IClock
{
    /// <summary>Device local time.</summary>
    DateTime Now { get; }

    DateTime UtcNow { get; }
}
