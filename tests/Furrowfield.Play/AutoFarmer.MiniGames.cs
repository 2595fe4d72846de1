using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Play;

// The mini-games, played through the pointer: the tool box's button starts a game at a visited tree or fishing
// spot; the tree is shaken by dragging sideways, the fish hauled up by tapping, and the game closed after a catch.
public sealed partial class AutoFarmer
{
    /// <summary>Pixels the finger travels per frame while shaking a tree.</summary>
    public const float ShakePixels = 12f;
    /// <summary>Frames between two taps of the duel (7.5 taps a second).</summary>
    public const int DuelTapSpacing = 8;

    private float _shakeOffset;
    private int _shakeDirection = 1;
    private int _framesSinceDuelTap;

    /// <summary>At the visited tree, the farmer taps the tool box's tree button and shakes the tree.</summary>
    public bool ShakeVisitedTree { get; set; }

    /// <summary>When set, the farmer walks to whichever spot holds the fish school and fishes there.</summary>
    public bool GoFishing { get; set; }

    /// <summary>Fish hauled up in the fishing games played.</summary>
    public int Catches { get; private set; }

    public int FishingTrips { get; private set; }

    private MiniGame? _lastGame;

    private bool PlayMiniGame(GameController game)
    {
        var current = game.CurrentMinigame;
        if (current == null || !game.IsInMiniGame)
        {
            _lastGame = null;
            return false;
        }
        if (!ReferenceEquals(current, _lastGame))
        {
            _lastGame = current;
            if (current is MiniGameFishing) FishingTrips++;
        }
        switch (current)
        {
            case MiniGameTree:
                Activity = "shaking";
                Shake();
                return true;
            case MiniGameFishing fishing:
                Activity = "fishing";
                Fish(fishing);
                return true;
            case MiniGameCow cow:
                Activity = "milking";
                Milk(cow);
                return true;
            case MiniGameSheep sheep:
                Activity = "shearing";
                Shear(sheep);
                return true;
            default:
                Release();
                return true;
        }
    }

    private void Shake()
    {
        if (!_holding)
        {
            _pressPoint = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f);
            _shakeOffset = 0f;
            Input.PressButton(0, _pressPoint);
            _holding = true;
            return;
        }
        _shakeOffset += _shakeDirection * ShakePixels;
        if (MathF.Abs(_shakeOffset) > 150f) _shakeDirection = -_shakeDirection;
        Input.MovePointer(_pressPoint + new Vector2(_shakeOffset, 0f));
    }

    /// <summary>Squeezes by dragging down a tenth of an inch a frame; lets go after each squirt to re-arm.</summary>
    private void Milk(MiniGameCow cow)
    {
        if (cow.ChangingMilkBucket || cow.HasSquirted)
        {
            Release();
            return;
        }
        if (!_holding)
        {
            _pressPoint = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.7f);
            Input.PressButton(0, _pressPoint);
            _holding = true;
            return;
        }
        _pressPoint.Y -= 0.1f * Screen.Dpi;
        Input.MovePointer(_pressPoint);
    }

    private float _rubTime;

    /// <summary>Rubs to and fro over the fleece as the camera sees it.</summary>
    private void Shear(MiniGameSheep sheep)
    {
        var cam = CameraRig.Instance?.Camera;
        var wool = sheep.SheepWoolCutter?.Transform;
        if (cam == null || wool == null)
        {
            Release();
            return;
        }
        _rubTime += 1f / 60f;
        var c = cam.WorldToScreenPoint(wool.Position);
        var side = cam.WorldToScreenPoint(wool.Position + cam.Transform.Right * 0.75f);
        var up = cam.WorldToScreenPoint(wool.Position + cam.Transform.Up * 0.6f);
        float w = MathF.Abs(side.X - c.X) + MathF.Abs(side.Y - c.Y);
        float h = MathF.Abs(up.X - c.X) + MathF.Abs(up.Y - c.Y);
        // quick strokes across, slowly sweeping up and down the fleece
        static float Triangle(float x) => 4f * MathF.Abs(x - MathF.Floor(x + 0.5f)) - 1f;
        var at = new Vector2(c.X + w * Triangle(_rubTime * 1.2f), c.Y + h * Triangle(_rubTime * 0.25f));
        if (!_holding)
        {
            Input.PressButton(0, at);
            _holding = true;
            return;
        }
        Input.MovePointer(at);
    }

    private void Fish(MiniGameFishing fishing)
    {
        Release();
        _framesSinceDuelTap++;
        if (fishing.NbTries > Catches) Catches = fishing.NbTries;
        var close = UIController.Instance?.CloseMiniGameButton;
        if (fishing.NbTries > 0 && close != null && close.GameObject.ActiveInHierarchy)
        {
            Tap(close.GameObject);
            return;
        }
        if (fishing.CaughtFish == null || _framesSinceDuelTap < DuelTapSpacing) return;
        Input.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f));
        _framesSinceDuelTap = 0;
        Taps++;
    }

    /// <summary>Taps the tool box's action button when it offers what the farmer came for.</summary>
    private bool TapActionButton()
    {
        var button = ToolBox.Instance?.ActionButton;
        if (button == null || !button.GameObject.ActiveInHierarchy) return false;
        Release();
        Tap(button.GameObject);
        return true;
    }

    private bool StartTreeGame(PlayerController player, Tree tree)
    {
        if (!ShakeVisitedTree || player.CurrentTree != tree || tree.CurrentFruitNumber == 0) return false;
        return TapActionButton();
    }

    private bool VisitFishingSpot(GameController game, PlayerController player)
    {
        if (!GoFishing) return false;
        var spot = game.LastFishingSpot;
        if (spot == null || !spot.IsReady)
        {
            Activity = "waiting for fish";
            Release();
            return true;
        }
        if (player.CurrentFishingSpot == spot && TapActionButton())
        {
            Activity = "starting to fish";
            return true;
        }
        var parcel = FarmRoute.ParcelAt(spot.Transform.Position);
        if (parcel == null)
        {
            Release();
            return true;
        }
        Activity = "walking to the fish";
        WalkTo(player, parcel, spot.Transform.Position);
        return true;
    }
}
