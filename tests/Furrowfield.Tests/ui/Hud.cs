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

    /// <summary>Clicks a widget's centre through the interface's pointer; false when something else is in front of it.</summary>
    public static bool Click(Component widget) => UiEvents.Current.Click(widget);

    /// <summary>Lets the newest message start (its buttons wire at start), then clicks yes or no on it.</summary>
    public static void Answer(Scene scene, UIController ui, bool accept)
    {
        var message = Message(ui) ?? throw new InvalidOperationException("No message is open.");
        scene.Tick(1f / 60f);
        var button = accept ? message.AcceptButton! : message.DeclineButton!;
        Assert.True(Click(button), $"the {(accept ? "accept" : "decline")} button is not in front");
    }
}
