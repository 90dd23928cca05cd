using System.Globalization;
using Tovel.Campaign;
using Tovel.Engine.Storage;
using Tovel.Rules.Saves;

namespace Tovel.Flow;

/// <summary>
/// The writer of the save and profile files, off the frame: the records are copied on the main
/// thread when a save is asked for, so no later frame changes what is written, and their encoding
/// and the atomic writes run on a background task, one write at a time. A write asked for while
/// one is in flight waits for it; so do every read, the deletion of the save and the end of the
/// process. The autosave's save and profile go together through a journal (DataCommit), so the
/// day's counters moved into the profile are counted once whenever the process dies.
/// </summary>
public static partial class Loader
{
    /// <summary>
    /// The environment variable that holds one write forever at a named point, after saying
    /// "holding POINT" on standard output, so a test can kill the process there for sure: "save"
    /// or "profile" (inside its atomic write, the temporary file complete and not yet renamed),
    /// "journal" (the same for the journal of a save and profile written together), "committed"
    /// (the journal in place, neither file replaced) or "between" (the save replaced, not the profile).
    /// </summary>
    public const string HoldVariable = "TOVEL_HOLD_WRITE";

    private static Task _writing = Task.CompletedTask;
    private static int _written;

    // What a failed write could not put in place: the next write carries it again, so the profile
    // on disk never moves ahead of the save (or behind it) because one of the two failed.
    private static (string Path, byte[] Bytes)? _unwrittenSave;
    private static (string Path, byte[] Bytes)? _unwrittenProfile;

    /// <summary>How many saves were written in this process (once the writes in flight are done).</summary>
    public static int saveCount
    {
        get
        {
            WaitForWrites();
            return _written;
        }
    }

    /// <summary>Whether a save or profile write is under way on the background writer.</summary>
    public static bool Writing => !_writing.IsCompleted;

