using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Reading and answering the interface as a player does: the open message pop-ups and their buttons.</summary>
public static class Hud
{
    /// <summary>The open message pop-ups, oldest first.</summary>
    public static List<PopUpInfo> Messages(UIController ui) =>
        ui.PopUpInfoRoot!.Children.Select(c => c.GameObject.GetComponent<PopUpInfo>())
            .Where(p => p != null && p.GameObject.ActiveInHierarchy).Select(p => p!).ToList();

    /// <summary>The newest open message pop-up, or none.</summary>
    public static PopUpInfo? Message(UIController ui) => Messages(ui).LastOrDefault();

    /// <summary>
    /// Clicks a widget's centre through the interface's pointer (which then stops following the scene's input);
    /// false when something else is in front of it.
    /// </summary>
    public static bool Click(Component widget)
    {
        var ui = UiEvents.Current;
        ui.FollowsInput = false;
        return ui.Click(widget);
    }

    /// <summary>Lets the newest message start (its buttons wire at start), then clicks yes or no on it.</summary>
    public static void Answer(Scene scene, UIController ui, bool accept)
    {
        var message = Message(ui) ?? throw new InvalidOperationException("No message is open.");
        scene.Tick(1f / 60f);
        var button = accept ? message.AcceptButton! : message.DeclineButton!;
        Assert.True(Click(button), $"the {(accept ? "accept" : "decline")} button is not in front");
    }

    /// <summary>The back key goes down for one frame.</summary>
    public static void PressBack(Scene scene)
    {
        var input = InputState.For(scene);
        input.PressKey(KeyCode.Escape);
        scene.Tick(1f / 60f);
        input.ReleaseKey(KeyCode.Escape);
    }

    /// <summary>The primary pointer goes down at a screen point for the next frame, then comes up the frame after.</summary>
    public static void Tap(Scene scene, System.Numerics.Vector2 point)
    {
        scene.Service<UiEvents>().FollowsInput = true;
        var input = InputState.For(scene);
        input.PressButton(0, point);
        scene.Tick(1f / 60f);
        input.ReleaseButton(0, point);
        scene.Tick(1f / 60f);
    }

    /// <summary>A plain button on the game screen, centred, with a background image.</summary>
    public static T AddButton<T>(UIController ui, string name = "TestButton") where T : CustomButton, new()
    {
        var rt = RectTransform.Create(name, ui.GameScreen!.Transform);
        rt.SizeDelta = new System.Numerics.Vector2(300f, 140f);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<T>();
    }
}
