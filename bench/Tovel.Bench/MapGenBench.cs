using System.Diagnostics;
using System.Globalization;
using Tovel.Commands;
using Tovel.Engine.Assets;
using Tovel.Engine.Loop;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Bench;

/// <summary>
/// <c>mapgen</c>: generating and instantiating a map of the largest halt size, every halt type in
/// turn, from the generator's first draw to the last cell made; the templates are already loaded,
/// as they are in a running game after its first map. The loop runs headless, a frame per template
/// load, so the figure is the map's cost, not the frames' pacing.
/// </summary>
public static class MapGenBench
{
    private const int Warmup = 12;
    private const int Measured = 60;

    public static int Run(string[] args)
    {
        _ = args;
        var problems = new List<DataProblem>();
        var data = DataLoader.Load(DataLoader.DefaultDataDir(), problems);
        var types = data.All<HaltTypeSO>().ToList();
        var largest = data.All<HaltSizeSO>().MaxBy(s => s.size.X * s.size.Y);
        if (types.Count == 0 || largest is null)
        {
            Console.Error.WriteLine("mapgen: no halt type or size in the data");
            return 1;
        }

        MapGenCommand.SetUpTemplates();
        var times = new List<double>();
        var frames = new List<double>();
        for (var i = 0; i < Warmup + Measured; i++)
        {
            var type = types[i % types.Count];
            var startFrame = Time.FrameCount;
            var clock = Stopwatch.StartNew();
            var map = MapGenCommand.Generate(type.generatorConfig, largest.size, 1000 + i);
            clock.Stop();
            if (map.cells is not { Length: > 0 } cells || cells[0].Transform.Parent is not { } root)
            {
                return 1;
            }
            // The previous map goes, as it does at a halt change; its templates stay loaded.
            Tovel.Engine.Core.EngineObject.Destroy(root.GameObject);
            EngineLoop.RunFrames(1, 0f);
            if (i >= Warmup)
            {
                times.Add(clock.Elapsed.TotalMilliseconds);
                frames.Add(Time.FrameCount - startFrame);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mapgen {largest.size.X}x{largest.size.Y}: median {Program.F(Program.Median(times))} ms, max {Program.F(times.Max())} ms over {Measured} maps ({Program.Median(frames)} frames each); budget 50 ms"));
        return 0;
    }
}
