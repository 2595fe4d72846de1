/*
 * Drives CustomButton through simulated clicks in a one-strip world and checks what follows:
 * listeners, the save file, the haptic tick, the ripple, the colours and the squash animation.
 * Most tests call Started first, which starts the game and removes the save, so that a file found
 * later was written by the click. Haptic requests are static and are cleared in the constructor,
 * while the world is new for each test because xUnit builds a new instance of the class every
 * time.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class CustomButtonTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });

    /// <summary>
    /// Requests outlive a test, so leftovers from an earlier click would break the checks for a
    /// single request or for none.
    /// </summary>
    public CustomButtonTests() => AndroidTriggerHaptics.ClearRequests();

    public void Dispose() => _game.Dispose();

    private string SaveFile => _game.Scope.FileOf("save.json");

    /// <summary>Counts what reaches the button.</summary>
    private sealed class CountingButton : CustomButton
    {
        /// <summary>
        /// Clicks and Downs count separately, so a press that gets through without completing a
        /// click would still show.
        /// </summary>
        public int Clicks, Downs;

        public override void OnClick()
        {
            Clicks++;
            base.OnClick();
        }

        public override void OnButtonDown() => Downs++;
    }

    private void Started()
    {
        _game.Start();
        // Deleting after Start matters: a save already on disk would make every later File.Exists
        // check true without any click.
        if (File.Exists(SaveFile)) File.Delete(SaveFile);
    }

    [Fact]
    public void AClickWithoutListenersGivesTheFeedbackAndWritesNothing()
    {
        Started();
        var button = Hud.AddButton<CustomButton>(_game.Ui);

        Assert.True(Hud.Click(button));

        Assert.False(File.Exists(SaveFile));
        // One click gives exactly one request; its first timing is 13 and its first amplitude 20.
        var tick = Assert.Single(AndroidTriggerHaptics.Requests);
        Assert.Equal((13L, 20), (tick.Timings[0], tick.Amplitudes[0]));
        var ripple = _game.Ui.RiddleImage!;
        Assert.True(ripple.GameObject.ActiveSelf);
        // The ripple is centred on the clicked button; depth is left out of the comparison.
        var centre = UiEvents.Current.ScreenPointOf(button.GameObject);
        Assert.Equal(centre, new Vector2(ripple.Transform.Position.X, ripple.Transform.Position.Y));
    }

    [Fact]
    public void AClickRunsTheListenersInOrderAndThenWritesTheSaveOnce()
    {
        Started();
        var button = Hud.AddButton<CustomButton>(_game.Ui);
        var seen = new List<string>();
        button.OnButtonClicked += () => seen.Add("first, saved " + File.Exists(SaveFile));
        // The throwing listener stands in the middle to show that the ones after it still run and
        // that the failure is logged. Both recorded strings say "saved False", which places the
        // write after the last listener.
        button.OnButtonClicked += () => throw new InvalidOperationException("a broken listener");
        button.OnButtonClicked += () => seen.Add("third, saved " + File.Exists(SaveFile));

        Hud.Click(button);

        Assert.Equal(new[] { "first, saved False", "third, saved False" }, seen);
        Assert.True(File.Exists(SaveFile));
        Assert.Contains(_game.Scope.Log.Entries, e => e.Message.Contains("Click listener of 'TestButton' failed"));
    }

    [Fact]
    public void AClickBeforeTheSaveIsLoadedWritesNothing()
    {
        // Started is left out on purpose: the game stays uninitialised, so the listener runs but
        // no save may be written.
        var button = Hud.AddButton<CustomButton>(_game.Ui);
        int clicks = 0;
        button.OnButtonClicked += () => clicks++;

        Hud.Click(button);

        Assert.Equal(1, clicks);
        Assert.False(GameManagerBase.IsGameInitialized);
        Assert.False(File.Exists(SaveFile));
    }

    [Fact]
    public void AButtonThatIsNotClickableTakesNoPressAtAll()
    {
        Started();
        var button = Hud.AddButton<CountingButton>(_game.Ui);
        button.OnButtonClicked += () => { };
        // A listener is attached first, so the missing save file shows that the click was blocked
        // and not merely that nobody listened. Switching back to clickable then lets exactly one
        // press and one click through.
        button.IsClickable = false;

        Hud.Click(button);
        Assert.Equal((0, 0), (button.Clicks, button.Downs));
        Assert.False(File.Exists(SaveFile));

        button.IsClickable = true;
        Hud.Click(button);
        Assert.Equal((1, 1), (button.Clicks, button.Downs));
    }

    /// <summary>
    /// Each role has a colour of its own, so a swap between background, text and bevel fails the
    /// test. Grey marks a part that was left untouched.
    /// </summary>
    private static readonly Color Live = Color.Green, Dead = Color.Red, LiveText = Color.Blue, DeadText = Color.Yellow;
    private static readonly Color LiveBevel = Color.Cyan, DeadBevel = Color.Magenta, SceneLook = Color.Gray;

    // refresh colours, clickable before, clickable after; expected background, text and bevel colours, trigger on
    [Theory]
    [InlineData(true, true, false, "dead", true)]
    [InlineData(true, false, true, "live", true)]
    [InlineData(true, true, true, "scene", true)]
    [InlineData(false, true, false, "scene", false)]
    [InlineData(false, false, true, "scene", false)]
    public void ClickabilityShowsItsLookAndGatesThePointer(bool refreshColors, bool before, bool after, string look, bool _)
    {
        Started();
        var button = Hud.AddButton<CustomButton>(_game.Ui);
        var label = RectTransform.Create("Label", button.Transform).GameObject.AddComponent<Text>();
        var extra = RectTransform.Create("Extra", button.Transform).GameObject.AddComponent<Image>();
        var bevel = button.GameObject.AddComponent<Shadow>();
        button.LabelText = label;
        button.imagesToDeActivate = new[] { extra };
        (button.ActiveColor, button.UnactiveColor, button.ButtonTextActiveColor, button.ButtonTextInactiveColor) = (Live, Dead, LiveText, DeadText);
        (button.ActiveBevelColor, button.UnactiveBevelColor) = (LiveBevel, DeadBevel);
        // The starting state is set before everything is painted grey, so whatever colour appears
        // later comes from the second assignment. Going from true to true leaves the grey even
        // with RefreshColors on, because the value does not change.
        button.IsClickable = before;
        var background = button.GetComponent<Image>()!;
        foreach (var g in new Graphic[] { background, label, extra }) g.Color = SceneLook;
        bevel.EffectColor = SceneLook;
        button.RefreshColors = refreshColors;

        button.IsClickable = after;

        var expected = look switch
        {
            "live" => (Live, LiveText, LiveBevel),
            "dead" => (Dead, DeadText, DeadBevel),
            _ => (SceneLook, SceneLook, SceneLook),
        };
        Assert.Equal(expected, (background.Color, label.Color, bevel.EffectColor));
        // Images listed in imagesToDeActivate take the text colour, not the background colour.
        Assert.Equal(expected.Item2, extra.Color);
        // The event trigger follows clickability in all five cases, also when colours are not
        // refreshed.
        Assert.Equal(after, button.GetComponent<EventTrigger>()!.Enabled);
    }

    [Fact]
    public void TwoQuickSquashesLeaveTheRestingScaleAlone()
    {
        Started();
        var button = Hud.AddButton<CustomButton>(_game.Ui);
        button.Transform.LocalScale = new Vector3(1.5f);

        UIUtility.OnButtonClicked(button.Transform, true);
        _game.Run(0.1f);
        Assert.True(button.Transform.LocalScale.X < 1.5f);
        // The second squash starts while the first still holds the button below 1.5. If it took
        // that reduced scale as the resting one, the button would end up smaller; 0.35 seconds
        // later it must be back at exactly 1.5.
        UIUtility.OnButtonClicked(button.Transform, true);
        _game.Run(0.05f);
        Assert.True(button.Transform.LocalScale.X < 1.5f);
        _game.Run(0.3f);

        Assert.Equal(new Vector3(1.5f), button.Transform.LocalScale);
    }

    [Fact]
    public void TheRipplePlaysOnRealTimeWhileAnAdFreezesTheGameClock()
    {
        Started();
        var ui = _game.Ui;
        var ripple = ui.RiddleImage!;
        // With the time scale at zero, game time stands still, so any progress below must come
        // from real time.
        _game.Scene.Time.TimeScale = 0f;

        ui.TriggerRiddle(new Vector3(100f, 200f, 0f));
        Assert.Equal(new Vector3(ui.RiddleSizeMin), ripple.Transform.LocalScale);
        Assert.Equal(1f, ripple.Alpha);
        Assert.Same(ripple.Transform, ripple.Transform.Parent!.GetChild(ripple.Transform.Parent.ChildCount - 1));
        // At 0.25 seconds size and alpha must both be part way; by 0.55 seconds the ripple is
        // hidden and rests at its largest size.
        _game.Run(0.25f);
        Assert.InRange(ripple.Transform.LocalScale.X, ui.RiddleSizeMin + 0.1f, ui.RiddleSizeMax - 0.1f);
        Assert.InRange(ripple.Alpha, 0.05f, 0.95f);
        _game.Run(0.3f);
        Assert.False(ripple.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(ui.RiddleSizeMax), ripple.Transform.LocalScale);
    }

    [Fact]
    public void HapticsSwitchedOffGiveNoTick()
    {
        Started();
        _game.Save.HapticsActive = false;
        Hud.Click(Hud.AddButton<CustomButton>(_game.Ui));
        Assert.Empty(AndroidTriggerHaptics.Requests);
    }
}
