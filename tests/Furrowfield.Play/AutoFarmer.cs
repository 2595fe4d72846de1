using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Play;

/// <summary>
/// A player for tests. Before each frame it looks at the farm the way a player reads the screen and answers
/// with the pointer only: it drags to walk (press, then hold the pointer off the press point in the wanted
/// direction), taps buttons, and lets go to stop. Its plan: work the nearest field that has not been worked in
/// this round through seeding, watering and harvest, sell the produce to the nearest merchant who buys it, and
/// pay into the cheapest visible parcel it can afford.
/// </summary>
public sealed partial class AutoFarmer
{
    /// <summary>How far the pointer is held from the press point while walking, in pixels.</summary>
    public const float DragPixels = 96f;
    public const float ArriveDistance = 0.3f;
    /// <summary>Cells nearer than this are under the farmer, behind the reach of the tools.</summary>
    public const float ToolReach = 0.8f;
    /// <summary>A cell this near, in front of the farmer, is under the tool: the farmer stands and works it.</summary>
    public const float WorkReach = 2f;
    /// <summary>Seconds spent going for one cell before choosing again.</summary>
    public const float CellPatience = 4f;
    /// <summary>Frames between two taps on the interface, so a tap is never read as part of a drag.</summary>
    public const int TapSpacing = 6;

    private readonly Scene _scene;
    private readonly HashSet<Field> _round = new(ReferenceEqualityComparer.Instance);
    private Field? _field;
    private Field.State _fieldState = Field.State.Null;
    private bool _sellNow;
    private FieldCell? _cell;
    private float _cellSince;
    private Vector3? _backOff;
    private Parcel? _purchase;
    private Merchand? _merchant;
    private bool _holding;
    private Vector2 _pressPoint;
    private int _framesSinceTap = TapSpacing;

    public AutoFarmer(Scene scene) => _scene = scene;

    /// <summary>Lines the farmer types into the developer console once the game time reaches them, in order.</summary>
    public Queue<(float At, string Line)> ConsoleLines { get; } = new();

    /// <summary>Ads seen on screen, by kind, and those closed by a tap.</summary>
    public Dictionary<string, int> AdsSeen { get; } = new();

    /// <summary>What the farmer is doing: "waiting", "working", "selling", "paying", "hiring", "collecting", "answering" or "claiming".</summary>
    public string Activity { get; private set; } = "waiting";

    public int Taps { get; private set; }

    /// <summary>Game time of each free chest claimed.</summary>
    public List<float> ChestClaims { get; } = new();

    /// <summary>Game times at which the farmer pressed the rain pop-up's button.</summary>
    public List<float> RainsStopped { get; } = new();

    /// <summary>The rewarded offers answered: true for collect, false for leave.</summary>
    public List<bool> Offers { get; } = new();

    /// <summary>The point the farmer walks to.</summary>
    public Vector3 Goal { get; private set; }
    public int Harvests { get; private set; }

    /// <summary>The field being worked, or null.</summary>
    public Field? CurrentField => _field;

    private float _time;
    private AdOverlay? _ad;

    private InputState Input => InputState.For(_scene);

    /// <summary>Looks at the farm and feeds the pointer for the coming frame.</summary>
    public void BeforeFrame()
    {
        _framesSinceTap++;
        _time += 1f / 60f;
        if (WatchAd()) return;
        var game = GameController.Instance;
        var player = game?.Player;
        var world = WorldController.Instance;
        if (!GameManagerBase.IsGameInitialized || game == null || player == null || world?.CurrentWorld == null || game.isLoading)
        {
            Activity = "waiting";
            Release();
            return;
        }
        if (AnswerMessages() || AnswerScreens()) return;
        if (Guided && TapTheHand()) return;
        if (AnswerWorkerPopup(game)) return;
        if (PlayMiniGame(game)) return;
        if (player.IsFreeze)
        {
            Activity = "waiting";
            Release();
            return;
        }
        if (TypeConsoleLine()) return;
        if (Destination is { } destination)
        {
            Activity = "walking";
            var onto = FarmRoute.ParcelAt(destination);
            if (onto == null) Release();
            else WalkTo(player, onto, destination);
            return;
        }
        if (Guided && FollowArrow(game, player, world)) return;
        if (VisitTree != null)
        {
            Visit(player, VisitTree);
            return;
        }
        if (VisitAnimal != null)
        {
            Chase(game, player, VisitAnimal);
            return;
        }
        if (VisitCharacter(player)) return;
        if (VisitFishingSpot(game, player)) return;
        if (TryBarn(game, player)) return;
        if (TryPay(game, player)) return;
        if (TrySell(game, player)) return;
        Work(game, player, world);
    }

