using System.Globalization;
using System.Text.Json.Nodes;
using Tovel.Commands;
using Tovel.Flow;
using Tovel.Rules;

namespace Tovel.Game.Tests.Commands;

[Collection("Static")]
public sealed class DaysCommandTests : IDisposable
{
    public DaysCommandTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        if (_idleData is { } folder)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The shipped data, but tribe 0 never eats and its caravan has no movement points: a tribe
    // left idle from the first day to the flood neither starves nor is asked about an idle unit.
    private string? _idleData;

    [Fact]
    public void A_run_plays_to_the_drowning_defeat_and_prints_the_same_log_twice()
    {
        var data = IdleTribeData();
        var (code, first, error) = RunOn(data, "--seed", "1");
        var (_, again, _) = RunOn(data, "--seed", "1");

        Assert.True(code == CommandExit.Done, error);
        Assert.Equal(first, again);
        var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("tribe 0 (tribe_wanderers), seed 1, map seed 133509433 at (-1, 2), turn limit ", lines[0], StringComparison.Ordinal);
        var limit = int.Parse(lines[0][(lines[0].LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
        // Every day from the arrival day to the last one is played, phase by phase, and the day
        // after the last is the flood's.
        Assert.Equal(((limit + 1) * 3) + 1, lines.Count(static l => l.StartsWith("day ", StringComparison.Ordinal)));
        Assert.StartsWith("day   0 of " + limit + "  planning  events: -  autosaves: 0", lines[1], StringComparison.Ordinal);
        Assert.Equal("day   0 of " + limit + "  action    events: -  autosaves: 1", lines[2]);
        Assert.Equal("day   1 of " + limit + "  planning  events: new day, select  autosaves: 2", lines[4]);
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
        Assert.Equal(9, lines.Length);
        Assert.StartsWith("day   2 of ", lines[^2], StringComparison.Ordinal);
        Assert.Equal("stopped at the start of day 2", lines[^1]);
    }

    [Theory]
    [InlineData(2, "--days", "3")]
    [InlineData(2, "--seed", "1", "--days", "-1")]
    [InlineData(1, "--seed", "1", "--tribe", "99")]
    public void Bad_arguments_and_an_unknown_tribe_fail(int expected, params string[] args)
    {
        var (code, _, error) = Run(args);

        Assert.Equal(expected, code);
        Assert.StartsWith(expected == 2 ? "days:" : "days: no tribe 99", error, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) Run(params string[] args) => RunOn(null, args);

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
        _idleData = root;
        var shipped = DataLoader.DefaultDataDir();
        var folder = Path.Combine(root, "data");
        Copy(shipped, folder);
        Copy(Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(shipped))!, "sprites"), Path.Combine(root, "sprites"));
        Edit(Path.Combine(folder, "tribes", "tribes.json"), static list => list[0]!["noFood"] = true);
        Edit(Path.Combine(folder, "jobBonuses", "caravan.json"), static list => list[0]!["MP"] = -10);
        return folder;
    }

    private static void Copy(string from, string to)
    {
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
