using System.Diagnostics;
using System.Globalization;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Rules.Saves;
using Tovel.Window.Tests;

namespace Tovel.Soak;

/// <summary>
/// The game killed while it saves: a <c>tovel days --continue</c> process plays on from the last
/// autosave and is killed inside the autosave at the end of its first day, for sure: the writer
/// holds there (the game's hold for this test, <see cref="Loader.HoldVariable"/>) and says so, at
/// each point in turn: inside the save's, the profile's and the journal's atomic writes (the
/// temporary file complete, not renamed), with the journal in place, and between the save and the
/// profile. Every kill leaves files the next process continues from, and the temporary files the
/// kills left are never taken for a save and are cleared by the next writes.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output)
{
    private const int Chains = 2;
    private const int Rounds = 4;

    private static readonly string[] Points = ["save", "profile", "journal", "committed", "between"];

    // Well before the day an idle tribe of the shipped data has eaten its stock.
    private const int StarvingDay = 16;

    [Fact]
    public void A_process_killed_inside_each_step_of_its_autosave_leaves_a_save_the_next_one_continues()
    {
        var results = new (int Kills, string? Failure)[Chains];
        Parallel.For(0, Chains, new ParallelOptions { MaxDegreeOfParallelism = Chains }, chain => results[chain] = RunChain(chain));

        output.WriteLine("kills inside a write: " + results.Sum(static r => r.Kills).ToString(CultureInfo.InvariantCulture));
        Assert.All(results, static r => Assert.True(r.Failure is null, r.Failure));
        Assert.Equal(Chains * Rounds * Points.Length, results.Sum(static r => r.Kills));
    }

    [Fact]
    public void Two_games_on_one_folder_never_put_each_other_s_half_written_save_in_place()
    {
        using var run = new TovelRun();
        var dir = run.PathOf("days");
        var (code, log) = Days(run, null, "--seed", "3", "--days", "1", "--dir", dir);
        Assert.True(code == 0, log);
        var lastDay = LastDay(log);

        // The first game stops inside its save's write, its temporary file complete beside the save.
        var (first, pid) = StartHeld(run, dir, lastDay, "save");
        try
        {
            var half = Directory.EnumerateFiles(dir).Single(f => DataFiles.IsTemporaryOf(Path.Combine(dir, SaveFileNames.Save), f, out var owner) && owner == pid);
            var halfBytes = File.ReadAllBytes(half);

            // A second game plays a day on the same folder meanwhile, saving as it goes.
            var (second, secondLog) = Days(run, null, "--continue", "--days", "3", "--dir", dir);
            Assert.True(second == 0, secondLog);

            // It wrote through files of its own: the first game's is untouched and was never renamed into place.
            Assert.Equal(halfBytes, File.ReadAllBytes(half));
            SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(dir, SaveFileNames.Save)));
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
            first.Dispose();
        }
        var (after, afterLog) = Days(run, null, "--continue", "--days", "4", "--dir", dir);
        Assert.True(after == 0 && afterLog.StartsWith("continued: ", StringComparison.Ordinal), afterLog);
        Assert.DoesNotContain(Directory.EnumerateFiles(dir), static f => f.EndsWith(DataFiles.TemporarySuffix, StringComparison.Ordinal));
    }

    // A continue whose writer holds at the point, left running; null when it ended first.
    private static (Process Process, int Pid) StartHeld(TovelRun run, string dir, int lastDay, string point)
    {
        var process = Process.Start(Start(run, point, ["--continue", "--days", lastDay.ToString(CultureInfo.InvariantCulture), "--dir", dir]))!;
        _ = process.StandardError.ReadToEndAsync();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null && line != "holding " + point)
        {
        }
        Assert.True(line is not null, "the game ended before its writer held at " + point);
        return (process, process.Id);
    }

    // One folder, one run continued again and again, each process killed where its writer holds;
    // a run that reaches its last day starts a new one.
    private static (int Kills, string? Failure) RunChain(int chain)
    {
        using var run = new TovelRun();
        var dir = run.PathOf("days");
        var kills = 0;
        var (code, log) = Days(run, null, "--seed", (chain + 1).ToString(CultureInfo.InvariantCulture), "--days", "1", "--dir", dir);
        if (code != 0)
        {
            return (kills, "the first run failed: " + log);
        }
        var lastDay = LastDay(log);
        while (kills < Rounds * Points.Length)
        {
            var point = Points[kills % Points.Length];
            var (continued, held, text, pid) = ContinueUntilHeld(run, dir, lastDay, point);
            if (!continued)
            {
                return (kills, $"kill {kills} of chain {chain}: the save left by the kill before was not continued:\n{text}");
            }
            if (!held)
            {
                // The run came to its last day by itself: a new one goes on.
                (code, log) = Days(run, null, "--seed", (chain + 1).ToString(CultureInfo.InvariantCulture), "--days", "1", "--dir", dir);
                if (code != 0)
                {
                    return (kills, "a new run failed: " + log);
                }
                continue;
            }
            kills++;
            if (point is "save" or "profile" or "journal" && !HalfWritten(dir, point, pid))
            {
                return (kills, $"kill {kills} of chain {chain} at {point}: no half-written file of the killed process is there");
            }
            if (point is "committed" or "between" && !File.Exists(Path.Combine(dir, SaveFileNames.Commit)))
            {
                return (kills, $"kill {kills} of chain {chain} at {point}: the journal is not there");
            }
        }

        // The last kill's save is continued to the run's end, and its writes clear what the kills left.
        var (last, lastLog) = Days(run, null, "--continue", "--days", lastDay.ToString(CultureInfo.InvariantCulture), "--dir", dir);
        if (last != 0 || !lastLog.StartsWith("continued: ", StringComparison.Ordinal))
        {
            return (kills, "the save of the last kill was not continued:\n" + lastLog);
        }
        try
        {
            SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(dir, SaveFileNames.Save)));
            SaveRecords.ReadProfile(File.ReadAllBytes(Path.Combine(dir, SaveFileNames.Profile)));
        }
        catch (Exception e) when (e is IOException or Tovel.Engine.Serialization.NrbfFormatException)
        {
            return (kills, "the files at the end are broken: " + e.Message);
        }
        var left = Directory.EnumerateFiles(dir).Select(Path.GetFileName)
            .Where(static f => f!.EndsWith(DataFiles.TemporarySuffix, StringComparison.Ordinal) || f.Contains(".bad", StringComparison.Ordinal) || f == SaveFileNames.Commit)
            .ToList();
        return left.Count > 0 ? (kills, "left at the end: " + string.Join(", ", left)) : (kills, null);
    }

    // A temporary file of the killed process's write of the file at that point, complete and never renamed.
    private static bool HalfWritten(string dir, string point, int pid)
    {
        var target = Path.Combine(dir, point switch { "save" => SaveFileNames.Save, "profile" => SaveFileNames.Profile, _ => SaveFileNames.Commit });
        return Directory.EnumerateFiles(dir).Any(f => DataFiles.IsTemporaryOf(target, f, out var owner) && owner == pid);
    }

    // The command runs with the test's data folder (its log goes there), the run's files in dir.
    private static ProcessStartInfo Start(TovelRun run, string? hold, string[] args)
    {
        var start = new ProcessStartInfo(TovelRun.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["TOVEL_DATA_DIR"] = run.PathOf("data");
        if (hold is not null)
        {
            start.Environment[Loader.HoldVariable] = hold;
        }
        start.ArgumentList.Add(TovelRun.GameDll());
        start.ArgumentList.Add("days");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        return start;
    }

    // A run played to its end.
    private static (int Code, string Output) Days(TovelRun run, string? hold, params string[] args)
    {
        using var process = Process.Start(Start(run, hold, args))!;
        var errors = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, text + errors.Result);
    }

    // Continues the run with the writer holding at the point; once it says it holds, it is killed.
    // Not held when the run ended before any write reached the point.
    private static (bool Continued, bool Held, string Log, int Pid) ContinueUntilHeld(TovelRun run, string dir, int lastDay, string point)
    {
        using var process = Process.Start(Start(run, point, ["--continue", "--days", lastDay.ToString(CultureInfo.InvariantCulture), "--dir", dir]))!;
        var pid = process.Id;
        var errors = process.StandardError.ReadToEndAsync();
        var first = process.StandardOutput.ReadLine();
        if (first is null || !first.StartsWith("continued: ", StringComparison.Ordinal))
        {
            process.WaitForExit();
            return (false, false, first + "\n" + errors.Result, pid);
        }
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (line == "holding " + point)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return (true, true, first, pid);
            }
        }
        process.WaitForExit();
        return (true, false, first, pid);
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
