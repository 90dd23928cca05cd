using System.Numerics;
using System.Globalization;
using Tovel.Buildings;
using Tovel.Effects;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Events;

// The cleanup's resolution: the alea due today strikes, its targets are chosen, the player is told;
// the running aleas act again.
public static partial class InGameEventManager
{
    /// <summary>
    /// Whether a chance test passes is not drawn from the run's generator, so no other rule draw
    /// depends on it: a value in [0, 1] from a generator of the day's own, seeded with the map and
    /// the day, so a loaded save draws what the run never saved draws. Tests replace it to pick the outcome.
    /// </summary>
    internal static Func<float> chanceRandom = DayChance;

    private static CustomRandom? _dayChance;

    private static float DayChance() => (float)(_dayChance ??= DayGenerator()).NextDouble();

    // The tribe's seed, the halt's place on the journey and the day: what a save keeps.
    private static CustomRandom DayGenerator()
    {
        var game = GameManager.currentGame;
        var position = game?.journey?.currentPos ?? default;
        var seed = GameManager.MapSeed(game?.tribe?.seed ?? 0, position);
        return new CustomRandom(unchecked((seed * 31) + TurnManager.currentMapTurnCount) & int.MaxValue);
    }

    /// <summary>The pop-up of a resolved alea is opened; commands that only print turn it off.</summary>
    public static bool popups = true;

    /// <summary>What the last resolved alea did, for the command that prints the cleanups; never read by the rules.</summary>
    public static Action<AleaSO, IReadOnlyList<object>> onResolved = static (_, _) => { };

    /// <summary>
    /// The start of every cleanup: the head of the schedule resolves when its turn is today;
    /// every alea whose day has come is then gone; the running aleas act, newest last.
    /// </summary>
    public static void CheckEvents()
    {
        var now = TurnManager.currentMapTurnCount;
        _dayChance = DayGenerator();
        var struck = ongoingEvents.Count > 0;
        if (events.Count > 0 && events[0].turn == now)
        {
            var head = events[0];
            ResolveAlea(head, true);
            onEventApplied(head);
            events.Remove(head);
            struck = true;
        }
        // An alea not at the head when its day came is lost.
        events.RemoveAll(e => e.turn <= now);
        for (var i = ongoingEvents.Count - 1; i >= 0; i--)
        {
            if (i >= ongoingEvents.Count)
            {
                continue;
            }
            var running = ongoingEvents[i];
            if (running.alea is not { } alea)
            {
                ongoingEvents.RemoveAt(i);
                continue;
            }
            Constants.Log("applying alea " + alea.name);
            var targets = ApplyAlea(alea);
            onResolved(alea, targets);
            running.turnLeft--;
            if (running.turnLeft <= 0)
            {
                ongoingEvents.Remove(running);
            }
        }
        // A stopped or lost building may leave pupils without a roof: the next day is blocked or
        // freed now, as a load of the cleanup's save counts it.
        if (struck)
        {
            UnitManager.CheckWorkersHousing();
        }
    }

    /// <summary>An alea is targeted when it chooses a number of targets from at least one target list.</summary>
    public static bool IsTargeted(AleaSO a) =>
        a.targetCount != 0 && (a.targetBuildings.Count > 0 || a.targetWorkers.Count > 0 || a.targetPois.Count > 0
            || a.targetTerrains.Count > 0 || a.targetResources.Count > 0);

    /// <summary>Resolves one scheduled alea; <paramref name="notify"/> counts it and tells the player.</summary>
    public static void ResolveAlea(InGameEventData data, bool notify)
    {
        if (data.alea is not { } alea)
        {
            return;
        }
        Constants.Log("resolving alea " + alea.name);
        if (alea.IsMajor)
        {
            // Its own record, as a load restores it: the turn it struck, the forecast flag not kept.
            currentMajor = new InGameEventData { alea = alea, turn = data.turn };
        }
        IReadOnlyList<object> shown = [];
        if (alea.applyEachTurn)
        {
            ongoingEvents.Add(new RunningEvent { alea = alea, turnLeft = alea.duration < 2 ? 1 : alea.duration });
        }
        else if (IsTargeted(alea) && data.overrideTargets is { Count: > 0 } overrides)
        {
            var cells = new List<CellInfo>();
            var map = GameManager.currentGame?.map?.cells ?? [];
            foreach (var o in overrides)
            {
                if (o.type == Tovel.Campaign.CampaignObjectType.Cell && o.intValue >= 0 && o.intValue < map.Length && map[o.intValue] is { } c)
                {
                    cells.Add(c);
                }
            }
            ApplyAlea(alea, cells, false);
        }
        else if (IsTargeted(alea))
        {
            shown = ApplyAlea(alea);
        }
        else
        {
            foreach (var sub in alea.subEffects)
            {
                ResolveAlea(new InGameEventData { alea = sub }, false);
            }
            ApplyAlea(alea, false, false);
        }
        if (!alea.applyEachTurn)
        {
            onResolved(alea, shown);
        }
        if (!notify)
        {
            return;
        }
        if (GameManager.currentGame is { } game)
        {
            game.stats.aleaSurvived++;
            if (alea.id == OVERWORK_ALEA)
            {
                game.stats.overworkedResolved = true;
            }
        }
        Tell(alea, shown);
    }

