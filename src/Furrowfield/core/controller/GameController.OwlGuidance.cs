namespace Furrowfield;

/// <summary>Owl guidance. Until the owl is built it never flies and lands at once.</summary>
public partial class GameController
{
    public OwlGuide? OwlPrefab;
    public OwlGuide? _currentOwl;

    /// <summary>The owl now in the world; null when there is none.</summary>
    public OwlGuide? CurrentOwl => _currentOwl != null ? _currentOwl : null;

    public void RevokeOwlGuide(bool instant) { }

    public void SummonOwlGuide(string message, Parcel? target, Action? onLanded) => onLanded?.Invoke();
}