    // ---- visiting ----

    /// <summary>When set, the farmer walks over unlocked parcels to this point and stands there instead of working.</summary>
    public Vector3? Destination { get; set; }

    /// <summary>When set, the farmer walks to this tree and stands beside it instead of working.</summary>
    public Tree? VisitTree { get; set; }

    private void Visit(PlayerController player, Tree tree)
    {
        var parcel = tree.Parcel ?? FarmRoute.ParcelAt(tree.Transform.Position);
        if (parcel == null)
        {
            Release();
            return;
        }
        if (StartTreeGame(player, tree)) return;
        Activity = player.CurrentTree == tree ? "at tree" : "visiting";
        WalkTo(player, parcel, tree.Transform.Position + new Vector3(0f, 0f, -TreeModel.DetectionRadius));
    }

    /// <summary>When set, the farmer runs into this animal until it is collected, then goes selling.</summary>
    public AnimalController? VisitAnimal { get; set; }

    /// <summary>Game time of each animal collection the farmer made.</summary>
    public List<float> AnimalCatches { get; } = new();

    private void Chase(GameController game, PlayerController player, AnimalController animal)
    {
        if (!animal.IsAlive || !animal.ReadyToCollect)
        {
            if (animal.IsAlive) AnimalCatches.Add(_time);
            VisitAnimal = null;
            _sellNow = game.GetInventoryTotalCount() > 0;
            Release();
            return;
        }
        var parcel = animal.GetComponentInParent<Parcel>(true) ?? FarmRoute.ParcelAt(animal.Transform.Position);
        if (parcel == null)
        {
            Release();
            return;
        }
        Activity = "chasing";
        WalkTo(player, parcel, animal.Transform.Position, push: true);
    }

    // ---- ads and the console ----

    /// <summary>An ad on screen: a rewarded one is watched to its end, an interstitial closed as soon as it lets the player.</summary>
    private bool WatchAd()
    {
        var ad = AdOverlay.Current;
        if (ad == null)
        {
            _ad = null;
            return false;
        }
        if (!ReferenceEquals(ad, _ad))
        {
            _ad = ad;
            AdsSeen[ad.Kind] = AdsSeen.GetValueOrDefault(ad.Kind) + 1;
        }
        Activity = "watching";
        Release();
        if (ad.Kind == LocalAdProvider.Interstitial && ad.CanClose && ad.CloseButton is { } close) Tap(close.GameObject);
        return true;
    }

    private bool TypeConsoleLine()
    {
        if (ConsoleLines.Count == 0 || ConsoleLines.Peek().At > _time || _holding) return false;
        Activity = "typing";
        _scene.Service<ConsoleRegistry>().Execute(ConsoleLines.Dequeue().Line);
        return true;
    }

    // ---- the barn ----

    /// <summary>Units waiting in the first barn before the farmer goes to empty it.</summary>
    public const int BarnVisitStock = 10;

    /// <summary>Game time at which the first farmhand was hired, or null.</summary>
    public float? HiredAt { get; private set; }

    /// <summary>Each emptying of the first barn: its game time and the units in the barn just before.</summary>
    public List<(float Time, int Stock)> BarnVisits { get; } = new();

    private bool _collecting, _visitLogged;
    private int _stockSeen;

    /// <summary>The first barn of the island, once its parcel is bought.</summary>
    public static Barn? FirstBarn()
    {
        var world = WorldController.Instance?.CurrentWorld;
        if (world == null || world.SectionsInGameplayOrder.Length == 0) return null;
        var barn = world.SectionsInGameplayOrder[0].SectionBarn;
        return barn != null && barn.IsInitialized && barn.Parcel is { IsLocked: false } ? barn : null;
    }

