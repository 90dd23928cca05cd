/*
 * Plays script files through ScenarioCommand and compares exit code, output and error text. Script
 * writes lines to a temporary file and remembers it, Run plays a file with separate writers and
 * strips carriage returns, and Dispose resets the static game state and deletes the files. Two
 * kinds of failure are told apart: a line that cannot be parsed stops the whole script before it
 * starts, while a line that fails during play is reported and the rest goes on.
 */
using System.Globalization;
using Tovel.Commands;
using Tovel.Flow;
using Tovel.Rules;

namespace Tovel.Game.Tests.Commands;

/// <summary>
/// The scripted run: the shipped scenario prints exactly its expected report (movement points
/// owed, fire at a quarter, 17 rations for three pupils, hunger of the hidden pupils and never of
/// the caravan), a bad file is refused line by line before anything runs, and README's table of
/// instructions is the command's own.
/// </summary>
[Collection("Static")]
public sealed class ScenarioCommandTests : IDisposable
{
    /// <summary>
    /// Filled by Script and emptied from disk by Dispose, so a test that fails halfway still leaves
    /// no temporary file behind.
    /// </summary>
    private readonly List<string> _files = [];

    public ScenarioCommandTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        foreach (var file in _files)
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The parent of the data directory. The trailing separator has to go first: GetDirectoryName
    /// of "x/data/" is "x/data", while that of "x/data" is "x".
    /// </summary>
    private static string Assets => Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(DataLoader.DefaultDataDir()))!;

    [Fact]
    public void The_shipped_scenario_prints_its_expected_report_twice_alike()
    {
        var scenario = Path.Combine(Assets, "scenarios", "pupils-walk-eat.txt");
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Commands", "pupils-walk-eat.expected.txt"));

        var (code, output, error) = Run(scenario);
        // The second run happens in the same process with no reset by the test in between, so it
        // would differ if the first left static state that the command does not clear.
        var (_, again, _) = Run(scenario);

        // The error text is passed as the assertion's message, so a failed run shows what the
        // command complained about.
        Assert.True(code == CommandExit.Done, error);
        Assert.Equal(expected.Replace("\r", "", StringComparison.Ordinal), output);
        Assert.Equal(output, again);
    }

    [Fact]
    public void Every_bad_line_is_reported_with_its_number_and_nothing_runs()
    {
        var file = Script(
            "seed 4",
            "walk 1 2 3   # no such instruction",
            "move 1 2",
            "cost a 2 3",
            "stock gold 5",
            "# a comment alone",
            "food 1 half");

        var (code, output, error) = Run(file);

        Assert.Equal(CommandExit.Failed, code);
        Assert.Equal("", output);
        var name = Path.GetFileName(file);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.StartsWith($"scenario: {name}:2: unknown instruction 'walk'", lines[0], StringComparison.Ordinal);
        Assert.Equal($"scenario: {name}:3: move takes U X Y", lines[1]);
        Assert.Equal($"scenario: {name}:4: cost takes whole numbers: X Y N", lines[2]);
        Assert.StartsWith($"scenario: {name}:5: stock takes a resource (", lines[3], StringComparison.Ordinal);
        Assert.Equal($"scenario: {name}:7: food takes a unit id and a number", lines[4]);
    }

    [Fact]
    public void A_problem_while_playing_is_reported_and_the_script_goes_on()
    {
        // Before the map's first column and row is outside it too, not a fault of the process.
        var file = Script("seed 4", "pupils 2", "move 7 1 1", "move 0 99 99", "wheel 0 -1 -1", "next", "end");

        var (code, output, error) = Run(file);

        var name = Path.GetFileName(file);
        Assert.Equal(CommandExit.Failed, code);
        // The whole error text is compared, so the valid lines around the three failures must
        // report nothing. The exit code is still a failure although the script reached its end.
        Assert.Equal($"scenario: {name}:3: no unit 7\nscenario: {name}:4: no cell (99, 99)\nscenario: {name}:5: no cell (-1, -1)\n", error);
        // The day is still played and reported.
        Assert.Contains("\nday 0: rations 120 -> ", output, StringComparison.Ordinal);
        Assert.EndsWith("end\n", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Build_answer_repack_and_unpack_play_as_the_buildings_script_does()
    {
        var file = Script("seed 4", "settle", "build camp 9 12", "answer ok", "repack 3", "unpack 3 7 13 1", "build castle 1 1", "answer maybe", "end");
        var name = Path.GetFileName(file);

        var (code, _, error) = Run(file);
        Assert.Equal(CommandExit.Failed, code);
        Assert.StartsWith($"scenario: {name}:7: build takes a building type (", error, StringComparison.Ordinal);
        Assert.Contains($"scenario: {name}:8: answer takes ok or cancel", error, StringComparison.Ordinal);

        // Overwriting the same file keeps name valid and the clean-up list unchanged. "repack 99"
        // has the right form, so it is refused only when played, after the lines before it have
        // produced their output.
        File.WriteAllLines(file, ["seed 4", "settle", "build camp 9 12", "answer ok", "repack 3", "unpack 3 7 13 1", "repack 99"]);
        (code, var output, error) = Run(file);
        Assert.Equal(CommandExit.Failed, code);
        Assert.Equal($"scenario: {name}:7: no building 99\n", error);
        // The cell holds resources, so the placement asks first and builds only on the answer.
        Assert.Contains("""
            6 cells lit, 6 ghosts
            asks: Warning: Building here will destroy the resources of this cell.
            3 camp tier 1 site cell (9, 12)
            """, output, StringComparison.Ordinal);
        Assert.Contains("\npacked 3 camp tier 1 packed cell none workers []", output, StringComparison.Ordinal);
        // "unpack 3 7 13 1" reads as building 3, cell (7, 13), worker 1, and the report shows the
        // same three values.
        Assert.Contains("\ndeployed 3 camp tier 1 packed cell (7, 13) workers [1]", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// No file or two files is a usage error, code 2; one file that does not exist is a failure,
    /// code 1.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(2, "a.txt", "b.txt")]
    [InlineData(1, "/no/such/scenario.txt")]
    public void A_missing_or_extra_file_is_refused(int expected, params string[] args)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var error = new StringWriter(CultureInfo.InvariantCulture);

        Assert.Equal(expected, new ScenarioCommand().Run(args, output, error));
        Assert.StartsWith("scenario: ", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_readme_table_lists_every_instruction_with_its_words()
    {
        var readme = File.ReadAllLines(RepositoryFile("README.md"));
        // Reads the table from its header to the first blank line and keeps rows with exactly
        // three pipes, that is two columns. The first cell without its backticks must equal an
        // instruction's verb and arguments; a row with other words is dropped here and so turns up
        // as missing in the comparison below.
        var rows = readme.SkipWhile(static l => l != "| instruction | what it does |").TakeWhile(static l => l.Length > 0)
            .Where(static l => l.StartsWith("| `", StringComparison.Ordinal) && l.Count(static c => c == '|') == 3)
            .Select(static l => l.Split('|')[1].Trim().Trim('`'))
            .Where(static cell => GameScript.Instructions.Any(i => cell == (i.Verb + " " + i.Arguments).Trim()))
            .ToList();

        // Compares order as well as content, so the README rows must follow the order of
        // GameScript.Instructions. Trim removes the space left behind when an instruction has no
        // arguments.
        Assert.Equal(GameScript.Instructions.Select(static i => (i.Verb + " " + i.Arguments).Trim()), rows);
    }

    private string Script(params string[] lines)
    {
        var file = Path.Combine(Path.GetTempPath(), "tovel-scenario-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(file, lines);
        _files.Add(file);
        return file;
    }

    /// <summary>
    /// Carriage returns are stripped from both texts so that expectations written with "\n" hold
    /// whatever newline the writers use.
    /// </summary>
    private static (int Code, string Output, string Error) Run(string file)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var error = new StringWriter(CultureInfo.InvariantCulture);
        var code = new ScenarioCommand().Run([file], output, error);
        return (code, output.ToString().Replace("\r", "", StringComparison.Ordinal), error.ToString().Replace("\r", "", StringComparison.Ordinal));
    }

    private static string RepositoryFile(string name)
    {
        // Tests run from a build output directory, so this climbs from there until it meets the
        // folder holding Tovel.slnx. Parent is null above the root, which ends the loop and leads
        // to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")))
            {
                return Path.Combine(dir.FullName, name);
            }
        }
        throw new DirectoryNotFoundException("No Tovel.slnx above " + AppContext.BaseDirectory);
    }
}
