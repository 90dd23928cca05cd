/*
 * Runs the journey command on fixed seeds and checks its text: the same for the same seed, a
 * header with the values really used, and a message for a refused request. Run asserts exit code 0
 * and returns the output, so the test of bad arguments calls the command itself. Static game state
 * is reset around each test, but not between the runs inside one.
 */
using Tovel.Flow;
using Tovel.Commands;
using Tovel.World;

namespace Tovel.Game.Tests.Commands;

[Collection("Static")]
public sealed class JourneyCommandTests : IDisposable
{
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
        Assert.Contains("columns and cost multipliers: 1 x2, 2 x3, 3 x4, 5 x5, 6 x6, 7 x7", first, StringComparison.Ordinal);
        Assert.Contains("(-1, 2) halt_start big:", first, StringComparison.Ordinal);
        Assert.Contains("-> end by path_", first, StringComparison.Ordinal);
        Assert.Contains("; costs ", first, StringComparison.Ordinal);
    }

    /// <summary>
    /// Code 2 is for arguments that are missing, unknown or out of range, such as a length of -1. A
    /// length of 0 is accepted as a number but gives an empty journey, which fails with 1.
    /// </summary>
    [Theory]
    [InlineData(2, "--seed", "11", "--length", "-1")]
    [InlineData(2, "--length", "6")]
    [InlineData(2, "--seed", "11", "--density", "NaN")]
    [InlineData(2, "--seed", "x", "--length", "6")]
    [InlineData(2, "--seed", "1", "--length", "6", "--colour", "red")]
    [InlineData(1, "--seed", "11", "--length", "0")]
    public void Bad_arguments_and_an_empty_journey_fail(int expected, params string[] args)
    {
        var output = new StringWriter();

        Assert.Equal(expected, new JourneyCommand().Run(args, output, output));
        Assert.StartsWith("journey: ", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Density 0 and connections -3 are not used as typed: the journey is made with 0.5 and 1, and
    /// the header must say so. The values 0.45 and 3 pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--length", "6", "--density", "0", "--connections", "-3" }, "length 6 density 0.5 connections 1")]
    [InlineData(new[] { "--length", "6", "--density", "0.45", "--connections", "3" }, "length 6 density 0.45 connections 3")]
    public void The_header_says_the_density_and_connections_the_journey_was_made_with(string[] args, string header)
    {
        var text = Run(["--seed", "11", .. args]);

        Assert.StartsWith("journey seed 11 " + header + "\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_length_the_journey_has_the_length_a_new_game_draws()
    {
        // Only the first line is kept, as the pattern below is anchored at both ends. It accepts a
        // density from 0.4 to just under 0.6.
        var header = Run("--seed", "11").Split('\n')[0];

        // A new game's length is drawn from 5 or 6 unless the tribe fixes it.
        Assert.Matches(@"^journey seed 11 length [56] density 0\.(4|5)\d* connections 2$", header);
    }

    private static string Run(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, new JourneyCommand().Run(args, output, output));
        return output.ToString();
    }
}
