using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Soak.Harness;

/// <summary>
/// A simple seeded policy played through <see cref="SoakOrders"/>: the caravan's road is the
/// cheapest of the halt's; the tribe leaves on it when the halt's days are nearly over or the
/// road leads to the journey's end, once its cost can be paid, packing the stock (food first)
/// before it goes. Until then the caravan settles and every idle pupil gathers through the wheel
/// on a cell near the camp: food while the stock holds less than a few days of rations, else wood
/// and stone, else whatever the cell gives; now and then a pupil puts up a mobile building the
/// stock can pay for near the camp. Every order it gives is recorded as its line.
/// </summary>
public sealed class SoakBot(int seed, List<string> orders)
{
    // The bot's own generator: its draws never touch the run's.
    private readonly CustomRandom _rng = new(seed);

    // What each pupil was last set to gather (its entry's name key).
    private readonly Dictionary<int, string> _work = [];

    // The cell each pupil was last set to gather on: the others look elsewhere.
    private readonly Dictionary<int, Vector2Int> _cell = [];

    /// <summary>The bot's orders of one planning phase.</summary>
    public void Plan()
    {
        if (TurnManager.CurrentPhase != TurnPhase.planning)
        {
            return;
        }
        if (Travel())
        {
            return;
        }
        if (UnitManager.units.Values.FirstOrDefault(static u => u && u.type == UnitType.caravan && u.owned) is { } caravan)
        {
            // A caravan that stands where no camp may stand goes first to the nearest cell where
            // one may, and settles there the next day.
            if (UnitWindowScript.IsSettleable(caravan.currentCell) || caravan.currentCell is not { } at
                || GameManager.currentGame?.map is not { } world)
            {
                Give("settle");
            }
            else if (MapManager.FindAllCells(world, c => c.explored && c.building == null && UnitWindowScript.IsSettleable(c))
                .OrderBy(c => Distance(c, at)).ThenBy(static c => c.xy.Y).ThenBy(static c => c.xy.X)
                .FirstOrDefault() is { } camp)
            {
                Give(SoakOrders.Move(caravan, camp));
            }
            return;
        }
        var home = BuildingManager.buildings.Values.FirstOrDefault(static b => b && b.type == BuildingType.caravan)?.currentCell;
        if (home == null)
        {
            return;
        }
        Build(home);
        var pupils = UnitManager.units.Values.Where(static u => u && u.Owned && u.type == UnitType.pupil).OrderBy(static u => u.id).ToList();
        var eats = Math.Abs(UnitManager.GetFeedCost().Where(static q => q.resource == ResourceType.ration).Sum(static q => q.quantity));
        var food = ResourceManager.GetResource(ResourceType.ration) + ResourceManager.GetResource(ResourceType.fruits);
        // Short of food, every pupil gathers it; else all but one do, the last builds up what the
        // road and the buildings cost.
        var feeders = food < eats * FoodDays ? pupils.Count : Math.Max(1, pupils.Count - 1);
        var onFood = pupils.Count(u => u.IsWorking && _work.GetValueOrDefault(u.id) is { } k && FoodKeys.Contains(k));
        foreach (var u in pupils)
        {
            var feeding = _work.GetValueOrDefault(u.id) is { } key && FoodKeys.Contains(key);
            if (u.IsWorking && (feeding || onFood >= feeders))
            {
                continue;
            }
            if (Gather(u, home, onFood < feeders))
            {
                if (_work.GetValueOrDefault(u.id) is { } now && FoodKeys.Contains(now))
                {
                    onFood++;
                }
                continue;
            }
            if (u.IsWorking)
            {
                continue;
            }
            var near = home.neighbourCells.Where(static c => c != null && c.explored).ToList();
            if (_rng.Next(0, 2) == 0 && near.Count > 0 && near[_rng.Next(0, near.Count)] is { } target && target != u.currentCell)
            {
                Give(SoakOrders.Move(u, target));
            }
        }
    }

    /// <summary>Cells around the camp the bot looks at for a pupil's work, nearest first.</summary>
    public const int GatherRadius = 5;

    /// <summary>Days of rations below which the tribe's food comes first.</summary>
    public const int FoodDays = 8;

    private static readonly string[] FoodKeys = [UnitManager.GatherKey(ResourceType.fruits)];

    private static readonly string[] MaterialKeys =
        [UnitManager.GatherKey(ResourceType.wood), UnitManager.GatherKey(ResourceType.stone)];

    private static readonly string[] OtherKeys =
    [
        UnitManager.GatherKey(ResourceType.cereals), UnitManager.GatherKey(ResourceType.venison), UnitManager.GatherKey(ResourceType.fish),
        UnitManager.GatherKey(ResourceType.ore), UnitManager.GatherKey(ResourceType.spice), UnitManager.GatherKey(ResourceType.wool),
    ];

