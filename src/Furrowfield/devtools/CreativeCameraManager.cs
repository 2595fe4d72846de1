using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The promotional-video camera, switched on from the developer console. While it is on the player and the
/// follow camera stand still and the panel flies the scene camera; switching it off puts the camera back.
/// </summary>
public class CreativeCameraManager : Behaviour
{
    internal static CreativeCameraManager? _instance;

    public static CreativeCameraManager? Instance => _instance != null ? _instance : null;

    /// <summary>The creative camera runs; the player and the follow camera stop.</summary>
    public static bool IsEnabled { get; private set; }

    /// <summary>Forgets the tool between scenes (tests).</summary>
    internal static void ResetState()
    {
        _instance = null;
        IsEnabled = false;
    }

    public CameraSettings CameraSettings = new();
    public TabsManager? TabsManager;
    public VirtualThumbstick? VirtualThumbstick;
    public TravellingRecorder? TravellingRecorder;
    public CreativeCameraScript? CreativeCameraScript;
    public CreativeCameraSettings? CreativeCameraSettings;
    /// <summary>The tool's whole screen panel.</summary>
    public RectTransform? CreativeRoot;

    protected override void Awake()
    {
        _instance = this;
        // a new scene starts with the tool off, whatever an earlier scene left
        IsEnabled = false;
        if (CreativeRoot != null) CreativeRoot.GameObject.SetActive(false);
        if (TabsManager != null) TabsManager.onTabButtonClicked += OnTabClicked;
        OnTabClicked(Tab.Main);
        CreativeCameraSettings?.Init();
        DevConsole.Register(this);
    }

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        if (TabsManager != null) TabsManager.onTabButtonClicked -= OnTabClicked;
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        IsEnabled = false;
    }

    [ConsoleCommand(help: "Switches the free promotional camera on or off")]
    public void EnableCreativeCamera(bool on)
    {
        if (on && !IsEnabled) (FindTweakable() as CameraRig)?.StoreCamera();
        IsEnabled = on;
        if (CreativeRoot != null) CreativeRoot.GameObject.SetActive(on);
        if (!on) ResetCreativeCamera();
    }

    public void ResetCreativeCamera() => FindTweakable()?.ResetCamera();

    /// <summary>The component named by <see cref="CameraSettings.CameraType"/> on the creative camera's object.</summary>
    private ICameraTweakable? FindTweakable()
    {
        if (CreativeCameraScript == null || !CreativeCameraScript.IsAlive) return null;
        foreach (var c in CreativeCameraScript.GameObject.GetComponents<Component>())
            if (c is ICameraTweakable tweakable && c.GetType().Name == CameraSettings.CameraType) return tweakable;
        return null;
    }

    public void OnTabClicked(Tab tab)
    {
        bool main;
        switch (tab)
        {
            case Tab.Main: main = true; break;
            case Tab.Settings: main = false; break;
            default: return;
        }
        if (VirtualThumbstick != null) VirtualThumbstick.GameObject.SetActive(main);
        if (TravellingRecorder != null) TravellingRecorder.GameObject.SetActive(main);
        if (CreativeCameraSettings != null) CreativeCameraSettings.GameObject.SetActive(!main);
    }
}
