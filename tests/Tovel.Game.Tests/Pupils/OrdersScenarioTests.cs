using System.Globalization;
using Tovel.Commands;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The shipped orders scenario, played headless: every order goes through the wheel's entries and
/// its buttons, refused entries print their reason and change nothing, and a run always prints
/// the same.
/// </summary>
[Collection("Static")]
public sealed class OrdersScenarioTests
{
    private static string Scenario() => Path.Combine(AppContext.BaseDirectory, "assets", "scenarios", "orders.txt");

    private static (int Code, string Output, string Error) Run(string file)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var error = new StringWriter(CultureInfo.InvariantCulture);
        var code = new ScenarioCommand().Run([file], output, error);
        return (code, output.ToString().Replace("\r", "", StringComparison.Ordinal), error.ToString().Replace("\r", "", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_orders_scenario_gives_each_order_through_the_wheel_and_refuses_what_it_must()
    {
        var (code, output, error) = Run(Scenario());

        Assert.Equal("", error);
        Assert.Equal(CommandExit.Done, code);
        var lines = output.Split('\n');
        // Gathering wood for the caravan goes through its one-cell sawmill, which works the forest tapped.
        Assert.Contains(lines, static l => l.StartsWith("gather 0 Xamo: target (8, 12), workplace 3 smallSawmill, key -, morphing 0, action ", StringComparison.Ordinal));
        Assert.Contains("  cell (8, 13) forest: wood 100", lines);
        // Three days fill the load from the forest of 100; the next day it reaches the stock.
        var shows = lines.Select((l, i) => (l, i)).Where(static p => p.l.StartsWith("0 Xamo: ", StringComparison.Ordinal)).Select(static p => p.i).ToList();
        var (full, delivered) = (shows[^2], shows[^1]);
        Assert.EndsWith("job gatherer, experience -, carrying 40", lines[full], StringComparison.Ordinal);
        Assert.Equal("  cell (8, 13) forest: wood 60", lines[full + 2]);
        Assert.EndsWith("experience gatherer 200, carrying 0", lines[delivered], StringComparison.Ordinal);
        Assert.Equal(Wood(lines[full + 1]) + 40, Wood(lines[delivered + 1]));
        // A site's wheel holds the move alone; the finished, damaged camp is repaired.
        var site = lines.SkipWhile(static l => l != "wheel of 2 Cilla on (9, 12):").Skip(1).TakeWhile(static l => l.StartsWith("  ", StringComparison.Ordinal));
        Assert.Equal(["  GAMEPLAY_MOVE: Move toward this cell"], site);
        Assert.Contains(lines, static l => l.StartsWith("repair 1 Sami: target (9, 12), workplace 4 camp, key repair", StringComparison.Ordinal));
        // No trap without a hunter's bonus; with one the trap order is recorded.
        var noTrap = lines.SkipWhile(static l => l != "wheel of 2 Cilla on (8, 11):").Skip(1).TakeWhile(static l => l.StartsWith("  ", StringComparison.Ordinal));
        Assert.DoesNotContain(noTrap, static l => l.Contains("GAMEPLAY_TRAP", StringComparison.Ordinal));
        Assert.Contains("trap 2 Cilla: target (8, 11), workplace none, key venison, morphing 0, action Setting a venison trap", lines);
        Assert.Contains("morph 3 Pella: target (7, 13), workplace none, key -, morphing 1, action Planting", lines);
        Assert.Contains("morph 3 refused: Already doing that", lines);
        Assert.Contains("gather 3 refused: No building in reach can take this pupil to gather here", lines);
        // The refused gathering left the transformation order as it was.
        Assert.Contains("3 Pella: target (7, 13), workplace none, key -, morphing 1, action Planting; job lumberjack, experience -, carrying 0", lines);
        Assert.Contains("act 3 Pella: target (8, 12), workplace none, key -, morphing 0, action Idle", lines);

        Assert.Equal(output, Run(Scenario()).Output);
    }

    private static int Wood(string stockLine) =>
        int.Parse(stockLine.Split(", ").Single(static p => p.StartsWith("wood ", StringComparison.Ordinal))[5..], CultureInfo.InvariantCulture);

    [Fact]
    public void An_order_line_for_an_entry_the_wheel_does_not_hold_is_reported_with_the_entries_it_holds()
    {
        var file = Path.Combine(Path.GetTempPath(), "tovel-orders-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(file, ["seed 4", "settle", "trap 0 8 11 venison", "gather 0 8 11 stone", "morph 0 8 11 nowhere"]);
        try
        {
            var (code, _, error) = Run(file);
            Assert.Equal(CommandExit.Failed, code);
            Assert.StartsWith($"scenario: {Path.GetFileName(file)}:5: morph takes three whole numbers and a terrain (", error, StringComparison.Ordinal);

            File.WriteAllLines(file, ["seed 4", "settle", "trap 0 8 11 venison", "gather 0 8 11 stone"]);
            (code, _, error) = Run(file);
            Assert.Equal(CommandExit.Failed, code);
            Assert.Equal($"""
                scenario: {Path.GetFileName(file)}:3: no such entry on the wheel (GAMEPLAY_MOVE, RESOURCETYPE_WOOD, RESOURCETYPE_VENISON)
                scenario: {Path.GetFileName(file)}:4: no such entry on the wheel (GAMEPLAY_MOVE, RESOURCETYPE_WOOD, RESOURCETYPE_VENISON)

                """, error);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
