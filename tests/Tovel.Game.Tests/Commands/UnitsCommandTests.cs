/*
 * Runs the units command for given seeds and checks the list it prints: a header line, the tribe's
 * pupils, then the caravan. The private Run covers runs expected to print no error, while the
 * theory calls the command directly to read its error text. The static game state is reset around
 * each test.
 */
using Tovel.Commands;
using Tovel.Flow;
using Tovel.Rules;

namespace Tovel.Game.Tests.Commands;

[Collection("Static")]
public sealed class UnitsCommandTests : IDisposable
{
    public UnitsCommandTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    [Fact]
    public void One_seed_prints_the_same_units_twice_every_pupil_hidden_in_the_shown_caravan()
    {
        var first = Run(0, "--seed", "3");
        var again = Run(0, "--seed", "3");
        var other = Run(0, "--seed", "4");

        Assert.Equal(first, again);
        // Without this, a command that ignored its seed would pass the equality check above.
        Assert.NotEqual(first, other);
        var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("new game seed 3, tribe 0 ", lines[0], StringComparison.Ordinal);
        var units = lines[1..];
        // One line for each pupil plus one for the caravan, which comes last and is therefore
        // matched separately from units[..^1].
        Assert.Equal(STribesBank.tribeById[0].numberOfPupil + 1, units.Length);
        Assert.All(units[..^1], static l => Assert.Matches(@"^\d+ pupil "".+"" colour #[0-9A-F]{8} job none level 0 traits \[.*\] modifiers \[.*\] cell \(\d+, \d+\) hidden$", l));
        Assert.Matches(@"^\d+ caravan "".+"" colour #41271[56]FF job none level 0 traits \[\] modifiers \[job:0:-1\] cell \(\d+, \d+\) shown$", units[^1]);
    }

    /// <summary>
    /// A missing seed and a negative count are bad arguments, code 2; tribe 99 is a readable number
    /// with no tribe behind it, code 1.
    /// </summary>
    [Theory]
    [InlineData(2, "--tribe", "0")]
    [InlineData(2, "--seed", "3", "--pupils", "-1")]
    [InlineData(1, "--seed", "3", "--tribe", "99")]
    public void A_missing_seed_a_bad_count_and_an_unknown_tribe_fail(int expected, params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(expected, new UnitsCommand().Run(args, new StringWriter(), error));
        Assert.StartsWith("units: ", error.ToString(), StringComparison.Ordinal);
    }

    private static string Run(int expected, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(expected, new UnitsCommand().Run(args, output, error));
        // An empty error text is part of the check, so a warning printed beside a correct exit
        // code fails the test too.
        Assert.Equal("", error.ToString());
        return output.ToString();
    }
}
