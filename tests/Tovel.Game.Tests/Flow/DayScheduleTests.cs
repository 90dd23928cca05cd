/*
 * Compares the calls DaySchedule expects in each slot of a day with those the game has registered.
 * One test follows a single run through a start, a day, a load and a halt change, demanding the
 * full table each time. Another runs developer commands from generated script files and accepts a
 * subset in table order. The last two cover the printed table and the refusal of owners whose
 * calls don't match their rows.
 */
using Tovel.Commands;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// The day's table against the lists the turn engine really raises: a new game, the same run
/// after a day, after a load of its autosave and after a halt change registers exactly the table,
/// and a developer command's game registers nothing beyond it and nothing twice.
/// </summary>
[Collection("Static")]
public sealed class DayScheduleTests : SceneStepTest, IDisposable
{
    private readonly TemporaryDataFolder _folder = new();
    private readonly List<string> _files = [];

    /// <summary>
    /// Implementing the interface again makes disposal come here instead of stopping at the base
    /// class. The base Dispose runs first, and the folder and script files are removed after it.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _folder.Dispose();
        foreach (var file in _files)
        {
            File.Delete(file);
        }
    }

    private static IEnumerable<DaySlot> Slots => Enum.GetValues<DaySlot>();

    /// <summary>
    /// SequenceEqual compares order as well as content, so the right calls in the wrong order fail
    /// too, as does a call registered twice. The message prints both lists for the slot that
    /// differs.
    /// </summary>
    private static void AssertTheTable(string when)
    {
        foreach (var slot in Slots)
        {
            var expected = DaySchedule.Expected(slot).ToList();
            var registered = DaySchedule.Registered(slot);
            Assert.True(expected.SequenceEqual(registered),
                $"{when}, {DaySchedule.Label(slot)}: the table gives [{string.Join(", ", expected)}], the game registered [{string.Join(", ", registered)}]");
        }
    }

    [Fact]
    public void A_new_game_a_played_day_a_load_and_a_halt_change_register_exactly_the_days_table()
    {
        GameSystem system = null!;
        Task<bool>? task = null;
        var halts = 0;
        Boot();
        Step("build the game's objects and start a new game", () =>
        {
            system = HeadlessGame.Build();
            task = system.NewGame(Constants.saveName, STribesBank.tribeById[0].WithSeed(3));
        });
        // The finished task alone isn't enough here: the step also waits until the first save has
        // been counted.
        Until("the new game is built and autosaved", () => task!.IsCompleted && Loader.saveCount == 1, 60);
        Check("a new game", () =>
        {
            Assert.True(task!.Result);
            AssertTheTable("a new game");
        });
        Step("end the day", GameManager.ConfirmNextTurn);
        Until("the next planning", static () => TurnManager.CurrentPhase == TurnPhase.planning && TurnManager.currentMapTurnCount == 1, 600);
        Check("a played day", () => AssertTheTable("after a day"));
        Step("load the autosave", () =>
        {
            // Reading Result blocks until the load is done, so the table can be checked in the
            // same step with no frame in between.
            Assert.True(system.LoadGame(Constants.saveName).Result);
            AssertTheTable("a load");
        });
        Step("travel to the next halt", () =>
        {
            var next = GameManager.currentGame!.journey!.halts[0][0]!.connections[0].destination!;
            // The handler is attached before the travel starts so that the halt's start can't be
            // missed. The task is discarded because this counter tells when the halt is built.
            GameManager.onHaltStart += () => halts++;
            _ = GameManager.StartHaltGuarded(next);
        });
        Until("the halt is built", () => halts == 1, 60);
        Check("a halt change", () => AssertTheTable("a halt change"));
        RunSteps();
    }

    /// <summary>
    /// The first row becomes the arguments "--seed 2 --days 1 --script" plus the path of a file
    /// holding "next". The second becomes a lone file path, with "seed 4", "pupils 2" and the other
    /// lines inside that file.
    /// </summary>
    public static IEnumerable<TheoryDataRow<string, string[]>> Commands =>
    [
        new("buildings", ["--seed", "2", "--days", "1", "--script", "@next"]),
        new("scenario", ["@seed 4", "@pupils 2", "@next", "@next", "@end"]),
    ];

    // A command may start its game without parts of the scene (the game system's start among
    // them), so it may lack rows; what it registers comes in the table's order, and never twice.
    [Theory]
    [MemberData(nameof(Commands))]
    public void A_developer_commands_game_registers_nothing_beyond_the_days_table_and_nothing_twice(string command, string[] args)
    {
        GameState.Reset();
        // "@line" arguments are the lines of one script file, given in the argument's place.
        var lines = args.Where(static a => a.StartsWith('@')).Select(static a => a[1..]).ToArray();
        // The process id keeps test processes that run side by side from writing to the same
        // script file.
        var file = Path.Combine(Path.GetTempPath(), "tovel-day-" + command + "-" + Environment.ProcessId + ".txt");
        File.WriteAllLines(file, lines);
        _files.Add(file);
        // The script file closes the command line: the buildings command's --script, the scenario's file.
        List<string> argv = [.. args.Where(static a => !a.StartsWith('@')), file];
        IDeveloperCommand run = command == "scenario" ? new ScenarioCommand() : new BuildingsCommand();
        var error = new StringWriter();
        Assert.True(run.Run(argv, TextWriter.Null, error) == CommandExit.Done, error.ToString());
        foreach (var slot in Slots)
        {
            var table = DaySchedule.Expected(slot).ToList();
            var registered = DaySchedule.Registered(slot);
            // Turns each call into its row number in the table, with -1 for a call the table
            // lacks. Rows 0, 2, 3 pass although 1 is missing; 2, 0 fails on order, and 1, 1 fails
            // because Distinct leaves one entry where two were registered.
            var inOrder = registered.Select(c => table.IndexOf(c)).ToList();
            Assert.True(inOrder.All(static i => i >= 0) && inOrder.SequenceEqual(inOrder.Distinct().Order()),
                $"{command}, {DaySchedule.Label(slot)}: the table gives [{string.Join(", ", table)}], the command registered [{string.Join(", ", registered)}]");
        }
    }

    [Fact]
    public void Days_trace_prints_the_table_a_line_per_slot_in_the_order_of_a_day()
    {
        var output = new StringWriter();

        Assert.Equal(CommandExit.Done, new DaysCommand().Run(["--trace"], output, TextWriter.Null));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The slot's label is the text before the first colon, so this line fixes the order of the
        // slots apart from their calls.
        Assert.Equal(
            ["planning start", "planning end", "action start", "action end", "cleanup start", "cleanup end", "phase change"],
            lines.Select(static l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
        Assert.Equal("action end: -", lines[3]);
        // The name in brackets is the owner that registers the call, which needn't be the class
        // that holds the method: GameSystem registers GameManager.TicTempMods.
        Assert.Equal("cleanup end: UnitManager.ReleaseQueuedWorkplaces (UnitManager), GameSystem.SaveGame (GameSystem), GameManager.TicTempMods (GameSystem)", lines[5]);
    }

    /// <summary>
    /// Three refusals: a known owner with calls outside the table, a known owner that gives none of
    /// its rows, and an unknown owner. The slots must still be empty afterwards, so a refused owner
    /// leaves no call behind.
    /// </summary>
    [Fact]
    public void An_owner_that_gives_a_call_the_table_lacks_or_misses_one_of_its_rows_is_refused()
    {
        TurnManager.Init((int)TurnPhase.planning, 10);

        Assert.Throws<InvalidOperationException>(() => DaySchedule.Register(nameof(Tovel.Rules.GameData), NotInTheTable, NotInTheTable));
        Assert.Throws<InvalidOperationException>(() => DaySchedule.Register(nameof(Tovel.Pupils.UnitSystem)));
        Assert.Throws<InvalidOperationException>(() => DaySchedule.Register("Nobody", NotInTheTable));
        Assert.All(Slots, static s => Assert.Empty(DaySchedule.Registered(s)));
    }

    /// <summary>
    /// Its body is empty because it only has to be a method that no row of the table names.
    /// </summary>
    private static void NotInTheTable()
    {
    }
}
