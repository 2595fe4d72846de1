namespace Furrowfield;

/// <summary>Live events: passing-by animals and the welcome-back summary. Until they are built nothing happens.</summary>
public partial class GameController
{
    public void UpdateNextPigSpawn() { }

    public void TryShowRecapPopUp() { }

    /// <summary>The calm-moment check.</summary>
    public void CheckAdEvents() { }
}
