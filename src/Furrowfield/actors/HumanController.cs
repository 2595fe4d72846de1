/*
 * Turns animation states and field tools into animator clips, layer weights, effects and visible
 * tool models. TakeTool stores the tool and, for seeding and watering, goes through
 * PlayAnimationForTask, which records the task and calls SetAnimState. SetAnimState does the
 * actual switching and records the new state last. Derived characters share the tool, task and
 * state fields and can use the protected helpers to show or hide models and slashes. Tools is
 * indexed by the numeric value of Field.State, so its order must follow that enum.
 */
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A walking farmer: the field tool in hand, the ten animation states with their layer weights, clips and
/// effects, and what the derived character detected around it.
/// </summary>
public abstract class HumanController : EntityController
{
    /// <summary>
    /// A new state also needs a case in SetAnimState; without one it passes the definition check
    /// there and is recorded, but nothing plays.
    /// </summary>
    public enum AnimState
    {
        Idle = 0,
        WorkerIdle = 1,
        Seeding = 2,
        Watering = 3,
        Harvesting = 4,
        Tree = 5,
        Strong = 6,
        Fishing = 7,
        Biking = 8,
        Looking = 9,
    }

    /// <summary>
    /// A sentinel outside the tool values 0 to 2, so _taskInt can tell "no task yet" from seeding,
    /// which is 0.
    /// </summary>
    public const int NoTask = -5;

    [NotCopied] protected internal AnimState _curAnimState = AnimState.Idle;
    /// <summary>The tool in hand; <see cref="Field.State.Null"/> for none.</summary>
    public Field.State FieldTool;
    /// <summary>Tool models by <see cref="Field.State"/>: seed bag, watering can, scythe.</summary>
    public ToolObjects?[] Tools = Array.Empty<ToolObjects?>();
    public SmoothFXActivation? FX_Water;
    public SmoothFXActivation? FX_Seed;
    public GameObject?[] FX_Slash = Array.Empty<GameObject?>();
    public Transform? WateringCanRoot;
    [NotCopied] protected internal CropData? _prevCrop;
    [NotCopied] public Field? CurrentField;
    [NotCopied] public SpecialPNJ? CurrentPNJ;
    [NotCopied] public FishingSpot? CurrentFishingSpot;
    [NotCopied] protected internal int _taskInt = NoTask;
    [NotCopied] protected internal float _lastHarvestTime = float.MinValue;
    [NotCopied] public bool IsFreeze;
    [NotCopied] protected internal FarmerMode? _currentFarmerMode;
    public bool LogStates;

    public AnimState CurAnimState => _curAnimState;

    /// <summary>On a field whose state is the tool in hand.</summary>
    public bool IsWorking => CurrentField != null && FieldTool == CurrentField.FieldState;

    protected override void Start()
    {
        base.Start();
        SetAnimState(AnimState.Idle, false);
    }

    /// <summary>
    /// Asking for the current state again does nothing unless forced, so callers may repeat a
    /// request without restarting its clip. An undefined value throws before anything changes,
    /// leaving the old state in place. With no animator, the effects, tools and recorded state
    /// still change.
    /// </summary>
    public void SetAnimState(AnimState state, bool force)
    {
        if (!force && state == _curAnimState) return;
        if (!Enum.IsDefined(state)) throw new NotImplementedException(string.Format(CultureInfo.InvariantCulture, "AnimState {0} is not defined", (int)state));
        if (LogStates) Log.Info(string.Format(CultureInfo.InvariantCulture, "State: {0} - frame: {1}", state, Time.FrameCount));
        var a = Animator;
        switch (state)
        {
            case AnimState.Idle:
                FadeOutEffects();
                ShowSlashes(false);
                // Upper layers at zero leave the pose to layer 0, where the idle blend tree plays.
                // The work clips play on layer 1 and need its weight raised to show.
                Weights(0f, 0f);
                a?.Play("TopIdle", 1);
                a?.SetFloat("Speed", 0f);
                a?.CrossFade("Blend Tree", 0.2f, 0, 0f);
                break;
            case AnimState.WorkerIdle:
                a?.SetFloat("Speed", 0f);
                a?.CrossFade("Worker_Idle", 0.2f, 0);
                break;
            case AnimState.Seeding:
                Weights(1f, 0.5f);
                a?.Play("Seeding", 1, 0.75f);
                // Within this method the effect runs on until Idle, Strong or Biking fades it; the
                // other states leave it as it is.
                FX_Seed?.Active();
                break;
            case AnimState.Watering:
                Weights(1f, 0.5f);
                a?.Play("Irrigate", 1);
                FX_Water?.Active();
                break;
            case AnimState.Harvesting:
                Weights(1f, 0f);
                a?.Play("Slashing", 1);
                // The slashes stay on until Idle, Strong or Biking hides them.
                ShowSlashes(true);
                break;
            case AnimState.Tree:
                a?.SetFloat("Speed", 0f);
                a?.Play("Shake", 0);
                break;
            case AnimState.Strong:
                ShowSlashes(false);
                // Both hands must be empty here, so every model of every tool goes, not just the
                // one in FieldTool.
                HideAllTools();
                FadeOutEffects();
                a?.Play("Strong");
                Weights(0f, 0f);
                break;
            case AnimState.Fishing:
                a?.Rebind();
                a?.Play("Fishing", 0);
                break;
            case AnimState.Biking:
                a?.Rebind();
                ShowSlashes(false);
                HideAllTools();
                FadeOutEffects();
                a?.Play("Bike-Idle");
                break;
            case AnimState.Looking:
                a?.CrossFade("Looking", 0.25f, 0);
                Weights(0f, 0f);
                // Hides chosen models by tool and position: the first of harvest, water and seed,
                // and the second of seed. Missing entries are skipped.
                HideToolObject(2, 0);
                HideToolObject(1, 0);
                HideToolObject(0, 0);
                HideToolObject(0, 1);
                break;
        }
        _curAnimState = state;
    }

