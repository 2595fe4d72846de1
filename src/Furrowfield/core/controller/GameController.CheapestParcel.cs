using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The locked parcels that can be bought now, the cheapest of them (its mini-map marker blinks), and the
/// test that calls the owl when the player pays into a parcel far dearer and far away from the cheapest.
/// </summary>
public partial class GameController
{
    /// <summary>Parcels of sections numbered this or more are never offered.</summary>
    public const int FirstUnofferedSection = 900;
    public const double OwlPriceRatio = 3.2;
    public const float OwlMinDistance = 36f;
    public const double OwlMinCheapestPrice = 100;

    /// <summary>The parcel marked as the cheapest; null when none is, or it no longer exists.</summary>
    public Parcel? CheapestParce => _cheapestParcel != null ? _cheapestParcel : null;

    public IReadOnlyList<Parcel> UnlockableParcels => _unlockableParcels;

    /// <summary>Offers a locked parcel for purchase; a parcel already offered or of section 900 or more is ignored.</summary>
    public void SubscribeParcelToUnlockableParcels(Parcel p)
    {
        if (p == null || p.SectionIndex >= FirstUnofferedSection || _unlockableParcels.Contains(p)) return;
        _unlockableParcels.Add(p);
        RefreshCheapestParcel();
    }

    public void UnsubscribeParcelToUnlockableParcels(Parcel p)
    {
        if (_unlockableParcels.Remove(p)) RefreshCheapestParcel();
    }

    public void ClearUnlocakbleParcelList() => _unlockableParcels.Clear();

    /// <summary>
    /// Sorts the offered parcels (those whose land requirement is met first, then by price) and marks the
    /// first as the cheapest. An empty list keeps the previous choice.
    /// </summary>
    [ConsoleCommand]
    public void RefreshCheapestParcel()
    {
        int land = CurrentWorldSave?.LandBalance ?? 0;
        _unlockableParcels.Sort((a, b) =>
        {
            bool buyableA = a.LandUnlockPrice <= land, buyableB = b.LandUnlockPrice <= land;
            if (buyableA != buyableB) return buyableA ? -1 : 1;
            return a.UnlockPrice.CompareTo(b.UnlockPrice);
        });
        if (_unlockableParcels.Count == 0) return;
        CheapestParce?.POIStopBlink();
        _cheapestParcel = _unlockableParcels[0];
        _cheapestParcel.POIBlink();
    }

    /// <summary>|dx| + |dz|; the height is ignored.</summary>
    public static float GetManahattanDistance(Vector3 a, Vector3 b) => MathF.Abs(b.X - a.X) + MathF.Abs(b.Z - a.Z);

    /// <summary>Called after a payment into a parcel dearer than the cheapest one: the owl may come with a hint.</summary>
    public void PlayerIsBuyingWrongParcel(Parcel current, Parcel cheapest)
    {
        var key = WrongParcelHint(current, cheapest, out float distance, out var ratio);
        if (key == null) return;
        Log.Info("The owl comes because, distance to cheapest (" + cheapest.GameObject.Name + ") is "
                 + distance.ToString(CultureInfo.InvariantCulture) + "and the price difference is" + ratio);
        SummonOwlGuide(LocalizationManager.Instance.Localize(key), current, null);
    }

    /// <summary>
    /// The owl's message key ("OwlMsgWest" or "OwlMsgEast") when it should come; null when the tutorial runs,
    /// the player can pay the parcel, an owl is already here for it or near it, the cheapest parcel is cheap,
    /// the price ratio is at most 3.2, or the two parcels are less than 36 units apart.
    /// </summary>
    internal string? WrongParcelHint(Parcel current, Parcel cheapest, out float distance, out HugeNumber ratio)
    {
        distance = 0f;
        ratio = new HugeNumber(0);
        if (GameSave is not { TutoFinished: true }) return null;
        if (_currencyAmount > current.UnlockPriceWithInflation - current.WalletAmount) return null;
        var owl = CurrentOwl;
        if (owl != null && owl.Parcel == current) return null;
        if (owl != null && owl.Parcel != null
            && GetManahattanDistance(owl.Parcel.Transform.Position, current.Transform.Position) < OwlMinDistance) return null;
        if (cheapest.UnlockPrice < new HugeNumber(OwlMinCheapestPrice)) return null;
        ratio = current.UnlockPrice / cheapest.UnlockPrice;
        if (ratio <= new HugeNumber(OwlPriceRatio)) return null;
        distance = GetManahattanDistance(current.Transform.Position, cheapest.Transform.Position);
        if (distance < OwlMinDistance) return null;
        return cheapest.Index.x < current.Index.x ? "OwlMsgWest" : "OwlMsgEast";
    }
}
