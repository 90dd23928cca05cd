/*
 * Runs JourneyCommand with argument lists and checks its exit code and the text it writes. Static
 * game state is reset around each test but not between runs inside one, so the command itself must
 * start every journey afresh.
 */
using Tovel.Flow;
using Tovel.World;

namespace Tovel.Game.Tests.World.Journey;

[Collection("Static")]
public sealed class JourneyCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every case.
    /// </summary>
    public JourneyCommandTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    [Fact]
    public void One_seed_prints_one_journey_and_another_seed_another()
    {
        // A longer journey printed first must leave none of its columns behind.
        Run("--seed", "11", "--length", "8");
        var first = Run("--seed", "11", "--length", "6");
        var again = Run("--seed", "11", "--length", "6");
        var other = Run("--seed", "12", "--length", "6");

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // Length 6 activates columns 1, 2, 3, 5, 6 and 7, with multipliers counting up from 2.
        Assert.Contains("columns and cost multipliers: 1 x2, 2 x3, 3 x4, 5 x5, 6 x6, 7 x7", first, StringComparison.Ordinal);
        Assert.Contains("(-1, 2) halt_start big:", first, StringComparison.Ordinal);
        Assert.Contains("-> end by path_", first, StringComparison.Ordinal);
        Assert.Contains("; costs ", first, StringComparison.Ordinal);
    }

    /// <summary>
    /// Missing, malformed or unknown arguments give 2; arguments that parse but ask for a journey
    /// of length 0 give 1.
    /// </summary>
    [Theory]
    [InlineData(2, "--seed", "11")]
    [InlineData(2, "--seed", "x", "--length", "6")]
    [InlineData(2, "--seed", "1", "--length", "6", "--colour", "red")]
    [InlineData(1, "--seed", "11", "--length", "0")]
    public void Bad_arguments_and_an_empty_journey_fail(int expected, params string[] args)
    {
        var output = new StringWriter();

        Assert.Equal(expected, JourneyCommand.Run(args, output));
        Assert.StartsWith("journey: ", output.ToString(), StringComparison.Ordinal);
    }

    private static string Run(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, JourneyCommand.Run(args, output));
        return output.ToString();
    }
}