    private static int StockOf(Barn barn) => barn.PurseDico?.Values.Sum() ?? 0;

    /// <summary>Goes to the first barn's front to hire the first farmhand once it can pay, and later to empty it.</summary>
    private bool TryBarn(GameController game, PlayerController player)
    {
        var barn = FirstBarn();
        if (barn?.Save == null) return false;
        bool hire = barn.Save.WorkersUpgradesIndexes[0] < 0 && game.CurrencyAmount >= barn.GetWorkerPriceAtLevel(0, -1);
        int stock = StockOf(barn);
        if (barn.IsTransferingToPlayer)
        {
            if (!_visitLogged) BarnVisits.Add((_scene.Time.UnscaledTime, _stockSeen));
            _visitLogged = true;
        }
        else
        {
            _visitLogged = false;
            _stockSeen = stock;
        }
        if (_collecting && stock == 0)
        {
            _collecting = false;
            Release();
        }
        if (!_collecting && !hire && (_field != null || _merchant != null || stock < BarnVisitStock)) return false;
        if (!hire) _collecting = true;
        Activity = hire ? "hiring" : "collecting";
        var front = barn.Parcel!.NeighborAt(Parcel.Neighbor.DOWN);
        if (front == null) return false;
        var here = FarmRoute.ParcelAt(player.Transform.Position);
        var door = barn.Transform.Position + new Vector3(0f, 0f, -2.6f);
        if (here == front || here == barn.Parcel) Steer(player, door - player.Transform.Position);
        else WalkTo(player, front, door);
        return true;
    }

    /// <summary>The worker pop-up: hire the first farmhand when it can, else close it with its cross.</summary>
    private bool AnswerWorkerPopup(GameController game)
    {
        var popup = UIController.Instance?.PopupWorker;
        if (popup == null || !popup.IsOpened || popup.Barn?.Save == null) return false;
        Activity = "answering";
        Release();
        var barn = popup.Barn;
        var row = popup.Lines.Count > 0 ? popup.Lines[0] : null;
        if (barn.Save.WorkersUpgradesIndexes[0] < 0 && row?.UpgradeButton is { } button && button.GameObject.ActiveInHierarchy
            && game.CurrencyAmount >= row.Cost)
        {
            if (TapNow(button.GameObject)) HiredAt = _scene.Time.UnscaledTime;
            return true;
        }
        if (popup.Panel?.Transform.Find("CloseButton")?.GameObject is { } cross) TapNow(cross);
        return true;
    }

    // ---- paying ----

    private bool TryPay(GameController game, PlayerController player)
    {
        if (_purchase != null && !_purchase.IsLocked)
        {
            _purchase = null;
            Release();
        }
        _purchase ??= ChoosePurchase(game);
        if (_purchase == null) return false;
        if (!CanAfford(game, _purchase) && !IsPaying(_purchase))
        {
            _purchase = null;
            return false;
        }
        Activity = "paying";
        var here = FarmRoute.ParcelAt(player.Transform.Position);
        var from = BestNeighbour(_purchase, here);
        if (from == null)
        {
            _purchase = null;
            return false;
        }
        // on a touching parcel, walk at the locked one: the walls stop the farmer at the edge, inside its volume
        if (here == from) Steer(player, _purchase.Transform.Position - player.Transform.Position);
        else WalkTo(player, from, from.Transform.Position);
        return true;
    }

    /// <summary>The cheapest shown parcel whose price the balance covers, the game's own choice first.</summary>
    public static Parcel? ChoosePurchase(GameController game)
    {
        var cheapest = game.CheapestParce;
        if (cheapest != null && cheapest.IsLocked && cheapest.IsMarkerVisible && CanAfford(game, cheapest)) return cheapest;
        return game.UnlockableParcels.Where(p => p != null && p.IsLocked && p.IsMarkerVisible && CanAfford(game, p))
            .OrderBy(p => Remaining(p)).FirstOrDefault();
    }

    public static HugeNumber Remaining(Parcel p) => p.UnlockPriceWithInflation - p.WalletAmount;

