/*
 * Tests the reading at two levels. The theory calls LangFile.ReadText directly, while the other
 * tests go through Lang, with AssetPaths.Root set to a temporary folder and Lang.ReadResource set
 * to ReadFromAssets. LangFixture installs its own reader when it is built, so a test has to
 * replace that reader afterwards. Root and the reader are static, which is why the class sits in
 * the "Static" collection and Dispose puts them back.
 */
using System.Text;
using BrixTools;
using Tovel.Engine.Assets;
using Tovel.Foundation;

namespace Tovel.Game.Tests.Foundation;

/// <summary>Language files read from disk: strict UTF-8, regular files only, each fault reported.</summary>
[Collection("Static")]
public sealed class LangFileTests : IDisposable
{
    /// <summary>
    /// Index of fr_FR in the language list; the files written below carry that code.
    /// </summary>
    private const int French = 0;

    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-langfile-").FullName;
    private readonly LangFixture _fixture = new();

    public void Dispose()
    {
        _fixture.Dispose();
        // Root is static and would otherwise go on pointing at the folder deleted next.
        AssetPaths.Root = null;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A null fault means the file must read, and the expected text then comes without the
    /// byte-order mark. Byte 19 counts from 0: the text up to the opening quote fills 0 to 15 and
    /// "Jou" 16 to 18. 0xC0 0xAF spells "/" in two bytes, which UTF-8 forbids, and 0xE2 0x82 are
    /// two bytes of a three-byte character.
    /// </summary>
    public static TheoryData<string, byte[], string?> Files => new()
    {
        { "UTF-8 with a byte-order mark", [0xEF, 0xBB, 0xBF, .. "{ \"MENU_PLAY\": \"Jouer à\" }"u8], null },
        { "a lone continuation byte", [.. "{ \"MENU_PLAY\": \"Jou"u8, 0x80, .. "er\" }"u8], "is not valid UTF-8 (at byte 19)" },
        { "an overlong slash", [.. "{ \"MENU_PLAY\": \""u8, 0xC0, 0xAF, .. "\" }"u8], "is not valid UTF-8" },
        { "a character cut short at the end", [.. "{ \"MENU_PLAY\": \"x\" }"u8, 0xE2, 0x82], "is not valid UTF-8" },
        { "Latin-1 text", Encoding.Latin1.GetBytes("{ \"MENU_PLAY\": \"Jouer à\" }"), "is not valid UTF-8" },
        { "UTF-16", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{ \"MENU_PLAY\": \"Jouer\" }")], "is not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_strict_utf8_is_read_and_a_fault_names_the_file(string why, byte[] bytes, string? fault)
    {
        var path = Path.Combine(_folder, "fr_FR.json");
        File.WriteAllBytes(path, bytes);

        if (fault is null)
        {
            Assert.Equal("{ \"MENU_PLAY\": \"Jouer à\" }", LangFile.ReadText(path));
            return;
        }

        // Assert.Throws accepts exactly IOException, not a type derived from it.
        var error = Assert.Throws<IOException>(() => LangFile.ReadText(path));
        Assert.True(error.Message.Contains("fr_FR.json " + fault, StringComparison.Ordinal), $"{why}: {error.Message}");
    }

    [Fact]
    public void The_game_reports_a_language_file_that_is_not_utf8_and_keeps_no_text_of_it()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "lang"));
        File.WriteAllBytes(Path.Combine(_folder, "lang", "fr_FR.json"), Encoding.Latin1.GetBytes("{ \"MENU_PLAY\": \"Jouer à\" }"));
        AssetPaths.Root = _folder;
        Lang.ReadResource = Lang.ReadFromAssets;

        Lang.Current = French;

        Assert.Contains(_fixture.Log.Errors, e => e.StartsWith("[LANG] Cannot read language fr_FR: fr_FR.json is not valid UTF-8", StringComparison.Ordinal));
        // The key and the start of its text are plain ASCII before the bad byte, yet nothing is
        // kept: the file is refused as a whole.
        Assert.Equal(Lang.MISSING, Lang.GetText("MENU_PLAY"));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_a_language_file_is_reported_without_waiting_for_a_writer()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "lang"));
        // Opening a pipe for reading normally blocks until someone opens it for writing, and
        // nobody does here, so the file's kind has to be found out without such an open.
        Assert.SkipUnless(FileFixtures.MakePipe(Path.Combine(_folder, "lang", "fr_FR.json")), "mkfifo is not available");
        AssetPaths.Root = _folder;
        Lang.ReadResource = Lang.ReadFromAssets;

        // The time-out only stops a hung test run; it measures nothing.
        var cancel = TestContext.Current.CancellationToken;
        // The setter is synchronous, so it runs on a pool thread; otherwise a blocked read would
        // hold the test itself and the time-out could not act.
        await Task.Run(() => Lang.Current = French, cancel).WaitAsync(TimeSpan.FromSeconds(20), cancel);

        Assert.Contains(_fixture.Log.Errors, e => e.Contains("not a regular file", StringComparison.Ordinal));
        Assert.Equal(Lang.MISSING, Lang.GetText("MENU_PLAY"));
    }
}
