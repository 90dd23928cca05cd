using System.Diagnostics;
using System.Globalization;
using Tovel.Rules;

namespace Tovel.Bench;

/// <summary>
/// Times loading all the shipped designer data and filling every registry from it, the work the
/// Preload scene does once at start-up: reading and checking the JSON, resolving the references
/// by name, then registering every bank. Also times the load alone, so the share of the registries
/// shows.
/// </summary>
/// <remarks>
/// Arguments: <c>[iterations] [dataDir]</c> (default 21 and the shipped assets/data). The first
/// call of the process pays for compiling the loader; it is reported on its own and left out of
/// the median, which is taken after a few more warm-up calls. Each timed call starts after a full
/// collection so one call's garbage is not billed to the next.
/// </remarks>
public static class DataLoadBench
{
    private const int WarmUp = 5;

    /// <summary>Runs the benchmark and prints its figures.</summary>
    /// <param name="args">Optionally the number of timed iterations, then a data folder.</param>
    /// <returns>0, or 1 when the data has a problem (the figures would not stand for the shipped load).</returns>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var iterations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 21;
        var dataDir = args.Length > 1 ? Path.GetFullPath(args[1]) : DataLoader.DefaultDataDir();
        if (iterations < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(args), "The number of iterations must be at least 1.");
        }

        var first = Stopwatch.StartNew();
        if (LoadAndFill(dataDir) != 0)
        {
            // Print what is wrong: a broken data set is no measure of the shipped one.
            DataCheck.Run(Console.Out, dataDir);
            return 1;
        }
        first.Stop();

        for (var i = 0; i < WarmUp; i++)
        {
            LoadAndFill(dataDir);
            LoadOnly(dataDir);
        }

        var full = new double[iterations];
        var load = new double[iterations];
        long allocated = 0;
        for (var i = 0; i < iterations; i++)
        {
            full[i] = Time(() => LoadAndFill(dataDir), out var bytes);
            allocated = bytes;
            load[i] = Time(() => LoadOnly(dataDir), out _);
        }

        var definitions = CountDefinitions(DataLoader.Load(dataDir, []));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Designer data: {dataDir}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {definitions} definitions, {iterations} timed runs after {WarmUp} warm-up runs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  first call in the process (compiling included): {first.Elapsed.TotalMilliseconds,8:F2} ms"));
        Report("load + fill every registry", full);
        Report("load and check only", load);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated by one load + fill: {allocated / 1024.0 / 1024.0:F2} MiB"));
        return 0;
    }

    // The public data check is the load plus the fill of every registry from empty, exactly as the
    // banks register when the Preload scene wakes them; its count lines go nowhere.
    private static int LoadAndFill(string dataDir) => DataCheck.Run(TextWriter.Null, dataDir);

    private static int LoadOnly(string dataDir) => DataLoader.Load(dataDir, []).Banks.Count;

    private static int CountDefinitions(DataSet data)
    {
        var all = typeof(DataSet).GetMethod(nameof(DataSet.All))!;
        return DataLoader.Kinds.Sum(k => ((IEnumerable<Definition>)all.MakeGenericMethod(k.Kind).Invoke(data, null)!).Count());
    }

    private static double Time(Func<int> work, out long allocated)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        _ = work();
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return watch.Elapsed.TotalMilliseconds;
    }

    private static void Report(string what, double[] times)
    {
        var sorted = times.Order().ToArray();
        var median = sorted.Length % 2 == 1
            ? sorted[sorted.Length / 2]
            : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-30} median {median,8:F2} ms   min {sorted[0],8:F2} ms   max {sorted[^1],8:F2} ms"));
    }
}