    private static bool CanAfford(GameController game, Parcel p)
    {
        int land = GameController.CurrentWorldSave?.LandBalance ?? 0;
        return (p.LandUnlockPrice <= 0 || land >= p.LandUnlockPrice) && game.CurrencyAmount >= Remaining(p);
    }

    /// <summary>Coins are going in: keep standing there even when the balance dips below what is left.</summary>
    private bool IsPaying(Parcel p) => Activity == "paying" && p.WalletAmount > new HugeNumber(0);

    /// <summary>The unlocked neighbour of a locked parcel that is the shortest walk away.</summary>
    private static Parcel? BestNeighbour(Parcel locked, Parcel? here)
    {
        Parcel? best = null;
        int bestSteps = int.MaxValue;
        foreach (var n in locked.Neighbors)
        {
            // a barn's parcel is left only through its front
            if (n == null || n.IsLocked || n.Barn != null && n.NeighborAt(Parcel.Neighbor.DOWN) != locked) continue;
            int steps = here == null ? 0 : FarmRoute.Steps(here, n);
            if (steps < bestSteps)
            {
                best = n;
                bestSteps = steps;
            }
        }
        return best;
    }

    // ---- selling ----

    private bool TrySell(GameController game, PlayerController player)
    {
        if (_merchant != null && (!_merchant.IsAlive || !_merchant.CanSellToThisMerchand()))
        {
            _merchant = null;
            _sellNow = game.GetInventoryTotalCount() > 0 && NearestMerchant(player) != null;
        }
        if (_merchant == null)
        {
            if (_field != null || !_sellNow || game.GetInventoryTotalCount() == 0) return false;
            _merchant = NearestMerchant(player);
            if (_merchant == null) return false;
        }
        Activity = "selling";
        var parcel = _merchant.GetComponentInParent<Parcel>(true);
        if (parcel == null)
        {
            _merchant = null;
            return false;
        }
        WalkTo(player, parcel, _merchant.Transform.Position, push: true);
        return true;
    }

    private static Merchand? NearestMerchant(PlayerController player)
    {
        var world = WorldController.Instance?.CurrentWorld;
        var here = FarmRoute.ParcelAt(player.Transform.Position);
        if (world == null || here == null) return null;
        Merchand? best = null;
        int bestSteps = int.MaxValue;
        foreach (var m in world.Merchants)
        {
            if (m == null || !m.GameObject.ActiveInHierarchy || !m.CanSellToThisMerchand()) continue;
            var parcel = m.GetComponentInParent<Parcel>(true);
            if (parcel == null || parcel.IsLocked) continue;
            int steps = FarmRoute.Steps(here, parcel);
            if (steps < bestSteps)
            {
                best = m;
                bestSteps = steps;
            }
        }
        return best;
    }

    // ---- field work ----