    /// <summary>The alea whose resolution counts as surviving overwork.</summary>
    public const int OVERWORK_ALEA = 105;

    private static void Tell(AleaSO alea, IReadOnlyList<object> shown)
    {
        if (!popups)
        {
            return;
        }
        var title = "ALEA_TITLE_" + alea.nameKey;
        if (shown.Count == 1 && Visible(shown[0]) is { } position)
        {
            var target = shown[0];
            ConfigurablePopupScript.openPopup(title, GetDesc(alea),
            [
                new UActionInfo { nameKey = nameof(LangKeys.GENERIC_OK) },
                new UActionInfo { nameKey = nameof(LangKeys.GENERIC_SEE), action = () => See(target, position) },
            ]);
        }
        else
        {
            ConfigurablePopupScript.openMessage(title, GetDesc(alea));
        }
        UI_SoundPlayer.PlaySound(UISound.negativeWindow);
    }

    // Where a single shown target is, when the player may see it.
    private static Vector3? Visible(object target) => target switch
    {
        CellInfo c when c && c.explored => c.Transform.Position,
        PointOfInterestData p when p && p.currentCell is { explored: true } => p.Transform.Position,
        UnitData u when u => u.Transform.Position,
        BuildingData b when b => b.Transform.Position,
        _ => null,
    };

    // The pop-up's "see": the target selected while it still exists, the camera to where it was.
    private static void See(object target, Vector3 position)
    {
        switch (target)
        {
            case UnitData u when u:
                SelectionManager.Select(u);
                break;
            case BuildingData b when b:
                SelectionManager.Select(b);
                break;
            case PointOfInterestData p when p:
                SelectionManager.Select(p);
                break;
            case CellInfo c when c:
                SelectionManager.Select(c);
                break;
        }
        GameManager.currentGame?.cam?.FocusOnPos(position, false);
    }

    /// <summary>
    /// The targeted application: the chance, the candidates by kind (or the conductor for
    /// lightning), the tribe-wide part, the choice of <c>targetCount</c> among them with the run's
    /// generator, then the per-target effects. The chosen buildings, units, points of interest and
    /// cells, in that order.
    /// </summary>
    public static IReadOnlyList<object> ApplyAlea(AleaSO alea)
    {
        if (alea.chance != 0f && !(chanceRandom() <= alea.chance))
        {
            return [];
        }
        if (!IsTargeted(alea))
        {
            ApplyAlea(alea, true, false);
            return [];
        }
        var buildings = new List<BuildingData>();
        var units = new List<UnitData>();
        var pois = new List<PointOfInterestData>();
        var cells = new List<CellInfo>();
        var resources = new List<ResourceType>();
        var map = GameManager.currentGame?.map;
        if (alea.graphicEffectId == GlobalEffects.lightning && UnitManager.GetConductor() is { currentCell: { } cc })
        {
            for (var i = 0; i < alea.targetCount; i++)
            {
                if (cc.building is { } b)
                {
                    buildings.Add(b);
                }
                else
                {
                    cells.Add(cc);
                }
            }
        }
        else if (alea.targetBuildings.Count > 0 || alea.targetPois.Count > 0 || alea.targetTerrains.Count > 0 || alea.targetWorkers.Count > 0)
        {
            if (alea.targetBuildings.Count > 0)
            {
                buildings = BuildingManager.GetMatchingBuildings(b => IsValidTarget(alea, b));
            }
            if (alea.targetWorkers.Count > 0)
            {
                units = UnitManager.GetMatchingUnits(u => IsValidTarget(alea, u));
            }
            if (alea.targetPois.Count > 0)
            {
                pois = PointOfInterestManager.GetMatchingPoIs(p => IsValidTarget(alea, p));
            }
            if (alea.targetTerrains.Count > 0)
            {
                cells = MapManager.FindAllCells(map, c => IsValidTarget(alea, c));
            }
        }
        else
        {
            resources = alea.targetResources.Contains(ResourceType.length) ? [.. Constants.stockableResources] : [.. alea.targetResources];
        }
        var total = resources.Count > 0 ? resources.Count : buildings.Count + units.Count + pois.Count + cells.Count;
        ApplyAlea(alea, true, true);
        if (total > alea.targetCount)
        {
            var kept = Enumerable.Range(0, total).Shuffle(RulePicks.Rng).Take(alea.targetCount).ToHashSet();
            if (resources.Count > 0)
            {
                resources = [.. resources.Where((_, i) => kept.Contains(i))];
            }
            else
            {
                // The kept indices run over buildings, units, points of interest, cells, in that order.
                var u0 = buildings.Count;
                var p0 = u0 + units.Count;
                var c0 = p0 + pois.Count;
                buildings = [.. buildings.Where((_, i) => kept.Contains(i))];
                units = [.. units.Where((_, i) => kept.Contains(u0 + i))];
                pois = [.. pois.Where((_, i) => kept.Contains(p0 + i))];
                cells = [.. cells.Where((_, i) => kept.Contains(c0 + i))];
            }
        }
        if (resources.Count > 0)
        {
            ApplyAlea(alea, resources, false);
            return [];
        }
        if (buildings.Count > 0)
        {
            ApplyAlea(alea, buildings, false);
        }
        if (units.Count > 0)
        {
            ApplyAlea(alea, units, false);
        }
        if (pois.Count > 0)
        {
            ApplyAlea(alea, pois, false);
        }
        if (cells.Count > 0)
        {
            if (alea.cellRadius >= 1)
            {
                var area = new List<CellInfo>(cells);
                AddCellsNeighbours(alea.cellRadius, area);
                // Rings are filtered by the alea's own rules only when it does no damage.
                ApplyAlea(alea, area, alea.damage == 0);
            }
            else
            {
                ApplyAlea(alea, cells, false);
            }
        }
        return [.. buildings, .. units, .. pois, .. cells];
    }

