namespace Furrowfield;

/// <summary>Owl guidance and the cheapest parcel. Until the owl is built it never flies and lands at once.</summary>
public partial class GameController
{
    public void RevokeOwlGuide(bool instant) { }

    public void SummonOwlGuide(string message, Parcel? target, Action? onLanded) => onLanded?.Invoke();

    public void ClearUnlocakbleParcelList() => _unlockableParcels.Clear();

    public void RefreshCheapestParcel() { }
}