    private void Work(GameController game, PlayerController player, WorldController world)
    {
        Activity = "working";
        if (_field != null && !IsWorkable(_field)) _field = null;
        if (_field == null)
        {
            _field = Guided && GuideField != null ? GuideField : NearestField(player, world);
            _fieldState = _field?.FieldState ?? Field.State.Null;
        }
        if (_field == null)
        {
            Release();
            return;
        }
        var state = _field.FieldState;
        if (_fieldState == Field.State.Harvest && state == Field.State.Seed)
        {
            // harvested: this field rests until the next round
            Harvests++;
            _round.Add(_field);
            if (Guided) GuideParcel = null; // wait for the arrow's next word
            _field = null;
            _fieldState = Field.State.Null;
            _sellNow = ShouldSellNow(game, world);
            Release();
            return;
        }
        _fieldState = state;

        // standing where the farmer sees another field first: go further into this one
        if (player.CurrentField != null && player.CurrentField != _field && PendingCentre(_field) is { } centre)
        {
            WalkTo(player, FarmRoute.ParcelAt(centre) ?? _field.ParentParcel!, centre, push: true);
            return;
        }
        // on the field with another tool in hand: take the tool the field needs from the tool box
        if (player.CurrentField != null && player.FieldTool != state && ToolButton() is { } button)
        {
            Release();
            // guided, the tap hand shows which button to press the first time; once learnt, or without it, the
            // button on screen is pressed
            if (!Guided || !IsGuiding || HandTaps > 0 || _time - _toolShownAt > 1.6f) Tap(button.GameObject);
            return;
        }
        var position = player.Transform.Position;
        var parcel = _field.ParentParcel!;
        float now = _scene.Time.Time;
        // a ripe tree beside the field takes the tool box from it: come at the field's cells from its middle
        if (player.CurrentTree != null && player.CurrentTree.IsShakeable)
        {
            _cell = null;
            _backOff = null;
            WalkTo(player, parcel, FieldCentre(_field), push: true);
            return;
        }
        if (_cell == null || !_cell.IsAlive || _cell.ParentField != _field || _cell.CurrentState != state || now - _cellSince > CellPatience)
        {
            // a cell waited at with no work done (a character beside it takes the detection): try another
            if (_cell != null && _cell.IsAlive && _cell.ParentField == _field && _cell.CurrentState == state && player.CurrentField != _field
                && Vector3.Distance(_cell.Transform.Position with { Y = 0f }, position with { Y = 0f }) < WorkReach) _givenUp.Add(_cell);
            if (_givenUpState != state || _givenUpField != _field)
            {
                _givenUp.Clear();
                _givenUpState = state;
                _givenUpField = _field;
            }
            _cell = NextCell(_field, position, ToolReach) ?? NextCell(_field, position, 0f);
            if (_cell == null && _givenUp.Count > 0)
            {
                _givenUp.Clear();
                _cell = NextCell(_field, position, ToolReach) ?? NextCell(_field, position, 0f);
            }
            _cellSince = now;
            _backOff = null;
        }
        if (_cell == null)
        {
            WalkTo(player, parcel, parcel.Transform.Position);
            return;
        }
        // the tools reach ahead of the farmer: a cell underfoot is worked by stepping back and coming at it again
        var cellPosition = _cell.Transform.Position;
        var away = new Vector3(position.X - cellPosition.X, 0f, position.Z - cellPosition.Z);
        if (_backOff == null && away.LengthSquared() < ToolReach * ToolReach)
        {
            // step back toward the middle of the field, so the farmer stays on it
            var middle = FieldCentre(_field) - cellPosition;
            middle.Y = 0f;
            var step = middle.LengthSquared() > 0.25f ? Vector3.Normalize(middle)
                : away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -Vector3.UnitZ;
            _backOff = cellPosition + step * 2.2f;
        }
        if (_backOff is { } back)
        {
            var d = back - position;
            if (d.X * d.X + d.Z * d.Z < ArriveDistance * ArriveDistance) _backOff = null;
            else
            {
                WalkTo(player, FarmRoute.ParcelAt(back) is { IsLocked: false } p ? p : parcel, back, push: true);
                return;
            }
        }
        // in reach and in front of the tool: stand still while the work is done
        float distance = MathF.Sqrt(away.LengthSquared());
        var facing = player.Root.Forward;
        if (distance < WorkReach && Vector3.Dot(Vector3.Normalize(new Vector3(facing.X, 0f, facing.Z)), -away / distance) > 0.85f)
        {
            Goal = cellPosition;
            Release();
            return;
        }
        WalkTo(player, FarmRoute.ParcelAt(cellPosition) ?? parcel, cellPosition, push: true);
    }

    /// <summary>Sell after a harvest when the round is done or the produce would buy the cheapest shown parcel.</summary>
    private bool ShouldSellNow(GameController game, WorldController world)
    {
        if (world.Fields.All(f => !IsWorkable(f) || _round.Contains(f))) return true;
        var cheapest = game.CheapestParce;
        return cheapest != null && cheapest.IsLocked && game.CurrencyAmount + game.GetInventoryValue() >= Remaining(cheapest);
    }

    private static bool IsWorkable(Field? field) =>
        field != null && field.IsAlive && field.FieldCells.Count > 0 && field.ParentParcel is { IsLocked: false } && !IsFarmhandsField(field);

    /// <summary>A field that a hired farmhand works is left to it.</summary>
    private static bool IsFarmhandsField(Field field)
    {
        var barn = field.ParentParcel?.Section?.SectionBarn;
        if (barn?.Save == null) return false;
        for (int i = 0; i < barn.Workers.Count && i < barn.Save.WorkersUpgradesIndexes.Length; i++)
            if (barn.Save.WorkersUpgradesIndexes[i] >= 0 && barn.Workers[i].GetMasterField(false) == field) return true;
        return false;
    }

