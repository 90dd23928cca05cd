using Tovel.Campaign;

namespace Tovel.Flow;

/// <summary>
/// The save and load sequences. So far the event that restored cells wait on to link the buildings
/// that exploit them, and a save that keeps, in memory, which run it holds: the autosave, its
/// test and its deletion with the event that tells the profile a run was lost. The save file
/// itself and the profile file come with saving and loading.
/// </summary>
public static class Loader
{
    /// <summary>Raised once every building of a load exists, then emptied.</summary>
    public static Action onBuildingsReady = static () => { };

    /// <summary>Raised after a save was deleted, with the tribe id of its run, or -1 for a won run.</summary>
    public static Action<int> onSaveDeleted = static _ => { };

    // The tribe id of the run each save name holds; stands for the files until they are written.
    private static Dictionary<string, int> _saved = [];

    /// <summary>How many saves were written in this process.</summary>
    public static int saveCount { get; private set; }

    /// <summary>Raises <see cref="onBuildingsReady"/> and empties it, as the end of a load does.</summary>
    public static void BuildingsReady()
    {
        var ready = onBuildingsReady;
        onBuildingsReady = static () => { };
        ready();
    }

    /// <summary>Saves the running game under its name; refused during a campaign and after a defeat.</summary>
    // TODO: the save record of every manager and the file come with saving and loading.
    [StandIn("Game flow and turn engine")]
    public static void Save(string gameName)
    {
        if (CampaignManager.currentGameIsCampaign || GameManager.defeat || GameManager.currentGame is not { } game)
        {
            return;
        }
        _saved[gameName] = game.tribe?.id ?? -1;
        saveCount++;
    }

    /// <summary>Whether the autosave exists, whatever name a caller has in mind.</summary>
    [StandIn("Game flow and turn engine")]
    public static bool SaveExists() => _saved.ContainsKey(Constants.saveName);

    /// <summary>
    /// Deletes a save: a won run reports no tribe (-1), a lost one its tribe id, so the profile
    /// counts the loss. A save that does not exist raises nothing.
    /// </summary>
    [StandIn("Game flow and turn engine")]
    public static void DeleteSave(string gameName, bool win)
    {
        if (!_saved.Remove(gameName, out var tribeId))
        {
            return;
        }
        onSaveDeleted(win ? -1 : tribeId);
    }

    /// <summary>Writes the player profile.</summary>
    // TODO: the profile file comes with saving and loading.
    [StandIn("Game flow and turn engine")]
    public static void SaveProfile()
    {
    }

    /// <summary>No save, no subscriber, as at process start; for tests and commands, never the game.</summary>
    internal static void Reset()
    {
        onBuildingsReady = static () => { };
        onSaveDeleted = static _ => { };
        _saved = [];
        saveCount = 0;
    }
}
