using System.Globalization;
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Soak.Harness;

/// <summary>
/// The orders a soak run gives, one text line each, so that a run's orders can be recorded and
/// given again (headless or in the window): each goes through the entry point the interface uses.
/// <c>settle</c>: the unit window's caravan settle; <c>move U X Y</c>: unit U's move order to the
/// cell at column X, row Y; <c>goto X Y</c>: a click on the journey's halt marker at X, Y (the
/// journey's end is past the last column), which makes its road the goal, or, on the goal, opens
/// the packing screen when the road's jobs are met and its cost can be paid; <c>depart</c>: the
/// packing screen's departure, confirmed; <c>build TYPE X Y U</c>: the build menu's mobile option
/// of the type for pupil U (at its cost for U), then a tap on the cell; <c>deploy TYPE X Y U</c>: the
/// build menu's entry of a packed building of the type, with pupil U selected, then a tap on the cell; <c>act U X Y KEY</c>: pupil U
/// taps the cell at X, Y and clicks the wheel's entry named KEY (a gather entry is
/// <c>RESOURCETYPE_WOOD</c>...), saying continue when the cell is another building's; <c>pack</c>: on
/// the packing screen, stacks of the stock taken from their counters and dropped on the first free
/// place of a grid, food first, then the packed buildings; <c>cancel</c>: the packing screen's cancel;
/// <c>next</c> (read by the run) ends the day.
/// </summary>
public static class SoakOrders
{
    /// <summary>Gives the order of <paramref name="line"/>; false when it does not apply now.</summary>
    public static bool Apply(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (w.FirstOrDefault())
        {
            case "settle":
                return UnitManager.units.Values.FirstOrDefault(static u => u && u.type == UnitType.caravan && u.owned) is { } caravan
                    && UnitWindowScript.OnClickCaravan(caravan) != null;
            case "move" when w.Length == 4:
                if (Unit(w[1]) is not { } u || Cell(w[2], w[3]) is not { } c || TurnManager.CurrentPhase != TurnPhase.planning || !u.Owned)
                {
                    return false;
                }
                UnitManager.SetTargetCell(u, c);
                return true;
            case "goto" when w.Length == 3:
                if (Road(w[1], w[2]) is not { } road)
                {
                    return false;
                }
                JourneyManager.GoTo(road.destination);
                return true;
            case "build" when w.Length == 5:
            {
                if (!Enum.TryParse<BuildingType>(w[1], out var type) || Cell(w[2], w[3]) is not { } site || Unit(w[4]) is not { } builder
                    || TurnManager.CurrentPhase != TurnPhase.planning)
                {
                    return false;
                }
                var cost = SBuildingsAssetBank.GetBuildCost(type, builder, false);
                if (!ResourceManager.CheckCost(cost, false, true, false))
                {
                    return false;
                }
                SelectionManager.Select(builder);
                BuildingManager.PreviewBuildingPlacement(type, cost, builder, false);
                if (!BuildingManager.IsPlacing)
                {
                    return false;
                }
                return Place(site);
            }
            case "deploy" when w.Length == 5:
            {
                if (!Enum.TryParse<BuildingType>(w[1], out var type) || Cell(w[2], w[3]) is not { } site || Unit(w[4]) is not { } builder
                    || TurnManager.CurrentPhase != TurnPhase.planning
                    || ResourceManager.packedBuildings.FirstOrDefault(b => b.type == type) is not { } packed)
                {
                    return false;
                }
                SelectionManager.Select(builder);
                BuildingManager.PreviewPackedBuildingPlacement(packed);
                return Place(site);
            }
            case "act" when w.Length == 5:
                return Act(w);
            case "pack":
                return GameManager.currentGame?.gameUI?.caravanInventoryManager is { IsOpen: true } packing && Pack(packing);
            case "cancel":
                if (GameManager.currentGame?.gameUI?.caravanInventoryManager is not { IsOpen: true } open)
                {
                    return false;
                }
                open.Close();
                return true;
            case "depart":
                if (GameManager.currentGame?.gameUI?.caravanInventoryManager is not { IsOpen: true } screen)
                {
                    return false;
                }
                screen.Validate();
                return Tovel.Shell.ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_YES));
            default:
                return false;
        }
    }

    // The placement's tap on the cell, as map picking sends it to the cell's own click handler; a
    // cell whose resources the building would take asks first, and the bot says yes.
    private static bool Place(CellInfo site)
    {
        if (!BuildingManager.IsPlacing)
        {
            return false;
        }
        site.GetComponent<Selectable>()?.OnPointerClick(null!);
        if (Tovel.Shell.ConfigurablePopupScript.current is { title: nameof(LangKeys.GENERIC_WARNING) })
        {
            Tovel.Shell.ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK));
        }
        if (BuildingManager.IsPlacing)
        {
            BuildingManager.CancelPlacement();
            return false;
        }
        return true;
    }

    /// <summary>What the packing takes, in its order: what the tribe eats first, then what builds and trades.</summary>
    public static readonly IReadOnlyList<ResourceType> PackingOrder =
    [
        ResourceType.ration, ResourceType.fruits, ResourceType.cereals, ResourceType.venison, ResourceType.fish,
        ResourceType.venison2, ResourceType.fish2, ResourceType.wood, ResourceType.stone, ResourceType.ore,
        ResourceType.potion, ResourceType.spice, ResourceType.wool, ResourceType.mush, ResourceType.amanita, ResourceType.poison,
    ];

    /// <summary>The entries a tap of pupil <paramref name="u"/> on the cell shows; the wheel is closed again.</summary>
    public static List<UActionInfo> Entries(UnitData u, CellInfo c)
    {
        var entries = new List<UActionInfo>();
        UnitManager.CellActions(u, c, entries);
        Tovel.Shell.ChoiceWheelScript.StaticClose();
        return entries;
    }

    // A tap on the cell and a click on the named entry through the wheel's own slot when it is
    // shown (else the entry's action, as the slot would run it); only an available entry is clicked.
    private static bool Act(string[] w)
    {
        if (Unit(w[1]) is not { } u || Cell(w[2], w[3]) is not { } c || TurnManager.CurrentPhase != TurnPhase.planning
            || !u.Owned || u.type != UnitType.pupil)
        {
            return false;
        }
        var entries = new List<UActionInfo>();
        UnitManager.CellActions(u, c, entries);
        var slot = entries.FindIndex(e => e.nameKey == w[4]);
        if (slot < 0 || !entries[slot].available)
        {
            Tovel.Shell.ChoiceWheelScript.StaticClose();
            return false;
        }
        if (Tovel.Shell.ChoiceWheelScript.Instance is { IsVisible: true } wheel && slot < wheel.buttons.Length)
        {
            wheel.buttons[slot].Click();
        }
        else
        {
            entries[slot].action?.Invoke();
        }
        // A cell another building works asks first: the bot goes on.
        if (Tovel.Shell.ConfigurablePopupScript.current is { title: nameof(LangKeys.GAMEPLAY_ERROR_CELLALREADYEXPLOIT) })
        {
            Tovel.Shell.ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
        }
        Tovel.Shell.ChoiceWheelScript.StaticClose();
        return true;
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

    /// <summary>The line of a wheel order.</summary>
    public static string Act(UnitData u, CellInfo c, string key) => string.Create(CultureInfo.InvariantCulture, $"act {u.id} {c.xy.X} {c.xy.Y} {key}");

    /// <summary>The line of a move order.</summary>
    public static string Move(UnitData u, CellInfo c) => Move(u.id, c.xy);

    /// <summary>The line of a move order of unit <paramref name="id"/> to the cell at <paramref name="xy"/>.</summary>
    public static string Move(int id, Vector2Int xy) => string.Create(CultureInfo.InvariantCulture, $"move {id} {xy.X} {xy.Y}");

    /// <summary>The line of a mobile building of the type on the cell, for the builder.</summary>
    public static string Build(BuildingType type, CellInfo c, UnitData builder) =>
        string.Create(CultureInfo.InvariantCulture, $"build {type} {c.xy.X} {c.xy.Y} {builder.id}");

    /// <summary>The line of a packed building of the type put up on the cell, by the builder.</summary>
    public static string Deploy(BuildingType type, CellInfo c, UnitData builder) =>
        string.Create(CultureInfo.InvariantCulture, $"deploy {type} {c.xy.X} {c.xy.Y} {builder.id}");

    /// <summary>The line of a click on the marker at the end of <paramref name="road"/>.</summary>
    public static string GoTo(Connection road) => string.Create(CultureInfo.InvariantCulture, $"goto {road.destxy.X} {road.destxy.Y}");

    // The road of the current halt that ends at the marker's place.
    private static Connection? Road(string x, string y) =>
        GameManager.currentGame?.journey?.CurrentHalt is { } halt
        && int.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cx)
        && int.TryParse(y, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cy)
            ? halt.connections.FirstOrDefault(c => c.destxy.X == cx && c.destxy.Y == cy)
            : null;

    private static UnitData? Unit(string id) =>
        int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && UnitManager.units.TryGetValue(n, out var u) && u ? u : null;

    private static CellInfo? Cell(string x, string y) =>
        GameManager.currentGame?.map is { } map
        && int.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cx)
        && int.TryParse(y, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cy)
            ? MapManager.GetCellFromCoords(cx, cy, map)
            : null;
}
