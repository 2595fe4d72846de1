/*
 * Draws each entry of a table of game states into its own PNG, so that pop-ups and buttons can be
 * looked at without playing up to them. Run gives each chosen entry a temporary data folder and a
 * new session, plays three seconds, calls the entry's set-up, plays a moment more and hands the
 * scene to the window host, which saves the picture. The set-ups work through the game's static
 * singletons, so they need a running session. Ad provider and internet flag are static too and are
 * put back after each entry.
 */
using System.Numerics;
using Furrowfield.Engine;
using Furrowfield.Engine.Raylib;

namespace Furrowfield.Play;

/// <summary>
/// One picture per state of the game's pop-ups and buttons, each drawn by the window host over a new game:
/// the screens, the switch looks, the offer with and without a video, the chest's three states, the tool box's
/// forms and the loading button waiting.
/// </summary>
public static class ScreenShots
{
    /// <summary>A provider with no ad ever loaded, for the not-loaded looks.</summary>
    private sealed class NoAds : IAdProvider
    {
        /// <summary>
        /// Both flags stay false whatever is called, so code that asks before showing gets the
        /// not-loaded answer. The show calls are empty: a request made anyway has no effect and
        /// reports nothing back.
        /// </summary>
        public bool IsRewardedAvailable => false;
        public bool IsInterstitialAvailable => false;
        public void Start() { }
        public void ShowRewarded() { }
        public void ShowInterstitial() { }
        public void Abort() { }
        public void Tick(float realSeconds) { }
    }

