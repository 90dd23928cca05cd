/*
 * Runs the scenario, buildings and days commands in process and checks their exit code, output and
 * errors. Run writes the script's lines to a file in a temporary folder and places it among the
 * arguments where the command expects it; Invoke picks the command by the first word and captures
 * both texts. One test also reads the static phase delegates a command left behind and compares
 * them with those of a game started by hand, which makes the order of reset, load and start
 * matter.
 */
using System.Globalization;
using Tovel.Commands;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Commands;

/// <summary>
/// The one script runner behind <c>tovel scenario</c> and <c>tovel buildings --script</c>: a script
/// ends with the run, is read as a bounded regular file, keeps the day's calls a new game has, plays
/// days on real time and leaves through the packing screen.
/// </summary>
[Collection("Static")]
public sealed class GameScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-script-").FullName;
    private readonly Flow.TemporaryDataFolder _data = new();

    public GameScriptTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _data.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each case gives the command's words, the script's lines joined by '|', the exit code, the
    /// end of the output and a part of the errors. An empty expected text matches anything. Day
    /// 2147483647 is the largest int, so the script cannot get there before the run ends.
    /// </summary>
    [Theory]
    // The tribe starves on day 30 without orders: the end of the run stops the script, the day after it is never asked for.
    [InlineData("scenario", "seed 7|day 2147483647|next", CommandExit.Done, "\ndefeat on day 30\nend\n", "")]
    [InlineData("buildings --seed 7", "day 2147483647|dump", CommandExit.Done, "\ndefeat on day 30\n", "")]
    [InlineData("days --seed 7", "", CommandExit.Done, "pop-up GAMEPLAY_DEFEAT: GAMEPLAY_DEFEAT_STARVED, answered GENERIC_OK\n", "")]
    [InlineData("scenario", "seed 7|pupils 100000|next", CommandExit.Failed, "", "s.txt:2: pupils takes a whole number from 0 to 100 (the unit registry's limit)\n")]
    [InlineData("buildings --seed 7 --pupils 101", "dump", CommandExit.BadArguments, "", "--pupils needs a whole number from 1 to 100, not '101'")]
    [InlineData("buildings --seed 7", "day x|walk 1|goto 1|build camp 1 2 3 4", CommandExit.Failed, "",
        "s.txt:1: day takes a whole number\nbuildings: s.txt:2: unknown instruction 'walk'")]
    public void A_script_ends_with_the_run_and_a_run_is_bounded(string command, string script, int code, string output, string error)
    {
        var (exit, printed, problems) = Run(command, script.Split('|'));

        Assert.True(exit == code, problems);
        Assert.EndsWith(output, printed, StringComparison.Ordinal);
        Assert.Contains(error, problems, StringComparison.Ordinal);
        // The dump stands after the end of the run or behind refused arguments, so it must leave
        // no trace in the output.
        Assert.DoesNotContain("> dump", printed, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reading /dev/zero never ends and opening a pipe without a writer blocks, so the kind of file
    /// has to be checked before any read. If that check broke, these cases would hang rather than
    /// fail an assertion. The "missing" case creates nothing.
    /// </summary>
    [Theory]
    [InlineData("scenario", "/dev/zero", "not a regular file")]
    [InlineData("buildings --seed 2 --script", "/dev/zero", "not a regular file")]
    [InlineData("scenario", "pipe", "not a regular file")]
    [InlineData("buildings --seed 2 --script", "pipe", "not a regular file")]
    [InlineData("scenario", "long", "a script may have at most 1048576 bytes")]
    [InlineData("buildings --seed 2 --script", "long", "a script may have at most 1048576 bytes")]
    [InlineData("buildings --seed 2 --script", "missing", "no file ")]
    public void A_script_is_read_as_a_regular_file_of_at_most_a_mebibyte(string command, string file, string refusal)
    {
        var path = file.StartsWith('/') ? file : Path.Combine(_folder, file);
        Assert.SkipUnless(file != "/dev/zero" || File.Exists(path), "no /dev/zero here");
        if (file == "pipe")
        {
            Assert.SkipUnless(FileFixtures.MakePipe(path), "mkfifo is not available");
        }
        else if (file == "long")
        {
            // One byte over the limit: 1048576 + 1 characters, each a single byte in UTF-8, and
            // WriteAllText adds no byte order mark.
            File.WriteAllText(path, new string('#', (1 << 20) + 1));
        }

        var (exit, printed, problems) = Invoke([.. command.Split(' '), path]);

        Assert.Equal(CommandExit.Failed, exit);
        Assert.Equal("", printed);
        Assert.Contains(refusal, problems, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("scenario", "seed 4|pupils 3|settle|next|next")]
    [InlineData("buildings --seed 2 --settle --days 1", "build camp 8 11|answer ok|next|save|next")]
    public async Task A_game_driven_by_a_command_has_exactly_the_day_s_calls_of_a_new_game(string command, string script)
    {
        var (exit, _, problems) = Run(command, script.Split('|'));
        Assert.True(exit == CommandExit.Done, problems);
        // Read before the reset below, while the delegates are still those of the command's own
        // game.
        var driven = DayCalls();

        GameState.Reset();
        Assert.True(CommandData.Load(DataLoader.DefaultDataDir(), TextWriter.Null, "test"));
        var system = HeadlessGame.Build();
        // Tribe 0 is looked up in the loaded data, so the load has to come first. The new game is
        // a task that needs the loop's frames: RunUntil drives them until it is complete, and the
        // assertion on its result keeps the await from waiting on a loop that is no longer driven.
        var started = GameScript.OnLoop(() => system.NewGame(Constants.saveName, STribesBank.tribeById[0].WithSeed(2)));
        Assert.True(EngineLoop.RunUntil(() => started.IsCompleted, 2000, GameScript.FrameDelta));
        Assert.True(await started);

        // Lists are compared in order and with duplicates, so a handler subscribed twice or in
        // another place fails the test.
        Assert.Equal(DayCalls(), driven);
    }

    [Fact]
    public void Days_of_a_settled_camp_are_played_on_real_time_so_the_gathering_reaches_the_stock()
    {
        var (exit, printed, problems) = Invoke("buildings", "--seed", "3", "--settle", "--days", "6");
        Assert.True(exit == CommandExit.Done, problems);

        var stocks = printed.Split('\n').Where(static l => l.StartsWith("stock [", StringComparison.Ordinal)).ToList();
        // Six days of three phases give 18 stock lines, and one more makes 19.
        Assert.Equal(1 + (6 * 3), stocks.Count);
        Assert.True(Wood(stocks[^1]) > Wood(stocks[0]), stocks[0] + " then " + stocks[^1]);
        Assert.Contains("knowledge", stocks[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_departure_goes_through_the_packing_screen_carrying_what_was_packed_and_paying_for_what_was_left()
    {
        var (exit, printed, problems) = Run("buildings --seed 2 --settle --days 1", ["goto 1 4", "goto 1 4", "depart"]);
        Assert.True(exit == CommandExit.Done, problems);

        // Keeps the output from the second halt's heading on. Without that heading the list is
        // empty, which the next assertion catches before halt[0] is read.
        var halt = printed.Split('\n').SkipWhile(static l => !l.StartsWith("== halt (1, 4), karma ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(halt);
        // Nothing was packed: the stock and the packed hut stay behind, and the karma pays for the stock.
        Assert.True(int.Parse(halt[0].Split(' ')[^1], CultureInfo.InvariantCulture) < 0, halt[0]);
        // On a list, Contains compares whole lines, so "packed []" must be a line of its own after
        // the arrival. The next check searches the entire output for a part of a line.
        Assert.Contains("packed []", halt);
        Assert.Contains("the packing screen opens", printed, StringComparison.Ordinal);
    }

    // Each phase's start and end calls and the phase-change subscribers, by their methods' names.
    private static List<string> DayCalls()
    {
        // A null delegate gives no names, so a phase without calls still gets its line. Methods
        // are named without their targets, so two games with different objects can compare equal.
        static IEnumerable<string> Names(Delegate? d) =>
            d?.GetInvocationList().Select(static c => c.Method.DeclaringType?.Name + "." + c.Method.Name) ?? [];
        var calls = new List<string>();
        foreach (var phase in Enum.GetValues<TurnPhase>())
        {
            calls.Add(phase + " start: " + string.Join(", ", Names(TurnManager.actionByPhase.GetValueOrDefault(phase))));
            calls.Add(phase + " end: " + string.Join(", ", Names(TurnManager.actionByPhaseEnd.GetValueOrDefault(phase))));
        }
        calls.Add("phase change: " + string.Join(", ", Names(TurnManager.onPhaseChange)));
        return calls;
    }

    /// <summary>
    /// Takes the number between "wood " (five characters) and the next space: "wood 12 " gives 12.
    /// If the word is missing, the text starts at index 4 of "stock [", and parsing "k" throws.
    /// </summary>
    private static int Wood(string stock) =>
        int.Parse(stock[(stock.IndexOf("wood ", StringComparison.Ordinal) + 5)..].Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>
    /// The command is split at spaces, but the file's path is added as one argument and may contain
    /// them. Scenario takes it as its last argument, buildings after --script; for other commands
    /// the file is written but not passed.
    /// </summary>
    private (int Code, string Output, string Error) Run(string command, string[] script)
    {
        var file = Path.Combine(_folder, "s.txt");
        File.WriteAllLines(file, script);
        string[] args = command.Split(' ');
        return Invoke(args[0] switch
        {
            "scenario" => [.. args, file],
            "buildings" => [.. args, "--script", file],
            _ => args,
        });
    }

    /// <summary>
    /// A first word other than the two named runs the days command. Carriage returns are removed
    /// from both texts, since expected texts contain "\n".
    /// </summary>
    private static (int Code, string Output, string Error) Invoke(params string[] args)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var error = new StringWriter(CultureInfo.InvariantCulture);
        IDeveloperCommand command = args[0] switch
        {
            "scenario" => new ScenarioCommand(),
            "buildings" => new BuildingsCommand(),
            _ => new DaysCommand(),
        };
        var code = command.Run(args[1..], output, error);
        return (code, output.ToString().Replace("\r", "", StringComparison.Ordinal), error.ToString().Replace("\r", "", StringComparison.Ordinal));
    }
}
