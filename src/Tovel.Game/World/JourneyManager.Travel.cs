using System.Globalization;
using Tovel.Campaign;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;

namespace Tovel.World;

public static partial class JourneyManager
{
    /// <summary>Index of the goal road in the current halt's roads; -1 = no goal.</summary>
    public static int currentGoal = -1;

    /// <summary>Destination of the goal road (null also for the end of the journey); kept when the goal is cleared.</summary>
    public static HaltData? currentGoalData;

    /// <summary>Multiplier of every travel cost for the rest of the run.</summary>
    public static float permanentCostMult = 1f;

    /// <summary>Multiplier of the roads leaving the current halt, until the next departure.</summary>
    public static float nextCostMult = 1f;

    /// <summary>Extra cost entries for every road (negative = extra cost).</summary>
    public static List<ResourceQuantity> permanentCostMod = [];

    /// <summary>Extra cost entries for the roads leaving the current halt, until the next departure.</summary>
    public static List<ResourceQuantity> nextCostMod = [];

    /// <summary>Modifiers of bought knowledge that change the view ranges.</summary>
    public static List<ModifierData> globalJourneyMods = [];

    /// <summary>Base halt view range.</summary>
    public static int haltViewRange = 2;

    /// <summary>Base path view range.</summary>
    public static int pathViewRange = 1;

    /// <summary>Raised when a goal is set, with its destination, or cleared, with null.</summary>
    public static Action<HaltData?> onGoalSet = static _ => { };

    /// <summary>Raised after the caravan departed for a new halt.</summary>
    public static Action<HaltData?> onNewHalt = static _ => { };

    /// <summary>Read by the journey map window before it closes.</summary>
    public static bool canCloseJourneyDisplay = true;

    /// <summary>A new game or the return to the main menu: no goal, no cost changes, no journey modifiers.</summary>
    public static void Reset()
    {
        currentGoal = -1;
        permanentCostMult = 1f;
        nextCostMult = 1f;
        nextCostMod.Clear();
        permanentCostMod.Clear();
        globalJourneyMods.Clear();
    }

    /// <summary>The cost of one road, as a new list of negative quantities.</summary>
    public static List<ResourceQuantity> TotalCost(Connection connection)
    {
        var list = new List<ResourceQuantity>(connection.path.additionalCosts);
        var fromHere = GameManager.currentGame?.journey is { } journey && connection.origin.xy == journey.currentPos;
        float multiplier;
        if (CampaignManager.currentGameIsCampaign)
        {
            multiplier = permanentCostMult;
            if (fromHere)
            {
                multiplier *= nextCostMult;
            }
            return Helper.Multiply(list, multiplier);
        }
        foreach (var entry in permanentCostMod)
        {
            Helper.ModUnique(list, entry, -1);
        }
        multiplier = connection.origin.size.costMultiplier * permanentCostMult * multByX[connection.origin.xy.X];
        if (fromHere)
        {
            foreach (var entry in nextCostMod)
            {
                Helper.ModUnique(list, entry, -1);
            }
            multiplier *= nextCostMult;
        }
        return Helper.Multiply(list, multiplier);
    }

    /// <summary>
    /// The cost of the first road from <paramref name="from"/> to <paramref name="to"/> (null = the
    /// end of the journey) and its index; null and -1 when there is no such road.
    /// </summary>
    public static List<ResourceQuantity>? TotalCost(HaltData from, HaltData? to, out int index)
    {
        for (var i = 0; i < from.connections.Count; i++)
        {
            if (from.connections[i].destination == to)
            {
                index = i;
                return TotalCost(from.connections[i]);
            }
        }
        index = -1;
        Constants.Log("No connection from " + Position(from.xy) + " to " + (to is null ? "the eye" : Position(to.xy)));
        return null;
    }

    /// <summary>Makes road <paramref name="index"/> of the current halt the travel goal.</summary>
    public static void SetGoal(HaltData from, int index)
    {
        var journey = Journey;
        if (from.xy != journey.currentPos || index == currentGoal
            || (CampaignManager.currentGameIsCampaign && CampaignManager.blockGoalSet))
        {
            return;
        }
        currentGoal = index;
        currentGoalData = from.connections[index].destination;
        GoalDisplay.NewGoal(currentGoalData);
        onGoalSet(currentGoalData);
    }

