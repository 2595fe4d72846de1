using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The worker pop-up's opening and closing by contact, frame by frame.</summary>
[Collection("Game")]
public class BarnContactTests : IDisposable
{
    private readonly GameWorld _game;
    private readonly Barn _barn;

    public BarnContactTests()
    {
        _game = new GameWorld(new[] { StripWorld.Build(1) }).Start();
        _barn = _game.World.Sections[0].SectionBarn!;
        _game.Player.UnFreeze();
    }

    public void Dispose() => _game.Dispose();

    private PopupWorker Popup => _game.Ui.PopupWorker!;

    /// <summary>
    /// Plays frames: "P" the player touches, "PP" through two colliders, "PW" with a farmhand too, "W" the farmhand
    /// alone, "X" the cross is pressed, "-" nobody; "T*n" repeats a token n times.
    /// </summary>
    private void Play(string script)
    {
        foreach (var part in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var bits = part.Split('*');
            int times = bits.Length > 1 ? int.Parse(bits[1]) : 1;
            for (int i = 0; i < times; i++)
            {
                foreach (char c in bits[0])
                    switch (c)
                    {
                        case 'P': _barn.Interact(_game.Player); break;
                        case 'W': _barn.Interact(_barn.Workers[0]); break;
                        case 'X': Popup.OnCloseButtonClicked(); break;
                    }
                _game.Scene.Tick(GameWorld.Frame);
            }
        }
    }

    [Theory]
    [InlineData("P", true)]
    [InlineData("W*20", false)]
    [InlineData("P*20 -*28", true)]                     // 0.47 s after the last contact
    [InlineData("P*20 -*31", false)]                    // 0.52 s
    [InlineData("P*5 PX P*60", false)]                  // the cross holds while the player stays
    [InlineData("P*5 PPX PP*60", false)]                // ... also through a second collider
    [InlineData("P*5 PWX WPW*60", false)]               // ... and with a farmhand touching
    [InlineData("P*5 PX P*10 W P", true)]               // a frame with only the farmhand is a step off
    [InlineData("P*5 PX P*10 - P", true)]               // one frame off, then back: it opens again
    public void ThePopupOpensOnContactAndClosesAfterItOrItsCross(string script, bool open)
    {
        Play(script);
        Assert.Equal(open, Popup.IsOpened);
        Assert.Equal(open, _barn.PopupOpenedForThisBarn);
        if (open) Assert.Same(_barn, Popup.Barn);
    }

    [Theory]
    [InlineData(9.9f, false, true)]
    [InlineData(10.1f, false, false)]
    [InlineData(3f, true, false)]
    public void ThePanelShowsNearThePlayerWhileNoPopupIsOpen(float distance, bool popupOpen, bool shown)
    {
        var at = _barn.Transform.Position;
        _game.Player.Transform.Position = at + new System.Numerics.Vector3(0f, 0f, -distance);
        if (popupOpen) Play("P");
        _game.Scene.Tick(GameWorld.Frame);
        Assert.Equal(shown, _barn.BarnHUD!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFrozenPlayerOpensNothingAndNothingClosesTheCamera()
    {
        _game.Player.IsFreeze = true;
        Play("P*5");
        Assert.False(Popup.IsOpened);
        Assert.False(_barn.PopupOpenedForThisBarn);
    }

    [Fact]
    public void ABarnWithStockHandsItOverInsteadOfOpening()
    {
        _barn.Save!.WorkersUpgradesIndexes[0] = 0;
        _barn.UpgradeBought(0);
        _barn.AddToBarn(_game.Crop("Wheat"), 20);
        Play("P");
        Assert.False(Popup.IsOpened);
        Assert.True(_barn.IsTransferingToPlayer);
        Play("P*30");
        Assert.False(Popup.IsOpened);
        _game.Run(1.5f);
        Play("P");
        Assert.True(Popup.IsOpened);
    }

    [Fact]
    public void ABarnWhoseFrontParcelIsLockedIgnoresContacts()
    {
        _game.Dispose();
        using var game = new GameWorld(new[] { TestLayouts.Build(new[] { "B* W* C*", "m1 T* g*" }, start: "[9, 0, 3]") }).Start();
        var barn = game.World.Sections[0].SectionBarn!;
        game.Player.UnFreeze();
        for (int i = 0; i < 5; i++)
        {
            barn.Interact(game.Player);
            game.Scene.Tick(GameWorld.Frame);
        }
        Assert.False(game.Ui.PopupWorker!.IsOpened);
    }
}
