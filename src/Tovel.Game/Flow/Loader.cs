using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Pupils;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Flow;

/// <summary>
/// The save and load sequences. So far the deletion of a save, the event that restored cells wait
/// on to link the buildings that exploit them, an autosave that writes only the run's tribe and
/// clock into the save file; the profile file is in Loader.Profile.cs. The full save and the load
/// come with saving and loading.
/// </summary>
public static partial class Loader
{
    /// <summary>Raised once with the building registry (id to building) when every building of a load exists, then emptied.</summary>
    public static Action<Dictionary<int, BuildingData>> onBuildingsReady = static _ => { };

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

    /// <summary>Raised once with the unit registry (id to unit) when every unit of a load exists, then emptied.</summary>
    public static Action<OrderedDictionary<int, UnitData>> onUnitsReady = static _ => { };

    /// <summary>Raises <see cref="onBuildingsReady"/> with the registry and empties it, as the end of a load does.</summary>
    public static void BuildingsReady()
    {
        var ready = onBuildingsReady;
        onBuildingsReady = static _ => { };
        ready(BuildingManager.buildings);
    }

    /// <summary>Raises <see cref="onUnitsReady"/> with the registry and empties it, as the end of a load does.</summary>
    public static void UnitsReady()
    {
        var ready = onUnitsReady;
        onUnitsReady = static _ => { };
        ready(UnitManager.units);
    }

    /// <summary>
    /// The running game's record: its generator, the turn phase, the unit registry's state and the
    /// current map's cells with their units.
    /// </summary>
    // TODO: every manager's part, the file and its failures come with saving and loading.
    [StandIn("Game flow and turn engine")]
    public static GameSaveData Save()
    {
        var save = new GameSaveData
        {
            rng = GameManager.currentGame?.rng,
            stats = GameManager.currentGame?.stats,
            currentPhase = TurnManager.currentPhase,
        };
        UnitManager.Save(save);
        if (GameManager.currentGame?.map is { } map)
        {
            MapManager.Serialize(save, map);
        }
        return save;
    }

    /// <summary>
    /// Rebuilds the running game from a record made by <see cref="Save"/>: generator and turn phase,
    /// the unit registry, then the map under a new map root in place of the old one; then the
    /// buildings and the units are announced, in that order. The task ends with the map restored.
    /// </summary>
    [StandIn("Game flow and turn engine")]
    public static async Task Load(GameSaveData save)
    {
        var game = GameManager.currentGame ?? throw new InvalidOperationException("A load needs a running game.");
        if (save.rng != null)
        {
            game.rng = save.rng;
        }
        // A new start of the phase tables, as a load empties them before the managers register again.
        TurnManager.Init(save.currentPhase, save.maxTurn);
        UnitManager.Init(save);
        if (game.mapRoot != null)
        {
            EngineObject.Destroy(game.mapRoot.GameObject);
        }
        var root = new GameObject("Map").Transform;
        root.SetParent(game.Transform, false);
        game.mapRoot = root;
        game.map = await MapManager.Deserialize(save, root);
        BuildingsReady();
        UnitsReady();
    }

    /// <summary>No subscribers and no save counted, as at process start; for tests and commands.</summary>
    internal static void Reset()
    {
        onBuildingsReady = static _ => { };
        onUnitsReady = static _ => { };
        onSaveDeleted = static _ => { };
        saveCount = 0;
    }
}
