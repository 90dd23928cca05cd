using System.Globalization;
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Commands;

// The pupils' orders through the wheel, the settling, and the journey's departure through the packing screen.
public sealed partial class GameScript
{
    /// <summary>What the packing takes, in its order: what the tribe eats first, then what builds and trades.</summary>
    public static readonly IReadOnlyList<ResourceType> PackingOrder =
    [
        ResourceType.ration, ResourceType.fruits, ResourceType.cereals, ResourceType.venison, ResourceType.fish,
        ResourceType.venison2, ResourceType.fish2, ResourceType.wood, ResourceType.stone, ResourceType.ore,
        ResourceType.potion, ResourceType.spice, ResourceType.wool, ResourceType.mush, ResourceType.amanita, ResourceType.poison,
    ];

    /// <summary>Frames a departure may take to reach the next halt.</summary>
    public const int MaxFramesPerTravel = 2000;

    /// <summary>Settles the tribe's caravan unit through the unit window's settle entry; null when it cannot settle.</summary>
    public static BuildingData? Settle() =>
        UnitManager.units.Values.FirstOrDefault(static u => u && u.type == UnitType.caravan && u.owned) is { } caravan
            ? UnitWindowScript.OnClickCaravan(caravan)
            : null;

    /// <summary>
    /// Every owned pupil, in registry order, is ordered to gather one of the building's resources in
    /// turn (those that need a cell) on the nearest cell that offers it and no building exploits.
    /// </summary>
    public static void SendPupilsToGather(BuildingData building)
    {
        ArgumentNullException.ThrowIfNull(building);
        var resources = BuildingManager.GetGatherable(building).Where(static r => r != ResourceType.potion).ToList();
        if (resources.Count == 0 || building.currentCell is not { } home)
        {
            return;
        }
        var i = 0;
        foreach (var u in UnitManager.units.Values.ToList())
        {
            if (u.type != UnitType.pupil || !u.owned)
            {
                continue;
            }
            var r = resources[i % resources.Count];
            i++;
            if (NearestFreeCell(home, r) is { } cell)
            {
                Gather(u, r, cell);
            }
        }
    }

    /// <summary>The order to gather a resource on a cell: the nearest building that takes the pupil, through a sub-building when it gathers several.</summary>
    public static void Gather(UnitData u, ResourceType r, CellInfo cell)
    {
        ArgumentNullException.ThrowIfNull(u);
        if (BuildingManager.NearestAvailable(cell, r, u) is not { } b)
        {
            return;
        }
        if (BuildingManager.GetGatherable(b).Count >= 2 && Constants.virtualBuildingByResource.TryGetValue(r, out var subType))
        {
            BuildingManager.SearchOrCreateTemporaryBuilding(subType, b, u, cell);
        }
        else
        {
            UnitManager.SetWorkplace(u, b, string.Empty);
        }
        if (u.workingBuilding is { } workplace)
        {
            BuildingManager.ForceExploitedCell(workplace, cell);
        }
    }

