using System.Globalization;
using Tovel.Campaign;
using Tovel.Events;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules.Saves;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Flow;

/// <summary>
/// The game flow's entry points: the running game, the player profile and the game-wide events,
/// and the three sequences that build the world (a new run, the map of a halt, the arrival at the
/// next halt), with the small operations around them.
/// </summary>
public static partial class GameManager
{
    /// <summary>How many maps a run with a random seed generates before it gives up finding a start cell.</summary>
    public const int MaxMapAttempts = 10;

    // The start candidate's neighbours in the order they are tried: TOP_RIGHT, TOP_LEFT, RIGHT, LEFT, BOTTOM_RIGHT, BOTTOM_LEFT.
    private static readonly int[] _spawnFallbackOrder = [4, 2, 1, 0, 3, 5];

    /// <summary>The player profile of this process.</summary>
    public static Profile profile = new();

    /// <summary>The running game; null outside a game.</summary>
    public static GameData? currentGame;

    /// <summary>Raised when the player leaves a game for the main menu.</summary>
    public static Action onReturnToMain = static () => { };

    /// <summary>Raised when a new, loaded or campaign game starts; scene components register their phase calls here.</summary>
    public static Action onGameStart = static () => { };

    /// <summary>Raised once right after the next <see cref="onGameStart"/>, then emptied.</summary>
    public static Action onNextGameStart = static () => { };

    /// <summary>Raised when the caravan has arrived at a new halt and its map is in place.</summary>
    public static Action onHaltStart = static () => { };

    /// <summary>Raised once right after the next <see cref="onHaltStart"/>, then emptied.</summary>
    public static Action onNextHaltStart = static () => { };

    /// <summary>Raised with an achievement's id by the victory screen.</summary>
    public static Action<int> onAchievementUnlocked = static _ => { };

    /// <summary>Set once a defeat has started.</summary>
    public static bool defeat;

    /// <summary>The seed the current map was generated with; 0 before the first map.</summary>
    public static int currentMapSeed { get; private set; }

    static GameManager() => InitStatics();

    /// <summary>
    /// The class's subscriptions that last as long as the process, made by the static constructor
    /// and again after a process reset has emptied the events; each is taken off first, so it is
    /// there exactly once whichever of the two ran first.
    /// </summary>
    internal static void InitStatics()
    {
        Loader.onSaveDeleted = (Loader.onSaveDeleted - CountLostRun) + CountLostRun;
        onReturnToMain = (onReturnToMain - LeaveGame) + LeaveGame;
    }