    /// <summary>
    /// Name becomes the file name and is what the only filter matches. Ads false puts NoAds in
    /// place before Set is called. Set runs once, on a session that has already played three
    /// seconds.
    /// </summary>
    private static readonly (string Name, bool Ads, Action<UIController> Set)[] States =
    {
        ("settings", true, ui => ui.OpenPopUpSettings()),
        ("settings-message", true, ui => SettingsAndMessage(ui)),
        ("settings-off", true, ui =>
        {
            // The flags are changed before the pop-up opens, so that it opens on the switched-off
            // values.
            var envelope = GameManagerBase.Instance!.GetSave()!;
            envelope.SoundActive = envelope.MusicActive = false;
            GameController.Instance!.SeePets = false;
            ui.OpenPopUpSettings();
        }),
        ("summary", true, ui => Summary(ui, false)),
        ("summary-waiting", false, ui => Summary(ui, true)),
        ("rain", true, _ => GameController.Instance!.StartRain()),
        ("rain-behind", true, ui =>
        {
            GameController.Instance!.StartRain();
            // The rain has to be started first, which brings up its pop-up; hiding that leaves the
            // rain itself in view.
            ui.PopupRain!.GameObject.SetActive(false);
            // a full sky of drops
            GameController.Instance.RainPS?.Simulate(2f);
        }),
        ("offer-loaded", true, ui => GameController.Instance!.ShowAdUX(true, "+1.2k", "Screens", _ => { })),
        ("offer-not-loaded", false, ui => GameController.Instance!.ShowAdUX(true, "+1.2k", "Screens", _ => { })),
        ("hint", true, ui => ui.PopUpTravel!.Show(() => { })),
        ("chest-claimable", true, _ => { }),
        ("chest-opened", true, ui => Chest(ui).OnClick()),
        ("chest-waiting", true, ui => GameController.GameSave!.LastFreeChestClaim = Clock.Now.AddMinutes(-75)),
        ("tool-field", true, _ => Action(b => b.Init(0, WorldController.Instance!.Fields[0].FieldCells[0], true, true))),
        ("tool-tree", true, _ => Action(b => b.Init(WorldController.Instance!.Parcels.First(p => p.Tree != null).Tree!))),
        ("tool-seaplane-offline", true, _ => Action(b => b.Init(new GameObject("Seaplane").AddComponent<Hydravion>(), false))),
        ("tool-fishing", true, _ => Action(b => b.Init(new GameObject("Spot").AddComponent<FishingSpot>()))),
        ("map-open", true, _ =>
        {
            WorldController.Instance!.UnlockAll();
            MiniMapController.Instance!.SetVisible(true, "Button");
        }),
        ("flight", true, _ =>
        {
            WorldController.Instance!.UnlockAll();
            var plane = WorldController.Instance.CurrentWorld!.GetComponentInChildren<Hydravion>(true)!;
            // the bought parcels' contents come up over a moment: the plane is shown at once
            for (var t = plane.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
            // Travel comes last, after the plane and its parents have been made active.
            plane.Travel();
        }),
        ("saltmarsh-arrival", true, _ =>
        {
            WorldController.Instance!.UnlockAll();
            WorldController.Instance.ChangeWorld(1);
        }),
        ("owl-landed", true, _ =>
        {
            var game = GameController.Instance!;
            var at = game.Player!.Transform.Position;
            // a short flight, so that the owl sits with its hint when the picture is taken
            game.OwlPrefab!.flyDuration = 0.05f;
            game.SummonOwlGuide(LocalizationManager.Instance!.Localize("OwlMsgWest"), WorldController.Instance!.GetParcelAtPosition(at.X + 6f, at.Z), null);
        }),
        ("character-bubble", true, _ =>
        {
            WorldController.Instance!.UnlockAll();
            // First throws if no parcel holds a BarnPNJ, so the entry depends on the world's
            // layout having one.
            var barnMan = WorldController.Instance.Parcels.Select(p => p.SpecialPNJ).OfType<BarnPNJ>().First();
            for (var t = barnMan.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
            var player = GameController.Instance!.Player!;
            player.Transform.Position = barnMan.Transform.Position + new Vector3(0f, 0f, -1.2f);
            // The player was moved by a jump, so the camera is set on it anew instead of having to
            // travel there in the short time before the picture.
            CameraRig.Instance?.Init(player.Transform);
            barnMan.Interact(player);
        }),
        ("offer-button-clickable", true, _ => Offer("Tree")),
        ("offer-button-free", true, _ => Offer("PNJ_Barn")),
        ("offer-button-offline", true, _ =>
        {
            // The flag goes down before the button is initialised, so that Init already meets the
            // offline case. Run raises it again afterwards.
            Application.IsInternetReachable = false;
            Offer("Tree");
        }),
    };

    public static int Run(string folder, int seed, (int W, int H) size, string[]? only = null)
    {
        Directory.CreateDirectory(folder);
        // Kept from before the first entry, because the provider is static and a NoAds left in
        // place would reach the entries that want ads.
        var defaultProvider = TessikNubble.Provider;
        foreach (var (name, ads, set) in States)
        {
            // Names are compared exactly, case included. A name that matches no entry draws
            // nothing and is not reported.
            if (only != null && !only.Contains(name)) continue;
            var data = Path.Combine(Path.GetTempPath(), "ff-screens-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                Application.IsInternetReachable = true;
                var session = PlaySession.CreateFresh(data, seed);
                // In place before the three seconds are played, so no ad of the default provider
                // can load during them.
                if (!ads) TessikNubble.Provider = new NoAds();
                // the ads load and the loading screen lifts
                session.Play(3f, withFarmer: false);
                set(UIController.Instance!);
                // Gives the set-up a few game frames to take effect; the window then runs 20 more.
                session.Play(0.1f, withFarmer: false);
                var path = Path.Combine(folder, $"screen-{name}.png");
                int rc = WindowHost.Run(session.Scene, new WindowOptions { Width = size.W, Height = size.H, Frames = 20, ScreenshotPath = path, Audio = false });
                // The first failing window ends the whole run with its code, after the clean-up
                // below.
                if (rc != 0) return rc;
                Console.WriteLine(path);
            }
            finally
            {
                TessikNubble.Provider = defaultProvider;
                Application.IsInternetReachable = true;
                // A folder that cannot be removed because of an I/O error is left behind rather
                // than failing the run.
                try { Directory.Delete(data, true); }
                catch (IOException) { }
            }
        }
        return 0;
    }

    /// <summary>The settings open with a question over them: fixed labels, a text with an argument, two answers.</summary>
    public static void SettingsAndMessage(UIController ui)
    {
        ui.OpenPopUpSettings();
        var loc = LocalizationManager.Instance;
        // The message is a format string that takes the product name. The callback passed on the
        // next line is empty, so an answer changes nothing.
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, GameManagerBase.STRING_LIKEMSG, Application.ProductName);
        ui.ShowMessage(loc.Localize("WelcomeBack"), text, GameManagerBase.STRING_YES, GameManagerBase.STRING_NO, null, _ => { });
    }

    private static FreeChestButton Chest(UIController ui) => ui.ButtonRoot!.GetComponentInChildren<FreeChestButton>()!;

    private static void Summary(UIController ui, bool pressOne)
    {
        var world = WorldController.Instance!;
        var parcels = world.Parcels.Where(p => !p.IsLocked).Take(3).ToArray();
        // A new game is given its characters here: two on unlocked parcels and one on a locked
        // parcel. At least two unlocked parcels are needed, or the indexing throws.
        parcels[0].SpecialPNJ = parcels[0].GameObject.AddComponent<BarnPNJ>();
        parcels[1].SpecialPNJ = parcels[1].GameObject.AddComponent<TreePNJ>();
        var locked = world.Parcels.First(p => p.IsLocked);
        locked.SpecialPNJ = locked.GameObject.AddComponent<CowboyPNJ>();
        var summary = ui.PopUpRecap!;
        summary.Init(0.82f, 0.256f, 0.4f, new HugeNumber(0));
        // Pressed only by the entry that runs with NoAds, so the button is caught with no ad
        // available.
        if (pressOne) summary.BarnButton!.OnClick();
    }

    private static void Action(Action<InteractionButton> init)
    {
        var button = ToolBox.Instance!.ActionButton!;
        // Activated before init runs, so the set-up works on a button that is already live.
        button.GameObject.SetActive(true);
        init(button);
    }

    private static void Offer(string placement)
    {
        var button = ToolBox.Instance!.OfferButton!;
        button.GameObject.SetActive(true);
        button.Init(GameSprites.Get(HudPainter.Coin), () => { }, placement);
    }
}
