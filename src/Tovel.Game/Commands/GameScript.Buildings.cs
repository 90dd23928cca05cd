using System.Globalization;
using System.Text;
using Tovel.Buildings;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Shell;
using Tovel.World;
using Selectable = Tovel.World.Selectable;

namespace Tovel.Commands;

// The build menu's placements, the buildings' report, and the autosave continued.
public sealed partial class GameScript
{
    // The first owned pupil that works nowhere, else the first owned pupil.
    private static UnitData? FirstFreePupil()
    {
        var pupils = UnitManager.units.Values.Where(static u => u && u.owned && u.type == UnitType.pupil).ToList();
        return pupils.FirstOrDefault(static u => u.workingBuilding == null) ?? pupils.FirstOrDefault();
    }

    /// <summary>What the build menu would offer the builder: each type's costs, valid cells and blocking reason, then the packed buildings.</summary>
    public static string Offers(UnitData? builder)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        foreach (var type in Constants.materialBuildings.Concat(Constants.foodBuildings).Concat(Constants.appendixBuildings))
        {
            if (!SBuildingsAssetBank.buildingDataByType.ContainsKey(type))
            {
                continue;
            }
            var valid = MapManager.FindAllCells(GameManager.currentGame?.map, c => BuildingManager.IsValidBuildLocation(type, c));
            var first = valid.Count > 0 ? string.Create(inv, $" from ({valid[0].x}, {valid[0].y})") : string.Empty;
            text.Append(string.Create(inv, $"offer {type}: {valid.Count} cells{first}, mobile {Cost(SBuildingsAssetBank.GetBuildCost(type, builder, false))}"));
            if (!Constants.appendixBuildings.Contains(type))
            {
                text.Append(", permanent ").Append(Cost(SBuildingsAssetBank.GetBuildCost(type, builder, true)));
            }
            var reason = BuildingManager.GetBuildBlockingReason(type, false, builder);
            text.Append(reason.Length > 0 ? " (" + reason.Replace("\n", " ", StringComparison.Ordinal) + ")" : string.Empty).Append('\n');
        }
        var deploy = BuildingManager.GetDeployBlockingReason(builder);
        foreach (var b in ResourceManager.packedBuildings)
        {
            text.Append(string.Create(inv, $"offer packed {b.id} {b.type}"))
                .Append(deploy.Length > 0 ? " (" + deploy.Replace("\n", " ", StringComparison.Ordinal) + ")" : string.Empty).Append('\n');
        }
        return text.ToString();
    }

    private static string Cost(List<ResourceQuantity> cost) =>
        "[" + string.Join(", ", cost.Select(static q => string.Create(CultureInfo.InvariantCulture, $"{q.resource} {-q.quantity}"))) + "]";

    // The build menu's option of the type for the builder, at its cost for the builder, then the tap on the cell.
    private ScriptResult Build(string[] w)
    {
        NamedValues.TryParse<BuildingType>(w[0], out var type);
        if (!SBuildingsAssetBank.buildingDataByType.ContainsKey(type))
        {
            return ScriptResult.Failed("no building type " + w[0] + " in the data");
        }
        var cell = Cell(w[1], w[2]);
        var permanent = w[3..].Contains("permanent");
        var builder = w[3..].FirstOrDefault(IsInt) is { } id ? Unit(id) : FirstFreePupil();
        if (TurnManager.CurrentPhase != TurnPhase.planning)
        {
            return ScriptResult.Failed("buildings are placed in planning only");
        }
        var cost = SBuildingsAssetBank.GetBuildCost(type, builder, permanent);
        if (!ResourceManager.CheckCost(cost, false, true, false))
        {
            return ScriptResult.Failed("the stock cannot pay " + Cost(cost));
        }
        if (builder != null)
        {
            SelectionManager.Select(builder);
        }
        BuildingManager.PreviewBuildingPlacement(type, cost, builder, permanent);
        return TapCell(cell);
    }

    // The build menu's entry of a packed building (by id, or the first of the type), then the tap on the cell.
    private ScriptResult Deploy(string[] w)
    {
        BuildingData? packed;
        if (IsInt(w[0]))
        {
            packed = Building(w[0]);
        }
        else
        {
            NamedValues.TryParse<BuildingType>(w[0], out var type);
            packed = ResourceManager.packedBuildings.FirstOrDefault(b => b.type == type);
        }
        if (packed is null || !ResourceManager.packedBuildings.Contains(packed))
        {
            return ScriptResult.Failed("no packed building " + w[0]);
        }
        var cell = Cell(w[1], w[2]);
        var builder = w.Length > 3 ? Unit(w[3]) : FirstFreePupil();
        if (TurnManager.CurrentPhase != TurnPhase.planning)
        {
            return ScriptResult.Failed("buildings are placed in planning only");
        }
        if (builder != null)
        {
            SelectionManager.Select(builder);
        }
        BuildingManager.PreviewPackedBuildingPlacement(packed);
        return TapCell(cell);
    }

    // The placement shown, then a click on the cell through its own click handler, as map picking sends it.
    private ScriptResult TapCell(CellInfo cell)
    {
        if (!BuildingManager.IsPlacing)
        {
            return ScriptResult.Failed("no placement: nothing can be paid, built or placed");
        }
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{BuildingManager.PreviewCells.Count} cells lit, {BuildingManager.PreviewGhosts.Count} ghosts"));
        if (cell.GetComponent<Selectable>() is not { } handler)
        {
            return ScriptResult.Failed("the cell takes no click");
        }
        handler.OnPointerClick(null!);
        return After();
    }

    private ScriptResult After()
    {
        if (ConfigurablePopupScript.current is { } popup)
        {
            _output.WriteLine("asks: " + Lang.GetText(popup.title) + ": " + Lang.GetText(popup.text));
        }
        else if (!BuildingManager.IsPlacing && SelectionManager.selectedCell?.building is { } b)
        {
            _output.WriteLine(Line(b));
        }
        return ScriptResult.Done;
    }

    // What a packing line did: the building as it now stands, and whether the caravan carries it.
    private void Packed(int id)
    {
        if (BuildingManager.buildings.TryGetValue(id, out var b) && b)
        {
            _output.WriteLine((ResourceManager.packedBuildings.Contains(b) ? "packed " : "deployed ") + Line(b));
        }
    }

    // The autosave written as the day's end writes it, then continued as the main menu continues it;
    // whether the stock and every building print the same afterwards.
    private ScriptResult SaveAndContinue()
    {
        if (_system is not { } system)
        {
            return ScriptResult.Failed("no game system to save with");
        }
        var before = Dump("saved");
        system.SaveGame();
        var bytes = new FileInfo(DataFiles.PathOf(SaveFileNames.Save)).Length;
        var load = GameScript.OnLoop(() => system.LoadGame(Constants.saveName));
        if (!EngineLoop.RunUntil(() => load.IsCompleted, 600, FrameDelta) || !load.GetAwaiter().GetResult())
        {
            return ScriptResult.Failed("the load did not finish");
        }
        Frame();
        var after = Dump("saved");
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {bytes} bytes, reloaded: {(after == before ? "the same" : "different")}"));
        if (after != before)
        {
            _output.Write(before);
            _output.Write(after.Replace("== saved", "== reloaded", StringComparison.Ordinal));
        }
        return ScriptResult.Done;
    }

    /// <summary>The running game's save record, every manager's part in it.</summary>
    public static GameSaveData SaveRecord() => Loader.Record(GameManager.currentGame!);

    /// <summary>
    /// Loads a record into the running game as continuing a save does: what the run left cleared,
    /// a new map root, every manager restored in the load order. True when the load finished and
    /// restored the run.
    /// </summary>
    public static bool Reload(GameSaveData save)
    {
        var game = GameManager.currentGame!;
        GameManager.Cleanup();
        if (game.mapRoot != null)
        {
            Tovel.Engine.Core.EngineObject.Destroy(game.mapRoot.GameObject);
        }
        var root = new GameObject("Map").Transform;
        root.SetParent(game.Transform, false);
        game.mapRoot = root;
        var load = Loader.Load(save);
        if (!EngineLoop.RunUntil(() => load.IsCompleted, 600, 0f) || !load.GetAwaiter().GetResult())
        {
            return false;
        }
        EngineLoop.RunFrame(0f);
        return true;
    }

    /// <summary>The stock with its pending amounts, then every building, one line each, under a heading.</summary>
    public static string Dump(string heading)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("== ").Append(heading).Append('\n');
        var stock = new List<string>();
        foreach (var (type, q) in ResourceManager.stockByResource)
        {
            var pending = ResourceManager.costPreviewByResource.GetValueOrDefault(type);
            if (q != 0 || pending != 0)
            {
                stock.Add(string.Create(inv, $"{type} {q} ({pending:+0;-0;0})"));
            }
        }
        text.Append("stock [").Append(string.Join(", ", stock)).Append("]\n");
        text.Append("packed [").Append(string.Join(", ", ResourceManager.packedBuildings.Select(static b => b.id.ToString(CultureInfo.InvariantCulture) + " " + b.type))).Append("]\n");
        // In id order: a load registers the packed buildings before the map's, whatever the order was.
        foreach (var b in BuildingManager.buildings.Values.OrderBy(static b => b.id))
        {
            text.Append(Line(b)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>One building: id, type, tier, state, cell, parent, workers, exploited cell, bonuses.</summary>
    public static string Line(BuildingData b)
    {
        ArgumentNullException.ThrowIfNull(b);
        var inv = CultureInfo.InvariantCulture;
        var state = b.packed ? "packed" : b.constructing ? "site" : b.permanent ? "permanent" : "mobile";
        var parent = b.parentBuilding is { } p ? string.Create(inv, $" in {p.id}") : string.Empty;
        var workers = string.Join(", ", b.workers.Select(static u => u.id.ToString(CultureInfo.InvariantCulture)));
        var mods = string.Join(", ", b.activeMods.Select(static m => string.Create(CultureInfo.InvariantCulture, $"{m.type}:{m.id}")));
        var globals = b.parentBuilding == null && b.IsWorking
            ? $" global [{string.Join(", ", BuildingManager.globalBuildingMods.Select(static m => string.Create(CultureInfo.InvariantCulture, $"{m.type}:{m.id}")))}]"
            : string.Empty;
        var harm = (b.damage != 0 ? string.Create(inv, $" damage {b.damage}") : string.Empty)
            + (b.burning != 0 ? string.Create(inv, $" burning {b.burning}") : string.Empty);
        return string.Create(inv,
            $"{b.id} {b.type} tier {b.tier} {state} cell {CellText(b.currentCell)}{parent} workers [{workers}] {BuildingManager.WorkerCount(b, false)}/{BuildingManager.GetMaxWorkers(b)}"
            + $" exploits {CellText(b.exploitedCell)}{(b.forcedExploitingCell ? " forced" : string.Empty)} bonuses [{mods}]{globals}") + harm;
    }

    private static string CellText(CellInfo? c) => c is null ? "none" : string.Create(CultureInfo.InvariantCulture, $"({c.x}, {c.y})");
}
