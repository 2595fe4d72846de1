using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Play;

/// <summary>
/// The guided mode: while the tutorial's arrow is on screen the farmer does what it shows. The lying arrow gives the
/// way; the standing arrow stands over the parcel to go to: a field is worked, a merchant sold to, a locked parcel
/// paid into, a barn entered. The tap hand's button is tapped. Once no arrow shows, the farmer plays on its own.
/// </summary>
public sealed partial class AutoFarmer
{
    /// <summary>Seconds without getting nearer along the lying arrow before walking round what is in the way.</summary>
    public const float StuckSeconds = 1.5f;

    /// <summary>Follows the tutorial's arrow and tap hand while they show.</summary>
    public bool Guided { get; set; }

    /// <summary>The parcel the standing arrow was last seen over, or null.</summary>
    public Parcel? GuideParcel { get; private set; }

    /// <summary>The field the arrow sent the farmer to.</summary>
    public Field? GuideField
    {
        get
        {
            if (GuideParcel == null) return null;
            if (GuideParcel.Field is { } f && IsWorkable(f)) return f;
            // neighbouring fields of one crop work as one, with one sign between them: the field nearest the arrow
            Field? best = null;
            float bestDistance = float.MaxValue;
            foreach (var candidate in WorldController.Instance?.Fields ?? new List<Field>())
            {
                if (!IsWorkable(candidate)) continue;
                foreach (var cell in candidate.FieldCells)
                {
                    float d = Vector3.DistanceSquared(cell.Transform.Position, _guidePoint);
                    if (d < bestDistance)
                    {
                        best = candidate;
                        bestDistance = d;
                    }
                }
            }
            return best;
        }
    }

    /// <summary>The tutorial shows its arrow or has shown it in the last seconds (it hides two seconds at each change).</summary>
    public bool IsGuiding => _lastArrowSeen >= 0f && _time - _lastArrowSeen < 3f;

    private float _lastArrowSeen = -1f;
    private bool _arrowHidden;
    private Vector3 _guidePoint;
    private bool _guideWasLocked;
    private Vector3 _stuckFrom;
    private float _stuckSince;
    private Parcel? _detour;
    private Parcel? _seenMerchant, _seenField;

    private static TutoManager? Tuto => TutoManager.Instance;

    /// <summary>Taps the tap hand's button when the hand shows.</summary>
    private bool TapTheHand()
    {
        var hand = Tuto?.Hand;
        if (hand == null || !hand.ActiveInHierarchy) return false;
        Release();
        if (_framesSinceTap < TapSpacing) return true;
        var point = UiEvents.Current.ScreenPointOf(hand);
        Input.Tap(point);
        _framesSinceTap = 0;
        Taps++;
        HandTaps++;
        return true;
    }

    /// <summary>Taps made on the tap hand.</summary>
    public int HandTaps { get; private set; }

    private bool FollowArrow(GameController game, PlayerController player, WorldController world)
    {
        var arrow = Tuto?.TutoArrow;
        var visual = arrow?.VisualRoot;
        var model = arrow?.ArrowRoot;
        if (visual == null || model == null) return false;
        if (!visual.GameObject.ActiveInHierarchy)
        {
            if (!IsGuiding) return false;
            // hidden for a moment after a change: go on with what was being done, else wait
            _arrowHidden = true;
            return GoOnWithGuide(game, player, world);
        }
        _lastArrowSeen = _time;
        if (_arrowHidden)
        {
            // shown again: it may show something new
            _arrowHidden = false;
            GuideParcel = null;
        }
        bool lying = model.LocalPosition == Vector3.Zero;
        // a job the standing arrow gave goes on until it is done, also when the arrow lies down at the edge of its reach
        if (lying && GuideParcel != null) return GoOnWithGuide(game, player, world);
        if (lying)
        {
            GuideParcel = null;
            _field = null;
            _merchant = null;
            _purchase = null;
            Activity = "guided";
            WalkAlong(player, visual.Forward);
            return true;
        }
        var over = FarmRoute.ParcelAt(visual.Position);
        if (over != GuideParcel)
        {
            _guidePoint = visual.Position;
            _guideWasLocked = over is { IsLocked: true };
            GuideParcel = over;
            _field = null;
            _merchant = null;
            _purchase = null;
            _detour = null;
        }
        return GoOnWithGuide(game, player, world);
    }

