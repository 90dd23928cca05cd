using System.Globalization;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.Serialization;
using Tovel.Engine.Storage;
using Tovel.Events;
using Tovel.Pupils;
using Tovel.Rules.Saves;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Flow;

/// <summary>
/// The save file of the running game: written whole, manager by manager, and read back whole and
/// checked before any manager restores from it; the deletion of a save, and the events a load
/// raises so that restored records link to each other by id. The profile file is in
/// Loader.Profile.cs.
/// </summary>
public static partial class Loader
{
    /// <summary>Raised once with the building registry (id to building) when every building of a load exists, then emptied.</summary>
    public static Action<OrderedDictionary<int, BuildingData>> onBuildingsReady = static _ => { };

    /// <summary>Raised once with the unit registry (id to unit) when every unit of a load exists, then emptied.</summary>
    public static Action<OrderedDictionary<int, UnitData>> onUnitsReady = static _ => { };

    /// <summary>Raised when a load is complete; emptied after every load.</summary>
    public static Action onLoadDone = static () => { };

    /// <summary>Raised after a save was deleted, with the tribe id of the deleted run (−1 for a won run or a file that did not read).</summary>
    public static Action<int> onSaveDeleted = static _ => { };

    /// <summary>The format version of the save being restored; restores compare it. 0 until the first load.</summary>
    public static int version;

    /// <summary>Whether the autosave exists, whatever name a caller has in mind (once the write in flight is done).</summary>
    public static bool SaveExists()
    {
        FinishCommit();
        return DataFiles.Exists(SaveFileNames.Save);
    }

    /// <summary>
    /// Saves the running game under its name: the record is made and copied now, and written in
    /// one atomic write on the background writer, so a failed or interrupted write leaves the
    /// previous save whole. Refused during a campaign chapter and after a defeat; a failure is a
    /// warning and nothing else, and the next save writes again.
    /// </summary>
    public static void Save(string gameName) => Queue(SaveSnapshot(gameName), null);

    /// <summary>
    /// The record of the running game: the tribe (a custom tribe with its set-up members), the
    /// generator and statistics objects themselves, then every manager's part in a fixed order.
    /// </summary>
    public static GameSaveData Record(GameData game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var save = new GameSaveData { tribeId = game.tribe?.id ?? 0 };
        if (game.tribe is { id: < 0 } custom)
        {
            save.setId = custom.setId;
            save.numberOfPupil = custom.numberOfPupil;
            save.addPositiveTraitsOnEach = custom.addPositiveTraitsOnEach;
            save.addNegativeTraitsOnEach = custom.addNegativeTraitsOnEach;
            save.addRandomTraitsOnEach = custom.addRandomTraitsOnEach;
            save.noFood = custom.noFood;
            save.noAlea = custom.noAlea;
        }
        // Every later halt's map is drawn from the run's seed: a seeded run of any tribe keeps it.
        save.seed = game.tribe?.seed ?? 0;
        save.rng = game.rng;
        save.stats = game.stats;

        TurnManager.Serialize(save);
        UnitManager.Save(save);
        BuildingManager.Save(save);
        PointOfInterestManager.Save(save);
        ResourceManager.Serialize(save);
        if (game.cam is CameraControlsScript cam)
        {
            save.camCenterY = cam.Rotation;
            save.camOrthoSize = cam.OrthographicSize;
            save.camCenterPos = new SavedVector3(cam.Position);
        }
        if (game.journey is { } journey)
        {
            JourneyManager.Serialize(save, journey);
        }
        game.globalFX?.Serialize(save);
        KnowledgeManager.Serialize(save);
        if (game.map is { } map)
        {
            MapManager.Serialize(save, map);
        }
        InGameEventManager.Serialize(save);
        EncounterManager.Serialize(save);
        InGameHelpManager.Serialize(save);
        game.gameUI?.caravanInventoryManager?.Serialize(save);
        NotificationManager.Serialize(save);
        return save;
    }

