/*
 * Runs the buildings command and checks its printed text, and in places the static managers it
 * leaves behind. Most tests go through Run, which feeds the command its arguments and returns the
 * output; others call its steps, such as Settle, SaveRecord and Reload, directly. Printed lines
 * are matched by their leading building number, so those numbers depend on the seed and on the
 * order in which buildings are made. Game state is static, so it is reset around each test and the
 * class stays in the "Static" collection.
 */
using Tovel.Commands;
using Tovel.Flow;

namespace Tovel.Game.Tests.Commands;

[Collection("Static")]
public sealed class BuildingsCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one, and Dispose
    /// clears up after it even when it failed.
    /// </summary>
    public BuildingsCommandTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    [Fact]
    public void One_seed_prints_the_same_days_twice_the_starting_buildings_packed()
    {
        var first = Run(0, "--seed", "1", "--days", "4");
        var again = Run(0, "--seed", "1", "--days", "4");

        Assert.Equal(first, again);
        var headings = first.Split('\n').Where(static l => l.StartsWith("== ", StringComparison.Ordinal)).ToList();
        // Four days of three phases give 12 headings, and one more stands for the state before the
        // first phase change.
        Assert.Equal(1 + (4 * 3), headings.Count);
        Assert.Equal("== day 4 planning", headings[^1]);
        Assert.Contains("1 gathererHut tier 1 packed cell none workers [] 0/1", first, StringComparison.Ordinal);
        Assert.Contains("packed [1 gathererHut]", first, StringComparison.Ordinal);
    }

    [Fact]
    public void A_settled_caravan_stands_on_its_cell_and_its_sub_buildings_take_one_pupil_each()
    {
        var output = Run(0, "--seed", "1", "--settle");
        var lines = output.Split('\n');

        // The number 2 follows from the packed gatherer hut being building 1. The caravan's own
        // sub-buildings then take 3, 4 and 5.
        Assert.Contains("settled the caravan as building 2 on (9, 11)", lines);
        var caravan = Assert.Single(lines, static l => l.StartsWith("2 caravan tier 1 mobile cell (", StringComparison.Ordinal));
        Assert.Contains("3/4", caravan, StringComparison.Ordinal);
        // Sub-buildings name their parent, so " in 2 " picks out those of the caravan.
        var subs = lines.Where(static l => l.Contains(" in 2 workers [", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, subs.Count);
        // The pattern allows a single number between the brackets, so a second worker in a
        // sub-building would fail it.
        Assert.All(subs, static l => Assert.Matches(@"workers \[\d+\] 1/1 exploits \(\d+, \d+\) forced", l));
        Assert.StartsWith("3 smallHut ", subs[0], StringComparison.Ordinal);
        Assert.StartsWith("4 smallSawmill ", subs[1], StringComparison.Ordinal);
        Assert.StartsWith("5 smallCaravanBeast ", subs[2], StringComparison.Ordinal);
    }

    [Fact]
    public void The_caravan_settles_only_in_planning_making_its_cell_plain_and_deploying_the_pupils()
    {
        // Sets the game up by hand, in the order of data, templates and new game, because the test
        // has to step through the phases between its calls to Settle.
        Assert.True(CommandData.Load(Tovel.Rules.DataLoader.DefaultDataDir(), TextWriter.Null, "test"));
        MapGenCommand.SetUpTemplates();
        var start = CommandData.StartNewGame(Tovel.Rules.STribesBank.tribeById[0], 2);
        var settled = new List<Tovel.Rules.BuildingData>();
        Tovel.Buildings.BuildingManager.onCaravanSettled += settled.Add;

        // One step leaves planning, where settling gives null and raises no event. The two steps
        // further down complete the day's three phases and return to planning.
        TurnManager.NextPhase();
        Assert.Null(BuildingsCommand.Settle());
        Assert.Empty(settled);

        TurnManager.NextPhase();
        TurnManager.NextPhase();
        var caravan = BuildingsCommand.Settle();

        Assert.NotNull(caravan);
        // Exactly one event is expected, carrying the very building that Settle returned.
        Assert.Equal([caravan], settled);
        Assert.Same(caravan, start.building);
        Assert.Equal(Tovel.Rules.CellType.plain, start.type);
        Assert.DoesNotContain(Tovel.Pupils.UnitManager.units.Values, static u => u.type == Tovel.Rules.UnitType.caravan);
        Assert.All(Tovel.Pupils.UnitManager.units.Values, static u => Assert.True(u.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Looks beside the test binaries, so the scenario has to be copied to the output folder by the
    /// build.
    /// </summary>
    private static string Scenario() => Path.Combine(AppContext.BaseDirectory, "assets", "scenarios", "buildings.txt");

    [Fact]
    public void The_shipped_scenario_places_asks_first_burns_the_camp_down_reloads_the_same_and_carries_the_hut_to_the_next_halt()
    {
        var output = Run(0, "--seed", "2", "--script", Scenario());
        var lines = output.Split('\n');

        Assert.Equal(output, Run(0, "--seed", "2", "--script", Scenario()));
        Assert.Equal(2, lines.Count(static l => l == "asks: Warning: Building here will destroy the resources of this cell."));
        Assert.Contains("5 camp tier 1 site cell (8, 11) workers [2] 1/1 exploits none bonuses []", lines);
        // The fire takes 10 a day from 70 until the camp is gone, and it is gone for good.
        var camp = lines.Where(static l => l.StartsWith("5 camp ", StringComparison.Ordinal) && l.Contains(" damage ", StringComparison.Ordinal))
            .Select(static l => l[(l.IndexOf(" damage ", StringComparison.Ordinal) + 8)..].Split(' ')[0]).Distinct();
        // The damage is the word after " damage ", whose length is the 8 added to the index. The
        // camp is printed many times, so Distinct leaves one entry per value.
        Assert.Equal(["70", "80", "90"], camp);
        // Cuts out what the script printed between these two commands, so cells listed elsewhere
        // cannot satisfy the checks.
        var cells = lines.SkipWhile(static l => l != "> cells 8 11 2").TakeWhile(static l => l != "> repack 6").ToList();
        Assert.Contains("(8, 11) plain []", cells);
        Assert.Contains("(9, 10) plain []", cells);
        Assert.Contains("saved ", lines.Single(static l => l.EndsWith("reloaded: the same", StringComparison.Ordinal)), StringComparison.Ordinal);
        var halt = lines.SkipWhile(static l => !l.StartsWith("== halt", StringComparison.Ordinal)).ToList();
        Assert.Contains("packed [1 gathererHut]", halt);
        // Building lines begin with their number, so a single line starting with a digit means
        // that only the hut came along to the next halt.
        Assert.Single(halt, static l => l.Length > 0 && char.IsDigit(l[0]));
    }

    [Fact]
    public void Six_days_of_building_each_saved_and_reloaded_dump_the_same_with_no_worker_bonus_twice_and_the_caravan_s_work_spots_nested()
    {
        // The process number keeps test runs that happen at the same time from overwriting each
        // other's script.
        var script = Path.Combine(Path.GetTempPath(), "tovel-buildings-" + Environment.ProcessId + ".txt");
        // Has six "day" commands, each followed by a "save". The counts below rely on that: six
        // reloads and 6 * 3 phase headings.
        File.WriteAllLines(script,
        [
            "settle", "gather", "build camp 8 11", "answer ok", "day", "save", "finish 6", "deploy 1 9 13", "answer ok",
            "day", "save", "finish 7", "fire 7 2", "day", "save",
            "repack 7", "day", "save", "unpack 7 7 10 0", "day", "save", "day", "save",
        ]);
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, new BuildingsCommand().Run(["--seed", "1", "--script", script], output, TextWriter.Null));
            var text = output.ToString();
            Assert.Equal(6, text.Split('\n').Count(static l => l.EndsWith("reloaded: the same", StringComparison.Ordinal)));
            Assert.Equal(6 * 3, text.Split('\n').Count(static l => l.StartsWith("== day", StringComparison.Ordinal)));
        }
        finally
        {
            File.Delete(script);
        }

        // The command's game is still in the static managers after it returns. The number of
        // active bonuses per unit is noted now, to be compared after one more reload.
        var mods = Tovel.Pupils.UnitManager.units.Values.ToDictionary(static u => u.id, static u => u.activeMods.Count);
        var record = BuildingsCommand.SaveRecord();
        // The work spots are expected inside the caravan's own record, each with one worker, so
        // they are reached through it and not through the cells.
        var caravan = record.cells.Select(static c => c.building).Single(static b => b is { type: (int)Tovel.Rules.BuildingType.caravan })!;
        Assert.Equal(2, caravan.subBuildings.Count);
        Assert.All(caravan.subBuildings, static s => Assert.Single(s.workers));
        Assert.True(BuildingsCommand.Reload(Tovel.Rules.Saves.SaveRecords.ReadGame(Tovel.Rules.Saves.SaveRecords.Write(record))));
        // Reloading puts workers back in their buildings. Had that added a bonus on top of the
        // saved one, a unit's count would be higher than before.
        Assert.Equal(mods, Tovel.Pupils.UnitManager.units.Values.ToDictionary(static u => u.id, static u => u.activeMods.Count));
    }

    /// <summary>
    /// Takes the expected exit code first and also insists on an empty error output, so it suits
    /// only runs that report no errors.
    /// </summary>
    private static string Run(int expected, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(expected, new BuildingsCommand().Run(args, output, error));
        Assert.Equal("", error.ToString());
        return output.ToString();
    }
}
