/*
 * Checks what the back key closes, and in which order, in a running game with its full UI. A test
 * opens some mixture of pop-ups, messages, mini-games and screens, presses the key through the
 * scene and then looks at what is still open. Messages record their answer by name, so a test can
 * tell a declined message from one that merely vanished. With nothing left to close, the key asks
 * whether to leave the game, and the last tests follow that question and the answers of single
 * messages.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class BackButtonTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });
    private readonly List<string> _answers = new();

    public BackButtonTests()
    {
        // Added before the world starts, so the texts can be looked up as soon as the UI needs
        // them.
        _game.Scope.Add<LocalizationManager>();
        _game.Start();
    }

    public void Dispose() => _game.Dispose();

    private UIController Ui => _game.Ui;

    /// <summary>
    /// Counts the calls that would end the game and does nothing else, so the fishing screen stays
    /// as it was and the count alone shows whether the key got through.
    /// </summary>
    private sealed class Fishing : MiniGameFishing
    {
        public int Ended;

        public override void EndMiniGame() => Ended++;
    }

    /// <summary>
    /// A mini-game that is not fishing, with only the members it must have.
    /// </summary>
    private sealed class Milking : MiniGame
    {
        public override string MiniGameSentence => "";

        public override float Progress => 0f;
    }

    /// <summary>
    /// Opens a message whose answer is noted as its name and the choice, for example "other: no".
    /// </summary>
    private PopUpInfo Message(string name) =>
        Ui.ShowMessage("", name, "Yes", "No", null, accepted => _answers.Add(name + (accepted ? ": yes" : ": no")))!;

    private void Back() => Hud.PressBack(_game.Scene);

    [Theory]
    // stacked pop-ups first (with the topmost message in the same press), then messages newest first
    [InlineData("settings", "", "settings closed")]
    [InlineData("settings message", "message: no", "settings closed")]
    [InlineData("message other", "other: no", "")]
    public void OpenPopUpsCloseTopmostFirst(string open, string answer, string closed)
    {
        if (open.Contains("settings")) Ui.OpenPopUpSettings();
        if (open.Contains("message")) Message("message");
        if (open.Contains("other")) Message("other");
        // One frame passes so that the pop-ups are fully open before the key is pressed.
        _game.Scene.Tick(GameWorld.Frame);

        Back();

        Assert.Equal(answer, string.Join(", ", _answers));
        // The pop-up is also inactive in the row that never opens it, so the test must ask as well
        // whether it was opened at all.
        Assert.Equal(closed == "settings closed", !Ui.PopUpSettings!.GameObject.ActiveSelf && open.Contains("settings"));
        int messages = open.Split(' ').Count(w => w is "message" or "other");
        // An answered message is gone from the list. For "message other", two were open and one is
        // left.
        Assert.Equal(messages - (answer == "" ? 0 : 1), Hud.Messages(Ui).Count);
    }

    [Fact]
    public void TwoMessagesCloseNewestFirstOnePressEach()
    {
        Message("older");
        Message("newer");
        _game.Scene.Tick(GameWorld.Frame);

        Back();
        Assert.Equal(new[] { "newer: no" }, _answers);
        // Pressed with no frame in between: the newer message must already be out of the way for
        // the older one to get this press.
        Back();
        Assert.Equal(new[] { "newer: no", "older: no" }, _answers);
        Assert.False(Ui.IsPopupOpened);
    }

    // open game screens (worker, fishing with its close button, rewarded offer, rain, map): the first in this order closes
    [Theory]
    [InlineData("worker ad rain map", "worker")]
    [InlineData("fishing ad rain map", "fishing")]
    [InlineData("ad rain map", "ad")]
    [InlineData("rain map", "rain")]
    [InlineData("map", "map")]
    public void WithNoPopUpTheFirstOpenGameScreenCloses(string open, string closes)
    {
        var fishing = _game.Scope.Add<Fishing>();
        var map = _game.Scope.Add<MiniMapController>();
        if (open.Contains("worker")) Ui.PopupWorker!.Open();
        if (open.Contains("fishing"))
        {
            // The mini-game is put in place by hand instead of through its normal start, so the
            // game's state and the screen both have to be set here.
            _game.Game._currentMinigame = fishing;
            _game.Game.IsInMiniGame = true;
            Ui.ShowMiniGameScreen();
            // Without this button on show, the key would not end the fishing.
            Ui.CloseMiniGameButton!.GameObject.SetActive(true);
        }
        // the map does not open over the rain pop-up, so it opens before it (and after a mini-game, which closes it)
        if (open.Contains("map")) map.SetVisible(true, "");
        // the offer's caller hides it when answered; the rain pop-up takes the key half a second after opening
        if (open.Contains("ad")) Ui.AdScreen!.Init(true, "+5", "Test", _ => Ui.AdScreen.GameObject.SetActive(false));
        if (open.Contains("rain")) Ui.PopupRain!.Open();
        _game.Run(0.6f);

        Back();

        // The names are added in the order used in the test data, so the list can be compared
        // directly with the input minus the one that should close. For "ad rain map" closing "ad",
        // it must be "rain", "map".
        var stillOpen = new List<string>();
        if (Ui.PopupWorker!.IsOpened) stillOpen.Add("worker");
        // Fishing only counts its calls, so it is taken as still open while the count is 0.
        if (open.Contains("fishing") && fishing.Ended == 0) stillOpen.Add("fishing");
        if (Ui.AdScreen!.GameObject.ActiveSelf) stillOpen.Add("ad");
        if (Ui.PopupRain!.GameObject.ActiveSelf) stillOpen.Add("rain");
        if (map.IsActive) stillOpen.Add("map");
        Assert.Equal(open.Split(' ').Where(s => s != closes), stillOpen);
        // The press was used up by a screen, so the question about leaving must not appear as
        // well.
        Assert.Null(Hud.Message(Ui));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DuringFishingTheBackKeyWaitsForTheCloseButton(bool closeShown, bool _)
    {
        var fishing = _game.Scope.Add<Fishing>();
        _game.Game._currentMinigame = fishing;
        _game.Game.IsInMiniGame = true;
        Ui.ShowMiniGameScreen();
        Ui.CloseMiniGameButton!.GameObject.SetActive(closeShown);
        // Another screen that could take the key is open too. It must stay open in both cases: the
        // fishing game holds the key even while its close button is hidden.
        Ui.AdScreen!.GameObject.SetActive(true);

        Back();

        Assert.Equal(closeShown ? 1 : 0, fishing.Ended);
        Assert.True(Ui.AdScreen.GameObject.ActiveSelf);
        Assert.Null(Hud.Message(Ui));
    }

    [Fact]
    public void DuringAnotherMiniGameTheBackKeyDoesNothing()
    {
        _game.Game._currentMinigame = _game.Scope.Add<Milking>();
        _game.Game.IsInMiniGame = true;
        Back();
        // The key is swallowed: it must not fall through to the question about leaving.
        Assert.Null(Hud.Message(Ui));
    }

    [Fact]
    public void WithNothingOpenTheBackKeyAsksTheExitQuestionAndASecondPressDeclinesIt()
    {
        // Acts as if the player were holding the pointer down. Opening the question must clear
        // this, or the press would carry on behind it.
        _game.Player._down = true;
        Back();
        var question = Hud.Message(Ui)!;
        Assert.False(_game.Player._down);
        Assert.Equal(("", "Yes", "No"), (question.TitleText!.Value, question.AcceptButtonText!.Value, question.DeclineButtonText!.Value));
        Assert.Equal("Leave Furrowfield? Your farm is saved and will keep growing.", question.DescriptionText!.Value);
        // The question must also count as UI under the pointer, so that touches don't reach the
        // farm.
        Assert.True(IdleUI.IsPointerOverUIObject());

        // The second press closes the question as a "No", so the game goes on.
        Back();
        Assert.Null(Hud.Message(Ui));
        Assert.False(_game.Scene.QuitRequested);
    }

    [Fact]
    public void AcceptingTheExitQuestionSavesAndQuits()
    {
        var save = _game.Scope.FileOf("save.json");
        // An older save is removed first, so the file read below can only have been written by
        // this exit.
        if (File.Exists(save)) File.Delete(save);
        _game.Game.SetCurrency(1234, 0);
        Back();

        Hud.Answer(_game.Scene, Ui, true);

        Assert.True(_game.Scene.QuitRequested);
        var text = File.ReadAllText(save);
        // 1234 is saved as a mantissa of 1.234 with an exponent of 1, so one step of the exponent
        // is a factor of 1000.
        Assert.True(text.Contains("\"m\":1.234,\"e\":1"), text);
    }

    // what the player does to one message, in order; only the first answer counts
    [Theory]
    [InlineData("accept", "yes")]
    [InlineData("decline", "no")]
    [InlineData("accept decline back close", "yes")]
    [InlineData("decline accept", "no")]
    [InlineData("back accept", "no")]
    [InlineData("close accept back", "no")]
    [InlineData("backkey accept decline", "no")]
    [InlineData("accept backkey", "yes")]
    public void AMessageAnswersExactlyOnce(string actions, string answer)
    {
        var message = Message("m");
        _game.Scene.Tick(GameWorld.Frame);
        // All the actions run in one frame on the same message object, even after it has closed,
        // as when several inputs arrive together.
        foreach (var action in actions.Split(' '))
        {
            switch (action)
            {
                case "accept": message.AcceptButton!.OnClick(); break;
                case "decline": message.DeclineButton!.OnClick(); break;
                // Closing by this call or by Close counts as a "No" if nothing was answered
                // before. "backkey" sends the key through the scene instead of calling the message
                // directly.
                case "back": message.CloseWithBackButton(); break;
                case "close": message.Close(); break;
                case "backkey": Back(); break;
            }
        }
        // The message is checked after a frame, once its removal is complete.
        _game.Scene.Tick(GameWorld.Frame);

        Assert.Equal(new[] { "m: " + answer }, _answers);
        Assert.False(message.IsAlive);
        Assert.DoesNotContain(message, Ui.OpenedPopUps);
    }

    [Fact]
    public void AnAnswerMayOpenTheNextMessage()
    {
        // This message answers by opening another one, so a new message is created while the first
        // is still closing.
        Ui.OnPopUpInfoButtonClicked("Title", "Text", "Ok", "Cancel", null, true);
        Hud.Answer(_game.Scene, Ui, false);
        _game.Scene.Tick(GameWorld.Frame);

        // Exactly one message must be left: the first is gone and closing it has not taken the
        // response with it. The response only informs, so its decline button is hidden.
        var response = Assert.Single(Hud.Messages(Ui));
        Assert.Equal(("Response", "Popup was rejected."), (response.TitleText!.Value, response.DescriptionText!.Value));
        Assert.False(response.DeclineButton!.GameObject.ActiveSelf);
    }
}
