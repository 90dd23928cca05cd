using Tovel.Commands;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.World;
using static Map.MapGenerator;

namespace Tovel.Game.Tests.World.MapGen;

/// <summary>Resets the engine, the asset catalogue (with the game's templates and their banks) and the cell list before and after each map test.</summary>
public abstract class MapFixture : IDisposable
{
    protected MapFixture() => ResetAll();

    public void Dispose()
    {
        ResetAll();
        GC.SuppressFinalize(this);
    }

    // The templates and their banks come the way the map commands set them up.
    private static void ResetAll()
    {
        GameState.Reset();
        MapGenCommand.SetUpTemplates();
    }

    /// <summary>One biome of the given terrains, equal weights, chunks of 3 to 9, rows trimmed by 0.3.</summary>
    protected static GeneratorConfig Config(int seed, params CellType[] types) => new()
    {
        Seed = seed,
        MinChunkSize = 3,
        MaxChunkSize = 9,
        RemovalPercent = 0.3f,
        Biomes = [new BiomeConfig { Chance = 1f, Cells = [.. types.Select(t => new CellConfig { Type = t })] }],
    };

    /// <summary>Builds a map on the loop, a frame at a time.</summary>
    protected static MapData Build(GeneratorConfig config, int width, int height)
        => MapGenCommand.Generate(config, new Vector2Int(width, height), config.Seed);

    /// <summary>Starts an asynchronous map operation on the main thread's context and runs frames until it ends.</summary>
    protected static T RunToEnd<T>(Func<Task<T>> start)
    {
        var previous = SynchronizationContext.Current;
        MainThreadContext.Install();
        Task<T> task;
        try
        {
            task = start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        Assert.True(EngineLoop.RunUntil(() => task.IsCompleted, 2000, 0f), "the task did not end");
        return task.GetAwaiter().GetResult();
    }

    protected static ResourceChance Chance(ResourceType resource, float odds, int min, int max)
        => new() { resource = resource, odds = odds, min = min, max = max };
}
