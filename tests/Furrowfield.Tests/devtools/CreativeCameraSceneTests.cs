/*
 * Plays the fully built game scene and checks that the console command hands pointer drags from
 * the farmer to the creative camera and back. The constructor loads the tables before it builds
 * the scene, and PlaySession then steps frames. DragFarmer performs one identical drag in both
 * states, so the distance it returns shows who received the input. The class shares the "Game"
 * collection because it reads static instances such as GameController and CreativeCameraManager.
 */
using System.Numerics;
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>The creative camera in the scene a player starts, switched by the console.</summary>
[Collection("Game")]
public class CreativeCameraSceneTests : IDisposable
{
    private readonly GameScope _scope = new();

    public CreativeCameraSceneTests()
    {
        GameEntry.LoadTables();
        GameEntry.Build(_scope.Scene);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>Drags the pointer up from the middle of the view for a second; returns how far the farmer went.</summary>
    private float DragFarmer(PlaySession session)
    {
        var player = GameController.Instance!.Player!;
        var start = player.Transform.Position;
        var input = InputState.For(_scope.Scene);
        var from = new Vector2(Screen.Width / 2f, Screen.Height * 0.6f);
        input.PressButton(0, from);
        session.Step(withFarmer: false);
        // The pointer climbs 4 pixels a step and reaches its limit of 120 at step 30; the other 30
        // steps hold it there, so a farmer that follows the drag keeps walking.
        for (int i = 1; i <= 60; i++)
        {
            input.MovePointer(from + new Vector2(0f, Math.Min(i * 4f, 120f)));
            session.Step(withFarmer: false);
        }
        input.ReleaseButton(0, from + new Vector2(0f, 120f));
        session.Step(withFarmer: false);
        return Vector3.Distance(start, player.Transform.Position);
    }

    [Fact]
    public void WhileTheToolIsOnTheFarmerStandsStillAndTheDragPansTheCamera()
    {
        var session = new PlaySession(_scope.Scene, _scope.Clock);
        session.Play(1f, withFarmer: false);
        // A frozen farmer would also stand still, so it is released first; otherwise the zero
        // distance below would prove nothing about the tool.
        GameController.Instance!.Player!.UnFreeze();
        var manager = CreativeCameraManager.Instance!;
        Assert.False(manager.CreativeRoot!.GameObject.ActiveSelf);

        Assert.True(DevConsole.Execute("EnableCreativeCamera true"));
        session.Step(withFarmer: false);
        manager.TabsManager!.ButtonClicked((int)Tab.Settings);
        session.Step(withFarmer: false);
        Assert.Equal("Yaw speed", manager.CreativeCameraSettings!.YawSensitivity.TitleText!.Value);
        // Back to the main tab before the drag, so that the camera is tested with the tool's main
        // parts showing.
        manager.TabsManager.ButtonClicked((int)Tab.Main);
        var cam = CameraRig.Instance!.Camera!;
        Assert.Same(cam, manager.CreativeCameraScript!.cam);
        // Taken in local space and before the drag, this is the pose that switching off must
        // restore exactly.
        var camLocal = cam.Transform.LocalPosition;
        Assert.Equal(0f, DragFarmer(session), 3);
        Assert.NotEqual(camLocal, cam.Transform.LocalPosition);

        Assert.True(DevConsole.Execute("EnableCreativeCamera false"));
        Assert.Equal(camLocal, cam.Transform.LocalPosition);
        // The same drag now moves the farmer by more than one unit, which shows that the earlier
        // zero came from the tool and not from a dead gesture.
        Assert.True(DragFarmer(session) > 1f);
        Assert.Empty(_scope.Log.OfLevel(LogLevel.Error));
    }
}
