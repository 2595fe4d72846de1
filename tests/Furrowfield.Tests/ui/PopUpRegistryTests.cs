/*
 * Checks the list of opened pop-ups and what depends on it: message boxes and their answers, the
 * rating question, the back key and the test for a pointer over the interface. xUnit builds the
 * class anew for each test, so every test has its own world and disposes it at the end. Whatever
 * must already be in place when the game starts is set between construction and Start. The aspect
 * test is the exception: it never starts the game and only borrows its scene.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class PopUpRegistryTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });

    public void Dispose() => _game.Dispose();

    private UIController Ui => _game.Ui;

    [Fact]
    public void RegisteringTwiceOrUnregisteringAnAbsentPopUpChangesNothing()
    {
        _game.Start();
        var settings = Ui.PopUpSettings!;
        // Nothing is open yet, so removing the pop-up must neither throw nor leave the controller
        // thinking that something is open.
        Ui.UnRegisterPopup(settings);
        Assert.False(Ui.IsPopupOpened);

        Ui.OpenPopUpSettings();
        // OpenPopUpSettings has already registered this pop-up, so the second call must leave one
        // entry, which the single Close below then removes.
        Ui.RegisterPopup(settings);
        Assert.Equal(new PopUp[] { settings }, Ui.OpenedPopUps);
        Assert.Same(settings.Transform, settings.Transform.Parent!.GetChild(settings.Transform.Parent.ChildCount - 1));

        settings.Close();
        Assert.Empty(Ui.OpenedPopUps);
    }

    [Fact]
    public void AMessageWithoutDeclineLabelOffersOnlyTheAcceptButton()
    {
        _game.Start();
        var answers = new List<bool>();
        var picture = Sprite.Create("p", 2, 2, (_, _) => Color.Red);
        var message = Ui.ShowMessage("Title", "Text", "Ok", "", picture, answers.Add)!;

        Assert.True(message.AcceptButton!.GameObject.ActiveSelf);
        Assert.False(message.DeclineButton!.GameObject.ActiveSelf);
        Assert.True(message.Image!.GameObject.ActiveSelf);
        Assert.Same(picture, message.Image.Sprite);
        Assert.Equal(("Title", "Text", "Ok"), (message.TitleText!.Value, message.DescriptionText!.Value, message.AcceptButtonText!.Value));

        // Back counts as a refusal even though no decline button is offered, so the callback
        // receives false.
        Hud.PressBack(_game.Scene);
        Assert.Equal(new[] { false }, answers);

        // The same list collects both answers, so the accepted second message makes it false,
        // true.
        Ui.ShowMessage("", "Again", "Ok", null, null, answers.Add);
        Assert.False(Hud.Message(Ui)!.Image!.GameObject.ActiveSelf);
        Hud.Answer(_game.Scene, Ui, true);
        Assert.Equal(new[] { false, true }, answers);
    }

    [Fact]
    public void TheRatingQuestionUsesItsOwnPopUpWhenThereIsOne()
    {
        _game.Start();
        Assert.NotNull(Ui.ShowRatingMessage("", "Rate?", "Yes", "No", null, null));
        // The template is renamed before it is used, so the clone's name tells which template the
        // rating question took.
        var custom = Ui.PopUpInfoPrefab!.GameObject;
        custom.Name = "RatingPopUp";
        Ui.CustomRatingPopUp = Ui.PopUpInfoPrefab;
        Ui.PopUpInfoPrefab = null;

        var rating = Ui.ShowRatingMessage("", "Rate?", "Yes", "No", null, null)!;

        Assert.Equal("RatingPopUp(Clone)", rating.GameObject.Name);
        // With the general template gone an ordinary message returns null, which shows that the
        // rating above did not come from it.
        Assert.Null(Ui.ShowMessage("", "No template", "Ok", null, null, null));
        Assert.Equal(2, Hud.Messages(Ui).Count);
    }

    [Fact]
    public void TheBackKeyWaitsForTheGameToBeInitialised()
    {
        // The configuration has to be present and unloaded before Start, or the game would already
        // be initialised at the first back press.
        var config = _game.Scope.Add<TestConfigManager>();
        config.SetLoaded(false);
        _game.Start();
        Assert.False(GameManagerBase.IsGameInitialized);
        Hud.PressBack(_game.Scene);
        Assert.Null(Hud.Message(Ui));

        config.SetLoaded(true);
        _game.Scene.Tick(GameWorld.Frame);
        Hud.PressBack(_game.Scene);
        Assert.NotNull(Hud.Message(Ui));
    }

    [Fact]
    public void TheInterfaceHoldsTheTouchWhileAPopUpIsOpenOrThePointerIsOverIt()
    {
        _game.Start();
        var input = InputState.For(_game.Scene);
        var empty = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        input.MovePointer(empty);
        _game.Scene.Tick(GameWorld.Frame);
        Assert.False(IdleUI.IsPointerOverUIObject());

        input.MovePointer(Ui.CoinText!.RectTransform.ScreenCenter);
        _game.Scene.Tick(GameWorld.Frame);
        Assert.True(IdleUI.IsPointerOverUIObject());

        input.MovePointer(new Vector2(2f, 2f));
        Ui.ShowMessage("", "Anywhere", "Ok", null, null, null);
        // No frame runs after the message opens, so an open pop-up has to count at once.
        Assert.True(IdleUI.IsPointerOverUIObject());
    }

    // screen pixels; the base controller's aspect class and whether it fits the height
    [Theory]
    [InlineData(1536, 2048, DeviceType.iPad, 1f)]
    [InlineData(1080, 2340, DeviceType.iPhoneX, 0f)]
    [InlineData(1080, 1920, DeviceType.iPhone, 0f)]
    public void TheBaseAspectCheckNamesTheDevice(int width, int height, DeviceType expected, float match)
    {
        // The screen size is static and outlives the test, so it is restored even when an
        // assertion fails.
        var (w, h) = (Screen.Width, Screen.Height);
        try
        {
            // Width over height is 0.75 in the first row, about 0.46 in the second and 0.5625 in
            // the third.
            Screen.SetSize(width, height);
            var go = new GameObject("BaseUI", _game.Scene);
            // The object stays inactive until both components are on it, so the check made on
            // activation finds the scaler.
            go.SetActive(false);
            var scaler = go.AddComponent<CanvasScaler>();
            var idle = go.AddComponent<IdleUI>();
            go.SetActive(true);
            Assert.Equal(expected, idle.DeviceType);
            Assert.Equal(match, scaler.MatchWidthOrHeight);
        }
        finally { Screen.SetSize(w, h); }
    }
}
