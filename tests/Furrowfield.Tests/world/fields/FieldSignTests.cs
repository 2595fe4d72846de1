/*
 * Checks when a field's floating sign appears, where it sits on screen and when it goes away. The
 * constructor starts the world and waits out the intro, because signs stay hidden until it ends.
 * Tests then move the player or turn the camera, run frames and read the field's Sign, which is
 * null while none is shown. Two tests create a sign from its template and call Init themselves to
 * reach targets that the player's position would not.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class FieldSignTests : IDisposable
{
    /// <summary>
    /// The wheat cells span z = 13 to 17 around (3, 0, 15), so this spot is 4 units before the
    /// nearest row, close but not on the field.
    /// </summary>
    private static readonly Vector3 Near = new(3f, 0f, 9f);
    /// <summary>
    /// About 21.6 units from the field's centre: 18 along x and 12 along z.
    /// </summary>
    private static readonly Vector3 Far = new(21f, 0f, 3f);
    private readonly FieldWorld _world = new("W* W1 g* g*", "B* C* T* m*", "g* g* g* g*");

    public FieldSignTests()
    {
        _world.Start();
        _world.WaitForIntro();
    }

    public void Dispose() => _world.Dispose();

    private Field Wheat => _world.FieldAt(0, 2);

    /// <summary>
    /// The tick is needed because the sign reacts to the player's new position only when a frame
    /// runs.
    /// </summary>
    private void PutPlayer(Vector3 at)
    {
        _world.Player.Transform.Position = at;
        _world.Tick();
    }

    [Fact]
    public void ASignFadesInOverTheFieldWhenThePlayerComesNear()
    {
        Assert.Null(Wheat.Sign);
        PutPlayer(Near);
        var sign = Wheat.Sign!;
        Assert.NotNull(sign);
        Assert.True(sign.Group!.Alpha < 0.5f);
        _world.Run(0.375f);
        Assert.Equal(1f, sign.Group.Alpha, 3);
        Assert.Same(sign, Wheat.Sign);
        // The sign lives in screen space, so its expected place is the field point, raised by the
        // sign's offset, projected through the camera.
        var point = Wheat.GetSignPosition() + Vector3.UnitY * sign.FieldYOffset;
        var screen = _world.Camera.WorldToScreenPoint(point);
        Assert.Equal(screen.X, sign.Transform.Position.X, 2);
        Assert.Equal(screen.Y, sign.Transform.Position.Y, 2);
        Assert.True(sign.Root!.GameObject.ActiveSelf);
        Assert.Same(_world.Game.Ui.SignRoot, sign.Transform.Parent);
    }

    [Fact]
    public void ASignAskedToHideEveryFrameIsGoneThreeTenthsOfASecondAfterTheFirstRequest()
    {
        PutPlayer(Near);
        _world.Run(0.5f);
        var sign = Wheat.Sign!;
        PutPlayer(Far);
        Assert.True(sign.IsFading);
        // The hide request repeats on each of these frames. If it restarted the fade, the sign
        // would still be alive after the second 0.1875 s.
        _world.Run(0.1875f);
        Assert.True(sign.IsAlive);
        Assert.True(sign.Group!.Alpha is > 0f and < 1f);
        _world.Run(0.1875f);
        Assert.False(sign.IsAlive);
        Assert.Null(Wheat.Sign);
        PutPlayer(Near);
        Assert.NotNull(Wheat.Sign);
        // Coming back creates a new sign; the faded one is not reused.
        Assert.NotSame(sign, Wheat.Sign);
    }

    [Fact]
    public void NoSignShowsWhileThePlayerStandsOnTheField()
    {
        PutPlayer(Wheat.Transform.Position);
        _world.Tick();
        Assert.Same(Wheat, _world.Player.CurrentField);
        _world.Run(0.5f);
        Assert.Null(Wheat.Sign);
    }

    /// <summary>
    /// Only the visual child is switched off. The sign itself stays alive, so it can show again
    /// once the camera turns back.
    /// </summary>
    [Fact]
    public void ASignBehindTheCameraKeepsExistingWithItsVisualOff()
    {
        PutPlayer(Near);
        var sign = Wheat.Sign!;
        _world.LookAway();
        _world.Tick();
        Assert.True(sign.IsAlive);
        Assert.False(sign.Root!.GameObject.ActiveSelf);
        _world.LookDown();
        _world.Tick();
        Assert.True(sign.Root.GameObject.ActiveSelf);
    }

    [Fact]
    public void AJoinedGroupShowsOneSignOverTheMeanOfAllItsCells()
    {
        _world.ParcelAt(1, 2).Unlock(false);
        _world.Run(3f);
        // Stands on the joining row's x, equally far from both squares, so only ownership decides
        // which field shows the sign.
        PutPlayer(new Vector3(6f, 0f, 9f));
        Assert.NotNull(Wheat.Sign);
        Assert.Null(_world.FieldAt(1, 2).Sign);
        var mean = Wheat.FieldCells.Aggregate(Vector3.Zero, (s, c) => s + c.Transform.Position) / Wheat.FieldCells.Count;
        Assert.Equal(mean, Wheat.GetSignPosition());
        // (25 × 3 + 25 × 9 + 5 × 6) / 55 = 330 / 55 = 6.
        Assert.Equal(6f, mean.X, 3);
    }

    [Fact]
    public void AFieldWithoutCellsShowsNoSignAndWarns()
    {
        var joined = _world.FieldAt(1, 2);
        // With no cells to average, the position falls back to the field's own and a warning is
        // logged.
        Assert.Equal(joined.Transform.Position, joined.GetSignPosition());
        Assert.True(_world.Game.Scope.Log.Contains("has no cells"));
        var sign = FarmTemplates.Instantiate(FieldSign.TemplateName, _world.Game.Ui.SignRoot)!.GetComponent<FieldSign>()!;
        sign.Init(joined);
        _world.Tick();
        Assert.False(sign.IsAlive);
    }

    [Fact]
    public void SignsOfMerchantsAndFollowedObjectsFollowTheirTarget()
    {
        var target = new GameObject("Follow");
        target.Transform.Position = new Vector3(9f, 0f, 9f);
        var sign = FarmTemplates.Instantiate(FieldSign.TemplateName, _world.Game.Ui.SignRoot)!.GetComponent<FieldSign>()!;
        sign.Init(target.Transform, null);
        _world.Tick();
        var before = sign.Transform.Position;
        target.Transform.Position = new Vector3(15f, 0f, 9f);
        _world.Tick();
        Assert.True(sign.Transform.Position.X > before.X);
        // Losing the target must not remove the sign: it stays alive and visible.
        EngineObject.Destroy(target);
        _world.Tick(2);
        Assert.True(sign.IsAlive);
        Assert.True(sign.Root!.GameObject.ActiveSelf);
    }
}
