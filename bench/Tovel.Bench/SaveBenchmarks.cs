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

namespace Tovel.Bench;

/// <summary>
/// <c>save</c>: the autosave of a run on the largest map (every run's first halt has the largest
/// size) with 30 pupils deployed around the settled caravan: the save (the record made manager by
/// manager and the atomic write, flushed to disk), the read of the file with its decoding and
/// both checks, and the full restore into the playing game through the game system's load,
/// with the frame after it that finishes the load (the old map's objects destroyed, the pupils'
/// looks). The setup prints the file's size. Budgets: 10 ms, 20 ms, 80 ms, 1 MB.
/// </summary>
public class SaveBenchmarks
{
    private const string Name = "bench";

    private string? _folder;
    private string? _previousFolder;
    private GameSystem? _system;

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
        Save();
        var bytes = DataFiles.ReadAllBytes(SaveFileNames.Prefix + Name)!;
        var record = SaveRecords.ReadGame(bytes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save: a map of {record.mapWidth} by {record.mapHeight} cells, {UnitManager.units.Count} units, {BuildingManager.buildings.Count} buildings; the file is {bytes.Length} bytes ({bytes.Length / 1024.0:0.0} KiB, budget 1024 KiB)"));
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

    /// <summary>The autosave: the record and the atomic write of the file.</summary>
    [Benchmark]
    public void Save() => Loader.Save(Name);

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
}