    /// <summary>
    /// A whole new run: the managers cleared, the run's generator seeded, the first turn limit,
    /// the managers' own start, the tribe's stock, packed buildings and karma, the journey, the
    /// first map, the pupils with their jobs and traits, and the caravan. It neither starts the
    /// game nor saves it: <see cref="GameSystem.NewGame"/> does both after awaiting it.
    /// </summary>
    /// <exception cref="InvalidOperationException">No running game, no start halt or big size in the data, or no map with a start cell.</exception>
    public static async Task NewGame(string gameName, TribeSO tribe)
    {
        Cleanup();
        var game = currentGame ?? throw new InvalidOperationException("A new game needs a running game root.");
        game.gameName = gameName;
        game.stats = new GameStats();
        game.tribe = tribe;

        var startType = SHaltBank.startHaltData ?? throw new InvalidOperationException("The data has no start halt type.");
        if (!SHaltBank.sizeBySizeId.TryGetValue(HaltSize.big, out var big))
        {
            throw new InvalidOperationException("The data has no big halt size.");
        }
        var firstHalt = new HaltData { xy = new Vector2Int(-1, 2), type = startType, size = big };

        // The seed stays with the run: the tribe and the halt type are shared definitions, and a
        // later run of the same tribe must not find this run's seed in them.
        var seed = tribe.seed != 0 ? tribe.seed : EngineRandom.Range(0, int.MaxValue);
        game.rng = new CustomRandom(seed);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[GAME] New game '{gameName}' of tribe {tribe.id}, run seed {seed}"));

        GameSettings.journeyLength = JourneyLengthRange(tribe.journeyLength);

        // The turn limit is the run generator's first draw.
        TurnManager.Init((int)TurnPhase.planning, TurnLimit(big, tribe, false));

        // Their phase calls run in this order too.
        SelectionManager.Init();
        UnitManager.Init(null);
        BuildingManager.Init(null);
        PointOfInterestManager.Init(null);
        InGameEventManager.Init();
        ResourceManager.Init();
        game.gameUI?.caravanInventoryManager?.Clear();

        foreach (var entry in tribe.startingResources)
        {
            ResourceManager.ModResource(entry, false);
        }
        foreach (var type in tribe.startingMobileBuilding)
        {
            ResourceManager.packedBuildings.Add(BuildingManager.NewPackedBuilding(type, null, 0));
        }
        game.stats.karma = tribe.startingKarma;

        var journeyLength = Extensions.Random(GameSettings.journeyLength, game.rng);
        var density = Extensions.Random(GameSettings.journeyDensity, game.rng);
        var connections = Extensions.Random(GameSettings.connectionDensity, game.rng);
        game.journey = JourneyManager.GenerateJourney(journeyLength, density, connections, firstHalt, new Vector2Int(0, 0));

        var startCell = await NewMap(startType.generatorConfig, big.size);

        var pupils = new List<UnitData>(tribe.numberOfPupil);
        for (var i = 0; i < tribe.numberOfPupil; i++)
        {
            var u = UnitManager.NewUnit(startCell);
            foreach (var forced in tribe.forcedJobs)
            {
                UnitManager.AddXp(u, forced.job, SJobsAssetBank.GetTotalXpNeeded(forced.job, forced.level), false);
            }
            var levels = tribe.randomBaseJobLevelOnEach;
            if (levels.Count > 0)
            {
                // A new shuffle for every pupil, one draw per job taken.
                var jobs = SJobsAssetBank.childrenByJob.Keys.Shuffle(game.rng).Take(levels.Count).ToList();
                for (var j = 0; j < jobs.Count; j++)
                {
                    UnitManager.AddXp(u, jobs[j], SJobsAssetBank.GetTotalXpNeeded(jobs[j], levels[j]), false);
                }
            }
            foreach (var trait in tribe.traitsOnEach)
            {
                UnitManager.AddTrait(u, trait.id, false);
            }
            pupils.Add(u);
            startCell.units.Add(u);
        }
        DealTraits(tribe, pupils, game.rng);

        Focus(startCell, true);
        UnitManager.DisableOwned();
        var caravan = UnitManager.NewUnit(Templates().unitPrefabByType[UnitType.caravan], startCell);
        startCell.units.Add(caravan);
        game.gameUI?.unitWindowScript?.Init();
        RefreshCurrentMap(true);
        Selector.SetPositionToCell(startCell);
    }

    /// <summary>
    /// The map of the current halt under a new map root, its seed computed from the tribe's seed
    /// and the journey position (random when the tribe's seed is 0), the halt's events, encounters
    /// and points of interest planned first; the result is the start cell.
    /// </summary>
    /// <remarks>When neither the start candidate nor a side of it is valid, a random seed generates another map; a fixed seed, which would give the same map again, keeps its map and starts on the nearest valid cell.</remarks>
    /// <exception cref="InvalidOperationException">No map with a valid start cell: for a fixed seed when no cell of its map is valid, after <see cref="MaxMapAttempts"/> maps for a random one.</exception>
    public static Task<CellInfo> NewMap(Map.MapGenerator.GeneratorConfig config, Vector2Int size) => NewMap(config, size, 1);

