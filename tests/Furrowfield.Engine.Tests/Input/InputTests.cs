/*
 * Feeds events into a scene's InputState and checks what a frame sees of them. Events are
 * collected between ticks and become visible together on the next one, either through the static
 * Input that Probe reads in Update or through the InputState itself. Down, up, scroll and delta
 * last a single frame, while held lasts until the release.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Notes what Update sees in a fixed order: down, held, up, back, scroll. The expected arrays
    /// depend on that order, and tests clear the list between frames.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Seen = new();

        protected override void Update()
        {
            if (Input.PointerDown) Seen.Add($"down {Input.PointerPosition}");
            if (Input.PointerHeld) Seen.Add("held");
            if (Input.PointerUp) Seen.Add("up");
            if (Input.BackPressed) Seen.Add("back");
            if (Input.ScrollDelta != Vector2.Zero) Seen.Add($"scroll {Input.ScrollDelta.Y}");
        }
    }

    [Fact]
    public void FedEventsCountInTheNextFrameOnly()
    {
        var scene = new Scene();
        var probe = new GameObject("P", scene).AddComponent<Probe>();
        var input = InputState.For(scene);
        scene.Tick(0.016f);
        Assert.Empty(probe.Seen);

        input.PressButton(0, new Vector2(10, 20));
        scene.Tick(0.016f);
        Assert.Equal(new[] { "down <10, 20>", "held" }, probe.Seen);
        probe.Seen.Clear();
        scene.Tick(0.016f);
        Assert.Equal(new[] { "held" }, probe.Seen);
        probe.Seen.Clear();

        input.ReleaseButton(0, new Vector2(10, 20));
        // The key goes down and up before the tick and must still count as pressed. The two
        // scrolls add up to 1 + 2 = 3 rather than the last one winning.
        input.PressKey(KeyCode.Escape);
        input.ReleaseKey(KeyCode.Escape);
        input.Scroll(new Vector2(0, 1));
        input.Scroll(new Vector2(0, 2));
        scene.Tick(0.016f);
        Assert.Equal(new[] { "up", "back", "scroll 3" }, probe.Seen);
        probe.Seen.Clear();
        scene.Tick(0.016f);
        Assert.Empty(probe.Seen);
    }

    [Fact]
    public void TapWithinOneFrameIsSeenAsDownAndUpAndDeltaFollowsMoves()
    {
        var scene = new Scene();
        var input = InputState.For(scene);
        input.MovePointer(new Vector2(100, 100));
        scene.Tick(0.016f);
        input.Tap(new Vector2(130, 90));
        scene.Tick(0.016f);
        Assert.True(input.GetButtonDown(0));
        Assert.True(input.GetButtonUp(0));
        // A tap begins and ends between two ticks, yet the button counts as held for that one
        // frame, so code that only looks at the held state sees it too.
        Assert.True(input.GetButton(0));
        // The delta runs from the position of the previous frame: 130 - 100 = 30 and 90 - 100 =
        // -10.
        Assert.Equal(new Vector2(30, -10), input.PointerDelta);
        scene.Tick(0.016f);
        Assert.False(input.GetButton(0));
        Assert.Equal(Vector2.Zero, input.PointerDelta);
    }

    [Fact]
    public void KeysPressedListsThisFramesKeysInOrderAndReleaseAllLetsGo()
    {
        var scene = new Scene();
        var input = InputState.For(scene);
        input.PressKey(KeyCode.F1);
        input.PressKey(KeyCode.A);
        input.PressButton(0, Vector2.Zero);
        scene.Tick(0.016f);
        // Keys keep the order in which they were pressed, F1 before A, and the pointer button
        // isn't among them.
        Assert.Equal(new[] { KeyCode.F1, KeyCode.A }, input.KeysPressed);
        Assert.True(input.GetKey(KeyCode.A));
        // Letting go counts like ordinary releases, so the next frame reports an up for both the
        // key and the button.
        input.ReleaseAll();
        scene.Tick(0.016f);
        Assert.Empty(input.KeysPressed);
        Assert.False(input.GetKey(KeyCode.A));
        Assert.True(input.GetKeyUp(KeyCode.A));
        Assert.True(input.GetButtonUp(0));
    }
}
