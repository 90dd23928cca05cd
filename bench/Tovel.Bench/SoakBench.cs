using System.Diagnostics;
using System.Globalization;
using Tovel.Rules;
using Tovel.Soak.Harness;

namespace Tovel.Bench;

/// <summary>
/// <c>soak</c>: whole seeded runs headless, played by the soak's bot, each day's save loaded back
/// and compared; it prints every run (outcome, days, halts, score, deaths; a failing one with its
/// first difference or error and the command that replays it), whole runs per minute and the share
/// of the time spent in saves and loads (and in the dumps), then the balance
/// table: per tribe and journey length, the share of victories, drownings and starvations and the
/// mean days, halts reached, score and deaths. <c>--seeds N</c> (100) seeds per tribe from
/// <c>--first K</c> (1, so several processes can share the seeds), <c>--tribes 0,1,...</c> (all
/// eight: four tribes, each with a short and a long journey); <c>--seed K --tribe T</c> plays one
/// run and prints its report, then (with the saves) the same run without any and whether the two
/// end alike, with the two differing dumps written beside the current folder; <c>--day-dumps DIR</c>
/// with it writes every day's dump of both runs there (saved-NNN.txt, unsaved-NNN.txt) to diff;
/// <c>--trace</c> with it prints a line a day (stock, pupils, roads, buildings, orders, log lines).
/// <c>--no-saves</c> skips the save checks; <c>--data DIR</c> plays on another copy of the designer data.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        if (SoakArguments.Read(args, out var problem) is not { } a)
        {
            Console.Error.WriteLine("soak: " + problem);
            Console.Error.WriteLine("usage: " + SoakArguments.Usage);
            return 2;
        }
        return a.Seed is { } one ? Replay(one, a.Tribe, a.Trace, a.Saves, a.Data, a.DayDumps) : Soak(a.First, a.Seeds, [.. a.Tribes], a.Saves, a.Data);
    }

    // One run again, as a failure's report names it; with the saves, also the same run without
    // any, and whether the two end alike.
    private static int Replay(int seed, int tribe, bool trace, bool saves, string? data, string? dumps)
    {
        if (dumps != null)
        {
            Directory.CreateDirectory(dumps);
        }
        var result = SoakRun.Play(new SoakOptions(seed, tribe) { Trace = trace ? Console.Out : null, CheckSaves = saves, DataDir = data, DayDumps = dumps });
        Console.WriteLine(result);
        var alike = true;
        if (saves)
        {
            var unsaved = SoakRun.Play(new SoakOptions(seed, tribe) { CheckSaves = false, DataDir = data, DayDumps = dumps });
            Console.WriteLine("without saves: " + unsaved);
            var difference = result.EndDiffersFrom(unsaved);
            alike = difference == null && unsaved.Passed;
            Console.WriteLine("with a save and load every day against without: " + (difference ?? "the same state at every autosave and the same end"));
        }
        if (result.Differing is { } d)
        {
            var before = Path.GetFullPath(Invariant($"soak-{seed}-{tribe}-before.txt"));
            File.WriteAllText(before, d.Before);
            File.WriteAllText(Path.GetFullPath(Invariant($"soak-{seed}-{tribe}-after.txt")), d.After);
            Console.WriteLine("the two dumps: " + before + " and its -after twin");
        }
        Console.WriteLine("orders: " + string.Join("; ", result.Orders.Take(40)) + (result.Orders.Count > 40 ? "; ..." : ""));
        return result.Passed && alike ? 0 : 1;
    }

    private static int Soak(int first, int seeds, int[] tribes, bool saves, string? data)
    {
        var results = new List<SoakResult>();
        var wall = Stopwatch.StartNew();
        foreach (var t in tribes)
        {
            for (var s = first; s < first + seeds; s++)
            {
                var r = SoakRun.Play(new SoakOptions(s, t) { CheckSaves = saves, DataDir = data });
                results.Add(r);
                Console.WriteLine(r);
            }
        }
        wall.Stop();
        var failed = results.Count(static r => !r.Passed);
        var total = results.Sum(static r => r.Wall.TotalSeconds);
        Console.WriteLine(Invariant($"soak: {results.Count} runs, {failed} failed ({results.Count(static r => r.Differing != null)} save differences, {results.Count(static r => r.Errors.Count > 0)} with errors, {results.Count(static r => r.Outcome == SoakOutcome.hang)} hangs, {results.Count(static r => r.Outcome == SoakOutcome.failed)} crashes), {results.Sum(static r => r.Reloads)} days saved and loaded back"));
        Console.WriteLine(Invariant($"soak: {results.Count / wall.Elapsed.TotalMinutes:F1} whole runs per minute; saves and loads {100 * results.Sum(static r => r.SaveLoad.TotalSeconds) / total:F1}% of the time, the dumps {100 * results.Sum(static r => r.Dumping.TotalSeconds) / total:F1}%"));
        Console.WriteLine();
        Console.WriteLine("| tribe | journey | runs | victory | drowned | starved | other | days | halts | score | deaths |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var group in results.GroupBy(static r => r.Tribe))
        {
            var runs = group.ToList();
            var name = STribesName(group.Key);
            Console.WriteLine(Invariant(
                $"| {group.Key} {name} | {(group.Key >= 4 ? "long" : "short")} | {runs.Count} | {Share(runs, SoakOutcome.victory)} | {Share(runs, SoakOutcome.drowned)} | {Share(runs, SoakOutcome.starved)} | {runs.Count(static r => r.Outcome is not (SoakOutcome.victory or SoakOutcome.drowned or SoakOutcome.starved))} | {runs.Average(static r => r.Days):F1} | {runs.Average(static r => r.Halts):F1} | {runs.Average(static r => r.Score):F0} | {runs.Average(static r => r.Deaths):F1} |"));
        }
        return failed == 0 ? 0 : 1;
    }

    private static string Share(List<SoakResult> runs, SoakOutcome outcome) =>
        Invariant($"{100.0 * runs.Count(r => r.Outcome == outcome) / runs.Count:F0}%");

    // The tribes' names as the data has them, read once for the table.
    private static string STribesName(int id)
    {
        var path = Path.Combine(DataLoader.DefaultDataDir(), "tribes", "tribes.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        foreach (var t in doc.RootElement.EnumerateArray())
        {
            if (t.TryGetProperty("id", out var i) && i.GetInt32() == id && t.TryGetProperty("name", out var n))
            {
                return n.GetString() ?? "";
            }
        }
        return "";
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
