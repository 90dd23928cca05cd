/*
 * Writes a small sound folder and a bank file with deliberate faults to a temporary directory,
 * then loads that bank directly, through the audio root and through the command that checks
 * sounds. The same broken bank serves the first three tests: one reads its list of problems, one
 * plays from it, one reads the command's report. The last test loads the shipped bank instead and
 * uses the temporary directory only for a sound folder that does not exist.
 */
using Tovel.Commands;
using Tovel.Effects;
using Tovel.Engine.Audio;
using Tovel.Engine.Core;
using Tovel.Rules;

namespace Tovel.Game.Tests.Audio;

/// <summary>The sound bank's faults are found when it loads; what did not load plays nothing.</summary>
public sealed class SoundBankTests : AudioFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets a directory of its own, which
    /// OnDispose deletes with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tovel-soundbank-").FullName;

    private string Sounds => Path.Combine(_dir, "sounds");

    private string BankFile => Path.Combine(_dir, "data", SoundBank.FileName);

    public SoundBankTests()
    {
        Directory.CreateDirectory(Path.Combine(Sounds, "ui"));
        Directory.CreateDirectory(Path.GetDirectoryName(BankFile)!);
        // One channel of 4800 zero samples at 48000 Hz: a readable clip of 0.1 s, and the only one
        // in the folder.
        File.WriteAllBytes(Path.Combine(Sounds, "ui", "click_1.wav"), Wav.Encode(new float[4800], 1, 48000));
        // Eight bytes that start like a WAV file and stop there, so the file is found but does not
        // read, unlike click_2, which has no file.
        File.WriteAllBytes(Path.Combine(Sounds, "ui", "notif_1.wav"), "RIFF...."u8.ToArray());
        // Each record shows a different fault: a missing variant, an empty list, an unreadable
        // file, an unknown type, a path out of the sound folder with an unknown field, numbers out
        // of range and an empty loop. Whole records are left out too, such as wave, sawmill and
        // mosquito. The expected places below count from zero in this order, so moving a record
        // changes them.
        File.WriteAllText(BankFile, """
            {
              "audioclip": [
                {"type": "click", "clip": ["ui/click_1", "ui/click_2"], "volume": 0.5, "pitchMin": 1, "pitchMax": 1},
                {"type": "turn", "clip": [], "volume": 0.5},
                {"type": "notif", "clip": ["ui/notif_1"]},
                {"type": "loud", "clip": ["ui/click_1"]},
                {"type": "pause", "clip": ["../secret"], "colour": 3}
              ],
              "buildingSounds": [{"type": "gathererHut", "clip": "ui/click_1", "volume": 2}],
              "cellEffects": [{"effect": "fire", "loopStart": ["cell/fire_intro"], "loop": []}],
              "music": {"MusicMenu": ["ui/click_1"], "TimeToFade": 9}
            }
            """);
    }

    protected override void OnDispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Every_fault_is_reported_with_its_place_when_the_bank_loads()
    {
        var bank = SoundBank.Load(BankFile, Sounds);
        // Joined into one text so that each expected fault can be matched as a part of it; faults
        // beyond those listed do not fail the test.
        var faults = string.Join("\n", bank.Problems);

        // Of the five interface records only click is kept, and with one clip of its two: a
        // missing variant costs the variant, while a record left without clips is dropped.
        Assert.Single(bank.audioclip);
        Assert.Equal(UISound.click, bank.audioclip[0].type);
        Assert.Single(bank.audioclip[0].clip);
        foreach (var expected in new[]
        {
            "$.audioclip[0].clip[1]: ui/click_2: no file",
            "$.audioclip[1].clip: the interface sound turn has no clip that plays",
            "$.audioclip[2].clip[0]: ui/notif_1: the file does not read",
            "$.audioclip[3].type: not a value of UISound",
            "$.audioclip[4].clip[0]: ../secret: a clip is named by its path under the sound folder",
            "$.audioclip[4].colour: unknown field",
            "$.buildingSounds[0].volume: a number from 0 to 1 is needed",
            "$.cellEffects[0].loop: the cell effect fire has no loop clip that plays",
            "$.music.TimeToFade: a number from 0.1 to 5 is needed",
            "$.audioclip: no record for the interface sound wave",
            "$.buildingSounds: no record for the building type sawmill",
            "$.cellEffects: no record for the cell effect mosquito",
            "$.music.PadsClips: no clip plays",
        })
        {
            Assert.Contains(expected, faults);
        }
    }

    [Fact]
    public void A_root_on_a_broken_bank_plays_what_loaded_and_nothing_else_without_throwing()
    {
        var root = Root(SoundBank.Load(BankFile, Sounds));

        UI_SoundPlayer.PlayWave();
        UI_SoundPlayer.PlayBuildingSound(BuildingType.sawmill);
        UI_SoundPlayer.PlaySound(UISound.turn);
        // Wave and sawmill have no record and turn lost its own, so the count is still 0 and the
        // click below must bring it to exactly 1.
        Assert.Equal(0, UI_SoundPlayer.UI_Audio!.OneShotCount);
        UI_SoundPlayer.PlaySound(UISound.click);
        Assert.Equal(1, UI_SoundPlayer.UI_Audio.OneShotCount);
        // The fire's record stays, without a loop: its source sounds nothing.
        var cell = new GameObject("cell").AddComponent<CellInfo>();
        Assert.False(root.CreateCellSource(cell, CellSoundEffect.fire)!.IsPlaying);
        // A second cell is needed, since a cell that already has a source gets that one back
        // whatever effect is asked for. With no mosquito record there is no source at all, whereas
        // fire gives a silent one.
        Assert.Null(root.CreateCellSource(new GameObject("other").AddComponent<CellInfo>(), CellSoundEffect.mosquito));
    }

    [Fact]
    public void Check_sounds_lists_every_set_and_fails_on_a_fault()
    {
        var output = new StringWriter();
        var code = new CheckSoundsCommand(Path.Combine(_dir, "data"), Sounds).Run([], output, TextWriter.Null);

        Assert.Equal(CommandExit.Failed, code);
        var text = output.ToString();
        // The missing click_2 is still listed by name, with the set marked as faulty, though the
        // loaded record no longer holds it.
        Assert.Contains("ui/click: ui/click_1 ui/click_2 (fault)", text);
        Assert.Contains("music/menu: ui/click_1", text);
        Assert.Contains("fault: ", text);
    }

    [Fact]
    public void The_shipped_bank_names_every_file_of_the_sound_folder_and_has_a_record_for_every_value()
    {
        // The constructor never creates the folder "none", so the bank is read without any clip
        // files.
        var bank = SoundBank.Load(Path.Combine(DataLoader.DefaultDataDir(), SoundBank.FileName), Path.Combine(_dir, "none"));
        // Without the sound folder only that is reported; every record still reads.
        Assert.Single(bank.Problems);
        // A set, so a clip named by several records counts once here, while the counts below go
        // over all the names.
        var names = bank.Names.Select(static n => n.Clip).ToHashSet();
        // 34 interface sounds, click with 3 variants and four others with 2; 34 building types.
        Assert.Equal(34 + 2 + 4, bank.Names.Count(static n => n.Set.StartsWith("ui/", StringComparison.Ordinal)));
        Assert.Equal(34, bank.Names.Count(static n => n.Set.StartsWith("building/", StringComparison.Ordinal)));
        Assert.Contains("ui/click_3", names);
        Assert.Contains("cell/mosquito_close", names);
        Assert.Contains("music/pad_3", names);
        Assert.Equal(2, bank.cellEffects.Count);
        Assert.All(bank.cellEffects, static c => Assert.Single(c.loopStart));
    }
}
