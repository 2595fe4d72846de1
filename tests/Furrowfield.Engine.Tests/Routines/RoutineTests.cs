/*
 * Checks when routines and delayed calls run. Host is a behaviour that logs its LateUpdate, and
 * Wait is a routine that yields one instruction and then logs a name, so a test can step the scene
 * and see in which frame the name appears. StartRoutine runs a routine up to its first yield at
 * once; the rest follows in later ticks. Delayed calls go through scene.Delays or Invoke and
 * follow scaled or real time.
 */
using System.Collections;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void LateUpdate() => Log.Add("late");
    }

    private static IEnumerator Wait(object instruction, List<string> log, string name)
    {
        yield return instruction;
        log.Add(name);
    }

    /// <summary>
    /// The wait is 0.45 seconds so that it ends clearly between two frames: 0.4 has passed after
    /// frame 4 and 0.5 after frame 5. With a time scale of 0 a scaled wait does not end, but a
    /// condition is still checked each frame.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // what is yielded, time scale, frame (of 1/10 s each) at which the routine resumes (-1 never within 20)
        { "null", 1f, 1 },
        { "null", 0f, 1 },
        { "seconds", 1f, 5 },
        { "seconds", 0f, -1 },
        { "realtime", 1f, 5 },
        { "realtime", 0f, 5 },
        { "until", 1f, 3 },
        { "until", 0f, 3 },
        { "nested", 1f, 5 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void RoutinesResumeAfterWhatTheyYield(string kind, float timeScale, int frame)
    {
        var scene = new Scene();
        scene.Time.TimeScale = timeScale;
        var host = new GameObject("H", scene).AddComponent<Host>();
        var log = new List<string>();
        object instruction = kind switch
        {
            "null" => null!,
            "seconds" => new WaitForSeconds(0.45f),
            "realtime" => new WaitForSecondsRealtime(0.45f),
            "until" => new WaitUntil(() => scene.Time.FrameCount >= 3),
            _ => Wait(new WaitForSecondsRealtime(0.45f), new List<string>(), "inner"),
        };
        host.StartRoutine(Wait(instruction, log, "done"));
        int resumed = -1;
        for (int f = 1; f <= 20 && resumed < 0; f++)
        {
            scene.Tick(0.1f);
            if (log.Count > 0) resumed = f;
        }
        Assert.Equal(frame, resumed);
    }

    [Fact]
    public void EndOfFrameRunsAfterEveryLateFrameCall()
    {
        var scene = new Scene();
        var a = new GameObject("A", scene).AddComponent<Host>();
        var b = new GameObject("B", scene).AddComponent<Host>();
        b.Log.Clear();
        // Clearing the log below empties this same list, so the routine goes on writing to the one
        // that is checked.
        var shared = a.Log;
        IEnumerator Eof()
        {
            yield return WaitForEndOfFrame.Instance;
            shared.Add("eof");
        }
        scene.Tick(0.1f);
        a.StartRoutine(Eof());
        b.Log.Clear();
        a.Log.Clear();
        scene.Tick(0.1f);
        Assert.Equal(new[] { "late", "eof" }, a.Log);
        Assert.Equal(new[] { "late" }, b.Log);
    }

    [Fact]
    public void RoutinesStopWhenTheirOwnerIsDisabledOrDestroyed()
    {
        var scene = new Scene();
        var host = new GameObject("H", scene).AddComponent<Host>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        host.StartRoutine(Forever());
        scene.Run(3);
        // One pass when the routine starts, before any tick, and one for each of the three frames.
        Assert.Equal(4, ticks);
        EngineObject.Destroy(host.GameObject);
        scene.Run(3);
        Assert.Equal(4, ticks);
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    public void DelayedCallsRunOnScaledOrRealTime(bool realTime, float timeScale, bool ran)
    {
        var scene = new Scene();
        scene.Time.TimeScale = timeScale;
        bool done = false;
        var call = scene.Delays.Add(0.5f, realTime, () => done = true, null);
        Assert.True(call.IsPending);
        // One second in all, twice the delay, so a call that has not run by then is standing
        // still.
        scene.Run(10, 0.1f);
        Assert.Equal(ran, done);
        Assert.Equal(!ran, call.IsPending);
    }

    [Fact]
    public void DelayedCallsCanBeKilledAndDieWithTheirObject()
    {
        var scene = new Scene();
        var owner = new GameObject("Owner", scene);
        var host = owner.AddComponent<Host>();
        // The calls add 1, 10 and 100, so the sum tells which of them ran.
        int runs = 0;
        var killed = scene.Delays.Add(0.1f, false, () => runs++, null);
        host.Invoke(() => runs += 10, 0.1f);
        scene.Delays.Add(-1f, false, () => runs += 100, null); // negative: at once
        Assert.Equal(100, runs);
        killed.Kill();
        // Kills the call made through host.Invoke before its 0.1 seconds are over.
        EngineObject.Destroy(owner);
        scene.Run(10, 0.1f);
        Assert.Equal(100, runs);
        Assert.False(killed.IsPending);
    }
}
