/*
 * Runs the mapgen command and checks its dump: one seed gives one text and hash, a reloaded map
 * prints the same rows, and bad requests or broken data print no hash. Run uses the default data
 * folder and a single writer, so output and errors arrive merged; the test on broken data builds
 * its own command to keep them apart.
 */
using Tovel.Commands;
using Tovel.Game.Tests.World.MapGen;
using Tovel.Rules;

namespace Tovel.Game.Tests.Commands;

[Collection("Static")]
public sealed class MapGenCommandTests : MapFixture
{
    private static (int Code, string Text) Run(params string[] args)
    {
        var output = new StringWriter();
        var code = new MapGenCommand(DataLoader.DefaultDataDir()).Run(args, output, output);
        return (code, output.ToString());
    }

    /// <summary>
    /// Single throws on no hash line or on several, so this also checks that the dump has exactly
    /// one.
    /// </summary>
    private static string HashOf(string text) =>
        text.Split('\n').Single(l => l.StartsWith("sha256 ", StringComparison.Ordinal))["sha256 ".Length..].Trim();

    [Fact]
    public void OneSeedPrintsOneHashAndAnotherSeedAnother()
    {
        var first = Run("--halt-type", "1", "--size", "big", "--seed", "77");
        var again = Run("--halt-type", "1", "--size", "big", "--seed", "77");
        var other = Run("--halt-type", "1", "--size", "big", "--seed", "78");

        Assert.Equal(0, first.Code);
        Assert.Equal(first.Text, again.Text);
        Assert.NotEqual(HashOf(first.Text), HashOf(other.Text));
        // The 14 rows follow the header line. A row that starts with a space is one character
        // longer, 32 instead of 31.
        var rows = first.Text.Split('\n').Skip(1).Take(14).ToList();
        Assert.All(rows, r => Assert.Equal(r.StartsWith(' ') ? 32 : 31, r.Length));
    }

    [Theory]
    [InlineData("0", "tiny", "1")]
    [InlineData("1", "big", "4242")]
    [InlineData("start", "medium", "-7")]
    public void AReloadedMapPrintsTheSameDump(string halt, string size, string seed)
    {
        var generated = Run("--halt-type", halt, "--size", size, "--seed", seed);
        var reloaded = Run("--halt-type", halt, "--size", size, "--seed", seed, "--reload");

        Assert.True(reloaded.Code == 0, reloaded.Text);
        // The first line is left out of the comparison; the lines after it, the hash among them,
        // must match in order.
        Assert.Equal(generated.Text.Split('\n').Skip(1), reloaded.Text.Split('\n').Skip(1));
    }

    [Theory]
    [InlineData(2, "--halt-type", "0", "--size", "tiny")]
    [InlineData(2, "--halt-type", "0", "--size", "huge", "--seed", "1")]
    [InlineData(2, "--halt-type", "0", "--size", "tiny", "--seed", "x")]
    [InlineData(2, "--colour", "red")]
    [InlineData(1, "--halt-type", "99", "--size", "tiny", "--seed", "1")]
    public void BadRequestsFailWithAMessage(int expected, params string[] args)
    {
        var (code, text) = Run(args);

        Assert.Equal(expected, code);
        // With code 2 the text may start with either "usage" or "mapgen"; with code 1 only
        // "mapgen" is accepted.
        Assert.StartsWith(expected == 2 && !text.StartsWith("mapgen", StringComparison.Ordinal) ? "usage" : "mapgen", text);
        Assert.DoesNotContain("sha256", text);
    }

    [Fact]
    public void DataWithProblemsPrintsThemAndNoMapAndFails()
    {
        var data = Path.Combine(AppContext.BaseDirectory, "Resources", "Rules", "broken", "danglingReference");
        var output = new StringWriter();
        var error = new StringWriter();

        // The same request succeeds on the default data in the reload test, so code 1 here comes
        // from the data.
        var code = new MapGenCommand(data).Run(["--halt-type", "0", "--size", "tiny", "--seed", "1"], output, error);

        Assert.Equal(1, code);
        Assert.Contains("mapgen: data error: ", error.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("sha256", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Letter case does not matter, and the number 3 is read as the size big.
    /// </summary>
    [Theory]
    [InlineData("BIG")]
    [InlineData("Big")]
    [InlineData("3")]
    public void ASizeIsReadByTheSameRuleAsEveryCommand(string size)
    {
        var (code, text) = Run("--halt-type", "0", "--size", size, "--seed", "5");

        Assert.True(code == 0, text);
        Assert.StartsWith("halt type ", text, StringComparison.Ordinal);
        Assert.Contains(", size big (", text, StringComparison.Ordinal);
    }
}
