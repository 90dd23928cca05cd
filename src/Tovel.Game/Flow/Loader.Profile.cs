using Tovel.Engine.Storage;
using Tovel.Rules.Saves;

namespace Tovel.Flow;

/// <summary>The profile file: the running profile written whole after each change, read when the menu opens.</summary>
public static partial class Loader
{
    /// <summary>Whether the profile file exists (once the write in flight is done).</summary>
    public static bool ProfileExists()
    {
        FinishCommit();
        return DataFiles.Exists(SaveFileNames.Profile);
    }

    /// <summary>
    /// Writes the running profile (<see cref="GameManager.profile"/>) to the profile file in one
    /// atomic piece on the background writer, as it is now, so a failed write leaves the previous
    /// file whole; a failure is a warning.
    /// </summary>
    public static void SaveProfile() => Queue(null, ProfileSnapshot());

    /// <summary>
    /// The profile held by the profile file, or a new profile when there is none. A file that cannot
    /// be read, holds no profile or too few tribes gives a new profile with a warning; the file is
    /// first renamed aside (save_profile.bad, then numbered), so the next profile write never
    /// replaces the player's only copy.
    /// </summary>
    public static Profile LoadProfile()
    {
        var profile = new Profile();
        FinishCommit();
        byte[]? bytes;
        try
        {
            bytes = DataFiles.ReadAllBytes(SaveFileNames.Profile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[SAVE] The profile could not be read, a new profile is used: " + e.Message);
            // What could not be read may still be the player's profile: the next write must not replace it.
            KeepUnreadableProfile();
            return profile;
        }
        if (bytes is null)
        {
            return profile;
        }
        try
        {
            profile.Load(SaveRecords.ReadProfile(bytes));
            return profile;
        }
        catch (Exception e)
        {
            Log.Warning("[SAVE] The profile is unreadable, a new profile is used: " + e.Message);
            KeepUnreadableProfile();
            return new Profile();
        }
    }

    private static void KeepUnreadableProfile()
    {
        if (BrokenCopies.Keep(SaveFileNames.Profile, "profile", static name => DataFiles.MoveNew(SaveFileNames.Profile, name)) is { } kept)
        {
            Log.Warning("[SAVE] The unreadable profile is kept as " + kept + ".");
        }
    }
}
