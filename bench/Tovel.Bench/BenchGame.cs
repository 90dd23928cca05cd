using Tovel.Commands;
using Tovel.Engine.Loop;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Bench;

/// <summary>
/// A real run for the headless cases: the shipped data loaded as the preload does, the game's
/// objects built headless, a new game of a tribe with a fixed seed and a given number of pupils
/// started on the loop as the loading screen starts it, and the caravan settled with its pupils out
/// around it. Every call registered with the day is the game's own. Its autosaves go to a folder of
/// its own, dropped by <see cref="Dispose"/>.
/// </summary>
public sealed class BenchGame : IDisposable
{
    private readonly string _folder;
    private readonly string? _previousFolder;

    private BenchGame(string what, int pupils, int seed)
    {
        GameState.Reset();
        _previousFolder = DataFolder.CommandLinePath;
        _folder = Directory.CreateTempSubdirectory("tovel-bench-" + what + "-").FullName;
        DataFolder.CommandLinePath = _folder;
        if (DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()) != 0)
        {
            throw new InvalidOperationException(what + ": the shipped data has problems");
        }
        MapGenCommand.SetUpTemplates();
        System = HeadlessGame.Build();
        var tribe = STribesBank.tribeById[0].WithSeed(seed).WithPupilCount(pupils);
        var previous = SynchronizationContext.Current;
        Task<bool> started;
        // Started on the main thread's context, so every continuation comes back to the loop's frames.
        MainThreadContext.Install();
        try
        {
            started = System.NewGame(Constants.saveName, tribe);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        if (!EngineLoop.RunUntil(() => started.IsCompleted, 2000, 1f / 60f) || !started.Result)
        {
            throw new InvalidOperationException(what + ": the new game failed");
        }
        if (GameScene.SettleCaravan() is null)
        {
            throw new InvalidOperationException(what + ": the caravan could not settle");
        }
        EngineLoop.RunFrame(1f / 60f);
    }

    /// <summary>The game system of the run.</summary>
    public GameSystem System { get; }

    /// <summary>A fresh process with the shipped designer data loaded as the preload loads it; <paramref name="what"/> names the case in errors.</summary>
    public static void LoadShippedData(string what)
    {
        GameState.Reset();
        if (DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()) != 0)
        {
            throw new InvalidOperationException(what + ": the shipped data has problems");
        }
    }

    /// <summary>A new game of tribe 0 with <paramref name="pupils"/> pupils, its caravan settled; <paramref name="what"/> names the case in errors.</summary>
    public static BenchGame Start(string what, int pupils, int seed = 3) => new(what, pupils, seed);

    /// <summary>Plays days through the next-day request and the soft advance until planning of day <paramref name="day"/>.</summary>
    public static void PlayTo(string what, int day)
    {
        while (TurnManager.currentMapTurnCount < day)
        {
            TurnManager.NextPhase();
            var target = TurnManager.currentMapTurnCount + 1;
            if (!EngineLoop.RunUntil(() => TurnManager.currentMapTurnCount == target && TurnManager.CurrentPhase == TurnPhase.planning, 20_000, 1f / 60f))
            {
                throw new InvalidOperationException(what + ": day " + target + " did not come");
            }
        }
    }

    public void Dispose()
    {
        GameState.Reset();
        DataFolder.CommandLinePath = _previousFolder;
        Directory.Delete(_folder, recursive: true);
    }
}
