using System.Diagnostics;
using System.Globalization;
using Tovel.Rules.Saves;

namespace Tovel.Window.Tests;

/// <summary>
/// The game killed while it saves: a <c>tovel days --continue</c> process plays on from the last
/// autosave, writing the save and the profile at the end of every day, and is killed at a random
/// moment; what it leaves must be a whole save that the next process continues. These runs need no
/// display.
/// </summary>
[Collection("Window")]
public sealed class SaveKillTests(ITestOutputHelper output)
{
    private const int Chains = 4;
    private const int KillsPerChain = 50;

    // Well before the day an idle tribe of the shipped data has eaten its stock.
    private const int StarvingDay = 16;

    [Fact]
    public void A_process_killed_at_any_moment_of_its_save_loop_leaves_a_save_the_next_one_continues_200_times()
    {
        var results = new (int Kills, int MidWrite, string? Failure)[Chains];
        Parallel.For(0, Chains, new ParallelOptions { MaxDegreeOfParallelism = Chains }, chain => results[chain] = RunChain(chain));

        // How many kills left a write half done (its temporary file): the atomic write was hit there.
        output.WriteLine("kills that left a write half done: " + results.Sum(static r => r.MidWrite).ToString(CultureInfo.InvariantCulture));
        Assert.All(results, static r => Assert.True(r.Failure is null, r.Failure));
        Assert.Equal(Chains * KillsPerChain, results.Sum(static r => r.Kills));
    }

    // One folder, one run continued again and again, each process killed after a random delay once
    // it has loaded; a run that reaches its last day starts a new one.
    private static (int Kills, int MidWrite, string? Failure) RunChain(int chain)
    {
        using var run = new TovelRun();
        var dir = run.PathOf("days");
        // Seeded per chain: the same kill times on every run of the test.
        var random = new Tovel.Foundation.CustomRandom(1000 + chain);
        var kills = 0;
        var midWrite = 0;
        var (code, output) = NewRun(run, dir, chain);
        if (code != 0)
        {
            return (kills, midWrite, "the first run failed: " + output);
        }
        var lastDay = LastDay(output);
        while (kills < KillsPerChain)
        {
            var delay = random.Next(0, 250);
            var (continued, log, killed) = ContinueAndKill(run, dir, lastDay, delay);
            if (!continued)
            {
                return (kills, midWrite, $"kill {kills} of chain {chain}: the save left by the kill before was not continued:\n{log}");
            }
            if (!killed)
            {
                // The run came to its last day by itself: a new one goes on.
                (code, output) = NewRun(run, dir, chain);
                if (code != 0)
                {
                    return (kills, midWrite, "a new run failed: " + output);
                }
                continue;
            }
            kills++;
            if (File.Exists(Path.Combine(dir, SaveFileNames.Save + ".tmp")))
            {
                midWrite++;
            }
            try
            {
                SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(dir, SaveFileNames.Save)));
                // The profile is first written once a day has been played.
                var profile = Path.Combine(dir, SaveFileNames.Profile);
                if (File.Exists(profile))
                {
                    SaveRecords.ReadProfile(File.ReadAllBytes(profile));
                }
            }
            catch (Exception e) when (e is IOException or Tovel.Engine.Serialization.NrbfFormatException)
            {
                return (kills, midWrite, $"kill {kills} of chain {chain} after {delay} ms left a broken file: {e.Message}");
            }
        }
        // The last kill's save is continued too.
        var (last, lastLog, _) = ContinueAndKill(run, dir, lastDay, 50);
        if (!last)
        {
            return (kills, midWrite, "the save of the last kill was not continued:\n" + lastLog);
        }
        if (Directory.EnumerateFiles(dir, "*.bad*").Any())
        {
            return (kills, midWrite, "a profile was put aside as unreadable");
        }
        return (kills, midWrite, null);
    }

    // A new run of one day, played to its end.
    private static (int Code, string Output) NewRun(TovelRun run, string dir, int chain)
    {
        using var process = Process.Start(Days(run, "--seed", (chain + 1).ToString(CultureInfo.InvariantCulture), "--days", "1", "--dir", dir))!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + errors.Result);
    }

    // The command runs with the test's data folder (its log goes there), the run's files in dir.
    private static ProcessStartInfo Days(TovelRun run, params string[] args)
    {
        var start = new ProcessStartInfo(TovelRun.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["TOVEL_DATA_DIR"] = run.PathOf("data");
        start.ArgumentList.Add(TovelRun.GameDll());
        start.ArgumentList.Add("days");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        return start;
    }

    // Starts a continue, waits for its first line (the load is done), kills it after the delay.
    private static (bool Continued, string Log, bool Killed) ContinueAndKill(TovelRun run, string dir, int lastDay, int delay)
    {
        using var process = Process.Start(Days(run, "--continue", "--days", lastDay.ToString(CultureInfo.InvariantCulture), "--dir", dir))!;
        var errors = process.StandardError.ReadToEndAsync();
        var first = process.StandardOutput.ReadLine();
        if (first is null || !first.StartsWith("continued: ", StringComparison.Ordinal))
        {
            process.WaitForExit(TimeSpan.FromSeconds(60));
            return (false, first + "\n" + errors.Result, false);
        }
        var rest = process.StandardOutput.ReadToEndAsync();
        var exited = process.WaitForExit(delay);
        if (!exited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        _ = rest.Result;
        return (true, first, !exited);
    }

    private static int LastDay(string output)
    {
        var header = output.Split('\n')[0].Trim();
        var limit = int.Parse(header[(header.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
        // Short of the flood and of the hunger (an idle tribe's rations last about twenty days): a
        // run that drowned or starved would delete its save.
        return Math.Min(limit - 1, StarvingDay - 1);
    }
}
