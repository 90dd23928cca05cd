using Tovel.Commands;
using BenchmarkDotNet.Attributes;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>mapgen</c>: generating and instantiating a map of the largest halt size, from the
/// generator's first draw to the last cell made, then clearing it away as a halt change does; every
/// halt type in turn (the time is per map). The templates are already loaded, as they are in a
/// running game after its first map. Budget: 50 ms a map.
/// </summary>
public class MapGenBenchmarks
{
    private List<HaltTypeSO> _types = [];
    private HaltSizeSO? _largest;
    private int _seed = 1000;

    [GlobalSetup]
    public void Setup()
    {
        var data = DataLoader.Load(DataLoader.DefaultDataDir(), []);
        _types = [.. data.All<HaltTypeSO>()];
        _largest = data.All<HaltSizeSO>().MaxBy(s => s.size.X * s.size.Y);
        if (_types.Count == 0 || _largest is null)
        {
            throw new InvalidOperationException("mapgen: no halt type or size in the data");
        }
        MapGenCommand.SetUpTemplates();
        // The first map of the process builds every template it shows; the measured maps reuse them.
        GenerateEach();
    }

    [GlobalCleanup]
    public void Cleanup() => MapGenCommand.SetUpTemplates();

    /// <summary>One map per halt type; the figure BenchmarkDotNet reports is the time of one.</summary>
    [Benchmark(OperationsPerInvoke = 6)]
    public int GenerateEach()
    {
        var cells = 0;
        for (var i = 0; i < 6; i++)
        {
            var map = MapGenCommand.Generate(_types[i % _types.Count].generatorConfig, _largest!.size, _seed++);
            cells += map.cells?.Length ?? 0;
            // The previous map goes, as it does at a halt change; its templates stay loaded.
            if (map.cells is { Length: > 0 } made && made[0].Transform.Parent is { } root)
            {
                EngineObject.Destroy(root.GameObject);
            }
            EngineLoop.RunFrames(1, 0f);
        }
        return cells;
    }
}
