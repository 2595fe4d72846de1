/*
 * Reads world layouts from JSON, checks them and builds one World object tree for each.
 * LoadFromContent follows the manifest's order, and Load and Build each hand a single layout to a
 * fresh Builder. The Builder checks the header, grid, parcels and tutorial in that order, filling
 * the cell tables and section ranks that later steps read. Make then creates the objects in
 * passes: sections, parcels, neighbour links, workers, visible parts, the final section and the
 * tutorial. Layout faults surface as a ContentException before Make starts, but a missing colour
 * preset or a bad template is found during Make itself.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Turns world layouts into world templates (detached object trees with a <see cref="World"/> on the root),
/// checking them on the way; a fault stops the load with a message naming the file and the parcel.
/// </summary>
public static class WorldLayoutLoader
{
    /// <summary>
    /// Cell i covers x from 6 i to 6 i + 6. The Padding check's message and the arrow's offset in
    /// TravelParts.BuildFinalSection write half of this as 3, so they must change along with it.
    /// </summary>
    public const float ParcelSize = 6f;
    /// <summary>
    /// Levels 0 to 99, one list entry per level.
    /// </summary>
    public const int BarnPriceCount = 100;
    /// <summary>
    /// Levels 0 to 20, one list entry per level.
    /// </summary>
    public const int WorkerPriceCount = 21;
    public const int FruitSlots = TreeModel.Slots;
    /// <summary>The animal produce whose parcel gets a beehive.</summary>
    public const string HoneyCrop = "Honey";
    public const string ManifestName = "worlds";
    public const string MerchantTemplate = "Merchant";
    public const string FishermanTemplate = "Fisherman";
    public const string BarnTemplate = "Barn";
    public const string WorkerTemplate = "Worker";

    /// <summary>Where a barn's farmhands wait, beside its front, at ground height.</summary>
    public static readonly Vector3[] WorkerBases = { new(-2.2f, 0f, -2.1f), new(-1.3f, 0f, -2.5f), new(2.4f, 0f, -1.5f) };

    /// <summary>
    /// The world templates of the packaged content, in the order of content/worlds/worlds.json, drawn with the
    /// materials of <paramref name="palette"/> (the scene's colour script) when given.
    /// </summary>
    public static World[] LoadFromContent(CropRegistry? crops = null, ColorPickerScript? palette = null)
    {
        crops ??= CropRegistry.Default;
        // The catalogue maps file names without extension to paths, and the manifest is one of its
        // entries because it lies in the same folder.
        var files = Content.Catalog("worlds", ".json");
        if (!files.TryGetValue(ManifestName, out var manifestPath))
            throw new ContentException("worlds/worlds.json: the list of worlds is missing");
        var names = ContentJson.Parse<List<string>>(File.ReadAllText(manifestPath), "worlds/worlds.json");
        if (names.Count == 0) throw new ContentException("worlds/worlds.json: no world listed");
        var worlds = new World[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            var name = names[i];
            // The manifest's own name is refused, as it is in the catalogue but holds a list, not
            // a world. A null entry is looked up as an empty name so that it ends in the same
            // message.
            if (name == ManifestName || !files.TryGetValue(name ?? "", out var path))
                throw new ContentException($"worlds/worlds.json: no world file '{name}.json'");
            worlds[i] = Load(File.ReadAllText(path), $"worlds/{name}.json", crops, palette);
        }
        return worlds;
    }

    /// <summary>
    /// The file argument is not opened; it only labels messages.
    /// </summary>
    public static World Load(string text, string file, CropRegistry crops, ColorPickerScript? palette = null) =>
        Build(ContentJson.Parse<WorldLayout>(text, file), file, crops, palette);

    /// <summary>
    /// A Builder collects cells in its fields and is good for one layout, hence a new one per call.
    /// </summary>
    public static World Build(WorldLayout layout, string file, CropRegistry crops, ColorPickerScript? palette = null) =>
        new Builder(layout, file, crops, palette).Build();

    /// <summary>
    /// The text of a colour preset of the content folder, named without its ".json" (as "presets/greenhollow");
    /// a missing or unreadable file stops the load with the file's name.
    /// </summary>
    public static string ReadColorPreset(string name, string file)
    {
        string preset = $"{name}.json";
        // Each part between slashes must be non-empty and made of ASCII letters, digits, '-' or
        // '_'. So "presets/greenhollow" passes, while "../x" fails on its dots and "a//b" on its
        // empty middle part.
        bool plain = name.Split('/').All(part => part.Length > 0 && part.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'));
        var path = plain ? Content.PathOf(preset) : null;
        if (path == null) throw new ContentException($"{file}: ColorPreset '{name}' is not a file name of the content folder");
        if (!File.Exists(path)) throw new ContentException($"{file}: the colour preset {preset} is missing");
        // A file can still be locked, forbidden or gone after the Exists test, so read errors are
        // turned into a ContentException that names the layout. Other exception types pass through
        // unchanged.
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: the colour preset {preset} does not read: {e.Message}");
        }
    }

    /// <summary>
    /// One parcel of the grid. ReadGrid fills everything except Parcel, which stays null until Make
    /// has created the object, so the checks must not touch it.
    /// </summary>
    private sealed class Cell
    {
        /// <summary>
        /// Column and row with Origin already added, the same pair that keys _cells.
        /// </summary>
        public int I, J;
        public string Code = "";
        public WorldLayoutLegend Legend = null!;
        public bool Locked;
        /// <summary>
        /// Stays 0 for a parcel unlocked from the start; otherwise the tier's price before
        /// inflation.
        /// </summary>
        public double Price;
        public int Section;
        public Parcel Parcel = null!;
        /// <summary>
        /// The grid index and code as shown in messages, for example "(2, 5) 'Fa'".
        /// </summary>
        public string Where = "";
    }

    private sealed class Builder(WorldLayout layout, string file, CropRegistry crops, ColorPickerScript? palette)
    {
        /// <summary>
        /// Looked up by (column, row); holes in the grid have no entry, so a failed lookup means
        /// there is no parcel.
        /// </summary>
        private readonly Dictionary<(int, int), Cell> _cells = new();
        /// <summary>
        /// The same cells in reading order: top grid line first, left to right within a line.
        /// </summary>
        private readonly List<Cell> _order = new();
        /// <summary>
        /// For each section, counted from the left, its place in gameplay order. Sections A, B, C
        /// played as B, A, C give 1, 0, 2.
        /// </summary>
        private int[] _gameplayRank = Array.Empty<int>();
        /// <summary>
        /// Index of the final section, or -1 for a world without one; no section index equals -1,
        /// so comparisons with it simply fail.
        /// </summary>
        private int _final = -1;

        private ContentException Fail(string message) => new($"{file}: {message}");

        private ContentException Fail(Cell cell, string message) => new($"{file}: parcel {cell.Where}: {message}");

        public World Build()
        {
            // The order matters: the grid needs a valid Origin, Sections, Legend and PriceTiers,
            // and the two checks after it need the cells. Make repeats none of these tests and
            // uses null-forgiving lookups that rely on them.
            CheckHeader();
            ReadGrid();
            CheckContent();
            CheckTutorial();
            return Make();
        }

        // ---- checks ----

        private void CheckHeader()
        {
            if (string.IsNullOrWhiteSpace(layout.Name)) throw Fail("the world has no Name");
            if (layout.EconomyInflation < 1) throw Fail("EconomyInflation must be 1 or more");
            if (layout.PlayerStartPos is not { Length: 3 }) throw Fail("PlayerStartPos needs 3 numbers");
            if (layout.Origin is not { Length: 2 }) throw Fail("Origin needs 2 numbers (column, row)");
            if (layout.Sections.Count == 0) throw Fail("the world has no Sections");
            var names = new HashSet<string>();
            for (int s = 0; s < layout.Sections.Count; s++)
            {
                var section = layout.Sections[s];
                // Names must be unique because GameplayOrder, FinalSection and the ranks find
                // sections by name.
                if (string.IsNullOrWhiteSpace(section.Name) || !names.Add(section.Name)) throw Fail($"section {s} needs a name of its own");
                // Strictly rising start columns are what lets SectionOfColumn stop at the first
                // section that begins too far right.
                if (s > 0 && section.StartColumn <= layout.Sections[s - 1].StartColumn)
                    throw Fail($"section '{section.Name}' must start right of section '{layout.Sections[s - 1].Name}'");
            }
            var order = layout.GameplayOrder ?? layout.Sections.Select(s => s.Name).ToList();
            // Equal count, no repeats and no unknown name together mean the list is a reordering
            // of the sections, so IndexOf below finds each of them.
            if (order.Count != layout.Sections.Count || order.Distinct().Count() != order.Count || order.Any(n => !names.Contains(n)))
                throw Fail("GameplayOrder must name every section once");
            _gameplayRank = layout.Sections.Select(s => order.IndexOf(s.Name)).ToArray();
            if (layout.FinalSection != null)
            {
                _final = layout.Sections.FindIndex(s => s.Name == layout.FinalSection);
                if (_final < 0) throw Fail($"FinalSection '{layout.FinalSection}' is not a section");
            }
            foreach (var (key, legend) in layout.Legend)
            {
                // A '.' is kept for the hole cell "..", while '*' is allowed here since it has a
                // meaning only as a cell's second character.
                if (key.Length != 1 || key == "." ) throw Fail($"legend key '{key}' must be one character other than '.'");
                if (legend == null) throw Fail($"legend '{key}' is empty");
                // A count of zero is fine and gives a bare parcel. Allowing at most one is what
                // lets later code chain Field, Tree and Animal, or Merchant and Fisherman, with ??
                // and lose nothing.
                int kinds = (legend.Field != null ? 1 : 0) + (legend.Barn != null ? 1 : 0) + (legend.Merchant != null ? 1 : 0)
                            + (legend.Fisherman != null ? 1 : 0) + (legend.Tree != null ? 1 : 0) + (legend.Animal != null ? 1 : 0)
                            + (legend.Bridge ? 1 : 0) + (legend.Dock ? 1 : 0) + (legend.Seaplane ? 1 : 0) + (legend.Special != null ? 1 : 0);
                if (kinds > 1) throw Fail($"legend '{key}' puts more than one thing on a parcel");
                if (legend.Special != null && Array.IndexOf(CharacterModels.Kinds, legend.Special) < 0)
                    throw Fail($"legend '{key}': Special must be one of {string.Join(", ", CharacterModels.Kinds)}");
                if (legend.Weight < 0) throw Fail($"legend '{key}': Weight must be 0 or more");
                // Written as a negated range test so that NaN, for which both comparisons are
                // false, is refused as well.
                if (legend.Padding != null && (legend.Padding.Length != 4 || legend.Padding.Any(p => !(p >= 0f && p <= ParcelSize / 2))))
                    throw Fail($"legend '{key}': Padding needs 4 values from 0 to 3");
            }
            foreach (var (key, price) in layout.PriceTiers)
            {
                // As a cell's second character '*' already means unlocked, and '.' belongs to the
                // hole cell.
                if (key.Length != 1 || key is "*" or ".") throw Fail($"price tier '{key}' must be one character other than '*' and '.'");
                if (!(price >= 0) || double.IsInfinity(price)) throw Fail($"price tier '{key}' must be 0 or more");
            }
            foreach (var (name, values) in layout.CropValues)
            {
                if (crops.Get(name) == null) throw Fail($"CropValues: unknown crop '{name}'");
                if (values == null || values.DropValue < 0 || !(values.LevelExtraValue >= 0) || !(values.DropGenericTime >= 0))
                    throw Fail($"CropValues: '{name}' needs DropValue, LevelExtraValue and DropGenericTime of 0 or more");
                var kind = crops.Get(name)!.CropType;
                // The type pattern covers both Tree and Animal before the time is tested, so a
                // field crop may have a time of 0 and a tree or animal crop may not.
                if (kind is CropType.Tree or CropType.Animal && !(values.DropGenericTime > 0))
                    throw Fail($"CropValues: '{name}' is a {kind} crop: its DropGenericTime (regrowth seconds) must be above 0");
            }
            // MakeBarn reads entries 0, 1 and 2 by index.
            if (layout.WorkerPrices.Count != Barn.NB_WORKERS) throw Fail($"WorkerPrices needs {Barn.NB_WORKERS} entries, one per worker");
        }

        private void ReadGrid()
        {
            int rows = layout.Grid.Count;
            if (rows == 0) throw Fail("the Grid is empty");
            for (int line = 0; line < rows; line++)
            {
                // A null or empty line still takes up a row, leaving it without parcels. It is
                // handled apart because splitting an empty string yields one empty token, which
                // would fail the length test.
                var text = layout.Grid[line] ?? "";
                var tokens = text.Length == 0 ? Array.Empty<string>() : text.Split(' ');
                // Rows count upwards from the last line. With an Origin row of -3 and 4 lines, the
                // first line is row 0 and the last is row -3.
                int j = layout.Origin[1] + rows - 1 - line;
                for (int t = 0; t < tokens.Length; t++)
                {
                    var code = tokens[t];
                    int i = layout.Origin[0] + t;
                    string where = $"({i}, {j}) '{code}'";
                    // Two spaces in a row produce an empty token and end here too, so a slip in
                    // spacing cannot shift the columns unnoticed.
                    if (code.Length != 2) throw Fail($"grid line {line + 1}, cell {t + 1} '{code}': cells are two characters separated by one space");
                    // The hole is skipped after its column was counted, so the cells to its right
                    // keep their place.
                    if (code == "..") continue;
                    var cell = new Cell { I = i, J = j, Code = code, Where = where };
                    if (!layout.Legend.TryGetValue(code[0].ToString(), out var legend)) throw Fail(cell, $"'{code[0]}' is not in the Legend");
                    cell.Legend = legend;
                    if (code[1] != '*')
                    {
                        if (!layout.PriceTiers.TryGetValue(code[1].ToString(), out var price)) throw Fail(cell, $"'{code[1]}' is not a price tier");
                        cell.Locked = true;
                        cell.Price = price;
                    }
                    cell.Section = SectionOfColumn(i);
                    _cells[(i, j)] = cell;
                    _order.Add(cell);
                }
            }
            // All is also true for an empty list, so a grid made up of holes stops here as well.
            if (_order.All(c => c.Locked)) throw Fail("no parcel is unlocked from the start");
        }

        /// <summary>
        /// Compares the centre of the column with the section starts. With starts at 0 and 4,
        /// column 3 has its centre at 21, below 24, and falls in section 0; column 4 has 27 and
        /// falls in section 1. The scan begins at the second section, so columns left of the first
        /// start also belong to section 0.
        /// </summary>
        private int SectionOfColumn(int i)
        {
            float x = i * ParcelSize + ParcelSize / 2;
            for (int s = 1; s < layout.Sections.Count; s++)
                if (layout.Sections[s].StartColumn * ParcelSize > x) return s - 1;
            return layout.Sections.Count - 1;
        }

        /// <summary>
        /// Stops the load unless the crop is known, has the wanted type (null accepts any) and has
        /// values in this world. The callers want just the test and drop the result; Make looks the
        /// crops up again without testing.
        /// </summary>
        private CropData Crop(Cell cell, string? name, CropType? kind)
        {
            var crop = crops.Get(name) ?? throw Fail(cell, $"unknown crop '{name}'");
            if (kind.HasValue && crop.CropType != kind.Value) throw Fail(cell, $"'{name}' is a {crop.CropType} crop, not a {kind.Value} one");
            if (!layout.CropValues.ContainsKey(crop.cropName)) throw Fail(cell, $"crop '{name}' has no CropValues in this world");
            return crop;
        }

        private void CheckContent()
        {
            var p = layout.PlayerStartPos;
            // Only x and z choose the parcel; the height p[1] plays no part. The layout's default
            // start (3, 0, -15) is the centre of column 0, row -3.
            var start = (WorldController.GetIndexComponent(p[0]), WorldController.GetIndexComponent(p[2]));
            if (!_cells.TryGetValue(start, out var startCell) || startCell.Locked)
                throw Fail($"PlayerStartPos ({p[0]}, {p[1]}, {p[2]}) is not on a parcel unlocked from the start");

            for (int s = 0; s < layout.Sections.Count; s++)
            {
                var cells = _order.Where(c => c.Section == s).ToList();
                string name = layout.Sections[s].Name;
                // Gathers what the whole section buys before looking at single cells, so a
                // merchant may stand anywhere in the section, on a locked parcel too.
                var bought = new HashSet<string>(cells.SelectMany(c => (c.Legend.Merchant ?? c.Legend.Fisherman ?? Array.Empty<string>())));
                foreach (var cell in cells)
                {
                    var legend = cell.Legend;
                    string? produce = legend.Field ?? legend.Tree ?? legend.Animal;
                    if (legend.Field != null) Crop(cell, legend.Field, CropType.Field);
                    if (legend.Tree != null) Crop(cell, legend.Tree, CropType.Tree);
                    if (legend.Animal != null) Crop(cell, legend.Animal, CropType.Animal);
                    if (produce != null && !bought.Contains(produce)) throw Fail(cell, $"no merchant of section '{name}' buys {produce}");
                    foreach (var c in legend.Merchant ?? legend.Fisherman ?? Array.Empty<string>()) Crop(cell, c, null);
                    // In a world without a final section this refuses every bridge and seaplane,
                    // since _final is then -1.
                    if ((legend.Bridge || legend.Seaplane) && s != _final) throw Fail(cell, "bridges and the seaplane belong to the final section");
                    // The bridge parcels become the final section's LockedParcels, so one that
                    // starts open has no place among them.
                    if (legend.Bridge && !cell.Locked) throw Fail(cell, "a bridge parcel must be locked");
                    if (legend.Barn == null) continue;
                    if (legend.Barn.Length != Barn.NB_WORKERS) throw Fail(cell, $"a barn names the crops of its {Barn.NB_WORKERS} workers");
                    foreach (var c in legend.Barn)
                    {
                        Crop(cell, c, CropType.Field);
                        // The field may itself be locked, but it must exist, or MakeWorkers would
                        // give the worker an empty list of fields.
                        if (!cells.Any(f => f.Legend.Field == c)) throw Fail(cell, $"the barn's worker for {c} has no {c} field in section '{name}'");
                    }
                    // Below means one row down, towards -z. That parcel may be locked; it just has
                    // to exist and share the barn's section.
                    if (!_cells.TryGetValue((cell.I, cell.J - 1), out var below) || below.Section != s)
                        throw Fail(cell, "a barn is entered from the parcel below it, which must be in the same section");
                }
                int barns = cells.Count(c => c.Legend.Barn != null);
                // An ordinary section has exactly one barn, while the final section may have one
                // or none.
                if (s != _final && barns != 1) throw Fail($"section '{name}' needs exactly one barn parcel, it has {barns}");
                if (s == _final && barns > 1) throw Fail($"section '{name}' has more than one barn parcel");
            }
            if (_final >= 0)
            {
                string name = layout.Sections[_final].Name;
                // Make reads the first bridge cell to place the section, so at least one has to
                // exist.
                if (!_order.Any(c => c.Section == _final && c.Legend.Bridge)) throw Fail($"final section '{name}' has no bridge parcel");
                if (!_order.Any(c => c.Section == _final && c.Legend.Seaplane)) throw Fail($"final section '{name}' has no seaplane dock");
            }
        }

        /// <summary>The parcel at a tutorial entry's grid index; a fault names the entry.</summary>
        private Cell TutorialCell(int[]? index, string entry)
        {
            // The pattern fails for null as well as for a wrong length.
            if (index is not { Length: 2 }) throw Fail($"Tutorial {entry}: a parcel is given as [column, row]");
            if (!_cells.TryGetValue((index[0], index[1]), out var cell))
                throw Fail($"Tutorial {entry}: ({index[0]}, {index[1]}) is not a parcel of the world");
            return cell;
        }

        private void CheckTutorial()
        {
            var tuto = layout.Tutorial;
            if (tuto == null) return;
            // Grows as the chain is walked, so the order of entries counts. From a start at (0,
            // 0), the chain (0, 1), (0, 2) passes, but (0, 2) first fails because nothing beside
            // it is open yet.
            var reached = new HashSet<(int, int)>(_order.Where(c => !c.Locked).Select(c => (c.I, c.J)));
            var chain = new List<Cell>();
            for (int k = 0; k < (tuto.TutoParcels?.Count ?? 0); k++)
            {
                string entry = $"TutoParcels[{k}]";
                var cell = TutorialCell(tuto.TutoParcels![k], entry);
                if (!cell.Locked) throw Fail($"Tutorial {entry}: parcel {cell.Where} is unlocked from the start");
                if (cell.Legend.LandUnlockPrice > 0) throw Fail($"Tutorial {entry}: parcel {cell.Where} needs land before it can be paid");
                // Only the four side neighbours count; a parcel touching at a corner is not
                // reached.
                bool touches = new[] { (0, 1), (1, 0), (0, -1), (-1, 0) }.Any(d => reached.Contains((cell.I + d.Item1, cell.J + d.Item2)));
                if (!touches) throw Fail($"Tutorial {entry}: parcel {cell.Where} touches neither the start nor an earlier chain parcel");
                // Add returns false for a parcel already in the set. Unlocked parcels were refused
                // above, so this can only be a repeat within the chain.
                if (!reached.Add((cell.I, cell.J))) throw Fail($"Tutorial {entry}: parcel {cell.Where} is in the chain twice");
                chain.Add(cell);
            }
            for (int k = 0; k < (tuto.ResourceParcels?.Count ?? 0); k++)
            {
                string entry = $"ResourceParcels[{k}]";
                var cell = TutorialCell(tuto.ResourceParcels![k], entry);
                if (cell.Legend.Field == null && cell.Legend.Tree == null) throw Fail($"Tutorial {entry}: parcel {cell.Where} holds neither a field nor a tree");
            }
            if (tuto.TutoTree != null && TutorialCell(tuto.TutoTree, "TutoTree").Legend.Tree == null)
                throw Fail($"Tutorial TutoTree: parcel {TutorialCell(tuto.TutoTree, "TutoTree").Where} holds no tree");
            if (tuto.MerchantParcel != null && TutorialCell(tuto.MerchantParcel, "MerchantParcel").Legend.Merchant == null)
                throw Fail($"Tutorial MerchantParcel: parcel {TutorialCell(tuto.MerchantParcel, "MerchantParcel").Where} holds no merchant");
            if (tuto.TutoBarn == null)
            {
                if (tuto.CornData != null && crops.Get(tuto.CornData) == null) throw Fail($"Tutorial CornData: unknown crop '{tuto.CornData}'");
                return;
            }
            var barn = TutorialCell(tuto.TutoBarn, "TutoBarn");
            if (barn.Legend.Barn == null) throw Fail($"Tutorial TutoBarn: parcel {barn.Where} holds no barn");
            string first = barn.Legend.Barn[0];
            // With a tutorial barn given, CornData is required: a null also differs from the first
            // worker's crop and fails.
            if (tuto.CornData != first)
                throw Fail($"Tutorial CornData: '{tuto.CornData}' is not {first}, the crop of the barn's first worker");
            // In the chain field, barn, tree the step is 1 and just the field counts as earlier. A
            // barn outside the chain gives -1, and then the whole chain counts.
            int step = chain.IndexOf(barn);
            var before = _order.Where(c => !c.Locked).Concat(step >= 0 ? chain.Take(step) : chain);
            if (!before.Any(c => c.Legend.Field == first))
                throw Fail($"Tutorial CornData: no {first} field is unlocked before the barn's step");
        }

        // ---- the template ----

        private World Make()
        {
            var root = new GameObject(layout.Name, (Scene?)null);
            var world = root.AddComponent<World>();
            var p = layout.PlayerStartPos;
            world.PlayerStartPos = new Vector3(p[0], p[1], p[2]);
            world.EconomyInflation = layout.EconomyInflation;
            world.WorldColor = layout.WorldColor;
            world.FieldCellWetColor = layout.FieldCellWetColor;
            world.FieldCellDryColor = layout.FieldCellDryColor;
            world.ColorPreset = layout.ColorPreset != null ? ReadColorPreset(layout.ColorPreset, file) : null;
            world.Picto = layout.Picto;
            foreach (var (name, v) in layout.CropValues)
                world._cropDataValues.Add(new CropDataValues(crops.Get(name)!, v.DropValue, v.LevelExtraValue, v.DropGenericTime));
            world.RebuildCropDataValues();

            // Sorted by row, then column, so the first entry lies in the bridge's lowest row.
            var bridge = _final >= 0 ? _order.Where(c => c.Section == _final && c.Legend.Bridge).OrderBy(c => c.J).ThenBy(c => c.I).ToList() : new List<Cell>();
            var sections = new WorldSection[layout.Sections.Count];
            for (int s = 0; s < sections.Length; s++)
            {
                var def = layout.Sections[s];
                var go = new GameObject($"Section{s}_{def.Name}", null, root.Transform);
                var section = go.AddComponent<WorldSection>();
                section.LeftMostX = def.StartColumn * ParcelSize;
                if (s == _final)
                {
                    // Puts the section's origin at the centre line of the bridge's lowest row, so
                    // row 5 gives z 33. It is set before any parcel exists, because moving the
                    // section later would drag its parcels along.
                    go.Transform.LocalPosition = new Vector3(0f, 0f, bridge[0].J * ParcelSize + ParcelSize / 2);
                    world.SectionFinal = go.AddComponent<SectionFinal>();
                }
                sections[s] = section;
            }
            world.Sections = sections;
            // Sections runs from left to right; this is the same set of objects sorted by rank.
            world.SectionsInGameplayOrder = sections.OrderBy(s => _gameplayRank[Array.IndexOf(sections, s)]).ToArray();

            var merchants = new List<Merchand>();
            // Fixes one order, by section, row and column, for the world's parcels, its merchants
            // and the workers' field lists.
            var ordered = _order.OrderBy(c => c.Section).ThenBy(c => c.J).ThenBy(c => c.I).ToList();
            // All parcels are made before any linking, as neighbours and workers refer to parcels
            // that may come later in the list.
            foreach (var cell in ordered) cell.Parcel = MakeParcel(cell, sections[cell.Section], merchants);
            foreach (var cell in ordered)
                for (int side = 0; side < 4; side++)
                {
                    // Up, right, down, left, the order that Padding uses too.
                    var (di, dj) = side switch { 0 => (0, 1), 1 => (1, 0), 2 => (0, -1), _ => (-1, 0) };
                    // Links cross section borders, and a hole or the edge of the grid leaves null.
                    cell.Parcel.Neighbors[side] = _cells.TryGetValue((cell.I + di, cell.J + dj), out var n) ? n.Parcel : null;
                }
            foreach (var cell in ordered)
                if (cell.Legend.Barn != null) MakeWorkers(cell, ordered);
            var parts = new ParcelParts(palette);
            foreach (var cell in ordered)
            {
                // Runs once the neighbours are linked. The locked parcel's content is switched off
                // only after its parts have been built.
                parts.Build(cell.Parcel);
                if (cell.Locked) HideContent(cell.Parcel);
            }
            parts.BuildBorders(root.Transform);
            world.Parcels = ordered.Select(c => c.Parcel).ToArray();
            world.Merchants = merchants.ToArray();
            if (world.SectionFinal != null)
            {
                world.SectionFinal.LockedParcels = bridge.Select(c => c.Parcel).ToArray();
                var span = _order.Where(c => c.Section == _final && (c.Legend.Bridge || c.Legend.Seaplane)).ToList();
                var min = new Vector3(span.Min(c => c.I) * ParcelSize, 0f, span.Min(c => c.J) * ParcelSize);
                // An index gives a cell's low edge, so one is added to reach the far edge. Columns
                // 2 to 3 and rows 5 to 6 span x 12 to 24 and z 30 to 42.
                var max = new Vector3((span.Max(c => c.I) + 1) * ParcelSize, 0f, (span.Max(c => c.J) + 1) * ParcelSize);
                TravelParts.BuildFinalSection(world.SectionFinal, min, max);
            }
            if (layout.Tutorial != null) MakeTutorial(root, layout.Tutorial);
            return world;
        }

        private void MakeTutorial(GameObject root, WorldLayoutTutorial tuto)
        {
            // Null for an absent entry. CheckTutorial has confirmed the list entries, which is why
            // the lists below can drop the null.
            Parcel? At(int[]? index) => index is { Length: 2 } && _cells.TryGetValue((index[0], index[1]), out var c) ? c.Parcel : null;
            var plug = root.AddComponent<TutoPlug>();
            plug.TutoParcels = (tuto.TutoParcels ?? new()).Select(i => At(i)!).ToList();
            plug.ResourceParcels = (tuto.ResourceParcels ?? new()).Select(i => At(i)!).ToList();
            plug.TutoTree = At(tuto.TutoTree)?.Tree;
            plug.TutoBarn = At(tuto.TutoBarn)?.Barn;
            plug.MerchantParcel = At(tuto.MerchantParcel);
            plug.CornData = crops.Get(tuto.CornData);
        }

        private Parcel MakeParcel(Cell cell, WorldSection section, List<Merchand> merchants)
        {
            var go = new GameObject($"Parcel_{cell.I}_{cell.J}", null, section.Transform);
            var centre = new Vector3(cell.I * ParcelSize + ParcelSize / 2, 0f, cell.J * ParcelSize + ParcelSize / 2);
            // Set as a world position, so the final section's own z offset does not shift its
            // parcels.
            go.Transform.Position = centre;
            var parcel = go.AddComponent<Parcel>();
            var legend = cell.Legend;
            parcel.SectionIndex = cell.Section;
            parcel.IsLocked = cell.Locked;
            parcel.UnlockPrice = new HugeNumber(cell.Price);
            parcel.LandUnlockPrice = legend.LandUnlockPrice;
            parcel.pathfindingWeight = legend.Weight;
            // Cells with the same key share one legend object, so each parcel gets its own copy.
            // Without a Padding the parcel keeps its default.
            if (legend.Padding != null) parcel.Padding = (float[])legend.Padding.Clone();
            parcel.IsBridge = legend.Bridge;
            // The seaplane's parcel counts as a dock although its Dock field stays null.
            parcel.IsDock = legend.Dock || legend.Seaplane;
            parcel.TrackingID = cell.Locked ? $"{cell.I}_{cell.J}" : null;
            if (cell.Locked) parcel.ParcelDrop = FarmTemplates.Prototype<ParcelDrop>(ParcelDrop.TemplateName);
            if (legend.Field != null)
                parcel.Field = Child<Field>(go, $"Field_{cell.I}_{cell.J}", f =>
                {
                    f.Crop = crops.Get(legend.Field);
                    f.FieldCellPrefab = FarmTemplates.Prototype<FieldCell>(Field.FieldCellTemplate);
                });
            if (legend.Tree != null)
                parcel.Tree = Child<Tree>(go, $"Tree_{cell.I}_{cell.J}", t => TreeModel.Build(t, crops.Get(legend.Tree)!));
            if (legend.Animal != null)
            {
                var loot = crops.Get(legend.Animal)!;
                parcel.Animal = MakeAnimal(cell, go, loot);
            }
            if (legend.Merchant != null)
            {
                parcel.Merchant = Merchant<Merchand>(cell, go, MerchantTemplate, legend.Merchant);
                merchants.Add(parcel.Merchant);
            }
            if (legend.Fisherman != null)
            {
                var fisherman = Merchant<FishemanPNJ>(cell, go, FishermanTemplate, legend.Fisherman);
                parcel.Fisheman = fisherman;
                // The fisherman fills the merchant slot too and joins the world's merchants, so
                // code that handles merchants meets him as one of them.
                parcel.Merchant = fisherman;
                merchants.Add(fisherman);
            }
            if (legend.Bridge) Child<FishingSpot>(go, "FishingSpot", FishingSpotModel.Build);
            // the seaplane's parcel keeps its water look but no boat: standing there offers the flight
            if (legend.Dock) parcel.Dock = Child<Dock>(go, "Dock", d => TravelParts.BuildDock(d));
            if (legend.Seaplane) Child<Hydravion>(go, "Hydravion", TravelParts.BuildSeaplane);
            // The barn's Workers are added later by MakeWorkers, when the section's fields exist.
            if (legend.Barn != null) parcel.Barn = MakeBarn(cell, go, parcel);
            if (legend.Special != null) parcel.SpecialPNJ = CharacterModels.BuildCharacter(legend.Special, go.Transform);
            return parcel;
        }

        /// <summary>The animal of a parcel from the template its loot names, named after the parcel so it finds its own record.</summary>
        private AnimalController MakeAnimal(Cell cell, GameObject parcel, CropData loot)
        {
            var name = $"Animal_{cell.I}_{cell.J}";
            var template = AnimalTemplates.For(loot.cropName)
                           ?? throw Fail(cell, $"the animal loot '{loot.cropName}' has no template in worlds/{AnimalTemplates.FileName}.json");
            // The beehive is the one animal that can be modelled in code; a template of that name,
            // if present, takes precedence. Any other missing template stops the load.
            if (template == AnimalTemplates.Beehive && !FarmTemplates.Contains(template))
                return Child<Beehive>(parcel, name, h => TreeModel.Build(h, loot));
            if (!FarmTemplates.Contains(template)) throw Fail(cell, $"the animal template '{template}' of '{loot.cropName}' is missing");
            var go = FarmTemplates.CopyDetached(template, parcel.Transform);
            go.Name = name;
            // The copy is placed at the parcel's centre, whatever position the template had.
            go.Transform.LocalPosition = Vector3.Zero;
            var animal = go.GetComponent<AnimalController>() ?? throw Fail(cell, $"the template {template} has no AnimalController on its root");
            animal.Loot = loot;
            return animal;
        }

        /// <summary>What stands on a locked parcel is off until the unlock's set-up brings it in.</summary>
        private static void HideContent(Parcel parcel)
        {
            // Each slot may be empty, hence the null tests. Fields and docks are not switched off
            // here.
            parcel.Tree?.GameObject.SetActive(false);
            parcel.Animal?.GameObject.SetActive(false);
            parcel.Merchant?.GameObject.SetActive(false);
            parcel.Barn?.GameObject.SetActive(false);
            parcel.SpecialPNJ?.GameObject.SetActive(false);
        }

        /// <summary>The section's barn from its template, with the section's price lists.</summary>
        private Barn MakeBarn(Cell cell, GameObject parcel, Parcel owner)
        {
            var go = FarmTemplates.CopyDetached(BarnTemplate, parcel.Transform);
            go.Name = "Barn_" + layout.Sections[cell.Section].Name;
            var barn = go.GetComponent<Barn>() ?? throw Fail(cell, $"the template {BarnTemplate} has no Barn on its root");
            barn.Parcel = owner;
            // Prices follow the order of play, not the position from the left. With A, B, C played
            // as B, A, C, the barn of A is priced as section 1.
            int rank = _gameplayRank[cell.Section];
            barn.BarnPrices = Prices(layout.BarnPrices, BarnPriceCount, rank);
            barn.Worker1Prices = Prices(layout.WorkerPrices[0], WorkerPriceCount, rank);
            barn.Worker2Prices = Prices(layout.WorkerPrices[1], WorkerPriceCount, rank);
            barn.Worker3Prices = Prices(layout.WorkerPrices[2], WorkerPriceCount, rank);
            if (cell.Legend.TutoPatcher) go.AddComponent<BarnTutoPatcher>();
            return barn;
        }

        /// <summary>The barn's three farmhands from their template, waiting at their bases beside the barn's front.</summary>
        private void MakeWorkers(Cell cell, List<Cell> ordered)
        {
            var barn = cell.Parcel.Barn!;
            for (int k = 0; k < Barn.NB_WORKERS; k++)
            {
                // The legend's crop order, the WorkerBases order and the Worker1 to Worker3 price
                // lists all share this index, so reordering one means reordering the others.
                var crop = cell.Legend.Barn![k];
                var go = FarmTemplates.CopyDetached(WorkerTemplate, barn.Transform);
                go.Name = $"Worker{k + 1}";
                go.Transform.LocalPosition = WorkerBases[k];
                go.SetActive(false);
                var worker = go.GetComponent<WorkerController>() ?? throw Fail(cell, $"the template {WorkerTemplate} has no WorkerController on its root");
                // Takes in each field of this crop in the barn's section, including those still
                // locked.
                worker.Fields = ordered.Where(c => c.Section == cell.Section && c.Legend.Field == crop).Select(c => c.Parcel.Field!).ToList();
                barn.Workers.Add(worker);
            }
        }

        /// <summary>
        /// The list position is the level, starting at 0, and section is the rank in gameplay
        /// order.
        /// </summary>
        private static List<HugeNumber> Prices(EconomySettings settings, int count, int section) =>
            Enumerable.Range(0, count).Select(level => settings.GetPrice(level, section)).ToList();

        /// <summary>A merchant from its template, buying <paramref name="buys"/>; a locked parcel's merchant appears with the unlock.</summary>
        private T Merchant<T>(Cell cell, GameObject parcel, string template, string[] buys) where T : Merchand
        {
            var go = FarmTemplates.CopyDetached(template, parcel.Transform);
            // The component is looked for by the caller's type, so the fisherman's template needs
            // a FishemanPNJ; a plain Merchand on it stops the load.
            var merchant = go.GetComponent<T>() ?? throw Fail(cell, $"the template {template} has no {typeof(T).Name} on its root");
            merchant.Crops = buys.Select(c => crops.Get(c)!).ToList();
            if (cell.Locked) go.SetActive(false);
            return merchant;
        }

        /// <summary>
        /// The setup runs when the component is already attached, so builders such as
        /// TravelParts.BuildSeaplane can reach its GameObject and add to it. The caller gets the
        /// component back fully set up.
        /// </summary>
        private static T Child<T>(GameObject parent, string name, Action<T> setup) where T : Component, new()
        {
            var go = new GameObject(name, null, parent.Transform);
            var component = go.AddComponent<T>();
            setup(component);
            return component;
        }
    }
}