    /// <summary>Plays the work pose of a field state (seed, water, harvest); other values only record the task.</summary>
    public void PlayAnimationForTask(Field.State state, bool force, bool forceSetAnimState)
    {
        // A frozen character ignores the request entirely, so the recorded task stays the old one
        // too. Only force gets past this, while forceSetAnimState merely restarts a pose that is
        // already playing.
        if (IsFreeze && !force) return;
        _taskInt = (int)state;
        switch (state)
        {
            case Field.State.Seed: SetAnimState(AnimState.Seeding, forceSetAnimState); break;
            case Field.State.Water: SetAnimState(AnimState.Watering, forceSetAnimState); break;
            case Field.State.Harvest: SetAnimState(AnimState.Harvesting, forceSetAnimState); break;
        }
    }

    /// <summary>Takes a field tool; the player gets off the bike, and seeding and watering start at once.</summary>
    public void TakeTool(Field.State state)
    {
        FieldTool = state;
        // Putting the tool away changes only the field; pose and bike stay as they are.
        if (state == Field.State.Null) return;
        if (this is PlayerController player) player.SetBikeState(false);
        // Harvest is left out, so taking that tool alone starts no pose here.
        if (state is Field.State.Seed or Field.State.Water) PlayAnimationForTask(state, false, false);
    }

    /// <summary>The tool button's form: 0 seed, 1 water, 2 harvest.</summary>
    public void TakeTool(int state) => TakeTool((Field.State)state);

    protected void ShowSlashes(bool show)
    {
        foreach (var slash in FX_Slash) slash?.SetActive(show);
    }

    protected void HideAllTools()
    {
        foreach (var tool in Tools)
            if (tool?.Objs != null)
                foreach (var obj in tool.Objs) obj?.SetActive(false);
    }

    /// <summary>Shows exactly the models of the tool in hand.</summary>
    protected void ShowToolInHand()
    {
        for (int i = 0; i < Tools.Length; i++)
        {
            var objs = Tools[i]?.Objs;
            if (objs == null) continue;
            // The index is compared with the tool's numeric value, so with water (1) in hand only
            // the models of Tools[1] show.
            bool show = i == (int)FieldTool;
            // SetActive is called only on a difference, so repeated calls cost little and do not
            // toggle models again.
            foreach (var obj in objs)
                if (obj != null && obj.ActiveSelf != show) obj.SetActive(show);
        }
    }

    private void HideToolObject(int tool, int index)
    {
        if (tool >= Tools.Length) return;
        var objs = Tools[tool]?.Objs;
        if (objs != null && index < objs.Length) objs[index]?.SetActive(false);
    }

    private void FadeOutEffects()
    {
        FX_Water?.Desactive(false);
        FX_Seed?.Desactive(false);
    }

    private void Weights(float layer1, float layer2)
    {
        var a = Animator;
        // Both weights are set together or not at all: an animator without layers 1 and 2 is left
        // alone.
        if (a == null || a.LayerCount < 3) return;
        a.SetLayerWeight(1, layer1);
        a.SetLayerWeight(2, layer2);
    }
}