    /// <summary>
    /// Arrival at the next halt: the tribe leaves the old map, the new turn limit starts the day
    /// count again, the new map is generated with the tribe and a new caravan on its start cell,
    /// and the halt's listeners are told. Not caught here: <see cref="StartHaltGuarded"/> is the
    /// entry that reports a failure.
    /// </summary>
    public static async Task StartHalt(HaltData data)
    {
        var game = currentGame ?? throw new InvalidOperationException("A halt change needs a running game root.");
        if (TurnManager.currentMapTurnCount == TurnManager.maxTurn)
        {
            game.stats.leftLastTurn = true;
        }
        if (game.journey is { } journey)
        {
            journey.currentPos = data.xy;
            journey.indices = data.xy;
        }

        SelectionManager.Unselect();
        NotificationManager.StaticClear();
        UnitManager.ClearForNextHalt();
        BuildingManager.ClearForNextHalt();
        ClearTempMods();

        TurnManager.Reset(TurnLimit(data.size, game.tribe, true));

        if (!CampaignManager.currentGameIsCampaign)
        {
            var startCell = await NewMap(data.type.generatorConfig, data.size.size);
            UnitManager.CallOnAllUnits(u =>
            {
                startCell.units.Add(u);
                u.currentCell = startCell;
            });
            var caravan = UnitManager.NewUnit(Templates().unitPrefabByType[UnitType.caravan], startCell);
            startCell.units.Add(caravan);
            game.gameUI?.unitWindowScript?.DisplayUnitInfo(caravan);
            Focus(startCell, true);
            RefreshCurrentMap(true);
        }

        JourneyManager.UnsetGoal();
        onHaltStart();
        var next = onNextHaltStart;
        onNextHaltStart = static () => { };
        next();
    }

    /// <summary>
    /// <see cref="StartHalt"/> as the journey starts it: a failure is logged and the half-built map
    /// is taken away, so the player is left with a game to leave, never a halt missing its cells.
    /// </summary>
    public static async Task StartHaltGuarded(HaltData data)
    {
        try
        {
            await StartHalt(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e, "[GAME] The halt at " + data.xy + " could not be built");
            AbandonMap();
        }
    }

    /// <summary>
    /// Asks before a new run replaces the autosave: with an autosave, a pop-up whose "yes" runs
    /// <paramref name="validate"/> on the next frame and whose "no" does nothing; without one,
    /// <paramref name="validate"/> runs at once. There is one save, so its fixed name is tested
    /// whatever name the caller has in mind.
    /// </summary>
    public static void CheckGameName(string gameName, Action validate)
    {
        _ = gameName;
        if (!Loader.SaveExists())
        {
            validate();
            return;
        }
        ConfigurablePopupScript.openPopup(nameof(LangKeys.SAVE_OVERWRITE), Lang.GetText(nameof(LangKeys.SAVE_OVERWRITECONFIRM)),
        [
            new UActionInfo { nameKey = nameof(LangKeys.GENERIC_YES), action = () => TimerManager.CallNextUpdate(validate) },
            new UActionInfo { nameKey = nameof(LangKeys.GENERIC_NO) },
        ]);
    }

    /// <summary>Clears what a run leaves behind before a new game or a load; the managers with an <c>Init</c> clear themselves there.</summary>
    public static void Cleanup()
    {
        CampaignManager.currentGameIsCampaign = false;
        KnowledgeManager.boughtKnowledge.Clear();
        PointOfInterestManager.globalPoIMods.Clear();
        InGameEventManager.globalEventMods.Clear();
        InGameEventManager.currentMajor = null;
        JourneyManager.Reset();
    }

    /// <summary>
    /// One day of temporary modifiers, at the end of cleanup: buildings, units and points of
    /// interest first, then every cell's hazards in map order, then fire spreading in a second
    /// pass over the same order, so a fire started today does not spread again before tomorrow.
    /// </summary>
    public static void TicTempMods()
    {
        BuildingManager.TicTempMods(false);
        UnitManager.TicTempMods(false);
        PointOfInterestManager.TicTempMods();
        var cells = currentGame?.map?.cells;
        if (cells == null)
        {
            return;
        }
        foreach (var cell in cells)
        {
            if (cell != null)
            {
                CellManager.TicTempMods(cell);
            }
        }
        foreach (var cell in cells)
        {
            if (cell != null)
            {
                CellManager.SpreadFire(cell);
            }
        }
    }

    /// <summary>Drops every timed modifier of the buildings and units; the permanent ones stay.</summary>
    public static void ClearTempMods()
    {
        BuildingManager.TicTempMods(true);
        UnitManager.TicTempMods(true);
    }

