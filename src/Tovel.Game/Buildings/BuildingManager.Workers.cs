using System.Globalization;
using Tovel.Events;
using Tovel.Campaign;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.World;

namespace Tovel.Buildings;

// Workers, exploited cells, sub-buildings and housing.
public static partial class BuildingManager
{
    /// <summary>
    /// What the building gathers, its main resource first. The caravan gathers what knowledge lets
    /// it before its own resources, so a granted resource becomes its main one.
    /// </summary>
    public static List<ResourceType> GetGatherable(BuildingData b)
    {
        var own = Constants.resourcesByBuilding.TryGetValue(b.type, out var list) ? list : [];
        if (b.type != BuildingType.caravan)
        {
            return [.. own];
        }
        return [.. KnowledgeManager.GetCaravanGatherable(), .. own];
    }

    /// <summary>How far from its cell the building may exploit: its root's range plus its counting bonuses'.</summary>
    public static int GetExploitRange(BuildingData b)
    {
        var root = GetRoot(b);
        var range = root.exploitRange;
        foreach (var bonus in CountingUpgrades(root, root))
        {
            range += bonus.exploitRange;
        }
        return range;
    }

    /// <summary>The building's worker slots: one under the caravan, otherwise its root's plus its counting bonuses'.</summary>
    public static int GetMaxWorkers(BuildingData b)
    {
        for (var p = b.parentBuilding; p != null; p = p.parentBuilding)
        {
            if (p.type == BuildingType.caravan)
            {
                return 1;
            }
        }
        var root = GetRoot(b);
        var max = root.maxWorkers;
        foreach (var bonus in CountingUpgrades(root, root))
        {
            max += bonus.maxWorkers;
        }
        return max;
    }

    /// <summary>
    /// The building's workers with those of its sub-buildings; with <paramref name="inParent"/> a
    /// sub-building answers for its parent.
    /// </summary>
    public static int WorkerCount(BuildingData b, bool inParent)
    {
        if (inParent && b.parentBuilding != null)
        {
            return WorkerCount(b.parentBuilding, false);
        }
        var count = b.workers.Count;
        foreach (var sub in b.subBuildings)
        {
            count += sub.workers.Count;
        }
        return count;
    }

    /// <summary>The building's workers, then each sub-building's, in order.</summary>
    public static List<UnitData> GetWorkers(BuildingData b)
    {
        var all = new List<UnitData>(b.workers);
        foreach (var sub in b.subBuildings)
        {
            all.AddRange(sub.workers);
        }
        return all;
    }

    /// <summary>The index-th of <see cref="GetWorkers"/>, or none.</summary>
    public static UnitData? GetWorkerInSub(BuildingData b, int index)
    {
        if (index < 0 || index >= WorkerCount(b, false))
        {
            return null;
        }
        return GetWorkers(b)[index];
    }

    /// <summary>The unit works in the building or one of its sub-buildings.</summary>
    public static bool IsWorkingIn(UnitData u, BuildingData b) => b.workers.Contains(u) || b.subBuildings.Any(s => s.workers.Contains(u));

    private static bool TakesNoSlot(UnitData u) => u.currentRecipeKey is Constants.REPAIR_RECIPEKEY or Constants.POTIONHEAL_RECIPEKEY;

    /// <summary>
    /// A unit comes to work: taken while a slot is free, always on a building site, and always as a
    /// repairer or healer, who takes no slot. A gathering worker that finds nothing to gather and
    /// carries nothing leaves again.
    /// </summary>
    public static void AddWorker(BuildingData b, UnitData worker)
    {
        var repairer = TakesNoSlot(worker);
        if (WorkerCount(b, false) >= GetMaxWorkers(b) && !b.constructing && !repairer)
        {
            return;
        }
        if (!repairer)
        {
            b.workers.Add(worker);
        }
        worker.workingBuilding = b;
        foreach (var bonus in GetWorkerBonus(b))
        {
            if (bonus.recipes.Count == 0)
            {
                UnitManager.AddJobBonus(worker, bonus);
            }
        }
        onWorkersChange(b, 1);
        if (worker.currentRecipeKey.Length == 0 && !b.constructing && b.exploitedCell == null
            && !SearchNearestResource(b) && worker.resourceTransported == 0)
        {
            onNoResourceAvailable(b);
            RemoveWorker(b, worker);
        }
        TimerManager.CallNextUpdate(() => RefreshTotem(b));
    }

