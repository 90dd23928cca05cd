/*
 * Exercises SettingsFile.Load and SettingsFile.Save against a real save_settings file, covering
 * first starts, damaged content, refused access, failed writes and out-of-range values. Each test
 * gets a new instance, so the constructor points the static DataFolder.CommandLinePath at a fresh
 * temporary folder and Dispose clears it again. A test usually puts a file or some other object at
 * SettingsPath, calls Load or Save, then compares the returned settings, the bytes left on disk
 * and the warnings held by the log capture. The path override is shared static state, which is why
 * the class sits in the "Static" collection, whose tests do not run in parallel with one another.
 */
using System.Text;
using Tovel.Engine.Logging;
using Tovel.Engine.Storage;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Rules.Saves;

[Collection("Static")]
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>The settings file a first start writes, after its byte-order mark.</summary>
    internal const string DefaultJson = """
        {
          "master": 50,
          "music": 100,
          "sound": 100,
          "ui": 100,
          "ambient": 100,
          "language": 1,
          "tutoLevel": 0,
          "confineMouseToWindow": true,
          "selectInactiveOnAssign": true,
          "simultAutoMove": true,
          "focusOnActivate": false,
          "activationDelay": 500,
          "unitSpeed": 5
        }
        """;

    /// <summary>
    /// Fixtures are read from beside the test assembly, so a new one has to be copied to the build
    /// output before a test can name it.
    /// </summary>
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Resources", "Rules", "Saves");

    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-settings-").FullName;
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// Field initialisers run before this body, so the folder exists and logging is already
    /// captured when the path is redirected.
    /// </summary>
    public SettingsFileTests() => DataFolder.CommandLinePath = _folder;

    private string SettingsPath => Path.Combine(_folder, "save_settings");

    public void Dispose()
    {
        _log.Dispose();
        DataFolder.CommandLinePath = null;
        // Deleting a read-only file fails on Windows, and one test leaves such a file behind, so
        // attributes are reset before the folder goes.
        foreach (var file in Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories))
        {
            File.SetAttributes(file, FileAttributes.Normal);
        }

        Directory.Delete(_folder, true);
    }

    [Fact]
    public void A_first_start_writes_the_defaults_in_order_as_utf8_with_a_byte_order_mark()
    {
        var loaded = SettingsFile.Load();

        GraphAssert.Equivalent(new SettingsSaveData(), loaded.Settings);
        // The mark is checked as raw bytes and cut off before decoding, because
        // Encoding.UTF8.GetString would keep it as a leading U+FEFF and the text would not match.
        var bytes = File.ReadAllBytes(SettingsPath);
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        // Only the file's text has its line ends normalised; the raw string literal takes its own
        // from this source, which therefore has to be kept with LF.
        Assert.Equal(DefaultJson, Encoding.UTF8.GetString(bytes[3..]).ReplaceLineEndings("\n"));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Settings_written_then_loaded_come_back_the_same()
    {
        // Every value differs from its default, so a field lost in writing or reading would come
        // back as the default and fail. 0.1f and 1f / 3f have no exact decimal form and show that
        // floats survive the trip through text.
        var settings = new SettingsSaveData
        {
            master = 12.5f, music = 0f, sound = 0.1f, ui = 99.99f, ambient = 1f / 3f, language = 11, tutoLevel = 3,
            confineMouseToWindow = false, selectInactiveOnAssign = false, simultAutoMove = false, focusOnActivate = true,
            activationDelay = 250f, unitSpeed = 7.25f,
        };

        Assert.Equal(SettingsWriteResult.Written, SettingsFile.Save(settings));

        GraphAssert.Equivalent(settings, SettingsFile.Load().Settings);
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Each row holds a fixture, the settings expected from it and whether a warning is due. An
    /// initialiser names only what differs from the defaults. Bad single values leave language
    /// unset and tutoLevel at 1, while a file that cannot be parsed at all yields the plain
    /// defaults, language 1 and tutoLevel 0.
    /// </summary>
    public static TheoryData<string, SettingsSaveData, bool> Files => new()
    {
        { "settings_with_bom.json", new() { master = 12.5f, music = 0f, sound = 33f, ui = 44f, ambient = 55f, language = 7, tutoLevel = 3, confineMouseToWindow = false, selectInactiveOnAssign = false, simultAutoMove = false, focusOnActivate = true, activationDelay = 250f, unitSpeed = 7.5f }, false },
        { "settings_partial_extra.json", new() { music = 40f, language = 0, focusOnActivate = true }, false },
        { "settings_wrong_types.json", new() { music = 80f, simultAutoMove = false, language = SettingsFile.UnsetLanguage, tutoLevel = 1 }, true },
        { "settings_out_of_range.json", new() { sound = 20f, language = SettingsFile.UnsetLanguage, tutoLevel = 1 }, true },
        { "settings_garbled.json", new(), true },
        { "settings_truncated.json", new(), true },
        { "settings_not_object.json", new(), true },
        { "settings_bad_utf8.bin", new(), true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_settings_file_gives_its_usable_values_and_defaults_for_the_rest(string fixture, SettingsSaveData expected, bool warned)
    {
        // File.Copy without overwrite throws if the target exists; the fresh folder of each case
        // keeps the path free.
        File.Copy(Path.Combine(Fixtures, fixture), SettingsPath);

        var loaded = SettingsFile.Load();

        GraphAssert.Equivalent(expected, loaded.Settings);
        Assert.Equal(warned, _log.Warnings.Any());
        // Damaged content is not refused access: the file could be opened, so the flag stays false
        // even in the rows that warn.
        Assert.False(loaded.AccessRefused);
    }

    [Theory]
    [InlineData("settings_garbled.json")]
    [InlineData("settings_truncated.json")]
    public void An_unreadable_file_is_kept_aside_and_replaced_by_the_defaults(string fixture)
    {
        File.Copy(Path.Combine(Fixtures, fixture), SettingsPath);

        SettingsFile.Load();

        // Compared as bytes, so the copy set aside must be the damaged file itself and not a
        // decoded and rewritten version.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Fixtures, fixture)), File.ReadAllBytes(SettingsPath + SettingsFile.BrokenSuffix));
        // File.ReadAllText drops the byte-order mark, so the text can be compared with DefaultJson
        // directly.
        Assert.Equal(DefaultJson, File.ReadAllText(SettingsPath).ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// File.WriteAllText adds no mark of its own, so the second row's U+FEFF becomes the three mark
    /// bytes, followed only by white space.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF \n")]
    public void An_empty_file_counts_as_none_and_gets_the_defaults_without_a_warning(string text)
    {
        File.WriteAllText(SettingsPath, text);

        GraphAssert.Equivalent(new SettingsSaveData(), SettingsFile.Load().Settings);
        Assert.Equal(DefaultJson, File.ReadAllText(SettingsPath).ReplaceLineEndings("\n"));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void A_read_only_file_is_read_but_never_written_and_the_refusal_is_reported()
    {
        File.Copy(Path.Combine(Fixtures, "settings_partial_extra.json"), SettingsPath);
        File.SetAttributes(SettingsPath, FileAttributes.ReadOnly);
        var before = File.ReadAllBytes(SettingsPath);

        var loaded = SettingsFile.Load();
        // Changing master makes the settings differ from the file, so a write that got through
        // would show in the byte comparison.
        loaded.Settings.master = 10f;
        var written = SettingsFile.Save(loaded.Settings);

        // 40 comes from the fixture, where the default is 100, which proves the file was read. The
        // single warning counts for the load and the save together.
        Assert.Equal(40f, loaded.Settings.music);
        Assert.Equal(SettingsWriteResult.AccessRefused, written);
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void A_settings_path_that_cannot_be_opened_leaves_the_game_on_defaults_with_a_warning()
    {
        // A folder where the file should be: neither readable as a file nor replaceable.
        Directory.CreateDirectory(SettingsPath);

        var loaded = SettingsFile.Load();

        GraphAssert.Equivalent(new SettingsSaveData(), loaded.Settings);
        Assert.True(loaded.AccessRefused);
        Assert.NotEmpty(_log.Warnings);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole()
    {
        SettingsFile.Save(new SettingsSaveData { music = 40f });
        var before = File.ReadAllBytes(SettingsPath);
        // The hook throws in place of a full disk. It is static, so it is cleared before the
        // assertions; a failing assertion then cannot leave it set for later tests.
        DataFiles.BeforeRename = static _ => throw new IOException("No space left on device");

        var written = SettingsFile.Save(new SettingsSaveData { music = 10f });
        DataFiles.BeforeRename = null;

        Assert.NotEqual(SettingsWriteResult.Written, written);
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.NotEmpty(_log.Warnings);
    }

    [Fact]
    public void Values_out_of_range_are_saved_as_their_defaults()
    {
        // Three of the four values are unusable: NaN, a negative speed and language 40. They come
        // back as 50, 5 and 1 with one warning each, while music keeps its 30. A bad language is
        // saved as the default 1 here, whereas Load turns one found in a file into UnsetLanguage.
        SettingsFile.Save(new SettingsSaveData { master = float.NaN, music = 30f, unitSpeed = -2f, language = 40 });

        GraphAssert.Equivalent(new SettingsSaveData { music = 30f }, SettingsFile.Load().Settings);
        Assert.Equal(3, _log.Warnings.Count());
    }

    /// <summary>
    /// The rows walk the edges: language 11 and tutoLevel 3 are accepted, 12 and 4 are not, and
    /// 2147483648 is one more than an int can hold. Text and fractions are refused as well. In the
    /// last row both keys are absent, which gives the ordinary defaults 1 and 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "language": 0, "tutoLevel": 3 }""", 0, 3)]
    [InlineData("""{ "language": 11, "tutoLevel": 0 }""", 11, 0)]
    [InlineData("""{ "language": 12, "tutoLevel": 4 }""", SettingsFile.UnsetLanguage, 1)]
    [InlineData("""{ "language": -1, "tutoLevel": -1 }""", SettingsFile.UnsetLanguage, 1)]
    [InlineData("""{ "language": 2147483648, "tutoLevel": 99999999999 }""", SettingsFile.UnsetLanguage, 1)]
    [InlineData("""{ "language": "fr", "tutoLevel": "none" }""", SettingsFile.UnsetLanguage, 1)]
    [InlineData("""{ "language": 1.5, "tutoLevel": 0.5 }""", SettingsFile.UnsetLanguage, 1)]
    [InlineData("""{ "master": 10 }""", 1, 0)]
    public void An_unusable_language_falls_back_to_the_system_and_an_unusable_tutorial_level_means_none(string json, int language, int tutoLevel)
    {
        // Any tutorial level but 0 means no tutorial, so a damaged value must not turn the tutorial on;
        // and an unset language lets the game pick the system language instead of forcing English.
        File.WriteAllText(SettingsPath, json);

        var settings = SettingsFile.Load().Settings;

        Assert.Equal((language, tutoLevel), (settings.language, settings.tutoLevel));
        if (language == SettingsFile.UnsetLanguage)
        {
            Assert.Contains(_log.Warnings, w => w.Contains("the system language is used", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Every_unreadable_file_is_kept_aside_under_a_name_of_its_own()
    {
        // Each load sets the damaged file aside and writes the defaults, which the next
        // WriteAllText then overwrites with new damage. Three rounds must give .bad, .2.bad and
        // .3.bad, with no earlier copy replaced.
        File.WriteAllText(SettingsPath, "{ first");
        SettingsFile.Load();
        File.WriteAllText(SettingsPath, "{ second");
        SettingsFile.Load();
        File.WriteAllText(SettingsPath, "{ third");
        SettingsFile.Load();

        Assert.Equal("{ first", File.ReadAllText(Path.Combine(_folder, "save_settings.bad")));
        Assert.Equal("{ second", File.ReadAllText(Path.Combine(_folder, "save_settings.2.bad")));
        Assert.Equal("{ third", File.ReadAllText(Path.Combine(_folder, "save_settings.3.bad")));
        Assert.Equal(DefaultJson, File.ReadAllText(SettingsPath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_file_is_refused_without_waiting_for_a_writer()
    {
        Assert.SkipUnless(FileFixtures.MakePipe(SettingsPath), "mkfifo is not available");

        // Opening a pipe for reading blocks until something writes to it; the load must not open it.
        // The time-out only stops a hung test run; it measures nothing.
        var cancel = TestContext.Current.CancellationToken;
        var loaded = await Task.Run(SettingsFile.Load, cancel).WaitAsync(TimeSpan.FromSeconds(20), cancel);

        GraphAssert.Equivalent(new SettingsSaveData(), loaded.Settings);
        Assert.Contains(_log.Warnings, w => w.Contains("not a regular file", StringComparison.Ordinal));
        // By now the pipe must have given way to an ordinary file that holds the defaults.
        Assert.Equal(DefaultJson, File.ReadAllText(SettingsPath).ReplaceLineEndings("\n"));
    }
}
