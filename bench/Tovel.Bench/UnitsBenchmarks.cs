using BenchmarkDotNet.Attributes;
using Tovel.Commands;
using Tovel.Flow;

namespace Tovel.Bench;

/// <summary>
/// <c>units</c>: <c>tovel units</c> on a new game of 30 pupils, from the process reset and the data
/// load to the last unit printed; the setup prints the units once.
/// </summary>
public class UnitsBenchmarks
{
    private static readonly string[] _args = ["--seed", "3", "--pupils", "30"];

    [GlobalSetup]
    public void Setup()
    {
        var output = new StringWriter();
        if (new UnitsCommand().Run(_args, output, Console.Error) != CommandExit.Done)
        {
            throw new InvalidOperationException("units: the new game failed");
        }
        Console.WriteLine("tovel units " + string.Join(" ", _args) + ":");
        Console.Write(output.ToString());
    }

    [GlobalCleanup]
    public void Cleanup() => GameState.Reset();

    /// <summary>The whole command, printing into nothing.</summary>
    [Benchmark]
    public int NewGameWith30Pupils() => new UnitsCommand().Run(_args, TextWriter.Null, Console.Error);
}
