using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Soak.Harness;

/// <summary>
/// A simple seeded policy played through <see cref="SoakOrders"/>. The caravan's road is the
/// cheapest the tribe can take; the tribe stays at a halt until it carries enough food for the
/// road and the first days of the next halt (or the flood is near, or the road ends the journey),
/// then packs its stock, food first, and leaves. Until then the caravan settles, the packed huts
/// and new ones (one a pupil but the first) go up where the most fruit grows around them, a pupil
/// in each, and every other pupil gathers through the wheel on the cell nearest a building that
/// takes its load: fruit first; one pupil on wood when the tribe has no hut, or, once the stock
/// holds enough days of rations, on what trains a job the road asks for or what the road costs. A
/// pupil whose cell runs out is given another; one with nothing in sight walks into the fog. Every
/// order it gives is recorded as its line.
/// </summary>
public sealed class SoakBot(List<string> orders)
{
    // The food the tribe held on each day of the halt.
    private readonly Dictionary<int, int> _food = [];

    /// <summary>Days over which a falling stock tells a halt that does not feed the tribe.</summary>
    public const int WaneDays = 5;

    // What each pupil was last set to gather, and on which cell.
    private readonly Dictionary<int, (ResourceType Resource, Vector2Int Cell)> _work = [];

    /// <summary>Cells around the camp the bot looks at for a pupil's work.</summary>
    public const int GatherRadius = 6;

    /// <summary>Days of rations below which every pupil gathers food.</summary>
    public const int FoodDays = 8;

    /// <summary>Days left of a halt at which the tribe leaves, so the flood does not take it.</summary>
    public const int LeaveDaysLeft = 3;

    /// <summary>Days the tribe gathers at a halt at least before it leaves when it can.</summary>
    public const int MinStayDays = 6;

    /// <summary>Days of rations the tribe carries when it leaves before the flood comes.</summary>
    public const int LeaveFoodDays = 16;

    /// <summary>Days of rations with which the tribe leaves a halt whose fruit is gone or that feeds it less than it eats.</summary>
    public const int BarrenFoodDays = 8;

    /// <summary>What is left on a cell under which its gatherer is sent elsewhere.</summary>
    public const int SpentBelow = 20;

    private static readonly ResourceType[] Food = [ResourceType.fruits];

    private static readonly ResourceType[] Materials = [ResourceType.wood, ResourceType.stone];

    // What gathering trains, for a road's required job, the first that grows in sight.
    private static readonly Dictionary<Job, ResourceType[]> Trainers = new()
    {
        [Job.gatherer] = [ResourceType.fruits],
        [Job.stoneGatherer] = [ResourceType.stone],
        [Job.lumberjack] = [ResourceType.wood],
        [Job.trapper] = [ResourceType.venison, ResourceType.fish],
        [Job.herbalist] = [ResourceType.spice, ResourceType.mush],
    };

    // What trains the job here: the first of its resources that grows in sight, if any.
    private static ResourceType? Trains(Job job) =>
        Trainers.TryGetValue(job, out var rs) && GameManager.currentGame?.map is { } map
            ? rs.Cast<ResourceType?>().FirstOrDefault(r => MapManager.FindAllCells(map, c => c.explored && Held(c, r!.Value) >= SpentBelow).Count > 0)
            : null;

