/*
 * Checks the text form of dates in saves, in both directions. Kind travels in the suffix: none for
 * Unspecified, Z for Utc and an offset for Local. Expected local texts are computed from the
 * machine's own time zone, so the tests hold wherever they run.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class SaveDateTimeTests
{
    /// <summary>
    /// A TimeSpan format drops the sign, so it is put in front of the absolute value by hand.
    /// </summary>
    private static string Offset(DateTime local)
    {
        var o = TimeZoneInfo.Local.GetUtcOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified));
        return (o < TimeSpan.Zero ? "-" : "+") + o.Duration().ToString("hh\\:mm");
    }

    public static TheoryData<DateTime, string> Texts()
    {
        // Fifty ticks are five microseconds, written as .000005 with trailing zeros cut.
        var local = new DateTime(2026, 7, 14, 21, 5, 9, DateTimeKind.Local).AddTicks(50);
        return new TheoryData<DateTime, string>
        {
            { DateTime.MinValue, "0001-01-01T00:00:00" },
            { new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Unspecified).AddHours(12), "2026-01-02T12:00:00" },
            { new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), "2026-01-02T03:04:05Z" },
            { new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1_200_000), "2026-01-02T03:04:05.12Z" },
            { new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1), "2026-01-02T03:04:05.0000001Z" },
            { local, "2026-07-14T21:05:09.000005" + Offset(local) },
        };
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void WritesIsoTextAndReadsBackTheSameValueAndKind(DateTime value, string text)
    {
        Assert.Equal(text, SaveDateTimeConverter.Format(value));
        Assert.True(SaveDateTimeConverter.TryParse(text, out var read));
        Assert.Equal(value, read);
        // DateTime equality compares ticks and ignores Kind, so Kind needs its own check.
        Assert.Equal(value.Kind, read.Kind);
    }

    [Fact]
    public void ALocalTimeOfAnotherOffsetIsTheSameInstantInLocalTime()
    {
        Assert.True(SaveDateTimeConverter.TryParse("2026-02-03T10:00:00+13:45", out var read));
        Assert.Equal(DateTimeKind.Local, read.Kind);
        // 10:00 less 13:45 is 20:15 on the day before.
        Assert.Equal(new DateTime(2026, 2, 2, 20, 15, 0, DateTimeKind.Utc), read.ToUniversalTime());
    }

    [Fact]
    public void DeviceClockTimesRoundTripInAnEnvelope()
    {
        // At 01:30 UTC this device shows 16:00 on the previous day, and its offset need not match
        // the test machine's.
        var clock = new FakeClock(new DateTime(2026, 3, 29, 1, 30, 0, DateTimeKind.Utc), TimeSpan.FromHours(-9.5));
        _ = new Scene("Dates") { Clock = clock };
        var save = new GenericGameSave<FarmSave>();
        save.GameSave.LastSessionEndDT = Clock.Now;
        save.GameSave.LastFreeChestClaim = Clock.Now.AddDays(-400);
        var read = JSONUtils.FromJson<GenericGameSave<FarmSave>>(JSONUtils.ToJson(save))!;
        Assert.Equal(save.InstallTime, read.InstallTime);
        Assert.Equal(DateTimeKind.Utc, read.InstallTime.Kind);
        Assert.Equal(save.GameSave.LastSessionEndDT, read.GameSave.LastSessionEndDT);
        Assert.Equal(save.GameSave.LastFreeChestClaim, read.GameSave.LastFreeChestClaim);
    }

    /// <summary>
    /// Empty text, month 13, slashes and a 25-hour offset must give false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2026-13-01T00:00:00")]
    [InlineData("01/02/2026")]
    [InlineData("2026-01-02T03:04:05+25:00")]
    public void TextsThatAreNotIsoDatesDoNotRead(string text) => Assert.False(SaveDateTimeConverter.TryParse(text, out _));
}
