/*
 * Opens the mini-map when the Button on the same object is clicked, barring player movement first;
 * without a map controller the click does nothing.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The game screen's map button.</summary>
public class MapButton : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick_OpenMap);

    public void OnClick_OpenMap()
    {
        var map = MiniMapController.Instance;
        if (map == null) return;
        map.FocusOnSection = false;
        GameController.Instance?.Player?.CanMove(false);
        map.SetVisible(true, "Button");
    }
}