    /// <summary>Waits for the write in flight, if any; a failed write has been reported already.</summary>
    public static void WaitForWrites()
    {
        var writing = _writing;
        if (!writing.IsCompleted)
        {
            // The writer's task never faults: every failure is caught and logged inside it.
            writing.GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// The autosave: the running game's record and the profile (as it is now) written together,
    /// so a process killed between the two never leaves one without the other. The save is
    /// refused during a campaign chapter and after a defeat; the profile is written all the same.
    /// </summary>
    public static void SaveWithProfile(string gameName) => Queue(SaveSnapshot(gameName), ProfileSnapshot());

    /// <summary>Finishes a save and profile write that a process left half done (see <see cref="DataCommit"/>).</summary>
    private static void FinishCommit()
    {
        WaitForWrites();
        try
        {
            if (DataCommit.Recover(DataFiles.PathOf(SaveFileNames.Commit)))
            {
                Log.Info("[SAVE] A save and profile write left unfinished was completed.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Warning("[SAVE] The unfinished save and profile write could not be completed: " + e.Message);
        }
    }

    // The record of the running game, copied whole, with the file it goes to; none when no save may be written.
    private static (GameSaveData Record, string Path, string Name)? SaveSnapshot(string gameName)
    {
        if (CampaignManager.currentGameIsCampaign || GameManager.defeat || GameManager.currentGame is not { } game)
        {
            return null;
        }
        try
        {
            var snapshot = SaveRecords.Registry.Copy(Record(game));
            // The day's own draws start afresh after a save, as they do after its load: the game
            // that goes on and the game continued from the file then draw the same.
            DayDraws.Reset();
            return (snapshot, DataFiles.PathOf(SaveFileNames.Prefix + gameName), gameName);
        }
        // A save that cannot be made is reported and play goes on: it is called from the day's end.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[SAVE] The save " + gameName + " could not be made: " + e.Message);
            return null;
        }
    }

    // The profile's record is made afresh from the running profile, so nothing later changes it.
    private static (ProfileSaveData Record, string Path) ProfileSnapshot() =>
        (GameManager.profile.Save(), DataFiles.PathOf(SaveFileNames.Profile));

    private static void Queue((GameSaveData Record, string Path, string Name)? save, (ProfileSaveData Record, string Path)? profile)
    {
        if (save is null && profile is null)
        {
            return;
        }
        // One write at a time: a later save waits for the one in flight.
        WaitForWrites();
        ExitWait.Ensure();
        var journal = DataFiles.PathOf(SaveFileNames.Commit);
        _writing = Task.Run(() => Write(save, profile, journal));
    }

    private static void Write((GameSaveData Record, string Path, string Name)? save, (ProfileSaveData Record, string Path)? profile, string journal)
    {
        HoldForKill.Install();
        (string Path, byte[] Bytes)? saveFile = null;
        (string Path, byte[] Bytes)? profileFile = null;
        try
        {
            if (save is { } s)
            {
                saveFile = (s.Path, SaveRecords.Write(s.Record));
            }
            if (profile is { } p)
            {
                profileFile = (p.Path, SaveRecords.Write(p.Record));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[SAVE] The save could not be encoded: " + e.Message);
            return;
        }

        // A file a failed write left behind goes with this one, if it belongs to the same folder.
        saveFile ??= Beside(_unwrittenSave, journal);
        profileFile ??= Beside(_unwrittenProfile, journal);
        try
        {
            if (saveFile is { } both && profileFile is { } with)
            {
                DataCommit.Write(journal, [both, with]);
            }
            else if ((saveFile ?? profileFile) is { } one)
            {
                DataFiles.WriteFile(one.Path, one.Bytes, overwrite: true);
            }
            _unwrittenSave = null;
            _unwrittenProfile = null;
            if (save is not null)
            {
                Interlocked.Increment(ref _written);
            }
        }
        // Nothing a write meets may end the writer: the failure is reported and the next write tries again.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _unwrittenSave = saveFile;
            _unwrittenProfile = profileFile;
            Log.Warning((save is { } s ? "[SAVE] The save " + s.Name : "[SAVE] The profile") + " could not be written: " + e.Message);
        }
    }

    private static (string Path, byte[] Bytes)? Beside((string Path, byte[] Bytes)? file, string journal) =>
        file is { } f && Path.GetDirectoryName(f.Path) == Path.GetDirectoryName(journal) ? f : null;

    // Nothing written or asked for, as at process start.
    private static void ResetWriter()
    {
        WaitForWrites();
        _writing = Task.CompletedTask;
        _written = 0;
        _unwrittenSave = null;
        _unwrittenProfile = null;
    }

    // The process does not end with a write half done: its end waits for the writer.
    private static class ExitWait
    {
        static ExitWait() => AppDomain.CurrentDomain.ProcessExit += static (_, _) => WaitForWrites();

        public static void Ensure()
        {
        }
    }

    // The kill test's hold (see HoldVariable); nothing when the variable is not set.
    private static class HoldForKill
    {
        private static readonly string? Point = Environment.GetEnvironmentVariable(HoldVariable);

        public static void Install()
        {
            if (Point is null)
            {
                return;
            }
            DataFiles.BeforeRename = static temporary =>
            {
                var name = Path.GetFileName(temporary);
                if ((Point == "save" && name.StartsWith(SaveFileNames.Save + ".", StringComparison.Ordinal))
                    || (Point == "profile" && name.StartsWith(SaveFileNames.Profile + ".", StringComparison.Ordinal))
                    || (Point == "journal" && name.StartsWith(SaveFileNames.Commit + ".", StringComparison.Ordinal)))
                {
                    Hold();
                }
            };
            DataCommit.AfterStep = static step =>
            {
                if ((Point == "committed" && step == "journal") || (Point == "between" && step == SaveFileNames.Save))
                {
                    Hold();
                }
            };
        }

        private static void Hold()
        {
            Console.Out.WriteLine("holding " + Point);
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        }
    }
}
