using System.CommandLine;
using System.Globalization;
using System.Text;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules.Saves;
using Tovel.Shell;
using Tovel.World;
using Selectable = Tovel.World.Selectable;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel buildings --seed K [--tribe N] [--pupils P] [--settle] [--days N] [--script FILE]</c>: starts a new game of the tribe
/// headless, its starting buildings packed in the caravan, and prints the stock with its pending
/// amounts and every building (id, type, tier, cell, workers, exploited cell, bonuses). With
/// <c>--settle</c> the caravan is settled on its cell and the pupils are sent, in registry order,
/// to gather the caravan's resources on the nearest cells, each in a sub-building of its own.
/// <c>--days</c> advances that many days through the turn engine, printing after every phase.
/// <c>--script</c> then plays the file's lines (<see cref="RunLine"/>: placing, packing, fire, days,
/// departures, a save and reload), printing each line and what it did. One seed always prints the same.
/// </summary>
public sealed class BuildingsCommand : IDeveloperCommand
{
    private readonly string _dataDir;
    private readonly ArgumentReader _reader = new("buildings");
    private readonly Option<int?> _seed;
    private readonly Option<int?> _tribe;
    private readonly Option<bool> _settle;
    private readonly Option<int?> _days;
    private readonly Option<string?> _script;
    private readonly Option<int?> _pupils;

    /// <summary>The command on the shipped data.</summary>
    public BuildingsCommand()
        : this(DataLoader.DefaultDataDir())
    {
    }

    /// <summary>The command on the designer data of a folder.</summary>
    public BuildingsCommand(string dataDir)
    {
        _dataDir = dataDir;
        _seed = _reader.Int("--seed", required: true);
        _tribe = _reader.Int("--tribe");
        _settle = _reader.Flag("--settle");
        _days = _reader.Int("--days", min: 0, max: 1000);
        _script = _reader.Text("--script", "FILE");
        _pupils = _reader.Int("--pupils", min: 1, max: 100);
    }

    public string Name => "buildings";

    public string Usage => "buildings --seed K [--tribe N] [--pupils P] [--settle] [--days N] [--script FILE]";

