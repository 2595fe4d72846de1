/*
 * Assembles the free-flight camera's control panel in code and connects it to the script that
 * flies the scene camera. Build makes an inactive holder, adds the manager, fills the manager's
 * fields from the three Build helpers, and activates the holder last, because the manager's Awake
 * reads those fields. The helpers lay out their tab areas with Content, TextButton, Tile and
 * NumberField. At run time the pieces meet through the manager: the script reads the thumbstick
 * from it each frame, and a tab click makes it show or hide the areas.
 */
using System.Numerics;
using Furrowfield.Engine;
using static Furrowfield.HudBuilder;

namespace Furrowfield;

/// <summary>
/// Builds the creative camera: its script on the follow camera rig and its panel at the bottom of the screen
/// (600 reference pixels tall, so that sliding it to y -600 hides all of it) with the Main tab (thumbstick,
/// eight hold-buttons, recorder) and the Settings tab (four sensitivities, the easing list, reset).
/// </summary>
public static class CreativeCameraBuilder
{
    /// <summary>
    /// Content takes 90 off the top for the tabs, leaving 510, and positions in the areas are
    /// measured from the bottom. The highest settings row reaches 400 + 96 = 496, so a smaller
    /// panel would push it into the tab strip.
    /// </summary>
    public const float PanelHeight = 600f;
    private static readonly Color ButtonColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>
    /// Expects a rig that already has its camera. The returned manager is live but its panel is
    /// hidden until EnableCreativeCamera(true).
    /// </summary>
    public static CreativeCameraManager Build(Transform canvas, CameraRig rig)
    {
        var holder = Stretch("CreativeCamera", canvas).GameObject;
        // Inactive before the manager is added, so that its Awake waits. Awake skips null fields
        // silently: run now, it would leave the panel visible, the tab clicks unheard and the
        // settings without their Init.
        holder.SetActive(false);
        var manager = holder.AddComponent<CreativeCameraManager>();

        // The script must sit on the rig's own object, since the manager looks there for the
        // component that stores and resets the camera. A script already present is reused, so two
        // of them never move the camera in the same frame.
        var script = rig.GameObject.GetComponent<CreativeCameraScript>() ?? rig.GameObject.AddComponent<CreativeCameraScript>();
        script.cam ??= rig.Camera;
        manager.CreativeCameraScript = script;

        // Anchored to both bottom corners with a width offset of 0, so the panel is as wide as its
        // parent, while the height stays fixed.
        var root = Place("CreativeRoot", holder.Transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero,
            new Vector2(0f, PanelHeight));
        root.GameObject.AddComponent<Image>().Color = HudStyle.Panel;
        manager.CreativeRoot = root;

        // tabs
        var tabs = root.GameObject.AddComponent<TabsManager>();
        tabs.TabsButtons = new[]
        {
            TextButton("MainTab", root.Transform, TopLeft, new Vector2(20f, -10f), new Vector2(240f, 70f), "CREATIVE_TAB_MAIN", Color.Black).Button,
            TextButton("SettingsTab", root.Transform, TopLeft, new Vector2(280f, -10f), new Vector2(240f, 70f), "CREATIVE_TAB_SETTINGS", Color.Black).Button,
        };
        manager.TabsManager = tabs;

        manager.VirtualThumbstick = BuildThumbstick(root.Transform);
        manager.TravellingRecorder = BuildRecorder(root.Transform);
        manager.CreativeCameraSettings = BuildSettings(root.Transform, manager);
        // Without the settings the script would fly at its fallback sensitivities and ignore the
        // numbers typed in the panel.
        script._settings = manager.CreativeCameraSettings;

        // Awake runs here, with every field in place. It hides CreativeRoot, not the holder, so
        // the manager stays active and can still answer the console command.
        holder.SetActive(true);
        return manager;
    }

