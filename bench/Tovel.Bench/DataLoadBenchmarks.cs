using BenchmarkDotNet.Attributes;
using Tovel.Rules;

namespace Tovel.Bench;

/// <summary>
/// <c>data-load</c>: loading all the designer data and filling every registry from it, the work
/// the Preload scene does once at start-up (reading and checking the JSON, resolving references by
/// name, registering every bank), beside the load and check alone, so the registries' share shows.
/// The shipped assets/data, or the folder in <c>TOVEL_BENCH_DATA_DIR</c>.
/// </summary>
public class DataLoadBenchmarks
{
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Environment.GetEnvironmentVariable("TOVEL_BENCH_DATA_DIR") is { Length: > 0 } dir
            ? Path.GetFullPath(dir)
            : DataLoader.DefaultDataDir();
        if (LoadAndFill() != 0)
        {
            // A broken data set is no measure of the shipped one: say what is wrong and stop.
            DataCheck.Run(Console.Out, _dataDir);
            throw new InvalidOperationException("the designer data in " + _dataDir + " has problems");
        }
    }

    // The public data check is the load plus the fill of every registry from empty, exactly as the
    // banks register when the Preload scene wakes them; its count lines go nowhere.
    [Benchmark]
    public int LoadAndFill() => DataCheck.Run(TextWriter.Null, _dataDir);

    [Benchmark(Baseline = true)]
    public int LoadOnly() => DataLoader.Load(_dataDir, []).Banks.Count;
}
