/*
 * Checks how Loader writes the player profile to a real file in a temporary data folder and reads
 * it back. Most tests put a profile in GameManager.profile or bytes in the file, call Loader, then
 * compare the loaded profile, the raw record or the bytes on disk. A file that cannot be used
 * gives a new profile and is moved to a ".bad" name. After a save, a test calls WaitForWrites or
 * LoadProfile before it opens the file itself.
 */
using System.Diagnostics;
using System.Reflection;
using Tovel.Engine.Logging;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Game.Tests.Rules.Saves;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Flow;

/// <summary>The player profile in memory and in its file: every member kept, the tribe entries, and an unreadable file kept aside.</summary>
[Collection("Static")]
public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so the folder and the log capture are
    /// in place when the state is reset.
    /// </summary>
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();

    public ProfileTests() => GameState.Reset();

    public void Dispose()
    {
        // Undone in the reverse order of the setup: state, log, then the folder.
        GameState.Reset();
        _log.Dispose();
        _folder.Dispose();
    }

    private static string PathOf(string name) => DataFiles.PathOf(name);

    // Every whole-number member a value of its own, every list a few ids, ten tribes each with values of their own.
    private static Profile Filled(int tribes)
    {
        // One counter runs through the fields, so an int, a list and an int would get 1, {2, 3, 4}
        // and 5, and two swapped members show up in a comparison. A new int or List<int> field is
        // filled without a change here; a field of another type keeps its default.
        var profile = new Profile();
        var next = 1;
        foreach (var field in typeof(Profile).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType == typeof(int))
            {
                field.SetValue(profile, next++);
            }
            else if (field.FieldType == typeof(List<int>))
            {
                field.SetValue(profile, new List<int> { next++, next++, next++ });
            }
        }
        // Each member has its own hundred and adds the tribe's index, so tribe 7 has a highScore
        // of 307. The values stay distinct for up to 100 tribes.
        profile.statsByTribeId = [.. Enumerable.Range(0, tribes).Select(i => new TribeStats
        {
            gameWon = 100 + i, winStreak = 200 + i, highScore = 300 + i, totalPupilSaved = 400 + i, totalPupilDeath = 500 + i, harmony = 600 + i,
        })];
        return profile;
    }

    [Fact]
    public void Without_a_file_the_profile_is_new_with_eight_empty_tribes_and_the_base_unlocks()
    {
        Assert.False(Loader.ProfileExists());

        var profile = Loader.LoadProfile();

        Assert.Equal(Profile.TribeCount, profile.statsByTribeId.Count);
        Assert.All(profile.statsByTribeId, s => GraphAssert.Equivalent(new TribeStats(), s));
        Assert.Equal(Constants.baseTribes, profile.unlockedTribes);
        Assert.Equal(Constants.baseTraits, profile.unlockedTraits);
        Assert.Empty(profile.chapterDone);
        Assert.Empty(profile.bonusesSaved);
        Assert.Equal(0, profile.gameWon);
        Assert.Equal(0, profile.lastGameTravelCount);
        // Equal content is not enough: a profile sharing the constant's list would add its later
        // unlocks to the base tribes of every new profile.
        Assert.NotSame(Constants.baseTribes, profile.unlockedTribes);
        Assert.Empty(_log.Warnings);
        // Loading alone creates no file; only a save does.
        Assert.False(Loader.ProfileExists());
    }

    [Fact]
    public void Every_member_of_the_profile_is_written_and_read_back()
    {
        GameManager.profile = Filled(Profile.TribeCount);

        Loader.SaveProfile();
        // There is no wait in between: a load right after a save must already see what was saved.
        var read = Loader.LoadProfile();

        Assert.True(Loader.ProfileExists());
        GraphAssert.Equivalent(GameManager.profile, read);
        // Every member of the record carries something, so none is forgotten by the conversion.
        var record = SaveRecords.ReadProfile(File.ReadAllBytes(PathOf(SaveFileNames.Profile)));
        foreach (var field in typeof(ProfileSaveData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Filled leaves no number at zero, so null or an int 0 here means that the conversion
            // never set this member.
            Assert.False(field.GetValue(record) is null or 0, field.Name + " is not written");
        }
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void A_profile_of_ten_tribes_is_written_with_ten_and_read_back_with_the_first_eight()
    {
        GameManager.profile = Filled(10);

        Loader.SaveProfile();
        // The file is opened directly below, so the pending write has to be finished first.
        Loader.WaitForWrites();

        var record = SaveRecords.ReadProfile(File.ReadAllBytes(PathOf(SaveFileNames.Profile)));
        Assert.Equal(10, record.statsByTribeIdCount);
        // highScore is 300 + index, so ten tribes give 300 to 309 in order; the other arrays are
        // checked by length only.
        Assert.Equal([.. Enumerable.Range(300, 10)], record.highScorePerTribe!);
        Assert.All(new[] { record.gameWonPerTribe, record.winStreakPerTribe, record.totalPupilSavedPerTribe, record.totalPupilDeathPerTribe, record.harmonyPerTribe },
            a => Assert.Equal(10, a!.Length));
        var read = Loader.LoadProfile();
        // Only reading cuts the list to eight; the file and the profile in memory keep all ten.
        GraphAssert.Equivalent(GameManager.profile.statsByTribeId.Take(8).ToList(), read.statsByTribeId);
    }

    [Fact]
    public void The_stored_tribe_count_is_not_what_the_tribes_are_read_by()
    {
        var record = Filled(Profile.TribeCount).Save();
        // The count now says 3 while the arrays still hold eight entries, so the result shows
        // which of the two Load goes by.
        record.statsByTribeIdCount = 3;
        var profile = new Profile();

        profile.Load(record);

        Assert.Equal(Profile.TribeCount, profile.statsByTribeId.Count);
        // 307 is 300 + 7, the last tribe, which a load going by the count of 3 would have dropped.
        Assert.Equal(307, profile.statsByTribeId[7].highScore);
    }

    /// <summary>
    /// Each case is a function, so its bytes are built when the test runs, from a record of its own
    /// that it may damage. Too few tribes are refused, whether in one array (seven) or in all of
    /// them (three), whereas ten are accepted.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Unreadable => new()
    {
        { "not a record", () => "{ \"gameWon\": 3 }"u8.ToArray() },
        { "cut short", () => SaveRecords.Write(Filled(8).Save())[..200] },
        { "a save, not a profile", () => SaveRecords.Write(SaveSamples.Game()) },
        { "seven tribes", () => { var r = Filled(8).Save(); r.harmonyPerTribe = r.harmonyPerTribe![..7]; return SaveRecords.Write(r); } },
        { "a tribe array missing", () => { var r = Filled(8).Save(); r.winStreakPerTribe = null; return SaveRecords.Write(r); } },
        { "three tribes", () => SaveRecords.Write(Filled(3).Save()) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_profile_gives_a_new_one_and_is_kept_aside_before_a_new_one_is_written(string fault, Func<byte[]> file)
    {
        var bytes = file();
        File.WriteAllBytes(PathOf(SaveFileNames.Profile), bytes);

        GameManager.profile = Loader.LoadProfile();

        GraphAssert.Equivalent(new Profile(), GameManager.profile);
        // Only the start is compared, because the text after the colon may differ with the fault.
        Assert.Contains(_log.Warnings, w => w.StartsWith("[SAVE] The profile is unreadable, a new profile is used: ", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(PathOf("save_profile.bad")));
        // The file was moved, not copied: nothing is left under the profile's name, so the next
        // save cannot overwrite the bad bytes. The case's name serves as the failure message.
        Assert.False(Loader.ProfileExists(), fault);

        GameManager.profile.gameWon = 1;
        Loader.SaveProfile();

        Assert.Equal(1, Loader.LoadProfile().gameWon);
        // Saving and loading the new profile must leave the file kept aside untouched.
        Assert.Equal(bytes, File.ReadAllBytes(PathOf("save_profile.bad")));
    }

    [Fact]
    public void Each_unreadable_profile_is_kept_under_a_name_of_its_own()
    {
        File.WriteAllBytes(PathOf(SaveFileNames.Profile), [1, 2, 3]);
        Loader.LoadProfile();
        // The first load moved its file away, so the name is free again. "save_profile.bad" is now
        // taken, and the second file gets a number.
        File.WriteAllBytes(PathOf(SaveFileNames.Profile), [4, 5]);
        Loader.LoadProfile();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(PathOf("save_profile.bad")));
        Assert.Equal([4, 5], File.ReadAllBytes(PathOf("save_profile.2.bad")));
        Assert.Contains("[SAVE] The unreadable profile is kept as save_profile.2.bad.", _log.Warnings);
    }

    [Fact]
    public void A_profile_file_that_cannot_be_read_at_all_is_kept_aside_too()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "a named pipe stands for a file the game may not read");
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [PathOf(SaveFileNames.Profile)]) { UseShellExecute = false })!)
        {
            // The pipe must exist before the load, or the test would only cover a missing file.
            mkfifo.WaitForExit();
        }

        GameManager.profile = Loader.LoadProfile();
        Loader.SaveProfile();

        GraphAssert.Equivalent(new Profile(), GameManager.profile);
        Assert.Contains(_log.Warnings, w => w.StartsWith("[SAVE] The profile could not be read, a new profile is used: ", StringComparison.Ordinal));
        // The entry kept aside is still the pipe itself, so it was renamed without its content
        // being read.
        Assert.Equal(FileKind.Other, FileKinds.Of(PathOf("save_profile.bad"), followLinks: false));
        Assert.True(Loader.ProfileExists());
    }

    [Fact]
    public void A_profile_that_cannot_be_written_leaves_the_previous_file_whole_with_a_warning()
    {
        GameManager.profile = Filled(8);
        Loader.SaveProfile();
        Loader.WaitForWrites();
        // Taken after the wait, so these are the bytes of a finished write to compare with later.
        var before = File.ReadAllBytes(PathOf(SaveFileNames.Profile));
        // The disk fills up before the rename.
        DataFiles.BeforeRename = static _ => throw new IOException("No space left on device");
        // A changed value, so that a write that got through would show in the bytes.
        GameManager.profile.gameWon = 99;

        Loader.SaveProfile();
        // The failed write does not throw into the test; once the wait is over it shows only as a
        // warning, with the old file still in place because the rename never happened.
        Loader.WaitForWrites();

        Assert.Equal(before, File.ReadAllBytes(PathOf(SaveFileNames.Profile)));
        Assert.Contains(_log.Warnings, w => w.StartsWith("[SAVE] The profile could not be written: ", StringComparison.Ordinal));
    }
}