    /// <summary>
    /// A worker leaves: its job bonuses from the building taken back. An emptied building releases
    /// its cell, and an emptied sub-building leaves its parent and the halt.
    /// </summary>
    public static void RemoveWorker(BuildingData b, UnitData worker)
    {
        b.workers.Remove(worker);
        worker.workingBuilding = null;
        foreach (var bonus in GetWorkerBonus(b))
        {
            UnitManager.DeleteJobBonus(worker, bonus);
        }
        onWorkersChange(b, -1);
        if (b.workers.Count == 0)
        {
            SetExploitedCell(b, null);
            if (b.IsVirtual && b.parentBuilding is { } parent)
            {
                parent.subBuildings.Remove(b);
                RefreshTotem(parent);
                RemoveBuilding(b, false);
                return;
            }
        }
        RefreshTotem(b);
    }

    /// <summary>Every sub-building emptied, last first, then every unit working here leaves with its job reset and its cost refunded.</summary>
    public static void RemoveAllWorkers(BuildingData b)
    {
        for (var i = b.subBuildings.Count - 1; i >= 0; i--)
        {
            if (i < b.subBuildings.Count)
            {
                RemoveAllWorkers(b.subBuildings[i]);
            }
        }
        foreach (var u in UnitManager.units.Values.ToList())
        {
            if (u && u.workingBuilding == b)
            {
                // The building itself goes (packed or removed): a site's builders only leave it,
                // so their release does not take the site down a second time.
                if (b.constructing)
                {
                    b.workers.Remove(u);
                    u.workingBuilding = null;
                }
                UnitManager.RemoveWorkplace(u, true, true);
            }
        }
    }

    /// <summary>The job bonuses the building gives its workers: the caravan knowledge's and its counting bonuses', in set order.</summary>
    public static List<JobBonusSO> GetWorkerBonus(BuildingData b)
    {
        var root = GetRoot(b);
        var result = new List<JobBonusSO>();
        foreach (var m in EffectiveMods(root))
        {
            if (m.type == ModifierType.knowledge && Knowledge(m) is { } k)
            {
                if (CouncilAllows(k) && root.type == BuildingType.caravan && k.caravanWorkerMod != null)
                {
                    result.Add(k.caravanWorkerMod);
                }
            }
            else if (m.type == ModifierType.upgrade && Upgrade(m) is { } bonus && ValidMod(root, bonus))
            {
                result.AddRange(bonus.workerBonus);
            }
        }
        return result;
    }

    /// <summary>Totem slot states: 3 taken, 2 free, 1 beyond the building's slots.</summary>
    public const int TOTEM_LOCKED = 1, TOTEM_FREE = 2, TOTEM_TAKEN = 3;

    /// <summary>Shows on the totem how many slots are taken and free.</summary>
    public static void RefreshTotem(BuildingData b)
    {
        if (!b)
        {
            return;
        }
        var count = WorkerCount(b, false);
        var max = GetMaxWorkers(b);
        for (var i = 0; i < b.totemCicles.Length; i++)
        {
            var state = i < count ? TOTEM_TAKEN : i < max ? TOTEM_FREE : TOTEM_LOCKED;
            if (b.totemCicles[i] is { } ring && ring.GameObject.ActiveSelf)
            {
                ring.SetInteger(Constants.idHash, state);
            }
        }
    }

