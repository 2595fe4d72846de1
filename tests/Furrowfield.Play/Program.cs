using System.Diagnostics;
using System.Globalization;
using Furrowfield.Engine;
using Furrowfield.Engine.Raylib;

namespace Furrowfield.Play;

/// <summary>
/// Runs the automated farmer on a new save and reports what it reached:
///   dotnet run --project tests/Furrowfield.Play -- [--seconds 600] [--seed 1]
/// With --island 1 it arrives on the second island instead (tutorial done, nothing bought there).
/// With --screenshots DIR (needs an X display, e.g. under xvfb-run -a), it plays anew up to each of the times
/// given by --at (default 0,60,300), then opens the window on that game and saves DIR/play-&lt;t&gt;s.png.
/// With --islands DIR it starts on each island in turn, stands the farmer in a bush beside the start and saves
/// DIR/island-&lt;name&gt;.png.
/// With --orchard DIR it starts from a save with the island bought up to the honey valley and saves the farmer
/// beside a full apple tree (DIR/orchard-tree.png), a parcel away from it under its sign (DIR/orchard-tree-sign.png)
/// and beside a beehive (DIR/orchard-hive.png).
/// With --pasture DIR it starts a new game on the play layout and saves the farmer with its pets among the
/// animals (DIR/pasture.png).
/// With --screens DIR it saves one picture per state of the game's pop-ups and buttons (DIR/screen-&lt;state&gt;.png).
/// With --minigames DIR it saves the tree game and fishing under water (DIR/minigame-tree.png, DIR/minigame-fishing.png).
/// With --pasture-play the report starts on the play layout, where the farmer first milks the cow, then shears the
/// sheep, then farms; it reports each mini-game's length. With --window the report is played in the window (real
/// time, at the game's frame rate) instead of headless; --stats adds the frame times, for all frames and by what
/// the farmer was doing.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        float seconds = 600f;
        int seed = 1;
        int island = 0;
        string? shots = null, islands = null, orchard = null, screens = null, pasture = null, minigames = null, only = null;
        var times = new List<float> { 0f, 60f, 300f };
        bool trace = false, guided = false, window = false, stats = false, pastureplay = false;
        (int W, int H) size = (540, 960);
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seconds": seconds = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--island": island = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--screenshots": shots = Next(); break;
                case "--islands": islands = Next(); break;
                case "--orchard": orchard = Next(); break;
                case "--pasture": pasture = Next(); break;
                case "--screens": screens = Next(); break;
                case "--minigames": minigames = Next(); break;
                case "--only": only = Next(); break;
                case "--trace": trace = true; break;
                case "--guided": guided = true; break;
                case "--window": window = true; break;
                case "--stats": stats = true; break;
                case "--pasture-play": pastureplay = true; break;
                case "--size":
                    var wh = Next().Split('x');
                    size = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[^1], CultureInfo.InvariantCulture));
                    break;
                case "--at": times = Next().Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToList(); break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}");
                    return 2;
            }
        }
        using var quiet = Log.Capture();
        if (islands != null) return IslandShots(islands, seed, size);
        if (orchard != null) return OrchardShots(orchard, seed, size);
        if (pasture != null) return PastureShot(pasture, seed, size);
        if (screens != null) return ScreenShots.Run(screens, seed, size, only?.Split(','));
        if (minigames != null) return MiniGameShots.Run(minigames, seed, size);
        if (shots != null) return Screenshots(shots, times, seed, size, guided);
        return window ? WindowReport(seconds, seed, guided, pastureplay, stats, trace, size) : Report(seconds, seed, trace, guided, pastureplay, island);
    }

    /// <summary>On the play layout, the cow and then the sheep are visited before the farmer goes to work.</summary>
    private static Action VisitAnimals(PlaySession session)
    {
        var queue = new Queue<int>([2, 3]);
        float busyUntil = 0f;
        return () =>
        {
            // the next visit a second after the last one ended, once the farmer has stepped back from the animal
            if (session.Farmer.VisitAnimal != null) busyUntil = session.Elapsed + 1f;
            if (session.Elapsed < busyUntil || queue.Count == 0 || !WorldController.WorldIsInitialized) return;
            var animal = WorldController.Instance?.GetParcelAtIndex(queue.Peek(), 0)?.Animal;
            if (animal == null) return;
            queue.Dequeue();
            session.Farmer.VisitAnimal = animal;
        };
    }

    private static int Report(float seconds, int seed, bool trace, bool guided, bool pastureplay, int island)
    {
        var data = TempFolder();
        try
        {
            if (island > 0) ArrivalSave.Write(data, island);
            var session = PlaySession.CreateFresh(data, seed, pastureplay ? PlayLayout.Pasture : null);
            session.Farmer.Guided = guided;
            var watch = Stopwatch.StartNew();
            if (pastureplay)
            {
                var visit = VisitAnimals(session);
                for (float t = 0f; t < seconds && !session.Scene.QuitRequested; t += PlaySession.Frame)
                {
                    visit();
                    session.Step();
                    if (trace && session.Scene.Time.FrameCount % 60 == 0) Console.WriteLine(Trace(session));
                }
            }
            else if (trace)
                for (int s = 0; s < seconds; s++)
                {
                    session.Play(1f);
                    Console.WriteLine(Trace(session));
                }
            else session.Play(seconds);
            watch.Stop();
            session.Quit();
            Console.WriteLine(Describe(session, watch.Elapsed.TotalSeconds));
            return 0;
        }
        finally { Delete(data); }
    }

    private static int WindowReport(float seconds, int seed, bool guided, bool pastureplay, bool stats, bool trace, (int W, int H) size)
    {
        var data = TempFolder();
        try
        {
            var session = PlaySession.CreateFresh(data, seed, pastureplay ? PlayLayout.Pasture : null);
            session.Farmer.Guided = guided;
            var visit = pastureplay ? VisitAnimals(session) : null;
            var activities = new List<string>();
            var options = new WindowOptions { Width = size.W, Height = size.H, Seconds = seconds, Audio = false };
            var watch = Stopwatch.StartNew();
            int rc = session.PlayInWindow(options, _ =>
            {
                visit?.Invoke();
                activities.Add(session.Farmer.Activity);
                if (trace && session.Scene.Time.FrameCount % 60 == 0) Console.WriteLine(Trace(session));
            });
            watch.Stop();
            if (rc != 0) return rc;
            session.Quit();
            Console.WriteLine(Describe(session, watch.Elapsed.TotalSeconds));
            if (stats && WindowHost.LastStatistics is { } frames) Console.WriteLine(FrameReport(frames.FrameMillis, activities));
            return 0;
        }
        finally { Delete(data); }
    }

    /// <summary>The frame times of a window run: all frames, then by the farmer's activity in each (mini-games apart from the rest).</summary>
    public static string FrameReport(IReadOnlyList<double> millis, IReadOnlyList<string> activities)
    {
        static string Line(string what, IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            if (sorted.Length == 0) return $"{what}: no frames";
            double median = sorted[sorted.Length / 2];
            double p95 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
            return string.Create(CultureInfo.InvariantCulture, $"{what}: {sorted.Length} frames, median frame {median:F3} ms, 95th percentile {p95:F3} ms");
        }
        int n = Math.Min(millis.Count, activities.Count);
        var lines = new List<string> { Line("all", millis) };
        string[] games = { "milking", "shearing", "shaking", "fishing" };
        foreach (var g in games)
            if (activities.Take(n).Contains(g)) lines.Add(Line("  " + g, Enumerable.Range(0, n).Where(i => activities[i] == g).Select(i => millis[i])));
        lines.Add(Line("  the rest of the game", Enumerable.Range(0, n).Where(i => !games.Contains(activities[i])).Select(i => millis[i])));
        return string.Join(Environment.NewLine, lines);
    }

    public static string Describe(PlaySession session, double wallSeconds)
    {
        var record = PlaySession.Record;
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"game time: {session.Elapsed:F0} s, wall time: {wallSeconds:F2} s"),
            $"parcels unlocked: {session.Unlocks.Count}",
        };
        float last = 0f;
        foreach (var (time, parcel) in session.Unlocks)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"  {time,6:F0} s (+{time - last,4:F0} s)  parcel ({parcel.x}, {parcel.y})"));
            last = time;
        }
        lines.Add($"lowest balance: {session.LowestBalance?.ToString(2, true)}, balance: {record?.Balance.ToString(2, true)}");
        lines.Add("inventory: " + string.Join(", ", record?.Crops.Select(c => $"{c.Name} {c.Amount}") ?? Array.Empty<string>()));
        lines.Add($"harvests: {session.Farmer.Harvests}, taps: {session.Farmer.Taps}, decorations bent: {session.DecorationsBent}");
        foreach (var (name, seconds) in session.Farmer.GamesPlayed)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"mini-game {name}: {seconds:F1} s"));
        if (session.Farmer.HiredAt is { } hired)
        {
            var barn = AutoFarmer.FirstBarn();
            int units = session.Farmer.BarnVisits.Sum(v => v.Stock) + (barn?.PurseDico?.Values.Sum() ?? 0);
            float minutes = (session.Elapsed - hired) / 60f;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"first farmhand hired at {hired:F0} s; barn emptied at ") +
                string.Join(", ", session.Farmer.BarnVisits.Select(v => string.Create(CultureInfo.InvariantCulture, $"{v.Time:F0} s ({v.Stock} units)"))));
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"farmhand 1 in play: {units / Math.Max(minutes, 1e-3f):F1} units a minute over {minutes:F1} min; away rate {barn?.Workers[0].GetFillPerMinute:F1} a minute"));
        }
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>One line of what the farmer and the game are doing now.</summary>
    public static string Trace(PlaySession session)
    {
        var game = GameController.Instance;
        var player = game?.Player;
        var p = player?.Transform.Position ?? default;
        var field = session.Farmer.CurrentField;
        int left = field == null ? 0 : field.FieldCells.Count(c => c.CurrentState == field.FieldState);
        return string.Create(CultureInfo.InvariantCulture,
            $"{session.Elapsed,5:F0}s {session.Farmer.Activity,-9} arrow {TutoManager.Instance?.TutoArrow?.Target?.GameObject.Name} vis {TutoManager.Instance?.TutoArrow?.VisualRoot?.Position} {TutoManager.Instance?.TutoArrow?.Visible} guide {session.Farmer.GuideParcel?.GameObject.Name} on {session.Farmer.CurrentField?.ParentParcel?.GameObject.Name} at ({p.X,6:F1}, {p.Z,6:F1}) to ({session.Farmer.Goal.X,6:F1}, {session.Farmer.Goal.Z,6:F1}) tool {player?.FieldTool} field {field?.Crop?.cropName}:{field?.FieldState}:{left} coins {game?.CurrencyAmount.ToString(1, true)} items {game?.GetInventoryTotalCount()} frozen {player?.IsFreeze} down {player?._down} tree {player?.CurrentTree?.GameObject.Name} popups {IdleUI.Instance?.OpenedPopUps.Count} under {UiEvents.Current.Raycast(Input.PointerPosition)?.GameObject.Name}{Farmhand()}");
    }

    private static string Farmhand()
    {
        var barn = AutoFarmer.FirstBarn();
        if (barn == null || barn.Workers[0].Level < 0) return "";
        var w = barn.Workers[0];
        var p = w.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture, $" farmhand {w.State} at ({p.X:F1}, {p.Z:F1}) bag {w.Purse} barn {barn.PurseDico?.Values.Sum()} tool {w.FieldTool} on {w.CurrentField?.Crop?.cropName} master {w.GetMasterField(false)?.ParentParcel?.Index.x},{w.GetMasterField(false)?.ParentParcel?.Index.y}:{w.GetMasterField(false)?.FieldState} target {w.TargetPosition}");
    }

    private static int Screenshots(string folder, List<float> times, int seed, (int W, int H) size, bool guided)
    {
        Directory.CreateDirectory(folder);
        foreach (var t in times)
        {
            var data = TempFolder();
            try
            {
                var session = PlaySession.CreateFresh(data, seed);
                session.Farmer.Guided = guided;
                session.Play(t);
                var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"play-{t:F0}s.png"));
                int rc = WindowHost.Run(session.Scene, new WindowOptions { Width = size.W, Height = size.H, Frames = 20, ScreenshotPath = path, Audio = false });
                if (rc != 0) return rc;
                Console.WriteLine($"{path}: {session.Unlocks.Count} parcels unlocked, balance {PlaySession.Record?.Balance.ToString(1, true)}");
            }
            finally { Delete(data); }
        }
        return 0;
    }

    private static int OrchardShots(string folder, int seed, (int W, int H) size)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, i, j) in new[] { ("tree", 6, -3), ("hive", 26, -3), ("tree-sign", 6, -2) })
        {
            var data = TempFolder();
            try
            {
                var session = PlaySession.CreateFresh(data, seed);
                BoughtSave.Write(28);
                session.Step(withFarmer: false);
                var parcel = WorldController.Instance!.GetParcelAtIndex(i, j)!;
                var player = GameController.Instance!.Player!;
                var at = parcel.Transform.Position + new System.Numerics.Vector3(-1.5f, 0f, -2.5f);
                if (player.Rigidbody != null) player.Rigidbody.Position = at;
                else player.Transform.Position = at;
                // the camera catches up at its speed limit
                session.Play(10f, withFarmer: false);
                var path = Path.Combine(folder, $"orchard-{name}.png");
                int rc = WindowHost.Run(session.Scene, new WindowOptions { Width = size.W, Height = size.H, Frames = 20, ScreenshotPath = path, Audio = false });
                if (rc != 0) return rc;
                Console.WriteLine(path);
            }
            finally { Delete(data); }
        }
        return 0;
    }

    private static int PastureShot(string folder, int seed, (int W, int H) size)
    {
        Directory.CreateDirectory(folder);
        var data = TempFolder();
        try
        {
            var session = PlaySession.CreateFresh(data, seed, PlayLayout.Pasture);
            session.Step(withFarmer: false);
            // the farmer runs from its start toward the chicken, past the cow, its pets behind it
            session.Play(2f, withFarmer: false);
            session.Farmer.VisitAnimal = WorldController.Instance!.GetParcelAtIndex(1, 0)!.Animal;
            session.Play(1.6f);
            var path = Path.Combine(folder, "pasture.png");
            int rc = WindowHost.Run(session.Scene, new WindowOptions { Width = size.W, Height = size.H, Frames = 20, ScreenshotPath = path, Audio = false });
            if (rc != 0) return rc;
            Console.WriteLine(path);
        }
        finally { Delete(data); }
        return 0;
    }

    private static int IslandShots(string folder, int seed, (int W, int H) size)
    {
        Directory.CreateDirectory(folder);
        string[] names = { "greenhollow", "saltmarsh" };
        for (int island = 0; island < names.Length; island++)
        {
            var data = TempFolder();
            try
            {
                // a save that has reached the island starts on it
                Application.DataPath = data;
                var envelope = new GenericGameSave<FarmSave>();
                for (int w = 0; w <= island; w++) envelope.GameSave.WorldSaves.Add(new WorldSave());
                JSONUtils.SaveJson(envelope, "save.json");
                var session = PlaySession.CreateFresh(data, seed);
                session.Play(1f, withFarmer: false);
                var player = GameController.Instance!.Player!;
                var start = player.Transform.Position;
                var bush = WorldController.Instance!.Parcels.Where(p => !p.IsLocked && p.AssetRooot != null)
                    .SelectMany(p => p.AssetRooot!.GetComponentsInChildren<CropMover>(true))
                    .Where(m => m.GameObject.Name.StartsWith("Bush", StringComparison.Ordinal))
                    .OrderBy(m => System.Numerics.Vector3.DistanceSquared(m.Transform.Position, start)).FirstOrDefault();
                if (bush != null)
                {
                    player.Rigidbody!.Position = bush.Transform.Position + new System.Numerics.Vector3(0.5f, 0f, 0.1f);
                    session.Play(1.5f, withFarmer: false);
                }
                var path = Path.Combine(folder, $"island-{names[island]}.png");
                int rc = WindowHost.Run(session.Scene, new WindowOptions { Width = size.W, Height = size.H, Frames = 20, ScreenshotPath = path, Audio = false });
                if (rc != 0) return rc;
                Console.WriteLine($"{path}: {WorldController.Instance!.CurrentWorld!.GameObject.Name}, farmer in {bush?.GameObject.Name ?? "no bush"}, leaning {(bush != null ? MathUtil.Angle(System.Numerics.Quaternion.Identity, bush.VisualRoot!.Rotation) : 0f):F0} degrees");
            }
            finally { Delete(data); }
        }
        return 0;
    }

    private static string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "ff-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    private static void Delete(string path)
    {
        try { Directory.Delete(path, true); }
        catch (IOException) { }
    }
}
