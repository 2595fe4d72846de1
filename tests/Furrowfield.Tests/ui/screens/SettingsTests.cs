/*
 * Opens the settings over a started game and follows each press to the save file, the button's
 * look, the mixer, the haptic requests and the link launcher. Open starts the game, deletes the
 * save and then opens the screen, so a file found afterwards was written by the opening. Tests
 * that look for a later write delete the file again first. The mixer's volumes are exposed before
 * the start, because the saved sound settings are applied then. Haptic requests and the launcher
 * are static and are reset around each test.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The settings screen through pointer clicks: switches, their looks and saves, the links and the version line.</summary>
[Collection("Game")]
public class SettingsTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });
    private readonly AudioMixer _mixer = new();

    public SettingsTests()
    {
        _game.Scope.Add<LocalizationManager>();
        var sound = _game.Scope.Add<SoundManager>();
        sound.mixer = _mixer;
        _mixer.ExposeVolume(SoundManager.SFXVolumeParameter, _mixer.AddGroup("SFX"));
        _mixer.ExposeVolume(SoundManager.MusicVolumeParameter, _mixer.AddGroup("Music"));
        AndroidTriggerHaptics.ClearRequests();
    }

    public void Dispose()
    {
        // A launcher left in place would go on sending later links to this test's list.
        UrlOpener.Launcher = null;
        _game.Dispose();
    }

    private string SaveFile => _game.Scope.FileOf("save.json");
    private PopUpSettings Settings => _game.Ui.PopUpSettings!;
    /// <summary>
    /// The outer part of the save, which holds the sound and music settings. Haptics and pets are
    /// in the farm save inside it.
    /// </summary>
    private GenericSaveBase Envelope => GameManagerBase.Instance!.GetSave()!;

    private PopUpSettings Open()
    {
        _game.Start();
        // Removes what the start may have written, so that only the opening can account for the
        // file.
        if (File.Exists(SaveFile)) File.Delete(SaveFile);
        _game.Ui.OpenPopUpSettings();
        _game.Scene.Tick(GameWorld.Frame);
        return Settings;
    }

    /// <summary>
    /// Returns NaN for a volume the mixer does not expose, so a missing parameter cannot pass for
    /// silence or for a real level.
    /// </summary>
    private float Volume(string parameter) => _mixer.GetFloat(parameter, out var db) ? db : float.NaN;

    [Fact]
    public void OpeningWritesTheSaveAndShowsTheVersionLine()
    {
        var settings = Open();
        Assert.True(File.Exists(SaveFile));
        Assert.True(_game.Ui.IsPopupOpened);
        Assert.Equal("v" + Application.Version + "NotSet-000-" + Envelope.RVStateCode, settings.VersionInfo!.Value);
        Assert.Equal(3, Envelope.RVStateCode.Length);
        Assert.True(settings.PrivacySettingsRoot!.ActiveSelf);
    }

    [Fact]
    public void BeforeTheStartUpOpeningWritesNothing()
    {
        // Plants a recognisable save before the start. Had the opening written the game's unloaded
        // state, the 41 would be lost; the start then loads it and adds one session.
        _game.WriteSave(s => s.SessionsPlayed = 41);
        var before = File.ReadAllText(SaveFile);
        _game.Ui.OpenPopUpSettings();
        Assert.Equal(before, File.ReadAllText(SaveFile));
        _game.Start();
        Assert.Equal(41 + 1, _game.Save.SessionsPlayed);
    }

    // switch, the setting before; haptic ticks of the press (the handler's feedback, then the button's)
    [Theory]
    [InlineData("sound", true, 1)]
    [InlineData("sound", false, 2)]
    [InlineData("music", true, 2)]
    [InlineData("haptics", true, 1)]
    [InlineData("haptics", false, 1)]
    [InlineData("pets", true, 1)]
    public void EachSwitchFlipsItsSettingShowsItsLookAndSavesAfterTheHandlerAndTheButton(string which, bool before, int ticks)
    {
        var settings = Open();
        var (button, read, write) = Switch(which);
        // The setting is written past the button's handler, so the colours must be refreshed by
        // hand to match it before the press.
        write(before);
        settings.RefreshButtonsColors();
        // a listener after the handler sees the handler's save, then clears it for the button's
        bool handlerSaved = false;
        button.OnButtonClicked += () =>
        {
            handlerSaved = File.Exists(SaveFile);
            File.Delete(SaveFile);
        };
        // Clears the requests and the file left by the opening, so that the press alone is
        // measured.
        AndroidTriggerHaptics.ClearRequests();
        File.Delete(SaveFile);

        Assert.True(Hud.Click(button));

        Assert.Equal(!before, read());
        // The pets handler does not save, so for that switch the file below comes from the button
        // alone.
        Assert.Equal(which != "pets", handlerSaved);
        // The listener has deleted the file, so its presence proves a write after the listeners
        // ran.
        Assert.True(File.Exists(SaveFile));
        var image = button.ButtonImage!;
        Assert.Same(!before ? settings.ActiveSprite : settings.UnactiveSprite, image.Sprite);
        Assert.Equal(!before ? settings.ActiveColor : settings.UnactiveColor, image.Color);
        Assert.Equal(ticks, AndroidTriggerHaptics.Requests.Count);
        // The passive bonus text appears only when the press turns the pets off.
        Assert.Equal(which == "pets" && before, settings.PassiveBonusText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The lambdas look up the save on each call instead of holding on to one. Pets are written to
    /// the save but read through the game, so that check also covers the path between them.
    /// </summary>
    private (CustomButton, Func<bool>, Action<bool>) Switch(string which) => which switch
    {
        "sound" => (Settings.SoundButton!, () => Envelope.SoundActive, v => Envelope.SoundActive = v),
        "music" => (Settings.MusicButton!, () => Envelope.MusicActive, v => Envelope.MusicActive = v),
        "haptics" => (Settings.HapticsButton!, () => _game.Save.HapticsActive, v => _game.Save.HapticsActive = v),
        _ => (Settings.PetsButton!, () => _game.Game.SeePets, v => _game.Save.SeePets = v),
    };

    [Fact]
    public void TheSoundAndMusicSwitchesReachTheMixerAndTheSavedSettingsApplyAtStart()
    {
        _game.WriteSave(_ => { });
        // WriteSave edits only the inner farm save, so the music setting on the outer part is
        // changed by loading the file and saving it again.
        var envelope = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!;
        envelope.MusicActive = false;
        JSONUtils.SaveJson(envelope, "save.json");
        var settings = Open();
        Assert.Equal(AudioMixer.SilenceDb, Volume(SoundManager.MusicVolumeParameter));
        Assert.Contains(TessikNubble.TrackedEvents, e => e.Name == "Settings:MusicMuted");

        // Sound starts on, so this click mutes it. Music was loaded as off, so its first click
        // brings back the master volume, and the second sound click does the same for sound.
        Hud.Click(settings.SoundButton!);
        Assert.Equal(AudioMixer.SilenceDb, Volume(SoundManager.SFXVolumeParameter));
        Hud.Click(settings.MusicButton!);
        Assert.Equal(_game.Scope.Scene.FindObjectsByType<SoundManager>()[0].MusicMasterVolume, Volume(SoundManager.MusicVolumeParameter));
        Hud.Click(settings.SoundButton!);
        Assert.Equal(_game.Scope.Scene.FindObjectsByType<SoundManager>()[0].SFXMasterVolume, Volume(SoundManager.SFXVolumeParameter));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://furrowfield.example/privacy", true)]
    public void ThePrivacyLinkOpensOnlyWebAddresses(string? url, bool opened)
    {
        var launched = new List<Uri>();
        UrlOpener.Launcher = launched.Add;
        var settings = Open();
        // Set after the screen has opened, so the link must read the address when it is pressed.
        _game.Game.PrivacyURL = url;
        var link = settings.GetComponentsInChildren<CustomButton>().Single(b => b.GameObject.Name == "PrivacyButton");

        Assert.True(Hud.Click(link));

        // The null address is never parsed, because the branch that builds the Uri is evaluated
        // only when opening is expected.
        Assert.Equal(opened ? new[] { new Uri(url!) } : Array.Empty<Uri>(), launched);
        // A refused address must leave a warning, and an opened one must not.
        Assert.Equal(!opened, _game.Scope.Log.OfLevel(LogLevel.Warning).Any(e => e.Message.Contains("privacy", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void TheCrossAndTheBackKeyCloseAndSave()
    {
        var settings = Open();
        Assert.True(Hud.Click(settings.CrossButton!.GetComponent<Image>()!));
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.False(_game.Ui.IsPopupOpened);
        Assert.True(File.Exists(SaveFile));

        _game.Ui.OpenPopUpSettings();
        _game.Scene.Tick(GameWorld.Frame);
        // Deleted after the opening has saved, so the file found below was written by the close.
        File.Delete(SaveFile);
        Hud.PressBack(_game.Scene);
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.True(File.Exists(SaveFile));
    }

    [Fact]
    public void TheConsentButtonOpensTheConsentScreenAndCloses()
    {
        var settings = Open();
        Assert.True(Hud.Click(settings.GDPRHotzone!.GetComponent<Image>()!));
        Assert.False(settings.GameObject.ActiveSelf);
        // The log entry is how the test sees that the consent screen was asked for.
        Assert.Contains(_game.Scope.Log.Entries, e => e.Message.Contains("Showing GDPR"));
    }
}
