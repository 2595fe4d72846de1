namespace Furrowfield.Engine;

/// <summary>The active scene's wall clock.</summary>
public static class Clock
{
    public static DateTime Now => Scene.Active.Clock.Now;
    public static DateTime UtcNow => Scene.Active.Clock.UtcNow;
}
