/*
 * Shows the player's settings and writes changes back as each switch is pressed. Start wires the
 * buttons, while OnEnable redraws the switches and the version line at each opening. Music and
 * sound live in the save from GameManagerBase, haptics in GameController.GameSave and pets in
 * GameController itself. The first three handlers flip their value and end in AfterSwitch, which
 * saves, applies audio changes and redraws; the pets handler only flips and redraws.
 */
using System.Text;
using Furrowfield.Engine;
using TessikGames.GDPR;

namespace Furrowfield;

/// <summary>
/// The settings screen: four switches (sound, music, haptics, pets) that flip and save their settings, the
/// privacy-policy link, the consent settings where the law asks for them, and the version line.
/// </summary>
public class PopUpSettings : PopUp
{
    public CustomButton? SoundButton;
    public CustomButton? MusicButton;
    public CustomButton? HapticsButton;
    public CustomButton? PetsButton;
    public Color ActiveColor = Color.White;
    public Color UnactiveColor = Color.Gray;
    public Sprite? ActiveSprite;
    public Sprite? UnactiveSprite;
    public GameObject? CrossButton;
    public GameObject? PrivacySettingsRoot;
    public Transform? GDPRHotzone;
    public Text? PassiveBonusText;
    public Text? VersionInfo;
    public GameObject? Root;
    public GameObject? TitleText;
    public GameObject? BottomText;

    /// <summary>
    /// Fetched anew at each use and null without a manager; the display then falls back to
    /// defaults, and sound and music presses change nothing.
    /// </summary>
    private static GenericSaveBase? Envelope => GameManagerBase.Instance?.GetSave();

    protected override void Start()
    {
        if (SoundButton != null) SoundButton.OnButtonClicked += OnSoundButtonClicked;
        if (HapticsButton != null) HapticsButton.OnButtonClicked += OnHapticsButtonClicked;
        if (MusicButton != null) MusicButton.OnButtonClicked += OnMusicButtonClicked;
        if (PetsButton != null) PetsButton.OnButtonClicked += OnPetsButtonClicked;
        // The region is read only here, so a later change of it does not show or hide the consent
        // row.
        PrivacySettingsRoot?.SetActive(Manager.IsGdprProtectedRegion);
        RefreshVersionCode();
    }

    protected override void OnEnable()
    {
        // Keep this call: it registers the pop-up with IdleUI and draws it over its siblings.
        base.OnEnable();
        RefreshButtonsColors();
        GameController.Instance?.Player?.ReleaseStick();
        RefreshVersionCode();
    }

    /// <summary>Writes the save, then shows "v", version, panel, "-", variant, "-" and the ad-state code.</summary>
    public void RefreshVersionCode()
    {
        // Comes before the label check, so the game is saved even when there is no version label.
        UIUtility.SaveGame();
        if (VersionInfo == null) return;
        var save = Envelope;
        var line = new StringBuilder("v").Append(Application.Version);
        var panel = save?.ABTestPanel ?? GenericSaveBase.DEFAULT_PANEL;
        line.Append(panel);
        var reported = GameManagerBase.Instance?.ReportedABTestPanel;
        // The reported panel is added only when it differs from the saved one: version 1.4 with
        // panel A and reported B begins "v1.4A.B-", while A reported as A begins "v1.4A-".
        if (!string.IsNullOrEmpty(reported) && reported != panel) line.Append('.').Append(reported);
        line.Append('-').Append(Moravel.Config.VariantId).Append('-').Append(save?.RVStateCode ?? "");
        VersionInfo.Value = line.ToString();
    }

    /// <summary>Each switch takes the on or off look of its setting; the note shows while the pets are hidden.</summary>
    public void RefreshButtonsColors()
    {
        var save = Envelope;
        Look(MusicButton, save?.MusicActive ?? true);
        Look(SoundButton, save?.SoundActive ?? true);
        Look(HapticsButton, GameController.GameSave?.HapticsActive ?? true);
        // Without a pets button the method ends here and the passive bonus note keeps its state.
        if (PetsButton == null) return;
        PetsButton.GameObject.SetActive(false);
        // The button appears only once at least one pet is unlocked; no save or an empty list
        // leaves it hidden.
        if (GameController.GameSave is { UnlockedPets.Count: > 0 }) PetsButton.GameObject.SetActive(true);
        bool pets = GameController.Instance?.SeePets ?? true;
        Look(PetsButton, pets);
        PassiveBonusText?.GameObject.SetActive(!pets);
    }

    private void Look(CustomButton? button, bool on)
    {
        var image = button?.ButtonImage;
        if (image == null) return;
        image.Color = on ? ActiveColor : UnactiveColor;
        image.Sprite = on ? ActiveSprite : UnactiveSprite;
    }

    public void OnSoundButtonClicked()
    {
        var save = Envelope;
        if (save == null) return;
        save.SoundActive = !save.SoundActive;
        // Tested after the flip, so the feedback plays when sound is turned on and not when it is
        // turned off.
        if (save.SoundActive) UIUtility.OnButtonClicked(SoundButton?.Transform, false);
        AfterSwitch(true);
    }

    public void OnHapticsButtonClicked()
    {
        // the tick obeys the setting as it was before the press
        UIUtility.OnButtonClicked(HapticsButton?.Transform, false);
        var save = GameController.GameSave;
        // A missing save skips only the flip; AfterSwitch still runs, unlike in the sound and
        // music handlers.
        if (save != null) save.HapticsActive = !save.HapticsActive;
        AfterSwitch(false);
    }

    public void OnMusicButtonClicked()
    {
        UIUtility.OnButtonClicked(MusicButton?.Transform, false);
        var save = Envelope;
        if (save == null) return;
        save.MusicActive = !save.MusicActive;
        AfterSwitch(true);
    }

    public void OnPetsButtonClicked()
    {
        var game = GameController.Instance;
        // Nothing is saved here; OnCloseButtonClicked calls SaveGame when the screen is left.
        if (game != null) game.SeePets = !game.SeePets;
        RefreshButtonsColors();
    }

    private void AfterSwitch(bool audio)
    {
        UIUtility.SaveGame();
        // Must follow the flip, so the controller checks the new music and sound values; haptics
        // passes false and skips it.
        if (audio) GameController.Instance?.CheckSettingsValue();
        RefreshButtonsColors();
    }

    public void OnCloseButtonClicked()
    {
        UIUtility.OnButtonClicked(CrossButton?.Transform, true);
        UIUtility.SaveGame();
        // Deactivates directly without asking CanBeClosed; OnDisable in the base then unregisters
        // the pop-up.
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Sends the back key down the cross button's path, so it also gives the feedback and saves,
    /// which Close alone does not.
    /// </summary>
    public override void CloseWithBackButton() => OnCloseButtonClicked();

    public override void Close() => base.Close();

    /// <summary>Opens the privacy policy in the browser: http and https addresses only, never through a shell.</summary>
    public void GoToPrivacyPolicyURL()
    {
        var url = GameController.Instance?.PrivacyURL;
        // The blank test comes first, so IsAllowed only receives an address with text in it.
        if (string.IsNullOrWhiteSpace(url) || !UrlOpener.IsAllowed(url, out _))
        {
            Log.Warning($"No privacy page to open (PrivacyURL '{url}').");
            return;
        }
        Application.OpenUrl(url);
    }

    public void GoToGDPRSettings()
    {
        UIUtility.OnButtonClicked(GDPRHotzone, false);
        Manager.Instance.Show();
        // Goes through the base, so the screen stays open if CanBeClosed says no, and nothing is
        // saved on this way out.
        Close();
    }
}