    /// <summary>
    /// The tribe-wide part: the sub-effects (their own tribe-wide part when the parent chose
    /// targets, else their whole application), or the chance when there are none to run; the
    /// weather, knowledge points, travel cost, halt time, construction and gathering.
    /// </summary>
    public static void ApplyAlea(AleaSO alea, bool applySubs, bool hadTargetRules)
    {
        if (applySubs)
        {
            foreach (var sub in alea.subEffects)
            {
                if (hadTargetRules)
                {
                    ApplyAlea(sub, true, true);
                }
                else
                {
                    ApplyAlea(sub);
                }
            }
        }
        else if (alea.chance > 0f && chanceRandom() > alea.chance)
        {
            return;
        }
        if (alea.graphicEffectId != GlobalEffects.none && !alea.targetedEffect)
        {
            GlobalGraphicEffectsSystem.ApplyEffect(alea.graphicEffectId, ModData(alea));
        }
        if (alea.KPLoss != 0)
        {
            ResourceManager.ModResource(ResourceType.knowledge, alea.KPLoss, true);
        }
        if (alea.increaseNextTravelCost != 0f && alea.targetResources.Count == 0)
        {
            JourneyManager.ApplyCostMult(alea.increaseNextTravelCost, false);
        }
        if (alea.reducedHaltTime != 0)
        {
            TurnManager.ModMaxTurn(alea.reducedHaltTime);
        }
        if (alea.disableConstruction)
        {
            if (!alea.excludePerma)
            {
                BuildingManager.permaBuildPreventionSources.Add(ModData(alea));
            }
            if (!alea.excludeMobile)
            {
                BuildingManager.mobileBuildPreventionSources.Add(ModData(alea));
            }
            if (!alea.excludeAppend)
            {
                BuildingManager.appendBuildPreventionSources.Add(ModData(alea));
            }
        }
        if (alea.disableResourceGathering)
        {
            BuildingManager.DisableResources(alea.targetResources, ModData(alea));
        }
    }

    /// <summary>May the building be a target: active, not virtual, not the caravan, or of a listed type even packed or virtual; then the kind filters and immunity.</summary>
    public static bool IsValidTarget(AleaSO alea, BuildingData b)
    {
        if (!b)
        {
            return false;
        }
        var candidate = (b.IsActive && !b.IsVirtual && !b.IsCaravan) || alea.targetBuildings.Contains(b.type);
        if (!candidate)
        {
            return false;
        }
        if (b.IsAppendix)
        {
            return !alea.excludeAppend;
        }
        var kind = b.permanent ? !alea.excludePerma : !alea.excludeMobile;
        return kind && !BuildingManager.GetAleaImmune(b, alea);
    }

