using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Base of the interface controller: the registry of open pop-ups, the back key with its exit question, the
/// message pop-ups, the loading screen, and whether a touch lands on the interface.
/// </summary>
public partial class IdleUI : Behaviour
{
    internal static IdleUI? _instance;

    /// <summary>The exit question, formatted with the product name as {0}.</summary>
    public static string STRING_EXITMSG = "Do you want to leave {0}?";

    private DeviceType _deviceType = DeviceType.iPhone;
    private bool _initialized;
    public GameObject? PopUpRoot;
    public Transform? PopUpInfoRoot;
    public PopUpInfo? PopUpInfoPrefab;
    public PopUpInfo? CustomRatingPopUp;
    public Transform? ParentPoppingTexts;
    [NotCopied] protected CanvasScaler? _canvasScaler;
    private int _checkedScreen;
    [NotCopied] public List<PopUp> OpenedPopUps = new();
    public Transform? FXBack;
    public Transform? FXFront;
    public Image? LoadingBGImage;
    public Image? LoadingSplashImage;
    public Text? LoadingText;
    public GameObject? PoppingTextPrefab;
    public int PoppingTextPoolAmountPrewarmed = 50;
    [NotCopied] protected Pool<GameObject>? _poppingTextPool;
    protected bool _PoppingObjectsShouldPop = true;
    [NotCopied] private Canvas? _canvas;

    public static IdleUI? Instance => _instance != null ? _instance : null;

    public DeviceType DeviceType => _deviceType;

    /// <summary>Set once the game manager's start-up has readied the save, the configuration and the controller.</summary>
    public bool IsInitialized => _initialized;

    public bool IsPopupOpened => OpenedPopUps.Count > 0;

    // ---- lifecycle ----

    protected override void Awake()
    {
        _instance = this;
        _canvasScaler = GetComponent<CanvasScaler>();
        _checkedScreen = Screen.SizeVersion;
        CheckDevice();
        DevConsole.Register(this);
    }

    protected override void Start() => BuildPoppingTextPool();

    protected override void Update()
    {
        FollowScreenSize();
        // an ad on screen takes the back key
        if (GameManagerBase.IsGameInitialized && Input.BackPressed && !AdOverlay.IsOpen) HandleBackButton();
    }

    /// <summary>
    /// Runs the aspect check again when the window's size has changed (the window gets its size after the scene
    /// is made, and a desktop window can be resized); the canvas lays itself out again at the end of the frame.
    /// </summary>
    protected void FollowScreenSize()
    {
        if (_checkedScreen == Screen.SizeVersion) return;
        _checkedScreen = Screen.SizeVersion;
        CheckDevice();
        OnScreenSizeChanged();
    }

    protected virtual void OnScreenSizeChanged() { }

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void Initialize() => _initialized = true;

    /// <summary>Aspect class from the screen's height over width; very wide screens fit the height.</summary>
    public virtual void CheckDevice()
    {
        float r = (float)Screen.Height / Screen.Width;
        if (r <= 1.3433334f)
        {
            if (_canvasScaler != null) _canvasScaler.MatchWidthOrHeight = 1f;
            _deviceType = DeviceType.iPad;
        }
        else _deviceType = r > 2.0444443f ? DeviceType.iPhoneX : DeviceType.iPhone;
    }

    // ---- registry ----

    public void RegisterPopup(PopUp popup)
    {
        if (!OpenedPopUps.Contains(popup)) OpenedPopUps.Add(popup);
    }

    public void UnRegisterPopup(PopUp popup) => OpenedPopUps.Remove(popup);

    /// <summary>
    /// True while a pop-up is open or the pointer is over an element of the interface: the joystick and the
    /// mini-map leave such touches alone.
    /// </summary>
    public static bool IsPointerOverUIObject()
    {
        if (Instance is { IsPopupOpened: true }) return true;
        var scene = Scene.Active;
        var ui = scene.TryService<UiEvents>();
        if (ui == null) return true;
        return ui.IsPointerOverUI(UIUtility.PointerPosition(scene));
    }

    // ---- back key ----

    /// <summary>No pop-up open: the exit question; otherwise the topmost stacked pop-up closes.</summary>
    public virtual void HandleBackButton()
    {
        if (!IsPopupOpened)
        {
            AskExit();
            return;
        }
        CloseTopmost(PopUpRoot?.Transform);
    }

    public virtual void HandleAfterPopUps() { }

    /// <summary>Closes the last active child of <paramref name="root"/> that is a pop-up; true when one was found.</summary>
    protected static bool CloseTopmost(Transform? root)
    {
        if (root == null) return false;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i).GameObject;
            var popup = child.GetComponent<PopUp>();
            if (popup == null || !child.ActiveInHierarchy) continue;
            popup.CloseWithBackButton();
            return true;
        }
        return false;
    }

    /// <summary>Asks whether to leave; yes saves the game and quits.</summary>
    protected void AskExit()
    {
        string text;
        try { text = string.Format(CultureInfo.InvariantCulture, STRING_EXITMSG ?? "", Application.ProductName); }
        catch (FormatException) { text = STRING_EXITMSG ?? ""; }
        ShowMessage("", text, GameManagerBase.STRING_YES, GameManagerBase.STRING_NO, null, accepted =>
        {
            if (!accepted) return;
            UIUtility.SaveGame();
            Application.Quit();
        });
    }

    // ---- messages ----

    /// <summary>Opens a new message pop-up over the others; its callback gets the answer once.</summary>
    public PopUpInfo? ShowMessage(string title, string description, string acceptButton, string? declineButton, Sprite? image,
        PopUpInfo.PopupCompleteCallback? callback) =>
        OpenMessage(PopUpInfoPrefab, title, description, acceptButton, declineButton, image, callback);

    /// <summary>The rating question, in its own pop-up when one is set.</summary>
    public PopUpInfo? ShowRatingMessage(string title, string description, string acceptButton, string? declineButton, Sprite? image,
        PopUpInfo.PopupCompleteCallback? callback) =>
        OpenMessage(CustomRatingPopUp != null ? CustomRatingPopUp : PopUpInfoPrefab, title, description, acceptButton, declineButton,
            image, callback);

    private PopUpInfo? OpenMessage(PopUpInfo? template, string title, string description, string acceptButton, string? declineButton,
        Sprite? image, PopUpInfo.PopupCompleteCallback? callback)
    {
        if (template == null || PopUpInfoRoot == null)
        {
            Log.Warning($"No message pop-up to show '{description}'.");
            return null;
        }
        var popup = Instantiate(template, PopUpInfoRoot);
        popup.Open(title, description, acceptButton, declineButton, image, callback);
        return popup;
    }

    /// <summary>Shows a message whose answer is told in a second one.</summary>
    public void OnPopUpInfoButtonClicked(string titleText, string descriptionText, string acceptButton, string declineButton, Sprite? image,
        bool displayDeclineButton) =>
        ShowMessage(titleText, descriptionText, acceptButton, declineButton, image,
            accepted => ShowMessage("Response", "Popup was " + (accepted ? "accepted." : "rejected."), "Ok", null, null, null));

    public void OpenConsole() { }

    /// <summary>Switches the drawing of the interface's canvas.</summary>
    [ConsoleCommand]
    public void ToggleUI()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas != null) _canvas.Enabled = !_canvas.Enabled;
    }
}