    private static VirtualThumbstick BuildThumbstick(Transform root)
    {
        var area = Content("Thumbstick", root);
        // The component sits on the area itself because the manager switches tabs through the
        // component's GameObject; on a child, part of the area would stay visible.
        var stick = area.GameObject.AddComponent<VirtualThumbstick>();
        stick._radius = 120f;
        var pad = Place("Pad", area.Transform, BottomLeft, BottomLeft, Centre, new Vector2(190f, 330f), new Vector2(280f, 280f));
        var padImage = pad.GameObject.AddComponent<Image>();
        padImage.Sprite = GameSprites.Get(HudPainter.Ring);
        padImage.Color = new Color(1f, 1f, 1f, 0.6f);
        padImage.RaycastTarget = false;
        var knob = Place("Knob", pad.Transform, Centre, Centre, Centre, Vector2.Zero, new Vector2(130f, 130f));
        knob.GameObject.AddComponent<Image>().Sprite = GameSprites.Get(HudPainter.Disc);
        stick._stick = knob.GameObject.AddComponent<Stick>();

        (string key, Action<bool> hold)[] buttons =
        {
            ("CREATIVE_YAW_LEFT", stick.LeftYawButtonDown), ("CREATIVE_YAW_RIGHT", stick.RightYawButtonDown),
            ("CREATIVE_PITCH_UP", stick.UpPitchButtonDown), ("CREATIVE_PITCH_DOWN", stick.DownPitchButtonDown),
            ("CREATIVE_FORWARD", stick.ForwardButtonDown), ("CREATIVE_BACKWARD", stick.BackwardButtonDown),
            ("CREATIVE_MOVE_UP", stick.MoveUpButtonDown), ("CREATIVE_MOVE_DOWN", stick.MoveDownButtonDown),
        };
        // Four columns by two rows: turning and pitching above, travelling below. For i = 5 the
        // column is 1 and the row 1, giving x = 370 + 172 = 542 and y = 380 - 110 = 270.
        for (int i = 0; i < buttons.Length; i++)
        {
            // Declared inside the loop, so each pair of listeners captures its own hold method.
            var (key, hold) = buttons[i];
            var position = new Vector2(370f + (i % 4) * 172f, 380f - (i / 4) * 110f);
            // A bare tile without a Button: the flight needs to know how long it is held, not that
            // it was clicked.
            var b = Tile(key, area.Transform, BottomLeft, position, new Vector2(162f, 96f), key, Color.Black);
            var trigger = b.Rect.GameObject.AddComponent<EventTrigger>();
            // Press sets the flag and release clears it; the camera script polls the flag every
            // frame in between.
            trigger.AddListener(EventTriggerType.PointerDown, _ => hold(true));
            trigger.AddListener(EventTriggerType.PointerUp, _ => hold(false));
        }
        return stick;
    }

    private static TravellingRecorder BuildRecorder(Transform root)
    {
        var area = Content("Recorder", root);
        var recorder = area.GameObject.AddComponent<TravellingRecorder>();
        var size = new Vector2(160f, 100f);
        var setStart = TextButton("StartSet", area.Transform, BottomLeft, new Vector2(20f, 150f), size, "CREATIVE_SET_START", Color.Black);
        var goStart = TextButton("StartGo", area.Transform, BottomLeft, new Vector2(190f, 150f), new Vector2(110f, 100f), "CREATIVE_GO", Color.Black);
        var setEnd = TextButton("EndSet", area.Transform, BottomLeft, new Vector2(320f, 150f), size, "CREATIVE_SET_END", Color.Black);
        var goEnd = TextButton("EndGo", area.Transform, BottomLeft, new Vector2(490f, 150f), new Vector2(110f, 100f), "CREATIVE_GO", Color.Black);
        Label("DurationLabel", area.Transform, BottomLeft, BottomLeft, BottomLeft, new Vector2(620f, 255f), "", 30f, Color.White,
            TextAnchor.LowerLeft, new Vector2(200f, 40f)).GameObject.AddComponent<StaticLocalization>().Key = "CREATIVE_DURATION";
        var duration = NumberField("Duration", area.Transform, new Vector2(620f, 150f), new Vector2(170f, 100f));
        var play = TextButton("Play", area.Transform, BottomLeft, new Vector2(810f, 150f), new Vector2(200f, 100f), "CREATIVE_PLAY", Color.Black);
        // The recorder gets the labels of the two set buttons as well as the buttons, so it can
        // reach their texts directly.
        recorder._startSetButton = setStart.Button;
        recorder._startSetText = setStart.Label;
        recorder._startGoToButton = goStart.Button;
        recorder._endSetButton = setEnd.Button;
        recorder._endSetText = setEnd.Label;
        recorder._endGoToButton = goEnd.Button;
        recorder._playInputDuration = duration;
        recorder._playButton = play.Button;
        return recorder;
    }