    /// <summary>
    /// Chooses the cell the building gathers from: its own cell when it offers the resource, then a
    /// free neighbour, then the free cell within range with the cheapest path. True when it has one
    /// or needs none.
    /// </summary>
    public static bool SearchNearestResource(BuildingData b)
    {
        var gatherable = GetGatherable(b);
        if (gatherable.Count == 0)
        {
            Constants.Log(b.type + " is not a gathering building");
            return true;
        }
        var r = gatherable[0];
        var range = GetExploitRange(b);
        if (r == ResourceType.potion)
        {
            return true;
        }
        var home = b.currentCell;
        if (home == null)
        {
            return false;
        }
        if (CellManager.GetExploitable(home, r) && PointOfInterestManager.GetAuraMultiplier(home, r) > 0f)
        {
            SetExploitedCell(b, home);
            Constants.Log("Building cell is exploitable");
            return true;
        }
        if (range <= 0)
        {
            Constants.Log("Building cell is not exploitable and exploit range is 0");
            return false;
        }
        foreach (var n in home.neighbourCells)
        {
            if (n == null || !CellManager.GetExploitable(n, r) || PointOfInterestManager.GetAuraMultiplier(n, r) <= 0f
                || !n.quantityByResource.ContainsKey(r))
            {
                continue;
            }
            if (b.exploitedCell == n)
            {
                Constants.Log("Current neighbour exploited cell is valid");
                return true;
            }
            if (n.exploitingBuilding == null)
            {
                SetExploitedCell(b, n);
                Constants.Log("Neighbour exploitable cell found");
                return true;
            }
        }
        CellInfo? best = null;
        var bestCost = float.PositiveInfinity;
        foreach (var c in MapCells())
        {
            if ((c.exploitingBuilding != null && c.exploitingBuilding != b) || !CellManager.GetExploitable(c, r)
                || PointOfInterestManager.GetAuraMultiplier(c, r) <= 0f || CellManager.Distance(home, c) > range)
            {
                continue;
            }
            var cost = Pathfinder.PathCost(Pathfinder.FindPath(home, c, b.workers, true, 1f));
            // Strictly cheaper only: among equal costs the first in map order stays.
            if (best == null || cost < bestCost)
            {
                best = c;
                bestCost = cost;
            }
        }
        if (best == null)
        {
            Constants.Log("No exploitable cells found in range");
            return false;
        }
        if (best == b.exploitedCell)
        {
            Constants.Log("Current exploited cell is valid");
        }
        else
        {
            SetExploitedCell(b, best);
            Constants.Log("Exploitable cell found");
        }
        return true;
    }

    private static IEnumerable<CellInfo> MapCells()
    {
        if (GameManager.currentGame?.map?.cells is not { } cells)
        {
            yield break;
        }
        foreach (var c in cells)
        {
            if (c != null)
            {
                yield return c;
            }
        }
    }

    /// <summary>
    /// Links the building with the cell it gathers from, both ways, after unlinking its previous
    /// cell; with none the building's choice is released and every other building looks again.
    /// </summary>
    public static void SetExploitedCell(BuildingData b, CellInfo? cell)
    {
        if (b.exploitedCell != null)
        {
            CellManager.SetExploitingBuilding(b.exploitedCell, null);
        }
        if (cell != null)
        {
            CellManager.SetExploitingBuilding(cell, b);
        }
        else
        {
            b.forcedExploitingCell = false;
            RefreshBuildingsExploitedCell();
        }
        onCellExploitedSet(b, cell);
    }

    /// <summary>The building forgets its cell and looks again; finding none, it loses its workers.</summary>
    public static void ResetExploitedCell(BuildingData? b)
    {
        if (b == null || !buildings.ContainsKey(b.id))
        {
            return;
        }
        if (b.exploitedCell != null)
        {
            CellManager.SetExploitingBuilding(b.exploitedCell, null);
        }
        if (!SearchNearestResource(b))
        {
            RemoveAllWorkers(b);
        }
    }

    /// <summary>Every staffed, built building whose cell the player did not choose looks for its nearest cell again.</summary>
    public static void RefreshBuildingsExploitedCell()
    {
        foreach (var b in buildings.Values.ToList())
        {
            if (b && b.workers.Count > 0 && !b.constructing && !b.forcedExploitingCell && buildings.ContainsKey(b.id))
            {
                SearchNearestResource(b);
            }
        }
    }