    public string Summary => "a new game's stock and buildings after each phase: id, type, tier, cell, workers, exploited cell, bonuses, damage, fire";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        var seed = values.Get(_seed)!.Value;
        string[] script = [];
        if (values.Get(_script) is { } path)
        {
            try
            {
                script = File.ReadAllLines(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine("buildings: the script " + path + " could not be read: " + e.Message);
                return CommandExit.Failed;
            }
        }
        if (!CommandData.TryStartNewGame(Name, _dataDir, values.Get(_tribe) ?? 0, seed, values.Get(_pupils), error, out var tribe, out var start))
        {
            return CommandExit.Failed;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"new game seed {seed}, tribe {tribe.id} {tribe.name}, start cell ({start.x}, {start.y})"));
        if (values.Get(_settle))
        {
            if (Settle() is not { } caravan)
            {
                error.WriteLine("buildings: the caravan could not be settled");
                return CommandExit.Failed;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"settled the caravan as building {caravan.id}"));
            SendPupilsToGather(caravan);
            EngineLoop.RunFrame(0f);
        }
        output.Write(Dump("start"));
        var days = values.Get(_days) ?? 0;
        for (var i = 0; i < days * 3; i++)
        {
            TurnManager.NextPhase();
            EngineLoop.RunFrame(0f);
            output.Write(Dump(string.Create(CultureInfo.InvariantCulture, $"day {TurnManager.currentMapTurnCount} {TurnManager.CurrentPhase}")));
        }
        if (script.Length > 0)
        {
            AgeDaily();
            // Fires going out and ghosts' facing are cosmetic draws: seeded once the game stands,
            // so a seed prints the same however much the process drew before.
            EngineRandom.Seed(seed);
        }
        for (var i = 0; i < script.Length; i++)
        {
            var line = script[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            output.WriteLine("> " + line);
            if (RunLine(line, output) is { } problem)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"buildings: line {i + 1}: {problem}"));
                return CommandExit.Failed;
            }
        }
        return CommandExit.Done;
    }

    // The commands start a game without the game system's start, which also autosaves; the daily
    // ageing at the end of cleanup (fire, stops, ruins) is what the building lines need of it.
    private static void AgeDaily() => TurnManager.AddPhaseCall(TurnPhase.cleanup, GameManager.TicTempMods, true);

    /// <summary>The lines a building script knows, as an unknown line's message lists them.</summary>
    public const string ScriptLines = "settle; gather; offers; build TYPE X Y [permanent] [by UNIT]; deploy ID X Y [by UNIT]; answer ok|cancel; "
        + "finish ID; repack ID; unpack ID X Y UNIT; damage ID N [REASON]; fire ID DAYS; burn X Y DAYS; next; day [N]; depart; save; dump; cells X Y RANGE";

    /// <summary>
    /// Plays one script line on the running game and prints what it did; the problem, or null.
    /// A placement (<c>build</c>, <c>deploy</c>) is started as the build menu starts it and its
    /// cell tapped as the player taps it: the cell's selection, then the order tap.
    /// </summary>
    public static string? RunLine(string line, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var inv = CultureInfo.InvariantCulture;
        try
        {
            switch (words[0])
            {
                case "settle":
                    if (Settle() is not { } caravan)
                    {
                        return "the caravan could not be settled";
                    }
                    output.WriteLine(string.Create(inv, $"settled the caravan as building {caravan.id}"));
                    return null;
                case "gather":
                    if (BuildingManager.buildings.Values.FirstOrDefault(static b => b.type == BuildingType.caravan) is not { } home)
                    {
                        return "no settled caravan to gather for";
                    }
                    SendPupilsToGather(home);
                    EngineLoop.RunFrame(0f);
                    return null;
                case "offers":
                    output.Write(Offers(Builder(words)));
                    return null;
                case "build":
                    return Build(words, output);
                case "deploy":
                    return Deploy(words, output);
                case "answer":
                    return Word(words, 1) is { } answer && ConfigurablePopupScript.Press("GENERIC_" + answer.ToUpperInvariant())
                        ? After(output) : "no open pop-up has that button";
                case "finish":
                    BuildingManager.Build(Building(words, 1));
                    return null;
                case "repack":
                    BuildingManager.Repack(Building(words, 1), true, true);
                    return null;
                case "unpack":
                    var packed = Building(words, 1);
                    if (!ResourceManager.packedBuildings.Contains(packed))
                    {
                        return "building " + packed.id + " is not packed";
                    }
                    BuildingManager.Unpack(CellAt(words, 2), packed, Unit(words, 4));
                    return null;
                case "damage":
                    BuildingManager.ModHealth(Building(words, 1), -Number(words, 2), words.Length > 3 ? words[3] : string.Empty);
                    EngineLoop.RunFrame(0f);
                    return null;
                case "fire":
                    var burning = Building(words, 1);
                    burning.burning = Math.Max(burning.burning, Number(words, 2));
                    BuildingManager.Burn(burning);
                    return null;
                case "burn":
                    var cell = CellAt(words, 1);
                    cell.burning.Add(new ModifierData { type = ModifierType.alea, id = 0, duration = Number(words, 3) });
                    CellManager.Burn(cell);
                    return null;
                case "next":
                    Phase(output);
                    return null;
                case "day":
                    for (var i = 0; i < 3 * (words.Length > 1 ? Number(words, 1) : 1); i++)
                    {
                        Phase(output);
                    }
                    return null;
                case "depart":
                    return Depart(output);
                case "save":
                    return SaveAndReload(output);
                case "cells":
                    var centre = CellAt(words, 1);
                    foreach (var c in MapManager.FindAllCells(GameManager.currentGame?.map, c => CellManager.Distance(c, centre) <= Number(words, 3)))
                    {
                        var held = string.Join(", ", c.quantityByResource.Select(static p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value}")));
                        output.WriteLine(string.Create(inv, $"({c.x}, {c.y}) {c.type} [{held}]{(c.building is { } on ? " building " + on.id : "")}{(c.burning.Count > 0 ? " burning" : "")}"));
                    }
                    return null;
                case "dump":
                    output.Write(Dump("now"));
                    return null;
                default:
                    return "unknown line \"" + words[0] + "\"; known: " + ScriptLines;
            }
        }
        catch (ScriptException e)
        {
            return e.Message;
        }
    }

    private sealed class ScriptException(string message) : Exception(message);

    private static string? Word(string[] words, int i) => i < words.Length ? words[i] : null;

    private static int Number(string[] words, int i) =>
        Word(words, i) is { } w && int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n : throw new ScriptException("a whole number was expected at word " + (i + 1).ToString(CultureInfo.InvariantCulture));

    private static BuildingData Building(string[] words, int i)
    {
        var id = Number(words, i);
        return BuildingManager.buildings.TryGetValue(id, out var b) && b
            ? b : throw new ScriptException("no building " + id.ToString(CultureInfo.InvariantCulture));
    }

    private static UnitData Unit(string[] words, int i)
    {
        var id = Number(words, i);
        return UnitManager.units.TryGetValue(id, out var u) && u ? u : throw new ScriptException("no unit " + id.ToString(CultureInfo.InvariantCulture));
    }

    private static CellInfo CellAt(string[] words, int i)
    {
        var (x, y) = (Number(words, i), Number(words, i + 1));
        return GameManager.currentGame?.map is { } map && MapManager.GetCellFromCoords(x, y, map) is { } c
            ? c : throw new ScriptException(string.Create(CultureInfo.InvariantCulture, $"no cell ({x}, {y})"));
    }

    // The builder named after "by", else the first owned pupil that works nowhere, else the first owned pupil.
    private static UnitData? Builder(string[] words)
    {
        var by = Array.IndexOf(words, "by");
        if (by >= 0)
        {
            return Unit(words, by + 1);
        }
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

    private static string? Build(string[] words, TextWriter output)
    {
        if (Word(words, 1) is not { } name || !Enum.TryParse<BuildingType>(name, out var type) || !SBuildingsAssetBank.buildingDataByType.ContainsKey(type))
        {
            return "a building type was expected";
        }
        var cell = CellAt(words, 2);
        var permanent = words.Contains("permanent");
        var builder = Builder(words);
        if (builder != null)
        {
            SelectionManager.Select(builder);
        }
        BuildingManager.PreviewBuildingPlacement(type, SBuildingsAssetBank.GetBuildCost(type, builder, permanent), builder, permanent);
        return Tap(cell, output);
    }

    private static string? Deploy(string[] words, TextWriter output)
    {
        var packed = Building(words, 1);
        var cell = CellAt(words, 2);
        if (Builder(words) is { } builder)
        {
            SelectionManager.Select(builder);
        }
        BuildingManager.PreviewPackedBuildingPlacement(packed);
        return Tap(cell, output);
    }

    // The placement shown, then a click on the cell through its own click handler, as map picking sends it.
    private static string? Tap(CellInfo cell, TextWriter output)
    {
        if (!BuildingManager.IsPlacing)
        {
            output.WriteLine("no placement: nothing can be paid, built or placed");
            return null;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{BuildingManager.PreviewCells.Count} cells lit, {BuildingManager.PreviewGhosts.Count} ghosts"));
        if (cell.GetComponent<Selectable>() is { } handler)
        {
            handler.OnPointerClick(null!);
        }
        else
        {
            // A cell made without its click handler: the same two steps, the order tap only on a bare cell.
            SelectionManager.Select(cell);
            if (cell.building == null)
            {
                SelectionManager.Secondary(cell);
            }
        }
        return After(output);
    }

    private static string? After(TextWriter output)
    {
        if (ConfigurablePopupScript.current is { } popup)
        {
            output.WriteLine("asks: " + Lang.GetText(popup.title) + ": " + Lang.GetText(popup.text));
        }
        else if (!BuildingManager.IsPlacing && SelectionManager.selectedCell?.building is { } b)
        {
            output.WriteLine(Line(b));
        }
        return null;
    }

    private static void Phase(TextWriter output)
    {
        TurnManager.NextPhase();
        EngineLoop.RunFrame(0f);
        output.Write(Dump(string.Create(CultureInfo.InvariantCulture, $"day {TurnManager.currentMapTurnCount} {TurnManager.CurrentPhase}")));
    }

    // The packing screen (not there yet) would let the player pack deployed buildings; without it
    // the deployed ones stay behind. Then the arrival at the first connected halt.
    private static string? Depart(TextWriter output)
    {
        var game = GameManager.currentGame!;
        if (game.journey?.CurrentHalt?.connections.FirstOrDefault()?.destination is not { } next)
        {
            return "the journey goes nowhere from here";
        }
        BuildingManager.ClearForInventory();
        ResourceManager.RemoveUnpackedBuildings();
        var started = false;
        GameManager.onNextHaltStart += () => started = true;
        _ = GameManager.StartHaltGuarded(next);
        if (!EngineLoop.RunUntil(() => started, 600, 0f))
        {
            return "the next halt did not start";
        }
        output.Write(Dump(string.Create(CultureInfo.InvariantCulture, $"halt ({next.xy.X}, {next.xy.Y})")));
        return null;
    }

    /// <summary>
    /// Writes the run into its save record, through the file's bytes (read back with the file's
    /// checks), and loads it; prints whether the stock and every building dump the same afterwards.
    /// </summary>
    private static string? SaveAndReload(TextWriter output)
    {
        var before = Dump("saved");
        var bytes = SaveRecords.Write(SaveRecord());
        var read = SaveRecords.ReadGame(bytes);
        if (!Reload(read))
        {
            return "the load did not finish";
        }
        var after = Dump("saved");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {bytes.Length} bytes, reloaded: {(after == before ? "the same" : "different")}"));
        if (after != before)
        {
            output.Write(before);
            output.Write(after.Replace("== saved", "== reloaded", StringComparison.Ordinal));
        }
        return null;
    }

    /// <summary>The running game's save record, every manager's part in it.</summary>
    public static GameSaveData SaveRecord() => Loader.Record(GameManager.currentGame!);

    /// <summary>
    /// Loads a record into the running game as continuing a save does: what the run left cleared,
    /// a new map root, every manager restored in the load order; then the daily ageing the command
    /// game needs (<see cref="AgeDaily"/>). True when the load finished and restored the run.
    /// </summary>
    public static bool Reload(GameSaveData save)
    {
        var game = GameManager.currentGame!;
        GameManager.Cleanup();
        if (game.mapRoot != null)
        {
            EngineObject.Destroy(game.mapRoot.GameObject);
        }
        var root = new GameObject("Map").Transform;
        root.SetParent(game.Transform, false);
        game.mapRoot = root;
        var load = Loader.Load(save);
        if (!EngineLoop.RunUntil(() => load.IsCompleted, 600, 0f) || !load.GetAwaiter().GetResult())
        {
            return false;
        }
        AgeDaily();
        EngineLoop.RunFrame(0f);
        return true;
    }

    /// <summary>Settles the caravan unit through the unit window's settle entry.</summary>
    public static BuildingData? Settle()
    {
        var caravan = UnitManager.units.Values.FirstOrDefault(static u => u.type == UnitType.caravan);
        return caravan == null ? null : UnitWindowScript.OnClickCaravan(caravan);
    }

    /// <summary>
    /// Every owned pupil, in registry order, is ordered to gather one of the building's resources in
    /// turn (those that need a cell) on the nearest cell that offers it and no building exploits.
    /// </summary>
    public static void SendPupilsToGather(BuildingData building)
    {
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
            $"{b.id} {b.type} tier {b.tier} {state} cell {Cell(b.currentCell)}{parent} workers [{workers}] {BuildingManager.WorkerCount(b, false)}/{BuildingManager.GetMaxWorkers(b)}"
            + $" exploits {Cell(b.exploitedCell)}{(b.forcedExploitingCell ? " forced" : string.Empty)} bonuses [{mods}]{globals}") + harm;
    }

    private static string Cell(CellInfo? c) => c is null ? "none" : string.Create(CultureInfo.InvariantCulture, $"({c.x}, {c.y})");
}
