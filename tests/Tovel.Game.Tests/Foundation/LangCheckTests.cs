using BrixTools;
using Tovel.Foundation;

namespace Tovel.Game.Tests.Foundation;

public sealed class LangCheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-lang-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string RepositoryFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")))
            {
                return Path.Combine([dir.FullName, .. parts]);
            }
        }

        throw new DirectoryNotFoundException("No Tovel.slnx above " + AppContext.BaseDirectory);
    }

    private void WriteAll(string content)
    {
        foreach (var code in LangDatas.LangNames)
        {
            File.WriteAllText(Path.Combine(_folder, code + ".json"), content);
        }
    }

    [Fact]
    public void The_shipped_files_all_read_and_en_US_texts_are_known_keys()
    {
        var output = new StringWriter();
        Assert.Equal(0, LangCheck.Run(RepositoryFile("assets", "lang"), output));
        var enLine = output.ToString().Split('\n').Single(l => l.StartsWith("en_US:", StringComparison.Ordinal));
        Assert.Contains(" 0 extra", enLine, StringComparison.Ordinal);
        Assert.Equal(LangDatas.LangNames.Length, output.ToString().Split('\n').Count(l => l.Contains(" texts, ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reports_missing_extra_and_placeholder_differences()
    {
        WriteAll("{}");
        File.WriteAllText(Path.Combine(_folder, "en_US.json"), """{ "MENU_PLAY": "Play [0]", "NOT_A_KEY": "x" }""");
        File.WriteAllText(Path.Combine(_folder, "fr_FR.json"), """{ "MENU_PLAY": "Jouer {0} [1]" }""");

        var output = new StringWriter();
        Assert.Equal(0, LangCheck.Run(_folder, output));
        var text = output.ToString();
        Assert.Contains("en_US: 2 texts, 1874 missing, 1 extra, 0 with other placeholders", text, StringComparison.Ordinal);
        Assert.Contains("  extra: NOT_A_KEY", text, StringComparison.Ordinal);
        Assert.Contains("fr_FR: 1 texts, 1874 missing, 0 extra, 1 with other placeholders", text, StringComparison.Ordinal);
        Assert.Contains("  placeholders differ: MENU_PLAY", text, StringComparison.Ordinal);
        Assert.Contains("de_DE: 0 texts, 1875 missing", text, StringComparison.Ordinal);
        Assert.Contains("  missing: all 1875 keys", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"MENU_PLAY\": ")]
    [InlineData("[]")]
    [InlineData("{ \"DYNAMIC\": \"\" }")]
    public void A_broken_file_fails_the_check(string content)
    {
        WriteAll("{}");
        File.WriteAllText(Path.Combine(_folder, "ro_RO.json"), content);
        var output = new StringWriter();
        Assert.Equal(1, LangCheck.Run(_folder, output));
        Assert.Contains("ro_RO: BROKEN", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_fails_the_check()
    {
        WriteAll("{}");
        File.Delete(Path.Combine(_folder, "zh_HK.json"));
        Assert.Equal(1, LangCheck.Run(_folder, TextWriter.Null));
    }
}
