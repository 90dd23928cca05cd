using System.Globalization;
using Tovel.Buildings;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Commands;

/// <summary>What the developer commands that build a world share: the designer data and a running game to draw from.</summary>
internal static class CommandData
{
    /// <summary>
    /// Fills the registries from the data of <paramref name="dataDir"/>; false, with every problem
    /// written to <paramref name="error"/> as "<c>command: data error: ...</c>", when it has any.
    /// </summary>
    public static bool Load(string dataDir, TextWriter error, string command)
    {
        var problems = new List<DataProblem>();
        DataBanks.LoadAll(dataDir, problems);
        foreach (var problem in problems)
        {
            error.WriteLine(command + ": data error: " + problem);
        }
        return problems.Count == 0;
    }

    /// <summary>
    /// A new run of the tribe built headless, a frame at a time, on a running game with the
    /// templates set up: the steps of a new game that exist so far, in the game's order and with the
    /// run's draws in the game's order (turn limit, journey, then the pupils), <paramref name="seed"/>
    /// standing for the tribe's seed. <paramref name="pupils"/> replaces the tribe's pupil count
    /// when given. The pupils end hidden in the caravan on the start cell, which is returned.
    /// </summary>
    // TODO: forced jobs and traits, the starting buildings, the events and encounters of the halt.
    [StandIn("Game flow and turn engine")]
    public static CellInfo StartNewGame(TribeSO tribe, int seed, int? pupils = null)
    {
        var previous = SynchronizationContext.Current;
        MainThreadContext.Install();
        Task<CellInfo> task;
        try
        {
            task = NewGameSteps(tribe, seed, pupils ?? tribe.numberOfPupil);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        const int frames = 2000;
        if (!EngineLoop.RunUntil(() => task.IsCompleted, frames, 0f))
        {
            throw new TimeoutException("the new game was not ready after " + frames.ToString(CultureInfo.InvariantCulture) + " frames");
        }
        return task.GetAwaiter().GetResult();
    }

    private static async Task<CellInfo> NewGameSteps(TribeSO tribe, int seed, int pupils)
    {
        KnowledgeManager.boughtKnowledge.Clear();
        JourneyManager.Reset();
        var game = NewGame(seed);
        // The game scene's time component, unless one runs already: timers and next-frame calls run
        // on the loop, and only once per frame.
        if (SceneObjects.Find<TimeSystem>() is null)
        {
            game.GameObject.AddComponent<TimeSystem>();
        }
        game.gameName = Constants.saveName;
        game.stats = new GameStats();
        game.tribe = tribe;
        var size = SHaltBank.sizeBySizeId[HaltSize.big];
        var startType = SHaltBank.startHaltData ?? throw new InvalidOperationException("The data has no start halt type.");
        var first = new HaltData { xy = new Vector2Int(-1, 2), type = startType, size = size, connections = [] };
        GameSettings.journeyLength = tribe.journeyLength >= 0 ? new Vector2Int(tribe.journeyLength, tribe.journeyLength + 1) : new Vector2Int(5, 7);

        // The turn limit is the run's first draw.
        var days = Extensions.Random(GameSettings.haltLength, game.rng);
        var limit = Helper.RoundToInt(size.costMultiplier * days * tribe.haltTimeMult);
        TurnManager.Init((int)TurnPhase.planning, limit);
        UnitManager.Init(null);
        ResourceManager.Init();
        foreach (var r in tribe.startingResources)
        {
            ResourceManager.ModResource(r, false);
        }
        game.stats.karma = tribe.startingKarma;

        var length = Extensions.Random(GameSettings.journeyLength, game.rng);
        var density = Extensions.Random(GameSettings.journeyDensity, game.rng);
        var connections = Extensions.Random(GameSettings.connectionDensity, game.rng);
        game.journey = JourneyManager.GenerateJourney(length, density, connections, first, new Vector2Int(0, 0));

        var config = startType.generatorConfig;
        var pos = game.journey.currentPos;
        config.Seed = unchecked(seed * ((pos.X * 243215) + (pos.Y * 66876324)));
        var root = new GameObject("Map").Transform;
        root.SetParent(game.Transform, false);
        game.mapRoot = root;
        game.map = await MapManager.Generate(config, size.size, root);
        var start = StartCell(game.map);

        for (var i = 0; i < pupils; i++)
        {
            start.units.Add(UnitManager.NewUnit(start));
        }
        UnitManager.DisableOwned();
        var caravan = GameplayPrefabBank.instance!.unitPrefabByType[UnitType.caravan];
        start.units.Add(UnitManager.NewUnit(caravan, start));
        MapManager.RefreshMapVisibility(game.map, true);
        return start;
    }

    // The map's start cell, or its first valid neighbour (top right, top left, right, left, bottom right, bottom left).
    private static CellInfo StartCell(MapData map)
    {
        var c = MapManager.GetStartingCell(map);
        if (CellManager.IsValidSpawn(c))
        {
            return c;
        }
        foreach (var side in (ReadOnlySpan<int>)[4, 2, 1, 0, 3, 5])
        {
            if (c.neighbourCells[side] is { } n && CellManager.IsValidSpawn(n))
            {
                return n;
            }
        }
        // TODO: a map without a valid start is generated again by the new game.
        return c;
    }

    /// <summary>A running game with the run's generator seeded with <paramref name="seed"/>.</summary>
    public static GameData NewGame(int seed)
    {
        var game = new GameObject("Game").AddComponent<GameData>();
        game.rng = new CustomRandom(seed);
        GameManager.currentGame = game;
        return game;
    }
}
