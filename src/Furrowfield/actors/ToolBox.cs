/*
 * Keeps two reusable buttons, one for plain actions and one for rewarded offers, both created
 * inactive in Start. A request activates a button through Show, fills it with Init and sets
 * _displayed, which makes later requests return early. The tree offer has its own flag,
 * _rvToolsDisplayed, so it can stand beside the shake action. HideTools deactivates the listed
 * buttons and clears both flags, which opens the box to the next request.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The box of context buttons near the player: the field tool, the tree, the fishing spot, the seaplane and a
/// rewarded offer. The player's detection asks for them every frame; while something is shown further requests
/// are ignored until <see cref="HideTools"/>.
/// </summary>
public class ToolBox : Behaviour
{
    public InteractionButton? InteractionButtonPrefab;
    public InteractionButtonRV? InteractionButtonRVPrefab;
    [NotCopied] private InteractionButton? _interactionButton;
    [NotCopied] private InteractionButtonRV? _interactionButtonRV;
    public Sprite?[] FieldToolSprites = Array.Empty<Sprite?>();
    public Sprite?[] GoldFieldToolSprites = Array.Empty<Sprite?>();
    public Transform? InteractionButtonsRoot;
    /// <summary>
    /// Starts true, so requests are ignored until a first HideTools call clears it.
    /// </summary>
    [NotCopied] private bool _displayed = true;
    [NotCopied] public List<InteractionButtonBase> InteractionButtons = new();
    internal static ToolBox? _instance;
    public GameObject? SuperFarmerRoot;
    [NotCopied] public bool WasContainingPNJ;
    [NotCopied] private bool _rvToolsDisplayed;

    public static ToolBox? Instance => _instance != null ? _instance : null;

    /// <summary>An action or offer is shown.</summary>
    public bool IsDisplayed => _displayed;

    public InteractionButton? ActionButton => _interactionButton;

    public InteractionButtonRV? OfferButton => _interactionButtonRV;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only while it still points here, so destroying an older box can't
        // drop a newer one.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start()
    {
        var root = InteractionButtonsRoot ?? Transform;
        if (InteractionButtonPrefab != null) _interactionButton = Instantiate(InteractionButtonPrefab.GameObject, root).GetComponent<InteractionButton>();
        if (InteractionButtonRVPrefab != null) _interactionButtonRV = Instantiate(InteractionButtonRVPrefab.GameObject, root).GetComponent<InteractionButtonRV>();
        _interactionButton?.GameObject.SetActive(false);
        _interactionButtonRV?.GameObject.SetActive(false);
    }

    // ---- hiding ----

    public void HideTools()
    {
        // Both flags count, because a tree that can't be shaken may show its offer while
        // _displayed is still false.
        if (!_displayed && !_rvToolsDisplayed) return;
        WasContainingPNJ = false;
        SuperFarmerRoot?.SetActive(false);
        _displayed = false;
        _rvToolsDisplayed = false;
        foreach (var button in InteractionButtons)
            if (button != null) button.GameObject.SetActive(false);
        // Show adds a button at every request, so the list must be emptied here or it would grow
        // with repeats; the buttons themselves live on in their fields.
        InteractionButtons.Clear();
        var tuto = TutoManager.Instance;
        if (tuto != null && tuto.IsInTutorial) tuto.HideUIHand();
    }

    // ---- showing ----

    /// <summary>The action for a detected object (a field cell with its tool, a tree, a fishing spot).</summary>
    public void ShowTools(IDetectable? detectable, int toolIndex)
    {
        if (_displayed) return;
        // Tried before the tree's own check, so the offer doesn't depend on the tree being
        // shakeable.
        TryShowRVTool(toolIndex, detectable);
        if (detectable == null) return;
        var tuto = TutoManager.Instance;
        switch (detectable)
        {
            case Tree tree:
                if (!tree.IsShakeable)
                {
                    // Left false so that later frames ask again and the action appears once the
                    // tree can be shaken; _rvToolsDisplayed keeps the offer from being set up anew
                    // each time.
                    _displayed = false;
                    return;
                }
                if (Show(_interactionButton)) _interactionButton!.Init(tree);
                if (tuto != null && tuto.IsInTutorial && tuto.TargetTree) PointTutorialAt(_interactionButton);
                _displayed = true;
                break;
            case FieldCell cell:
                SuperFarmerRoot?.SetActive(false);
                if (Show(_interactionButton)) _interactionButton!.Init(toolIndex, cell, true, true);
                _displayed = true;
                if (tuto != null && tuto.IsInTutorial && tuto.TargetField) PointTutorialAt(_interactionButton);
                break;
            case FishingSpot spot:
                if (Show(_interactionButton)) _interactionButton!.Init(spot);
                _displayed = true;
                break;
        }
    }

    /// <summary>The rewarded offer for an object; true when one was set up.</summary>
    public bool TryShowRVTool(int toolIndex, IDetectable? detectable)
    {
        var gc = GameController.Instance;
        // The flag check matters when _displayed stays false: without it the same offer would be
        // initialised and listed again every frame.
        if (_rvToolsDisplayed || gc == null || !gc.UseGoldInteractions || !gc.ShouldMonetize || detectable == null) return false;
        if (detectable is Tree tree)
        {
            // No offer for a tree more than 80% full or during the cooldown: with 60 seconds
            // between gold actions, one at 12:00:00 blocks offers until 12:01:00.
            if (tree.Fillratio > 0.8f || gc.LastTreeGolded.AddSeconds(gc.SecondsBetweenTreeGoldAction) > Clock.Now) return false;
            _rvToolsDisplayed = true;
            if (Show(_interactionButtonRV)) _interactionButtonRV!.Init(tree);
            return true;
        }
        // the gold field tool is unlimited: a field cell gets no offer
        return false;
    }

    /// <summary>A bonus-offering character's offer (or another rewarded action) with its picture and placement.</summary>
    public void TryShowRVInteractionButton(Sprite? sprite, Action onClickedDelegate, string placement, bool isFromPNJ)
    {
        if (_displayed) return;
        // Remembers whether a character made the offer; it holds until HideTools resets it.
        WasContainingPNJ = isFromPNJ;
        _displayed = true;
        if (Show(_interactionButtonRV)) _interactionButtonRV!.Init(sprite, onClickedDelegate, placement);
    }

    /// <summary>The seaplane: travel once the bridge is done; before that the player is put back at the start.</summary>
    public void TryShowHydravion(IDetectable? detectable)
    {
        if (_displayed) return;
        var world = WorldController.Instance;
        var final = world?.CurrentWorld?.SectionFinal;
        // A missing world or final section counts as an unfinished bridge. Past this point world
        // can't be null, since final came from it.
        if (final == null || !final.BridgeCompleted)
        {
            GameController.Instance?.Player?.ResetToStartPosition();
            return;
        }
        var save = GameController.GameSave;
        int index = world!.CurrentWorldIndex;
        // The list in the save makes this a one-time step per world: the save and the unlock event
        // happen at the first request after the bridge is done, not at later ones.
        if (save != null && !save.LandsCompleted.Contains(index))
        {
            save.LandsCompleted.Add(index);
            GameController.Instance?.SaveGame();
            string name = "World:Unlock:" + index.ToString(CultureInfo.InvariantCulture);
            if (AnalyticsManager.Instance is { } analytics) analytics.TrackDesignEvent(name, 0f);
            else TessikNubble.Instance.TrackDesignEvent(name, 0f);
        }
        _displayed = true;
        if (Show(_interactionButton) && detectable is Hydravion plane) _interactionButton!.Init(plane, !world.IsLastWorld);
    }

    /// <summary>Whether a gold bonus is given without a video for this placement.</summary>
    public bool IsRvToolFree(string placement)
    {
        var tuto = TutoManager.Instance;
        // These cases leave before the encounter counter below, so tutorial calls don't use up
        // field encounters.
        if (placement == "Fishing" || (tuto != null && tuto.IsInTutorial)) return false;
        var save = GameController.GameSave;
        int triggers = save?.GetGIPlacementTriggers(placement) ?? 0;
        // Outside fields the trigger count decides: a placement with "Tree" but not "PNJ" is
        // refused, while one with both is free as long as its count is 0.
        if (!placement.Contains("Field", StringComparison.Ordinal))
        {
            if (placement.Contains("Tree", StringComparison.Ordinal) && !placement.Contains("PNJ", StringComparison.Ordinal)) return false;
            return triggers == 0;
        }
        int encounters = save?.GIFieldEncounter ?? 0;
        // Asking has a side effect: each field query that gets here raises the saved count, and
        // the test uses the value from before. With a threshold of 2, the first two calls see 0
        // and 1 and get false; the third sees 2 and is free if the placement has no triggers yet.
        if (save != null) save.GIFieldEncounter++;
        return encounters >= (GameController.Instance?.FieldGoldInteractionThreshold ?? 0) && triggers == 0;
    }

    /// <summary>
    /// Returns false when the button was never created, so callers skip Init; a shown button is
    /// listed for HideTools.
    /// </summary>
    private bool Show(InteractionButtonBase? button)
    {
        if (button == null) return false;
        button.GameObject.SetActive(true);
        InteractionButtons.Add(button);
        return true;
    }

    private static void PointTutorialAt(InteractionButtonBase? button)
    {
        if (button == null) return;
        TutoManager.Instance?.ShowUIHand(button.Transform.Position, 1f);
    }
}