    private static CreativeCameraSettings BuildSettings(Transform root, CreativeCameraManager manager)
    {
        var area = Content("Settings", root);
        var settings = area.GameObject.AddComponent<CreativeCameraSettings>();
        // The same object as the manager's, not a copy, and assigned before the manager's Awake
        // calls Init.
        settings._camSettings = manager.CameraSettings;
        // CameraParameter is a class, so filling an array element fills the settings' own
        // parameter.
        var parameters = new[] { settings.ForwardBackwardSensitivity, settings.UpDownSensitivity, settings.YawSensitivity, settings.PitchSensitivity };
        for (int i = 0; i < parameters.Length; i++)
        {
            // Rows at y = 400, 290, 180 and 70; fields 96 tall leave gaps of 14.
            float y = 400f - i * 110f;
            parameters[i].TitleText = Label("Title" + i, area.Transform, BottomLeft, BottomLeft, BottomLeft, new Vector2(40f, y), "", 34f,
                Color.White, TextAnchor.MiddleLeft, new Vector2(360f, 96f));
            // the table may load after the panel is made
            parameters[i].TitleText!.GameObject.AddComponent<StaticLocalization>().Key = parameters[i].Title;
            // Must be set before the parameter's Start, which writes the value into the field and
            // subscribes to its changes; with no field it does neither.
            parameters[i].Field = NumberField("Field" + i, area.Transform, new Vector2(410f, y), new Vector2(200f, 96f));
        }
        Label("EaseLabel", area.Transform, BottomLeft, BottomLeft, BottomLeft, new Vector2(660f, 440f), "", 30f, Color.White,
            TextAnchor.LowerLeft, new Vector2(380f, 40f)).GameObject.AddComponent<StaticLocalization>().Key = "CREATIVE_EASE";
        var drop = Place("EasingDropDown", area.Transform, BottomLeft, BottomLeft, BottomLeft, new Vector2(660f, 340f), new Vector2(380f, 96f));
        drop.GameObject.AddComponent<Image>().Color = Color.White;
        var dropdown = drop.GameObject.AddComponent<Dropdown>();
        dropdown.RowHeight = 30f;
        dropdown.RowFontSize = 24f;
        var caption = Label("Caption", drop.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, "", 34f, Color.Black, TextAnchor.MiddleCenter);
        dropdown.CaptionText = caption;
        settings.EasingDropDown = dropdown;
        var reset = TextButton("Reset", area.Transform, BottomLeft, new Vector2(660f, 70f), new Vector2(380f, 96f), "CREATIVE_RESET", Color.Black);
        reset.Button.OnClick.AddListener(settings.OnResetCameraButtonClicked);
        return settings;
    }

    /// <summary>The area of a tab's content, below the tab buttons.</summary>
    private static RectTransform Content(string name, Transform root)
    {
        // Stretched over the whole root, then cut by 90 at the top, which clears the tab buttons
        // that end 80 below the edge.
        var rt = Place(name, root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMax = new Vector2(0f, -90f);
        return rt;
    }

    private static (Button Button, Text Label, RectTransform Rect) TextButton(string name, Transform parent, Vector2 anchor, Vector2 position,
        Vector2 size, string key, Color textColor)
    {
        var (label, rt) = Tile(name, parent, anchor, position, size, key, textColor);
        return (rt.GameObject.AddComponent<Button>(), label, rt);
    }

    /// <summary>A pill with a localised label.</summary>
    private static (Text Label, RectTransform Rect) Tile(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string key, Color textColor)
    {
        // The pivot follows the anchor so that position names the tile's matching corner: (20,
        // -10) from the top left puts its top edge 10 below the panel's. Any anchor but TopLeft
        // gets the bottom-left pivot.
        var pivot = anchor == TopLeft ? TopLeft : BottomLeft;
        var rt = Place(name, parent, anchor, anchor, pivot, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = GameSprites.Get(HudPainter.Pill);
        // Slicing keeps the pill's rounded ends in shape at the different tile sizes.
        image.Type = ImageType.Sliced;
        image.Color = ButtonColor;
        var label = Label("Label", rt.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, key, 30f, textColor, TextAnchor.MiddleCenter);
        label.GameObject.AddComponent<StaticLocalization>().Key = key;
        return (label, rt);
    }

    /// <summary>
    /// An editable box whose text is right-aligned, so the caret can stand at a fixed place by the
    /// right edge.
    /// </summary>
    private static InputField NumberField(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Place(name, parent, BottomLeft, BottomLeft, BottomLeft, position, size);
        rt.GameObject.AddComponent<Image>().Color = Color.White;
        var field = rt.GameObject.AddComponent<InputField>();
        var text = Label("Text", rt.Transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, "", 36f, Color.Black, TextAnchor.MiddleRight);
        text.Wrap = false;
        // Ends the text 22 from the right edge. The caret covers 18 to 14 from that edge, so 4
        // stay free between them.
        text.RectTransform.OffsetMax = new Vector2(-22f, 0f);
        field.TextComponent = text;
        var caret = Place("Caret", rt.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f),
            new Vector2(4f, size.Y * 0.55f));
        var caretImage = caret.GameObject.AddComponent<Image>();
        caretImage.Color = Color.Black;
        caretImage.RaycastTarget = false;
        // Starts hidden; the input field receives the image below.
        caretImage.Enabled = false;
        field.Caret = caretImage;
        return field;
    }
}
