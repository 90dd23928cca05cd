using Tovel.Foundation;
using Tovel.Rules;

namespace Tovel.Game.Tests.Foundation;

[Collection("Static")]
public sealed class LangCheckUsedTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-lang-used-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string ShippedLang()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")))
            {
                return Path.Combine(dir.FullName, "assets", "lang");
            }
        }
        throw new DirectoryNotFoundException("No Tovel.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_key_the_code_and_the_shipped_data_use_has_an_english_text()
    {
        var output = new StringWriter();

        var code = LangCheck.RunUsed(ShippedLang(), output);

        Assert.True(code == 0, output.ToString());
        Assert.Contains(" 0 without a text", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("GAMEPLAY_MP", true)]             // named by the cell tooltip; a blank text is none
    [InlineData("GAMEPLAY_ACTION_NOTHING", true)] // a unit's action before its first order
    [InlineData("CELLTYPE_BOG", true)]            // composed from a terrain the halt types generate
    [InlineData("JOB_HEALER", true)]              // composed from a job, outside the fixed list
    [InlineData("TRAIT_DESC_001", true)]          // composed from a shipped trait
    [InlineData("RECIPE_COOK00", true)]           // named by a shipped recipe
    [InlineData("GENERIC_TO", false)]             // used, and has a text
    [InlineData("TIPS_01", true)]                 // composed from the journey map's tips
    [InlineData("RESOURCEDESC_WOOD", true)]       // composed from a counter of the resource bar
    [InlineData("TIPS_12", false)]                // a fixed key nothing uses yet
    [InlineData("STATS_VICTORY", false)]
    public void Only_used_keys_without_a_text_are_listed(string key, bool listed)
    {
        File.WriteAllText(Path.Combine(_folder, "en_US.json"), """{ "GENERIC_TO": "To: ", "GAMEPLAY_MP": "  " }""");
        var output = new StringWriter();

        var code = LangCheck.RunUsed(_folder, DataLoader.DefaultDataDir(), output);

        Assert.Equal(1, code);
        var line = output.ToString().Split('\n').Single(l => l.StartsWith("  without a text: ", StringComparison.Ordinal));
        var keys = line["  without a text: ".Length..].Trim().Split(", ");
        Assert.Equal(listed, keys.Contains(key));
    }

    [Fact]
    public void A_missing_english_file_fails_the_mode()
    {
        var output = new StringWriter();

        Assert.Equal(1, LangCheck.RunUsed(_folder, output));
        Assert.Contains("en_US: BROKEN: no file", output.ToString(), StringComparison.Ordinal);
    }
}
