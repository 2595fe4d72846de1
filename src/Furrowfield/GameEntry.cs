using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Creates the game's scene for a host (window or headless).</summary>
public static class GameEntry
{
    /// <summary>
    /// The game's scenes in their build order, the consent scene first; <paramref name="consentFirst"/> starts there
    /// (the windowed app), otherwise at the game scene (headless runs and tests, which store no consent answers).
    /// </summary>
    public static Scene CreateScene(int? seed = null, bool consentFirst = false)
    {
        LoadTables();
        var scene = new Scene("Game");
        if (seed.HasValue) scene.Random.Reseed(seed.Value);
        scene.BuildOrder.Add(new SceneEntry(TessikGames.GDPR.ConsentScene.Name, TessikGames.GDPR.ConsentScene.Build));
        scene.BuildOrder.Add(new SceneEntry("Game", Build));
        scene.LoadScene(consentFirst ? 0 : 1);
        return scene;
    }

    /// <summary>The template readers and the layer table, which templates and the world loader read.</summary>
    public static void LoadTables()
    {
        TemplateLibrary.RegisterAssembly(typeof(GameEntry).Assembly);
        VisualContent.RegisterTemplateReaders();
        FarmTemplates.RegisterReaders();
        // templates name layers, so the layer table comes first
        var layers = Content.PathOf("physics/layers.json");
        if (layers != null && File.Exists(layers)) Layers.Load(layers);
        else Log.Error("The layer table content/physics/layers.json is missing.");
    }

    /// <summary>
    /// Builds the game scene: the light and fog, the sea, the interface with its tool box, the camera rig and the
    /// farmer from their templates, the world controller with the packaged islands and the managers. The managers
    /// are put together inactive and woken together, so each finds the others set up when it is created.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>The game scene over the worlds <paramref name="loadWorlds"/> builds with the scene's palette (the content's worlds when null).</summary>
    public static void Build(Scene scene, Func<ColorPickerScript, World[]>? loadWorlds)
    {
        var previous = Scene.Active;
        Scene.Active = scene;
        try { Assemble(scene, loadWorlds); }
        finally { Scene.Active = previous; }
    }

    private static void Assemble(Scene scene, Func<ColorPickerScript, World[]>? loadWorlds)
    {
        var ui = HudBuilder.Build(scene);
        ToolBoxBuilder.Build(ui);
        var palette = BuildPalette(ui);

        var worlds = loadWorlds?.Invoke(palette) ?? WorldLayoutLoader.LoadFromContent(palette: palette);
        var sun = SceneLighting.Build(scene);
        var sea = palette.MaterialOf(IslandColorBindings.Sea);
        SceneLighting.BuildSea(scene, sea);

        var root = new GameObject("Game", scene);
        root.SetActive(false);
        var rig = FarmTemplates.Instantiate("CameraRig", root.Transform)!.GetComponent<CameraRig>()!;
        var player = FarmTemplates.Instantiate("Player", root.Transform)!.GetComponent<PlayerController>()!;
        TutoBuilder.Build(ui, root.Transform);

        var managers = new GameObject("Managers", null, root.Transform);
        Add<ConfigManager>(managers, "ConfigManager");
        Add<MoravelConfigMapper>(managers, "MoravelConfigMapper");
        Add<LocalizationManager>(managers, "LocalizationManager");
        Add<SoundManager>(managers, "SoundManager");
        Add<InternetTime>(managers, "InternetTime");
        Add<TessikNubble>(managers, "TessikNubble");
        Add<AdsManager>(managers, "AdsManager");
        Add<AnalyticsManager>(managers, "AnalyticsManager");
        Add<TrackingManager>(managers, "TrackingManager");
        Add<NotificationManager>(managers, "NotificationManager");
        MiniMapBuilder.Build(ui, Add<MiniMapController>(managers, "MiniMapController"));

        var world = Add<WorldController>(managers, "WorldController");
        world.Worlds = worlds;

        var game = Add<GameController>(managers, "GameController");
        game.Player = player;
        game.GameCamera = rig.Camera;
        game.MainLight = sun;
        SceneLighting.SetWaterMaterials(game, sea);
        CameraPresets.ApplyTo(game);
        game.AnimalBoundsPrefab = FarmTemplates.Prototype<GameObject>(AnimalBoundsTemplate);
        game.OwlPrefab = CharacterModels.BuildOwl();
        foreach (var pet in GameController.AllPetsID)
            if (FarmTemplates.Prototype<PetController>(pet) is { } template) game.PetsPrefab.Add(template);
        CreativeCameraBuilder.Build(ui.Transform, rig);
        AdIntensityTables.ApplyTo(game);
        game.RainPS = FarmTemplates.Instantiate("fx/RainPS", root.Transform)?.GetComponent<ParticleSystem>();
        if (FarmTemplates.Contains("animals/Pig")) game.PigPrefab = FarmTemplates.Prototype<GameObject>("animals/Pig");
        if (FarmTemplates.Contains("animals/Unicorn")) game.UnicornPrefab = FarmTemplates.Prototype<GameObject>("animals/Unicorn");

        root.SetActive(true);
    }

    /// <summary>The scene's colour script over the islands' shared materials, with its recolour panel on the interface.</summary>
    private static ColorPickerScript BuildPalette(UIController ui)
    {
        var panel = FarmTemplates.Instantiate("ColorPickerPanel", ui.Transform)
                    ?? throw new ContentException("templates/ui/ColorPickerPanel.json: the recolour panel is missing");
        var palette = panel.GetComponent<ColorPickerScript>()
                      ?? throw new ContentException("templates/ui/ColorPickerPanel.json: the panel has no ColorPickerScript");
        palette.Bindings = IslandColorBindings.Create();
        return palette;
    }

    public const string AnimalBoundsTemplate = "AnimalBounds";

    private static T Add<T>(GameObject parent, string name) where T : Component, new() =>
        new GameObject(name, null, parent.Transform).AddComponent<T>();
}
