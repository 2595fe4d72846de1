/*
 * Holds the camera framings as fixed numbers and hands them to the game controller in one pass.
 * Each property builds its preset afresh through Preset whenever it is read, so no instance is
 * kept here. Apply copies the framings into the controller's own fields; a number changed here
 * reaches a controller only through a call to Apply.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The scene's camera framings: the game view, the super-farmer intro and the close views of mini-games and rain.</summary>
public static class GameTuning
{
    public static CameraRig.CameraPreset GamePreset => Preset(pitch: 52f, yaw: 0f, height: 0f, distance: 30f, offset: new Vector3(0f, 0f, 2f), 1f);

    /// <summary>Low and close, in front of the farmer, who turns to face the camera.</summary>
    public static CameraRig.CameraPreset SuperFarmerIntroPreset => Preset(pitch: 18f, yaw: 0f, height: 1.2f, distance: 9f, offset: Vector3.Zero, 1f);

    public static CameraRig.CameraPreset MiniGamePreset => Preset(pitch: 35f, yaw: 0f, height: 0.5f, distance: 12f, offset: Vector3.Zero, 1f);

    public static CameraRig.CameraPreset RainPreset => Preset(pitch: 20f, yaw: 0f, height: 1f, distance: 22f, offset: Vector3.Zero, 1.5f);

    public static CameraRig.CameraPreset FinalSectionPreset => Preset(pitch: 45f, yaw: 0f, height: 0f, distance: 40f, offset: Vector3.Zero, 1.5f);

    public static void Apply(GameController game)
    {
        // The mini-game framing is read four times below, so cow, tree and fishing views start
        // with equal values in separate presets.
        game.GamePreset = GamePreset;
        game.MiniGamePreset = MiniGamePreset;
        game.MiniGameCowPreset = MiniGamePreset;
        game.MiniGameTreePreset = MiniGamePreset;
        game.FishingPreset = MiniGamePreset;
        game.RainAnglePreset = RainPreset;
        game.FinalSectionPreset = FinalSectionPreset;
    }

    /// <summary>
    /// One duration goes into all five movements, so a preset cannot time its pitch and distance
    /// differently.
    /// </summary>
    private static CameraRig.CameraPreset Preset(float pitch, float yaw, float height, float distance, Vector3 offset, float duration) => new()
    {
        VerticalRotation = new CameraMovementFloat(pitch, duration),
        HorrizontalRotation = new CameraMovementFloat(yaw, duration),
        CameraHeight = new CameraMovementFloat(height, duration),
        CameraDistance = new CameraMovementFloat(distance, duration),
        Offset = new CameraMovementVector3(offset, duration),
    };
}
