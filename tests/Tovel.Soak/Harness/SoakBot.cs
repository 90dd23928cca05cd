using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Soak.Harness;

/// <summary>
/// A simple seeded policy played through <see cref="SoakOrders"/>: the caravan's road is the
/// cheapest of the halt's; the tribe leaves on it as soon as its cost can be paid, else the
/// caravan settles and every idle pupil is sent to a cell near the camp. Until the wheel's orders
/// and the packing operations can be given, it gathers nothing and packs nothing; now and then
/// it has a pupil put up a mobile building it can pay for near the camp. Every order it
/// gives is recorded as its line.
/// </summary>
public sealed class SoakBot(int seed, List<string> orders)
{
    // The bot's own generator: its draws never touch the run's.
    private readonly CustomRandom _rng = new(seed);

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
        if (UnitManager.units.Values.Any(static u => u && u.type == UnitType.caravan && u.owned))
        {
            Give("settle");
            return;
        }
        var home = BuildingManager.buildings.Values.FirstOrDefault(static b => b && b.type == BuildingType.caravan)?.currentCell;
        if (home == null)
        {
            return;
        }
        Build(home);
        foreach (var u in UnitManager.units.Values.ToList())
        {
            if (!u || !u.Owned || u.type != UnitType.pupil || u.IsWorking || _rng.Next(0, 2) == 0)
            {
                continue;
            }
            var near = home.neighbourCells.Where(static c => c != null && c.explored).ToList();
            if (near.Count > 0 && near[_rng.Next(0, near.Count)] is { } target && target != u.currentCell)
            {
                Give(SoakOrders.Move(u, target));
            }
        }
    }

    // The goal first (the cheapest road), then the departure once its cost can be paid: a click
    // on the goal's marker opens the packing screen, whose departure is confirmed. True when the
    // tribe is leaving.
    private bool Travel()
    {
        if (GameManager.currentGame?.journey?.CurrentHalt is not { connections.Count: > 0 } halt)
        {
            return false;
        }
        if (JourneyManager.currentGoal < 0 || JourneyManager.currentGoal >= halt.connections.Count)
        {
            // Costs are written as what the stock loses (negative): the cheapest loses least; a
            // road that asks for jobs comes after those that do not.
            var cheapest = halt.connections
                .OrderBy(static c => c.path.requiredJobs.Count)
                .ThenBy(static c => JourneyManager.TotalCost(c).Sum(static q => Math.Abs(q.quantity)))
                .ThenBy(_ => _rng.Next(0, 100))
                .First();
            Give(SoakOrders.GoTo(cheapest));
        }
        if (JourneyManager.currentGoal < 0 || JourneyManager.currentGoal >= halt.connections.Count)
        {
            return false;
        }
        var road = halt.connections[JourneyManager.currentGoal];
        if (!ResourceManager.CheckCost(JourneyManager.TotalCost(road), false, false, false))
        {
            return false;
        }
        Give(SoakOrders.GoTo(road));
        if (GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true })
        {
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