    /// <summary>
    /// The player's choice of cell: kept by the building against the automatic search. A building
    /// with sub-buildings hands the cell to its first sub-building without a choice of its own.
    /// </summary>
    public static void ForceExploitedCell(BuildingData? b, CellInfo? cell)
    {
        if (b == null || cell == null)
        {
            return;
        }
        if (b.subBuildings.Count == 0)
        {
            SetExploitedCell(b, cell);
            b.forcedExploitingCell = true;
            RefreshBuildingsExploitedCell();
            foreach (var u in UnitManager.units.Values.ToList())
            {
                if (u && u.owned && u.GameObject.ActiveSelf)
                {
                    UnitManager.CheckDestination(u);
                }
            }
            return;
        }
        var main = GetGatherable(b);
        if (main.Count == 0 || !cell.quantityByResource.ContainsKey(main[0]))
        {
            return;
        }
        var target = b.subBuildings.FirstOrDefault(static s => !s.forcedExploitingCell) ?? b.subBuildings[0];
        ForceExploitedCell(target, cell);
    }

    /// <summary>
    /// A worker joins the parent's sub-building for a resource: an existing one with room, or a new
    /// one made for it. Nothing when the parent is full and the worker is not already one of it.
    /// </summary>
    public static void SearchOrCreateTemporaryBuilding(BuildingType type, BuildingData parent, UnitData worker, CellInfo? cellToExploit)
    {
        if (WorkerCount(parent, false) >= GetMaxWorkers(parent) && !IsWorkingIn(worker, parent))
        {
            return;
        }
        var limit = parent.type == BuildingType.caravan ? 1 : GetMaxWorkers(parent);
        foreach (var sub in parent.subBuildings)
        {
            if (sub.type == type && sub.workers.Count < limit)
            {
                ForceExploitedCell(sub, cellToExploit);
                UnitManager.SetWorkplace(worker, sub, string.Empty);
                RefreshTotem(parent);
                return;
            }
        }
        CreateTemporaryBuilding(type, parent, worker, cellToExploit);
    }

    /// <summary>A new sub-building of the type on the parent's cell, given the cell and the worker.</summary>
    public static void CreateTemporaryBuilding(BuildingType type, BuildingData parent, UnitData worker, CellInfo? cellToExploit)
    {
        var template = GameplayPrefabBank.instance!.LoadBuilding(type);
        var sub = EngineObject.Instantiate(template, parent.Transform.Position, parent.Transform.Rotation, GameRoot());
        // The sub-building shares the cell; the cell keeps the parent as its building.
        sub.currentCell = parent.currentCell;
        Initialize(sub);
        parent.subBuildings.Add(sub);
        sub.parentBuilding = parent;
        ForceExploitedCell(sub, cellToExploit);
        UnitManager.SetWorkplace(worker, sub, string.Empty);
        TimerManager.CallNextUpdate(() => RefreshTotem(parent));
    }

