using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Engine.Loop;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>save</c>: the autosave of a run on the largest map (every run's first halt has the largest
/// size) with 30 pupils and 20 buildings around the settled caravan. Apart: what the frame does
/// (the record made manager by manager and copied), what the background writer does (the
/// encoding and the atomic write, flushed to disk), the read of the file with its decoding and
/// both checks, and the full restore into the playing game through the game system's load, with
/// the frame after it. The setup also times the end of a day with its autosave on the main thread
/// (the writer's work waited for between days, not counted) and prints the file's size. Budgets:
/// 5 ms for the frame's part, 20 ms, 80 ms, 1 MB.
/// </summary>
public class SaveBenchmarks
{
    private const string Name = "bench";
    private const int Buildings = 20;
    private const int Days = 20;

    private string? _folder;
    private string? _previousFolder;
    private GameSystem? _system;
    private GameSaveData? _copy;

    [GlobalSetup]
    public void Setup()
    {
        GameState.Reset();
        _previousFolder = DataFolder.CommandLinePath;
        _folder = Directory.CreateTempSubdirectory("tovel-bench-save-").FullName;
        DataFolder.CommandLinePath = _folder;
        if (DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()) != 0)
        {
            throw new InvalidOperationException("save: the shipped data has problems");
        }
        MapGenCommand.SetUpTemplates();
        _system = HeadlessGame.Build();
        var tribe = STribesBank.tribeById[0].WithSeed(3).WithPupilCount(30);
        var started = GameScript.OnLoop(() => _system.NewGame(Name, tribe));
        if (!EngineLoop.RunUntil(() => started.IsCompleted, 2000, 1f / 60f) || !started.Result)
        {
            throw new InvalidOperationException("save: the new game failed");
        }
        var caravan = UnitManager.units.Values.First(static u => u.type == UnitType.caravan);
        if (UnitWindowScript.OnClickCaravan(caravan) is null)
        {
            throw new InvalidOperationException("save: the caravan could not settle");
        }
        EngineLoop.RunFrame(1f / 60f);
        PlaceBuildings();
        _copy = RecordOnMainThread();
        EncodeAndWrite();
        var bytes = DataFiles.ReadAllBytes(SaveFileNames.Prefix + Name)!;
        var record = SaveRecords.ReadGame(bytes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save: a map of {record.mapWidth} by {record.mapHeight} cells, {UnitManager.units.Count} units, {BuildingManager.buildings.Count} buildings; the file is {bytes.Length} bytes ({bytes.Length / 1024.0:0.0} KiB, budget 1024 KiB)"));
        TimeEndsOfDay();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameState.Reset();
        DataFolder.CommandLinePath = _previousFolder;
        if (_folder != null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>The frame's part of the autosave: the record made and copied, so no later frame changes what is written.</summary>
    [Benchmark]
    public GameSaveData RecordOnMainThread() => SaveRecords.Registry.Copy(Loader.Record(GameManager.currentGame!));

    /// <summary>The background writer's part: the copy encoded and written atomically, flushed to disk.</summary>
    [Benchmark]
    public void EncodeAndWrite() => DataFiles.WriteAllBytes(SaveFileNames.Prefix + Name, SaveRecords.Write(_copy!));

    /// <summary>The file read, decoded and checked against the records' shape and the data, as a load does before touching the game.</summary>
    [Benchmark]
    public int ReadDecodeCheck() => Loader.Read(Name, out _)?.cells.Count ?? throw new InvalidOperationException("save: the file did not read");

    /// <summary>The whole load into the running game, and the frame that ends it.</summary>
    [Benchmark]
    public bool FullRestore()
    {
        var loaded = GameScript.OnLoop(() => _system!.LoadGame(Name));
        EngineLoop.RunFrame(0f);
        return loaded.IsCompleted && loaded.Result ? true : throw new InvalidOperationException("save: the load did not end at once");
    }

    // The end of cleanup and the start of the next planning, as the next-day button runs them with
    // the game's own phase calls (the autosave among them): main-thread time only, the writer's
    // work for each day waited for before the next one starts.
    private static void TimeEndsOfDay()
    {
        var times = new List<double>();
        for (var day = 0; day < Days; day++)
        {
            Loader.WaitForWrites();
            TurnManager.currentPhase = (int)TurnPhase.cleanup;
            var clock = Stopwatch.StartNew();
            TurnManager.NextPhase();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        Loader.WaitForWrites();
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save: the end of a day with its autosave, main thread: median {times[Days / 2]:0.00} ms, fastest {times[0]:0.00} ms, slowest {times[^1]:0.00} ms over {Days} days (budget 5 ms)"));
    }

    // Twenty buildings on the valid cells nearest the caravan, most of them finished, the free pupils at work in them.
    private static void PlaceBuildings()
    {
        var caravan = BuildingManager.buildings.Values.First(static b => b.type == BuildingType.caravan);
        var start = caravan.currentCell!;
        var cells = MapManager.FindAllCells(GameManager.currentGame!.map!, c => BuildingManager.IsValidBuildLocation(BuildingType.sawmill, c))
            .OrderBy(c => CellManager.Distance(start, c)).Take(Buildings).ToList();
        var free = UnitManager.units.Values.Where(static u => u.type == UnitType.pupil && u.workingBuilding == null).ToList();
        var types = Constants.materialBuildings.Concat(Constants.foodBuildings).Where(static t => t != BuildingType.farm).ToList();
        for (var i = 0; i < cells.Count; i++)
        {
            var building = BuildingManager.StartBuilding(cells[i], types[i % types.Count], [], null, i % 2 == 0)!;
            if (i % 5 != 4)
            {
                BuildingManager.Build(building);
            }
            if (i < free.Count)
            {
                building.workers.Add(free[i]);
                free[i].workingBuilding = building;
            }
        }
    }

}