    // An idle pupil's gather order on the nearest explored cell whose wheel offers what the tribe
    // needs most; false when no cell near the camp offers any.
    private bool Gather(UnitData u, CellInfo home, bool foodFirst)
    {
        if (GameManager.currentGame?.map is not { } map)
        {
            return false;
        }
        var wanted = foodFirst
            ? FoodKeys.Concat(MaterialKeys).Concat(OtherKeys).ToList()
            : MaterialKeys.Concat(FoodKeys).Concat(OtherKeys).ToList();
        var cells = MapManager.FindAllCells(map, c => c.explored && Distance(c, home) <= GatherRadius)
            .OrderBy(c => Distance(c, home)).ThenBy(static c => c.xy.Y).ThenBy(static c => c.xy.X)
            .ToList();
        var worked = _cell.Where(p => p.Key != u.id).Select(static p => p.Value).ToHashSet();
        (CellInfo Cell, int Rank)? best = null;
        foreach (var c in cells.Where(c => !worked.Contains(c.xy)))
        {
            if (best is { } b && (b.Rank == 0 || Distance(c, home) > Distance(b.Cell, home) + 1))
            {
                break;
            }
            foreach (var e in SoakOrders.Entries(u, c))
            {
                var rank = wanted.IndexOf(e.nameKey);
                if (e.available && rank >= 0 && (best is not { } k || rank < k.Rank))
                {
                    best = (c, rank);
                }
            }
        }
        if (best is not { } chosen)
        {
            return false;
        }
        if (u.IsWorking && !FoodKeys.Contains(wanted[chosen.Rank]))
        {
            return false;
        }
        var line = SoakOrders.Act(u, chosen.Cell, wanted[chosen.Rank]);
        Give(line);
        if (orders.Count == 0 || orders[^1] != line)
        {
            return false;
        }
        _work[u.id] = wanted[chosen.Rank];
        _cell[u.id] = chosen.Cell.xy;
        return true;
    }

    private static int Distance(CellInfo a, CellInfo b) => Math.Abs(a.xy.X - b.xy.X) + Math.Abs(a.xy.Y - b.xy.Y);

    /// <summary>Days left of a halt at which the tribe leaves, so the flood does not take it.</summary>
    public const int LeaveDaysLeft = 3;

    /// <summary>Days the tribe gathers at a halt before it leaves when it can.</summary>
    public const int StayDays = 8;

    // The goal first (the cheapest road), then the departure once its cost can be paid and the
    // halt's days are nearly over or the road ends the journey: a click on the goal's marker opens
    // the packing screen, the stock is packed, and its departure is confirmed. True when the
    // tribe is leaving.
    private bool Travel()
    {
        if (GameManager.currentGame?.journey?.CurrentHalt is not { connections.Count: > 0 } halt)
        {
            return false;
        }
        // Costs are written as what the stock loses (negative): the cheapest loses least; a road
        // whose jobs the tribe has comes first, then one the stock can pay. Asked again every day,
        // as the stock and the jobs change.
        var cheapest = halt.connections
            .OrderBy(static c => c.path.requiredJobs.Count(static j => UnitManager.GetHighestLevel(j.job) < j.level))
            .ThenBy(static c => ResourceManager.CheckCost(JourneyManager.TotalCost(c), false, false, false) ? 0 : 1)
            .ThenBy(static c => JourneyManager.TotalCost(c).Sum(static q => Math.Abs(q.quantity)))
            .ThenBy(static c => c.destxy.Y)
            .First();
        if (JourneyManager.currentGoal < 0 || JourneyManager.currentGoal >= halt.connections.Count
            || halt.connections[JourneyManager.currentGoal] != cheapest)
        {
            Give(SoakOrders.GoTo(cheapest));
        }
        if (JourneyManager.currentGoal < 0 || JourneyManager.currentGoal >= halt.connections.Count)
        {
            return false;
        }
        var road = halt.connections[JourneyManager.currentGoal];
        var last = road.destination == null || road.destination.connections.Count == 0;
        var day = TurnManager.currentMapTurnCount;
        // A fresh halt has fresh cells: after a stay the packed stock is better spent on the road.
        var leave = last || TurnManager.maxTurn - day <= LeaveDaysLeft || day >= StayDays;
        if (!leave)
        {
            return false;
        }
        // A click on a goal whose jobs the tribe lacks would only drop the goal.
        if (road.path.requiredJobs.Any(static j => UnitManager.GetHighestLevel(j.job) < j.level) && !UnitManager.CanFillAnyPathJob())
        {
            return false;
        }
        if (!ResourceManager.CheckCost(JourneyManager.TotalCost(road), false, false, false))
        {
            return false;
        }
        Give(SoakOrders.GoTo(road));
        if (GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true })
        {
            Give("pack");
            Give("depart");
            return true;
        }
        return false;
    }

    // One building a day that the stock can pay, food first, on the free cell nearest the camp
    // where it may stand, by an idle pupil.
    private void Build(CellInfo home)
    {
        if (UnitManager.units.Values.FirstOrDefault(static u => u && u.Owned && u.type == UnitType.pupil && !u.IsWorking) is not { } builder
            || GameManager.currentGame?.map is not { } map)
        {
            return;
        }
        foreach (var type in Constants.foodBuildings.Concat(Constants.materialBuildings).Where(static t => SBuildingsAssetBank.buildingDataByType.ContainsKey(t)))
        {
            if (!ResourceManager.CheckCost(SBuildingsAssetBank.GetBuildCost(type, builder, false), false, false, false))
            {
                continue;
            }
            var site = MapManager.FindAllCells(map, c => c.building == null && BuildingManager.IsValidBuildLocation(type, c))
                .OrderBy(c => Math.Abs(c.xy.X - home.xy.X) + Math.Abs(c.xy.Y - home.xy.Y))
                .ThenBy(static c => c.xy.Y).ThenBy(static c => c.xy.X)
                .FirstOrDefault();
            if (site != null && _rng.Next(0, 3) == 0)
            {
                Give(SoakOrders.Build(type, site, builder));
                return;
            }
        }
    }

    private void Give(string line)
    {
        if (SoakOrders.Apply(line))
        {
            orders.Add(line);
        }
    }
}