    /// <summary>
    /// The building a unit ordered to gather the resource on the cell works for: the nearest
    /// working one in range that gathers it and takes the unit. The caravan is kept only when no
    /// other building qualifies.
    /// </summary>
    public static BuildingData? NearestAvailable(CellInfo c, ResourceType type, UnitData u)
    {
        if (PointOfInterestManager.GetAuraMultiplier(c, type) <= 0f)
        {
            return null;
        }
        var exploitable = CellManager.GetExploitable(c, type);
        var disabled = IsResourceDisabled(type, out _);
        BuildingData? best = null;
        var bestDistance = int.MaxValue;
        foreach (var b in buildings.Values)
        {
            if (!b.IsWorking || !GetGatherable(b).Contains(type) || b.currentCell == null)
            {
                continue;
            }
            if (disabled && !exploitable && !GetGatherAleaImmune(b))
            {
                continue;
            }
            var distance = CellManager.Distance(b.currentCell, c);
            if (distance > GetExploitRange(b) || !UnitManager.CanWorkInBuilding(u, b, type, out _))
            {
                continue;
            }
            if (best == null || distance < bestDistance || best.type == BuildingType.caravan)
            {
                best = b;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// An event stops the gathering of resources: every one-resource gatherer of them loses its
    /// workers unless its bonuses protect it, and the event is kept until it ends.
    /// </summary>
    public static void DisableResources(List<ResourceType> types, ModifierData m)
    {
        foreach (var b in buildings.Values.ToList())
        {
            var gathers = GetGatherable(b);
            if (gathers.Count == 1 && types.Contains(gathers[0]) && !GetGatherAleaImmune(b))
            {
                RemoveAllWorkers(b);
            }
        }
        disabledResourceTypes.Add(m);
    }

    /// <summary>Whether events disable the resource, with the name of each such event on a line of its own.</summary>
    public static bool IsResourceDisabled(ResourceType r, out string reasons)
    {
        reasons = string.Empty;
        foreach (var m in disabledResourceTypes)
        {
            if (m.type == ModifierType.alea && Alea(m) is { } alea && alea.targetResources.Contains(r))
            {
                reasons += string.Format(CultureInfo.InvariantCulture, "\n{0}", Lang.GetText("ALEA_TITLE_" + alea.nameKey));
            }
        }
        return reasons.Length > 0;
    }

    /// <summary>The building's bonuses let it gather whatever events disable.</summary>
    public static bool GetGatherAleaImmune(BuildingData b)
    {
        var root = GetRoot(b);
        return CountingUpgrades(root, root).Any(static bonus => bonus.canAlwaysGatherResources);
    }

    /// <summary>The pupils the building houses: its root's, the caravan knowledge's and its counting bonuses'.</summary>
    public static int GetMaxHousing(BuildingData b)
    {
        var root = GetRoot(b);
        var housing = root.maxHousing;
        foreach (var m in EffectiveMods(root))
        {
            if (m.type == ModifierType.knowledge && Knowledge(m) is { } k)
            {
                if (CouncilAllows(k) && root.type == BuildingType.caravan)
                {
                    housing += k.caravanHousingMod;
                }
            }
            else if (m.type == ModifierType.upgrade && Upgrade(m) is { } bonus && ValidMod(root, bonus))
            {
                housing += bonus.maxHousing;
            }
        }
        return housing;
    }

    /// <summary>The tribe's housing: every owned, working root building's; at least 1 in a campaign chapter.</summary>
    public static int GetTotalHousing()
    {
        var sum = 0;
        foreach (var b in buildings.Values)
        {
            if (b.owned && b.IsWorking && b.parentBuilding == null)
            {
                sum += GetMaxHousing(b);
            }
        }
        return sum == 0 && CampaignManager.currentGameIsCampaign ? 1 : sum;
    }

    // A depleted cell sends the building exploiting it looking again; finding nothing, it loses its workers.
    private static void OnResourceDepleted(CellInfo cell, ResourceType type)
    {
        if (cell.exploitingBuilding is { } b && GetGatherable(b).Contains(type) && !SearchNearestResource(b))
        {
            LoseGatherers(b);
        }
    }

    // The building's cell ran out and none is left in reach: its workers go, its sub-buildings'
    // with them. One carrying a load brings it home first; its gathering cycle, finding no cell,
    // lets it go once the load is delivered.
    private static void LoseGatherers(BuildingData b)
    {
        for (var i = b.subBuildings.Count - 1; i >= 0; i--)
        {
            if (i < b.subBuildings.Count)
            {
                LoseGatherers(b.subBuildings[i]);
            }
        }
        foreach (var u in UnitManager.units.Values.ToList())
        {
            if (u && u.workingBuilding == b && u.resourceTransported < 1)
            {
                UnitManager.RemoveWorkplace(u, true, true);
            }
        }
    }
}
