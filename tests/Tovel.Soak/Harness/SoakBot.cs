using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Soak.Harness;

/// <summary>
/// A simple seeded policy played through <see cref="SoakOrders"/>: the caravan settles on the
/// first planning of a halt, and every idle pupil is sent to a cell near the camp. It plays no
/// better than that yet; every order it gives is recorded as its line.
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

    private void Give(string line)
    {
        if (SoakOrders.Apply(line))
        {
            orders.Add(line);
        }
    }
}