    /// <summary>Recomputes what the tribe sees of the current map.</summary>
    public static void RefreshCurrentMap() => RefreshCurrentMap(false);

    /// <summary>Recomputes what the tribe sees of the current map; <paramref name="instant"/> skips the reveal animation.</summary>
    public static void RefreshCurrentMap(bool instant)
    {
        if (currentGame?.map is { } map)
        {
            MapManager.RefreshMapVisibility(map, instant);
        }
    }

    /// <summary>
    /// The turn limit of a halt: a draw from the halt length range, times the size's factor, times
    /// the pupils' factor at a halt change, times the tribe's, each product in single precision,
    /// rounded half to even.
    /// </summary>
    public static int TurnLimit(HaltSizeSO size, TribeSO? tribe, bool haltChange)
    {
        var d = Extensions.Random(GameSettings.haltLength, currentGame!.rng);
        var p = size.costMultiplier * d;
        if (haltChange)
        {
            p *= UnitManager.GetHaltTimeMult();
        }
        p *= tribe?.haltTimeMult ?? 1f;
        return (int)MathF.Round(p, MidpointRounding.ToEven);
    }

    /// <summary>The journey length range of a tribe's length: exactly that length for 0 or more, else 5 or 6 halts.</summary>
    public static Vector2Int JourneyLengthRange(int length) => length >= 0 ? new Vector2Int(length, length + 1) : new Vector2Int(5, 7);

    /// <summary>The map seed of a journey position: the tribe's seed times a weighting of the position, wrapping in 32 bits.</summary>
    public static int MapSeed(int tribeSeed, Vector2Int position) => unchecked(tribeSeed * ((position.X * 243215) + (position.Y * 66876324)));

    /// <summary>No game, a new profile and no subscribers, as at process start; for tests and commands, never the game.</summary>
    internal static void Reset()
    {
        profile = new Profile();
        currentGame = null;
        onReturnToMain = static () => { };
        onGameStart = static () => { };
        onNextGameStart = static () => { };
        onHaltStart = static () => { };
        onNextHaltStart = static () => { };
        onAchievementUnlocked = static _ => { };
        defeat = false;
        currentMapSeed = 0;
    }

    /// <summary>Takes away a map that did not finish, so nothing half-built stays on screen or in the rules.</summary>
    internal static void AbandonMap()
    {
        if (currentGame is not { } game)
        {
            return;
        }
        if (game.mapRoot != null)
        {
            EngineObject.Destroy(game.mapRoot.GameObject);
        }
        game.mapRoot = null;
        game.map = null;
        SelectionManager.Unselect();
    }

