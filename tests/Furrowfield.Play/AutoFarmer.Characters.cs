using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Play;

/// <summary>Visiting a helper character: walk up to it and tap its rewarded button once it is offered.</summary>
public sealed partial class AutoFarmer
{
    /// <summary>When set, the farmer walks to this character and taps its offer; cleared after the tap.</summary>
    public SpecialPNJ? VisitPNJ { get; set; }

    /// <summary>Game time of each tap on a character's offer.</summary>
    public List<float> PnjTaps { get; } = new();

    private bool VisitCharacter(PlayerController player)
    {
        var pnj = VisitPNJ;
        if (pnj == null) return false;
        var parcel = pnj.GetComponentInParent<Parcel>(true) ?? FarmRoute.ParcelAt(pnj.Transform.Position);
        if (parcel == null)
        {
            Release();
            return false;
        }
        var offer = ToolBox.Instance?.OfferButton;
        if (player.CurrentPNJ == pnj && offer != null && offer.GameObject.ActiveInHierarchy && offer.IsClickable)
        {
            Release();
            Activity = "at character";
            if (TapNow(offer.GameObject))
            {
                PnjTaps.Add(_time);
                VisitPNJ = null;
            }
            return true;
        }
        // still beside it from an earlier visit, with nothing offered: step back so the offer comes again
        if (player.CurrentPNJ == pnj)
        {
            Activity = "stepping back";
            WalkTo(player, parcel, pnj.Transform.Position + new Vector3(0f, 0f, -5f), push: true);
            return true;
        }
        Activity = "visiting character";
        WalkTo(player, parcel, pnj.Transform.Position + new Vector3(0f, 0f, -0.8f), push: true);
        return true;
    }
}
