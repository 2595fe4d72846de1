using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Unlocking a parcel: at once when the world loads, or live with its reveal animation, events, saves and
/// the flying parcel icon. A live unlock is written to the world record, wallet removed, before the first
/// save, so a save taken at any moment holds either the locked parcel with its wallet or the unlocked one.
/// </summary>
public partial class Parcel
{
    public const string DecorationTag = "Decoration";
    public const float InitDelay = 0.5f;
    public const float RevealDelay = 0.25f;
    public const float RevealDuration = 0.4f;
    public static readonly Vector3 RevealStartScale = new(0.4f, 1f, 0.4f);

    /// <summary>Unlocks the parcel; nothing for an unlocked one.</summary>
    public void Unlock(bool fromInit)
    {
        if (!IsLocked) return;
        IsLocked = false;
        var world = WorldController.Instance;
        var game = GameController.Instance;
        var record = GameController.CurrentWorldSave;
        if (world != null) world.CropsLevelNeedRefresh = true;
        MiniMapCell?.GameObject.SetActive(true);
        SetActive(MinimapPOI, false);
        game?.UnsubscribeParcelToUnlockableParcels(this);
        game?.RevokeOwlGuide(false);

        // the content comes back with the next Init
        Tree?.GameObject.SetActive(false);
        Animal?.GameObject.SetActive(false);
        Merchant?.GameObject.SetActive(false);
        Barn?.GameObject.SetActive(false);
        SpecialPNJ?.GameObject.SetActive(false);
        if (Dock != null) Dock.Initialized = false;
        if (Fisheman != null && record != null) record.FishermanUnlock = true;

        if (fromInit)
        {
            LockedSprite?.SetActive(false);
            Bound?.SetActive(false);
            VisualRoot?.SetActive(true);
        }
        else PlayLiveUnlock();

        InitPathFinding();
        RefreshParcelAround(this);
        RefreshDependentsParcels();
        world?.CurrentWorld?.SectionFinal?.RefreshEndSection();
        var tuto = TutoManager.Instance;
        if (tuto != null && tuto.TutoTargetParcel == this && Barn == null) tuto.ChoseNextTarget();
        game?.RevokeOwlGuide(false);
    }

    private void PlayLiveUnlock()
    {
        var save = GameController.GameSave;
        float playTime = save?.PlayTime ?? 0f;
        if (!string.IsNullOrEmpty(TrackingID)) TrackDesignEvent(EventFamily("UnlockPlayTime") + TrackingID, playTime);
        if (IsBridge) TrackAttributionEvent("UnlockBridge" + TrackingIndex);

        IsInUnlockAnim = true;
        var game = GameController.Instance;
        RecordUnlock(game);
        game?.SaveGame();

        if (LockedSprite != null)
        {
            var marker = LockedSprite;
            Tween.Kill(marker.Transform);
            Tween.Scale(marker.Transform, 0.3f, 0.2f).SetEase(Ease.InQuad).SetLink(this).OnComplete(() => marker.SetActive(false));
        }
        TrackUnlockParcel();
        PopDecorations();
        Invoke(() => Init(false), InitDelay, realTime: true);
        game?.TriggerHaptics(HapticFeedbackType.ImpactMedium);

        Tween.Value(0f, 1f, RevealDuration, t =>
            {
                if (VisualRoot != null) VisualRoot.Transform.LocalScale = Vector3.Lerp(RevealStartScale, Vector3.One, t);
            })
            .SetDelay(RevealDelay)
            .SetEase(Ease.OutBack, 2f)
            .SetLink(this)
            .OnStart(() =>
            {
                VisualRoot?.SetActive(true);
                Bound?.SetActive(false);
            })
            .OnComplete(OnRevealed);
    }

    /// <summary>The world record lists the parcel as unlocked and its wallet is gone, in one step.</summary>
    private void RecordUnlock(GameController? game)
    {
        var record = GameController.CurrentWorldSave;
        if (record != null && !record.IsParcelUnlocked(Index)) record.UnlockedParcels.Add(new ParcelPosition(Index.x, Index.y));
        ForgetWallet();
    }

    private void OnRevealed()
    {
        LockedSprite?.SetActive(false);
        Bound?.SetActive(false);
        IsInUnlockAnim = false;
        GameController.Instance?.SaveGame();
        if (AddPointWhenUnlock) Tween.DelayedCall(0.5f, SpawnParcelIcon).SetLink(this);
        UpgradeProduceLevel(GetCrop(), Field != null || Tree != null ? 1f : 0f);
        if (IsBridge) UpgradeProduceLevel(GameController.GetCropDataByName("SmallFish"), 0f);
    }

    /// <summary>The active decorations hide and pop in again one after the other from 0.35 s.</summary>
    private void PopDecorations()
    {
        if (AssetRooot == null) return;
        int k = 0;
        foreach (var decoration in AssetRooot.GetTransformsWithTagRecursively(DecorationTag))
        {
            if (!decoration.GameObject.ActiveSelf) continue;
            decoration.GameObject.SetActive(false);
            var mover = decoration.GameObject.GetComponent<StuffMover>();
            Action? onPopped = mover != null ? () => mover.Init() : null;
            Tween.DelayedCall(0.35f + 0.05f * k, () => PopTween(decoration, onPopped, 1f)).SetLink(this);
            k++;
        }
    }

