using BenchmarkDotNet.Attributes;
using Tovel.Foundation;

namespace Tovel.Bench;

/// <summary><c>random</c>: a million draws in [0, 100) from the game's seeded generator against the framework's, seeded alike; times are per draw.</summary>
public class RandomBenchmarks
{
    private const int Draws = 1_000_000;
    private const int Seed = 1234;

    [Benchmark(OperationsPerInvoke = Draws)]
    public long CustomRandom()
    {
        long sink = 0;
        var c = new CustomRandom(Seed);
        for (var i = 0; i < Draws; i++)
        {
            sink += c.Next(0, 100);
        }
        return sink;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Draws)]
    public long FrameworkRandom()
    {
        long sink = 0;
#pragma warning disable RS0030 // the framework's generator is the baseline being measured
        var r = new Random(Seed);
        for (var i = 0; i < Draws; i++)
        {
            sink += r.Next(0, 100);
        }
#pragma warning restore RS0030
        return sink;
    }
}
