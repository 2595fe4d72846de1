namespace Furrowfield.Engine;

/// <summary>A clock that moves only when told; local time is UTC plus a fixed offset.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public FakeClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)) { }

    public TimeSpan LocalOffset { get; set; }
    public DateTime UtcNow { get; set; }
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan span) => UtcNow += span;
    public void Advance(double seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}