    private static async Task<CellInfo> NewMap(Map.MapGenerator.GeneratorConfig config, Vector2Int size, int attempt)
    {
        var game = currentGame ?? throw new InvalidOperationException("A new map needs a running game root.");
        if (game.mapRoot != null)
        {
            EngineObject.Destroy(game.mapRoot.GameObject);
        }
        var root = new GameObject("Map");
        root.Transform.SetParent(game.Transform, false);
        game.mapRoot = root.Transform;

        var tribeSeed = game.tribe?.seed ?? 0;
        var position = game.journey?.currentPos ?? new Vector2Int(-1, 2);
        var seed = tribeSeed != 0 ? MapSeed(tribeSeed, position) : EngineRandom.Range(0, int.MaxValue);
        // The configuration is the caller's copy: the halt type keeps its own seed.
        config.Seed = seed;
        currentMapSeed = seed;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[GAME] Map seed {seed} at ({position.X}, {position.Y})"));

        InGameEventManager.GenerateEvents();
        EncounterManager.GenerateEncounters(2);
        PointOfInterestManager.Init(null);

        game.map = await MapManager.Generate(config, size, game.mapRoot);

        if (SpawnCell(game.map) is { } spawn)
        {
            return spawn;
        }
        if (tribeSeed != 0)
        {
            // A fixed seed gives this same map again, so generating anew would never end: the
            // tribe starts on the valid cell nearest the usual start instead, the same one every time.
            if (NearestSpawnCell(game.map) is { } nearest)
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"[GAME] The map of seed {seed} has no valid start cell at its usual place; the tribe starts on the nearest valid cell, ({nearest.xy.X}, {nearest.xy.Y})."));
                return nearest;
            }
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"The map of seed {seed} at ({position.X}, {position.Y}) has no valid start cell anywhere, and a fixed seed gives the same map again: choose another seed."));
        }
        if (attempt >= MaxMapAttempts)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"No valid start cell on {attempt} generated maps at ({position.X}, {position.Y}); the halt type's settings cannot give one."));
        }
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[GAME] The map of seed {seed} has no valid start cell; generating another."));
        return await NewMap(config, size, attempt + 1);
    }

    /// <summary>The start candidate, else its first valid neighbour in the fallback order; null when none is valid.</summary>
    internal static CellInfo? SpawnCell(MapData map)
    {
        var c = MapManager.GetStartingCell(map);
        if (CellManager.IsValidSpawn(c))
        {
            return c;
        }
        foreach (var side in _spawnFallbackOrder)
        {
            var n = c.neighbourCells[side];
            if (CellManager.IsValidSpawn(n))
            {
                return n;
            }
        }
        return null;
    }

    /// <summary>
    /// The valid start nearest the start candidate over the whole map, border cells left out; equal
    /// distances keep the map's order, so a map always gives the same cell. Null when none is valid.
    /// </summary>
    internal static CellInfo? NearestSpawnCell(MapData map)
    {
        var candidate = MapManager.GetStartingCell(map);
        return MapManager.FindClosestCell(map, static c => c.type != CellType.none && CellManager.IsValidSpawn(c), candidate.Transform.Position);
    }

    // Forced traits go to a pupil drawn each time; then each pupil's own random traits; then the
    // tribe's totals to pupils drawn each time, kinds in the order any, positive, negative. No
    // random trait is handed out twice.
    internal static void DealTraits(TribeSO tribe, List<UnitData> pupils, CustomRandom rng)
    {
        if (pupils.Count == 0)
        {
            return;
        }
        foreach (var trait in tribe.forcedTraits)
        {
            UnitManager.AddTrait(pupils.Shuffle(rng).First(), trait.id, false);
        }
        var given = new List<int>();
        foreach (var u in pupils)
        {
            given.AddRange(UnitManager.AddRandomTrait(u, tribe.addRandomTraitsOnEach, 0, given));
            given.AddRange(UnitManager.AddRandomTrait(u, tribe.addPositiveTraitsOnEach, 1, given));
            given.AddRange(UnitManager.AddRandomTrait(u, tribe.addNegativeTraitsOnEach, -1, given));
        }
        foreach (var (count, kind) in new[] { (tribe.addRandomTraitsTotal, 0), (tribe.addPositiveTraitsTotal, 1), (tribe.addNegativeTraitsTotal, -1) })
        {
            for (var i = 0; i < count; i++)
            {
                given.AddRange(UnitManager.AddRandomTrait(pupils.Shuffle(rng).First(), 1, kind, given));
            }
        }
    }

    // A run lost (the save of a predefined tribe deleted as lost) breaks the win streaks and, when
    // it had travelled, offers the next run a start bonus.
    private static void CountLostRun(int tribeId)
    {
        if (tribeId < 0 || tribeId >= profile.statsByTribeId.Count)
        {
            return;
        }
        profile.statsByTribeId[tribeId].winStreak = 0;
        profile.winStreak = 0;
        profile.lastGameTravelCount = profile.currentGameTravelCount;
        profile.currentGameTravelCount = 0;
        VictoryDisplay.saveStateIntoProfile(false, 0);
        Loader.SaveProfile();
    }

    // Leaving a game opens the world's input again and ends the defeat.
    private static void LeaveGame()
    {
        InputManager.Init();
        defeat = false;
    }

    private static void Focus(CellInfo cell, bool zoom)
    {
        if (currentGame?.cam is CameraControlsScript camera)
        {
            camera.FocusOnPos(cell.Transform.Position, zoom);
        }
    }

    private static GameplayPrefabBank Templates() => GameplayPrefabBank.instance
        ?? throw new InvalidOperationException("No gameplay template bank is awake: the units' templates are missing.");
}
