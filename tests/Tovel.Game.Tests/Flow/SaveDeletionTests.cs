/*
 * Calls Loader.DeleteSave on a save placed in a temporary data folder and checks the tribe number
 * sent to Loader.onSaveDeleted, the file's absence and the warning in the captured log. The
 * constructor resets the game's static state before the recording list is subscribed, and Dispose
 * resets it again before the log capture and the folder are released. A theory covers readable,
 * unreadable and absent saves, and a Linux test puts a named pipe at the save's path.
 */
using Tovel.Engine.Logging;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Flow;

/// <summary>The end of a run deletes its save and tells the loss bookkeeping whose run it was.</summary>
[Collection("Static")]
public sealed class SaveDeletionTests : IDisposable
{
    private readonly TemporaryDataFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly List<int> _reported = [];

    public SaveDeletionTests()
    {
        GameState.Reset();
        Loader.onSaveDeleted += _reported.Add;
    }

    public void Dispose()
    {
        GameState.Reset();
        _log.Dispose();
        _folder.Dispose();
    }

    private static byte[] SaveOfTribe(int tribeId)
    {
        var save = SaveSamples.Game();
        save.tribeId = tribeId;
        return SaveRecords.Write(save);
    }

    /// <summary>
    /// The columns are the label, the file's bytes, the win flag, the expected reports and whether
    /// a warning is due. Tribe 2 won gives -1, tribe 5 lost gives 5, and a negative custom id
    /// passes unchanged. An absent file gives no report at all, which differs from a report of -1.
    /// </summary>
    public static TheoryData<string, byte[]?, bool, int[], bool> Cases => new()
    {
        { "a won run", SaveOfTribe(2), true, [-1], false },
        { "a lost run", SaveOfTribe(5), false, [5], false },
        { "a lost custom run", SaveOfTribe(-4), false, [-4], false },
        { "a lost run whose file does not read", [0, 1, 2, 3], false, [-1], true },
        { "no save", null, false, [], false },
        { "no save of a won run", null, true, [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Deleting_a_save_reports_the_lost_runs_tribe_and_minus_one_otherwise(string run, byte[]? file, bool win, int[] reported, bool warned)
    {
        // Null stands for no save, so nothing is written and DeleteSave meets an empty place.
        if (file != null)
        {
            DataFiles.WriteAllBytes(SaveFileNames.Save, file);
        }

        Loader.DeleteSave(Constants.saveName, win);

        Assert.Equal(reported, _reported);
        Assert.False(DataFiles.Exists(SaveFileNames.Save), run);
        Assert.Equal(warned, _log.Warnings.Any(w => w.StartsWith("[SAVE] The save tovel could not be read", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_named_pipe_in_the_save_s_place_is_deleted_as_a_lost_run_without_blocking_the_game()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "a named pipe stands for a file the game may not read");
        using (var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [DataFiles.PathOf(SaveFileNames.Save)]) { UseShellExecute = false })!)
        {
            mkfifo.WaitForExit();
        }

        // Opening the pipe to read it would wait for a writer for ever; it is told apart unopened.
        Loader.DeleteSave(Constants.saveName, false);

        Assert.Equal([-1], _reported);
        // Links are not followed, so the check concerns the entry at the save's path itself.
        Assert.Equal(FileKind.Missing, FileKinds.Of(DataFiles.PathOf(SaveFileNames.Save), followLinks: false));
        Assert.Contains(_log.Warnings, w => w.StartsWith("[SAVE] The save tovel could not be read", StringComparison.Ordinal));
    }
}