    /// <summary>
    /// A click on a halt marker: the first click on a connected halt makes it the goal; a click on
    /// the goal departs when the road's jobs are met and its cost can be paid. The cost is taken at
    /// once and the packing screen opens; leaving it gives the cost back, confirming it travels.
    /// </summary>
    public static void GoTo(HaltData? dest)
    {
        var from = Journey.CurrentHalt!;
        var cost = TotalCost(from, dest, out var index);
        if (cost is null)
        {
            return;
        }
        var road = from.connections[index];
        if (JobsMet(road.path) && dest == currentGoalData && ResourceManager.CheckCost(cost, true, false, false))
        {
            var screen = GameManager.currentGame?.gameUI?.caravanInventoryManager;
            if (screen is null)
            {
                // Without the packing screen nobody can confirm the departure: the cost goes back.
                Log.Warning("No packing screen to leave the halt from; the travel cost is given back.");
                CancelDeparture(cost);
                return;
            }
            screen.Open(() => CancelDeparture(cost), () => Depart(road, dest));
            return;
        }
        SetGoal(from, index);
    }

    /// <summary>Permanent: adds to the run's cost multiplier; otherwise multiplies the next departure's.</summary>
    public static void ApplyCostMult(float mult, bool permanent)
    {
        if (permanent)
        {
            permanentCostMult += mult;
        }
        else
        {
            nextCostMult *= mult;
        }
        ResourceManager.onResourceChange();
    }

    /// <summary>
    /// <paramref name="halt"/> then, for each of its roads that leads to a halt, that halt's own
    /// list one level less deep; duplicates stay.
    /// </summary>
    public static List<HaltData> GetHaltsFrom(HaltData halt, int depth)
    {
        var result = new List<HaltData> { halt };
        if (depth <= 0)
        {
            return result;
        }
        foreach (var c in halt.connections)
        {
            if (c.destination is null)
            {
                continue;
            }
            if (depth == 1)
            {
                result.Add(c.destination);
            }
            else
            {
                result.AddRange(GetHaltsFrom(c.destination, depth - 1));
            }
        }
        return result;
    }

    /// <summary>How many roads ahead the journey map shows the halts.</summary>
    public static int GetHaltViewRange() => haltViewRange + SumKnowledge(static k => k.haltRangeMod);

    /// <summary>How many roads ahead the journey map shows the roads.</summary>
    public static int GetPathViewRange() => pathViewRange + SumKnowledge(static k => k.pathRangeMod);

    /// <summary>Clears the goal through the goal panel, or directly when the game has no panel.</summary>
    internal static void UnsetGoal()
    {
        if (GameManager.currentGame?.gameUI?.goalDisplay is { } panel)
        {
            panel.Unset();
            return;
        }
        currentGoal = -1;
        onGoalSet(null);
    }

    private static bool JobsMet(HaltPathSO path)
    {
        if (UnitManager.CanFillAnyPathJob())
        {
            return true;
        }
        foreach (var required in path.requiredJobs)
        {
            if (UnitManager.GetHighestLevel(required.job) < required.level)
            {
                return false;
            }
        }
        return true;
    }

    private static void CancelDeparture(List<ResourceQuantity> cost)
    {
        ResourceManager.Refund(cost);
        Display?.SelectHalt();
    }

    private static void Depart(Connection road, HaltData? dest)
    {
        var game = GameManager.currentGame;
        if (dest is null)
        {
            game?.gameUI?.victoryDisplay?.Open();
            return;
        }
        if (game?.tribe is { id: >= 0 })
        {
            GameManager.profile.currentGameTravelCount++;
            VictoryDisplay.saveStateIntoProfile(false, 0);
            Loader.SaveProfile();
        }
        nextCostMult = 1f;
        nextCostMod.Clear();
        InGameEventManager.currentMajor = null;
        // The halt change goes on by itself with the new map; the journey does not wait for it.
        _ = GameManager.StartHaltGuarded(dest);
        Display?.Refresh();
        if (game is not null)
        {
            // The third halt type of the bank is the sacred lakes.
            if (dest.type.id == 2)
            {
                game.stats.wentBySacredLakes = true;
            }
            if (road.path.requiredJobs.Count > 0)
            {
                game.stats.jobPathTaken = true;
            }
        }
        onNewHalt(dest);
        Display?.SelectHalt();
    }

    private static int SumKnowledge(Func<KnowledgeSO, int> mod)
    {
        var sum = 0;
        foreach (var m in globalJourneyMods)
        {
            if (m.type != ModifierType.knowledge || !SKnowledgeAssetBank.knowledgeById.TryGetValue(m.id, out var k))
            {
                continue;
            }
            if (k.type != KnowledgeType.council || BuildingManager.GetMaxCurrentTier(BuildingType.council) >= k.level)
            {
                sum += mod(k);
            }
        }
        return sum;
    }

    private static string Position(Vector2Int xy) => string.Create(CultureInfo.InvariantCulture, $"({xy.X}, {xy.Y})");
}