    /// <summary>The bot's orders of one planning phase.</summary>
    public void Plan()
    {
        if (TurnManager.CurrentPhase != TurnPhase.planning)
        {
            return;
        }
        var road = Travel();
        if (road == null && GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true })
        {
            return;
        }
        if (UnitManager.units.Values.FirstOrDefault(static u => u && u.type == UnitType.caravan && u.owned) is { } caravan)
        {
            Settle(caravan);
            return;
        }
        var home = BuildingManager.buildings.Values.FirstOrDefault(static b => b && b.type == BuildingType.caravan)?.currentCell;
        if (home == null || GameManager.currentGame?.map is not { } map)
        {
            return;
        }
        var pupils = UnitManager.units.Values.Where(static u => u && u.Owned && u.type == UnitType.pupil).OrderBy(static u => u.id).ToList();
        var food = Rations();
        var eats = Eats();
        // One pupil may gather something else than food once the stock holds a few days of
        // rations (and keeps at it until the stock falls to half of that): what trains a job the
        // road asks for, else what the road costs.
        ResourceType? other = null;
        var last = pupils.LastOrDefault(static u => !Busy(u));
        var current = pupils.Where(u => !Busy(u) && u.IsWorking && _work.ContainsKey(u.id))
            .Select(u => _work[u.id].Resource).FirstOrDefault(static r => r != ResourceType.fruits);
        var keeps = current != ResourceType.none;
        // A tribe with neither hut nor the wood for one gets the wood first: huts feed it best.
        var hutless = !ResourceManager.packedBuildings.Any(static b => b.type == BuildingType.gathererHut)
            && !BuildingManager.buildings.Values.Any(static b => b && b.type == BuildingType.gathererHut)
            && ResourceManager.GetResource(ResourceType.wood) < Math.Abs(SBuildingsAssetBank.GetBuildCost(BuildingType.gathererHut, last, false)
                .Where(static q => q.resource == ResourceType.wood).Sum(static q => q.quantity));
        if (hutless && last != null)
        {
            other = ResourceType.wood;
        }
        else if (pupils.Count > 1 && food >= eats * (keeps ? FoodDays / 2 : FoodDays))
        {
            if (road?.path.requiredJobs.Where(static j => UnitManager.GetHighestLevel(j.job) < j.level)
                .Select(static j => Trains(j.job)).FirstOrDefault(static t => t != null) is { } trains)
            {
                other = trains;
            }
            else if (road != null && JourneyManager.TotalCost(road).Select(static q => q.resource)
                .FirstOrDefault(r => r is not (ResourceType.ration or ResourceType.fruits) && Short(road, r)) is var lacking && lacking != ResourceType.none)
            {
                other = lacking;
            }
            else if (ResourceManager.packedBuildings.Count == 0 && ResourceManager.GetResource(ResourceType.wood) < WoodReserve && !keeps)
            {
                other = ResourceType.wood;
            }
            else if (keeps)
            {
                other = current;
            }
        }
        var builder = Deploy(map, home, pupils, other,
            road?.path.requiredJobs.Any(static j => j.job == Job.builder && UnitManager.GetHighestLevel(Job.builder) < j.level) == true);
        var assigned = new HashSet<Vector2Int>();
        // The other work goes to the last pupil able to take it (a trait can forbid a pupil a
        // workplace); the one already at it keeps it.
        var otherPupil = -1;
        if (other is { } o)
        {
            foreach (var u in pupils.Where(u => u.id != builder && !Busy(u)).Reverse())
            {
                if (u.IsWorking && _work.TryGetValue(u.id, out var at) && at.Resource == o
                    && (!Spent(map, at) || u.workingBuilding?.currentCell?.xy == at.Cell))
                {
                    otherPupil = u.id;
                    assigned.Add(at.Cell);
                    break;
                }
            }
            foreach (var u in otherPupil >= 0 ? [] : pupils.Where(u => u.id != builder && !Busy(u)).Reverse())
            {
                if (Workshop.TryGetValue(o, out var shop) && BuildingManager.buildings.Values
                        .FirstOrDefault(b => b && b.type == shop && b.IsWorking && b.workers.Count < BuildingManager.GetMaxWorkers(b)) is { currentCell: { } at }
                    && Join(u, at, o))
                {
                    otherPupil = u.id;
                    break;
                }
                if (Gather(u, map, home, [o], assigned, GatherRadius) is { } cell)
                {
                    otherPupil = u.id;
                    assigned.Add(cell);
                    break;
                }
            }
        }
        foreach (var u in pupils)
        {
            if (u.id == builder || u.id == otherPupil || Busy(u))
            {
                continue;
            }
            // A hut finds its own cells, the nearest first: its gatherer stays. A pupil idle or
            // gathering for the camp joins an empty hut through the hut's own wheel.
            if (u.IsWorking && u.workingBuilding is { type: BuildingType.gathererHut })
            {
                continue;
            }
            if ((!u.IsWorking || AtCamp(u)) && EmptyHut() is { currentCell: { } at } && Join(u, at, ResourceType.fruits))
            {
                continue;
            }
            if (u.IsWorking && _work.TryGetValue(u.id, out var job) && job.Resource == ResourceType.fruits && !Spent(map, job))
            {
                assigned.Add(job.Cell);
                continue;
            }
            // Fruit near the camp, else anywhere in sight; else the fog; only then wood or stone.
            if ((Gather(u, map, home, Food, assigned, GatherRadius) ?? Gather(u, map, home, Food, assigned, int.MaxValue)) is { } cell)
            {
                assigned.Add(cell);
            }
            else if (u.currentCell is { } from && (!u.IsWorking || u.targetCell == from.xy)
                && MapManager.FindAllCells(map, c => !c.explored && c.neighbourCells.Any(static n => n is { explored: true }))
                    .OrderBy(c => CellManager.Distance(c, from)).ThenBy(static c => c.xy.Y).ThenBy(static c => c.xy.X)
                    .FirstOrDefault() is { } fog)
            {
                // Nothing in sight to gather: the pupil walks into the fog to find more.
                Give(SoakOrders.Move(u, fog));
            }
            else if (!u.IsWorking)
            {
                Gather(u, map, home, Materials, assigned, GatherRadius);
            }
        }
    }

    // Wood kept for a second hut and the roads that ask for some.
    private const int WoodReserve = 40;

    // A caravan that stands where no camp may stand goes first to the nearest cell where one may,
    // and settles there the next day.
    private void Settle(UnitData caravan)
    {
        if (UnitWindowScript.IsSettleable(caravan.currentCell) || caravan.currentCell is not { } at
            || GameManager.currentGame?.map is not { } world)
        {
            Give("settle");
        }
        else if (MapManager.FindAllCells(world, c => c.explored && c.building == null && UnitWindowScript.IsSettleable(c))
            .OrderBy(c => CellManager.Distance(c, at)).ThenBy(static c => c.xy.Y).ThenBy(static c => c.xy.X)
            .FirstOrDefault() is { } camp)
        {
            Give(SoakOrders.Move(caravan, camp));
        }
    }

    // A pupil busy with a task the bot does not take back: a site, a recipe, a cell's change.
    private static bool Busy(UnitData u) =>
        u.workingBuilding is { constructing: true } || u.currentRecipeKey.Length > 0 || u.cellMorphingId != 0;

    // Whether the pupil gathers for the settled caravan (at one of its one-cell spots).
    private static bool AtCamp(UnitData u) =>
        u.workingBuilding is { } b && (b.type == BuildingType.caravan || b.parentBuilding?.type == BuildingType.caravan);

    private static BuildingData? EmptyHut() =>
        BuildingManager.buildings.Values.Where(static b => b && b.type == BuildingType.gathererHut && b.IsWorking && b.workers.Count == 0)
            .OrderBy(static b => b.id).FirstOrDefault();

    // The pupil taps the building and picks its entry for the resource.
    private bool Join(UnitData u, CellInfo at, ResourceType r)
    {
        if (!Give(SoakOrders.Act(u, at, UnitManager.GatherKey(r))) || u.workingBuilding?.currentCell != at)
        {
            return false;
        }
        _work[u.id] = (r, at.xy);
        return true;
    }

    // A gathered cell whose resource is nearly gone.
    private static bool Spent(MapData map, (ResourceType Resource, Vector2Int Cell) job) =>
        MapManager.GetCellFromCoords(job.Cell.X, job.Cell.Y, map) is not { } c || Held(c, job.Resource) < SpentBelow;

    private static int Rations() => ResourceManager.GetResource(ResourceType.ration) + ResourceManager.GetResource(ResourceType.fruits);

    private static int Eats() =>
        Math.Max(1, Math.Abs(UnitManager.GetFeedCost().Where(static q => q.resource == ResourceType.ration).Sum(static q => q.quantity)));

    // Whether the stock lacks what the road costs of the resource.
    private static bool Short(Connection road, ResourceType r) =>
        ResourceManager.GetResource(r) < Math.Abs(JourneyManager.TotalCost(road).Where(q => q.resource == r).Sum(static q => q.quantity));

    // The pupil's gather order on the explored cell near the camp whose load comes home soonest:
    // the first wanted resource any cell offers, on the cell nearest the building that would take
    // the pupil, the fullest first. The cell, or null when no cell offers any.
    private Vector2Int? Gather(UnitData u, MapData map, CellInfo home, ResourceType[] wanted, HashSet<Vector2Int> assigned, int radius)
    {
        var taken = _work.Where(p => p.Key != u.id && UnitManager.units.TryGetValue(p.Key, out var w) && w && w.IsWorking)
            .Select(static p => p.Value.Cell).Concat(assigned).ToHashSet();
        var cells = MapManager.FindAllCells(map, c => c.explored && !taken.Contains(c.xy) && CellManager.Distance(c, home) <= radius);
        foreach (var r in wanted.Distinct())
        {
            // A pupil already at work on what it is wanted for, on a cell not spent, goes on.
            if (u.IsWorking && _work.TryGetValue(u.id, out var now) && now.Resource == r && !Spent(map, now))
            {
                return now.Cell;
            }
            var key = UnitManager.GatherKey(r);
            (CellInfo Cell, int Trip, int Held)? best = null;
            foreach (var c in cells)
            {
                var held = Held(c, r);
                if (held < SpentBelow || BuildingManager.NearestAvailable(c, r, u) is not { currentCell: { } depot })
                {
                    continue;
                }
                var trip = CellManager.Distance(c, depot);
                if (best is { } b && (trip > b.Trip || (trip == b.Trip && held <= b.Held)))
                {
                    continue;
                }
                if (SoakOrders.Entries(u, c).Any(e => e.nameKey == key && e.available))
                {
                    best = (c, trip, held);
                }
            }
            if (best is not { } chosen)
            {
                continue;
            }
            if (!Give(SoakOrders.Act(u, chosen.Cell, key)))
            {
                continue;
            }
            _work[u.id] = (r, chosen.Cell.xy);
            return chosen.Cell.xy;
        }
        return null;
    }

    // The goal first (the cheapest road the tribe can take), then the departure once its cost can
    // be paid and the tribe carries enough food, the flood is near or the road ends the journey:
    // a click on the goal's marker opens the packing screen, the stock is packed, and its departure
    // is confirmed. The road chosen, or null when the tribe is leaving or has none.
    private Connection? Travel()
    {
        if (TurnManager.currentMapTurnCount == 0)
        {
            _food.Clear();
        }
        if (GameManager.currentGame?.journey?.CurrentHalt is not { connections.Count: > 0 } halt)
        {
            return null;
        }
        // Costs are written as what the stock loses (negative): the cheapest loses least. A road
        // with a job that cannot be learnt here comes last, then the fewer jobs still to learn,
        // then one the stock can pay. Asked again every day, as the stock and the jobs change.
        var cheapest = halt.connections
            .OrderBy(static c => c.path.requiredJobs.Count(static j => UnitManager.GetHighestLevel(j.job) < j.level && !Trainable(j.job)))
            .ThenBy(static c => c.path.requiredJobs.Count(static j => UnitManager.GetHighestLevel(j.job) < j.level))
            .ThenBy(static c => ResourceManager.CheckCost(JourneyManager.TotalCost(c), false, false, false) ? 0 : 1)
            .ThenBy(static c => JourneyManager.TotalCost(c).Sum(static q => Math.Abs(q.quantity)))
            .ThenBy(static c => c.destxy.Y)
            .First();
        if (JourneyManager.currentGoal < 0 || JourneyManager.currentGoal >= halt.connections.Count
            || halt.connections[JourneyManager.currentGoal] != cheapest)
        {
            Give(SoakOrders.GoTo(cheapest));
            // The journey's end is a goal of none: a first click on it, while no goal is set,
            // opens the packing screen at once, and the tribe goes.
            if (GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true })
            {
                return Leave() ? null : cheapest;
            }
        }
        if (JourneyManager.currentGoal < 0 || JourneyManager.currentGoal >= halt.connections.Count)
        {
            return cheapest;
        }
        var road = halt.connections[JourneyManager.currentGoal];
        var last = road.destination == null || road.destination.connections.Count == 0;
        var day = TurnManager.currentMapTurnCount;
        var fare = Math.Abs(JourneyManager.TotalCost(road).Where(static q => q.resource == ResourceType.ration).Sum(static q => q.quantity));
        // A halt whose fruit is gone feeds the tribe no more: it goes with what it has.
        var barren = GameManager.currentGame?.map is { } map
            && MapManager.FindAllCells(map, static c => c.explored && Held(c, ResourceType.fruits) >= SpentBelow).Count == 0;
        // A halt that feeds the tribe less than it eats is left while the food lasts.
        _food[day] = Rations();
        // Its first days feed nobody yet: the stock is judged once the huts have had time to work.
        var waning = day >= MinStayDays * 2 && _food.TryGetValue(day - WaneDays, out var before) && Rations() < before;
        var leave = last || TurnManager.maxTurn - day <= LeaveDaysLeft
            || (day >= MinStayDays && Rations() >= (Eats() * LeaveFoodDays) + fare)
            || ((barren || waning) && Rations() >= (Eats() * BarrenFoodDays) + fare);
        // A click on a goal whose jobs the tribe lacks would only drop the goal.
        if (!leave || (road.path.requiredJobs.Any(static j => UnitManager.GetHighestLevel(j.job) < j.level) && !UnitManager.CanFillAnyPathJob())
            || !ResourceManager.CheckCost(JourneyManager.TotalCost(road), false, false, false))
        {
            return road;
        }
        Give(SoakOrders.GoTo(road));
        return GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true } && Leave() ? null : road;
    }

    // On the open packing screen: the stock packed and the departure confirmed; a departure that
    // does not go leaves through the screen's cancel, so the day can end. Whether the tribe left.
    private bool Leave()
    {
        Give("pack");
        Give("depart");
        if (GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true })
        {
            Give("cancel");
            return false;
        }
        return true;
    }

    // One building a day, none while a site stands: the workshop where the road's job is learnt
    // when none stands, else a hut, packed ones first, then new ones the stock can pay for (one a
    // pupil but the first, more while the road asks for a builder), each where most of what it
    // gathers grows around it. By the first idle pupil, else a fruit gatherer; its id, or -1 when
    // nothing goes up.
    private int Deploy(MapData map, CellInfo home, List<UnitData> pupils, ResourceType? trains, bool learning)
    {
        var builder = pupils.FirstOrDefault(static u => !u.IsWorking)
            ?? pupils.LastOrDefault(u => !Busy(u) && _work.TryGetValue(u.id, out var w) && w.Resource == ResourceType.fruits);
        if (builder == null || BuildingManager.buildings.Values.Any(static b => b && b.constructing))
        {
            return -1;
        }
        // What the road's job is learnt at goes up first, where most of what it gathers grows.
        var type = BuildingType.gathererHut;
        var r = ResourceType.fruits;
        if (trains is { } t && Workshop.TryGetValue(t, out var shop) && !BuildingManager.buildings.Values.Any(b => b && b.type == shop)
            && MapManager.FindAllCells(map, c => c.explored && Held(c, t) >= SpentBelow).Count > 0)
        {
            type = shop;
            r = t;
        }
        var packed = ResourceManager.packedBuildings.FirstOrDefault(b => b.type == type);
        if (packed == null)
        {
            // A hut takes one gatherer: one for each pupil but the first, who stays at the camp.
            var same = BuildingManager.buildings.Values.Count(b => b && b.type == type);
            // A road that asks for a builder gets huts beyond that: building is how one learns it.
            if ((type == BuildingType.gathererHut && same >= pupils.Count - 1 && !learning)
                || !ResourceManager.CheckCost(SBuildingsAssetBank.GetBuildCost(type, builder, false), false, false, false)
                || Rations() < Eats() * HutFoodDays)
            {
                return -1;
            }
        }
        var site = MapManager.FindAllCells(map, c => c.explored && c.building == null && CellManager.Distance(c, home) <= GatherRadius
                && BuildingManager.IsValidBuildLocation(type, c))
            .OrderByDescending(c => Around(c, r) - Held(c, r))
            .ThenBy(c => Held(c, ResourceType.fruits))
            .ThenBy(c => CellManager.Distance(c, home)).ThenBy(static c => c.xy.Y).ThenBy(static c => c.xy.X)
            .FirstOrDefault();
        if (site == null || Around(site, r) - Held(site, r) < (type == BuildingType.gathererHut ? SpentBelow * 2 : SpentBelow))
        {
            return -1;
        }
        if (!Give(packed != null ? SoakOrders.Deploy(packed.type, site, builder) : SoakOrders.Build(type, site, builder)))
        {
            return -1;
        }
        _work.Remove(builder.id);
        return builder.id;
    }

    // Whether gathering can train the job here: what trains it grows in sight, and the camp
    // gathers it or its workshop stands, is carried, or can be paid or gathered for.
    private static bool Trainable(Job job)
    {
        // Every hut put up teaches its builder.
        if (job == Job.builder)
        {
            return true;
        }
        if (Trains(job) is not { } r || GameManager.currentGame?.map is not { } map)
        {
            return false;
        }
        if (!Workshop.TryGetValue(r, out var shop) || BuildingManager.buildings.Values.Any(b => b && b.type == shop)
            || ResourceManager.packedBuildings.Any(b => b.type == shop))
        {
            return true;
        }
        return SBuildingsAssetBank.GetBuildCost(shop, null, false).All(q => ResourceManager.GetResource(q.resource) >= Math.Abs(q.quantity)
            || MapManager.FindAllCells(map, c => c.explored && Held(c, q.resource) >= SpentBelow).Count > 0);
    }

    // Where a pupil gathers what trains a road's job when the camp does not gather it.
    private static readonly Dictionary<ResourceType, BuildingType> Workshop = new()
    {
        [ResourceType.venison] = BuildingType.hunterLodge,
        [ResourceType.stone] = BuildingType.quarry,
        [ResourceType.spice] = BuildingType.dispensary,
        [ResourceType.mush] = BuildingType.dispensary,
        [ResourceType.fish] = BuildingType.fishery,
    };

    // Days of rations under which no pupil leaves its gathering to put up a hut.
    private const int HutFoodDays = 3;

    private static int Held(CellInfo c, ResourceType r) =>
        c.quantityByResource.GetValueOrDefault(r) + c.quantityByResource.GetValueOrDefault(CellInfo.WildcardResource);

    // What the cell and the six around it hold of the resource.
    private static int Around(CellInfo c, ResourceType r) =>
        Held(c, r) + c.neighbourCells.Where(static n => n != null && n.building == null).Sum(n => Held(n!, r));

    // The order given and recorded; false when it did not apply.
    private bool Give(string line)
    {
        if (!SoakOrders.Apply(line))
        {
            return false;
        }
        orders.Add(line);
        return true;
    }
}
