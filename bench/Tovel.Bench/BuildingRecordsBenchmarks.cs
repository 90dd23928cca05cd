using BenchmarkDotNet.Attributes;
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>building-records</c>: a new game of 30 pupils with its caravan settled and 20 buildings on
/// the map (finished, a few still sites, one packed), the pupils at work in them: the whole run
/// saved into its record and through the file's bytes; and that file read back and restored into
/// the playing game, the map, its buildings and units, their links made again. Targets: save under
/// 10 ms, restore under 80 ms. The buildings' own share of the restore (the manager, the packed
/// buildings and every cell's building made again from the same file, their links) is timed apart.
/// </summary>
public class BuildingRecordsBenchmarks
{
    private const int Buildings = 20;
    private const int Pupils = 30;

    private byte[] _file = [];
    private GameSaveData? _read;

    [GlobalSetup]
    public void Setup()
    {
        GameState.Reset();
        if (new BuildingsCommand().Run(["--seed", "2", "--pupils", Pupils.ToString(System.Globalization.CultureInfo.InvariantCulture), "--settle"],
            TextWriter.Null, Console.Error) != CommandExit.Done)
        {
            throw new InvalidOperationException("building-records: the new game failed");
        }
        PutUpBuildings(Buildings);
        BuildingManager.Repack(BuildingManager.buildings.Values.First(static b => !b.permanent && !b.constructing && b.type != BuildingType.caravan && b.parentBuilding == null), true, false);
        _file = Save();
        _read = SaveRecords.ReadGame(_file);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"building-records: {BuildingManager.buildings.Count} buildings registered, {UnitManager.units.Count} units, a file of {_file.Length} bytes"));
    }

    /// <summary>
    /// Puts up <paramref name="count"/> buildings nearest the settled caravan (finished, every fifth
    /// still a site, every other one permanent), the free pupils at work in them.
    /// </summary>
    internal static void PutUpBuildings(int count)
    {
        var caravan = BuildingManager.buildings.Values.First(static b => b.type == BuildingType.caravan);
        var start = caravan.currentCell!;
        var map = GameManager.currentGame!.map!;
        var cells = MapManager.FindAllCells(map, c => BuildingManager.IsValidBuildLocation(BuildingType.sawmill, c))
            .OrderBy(c => CellManager.Distance(start, c)).Take(count).ToList();
        var free = UnitManager.units.Values.Where(static u => u.type == UnitType.pupil && u.workingBuilding == null).ToList();
        for (var i = 0; i < cells.Count; i++)
        {
            var type = Constants.materialBuildings.Concat(Constants.foodBuildings).ElementAt(i % 11);
            var b = BuildingManager.StartBuilding(cells[i], type == BuildingType.farm ? BuildingType.sawmill : type, [], null, i % 2 == 0)!;
            if (i % 5 != 4)
            {
                BuildingManager.Build(b);
            }
            if (i < free.Count)
            {
                b.workers.Add(free[i]);
                free[i].workingBuilding = b;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameState.Reset();

    /// <summary>The run into its record, and the record into the file's bytes.</summary>
    [Benchmark]
    public byte[] Save() => SaveRecords.Write(BuildingsCommand.SaveRecord());

    /// <summary>The file read and checked, then restored into the playing game.</summary>
    [Benchmark]
    public bool Restore() => BuildingsCommand.Reload(SaveRecords.ReadGame(_file));

    /// <summary>Only the buildings from the read record, on the map that stands: the manager, the packed ones, each cell's, the links.</summary>
    [Benchmark]
    public int RestoreBuildings()
    {
        var save = _read!;
        var cells = GameManager.currentGame!.map!.cells!;
        BuildingManager.Init(save);
        ResourceManager.Deserialize(save);
        for (var i = 0; i < save.cells.Count && i < cells.Length; i++)
        {
            if (save.cells[i].building is { id: not 0 } record && cells[i] is { } cell)
            {
                cell.building = null;
                cell.building = BuildingManager.NewBuilding((BuildingType)record.type, cell, record, record.id);
            }
        }
        Loader.BuildingsReady();
        Loader.UnitsReady();
        // The frame that ends a load: the old objects destroyed, the totems refreshed.
        Tovel.Engine.Loop.EngineLoop.RunFrame(0f);
        return BuildingManager.buildings.Count;
    }
}
