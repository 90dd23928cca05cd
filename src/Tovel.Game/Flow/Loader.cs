using Tovel.Campaign;
using Tovel.Rules.Saves;

namespace Tovel.Flow;

/// <summary>
/// The save and load sequences. So far the deletion of a save, the event that restored cells wait
/// on to link the buildings that exploit them, an autosave that writes only the run's tribe and
/// clock into the save file, and the profile write the journey asks for, which writes nothing yet;
/// the full save and the load come with saving and loading.
/// </summary>
public static class Loader
{
    /// <summary>Raised once every building of a load exists, then emptied.</summary>
    public static Action onBuildingsReady = static () => { };

    /// <summary>Raised after a save was deleted, with the tribe id of the deleted run (−1 for a won run or a file that did not read).</summary>
    public static Action<int> onSaveDeleted = static _ => { };

    /// <summary>How many saves were written in this process.</summary>
    public static int saveCount { get; private set; }

    /// <summary>
    /// Saves the running game under its name; refused during a campaign and after a defeat. So far
    /// the record holds the run's tribe and the turn engine's state over the sample's other members.
    /// </summary>
    // TODO: every manager's part of the record comes with saving and loading.
    [StandIn("Game flow and turn engine")]
    public static void Save(string gameName)
    {
        if (CampaignManager.currentGameIsCampaign || GameManager.defeat || GameManager.currentGame is not { } game)
        {
            return;
        }
        var save = SaveSamples.Game();
        save.tribeId = game.tribe?.id ?? -1;
        TurnManager.Serialize(save);
        try
        {
            Tovel.Engine.Storage.DataFiles.WriteAllBytes(SaveFileNames.Prefix + gameName, SaveRecords.Write(save));
            saveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[SAVE] The save " + gameName + " could not be written: " + e.Message);
        }
    }

    /// <summary>Whether the autosave exists, whatever name a caller has in mind.</summary>
    public static bool SaveExists() => File.Exists(Constants.savePath + Constants.saveName);

    /// <summary>
    /// Deletes the save of <paramref name="name"/>, a won run or a lost one, and raises
    /// <see cref="onSaveDeleted"/> with the run's tribe (read from the file for a lost run, so its
    /// tribe's losses can be counted). Nothing happens, and nothing is raised, when there is no
    /// such save. A file that cannot be read or deleted is reported and the event raised all the same.
    /// </summary>
    public static void DeleteSave(string name, bool win)
    {
        var path = Constants.savePath + name;
        if (!File.Exists(path))
        {
            return;
        }
        var tribeId = -1;
        try
        {
            if (!win)
            {
                tribeId = SaveRecords.ReadGame(File.ReadAllBytes(path)).tribeId;
            }
        }
        catch (Exception e)
        {
            Log.Warning("[SAVE] The save " + name + " could not be read before its deletion: " + e.Message);
        }
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[SAVE] The save " + name + " could not be deleted: " + e.Message);
        }
        onSaveDeleted(tribeId);
    }

    /// <summary>Raises <see cref="onBuildingsReady"/> and empties it, as the end of a load does.</summary>
    public static void BuildingsReady()
    {
        var ready = onBuildingsReady;
        onBuildingsReady = static () => { };
        ready();
    }

    /// <summary>No subscribers and no save counted, as at process start; for tests and commands.</summary>
    internal static void Reset()
    {
        onBuildingsReady = static () => { };
        onSaveDeleted = static _ => { };
        saveCount = 0;
    }

    /// <summary>Writes the player profile.</summary>
    // TODO: the profile file comes with saving and loading.
    [StandIn("Game flow and turn engine")]
    public static void SaveProfile()
    {
    }
}
