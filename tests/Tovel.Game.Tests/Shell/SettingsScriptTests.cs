/*
 * Builds the settings window on a bare game object, moves its controls and compares three things:
 * the live values in the mixer, units, help level and cursor, the settings the script holds, and
 * the bytes on disk. Menu follows the start-up path and returns the drawn parts, whose Script the
 * tests then open, change and close. Two tests need no window and hand a SettingsSaveData straight
 * to ApplicationInstaller.ApplySettings. The failure test spoils the file before the load or just
 * before the close, the two moments when it is read or written.
 */
using System.Text;
using BrixTools;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Game.Tests.Flow;
using Tovel.Game.Tests.Rules.Saves;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// The settings menu on its drawn window, headless, in a data folder of its own with two small
/// languages: the volume formula, what applying pushes and in which order, the file written only
/// when the menu closes, the rebuild on a language change, the tabs, and every way the file can fail.
/// </summary>
[Collection("Static")]
public sealed class SettingsScriptTests : IDisposable
{
    /// <summary>
    /// Holds only the keys these tests read. In the tutorial list the first key is level 0 and the
    /// second is level 1; the reader gives null for a code that is not here.
    /// </summary>
    private static readonly Dictionary<string, string> Languages = new()
    {
        ["fr_FR"] = """{ "TUTOLEVEL_BASIC": "Basique", "GENERIC_DISABLED": "Désactivé", "GENERIC_OK": "D'accord" }""",
        ["en_US"] = """{ "TUTOLEVEL_BASIC": "Basic", "GENERIC_DISABLED": "Disabled", "GENERIC_OK": "OK" }""",
    };

    private readonly TemporaryDataFolder _folder;
    private readonly LogCapture _log;

    public SettingsScriptTests()
    {
        // The reset goes first so that it cannot undo the folder, the log capture, the window size
        // or the language reader set after it.
        GameState.Reset();
        _folder = new TemporaryDataFolder();
        _log = Log.Capture();
        Screen.Width = 1920;
        Screen.Height = 1080;
        Lang.ReadResource = static code => Languages.GetValueOrDefault(code);
        Application.Reset();
    }

    public void Dispose()
    {
        _log.Dispose();
        // One failure case leaves the file read-only, which can stop the folder from being
        // deleted. Where a test put a folder in the file's place, File.Exists is false and this is
        // skipped.
        if (File.Exists(SettingsPath))
        {
            File.SetAttributes(SettingsPath, FileAttributes.Normal);
        }
        // The hook is static: left in place, it would make later tests' writes throw.
        DataFiles.BeforeRename = null;
        GameState.Reset();
        Application.Reset();
        _folder.Dispose();
    }

    /// <summary>
    /// Worked out at each use, because the data folder changes with each test.
    /// </summary>
    private static string SettingsPath => DataFiles.PathOf(SettingsFile.FileName);

    /// <summary>
    /// NaN for a parameter the mixer does not know, so a wrong name fails the comparison and cannot
    /// pass for 0 dB.
    /// </summary>
    private static float Db(string parameter) => AudioManager.mixer.GetFloat(parameter, out var db) ? db : float.NaN;

    // The menu as the main menu has it: loaded as its scene wakes, its controls filled at its start.
    private static SettingsWidgets.Parts Menu()
    {
        var script = new GameObject("Settings").AddComponent<SettingsScript>();
        var parts = SettingsWidgets.Attach(script);
        // Must come before the frames, which fill the controls from the settings loaded here.
        script.LoadSettings();
        EngineLoop.RunFrames(2);
        return parts;
    }