    /// <summary>May the unit be a target: an owned pupil whose job is listed (or any job for length, or a child job when asked), outdoors when asked.</summary>
    public static bool IsValidTarget(AleaSO alea, UnitData u)
    {
        if (!u || u.type != UnitType.pupil || !u.Owned)
        {
            return false;
        }
        var job = u.currentJob;
        var listed = alea.targetWorkers.Contains(job)
            || (alea.targetWorkers.Contains(Job.length) && job != Job.none)
            || (alea.includeChildJobs && alea.targetWorkers.Exists(j => SJobsAssetBank.childrenByJob.TryGetValue(j, out var children) && children.Contains(job)));
        if (!listed)
        {
            return false;
        }
        if (alea.excludeIndoor && u.currentCell is { } cell)
        {
            if (cell.poi != null || (cell.building != null && !cell.building.constructing))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>May the point of interest be a target: its type or length listed.</summary>
    public static bool IsValidTarget(AleaSO alea, PointOfInterestData p) =>
        p && (alea.targetPois.Contains(PoIType.length) || alea.targetPois.Contains(p.type));

    /// <summary>May the resource be a target: it or length listed.</summary>
    public static bool IsValidTarget(AleaSO alea, ResourceType r) =>
        alea.targetResources.Contains(ResourceType.length) || alea.targetResources.Contains(r);

    /// <summary>May the cell be a target: its resources, exploration, emptiness, type, then water and enclosure.</summary>
    public static bool IsValidTarget(AleaSO alea, CellInfo c)
    {
        if (!c)
        {
            return false;
        }
        var resourceTest = alea.targetResources.Count == 0
            || (c.resources.Length > 0 && (alea.targetResources.Contains(ResourceType.length)
                || Array.Exists(c.resources, r => alea.targetResources.Contains(r.resource))));
        if ((!c.explored && alea.excludeNonExplored)
            || ((c.poi != null || c.building != null) && alea.excludeNonEmptyPlains)
            || !(alea.targetTerrains.Contains(CellType.length) || alea.targetTerrains.Contains(c.type)))
        {
            return false;
        }
        if (!alea.excludeHydrated && !alea.excludeNonHydrated && !alea.excludeExploredWithinExplored)
        {
            return resourceTest;
        }
        var hydrated = IsWater(c) || Array.Exists(c.neighbourCells, n => n != null && IsWater(n));
        var enclosed = c.explored && Array.TrueForAll(c.neighbourCells, n => n != null && n.type != CellType.none && n.explored);
        return resourceTest
            && ((hydrated && !alea.excludeHydrated) || (!hydrated && !alea.excludeNonHydrated))
            && !(enclosed && alea.excludeExploredWithinExplored);
    }

    private static bool IsWater(CellInfo c) => c.type is CellType.bog or CellType.lake;

    /// <summary>Grows the list by <paramref name="range"/> rings of typed neighbours, each cell once.</summary>
    public static void AddCellsNeighbours(int range, List<CellInfo> targets)
    {
        var seen = new HashSet<CellInfo>(targets);
        var frontier = new List<CellInfo>(targets);
        for (; range > 0; range--)
        {
            var ring = new List<CellInfo>();
            foreach (var c in frontier)
            {
                foreach (var n in c.neighbourCells)
                {
                    if (n != null && n.type != CellType.none && seen.Add(n))
                    {
                        ring.Add(n);
                    }
                }
            }
            targets.AddRange(ring);
            frontier = ring;
        }
    }

    /// <summary>
    /// The description of an alea: its "ALEA_DESC_" text with [0] its duration, [1] its value,
    /// [2] to [7] "missing" and [8] its target jobs' names, or else its target resources' icons.
    /// </summary>
    public static string GetDesc(AleaSO alea)
    {
        var format = Lang.GetText("ALEA_DESC_" + alea.nameKey);
        var eight = new System.Text.StringBuilder();
        if (alea.targetWorkers.Count > 0)
        {
            foreach (var j in alea.targetWorkers)
            {
                if (j is not Job.none and not Job.length)
                {
                    eight.Append(Lang.GetText(Constants.jobAffix + j.ToString().ToUpperInvariant()));
                }
            }
        }
        else
        {
            foreach (var r in alea.targetResources)
            {
                if (r is not ResourceType.none and not ResourceType.length)
                {
                    eight.Append(string.Format(CultureInfo.InvariantCulture, "[img:{0}]", r));
                }
            }
        }
        return Helper.CFormat(format, alea.duration, alea.value, "missing", "missing", "missing", "missing", "missing", "missing", eight.ToString());
    }
}
