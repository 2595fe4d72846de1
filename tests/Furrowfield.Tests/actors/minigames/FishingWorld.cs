/*
 * Builds a headless game for tests and steps it by hand, so a test controls time and input frame
 * by frame. The constructor sets up the layers, template readers, world, player and camera; Start
 * then writes a save and ticks once, and is meant to come before the other helpers. Waiting goes
 * through Scene ticks, and taps go through the scene's InputState with a tick after each press and
 * release. Dispose puts back the static values a test may have changed, then ends the game.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// A headless game with the packaged player, an apple tree at (1, 2), fields and a bridge at (3, 3) between the land at
/// (3, 2) and the seaplane dock at (3, 4), the fish with their packaged drops; frames of 1/60 s.
/// </summary>
public sealed class FishingWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Rows run from the highest y down and columns are x: row 0 is y = 4, so "^*" in column 3 is
    /// the dock at (3, 4), "=1" below it the bridge at (3, 3), and "Y*" the tree at (1, 2).
    /// </summary>
    public static readonly string[] Grid = { ".. .. .. ^* ..", ".. .. .. =1 ..", "m* Y* T* g* g*", "B* W* C* g* g*", "g* g* g* g* g*" };

    /// <summary>
    /// Replace needs an exact match: if the SmallFish entry in OrchardWorld.CropsText changes by
    /// even a space, the text stays as it was and the medium and rare fish are missing with no
    /// error here.
    /// </summary>
    public static readonly CropRegistry Crops = CropRegistry.FromTexts(new Dictionary<string, string>
    {
        ["crops/fishing.json"] = OrchardWorld.CropsText.Replace(
            """{"CropType": "Fish", "cropName": "SmallFish", "DropValue": 5}""",
            """
            {"CropType": "Fish", "cropName": "SmallFish", "DropValue": 5, "Drop": "drops/SmallFishDrop", "HasSpriteVersion": false},
            {"CropType": "Fish", "cropName": "MediumFish", "DropValue": 8, "Drop": "drops/MediumFishDrop", "HasSpriteVersion": false},
            {"CropType": "Fish", "cropName": "RareFish", "DropValue": 20, "Drop": "drops/RareFishDrop", "HasSpriteVersion": false}
            """),
    });

    public FishingWorld()
    {
        Layers.Load(Content.PathOf("physics/layers.json")!);
        FarmTemplates.RegisterReaders();
        AndroidTriggerHaptics.ClearRequests();
        var world = WorldLayoutLoader.Load(OrchardWorld.Layout(Grid, "A:0,F:3",
            """, "MediumFish": {"DropValue": 8, "LevelExtraValue": 1}, "RareFish": {"DropValue": 20, "LevelExtraValue": 1}""", "F"), "worlds/fishing.json", Crops);
        Game = new GameWorld(new[] { world }, gc =>
            {
                CameraPresets.ApplyTo(gc);
                SceneLighting.SetWaterMaterials(gc, null);
            }, Crops,
            () => TemplateLibrary.Default.Instantiate("Player").GetComponent<PlayerController>()!);
        Game.Scope.Add<TutoManager>();
        // The rig is reached through its static Instance, so this has to follow the building of
        // the game.
        var rig = CameraRig.Instance!;
        rig.Camera = new GameObject("Camera", Game.Scene, rig.Transform).AddComponent<Camera>();
    }

    public GameWorld Game { get; }
    public Scene Scene => Game.Scene;
    public GameController Controller => Game.Game;
    public PlayerController Player => Game.Player;
    public UIController Ui => Game.Ui;
    public InputState Input => InputState.For(Scene);

    /// <summary>
    /// Single throws when no parcel, or more than one, has the index, so a wrong position fails
    /// here and not later.
    /// </summary>
    public Parcel ParcelAt(int i, int j) => Game.World.Parcels.Single(p => p.Index.x == i && p.Index.y == j);
    public Tree Tree => ParcelAt(1, 2).Tree!;
    public FishingSpot Spot => ParcelAt(3, 3).GetComponentInChildren<FishingSpot>(true)!;
    /// <summary>
    /// A crop that was never collected has no inventory entry and counts as 0.
    /// </summary>
    public int Units(string crop) => Controller.Inventory.GetValueOrDefault(Game.Crop(crop));

    public FishingWorld Start(Action<FarmSave>? fill = null)
    {
        // The save has to be written before the first tick; without a fill it keeps its defaults.
        Game.WriteSave(fill ?? (_ => { }));
        Scene.Tick(Frame);
        return this;
    }

    /// <summary>The bridge unlocked and the spot holding a school on its right side.</summary>
    public FishingSpot ReadySpot()
    {
        ParcelAt(3, 3).Unlock(true);
        Run(2f);
        var spot = Spot;
        // The side is chosen before SpawnSchool, since the school is placed when it spawns.
        spot.SpotSides = FishingSpot.SpotSide.right;
        spot.SpawnSchool();
        return spot;
    }

    public void Run(float seconds) => Scene.RunFor(seconds, Frame);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Scene.Tick(Frame);
    }

    /// <summary>Taps four times a second (down one frame, up the next) for <paramref name="seconds"/>.</summary>
    public void TapFor(float seconds, Vector2? at = null)
    {
        var p = at ?? new Vector2(270f, 600f);
        // Rounds to whole taps: 0.6 s gives 2.4, so 2 taps.
        int taps = (int)MathF.Round(seconds * 4f);
        for (int i = 0; i < taps; i++)
        {
            Input.PressButton(0, p);
            Scene.Tick(Frame);
            Input.ReleaseButton(0, p);
            Scene.Tick(Frame);
            // The press and the release took two frames; waiting the other 13 makes each tap last
            // 15 frames, a quarter second.
            Scene.RunFor(0.25f - 2 * Frame, Frame);
        }
    }

    /// <summary>Taps until <paramref name="until"/> holds or <paramref name="seconds"/> pass; false on time-out.</summary>
    public bool TapUntil(Func<bool> until, float seconds = 30f)
    {
        var p = new Vector2(270f, 600f);
        // The condition is tested before each tap, so one that already holds costs no input; 30 s
        // allows 120 taps, and the test after the loop catches the effect of the last.
        for (float t = 0f; t < seconds; t += 0.25f)
        {
            if (until()) return true;
            Input.PressButton(0, p);
            Scene.Tick(Frame);
            Input.ReleaseButton(0, p);
            Scene.Tick(Frame);
            Scene.RunFor(0.25f - 2 * Frame, Frame);
        }
        return until();
    }

    public bool RunUntil(Func<bool> until, float seconds = 30f)
    {
        for (float t = 0f; t < seconds; t += Frame)
        {
            if (until()) return true;
            Scene.Tick(Frame);
        }
        return until();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        // A clone is assigned so that a test writing into FishIndex can't alter the default array.
        MiniGameFishing.FishIndex = (int[])MiniGameFishing.DefaultFishIndex.Clone();
        Game.Dispose();
    }
}
