using System.Collections;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Changing world: the world left is saved and destroyed, the next one loads at the end of that frame.</summary>
public partial class WorldController
{
    /// <summary>Starts the world change to <paramref name="index"/>; its first step (save, freeze, destroy) runs at once.</summary>
    [ConsoleCommand]
    public void ChangeWorld(int index) => StartRoutine(AsyncChangeWorld(index));

    public IEnumerator AsyncChangeWorld(int index)
    {
        var gc = GameController.Instance;
        gc?.SaveGame();
        var player = gc?.Player;
        player?.SaveBikeState();
        player?.FreezePlayer(false);
        foreach (var child in Transform.Children.ToArray()) Destroy(child.GameObject);
        _curWorld = null;
        Parcels = Array.Empty<Parcel>();
        Sections = Array.Empty<WorldSection>();
        Fields = new List<Field>();
        yield return WaitForEndOfFrame.Instance;

        var ui = UIController.Instance;
        ui?.PopupWorker?.Close();
        ui?.ClearFieldsSigns();
        ToolBox.Instance?.HideTools();
        MiniMapController.Instance?.ClearMap();
        LoadWorld(index);
    }
}