    private readonly HashSet<FieldCell> _givenUp = new(ReferenceEqualityComparer.Instance);
    private Field.State _givenUpState;
    private Field? _givenUpField;

    /// <summary>The cell of the field's current work nearest to a point (ground distance) and at least <paramref name="beyond"/> from it.</summary>
    private FieldCell? NextCell(Field field, Vector3 from, float beyond)
    {
        FieldCell? best = null;
        float bestDistance = float.MaxValue;
        foreach (var cell in field.FieldCells)
        {
            if (cell == null || cell.CurrentState != field.FieldState || _givenUp.Contains(cell)) continue;
            var d = cell.Transform.Position - from;
            float distance = d.X * d.X + d.Z * d.Z;
            if (distance >= beyond * beyond && distance < bestDistance)
            {
                best = cell;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static Vector3 FieldCentre(Field field)
    {
        var sum = Vector3.Zero;
        foreach (var cell in field.FieldCells) sum += cell.Transform.Position;
        return field.FieldCells.Count > 0 ? sum / field.FieldCells.Count : field.Transform.Position;
    }

    /// <summary>The mean position of the cells still waiting for the field's current work.</summary>
    private static Vector3? PendingCentre(Field field)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var cell in field.FieldCells)
        {
            if (cell == null || cell.CurrentState != field.FieldState) continue;
            sum += cell.Transform.Position;
            n++;
        }
        return n > 0 ? sum / n : null;
    }

    /// <summary>The tool box's action button while it offers a field tool.</summary>
    private InteractionButton? ToolButton()
    {
        var button = ToolBox.Instance?.ActionButton;
        bool shown = button != null && button.GameObject.ActiveInHierarchy;
        if (!shown) _toolShownAt = float.MaxValue;
        else if (_toolShownAt == float.MaxValue) _toolShownAt = _time;
        return shown ? button : null;
    }

    private float _toolShownAt = float.MaxValue;

    /// <summary>The unlocked field the shortest walk away that has not been worked in this round; a new round when all have.</summary>
    private Field? NearestField(PlayerController player, WorldController world)
    {
        var here = FarmRoute.ParcelAt(player.Transform.Position);
        if (here == null) return null;
        for (int pass = 0; pass < 2; pass++)
        {
            Field? best = null;
            int bestSteps = int.MaxValue;
            foreach (var field in world.Fields)
            {
                if (!IsWorkable(field) || _round.Contains(field)) continue;
                int steps = FarmRoute.Steps(here, field.ParentParcel!);
                if (steps < bestSteps)
                {
                    best = field;
                    bestSteps = steps;
                }
            }
            if (best != null) return best;
            _round.Clear();
        }
        return null;
    }

    // ---- messages ----

    /// <summary>An open message is answered with its decline button (its accept button when it has only one).</summary>
    private bool AnswerMessages()
    {
        var ui = UIController.Instance;
        if (ui?.PopUpInfoRoot == null) return false;
        var message = ui.PopUpInfoRoot.Children.Select(c => c.GameObject.GetComponent<PopUpInfo>())
            .LastOrDefault(p => p != null && p.GameObject.ActiveInHierarchy);
        if (message == null) return false;
        Activity = "answering";
        Release();
        var button = message.DeclineButton != null && message.DeclineButton.GameObject.ActiveInHierarchy ? message.DeclineButton : message.AcceptButton;
        if (button != null) Tap(button.GameObject);
        return true;
    }

    // ---- the game's screens ----

    /// <summary>
    /// The screens a player answers: the rewarded offer (collect when its video is loaded, else leave), the rain
    /// pop-up's button once it takes presses, the welcome-back summary's close, the travel hint; then the free chest
    /// when its badge shows.
    /// </summary>
    private bool AnswerScreens()
    {
        var ui = UIController.Instance;
        if (ui == null) return false;
        if (ui.AdScreen is { } offer && offer.GameObject.ActiveInHierarchy)
        {
            var button = offer.IsClickable ? offer.CollectButton : offer.LeaveItButton;
            if (button != null && TapAnswer(button.GameObject)) Offers.Add(offer.IsClickable);
            return true;
        }
        if (ui.PopupRain is { } rain && rain.GameObject.ActiveInHierarchy)
        {
            if (rain.IsClickable && rain.GetComponentInChildren<CustomButton>() is { } grow)
            {
                if (TapAnswer(grow.GameObject)) RainsStopped.Add(_scene.Time.Time);
            }
            else Hold();
            return true;
        }
        if (ui.PopUpRecap?.VisualRoot is { ActiveInHierarchy: true } summary)
        {
            if (summary.Transform.Find("Panel/CloseButton")?.GameObject is { } close) TapAnswer(close);
            return true;
        }
        if (ui.PopUpTravel?.VisualRoot is { ActiveInHierarchy: true } hint)
        {
            if (hint.GetComponentInChildren<CustomButton>() is { } ok) TapAnswer(ok.GameObject);
            return true;
        }
        if (ui.Pastille is { ActiveInHierarchy: true } && ui.ButtonRoot?.GetComponentInChildren<FreeChestButton>() is { } chest)
        {
            Activity = "claiming";
            Release();
            if (TapNow(chest.GameObject)) ChestClaims.Add(_scene.Time.Time);
            return true;
        }
        return false;
    }

    private bool TapAnswer(GameObject button)
    {
        Activity = "answering";
        Release();
        return TapNow(button);
    }

    private void Hold()
    {
        Activity = "answering";
        Release();
    }

    // ---- the pointer ----

    /// <summary>Walks over unlocked parcels to <paramref name="target"/> on <paramref name="parcel"/>.</summary>
    private void WalkTo(PlayerController player, Parcel parcel, Vector3 point, bool push = false)
    {
        Goal = point;
        var position = player.Transform.Position;
        var here = FarmRoute.ParcelAt(position);
        if (here != null && here != parcel && FarmRoute.Path(here, parcel) is { Count: > 1 } path)
        {
            Steer(player, path[1].Transform.Position - position);
            return;
        }
        var to = point - position;
        if (!push && new Vector2(to.X, to.Z).Length() < ArriveDistance) Release();
        else Steer(player, to);
    }

    /// <summary>Holds the pointer off the press point in the direction of a world displacement.</summary>
    private void Steer(PlayerController player, Vector3 direction)
    {
        var root = player.Transform;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            Release();
            return;
        }
        flat = Vector3.Normalize(flat);
        var screen = new Vector2(Vector3.Dot(flat, root.Right), Vector3.Dot(flat, root.Forward));
        if (screen.LengthSquared() < 1e-6f) screen = new Vector2(flat.X, flat.Z);
        // the game let go of the stick (a cut-scene, an unlock): lift the finger and press again
        if (_holding && !player._down)
        {
            // a button under the finger (a tree's, a field's) takes the press: press somewhere else next time
            _pressSpot = (_pressSpot + 1) % PressHeights.Length;
            Release();
            return;
        }
        if (!_holding)
        {
            _pressPoint = new Vector2(Screen.Width * 0.5f, Screen.Height * PressHeights[_pressSpot]);
            Input.PressButton(0, _pressPoint);
            _holding = true;
            return;
        }
        Input.MovePointer(_pressPoint + Vector2.Normalize(screen) * DragPixels);
    }

    /// <summary>Heights of the screen, as shares, where the finger presses to walk.</summary>
    private static readonly float[] PressHeights = { 0.6f, 0.72f, 0.45f };
    private int _pressSpot;

    private void Release()
    {
        if (!_holding) return;
        Input.ReleaseButton(0, Input.PointerPosition);
        _holding = false;
    }

    /// <summary>Taps the centre of an interface element (after letting go of any drag).</summary>
    private void Tap(GameObject widget) => TapNow(widget);

    /// <summary>Taps when the last drag and tap are far enough behind; true when it did.</summary>
    private bool TapNow(GameObject widget)
    {
        if (_holding || _framesSinceTap < TapSpacing) return false;
        var point = UiEvents.Current.ScreenPointOf(widget);
        Input.Tap(point);
        _framesSinceTap = 0;
        Taps++;
        return true;
    }
}