    /// <summary>Every existing grid neighbour other than <paramref name="ignoreParcel"/> checks whether it is shown.</summary>
    public void RefreshParcelAround(Parcel? ignoreParcel)
    {
        var world = WorldController.Instance;
        if (world == null) return;
        for (int side = 0; side < 4; side++)
        {
            var (dx, dy) = GridStep(side);
            var n = world.GetParcelAtIndex(Index.x + dx, Index.y + dy);
            if (n != null && n != ignoreParcel) n.RefreshSouldShowParcel();
        }
    }

    public void RefreshDependentsParcels()
    {
        foreach (var dependent in ParcelDepedents)
            if (dependent != null) dependent.RefreshSouldShowParcel();
    }

    // ---- events and rewards ----

    /// <summary>"Unlock:" + kind + ":" + grid index, for parcels whose content has a kind.</summary>
    public void TrackUnlockParcel()
    {
        string word = UnlockKind();
        if (word.Length == 0) return;
        TrackDesignEvent(EventFamily("Unlock") + word + ":" + TrackingIndex, GameController.GameSave?.PlayTime ?? 0f);
    }

    /// <summary>What the unlock event calls the parcel's content; empty when it has none.</summary>
    public string UnlockKind()
    {
        if (Barn != null) return "Barn";
        if (IsBridge) return "Bridge";
        if (IsDock) return "Boat";
        if (Merchant != null) return "Merchant";
        if (Animal != null && Animal.Loot != null) return Animal.Loot.TrackingName ?? "";
        if (Tree != null && Tree.Data != null) return Tree.Data.TrackingName ?? "";
        if (Field != null && Field.Crop != null) return Field.Crop.TrackingName ?? "";
        return "";
    }

    /// <summary>The family word of an event, with the world number after the first world ("Unlock1:").</summary>
    private static string EventFamily(string family)
    {
        int world = WorldController.Instance?.CurrentWorldIndex ?? 0;
        return world == 0 ? family + ":" : family + world.ToString(CultureInfo.InvariantCulture) + ":";
    }

    /// <summary>Pops the crop's produce-level text 2 units above the parcel, after <paramref name="delay"/> real seconds.</summary>
    public void UpgradeProduceLevel(CropData? Crop, float delay)
    {
        if (Crop == null) return;
        var point = Transform.Position + new Vector3(0f, 2f, 0f);
        if (delay == 0f) UIController.Instance?.SpawnProduceLevelText(Crop, point);
        else Invoke(() => UIController.Instance?.SpawnProduceLevelText(Crop, point), delay, realTime: true);
    }

    /// <summary>A parcel token hops out of the parcel to a random point 1 to 2 units away, then flies to the counter.</summary>
    public void SpawnParcelIcon()
    {
        if (ParcelDrop == null) return;
        var origin = Transform.Position;
        var icon = Instantiate(ParcelDrop, Transform);
        var t = icon.Transform;
        t.Position = origin;
        float yaw = Rng.Range(0f, 360f) * MathF.PI / 180f;
        float length = Rng.Range(1f, 2f);
        var target = origin + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * length;

        var scale = t.LocalScale;
        t.LocalScale = scale * 0.2f;
        Tween.Scale(t, scale, 0.2f).SetEase(Ease.OutBack);
        var hop = Tween.Sequence();
        hop.Append(Tween.MoveY(t, origin.Y + 2f, 0.3f).SetEase(Ease.OutQuad));
        hop.Append(Tween.MoveY(t, origin.Y, 0.3f).SetEase(Ease.InQuad));
        hop.Append(Tween.MoveY(t, origin.Y + 1f, 0.2f).SetEase(Ease.OutQuad));
        hop.Append(Tween.MoveY(t, origin.Y, 0.2f).SetEase(Ease.InQuad));
        hop.Insert(0f, Tween.MoveX(t, target.X, 1f).SetEase(Ease.Linear));
        hop.Insert(0f, Tween.MoveZ(t, target.Z, 1f).SetEase(Ease.Linear));
        hop.SetDelay(Rng.Range(0f, 0.2f)).SetLink(icon.GameObject).OnComplete(() => icon.Collect(new HugeNumber(0), 0.2f));
    }

    private static void TrackDesignEvent(string name, float value)
    {
        if (AnalyticsManager.Instance is { } analytics) analytics.TrackDesignEvent(name, value);
        else TessikNubble.Instance.TrackDesignEvent(name, value);
    }

    private static void TrackAttributionEvent(string name)
    {
        if (AnalyticsManager.Instance is { } analytics) analytics.TrackAttributionEvent(name);
        else TessikNubble.Instance.TrackAttributionEvent(name);
    }
}