    private static CellInfo? NearestFreeCell(CellInfo home, ResourceType r)
    {
        CellInfo? best = null;
        var bestDistance = int.MaxValue;
        foreach (var c in GameManager.currentGame?.map?.cells ?? [])
        {
            if (c == null || c.exploitingBuilding != null || !CellManager.GetExploitable(c, r) || !c.quantityByResource.ContainsKey(r))
            {
                continue;
            }
            var d = CellManager.Distance(home, c);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    // A text as the wheel shows it: a key's text, or the composed text itself.
    private static string Shown(string textOrKey) =>
        (textOrKey.Length > 0 && Lang.IsKeyValid(textOrKey) ? Lang.GetText(textOrKey) : textOrKey).Replace("\n", " / ", StringComparison.Ordinal);

    private static string EntryLine(UActionInfo e) =>
        (e.nameKey.Length > 0 ? e.nameKey : "-") + (e.available ? "" : " (refused)") + (e.descKey.Length > 0 ? ": " + Shown(e.descKey) : "");

    // The entries a tap on the cell gives the unit, as the wheel opens with them.
    private static List<UActionInfo> Tap(UnitData u, CellInfo cell)
    {
        var entries = new List<UActionInfo>();
        UnitManager.CellActions(u, cell, entries);
        return entries;
    }

    private static string? NotOrderable(UnitData u) =>
        TurnManager.CurrentPhase != TurnPhase.planning || !u.Owned || u.type != UnitType.pupil
            ? "only a shown pupil of the tribe takes an order, in planning"
            : null;

    private ScriptResult Wheel(UnitData u, CellInfo cell)
    {
        if (NotOrderable(u) is { } why)
        {
            return ScriptResult.Failed(why);
        }
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wheel of {u.id} {u.GameObject.Name} on ({cell.x}, {cell.y}):"));
        foreach (var e in Tap(u, cell))
        {
            _output.WriteLine("  " + EntryLine(e));
        }
        return ScriptResult.Done;
    }

    // A tap on the cell, then a click on the entry that matches through the wheel's own slot when it
    // is shown (else the entry's action, as the slot would run it). A refused entry is not clicked:
    // its reason is printed and no order is given.
    private ScriptResult Order(string verb, UnitData u, CellInfo cell, string key, Func<UActionInfo, string, bool> match)
    {
        if (NotOrderable(u) is { } why)
        {
            return ScriptResult.Failed(why);
        }
        var entries = Tap(u, cell);
        var slot = entries.FindIndex(e => match(e, key));
        if (slot < 0)
        {
            return ScriptResult.Failed("no such entry on the wheel (" + string.Join(", ", entries.Select(static e => e.nameKey)) + ")");
        }
        var entry = entries[slot];
        var inv = CultureInfo.InvariantCulture;
        if (!entry.available)
        {
            _output.WriteLine(string.Create(inv, $"{verb} {u.id} refused: {Shown(entry.descKey)}"));
            return ScriptResult.Refused;
        }
        if (ChoiceWheelScript.Instance is { IsVisible: true } wheel && slot < wheel.buttons.Length)
        {
            wheel.buttons[slot].Click();
        }
        else
        {
            entry.action?.Invoke();
        }
        if (ConfigurablePopupScript.current != null)
        {
            _output.WriteLine(string.Create(inv, $"{verb} {u.id} asks first"));
            return ScriptResult.Done;
        }
        _output.WriteLine(string.Create(inv, $"{verb} {u.id} {u.GameObject.Name}: {OrderText(u)}"));
        return ScriptResult.Done;
    }

    private static string OrderText(UnitData u)
    {
        var inv = CultureInfo.InvariantCulture;
        var workplace = u.workingBuilding is { } b ? string.Create(inv, $"{b.id} {b.type}") : "none";
        var key = u.currentRecipeKey.Length > 0 ? u.currentRecipeKey : "-";
        return string.Create(inv,
            $"target ({u.targetCell.X}, {u.targetCell.Y}), workplace {workplace}, key {key}, morphing {u.cellMorphingId}, action {Shown(u.currentActionKey)}");
    }

    private void Show(UnitData u)
    {
        var inv = CultureInfo.InvariantCulture;
        var xp = u.xpByJob.Where(static j => j.Value != 0).Select(j => string.Create(inv, $"{j.Key} {j.Value}")).ToList();
        _output.WriteLine(string.Create(inv, $"{u.id} {u.GameObject.Name}: {OrderText(u)}; job {u.currentJob}, experience {List(xp)}, carrying {u.resourceTransported}"));
        var stock = ResourceManager.stockByResource.Where(static q => q.Value != 0).Select(q => string.Create(inv, $"{q.Key} {q.Value}")).ToList();
        _output.WriteLine("  stock " + List(stock));
        // The cell the order works: its workplace's exploited cell, else its target.
        var worked = u.workingBuilding?.exploitedCell;
        if ((worked ?? (GameManager.currentGame?.map is { } map ? MapManager.GetCellFromCoords(u.targetCell, map) : null)) is { } target)
        {
            var held = target.quantityByResource.Select(q => string.Create(inv, $"{q.Key} {q.Value}")).ToList();
            _output.WriteLine(string.Create(inv, $"  cell ({target.x}, {target.y}) {target.type}: {List(held)}"));
        }
    }

    /// <summary>A list as a report prints it: "-" when empty.</summary>
    public static string List(IReadOnlyCollection<string> items) => items.Count == 0 ? "-" : string.Join(", ", items);

    // A click on the marker at the end of one of the current halt's roads.
    private ScriptResult GoTo(string[] w)
    {
        if (GameManager.currentGame?.journey?.CurrentHalt is not { } halt)
        {
            return ScriptResult.Failed("the journey has no current halt");
        }
        var road = w.Length == 0
            ? halt.connections.FirstOrDefault()
            : halt.connections.FirstOrDefault(c => c.destxy.X == Int(w[0]) && c.destxy.Y == Int(w[1]));
        if (road is null)
        {
            return ScriptResult.Failed("no road from here ends there");
        }
        JourneyManager.GoTo(road.destination);
        var inv = CultureInfo.InvariantCulture;
        var cost = string.Join(", ", JourneyManager.TotalCost(road).Select(q => string.Create(inv, $"{q.resource} {-q.quantity}")));
        var jobs = string.Join(", ", road.path.requiredJobs.Select(j => string.Create(inv, $"{j.job} {j.level}")));
        _output.WriteLine(GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true }
            ? "the packing screen opens"
            : string.Create(inv, $"goal ({road.destxy.X}, {road.destxy.Y}): {road.path.name}, cost [{cost}], jobs [{jobs}]"));
        return ScriptResult.Done;
    }

    // The packing screen's departure, confirmed as the player confirms it; the runner's clock then
    // carries the tribe to the next halt (or the journey's end).
    private ScriptResult Depart()
    {
        if (GameManager.currentGame?.gameUI?.caravanInventoryManager is not { IsOpen: true } screen)
        {
            return ScriptResult.Failed("the packing screen is not open (goto the road's marker first)");
        }
        var started = false;
        void Arrived() => started = true;
        GameManager.onNextHaltStart += Arrived;
        try
        {
            screen.Validate();
            if (!ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_YES)))
            {
                return ScriptResult.Failed("the departure was not asked to be confirmed");
            }
            if (!DrivesClock)
            {
                return ScriptResult.Done;
            }
            for (var i = 0; i < MaxFramesPerTravel && !started && !RunEnded && GameManager.currentGame?.gameUI?.victoryDisplay is not { opened: true }; i++)
            {
                Frame();
            }
        }
        finally
        {
            GameManager.onNextHaltStart = (GameManager.onNextHaltStart - Arrived) ?? (static () => { });
        }
        if (!started)
        {
            _output.WriteLine(GameManager.currentGame?.gameUI?.victoryDisplay is { opened: true } ? "the journey's end" : "no next halt");
            return ScriptResult.Done;
        }
        var at = GameManager.currentGame!.journey!.CurrentHalt!.xy;
        _output.Write(Dump(string.Create(CultureInfo.InvariantCulture, $"halt ({at.X}, {at.Y}), karma {GameManager.currentGame.stats?.karma ?? 0}")));
        return ScriptResult.Done;
    }

    // Every stack the grids can hold, food first, each dropped on the first place where it fits
    // whole (never over another piece); what fits nowhere goes back. Then the packed buildings.
    private static bool Pack(CaravanInventoryManager screen)
    {
        screen.DropMouseObject();
        foreach (var r in PackingOrder)
        {
            while (ResourceManager.GetResource(r) > 0 && screen.TakeStack(r) is { } piece)
            {
                if (!Drop(screen, piece))
                {
                    screen.DropMouseObject();
                    break;
                }
            }
        }
        foreach (var b in ResourceManager.packedBuildings.ToList())
        {
            if (screen.CreateBuilding(b) is { } piece && !Drop(screen, piece))
            {
                screen.RefundObject(piece);
            }
        }
        return true;
    }

    private static bool Drop(CaravanInventoryManager screen, InventoryObject piece)
    {
        var slots = new List<Vector2Int>();
        CaravanInventoryManager.ForeachCell(piece, (on, x, y) =>
        {
            if (on)
            {
                slots.Add(new Vector2Int(x, y));
            }
        });
        if (slots.Count == 0)
        {
            return false;
        }
        var grab = slots[0];
        foreach (var grid in screen.Inventories)
        {
            if (piece.building is not null ? !grid.canContainBuilding : !grid.canContainResource)
            {
                continue;
            }
            for (var y = 0; y < grid.Rows; y++)
            {
                for (var x = 0; x < grid.Columns; x++)
                {
                    var at = new Vector2Int(x, y);
                    var free = piece.building is not null && !grid.canContainResource
                        ? grid.cells.All(static col => col.All(static c => c == null || c.obj == null))
                        : slots.All(s => grid.CellAt(new Vector2Int(x + s.X - grab.X, y + s.Y - grab.Y)) is { obj: null });
                    if (free && grid.CellAt(at) is { obj: null } && screen.PlaceObject(grid, at, piece, new Vector2Int(-1, 0)))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }
}