    /// <summary>
    /// Reads the save of <paramref name="gameName"/> whole, decodes it and checks it against the
    /// registries, changing nothing. Null without a file (no problem), or null with the reason in
    /// <paramref name="problem"/> and a warning when the file cannot be restored.
    /// </summary>
    public static GameSaveData? Read(string gameName, out string? problem)
    {
        problem = null;
        FinishCommit();
        try
        {
            if (DataFiles.ReadAllBytes(SaveFileNames.Prefix + gameName) is not { } bytes)
            {
                return null;
            }
            var save = SaveRecords.ReadGame(bytes);
            SaveRecordCheck.CheckRegistries(save);
            return save;
        }
        catch (Exception e) when (e is NrbfFormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            Log.Warning("[SAVE] The save " + gameName + " cannot be loaded: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Loads the save of <paramref name="gameName"/> into the running game (read and checked
    /// first, then <see cref="Load(GameSaveData)"/>). False when there is no save or it cannot be
    /// restored; the load events are empty afterwards either way.
    /// </summary>
    public static async Task<bool> Load(string gameName)
    {
        if (Read(gameName, out _) is not { } save)
        {
            ResetLoadEvents();
            return false;
        }
        return await Load(save);
    }

    /// <summary>
    /// Restores the running game from a checked record, manager by manager: the tribe, generator
    /// and statistics, then the managers in their load order under the running game's map root;
    /// the camera, the unit window and the weather; then the buildings, the units and the end of
    /// the load are announced, and the relevant unit is selected (a game saved in the action or
    /// cleanup phase goes on by itself). False, with a warning, when a restore fails; the load
    /// events are emptied afterwards in every case, so no subscription outlives its load.
    /// </summary>
    public static async Task<bool> Load(GameSaveData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        try
        {
            var game = GameManager.currentGame ?? throw new InvalidOperationException("A load needs a running game.");
            game.tribe = LoadedTribe(save);
            game.stats = save.stats ?? new GameStats();
            game.rng = save.rng ?? throw new InvalidDataException("The save has no generator.");

            version = Constants.SAVEV;
            InputManager.Init();
            TurnManager.Deserialize(save);
            SelectionManager.Init();
            UnitManager.Init(save);
            BuildingManager.Init(save);
            PointOfInterestManager.Init(save);
            InGameEventManager.Init();
            ResourceManager.Deserialize(save);
            var journey = game.journey ?? new JourneyData();
            JourneyManager.Deserialize(save, ref journey);
            game.journey = journey;
            if (game.mapRoot == null)
            {
                var root = new GameObject("Map").Transform;
                root.SetParent(game.Transform, false);
                game.mapRoot = root;
            }
            game.map = await MapManager.Deserialize(save, game.mapRoot);
            InGameEventManager.Deserialize(save);
            EncounterManager.Deserialize(save);
            KnowledgeManager.Deserialize(save);
            game.gameUI?.caravanInventoryManager?.Deserialize(save);
            NotificationManager.Deserialize(save);
            InGameHelpManager.Deserialize(save);

            if (game.cam is CameraControlsScript cam)
            {
                cam.Rotation = save.camCenterY;
                cam.OrthographicSize = save.camOrthoSize;
                cam.Position = save.camCenterPos?.ToVector3() ?? default;
            }
            game.gameUI?.unitWindowScript?.Init();
            game.globalFX?.Deserialize(save);

            BuildingsReady();
            UnitsReady();
            var done = onLoadDone;
            onLoadDone = static () => { };
            done();
            SelectionManager.SelectRelevantUnit();
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"[SAVE] Loaded '{game.gameName}': tribe {save.tribeId}, day {TurnManager.currentMapTurnCount} of {TurnManager.maxTurn}, {TurnManager.CurrentPhase}"));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[SAVE] The save could not be restored: " + e.Message);
            return false;
        }
        finally
        {
            ResetLoadEvents();
        }
    }

    /// <summary>
    /// Deletes the save of <paramref name="name"/>, a won run or a lost one, and raises
    /// <see cref="onSaveDeleted"/> with the run's tribe (read from the file for a lost run, so its
    /// tribe's losses can be counted). Nothing happens, and nothing is raised, when there is no
    /// such save. A file that cannot be read or deleted is reported and the event raised all the same.
    /// </summary>
    public static void DeleteSave(string name, bool win)
    {
        // The save in flight lands first, and a write left half done is finished, so what is
        // deleted is the run's last save and the profile keeps what went with it.
        FinishCommit();
        if (_unwrittenSave is { } unwritten && unwritten.Path == DataFiles.PathOf(SaveFileNames.Prefix + name))
        {
            _unwrittenSave = null;
        }
        var path = SaveFileNames.Prefix + name;
        if (!DataFiles.Exists(path))
        {
            return;
        }
        var tribeId = -1;
        try
        {
            if (!win && DataFiles.ReadAllBytes(path) is { } bytes)
            {
                tribeId = SaveRecords.ReadGame(bytes).tribeId;
            }
        }
        catch (Exception e)
        {
            Log.Warning("[SAVE] The save " + name + " could not be read before its deletion: " + e.Message);
        }
        try
        {
            DataFiles.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[SAVE] The save " + name + " could not be deleted: " + e.Message);
        }
        onSaveDeleted(tribeId);
    }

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

    /// <summary>No subscribers, no save counted or in flight and no version, as at process start; for tests and commands.</summary>
    internal static void Reset()
    {
        ResetWriter();
        ResetLoadEvents();
        onSaveDeleted = static _ => { };
        version = 0;
    }

    // Every subscription made during a load serves that load only, whether it finished or not.
    private static void ResetLoadEvents()
    {
        onBuildingsReady = static _ => { };
        onUnitsReady = static _ => { };
        onLoadDone = static () => { };
    }

    // A custom tribe is made again from its set-up members; any other is the registry's, as the
    // run's own copy when the run has a seed.
    private static TribeSO LoadedTribe(GameSaveData save)
    {
        if (save.tribeId >= 0)
        {
            return STribesBank.tribeById.TryGetValue(save.tribeId, out var tribe)
                ? (save.seed != 0 ? tribe.WithSeed(save.seed) : tribe)
                : throw new InvalidDataException("The save's tribe " + save.tribeId.ToString(CultureInfo.InvariantCulture) + " is not in the data.");
        }
        return new TribeSO
        {
            id = save.tribeId,
            setId = save.setId,
            numberOfPupil = save.numberOfPupil,
            addPositiveTraitsOnEach = save.addPositiveTraitsOnEach,
            addNegativeTraitsOnEach = save.addNegativeTraitsOnEach,
            addRandomTraitsOnEach = save.addRandomTraitsOnEach,
            noFood = save.noFood,
            noAlea = save.noAlea,
            seed = save.seed,
        };
    }
}
