/*
 * Runs LangCheck over folders holding one JSON file per language, then checks its exit code and
 * the report it writes. The tests of Run, apart from the one on the shipped files, first call
 * WriteAll, which puts an empty object under each name in LangDatas.LangNames. They then replace
 * or delete a single file or two, so the outcome can be put down to that change. The folder is a
 * temporary one, and since xUnit builds a new instance for each test case, no case sees another's
 * files.
 */
using BrixTools;
using Tovel.Foundation;

namespace Tovel.Game.Tests.Foundation;

public sealed class LangCheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-lang-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Climbs from the test binaries' folder to the first directory that holds Tovel.slnx and joins
    /// the parts to it. The loop ends when Parent is null at the root of the drive, and then it
    /// throws. The joined path itself is not checked for existence.
    /// </summary>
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

    /// <summary>
    /// Call this before writing a test's own files, because it overwrites them. Every language
    /// needs a file here: an absent one already fails the check, while "{}" only counts as missing
    /// keys.
    /// </summary>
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
        // Single also fails the test when the en_US line is absent or printed twice.
        var enLine = output.ToString().Split('\n').Single(l => l.StartsWith("en_US:", StringComparison.Ordinal));
        // The leading space matters: without it "10 extra" would match too.
        Assert.Contains(" 0 extra", enLine, StringComparison.Ordinal);
        Assert.Equal(LangDatas.LangNames.Length, output.ToString().Split('\n').Count(l => l.Contains(" texts, ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reports_missing_extra_and_placeholder_differences()
    {
        WriteAll("{}");
        // MENU_PLAY is the one known key among the two texts, so 1876 - 1 = 1875 are missing, and
        // NOT_A_KEY is the one extra.
        File.WriteAllText(Path.Combine(_folder, "en_US.json"), """{ "MENU_PLAY": "Play [0]", "NOT_A_KEY": "x" }""");
        // Compared with the English "Play [0]", this text writes 0 in braces and adds [1], yet the
        // key counts once, not once per placeholder.
        File.WriteAllText(Path.Combine(_folder, "fr_FR.json"), """{ "MENU_PLAY": "Jouer {0} [1]" }""");

        var output = new StringWriter();
        // Missing keys, extra keys and placeholders that differ from the English are reported
        // only; the exit code stays 0.
        Assert.Equal(0, LangCheck.Run(_folder, output));
        var text = output.ToString();
        Assert.Contains("en_US: 2 texts, 1875 missing, 1 extra, 0 with other placeholders", text, StringComparison.Ordinal);
        Assert.Contains("  extra: NOT_A_KEY", text, StringComparison.Ordinal);
        Assert.Contains("fr_FR: 1 texts, 1875 missing, 0 extra, 1 with other placeholders", text, StringComparison.Ordinal);
        Assert.Contains("  placeholders differ: MENU_PLAY", text, StringComparison.Ordinal);
        Assert.Contains("de_DE: 0 texts, 1876 missing", text, StringComparison.Ordinal);
        // A language without a single text gets this one line in place of a list of 1876 keys.
        Assert.Contains("  missing: all 1876 keys", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are JSON cut short, a root that is not an object, and a valid object that defines
    /// the reserved key DYNAMIC. The other languages hold "{}", which passes, so the exit code of 1
    /// comes from ro_RO.
    /// </summary>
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

    /// <summary>
    /// Each key has its own set of filled indexes, which need not start at 0 or run without gaps:
    /// TRAIT_DESC_001 takes [0] and [3] but not [1], and REMAINS_EFFECT_01 takes [1] to [5] but not
    /// [6]. Only square brackets count as filled, so HALT_AREA with {0} and {1} is reported, both
    /// in one entry.
    /// </summary>
    [Theory]
    [InlineData("HALT_AREA", "[0] of [1]", "")]
    [InlineData("HALT_AREA", "[0] of [1] near [2]", "HALT_AREA [2]")]
    [InlineData("HALT_AREA", "{0} of {1}", "HALT_AREA {0} {1}")]
    [InlineData("TRAIT_DESC_001", "+[0] for [3]", "")]
    [InlineData("TRAIT_DESC_001", "+[0] for [1]", "TRAIT_DESC_001 [1]")]
    [InlineData("REMAINS_EFFECT_01", "[1] [2] [3] [4] [5]", "")]
    [InlineData("REMAINS_EFFECT_01", "[1] [6]", "REMAINS_EFFECT_01 [6]")]
    [InlineData("KP_DESC_KINDNESS", "[0] for [9]", "")]
    [InlineData("KP_BONUS_KINDNESS", "[10]", "KP_BONUS_KINDNESS [10]")]
    // A text the code shows as it is: placeholders there belong to code not written yet.
    [InlineData("MENU_PLAY", "[3]", "")]
    public void English_placeholders_are_held_to_what_the_code_fills(string key, string text, string expected)
    {
        var problems = LangCheck.UnfilledPlaceholders(new Dictionary<string, string> { [key] = text });

        // An entry reads "HALT_AREA [2] (...", and the slice keeps what stands before " (". An
        // entry without that part would make IndexOf give -1 and the slice throw. No entries join
        // to an empty string, which is what the accepted cases expect.
        Assert.Equal(expected, string.Join("; ", problems.Select(p => p[..p.IndexOf(" (", StringComparison.Ordinal)])));
    }

    [Fact]
    public void An_english_placeholder_the_code_does_not_fill_fails_the_check()
    {
        WriteAll("{}");
        File.WriteAllText(Path.Combine(_folder, "en_US.json"), """{ "HALT_AREA": "[0] of [1] near [2]" }""");
        var output = new StringWriter();

        // Unlike a translation that differs from the English, an English placeholder that the code
        // does not fill gives exit code 1.
        Assert.Equal(1, LangCheck.Run(_folder, output));
        Assert.Contains("en_US: placeholder the code does not fill: HALT_AREA [2] (HaltData.Desc", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// In UTF-8, 0xE9 opens a three-byte character, but here a quote follows it instead of a
    /// continuation byte. 0xFF, the first byte of the UTF-16 mark, cannot occur in UTF-8 at all.
    /// </summary>
    public static TheoryData<string, byte[]> NotUtf8 => new()
    {
        { "Latin-1", [.. "{ \"MENU_PLAY\": \""u8, 0xE9, .. "\" }"u8] },
        { "UTF-16", [0xFF, 0xFE, (byte)'{', 0, (byte)'}', 0] },
    };

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public void A_file_that_is_not_utf8_fails_the_check(string encoding, byte[] bytes)
    {
        WriteAll("{}");
        File.WriteAllBytes(Path.Combine(_folder, "ro_RO.json"), bytes);
        var output = new StringWriter();

        // Assert.True is used for its message, which names the encoding when the case fails.
        Assert.True(LangCheck.Run(_folder, output) == 1, encoding);
        Assert.Contains("ro_RO: BROKEN: ro_RO.json is not valid UTF-8", output.ToString(), StringComparison.Ordinal);
    }
}
