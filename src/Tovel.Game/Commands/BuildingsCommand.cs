using System.CommandLine;
using System.Globalization;
using System.Text;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.World;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel buildings --seed K [--tribe N] [--settle] [--days N]</c>: starts a new game of the tribe
/// headless, its starting buildings packed in the caravan, and prints the stock with its pending
/// amounts and every building (id, type, tier, cell, workers, exploited cell, bonuses). With
/// <c>--settle</c> the caravan is settled on its cell and the pupils are sent, in registry order,
/// to gather the caravan's resources on the nearest cells, each in a sub-building of its own.
/// <c>--days</c> advances that many days through the turn engine, printing after every phase.
/// One seed always prints the same.
/// </summary>
public sealed class BuildingsCommand : IDeveloperCommand
{
    private readonly string _dataDir;
    private readonly ArgumentReader _reader = new("buildings");
    private readonly Option<int?> _seed;
    private readonly Option<int?> _tribe;
    private readonly Option<bool> _settle;
    private readonly Option<int?> _days;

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
    }

    public string Name => "buildings";

    public string Usage => "buildings --seed K [--tribe N] [--settle] [--days N]";

    public string Summary => "a new game's stock and buildings after each phase: id, type, tier, cell, workers, exploited cell, bonuses";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_reader.Read(args, this, error) is not { } values)
        {
            return CommandExit.BadArguments;
        }
        var seed = values.Get(_seed)!.Value;
        if (!CommandData.TryStartNewGame(Name, _dataDir, values.Get(_tribe) ?? 0, seed, null, error, out var tribe, out var start))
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
        return CommandExit.Done;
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
        foreach (var b in BuildingManager.buildings.Values)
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
        return string.Create(inv,
            $"{b.id} {b.type} tier {b.tier} {state} cell {Cell(b.currentCell)}{parent} workers [{workers}] {BuildingManager.WorkerCount(b, false)}/{BuildingManager.GetMaxWorkers(b)}"
            + $" exploits {Cell(b.exploitedCell)}{(b.forcedExploitingCell ? " forced" : string.Empty)} bonuses [{mods}]{globals}");
    }

    private static string Cell(CellInfo? c) => c is null ? "none" : string.Create(CultureInfo.InvariantCulture, $"({c.x}, {c.y})");
}
