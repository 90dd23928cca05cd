using System.Diagnostics;
using System.Globalization;
using Tovel.Buildings;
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
/// <c>restore</c>: the player's continue of a run on the largest map (every run's first halt has
/// the largest size) with 30 pupils and 20 buildings: the full restore through the game system's
/// load and the frame that ends it, its time (median of the rounds) and the bytes it allocates,
/// beside the time of starting the same halt anew in the same process; then the managed heap after
/// a full collection after the first load and after 50. Budgets: under 80 ms and 8 MB a restore,
/// within 10 MB after 50 loads. <c>--rounds N</c> (20) timed rounds.
/// </summary>
public static class RestoreBench
{
    private const string Name = "bench";
    private const int Pupils = 30;
    private const int Buildings = 20;
    private const int Loads = 50;

    public static int Run(string[] args)
    {
        var rounds = args.Length == 2 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        var previous = DataFolder.CommandLinePath;
        var console = Tovel.Engine.Logging.Log.WriteToConsole;
        var folder = Directory.CreateTempSubdirectory("tovel-bench-restore-").FullName;
        try
        {
            DataFolder.CommandLinePath = folder;
            Tovel.Engine.Logging.Log.WriteToConsole = false;
            GameState.Reset();
            if (DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()) != 0)
            {
                Console.Error.WriteLine("restore: the shipped data has problems");
                return 1;
            }
            MainThreadContext.Install();
            var system = HeadlessGame.Build();
            var tribe = STribesBank.tribeById[0].WithSeed(3).WithPupilCount(Pupils);
            var starts = new List<double>();
            for (var i = 0; i < 1 + Math.Min(rounds, 5); i++)
            {
                var watch = Stopwatch.StartNew();
                var started = system.NewGame(Name, tribe);
                if (!EngineLoop.RunUntil(() => started.IsCompleted, 2000, 1f / 60f) || !started.Result)
                {
                    Console.Error.WriteLine("restore: the new game failed");
                    return 1;
                }
                watch.Stop();
                starts.Add(watch.Elapsed.TotalMilliseconds);
            }
            PutUpBuildings();
            EngineLoop.RunFrame(1f / 60f);
            Loader.Save(Name);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"restore: a map of {GameManager.currentGame!.map!.width} by {GameManager.currentGame.map.height} cells, {UnitManager.units.Count} units, {BuildingManager.buildings.Count} buildings; the file is {DataFiles.ReadAllBytes(SaveFileNames.Prefix + Name)!.Length / 1024.0:0.0} KiB"));

            Restore(system);
            GC.Collect();
            var afterFirst = GC.GetTotalMemory(forceFullCollection: true);
            var times = new List<double>();
            var allocated = new List<long>();
            for (var i = 0; i < rounds; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                Restore(system);
                watch.Stop();
                allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            for (var i = 1 + rounds; i < Loads; i++)
            {
                Restore(system);
            }
            var afterFifty = GC.GetTotalMemory(forceFullCollection: true);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"restore: full restore {Median(times):0.0} ms (min {times.Min():0.0}, budget 80), {Median(allocated) / 1024.0 / 1024.0:0.00} MB allocated (budget 8); the same halt started anew {Median([.. starts.Skip(1)]):0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"restore: managed heap {afterFirst / 1024.0 / 1024.0:0.0} MB after the first load, {afterFifty / 1024.0 / 1024.0:0.0} MB after {Loads} ({(afterFifty - afterFirst) / 1024.0 / 1024.0:+0.0;-0.0} MB, budget 10)"));
            return 0;
        }
        finally
        {
            GameState.Reset();
            Tovel.Engine.Logging.Log.WriteToConsole = console;
            DataFolder.CommandLinePath = previous;
            Directory.Delete(folder, recursive: true);
        }
    }

    // The caravan settled and 20 buildings around it, most finished, some sites, the pupils at work in them.
    private static void PutUpBuildings()
    {
        var caravan = UnitManager.units.Values.First(static u => u.type == UnitType.caravan);
        if (UnitWindowScript.OnClickCaravan(caravan) is null)
        {
            throw new InvalidOperationException("restore: the caravan could not settle");
        }
        EngineLoop.RunFrame(1f / 60f);
        BuildingRecordsBenchmarks.PutUpBuildings(Buildings);
    }

    private static void Restore(GameSystem system)
    {
        var loaded = system.LoadGame(Name);
        EngineLoop.RunFrame(0f);
        if (!loaded.IsCompleted || !loaded.Result)
        {
            throw new InvalidOperationException("restore: the load did not end at once");
        }
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static long Median(List<long> values) => values.Order().ElementAt(values.Count / 2);
}
