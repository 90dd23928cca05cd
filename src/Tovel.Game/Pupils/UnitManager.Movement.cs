using System.Numerics;
using Tovel.Effects;
using Tovel.Events;
using Tovel.Flow;
using Tovel.World;

namespace Tovel.Pupils;

// Movement points and the steps from cell to cell. A step changes the unit's cell and the place
// its body walks to at once; the unit system walks the body there over the next frames, and the
// work routine takes the next step on arrival.
public static partial class UnitManager
{
    /// <summary>Movement points left today: the day's budget minus what was spent; negative after an overspend.</summary>
    public static int MP(UnitData u) => GetMaxMP(u) - u.MPSpent;

    /// <summary>
    /// The day's budget, never below 0: the unit's own, its job bonuses', every event's loss (as the
    /// event gives it, whatever holds), and the change while it carries a load.
    /// </summary>
    public static int GetMaxMP(UnitData u)
    {
        var mp = u.maxMP;
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                mp += b.MP;
            }
            else if (Alea(m) is { } a)
            {
                mp += a.MPLoss;
            }
        }
        if (u.resourceTransported > 0)
        {
            mp += GetMPModIfTransporting(u);
        }
        return Math.Max(0, mp);
    }

    /// <summary>
    /// Spends movement points. Unforced, a unit with none left spends nothing and one with fewer
    /// than asked spends what it has; forced, the whole amount is spent whatever is left, and an
    /// owned unit announces it. An overspend is owed to the next day.
    /// </summary>
    public static void RemoveMP(UnitData u, int quantity, bool force)
    {
        if (!force)
        {
            var m = MP(u);
            if (m <= 0)
            {
                return;
            }
            if (m < quantity)
            {
                u.MPSpent += m;
                return;
            }
        }
        if (quantity <= 0)
        {
            return;
        }
        u.MPSpent += quantity;
        if (force && u.owned)
        {
            onMPSpent(u, -quantity);
        }
    }

    /// <summary>One step of the selected unit onto the cell.</summary>
    public static bool MoveToCell(CellInfo cell) => SelectionManager.selectedUnit is { } u && MoveToCell(u, cell);

    /// <summary>
    /// One step onto a cell, normally a neighbour. Refused, with the cell explored, above the
    /// highest valid cost or without movement points left; otherwise the cost is spent (forced, so
    /// a cost above what is left is owed), the unit takes its place on the cell and whatever the
    /// cell holds acts on a pupil: contagion, infection, fire, resources found.
    /// </summary>
    public static bool MoveToCell(UnitData u, CellInfo cell)
    {
        var cost = GetMPCost(u, cell);
        if (cost > Constants.MAX_VALID_MPCOST || MP(u) <= 0)
        {
            CellManager.Explore(cell, false);
            return false;
        }
        RemoveMP(u, cost, true);

        var old = u.currentCell;
        if (old != null)
        {
            CellManager.RemoveUnit(old, u);
            if (u.targetCell == old.xy)
            {
                // A unit told to stay keeps staying where it now is.
                u.targetCell = cell.xy;
            }
        }
        if (u.type == UnitType.encounter && old != null)
        {
            EncounterManager.ChangeCell(old, cell);
        }
        u.currentCell = cell;
        onUnitOnCell(u, cell);

        if (u.type == UnitType.pupil)
        {
            TakeStandingPlace(u, cell);
            Contagion(u, cell);
            Infection(u, cell);
            if (cell.burning.Count > 0)
            {
                if (GameManager.currentGame is { } game)
                {
                    game.stats.fireDamageTaken = true;
                }
                ModHealth(u, Helper.RoundToInt(-10 * GetBurningDamageMult(u)), Lang.GetText(nameof(LangKeys.GAMEPLAY_BURN)));
            }
            var found = new List<ResourceQuantity>();
            foreach (var q in GetResourceBonusOnCell(u, cell))
            {
                ResourceManager.ModResource(q, false);
                Helper.AddUnique(found, q);
            }
            onOtherResourceGain(u, found);
        }
        else
        {
            StandAtCentre(u, cell);
        }
        FaceTarget(u);
        UnitSystem.StepTaken(u);

        if (u.owned)
        {
            GameManager.RefreshCurrentMap();
        }
        else
        {
            if (u.type == UnitType.encounter && cell.explored && !u.GameObject.ActiveSelf)
            {
                onEncounterVisible(u);
            }
            u.GameObject.SetActive(cell.explored);
        }

        if (TurnManager.CurrentPhase == TurnPhase.planning)
        {
            if (MP(u) <= 0)
            {
                SelectionManager.SelectRelevantUnit();
            }
            else
            {
                SelectionManager.Select(u);
            }
        }
        return true;
    }

    /// <summary>One step toward the cell at <paramref name="coords"/> of the current map; false when there is no such cell.</summary>
    public static bool MoveTowardCell(UnitData u, Vector2Int coords, bool useFoW) =>
        GameManager.currentGame?.map is { } map && MapManager.GetCellFromCoords(coords, map) is { } cell && MoveTowardCell(u, cell, useFoW);

    /// <summary>
    /// One step along a found path toward a far cell, while movement points are left. A first cell
    /// costing more than the highest valid cost stops the step, unless an owned unit meets it
    /// unexplored: then it is explored and the path is searched again, from then on through the
    /// fog, so a costly cell the tribe had not seen is walked round in the same call.
    /// </summary>
    public static bool MoveTowardCell(UnitData u, CellInfo cell, bool useFoW)
    {
        while (MP(u) > 0)
        {
            if (u.currentCell == null)
            {
                return false;
            }
            var path = Pathfinder.FindPath(u.currentCell, cell, u, useFoW);
            if (path == null || path.Count == 0)
            {
                Constants.Log("no path");
                return false;
            }
            var next = path.Peek().CellInfo!;
            if (GetMPCost(u, next) <= Constants.MAX_VALID_MPCOST)
            {
                return MoveToCell(u, next);
            }
            if (!u.owned || next.explored)
            {
                return false;
            }
            CellManager.Explore(next, false);
            useFoW = true;
        }
        return false;
    }

    /// <summary>
    /// Puts an active unit on another cell at once, as when the ground changes under it: no
    /// movement points, no contagion, fire, resources or step event; only an infected cell acts.
    /// Nothing for a missing unit or cell, an inactive unit or its own cell.
    /// </summary>
    public static void Teleport(UnitData? u, CellInfo? c)
    {
        if (!u || !c || !u!.Active || c == u.currentCell)
        {
            return;
        }
        var old = u.currentCell;
        if (old != null)
        {
            CellManager.RemoveUnit(old, u);
            if (u.targetCell == old.xy)
            {
                u.targetCell = c!.xy;
            }
        }
        u.currentCell = c;
        if (u.type == UnitType.pupil)
        {
            TakeStandingPlace(u, c!);
            Infection(u, c!);
        }
        else
        {
            StandAtCentre(u, c!);
        }
        FaceTarget(u);
        u.Transform.Position = u.targetPos;
        if (u.owned)
        {
            GameManager.RefreshCurrentMap();
        }
        else
        {
            u.GameObject.SetActive(c!.explored);
        }
    }

    /// <summary>The distance from which the unit gathers without walking onto the cell: its view distance with a sight-range bonus, else 0.</summary>
    public static int GetGatherRange(UnitData u) => AnyBonus(u, static b => b.canGatherAtSightRange) ? GetViewDistance(u) : 0;

    /// <summary>
    /// Where a gatherer with an empty load stands to gather its workplace's exploited cell: where it
    /// is, facing that cell from its nearest waypoint, when the cell is a neighbour it cannot enter
    /// or within its gather range; otherwise on the exploited cell.
    /// </summary>
    public static void CheckDestination(UnitData u)
    {
        if (u.workingBuilding?.exploitedCell is not { } e || u.currentJob == Job.none || u.resourceTransported != 0
            || u.currentCell is not { } here || here == e)
        {
            return;
        }
        var fromHere = (CellManager.AreNeighbours(here, e) && GetMPCost(u, e) >= Constants.MAX_VALID_MPCOST)
            || CellManager.Distance(here, e) <= GetGatherRange(u);
        if (!fromHere)
        {
            u.targetCell = e.xy;
            return;
        }
        u.targetCell = here.xy;
        var aim = e.Transform.Position;
        var best = TerrainAssetBank.GetWayPointPos(here.Transform, 0);
        var bestDistance = Vector3.Distance(best, aim);
        for (var i = 1; i < TerrainAssetBank.WAYPOINT_COUNTS; i++)
        {
            var p = TerrainAssetBank.GetWayPointPos(here.Transform, i);
            var d = Vector3.Distance(p, aim);
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        u.targetPos = best;
    }

    /// <summary>Shows the path the unit would take to <paramref name="dest"/>: its cell, then every cell of the path.</summary>
    public static void PreviewPath(UnitData u, CellInfo? dest)
    {
        if (dest == null || u.currentCell == null)
        {
            return;
        }
        var path = Pathfinder.FindPath(u.currentCell, dest, u, true);
        if (path == null || path.Count == 0 || GameManager.currentGame?.globalFX?.pathPreview is not { } preview)
        {
            return;
        }
        var cells = new List<GameObject> { u.currentCell.GameObject };
        foreach (var node in path)
        {
            cells.Add(node.CellInfo!.GameObject);
        }
        preview.Init(cells);
    }

    /// <summary>The next tap on a cell, building, point of interest or encounter becomes a move order of the unit (the caravan) to that cell.</summary>
    public static void PreviewMovements(UnitData u)
    {
        SelectionManager.onSecondaryOnCell = c => SetTargetCell(u, c);
        SelectionManager.onSecondaryOnBuilding = b =>
        {
            if (b.currentCell is { } c)
            {
                SetTargetCell(u, c);
            }
        };
        SelectionManager.onSecondaryOnPoI = p =>
        {
            if (p.currentCell is { } c)
            {
                SetTargetCell(u, c);
            }
        };
        SelectionManager.onSecondaryOnEncounter = e =>
        {
            if (e.currentCell is { } c)
            {
                SetTargetCell(u, c);
            }
        };
    }

    /// <summary>
    /// The pupil takes the free standing place whose waypoint is nearest to where it stands (ties
    /// to the lower place), or stands at the centre after the places when all six are taken.
    /// </summary>
    private static void TakeStandingPlace(UnitData u, CellInfo cell)
    {
        var here = u.Transform.Position;
        var best = -1;
        var bestDistance = float.MaxValue;
        var places = Math.Min(cell.units.Count, TerrainAssetBank.WAYPOINT_COUNTS);
        for (var i = 0; i < places; i++)
        {
            if (cell.units[i] != null)
            {
                continue;
            }
            var d = Vector3.Distance(TerrainAssetBank.GetWayPointPos(cell.Transform, i), here);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        if (best < 0)
        {
            StandAtCentre(u, cell);
            return;
        }
        u.targetPos = TerrainAssetBank.GetWayPointPos(cell.Transform, best);
        cell.units[best] = u;
    }

    private static void StandAtCentre(UnitData u, CellInfo cell)
    {
        u.targetPos = cell.Transform.Position;
        cell.units.Add(u);
    }

    // Each of the two catches the other's sickness when it carries a trait that spreads it.
    private static void Contagion(UnitData u, CellInfo cell)
    {
        var spreads = MakeOtherSick(u);
        foreach (var o in cell.units.ToList())
        {
            if (o == null || o == u || !o.Owned)
            {
                continue;
            }
            if (MakeOtherSick(o))
            {
                SetSick(u, 2);
            }
            if (spreads)
            {
                SetSick(o, 2);
            }
        }
    }

    private static void Infection(UnitData u, CellInfo cell)
    {
        var days = CellManager.GetInfected(cell);
        if (days <= 0 || GetCellSickImmune(u))
        {
            return;
        }
        if (GameManager.currentGame is { } game)
        {
            game.stats.moskitoDamageTaken = true;
        }
        SetSick(u, days);
    }

    private static void FaceTarget(UnitData u)
    {
        var target = u.targetPos;
        var flat = new Vector3(target.X, u.Transform.Position.Y, target.Z);
        if (Vector3.DistanceSquared(flat, u.Transform.Position) > 1e-6f)
        {
            u.Transform.LookAt(flat);
        }
    }
}