    /// <summary>
    /// The figures are 20 * log10 of the gain: 0% matches a gain of 0.0005, 50% about 0.5 and 100%
    /// about 0.9995. Zero therefore still has a finite level, where the logarithm of a true 0 would
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0f, -66.02f)]
    [InlineData(1f, -39.58f)]
    [InlineData(50f, -6.02f)]
    [InlineData(100f, -0.0043f)]
    public void A_volume_reaches_the_mixer_in_decibels_and_zero_is_quiet_not_silent(float percent, float db)
    {
        Assert.Equal(db, SettingsScript.PercentToDb(percent), 0.005f);

        ApplicationInstaller.ApplySettings(new SettingsSaveData { master = percent, music = percent, sound = percent, ui = percent, ambient = percent });

        Assert.All(AudioManager.volumeParameters, p => Assert.Equal(SettingsScript.PercentToDb(percent), Db(p)));
    }

    [Fact]
    public void Applying_pushes_each_value_to_its_place_in_order()
    {
        var seen = new List<string>();
        // The tutorial level is step 3: the volumes and the language are in before it, the cursor and the units after.
        InGameHelpManager.onLevelSet = level => seen.Add(FormattableString.Invariant(
            $"level {level}: music {Db("Music"):0.00} lang {Lang.lang} cursor {Cursor.lockState} interval {UnitSystem.interval}"));
        // A known starting state, so the line recorded in the callback shows that the cursor has
        // not been confined yet.
        Cursor.lockState = CursorLockMode.None;

        // The five volumes all differ, so two swapped parameters would show up in the comparison
        // below.
        ApplicationInstaller.ApplySettings(new SettingsSaveData
        {
            master = 10f, music = 20f, sound = 30f, ui = 40f, ambient = 60f, language = 0, tutoLevel = 1,
            confineMouseToWindow = true, activationDelay = 750f, unitSpeed = 8f,
        });

        float[] volumes = [10f, 20f, 30f, 40f, 60f];
        Assert.Equal(volumes.Select(SettingsScript.PercentToDb), AudioManager.volumeParameters.Select(Db));
        // Music at 20% is a gain of about 0.2003, so -13.97 dB. The interval still reads 0.5 here
        // and becomes 0.75 afterwards, from a delay of 750 milliseconds.
        Assert.Equal(["level 1: music -13.97 lang 0 cursor None interval 0.5"], seen);
        Assert.Equal((0, 1, CursorLockMode.Confined, 0.75f, 8f), (Lang.Current, InGameHelpManager.level, Cursor.lockState, UnitSystem.interval, UnitSystem.unitSpeed));
    }

    [Fact]
    public void A_first_start_writes_the_defaults_byte_for_byte()
    {
        // The new folder has no settings file, so loading alone has to write one.
        Menu();

        // The file starts with a byte order mark. Carriage returns are taken out on both sides, so
        // the comparison does not depend on the platform's line endings.
        var expected = "\uFEFF" + SettingsFileTests.DefaultJson.ReplaceLineEndings("\n");
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(SettingsPath).Where(static b => b != '\r'));
        Assert.Equal([0xEF, 0xBB, 0xBF], File.ReadAllBytes(SettingsPath)[..3]);
    }

    [Fact]
    public void The_controls_apply_at_once_and_only_closing_writes_the_file()
    {
        var parts = Menu();
        var script = parts.Script;
        script.Open();
        // The defaults written by the load in Menu, read after opening and before any control
        // moves.
        var before = File.ReadAllBytes(SettingsPath);

        // Setting Value raises the control's change event, just as a player's move would, and so
        // applies the value.
        script.master!.Value = 80f;
        script.unitSpeed!.Value = 12f;
        script.tutoLevel!.Value = 1;

        // A process killed here leaves the old file: nothing was written yet.
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Equal(SettingsScript.PercentToDb(80f), Db("Master"));
        Assert.Equal((12f, 1), (UnitSystem.unitSpeed, InGameHelpManager.level));

        script.Close();

        // Read back from the disk and not from the script, so this proves the write itself.
        var saved = SettingsFile.Load().Settings;
        Assert.Equal((80f, 12f, 1), (saved.master, saved.unitSpeed, saved.tutoLevel));
        Assert.False(script.IsOpen);
    }

    [Fact]
    public void A_rebuild_fills_the_controls_without_their_setters_and_a_language_change_rebuilds_once_in_the_new_language()
    {
        File.WriteAllText(SettingsPath, """{ "master": 30, "tutoLevel": 1, "unitSpeed": 7, "language": 1 }""");
        var raised = 0;
        var parts = Menu();
        var script = parts.Script;
        // Added after Menu, so the counter sees only what the rebuild below raises.
        script.master!.OnValueChanged.AddListener(_ => raised++);
        script.tutoLevel!.OnValueChanged.AddListener(_ => raised++);

        script.Rebuild(1);

        // Filling a control must stay silent, or a rebuild would apply settings the player never
        // touched.
        Assert.Equal(0, raised);
        Assert.Equal((30f, 1, 7f, 1), (script.master.Value, script.tutoLevel.Value, script.unitSpeed!.Value, script.language!.Value));
        Assert.Equal(["Basic", "Disabled"], script.tutoLevel.Options.Select(static o => o.Text));
        Assert.Equal(LangDatas.Languages, script.language.Options.Select(static o => o.Text));

        var rebuilds = script.rebuilds;
        script.language.Value = 0;

        // Exactly one more: the rebuild refills the language list too, and if that raised a change
        // it would start another rebuild.
        Assert.Equal(rebuilds + 1, script.rebuilds);
        Assert.Equal(["Basique", "Désactivé"], script.tutoLevel.Options.Select(static o => o.Text));
        // The option texts were replaced, but the chosen level has to survive, since it is kept as
        // an index.
        Assert.Equal((0, 1), (script.currentSettings!.language, script.tutoLevel.Value));
    }

    /// <summary>
    /// With two tabs, -1 from the first wraps to the last, and 2 from the last wraps to the first;
    /// the other rows ask for a tab directly.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 0)]
    public void Tabs_wrap_both_ways_and_focus_their_first_control(int from, int asked, int opened)
    {
        var parts = Menu();
        var script = parts.Script;
        script.Open();
        script.OpenTab(from);

        script.OpenTab(asked);

        Assert.Equal(opened, script.CurrentTab);
        Assert.Equal([opened == 0, opened == 1], script.tabs.Select(static t => t.tab!.ActiveSelf));
        // The first tab's button is green while its tab is open and blue otherwise, so one colour
        // check covers both outcomes.
        Assert.Equal(opened == 0 ? Constants.green : Constants.blue, script.tabs[0].button!.buttonBg!.Color);
        var focus = opened == 0 ? (Selectable)script.master! : script.language!;
        Assert.Same(focus.GameObject, EventSystem.CurrentSelected);
    }

    /// <summary>
    /// The set-ups are lambdas because this table is read before a test's folder exists;
    /// SettingsPath must only be worked out when they run.
    /// </summary>
    public static TheoryData<string, Action, Action?, bool, int, bool> Failures => new()
    {
        // case, file set-up, act after the load (null: none), defaults on disk, pop-ups, an error logged
        { "missing", static () => { }, null, true, 0, false },
        { "empty", static () => File.WriteAllText(SettingsPath, ""), null, true, 0, false },
        { "garbled", static () => File.WriteAllText(SettingsPath, "{ \"master\": "), null, true, 0, false },
        // A folder in the file's place: neither readable as a file nor replaceable, so the read and
        // the write of the defaults are both refused, and the player is told once.
        { "read refused", static () => Directory.CreateDirectory(SettingsPath), null, false, 1, true },
        { "write refused on close", static () => { }, static () => File.SetAttributes(SettingsPath, FileAttributes.ReadOnly), true, 1, true },
        { "other write error", static () => { }, static () => DataFiles.BeforeRename = static _ => throw new IOException("No space left on device"), true, 0, true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_of_the_file_leaves_usable_settings_and_tells_the_player_only_of_a_refusal(
        string name, Action arrange, Action? beforeClose, bool defaultsOnDisk, int popups, bool error)
    {
        // Creates the pop-up before the load, which may already have a refusal to report.
        ConfigurablePopupScript.Ensure();
        arrange();
        var parts = Menu();
        var script = parts.Script;
        if (beforeClose is not null)
        {
            script.Open();
            // Moved away from the default of 50, so the value in force and the value on disk can
            // be told apart after a failed write.
            script.master!.Value = 20f;
            // Placed after the load and the change but before the close, because only the closing
            // write is meant to fail.
            beforeClose();
            script.Close();
        }

        var shown = ConfigurablePopupScript.shown.Where(static p => p.title == nameof(LangKeys.SAVE_SAVING)).ToList();
        Assert.True(popups == shown.Count, $"{name}: {shown.Count} pop-ups");
        Assert.All(shown, static p => Assert.Equal((nameof(LangKeys.SAVE_CANTSAVE), nameof(LangKeys.GENERIC_OK)), (p.text, Assert.Single(p.ButtonKeys))));
        Assert.Equal(error, _log.Errors.Any());
        // A failed closing write must leave the earlier file whole, so the disk still says 50
        // while the script holds 20. A folder in the file's place counts as no file.
        Assert.Equal(defaultsOnDisk, File.Exists(SettingsPath) && SettingsFile.Parse(File.ReadAllBytes(SettingsPath), out _) is { master: 50f });
        // The values stay in force for the running game whatever the file did.
        Assert.Equal(beforeClose is null ? 50f : 20f, script.currentSettings!.master);
        if (shown.Count > 0)
        {
            // After a refusal, OK does more than close the box: it asks the application to quit.
            ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_OK));
            Assert.True(Application.QuitRequested);
        }
    }
}
