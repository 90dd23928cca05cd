/*
 * Plays runs of the days command in process and checks the printed log: to the flood, to a chosen
 * day, across a save and a continue, and for refused arguments. Run and RunOn build the command on
 * the shipped data or on a given folder and return its exit code with both texts. The game's state
 * is static, so it is reset before and after each test, the class belongs to the Static
 * collection, and saves go to a temporary data folder.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tovel.Commands;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Commands;

[Collection("Static")]
public sealed class DaysCommandTests : IDisposable
{
    // The runs' default folder is in the data folder: a folder of the test's own.
    private readonly Flow.TemporaryDataFolder _folder = new();

    public DaysCommandTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _folder.Dispose();
        if (_idleData is { } folder)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The shipped data, but tribe 0 never eats: a tribe left idle from the first day to the flood
    // does not starve first.
    private string? _idleData;

    [Fact]
    public void A_run_plays_to_the_drowning_defeat_and_prints_the_same_log_twice()
    {
        var data = IdleTribeData();
        var (code, first, error) = RunOn(data, "--seed", "1");
        var (_, again, _) = RunOn(data, "--seed", "1");

        // The error text is the assertion's message, so a failed run says why.
        Assert.True(code == CommandExit.Done, error);
        // No reset stands between the two runs, so a first run that left state behind would show
        // here as a different log.
        Assert.Equal(first, again);
        var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("tribe 0 (tribe_wanderers), seed 1, map seed 133509433 at (-1, 2), turn limit ", lines[0], StringComparison.Ordinal);
        // The limit is the header's last word, so the counts below follow the data. With a limit
        // of 10, days 0 to 10 would give 33 phase lines and the planning of day 11 one more, 34 in
        // all.
        var limit = int.Parse(lines[0][(lines[0].LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
        // Every day from the arrival day to the last one is played, phase by phase, and the day
        // after the last is the flood's.
        Assert.Equal(((limit + 1) * 3) + 1, lines.Count(static l => l.StartsWith("day ", StringComparison.Ordinal)));
        Assert.StartsWith("day   0 of " + limit + "  planning  events: -  autosaves: 0", lines[1], StringComparison.Ordinal);
        Assert.Equal("day   0 of " + limit + "  action    events: -  autosaves: 1", lines[2]);
        Assert.Equal("day   1 of " + limit + "  planning  events: new day, select  autosaves: 2", lines[4]);
        // On both planning lines checked after day 0 the autosave count is the day plus one: 2 on
        // day 1, limit + 2 on day limit + 1. The last lines are indexed from the end because their
        // position depends on the limit.
        Assert.Equal("day " + (limit + 1) + " of " + limit + "  planning  events: select  autosaves: " + (limit + 2), lines[^3]);
        Assert.Equal("defeat on day " + (limit + 1) + " of " + limit + ", autosaves: " + (limit + 2) + ", save kept: False", lines[^2]);
        Assert.Equal("pop-up GAMEPLAY_DEFEAT: GAMEPLAY_DEFEAT_DROWNED, answered GENERIC_OK", lines[^1]);
    }

    [Fact]
    public void A_run_of_n_days_of_another_tribe_stops_in_the_planning_of_day_n()
    {
        var (code, output, _) = Run("--seed", "1", "--days", "2", "--tribe", "1");

        Assert.Equal(CommandExit.Done, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("tribe 1 (tribe_hunters), seed 1, map seed 133509433", lines[0], StringComparison.Ordinal);
        // The header, three phases for each of days 0 and 1, the planning of day 2 and the stop
        // line: 1 + 6 + 1 + 1 = 9.
        Assert.Equal(9, lines.Length);
        Assert.StartsWith("day   2 of ", lines[^2], StringComparison.Ordinal);
        Assert.Equal("stopped at the start of day 2", lines[^1]);
    }

    [Fact]
    public void A_run_stopped_on_day_3_leaves_a_save_the_dump_prints_and_continuing_it_prints_the_uninterrupted_log()
    {
        // The uninterrupted run gets a folder of its own, so its save cannot be the one that
        // --continue finds in the default folder.
        var (code, whole, error) = Run("--seed", "1", "--days", "6", "--dir", InDataFolder("whole"));
        Assert.True(code == CommandExit.Done, error);
        (code, var first, error) = Run("--seed", "1", "--days", "3");
        Assert.True(code == CommandExit.Done, error);
        var save = Path.Combine(DaysCommand.DefaultFolder, SaveFileNames.Save);
        var dump = new StringWriter(CultureInfo.InvariantCulture);
        Assert.Equal(0, new SaveDumpCommand().Run([save], dump, dump));
        Assert.Contains("GameSaveData", dump.ToString(), StringComparison.Ordinal);

        (code, var continued, error) = Run("--continue", "--days", "6");

        Assert.True(code == CommandExit.Done, error);
        var lines = Lines(continued);
        var limit = Lines(whole)[0][(Lines(whole)[0].LastIndexOf(' ') + 1)..];
        // The save was taken at the end of day 2's cleanup: the load is in that cleanup, which ends
        // again by itself and autosaves once more.
        Assert.Equal("continued: tribe 0 (tribe_wanderers), day 2 of " + limit + ", cleanup", lines[0]);
        Assert.StartsWith("day   2 of " + limit + "  cleanup ", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("autosaves: 1", lines[1], StringComparison.Ordinal);
        // The first two lines, the "continued" header and the repeated cleanup of day 2, have no
        // match in the part compared. The continued run counts its autosaves afresh, so the counts
        // are cut off on both sides.
        var resumed = lines.Skip(2).Select(WithoutSaveCount).ToList();
        var uninterrupted = Lines(whole).SkipWhile(static l => !l.StartsWith("day   3 of ", StringComparison.Ordinal)).Select(WithoutSaveCount).ToList();
        // Days 3 to 5 phase by phase, the planning of day 6 and the stop.
        Assert.Equal((3 * 3) + 2, resumed.Count);
        Assert.Equal(uninterrupted, resumed);
        // The run to day 3 ends with "stopped at the start of day 3"; with 3 replaced by 6 it is
        // the line the continued run must end with.
        Assert.Equal(Lines(first)[^1].Replace("3", "6", StringComparison.Ordinal), lines[^1]);
    }

    [Fact]
    public void Continuing_without_a_save_or_from_one_the_data_cannot_restore_fails_and_says_why()
    {
        var (code, _, error) = Run("--continue", "--dir", InDataFolder("nothing-here"));
        Assert.Equal(CommandExit.Failed, code);
        Assert.StartsWith("days: no saved run to continue in ", error, StringComparison.Ordinal);

        Directory.CreateDirectory(InDataFolder("broken"));
        // A save file that exists but holds only three bytes gets past the "no saved run" answer
        // and must fail in the restore instead.
        File.WriteAllBytes(Path.Combine(InDataFolder("broken"), SaveFileNames.Save), [1, 2, 3]);
        (code, _, error) = Run("--continue", "--dir", InDataFolder("broken"));
        Assert.Equal(CommandExit.Failed, code);
        Assert.StartsWith("days: the saved run in ", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Code 2 is for arguments that do not fit: no seed, a negative day count, or --continue
    /// together with --seed or --tribe. Code 1 is for a well-formed request whose tribe the data
    /// does not have.
    /// </summary>
    [Theory]
    [InlineData(2, "--days", "3")]
    [InlineData(2, "--seed", "1", "--days", "-1")]
    [InlineData(2, "--seed", "1", "--continue")]
    [InlineData(2, "--continue", "--tribe", "1")]
    [InlineData(1, "--seed", "1", "--tribe", "99")]
    public void Bad_arguments_and_an_unknown_tribe_fail(int expected, params string[] args)
    {
        var (code, _, error) = Run(args);

        Assert.Equal(expected, code);
        Assert.StartsWith(expected == 2 ? "days:" : "days: no tribe 99", error, StringComparison.Ordinal);
    }

    private static string InDataFolder(string name) => Path.Combine(Tovel.Engine.Storage.DataFolder.Path, name);

    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Cuts from the last autosave count to the end of the line. A line without one, such as the
    /// stop line, comes back whole.
    /// </summary>
    private static string WithoutSaveCount(string line) =>
        line.Contains("  autosaves: ", StringComparison.Ordinal) ? line[..line.LastIndexOf("  autosaves: ", StringComparison.Ordinal)] : line;

    private static (int Code, string Output, string Error) Run(params string[] args) => RunOn(null, args);

    /// <summary>
    /// A null folder means the command's own default data. Carriage returns are removed from the
    /// output so that splitting at '\n' and comparing whole lines work on each platform; the error
    /// text is only checked by its start and keeps them.
    /// </summary>
    private static (int Code, string Output, string Error) RunOn(string? dataDir, params string[] args)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var error = new StringWriter(CultureInfo.InvariantCulture);
        var command = dataDir == null ? new DaysCommand() : new DaysCommand(dataDir);
        var code = command.Run(args, output, error);
        return (code, output.ToString().Replace("\r", "", StringComparison.Ordinal), error.ToString());
    }

    private string IdleTribeData()
    {
        // The data's sprites are looked up beside it, so both folders are copied.
        var root = Directory.CreateTempSubdirectory("tovel-days-data-").FullName;
        // Stored before the copying starts, so Dispose also deletes a copy that failed half-way.
        _idleData = root;
        var shipped = DataLoader.DefaultDataDir();
        var folder = Path.Combine(root, "data");
        Copy(shipped, folder);
        // The trailing separator has to go first: GetDirectoryName of "x/data/" is "x/data", not
        // the parent "x".
        Copy(Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(shipped))!, "sprites"), Path.Combine(root, "sprites"));
        Edit(Path.Combine(folder, "tribes", "tribes.json"), static list => list[0]!["noFood"] = true);
        return folder;
    }

    private static void Copy(string from, string to)
    {
        // Folders are made from the files' paths, so empty ones are not copied. File.Copy does not
        // overwrite, so the target must be a fresh folder.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static void Edit(string path, Action<JsonArray> change)
    {
        var list = JsonNode.Parse(File.ReadAllText(path))!.AsArray();
        change(list);
        File.WriteAllText(path, list.ToJsonString());
    }
}
