/*
 * Times both generators back to back in seven rounds, both starting from the round's seed, then
 * prints each side's median and their ratio. The result is only reported: the exit code is 0
 * whatever the ratio.
 */
using System.Diagnostics;
using Tovel.Foundation;

namespace Tovel.Bench;

/// <summary>Ten million draws in [0, 100) from the game's seeded generator against the framework's, seeded alike, in one run.</summary>
public static class RandomBench
{
    private const int Draws = 10_000_000;

    public static int Run(string[] args)
    {
        _ = args;
        var ours = new List<double>();
        var theirs = new List<double>();
        // Printing this sum keeps the draws from being discarded as unused. It must be a long: 140
        // million draws averaging about 49.5 add up to roughly 6.9 billion, past the int range.
        long sink = 0;
        for (var round = 0; round < 7; round++)
        {
            var seed = 1234 + round;
            var sw = Stopwatch.StartNew();
            var c = new CustomRandom(seed);
            for (var i = 0; i < Draws; i++)
            {
                sink += c.Next(0, 100);
            }
            ours.Add(sw.Elapsed.TotalMilliseconds);

            sw.Restart();
#pragma warning disable RS0030 // the framework's generator is the baseline being measured
            var r = new Random(seed);
            for (var i = 0; i < Draws; i++)
            {
                sink += r.Next(0, 100);
            }
#pragma warning restore RS0030
            theirs.Add(sw.Elapsed.TotalMilliseconds);
        }
        var a = Program.Median(ours);
        var b = Program.Median(theirs);
        Console.WriteLine($"CustomRandom.Next(0, 100) x {Draws:N0}: median {Program.F(a)} ms");
        Console.WriteLine($"System.Random.Next(0, 100) x {Draws:N0}: median {Program.F(b)} ms (seeded alike)");
        // A ratio above 1 means the game's generator took longer.
        Console.WriteLine($"ratio ours / framework: {Program.F(a / b)}   (checksum {sink % 1000})");
        return 0;
    }
}