    /// <summary>Does what the parcel under the standing arrow asks.</summary>
    private bool GoOnWithGuide(GameController game, PlayerController player, WorldController world)
    {
        var parcel = GuideParcel;
        // bought, or sold out: the job is done, the arrow has the next word
        if (parcel != null && ((_guideWasLocked && !parcel.IsLocked) || (parcel.Merchant != null && game.GetInventoryTotalCount() == 0)
                               || (!parcel.IsLocked && parcel.Tree != null && !parcel.Tree.IsShakeable && !game.IsInMiniGame)))
            GuideParcel = parcel = null;
        if (parcel == null)
        {
            Activity = "guided";
            // while the arrow makes up its mind, head where it sent the farmer last time: the produce to the
            // merchant, an empty bag back to the field
            var expected = game.GetInventoryTotalCount() > 0 ? _seenMerchant : _seenField;
            if (_arrowHidden && expected is { IsLocked: false }) WalkTo(player, expected, expected.Transform.Position);
            else Release();
            return true;
        }
        if (parcel.IsLocked)
        {
            _purchase = parcel;
            if (TryPay(game, player)) return true;
            _purchase = null;
            Activity = "guided";
            WalkTo(player, BestNeighbour(parcel, FarmRoute.ParcelAt(player.Transform.Position)) ?? parcel, parcel.Transform.Position);
            return true;
        }
        if (parcel.Merchant != null)
        {
            if (game.GetInventoryTotalCount() == 0)
            {
                Activity = "guided";
                Release();
                return true;
            }
            _seenMerchant = parcel;
            _merchant = parcel.Merchant;
            _sellNow = true;
            return TrySell(game, player);
        }
        if (parcel.Barn != null)
        {
            Activity = "guided";
            var front = parcel.NeighborAt(Parcel.Neighbor.DOWN);
            var door = parcel.Barn.Transform.Position + new Vector3(0f, 0f, -2.6f);
            var here = FarmRoute.ParcelAt(player.Transform.Position);
            if (front == null) return false;
            if (here == front || here == parcel) Steer(player, door - player.Transform.Position);
            else WalkTo(player, front, door);
            return true;
        }
        if (parcel.Field != null)
        {
            _seenField = parcel;
            // the arrow still on a field just harvested: the produce goes to the merchant first
            if (_field == null && GuideField is { } done && _round.Contains(done) && game.GetInventoryTotalCount() > 0)
            {
                _sellNow = true;
                if (TrySell(game, player)) return true;
            }
            // a merchant left from the last sale is no job: late drops wait for the next harvest
            if (_merchant != null && _field == null && TrySell(game, player)) return true;
            _merchant = null;
            Work(game, player, world);
            return true;
        }
        if (parcel.Tree != null)
        {
            Activity = "guided";
            // the tree's button without the hand (the farmer came before the arrow did): press it all the same
            if (player.CurrentTree == parcel.Tree && ToolButton() is { } button && _time - _toolShownAt > 1.6f)
            {
                Release();
                Tap(button.GameObject);
                return true;
            }
            WalkTo(player, parcel, parcel.Tree.Transform.Position + new Vector3(0f, 0f, -TreeModel.DetectionRadius));
            return true;
        }
        Activity = "guided";
        WalkTo(player, parcel, parcel.Transform.Position);
        return true;
    }

    /// <summary>Walks the way the lying arrow points; round a wall by the parcels the arrow's line crosses.</summary>
    private void WalkAlong(PlayerController player, Vector3 forward)
    {
        var position = player.Transform.Position;
        var dir = new Vector3(forward.X, 0f, forward.Z);
        if (dir.LengthSquared() < 1e-6f)
        {
            Release();
            return;
        }
        dir = Vector3.Normalize(dir);
        // sliding along a wall is no progress: only a real stretch of way counts
        if (Vector3.Distance(position, _stuckFrom) > 2f)
        {
            _stuckFrom = position;
            _stuckSince = _time;
        }
        if (_detour == null && _time - _stuckSince > StuckSeconds)
        {
            // the first open parcel on the arrow's line past what blocks it, reached the way round
            var here = FarmRoute.ParcelAt(position);
            bool blocked = false;
            for (float d = 1f; d < 60f && here != null; d += 1f)
            {
                var p = FarmRoute.ParcelAt(position + dir * d);
                if (p == null || p == here) continue;
                if (p.IsLocked || !FarmRoute.Walkable(here, p)) blocked = true;
                if (blocked && !p.IsLocked && FarmRoute.Path(here, p) != null)
                {
                    _detour = p;
                    break;
                }
            }
        }
        if (_detour != null)
        {
            if (FarmRoute.ParcelAt(position) == _detour)
            {
                _detour = null;
                _stuckFrom = position;
                _stuckSince = _time;
            }
            else
            {
                WalkTo(player, _detour, _detour.Transform.Position, push: true);
                return;
            }
        }
        Steer(player, dir);
    }
}
