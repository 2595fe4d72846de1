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

    /// <summary>Each mini-game played to its end: its tracking name and how long it ran, in game seconds.</summary>
    public List<(string Game, float Seconds)> GamesPlayed { get; } = new();

    private MiniGame? _lastGame;
    private float _gameStart;

    private bool PlayMiniGame(GameController game)
    {
        var current = game.CurrentMinigame;
        if (current == null || !game.IsInMiniGame || !current.IsAlive)
        {
            EndGame();
            return false;
        }
        if (!ReferenceEquals(current, _lastGame))
        {
            EndGame();
            _lastGame = current;
            _gameStart = _scene.Time.Time;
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

    private void EndGame()
    {
        // a destroyed game compares equal to null
        if (_lastGame is not null) GamesPlayed.Add((_lastGame.TrackingID, _scene.Time.Time - _gameStart));
        _lastGame = null;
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

    /// <summary>How fast the finger drags down an udder, inches a second (a person milking steadily).</summary>
    public const float MilkInchesPerSecond = 2f;
    /// <summary>Seconds between lifting the finger after a squirt and pressing again.</summary>
    public const float MilkPause = 0.25f;

    private float _liftedFor;

    /// <summary>Squeezes by dragging down at a person's pace; lets go after each squirt to re-arm.</summary>
    private void Milk(MiniGameCow cow)
    {
        float dt = _scene.Time.UnscaledDeltaTime;
        if (dt <= 0f) dt = 1f / 60f;
        if (cow.ChangingMilkBucket || cow.HasSquirted)
        {
            Release();
            _liftedFor = 0f;
            return;
        }
        if (!_holding)
        {
            _liftedFor += dt;
            if (_liftedFor < MilkPause) return;
            _pressPoint = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.7f);
            Input.PressButton(0, _pressPoint);
            _holding = true;
            return;
        }
        _pressPoint.Y -= MilkInchesPerSecond * Screen.Dpi * dt;
        Input.MovePointer(_pressPoint);
    }

    /// <summary>To-and-fro strokes a second across the fleece while shearing (a person rubbing steadily).</summary>
    public const float RubsPerSecond = 1.2f;
    /// <summary>Sweeps up and down the fleece a second, under the strokes.</summary>
    public const float SweepsPerSecond = 0.25f;

    private float _rubTime;

    /// <summary>Where the fleece lies on screen: the bounds of its vertices as the camera sees them (every fourth one).</summary>
    public static Rect FleeceOnScreen(SheepWoolCutter cutter, Camera cam)
    {
        var vertices = cutter.Paintable?.PaintedMesh?.Vertices;
        if (vertices == null || vertices.Length == 0) return default;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < vertices.Length; i += 4)
        {
            var s = cam.WorldToScreenPoint(cutter.Transform.TransformPoint(vertices[i]));
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Rubs to and fro across the fleece as the camera sees it, slowly sweeping up and down it.</summary>
    private void Shear(MiniGameSheep sheep)
    {
        var cam = CameraRig.Instance?.Camera;
        var cutter = sheep.SheepWoolCutter;
        if (cam == null || cutter == null)
        {
            Release();
            return;
        }
        float dt = _scene.Time.UnscaledDeltaTime;
        _rubTime += dt > 0f ? dt : 1f / 60f;
        var fleece = FleeceOnScreen(cutter, cam);
        // a triangle wave from -1 to 1: steady strokes, turning at the fleece's edges
        static float Triangle(float x) => 4f * MathF.Abs(x - MathF.Floor(x + 0.5f)) - 1f;
        var at = fleece.Center + new Vector2(fleece.Width, fleece.Height) * 0.5f
            * new Vector2(Triangle(_rubTime * RubsPerSecond), Triangle(_rubTime * SweepsPerSecond));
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
