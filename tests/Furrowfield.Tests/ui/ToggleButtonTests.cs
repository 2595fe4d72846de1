/*
 * Checks the on/off switch: the look it takes from its scene state, the animation of Toggle and
 * the end state of SetState. Switch builds one by hand on the game screen, and Look reduces it to
 * its state, frame colour and knob position, so that a whole look is compared at once. The state
 * changes immediately, while colour and knob follow as tweens that need Run to advance them.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class ToggleButtonTests : IDisposable
{
    private readonly GameWorld _game = new GameWorld(new[] { StripWorld.Build(1) }).Start();

    public void Dispose() => _game.Dispose();

    private static readonly Color On = Color.Green, Off = Color.Red;

    /// <summary>
    /// The object stays inactive until its fields are set, so the component wakes up with its
    /// colours, frame, knob and state in place. The tick then lets it settle before the test looks.
    /// </summary>
    private ToggleButton Switch(bool state)
    {
        var root = RectTransform.Create("Switch", _game.Ui.GameScreen!.Transform);
        root.GameObject.SetActive(false);
        var frame = root.GameObject.AddComponent<Image>();
        var knob = RectTransform.Create("Knob", root.Transform);
        knob.AnchoredPosition = new Vector2(-40f, 0f);
        var toggle = root.GameObject.AddComponent<ToggleButton>();
        (toggle.Active, toggle.Desactive, toggle.Frame, toggle.Checkmark, toggle.State) = (On, Off, frame, knob, state);
        root.GameObject.SetActive(true);
        _game.Scene.Tick(GameWorld.Frame);
        return toggle;
    }

    private static (bool, Color, float) Look(ToggleButton t) => (t.State, t.Frame!.Color, t.Checkmark!.AnchoredPosition.X);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSwitchShowsItsSceneStateAtOnceAndAnimatesEachToggle(bool initial)
    {
        var toggle = Switch(initial);
        // The limit comes from the knob's place in the scene: at -40 it gives 40, and the knob
        // travels between the two.
        Assert.Equal(40f, toggle.maxPosCheckmark);
        Assert.Equal((initial, initial ? On : Off, initial ? 40f : -40f), Look(toggle));

        toggle.Toggle();
        Assert.Equal(!initial, toggle.State);
        // After 0.1 seconds the knob is still on its way; the next 0.2 bring it to the end.
        _game.Run(0.1f);
        var (_, _, x) = Look(toggle);
        Assert.InRange(x, -39f, 39f);
        _game.Run(0.2f);
        Assert.Equal((!initial, !initial ? On : Off, !initial ? 40f : -40f), Look(toggle));

        toggle.Toggle();
        _game.Run(0.3f);
        Assert.Equal((initial, initial ? On : Off, initial ? 40f : -40f), Look(toggle));
    }

    // from, to: the switch always ends in the asked state, and the two tweens run even when it is there already
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void SetStateEndsInTheAskedStateAndRestartsBothTweens(bool from, bool to)
    {
        var toggle = Switch(from);
        var runner = _game.Scene.Service<TweenRunner>();
        // Other tweens may be running in the started game, so only the increase of two is
        // compared.
        int before = runner.ActiveCount;

        toggle.SetState(to, false);

        Assert.Equal(to, toggle.State);
        Assert.Equal(before + 2, runner.ActiveCount);
        _game.Run(0.3f);
        Assert.Equal((to, to ? On : Off, to ? 40f : -40f), Look(toggle));
    }
}
