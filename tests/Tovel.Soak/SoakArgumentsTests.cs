/*
 * Feeds sample command lines to SoakArguments.Read and reduces each outcome to one string, so a
 * single theory covers both accepted and refused input. An accepted line is rendered from the
 * parsed options, a refused one is shown as its error text.
 */
using Tovel.Soak.Harness;

namespace Tovel.Soak;

/// <summary>The bench's soak reads its arguments with the game's one reader: a bad word is a message, never a crash.</summary>
public sealed class SoakArgumentsTests
{
    [Theory]
    [InlineData("", "100 from 1, tribes 0,1,2,3,4,5,6,7, saves")]
    [InlineData("--seeds 3 --first 9 --tribes 0,4 --no-saves", "3 from 9, tribes 0,4, no saves")]
    [InlineData("--seed 7 --tribe 2 --trace", "seed 7 tribe 2 trace, saves")]
    [InlineData("--seed=7", "seed 7 tribe 0, saves")]
    [InlineData("--seeds x", "--seeds needs a whole number of 1 or more, not 'x'")]
    [InlineData("--seeds 0", "--seeds needs a whole number of 1 or more, not '0'")]
    [InlineData("--seeds", "Required argument missing for option: '--seeds'.")]
    [InlineData("--tribes 0,9", "--tribes needs tribe ids from 0 to 7 such as 0,4, not '0,9'")]
    [InlineData("--tribes 1,1", "--tribes needs tribe ids from 0 to 7 such as 0,4, not '1,1'")]
    [InlineData("--seed 7 --tribe 8", "--tribe needs a whole number from 0 to 7, not '8'")]
    [InlineData("--tribe 2", "--tribe, --trace and --day-dumps go with --seed K (one run)")]
    [InlineData("--seed 1 --seed 2", "")]
    [InlineData("--fast", "Unrecognized command or argument '--fast'.")]
    public void Each_argument_is_read_or_refused_with_a_message(string line, string expected)
    {
        // Splitting drops empty pieces, so the empty line becomes no arguments at all and shows
        // the defaults. It knows no quoting: a row can't hold an argument with a space.
        var read = SoakArguments.Read(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);

        // A null result means refused. Otherwise a set Seed selects the single-run form:
        // "--seed=7" shows "seed 7 tribe 0, saves".
        var shown = read is null ? error : read.Seed is { } seed
            ? $"seed {seed} tribe {read.Tribe}{(read.Trace ? " trace" : "")}, {(read.Saves ? "saves" : "no saves")}"
            : $"{read.Seeds} from {read.First}, tribes {string.Join(",", read.Tribes)}, {(read.Saves ? "saves" : "no saves")}";
        // An empty expectation, as for the repeated --seed, asks for a refusal with some message
        // without pinning its wording.
        if (expected.Length == 0)
        {
            Assert.Null(read);
            Assert.NotEmpty(error!);
        }
        else
        {
            Assert.Equal(expected, shown);
        }
    }
}
