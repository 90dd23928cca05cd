/*
 * Drives a new game and the halt change through the game system and checks the results against
 * independent references: a second generator with the same seed, the map tool's output, and the
 * captured log. The tests queue work with Step, Until and Check, and RunSteps at the end carries
 * it out in order, so the lambdas pass values on through fields and captured locals. StartRun
 * queues the usual opening, with a hook for changes just before the game starts. Much of what is
 * checked is static (current game, profile, banks, save count), which is why the class sits in the
 * Static collection.
 */
using Tovel.Commands;
using Tovel.Engine.Logging;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// A new game on the shipped data, started as the loading screen starts it and run on the loop: the
/// run's draws in their order, its first map as the map tool makes it, the game system's steps and
/// the halt change, and the runs that cannot be built.
/// </summary>
[Collection("Static")]
public sealed class NewGameTests : SceneStepTest, IDisposable
{
    // The run's autosaves go to a folder of the test's own.
    private readonly TemporaryDataFolder _folder = new();

    /// <summary>
    /// Implemented explicitly so that disposal through the interface comes here; the inner
    /// Dispose() binds to the inherited method, so there is no recursion. The folder goes last, so
    /// it still exists while the base class cleans up.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Must not be 0, which asks for a random seed and would leave the twins below nothing to
    /// repeat.
    /// </summary>
    private const int TribeSeed = 1;

    /// <summary>
    /// These fields are filled inside steps, so they are null while a test method is still queueing
    /// its work. Read them only from within a later step's lambda.
    /// </summary>
    private GameSystem _system = null!;
    private Task<bool>? _started;
    private TribeSO _tribe = null!;

    // The game's objects, then a new game of tribe 0 with the seed, until it has been built.
    private void StartRun(int seed = TribeSeed, Action? before = null)
    {
        Boot();
        Step("build the game's objects", () => _system = HeadlessGame.Build());
        Step("start a new game", () =>
        {
            // Runs after the game's objects exist but in the same step as NewGame, so a test can
            // change the profile, the banks or the event handlers with no step in between.
            before?.Invoke();
            _tribe = STribesBank.tribeById[0].WithSeed(seed);
            _started = _system.NewGame(Constants.saveName, _tribe);
        });
        // Completion includes failure: a game that could not be built also ends this wait, with a
        // false result. Tests that depend on success have to look at the result or at the built
        // game.
        Until("the new game is built", () => _started!.IsCompleted, 60);
    }

    [Fact]
    public void The_first_map_is_the_map_tools_map_for_the_seed_of_the_start_halts_position_and_no_definition_keeps_the_seed()
    {
        var shippedSeed = 0;
        string? dump = null;
        Boot();
        // Read before the run starts, as a run that wrote its map seed into the shared definition
        // would otherwise spoil the reference value too.
        Check("note the start halt type's own seed", () => shippedSeed = SHaltBank.startHaltData!.generatorConfig.Seed);
        Step("build the game's objects", () => _system = HeadlessGame.Build());
        Step("start a new game", () => _started = _system.NewGame(Constants.saveName, STribesBank.tribeById[0].WithSeed(TribeSeed)));
        Until("the new game is built", () => _started!.IsCompleted, 60);
        Check("the map seed comes from the journey position", () =>
        {
            Assert.True(_started!.Result);
            // The start halt is at (-1, 2), so with seed 1 the product is -243215 + 133752648 =
            // 133509433, which fits in 32 bits without wrapping. The literal below pins the same
            // number in case formula and code are changed together.
            Assert.Equal(unchecked(TribeSeed * ((-1 * 243215) + (2 * 66876324))), GameManager.currentMapSeed);
            Assert.Equal(133509433, GameManager.currentMapSeed);
            // Kept as text, so the later comparison does not depend on the live map staying
            // unchanged.
            dump = MapGenCommand.Dump(GameManager.currentGame!.map!);
        });
        Check("neither the tribe nor the halt type holds the run's seeds", () =>
        {
            // WithSeed has to leave the banked tribe alone; a seed stored there would carry over
            // into later games of that tribe.
            Assert.Equal(0, STribesBank.tribeById[0].seed);
            Assert.Equal(shippedSeed, SHaltBank.startHaltData!.generatorConfig.Seed);
        });
        Check("the map tool prints the same map for that seed", () =>
        {
            var halt = SHaltBank.startHaltData!;
            MapGenCommand.SetUpTemplates();
            // Size and configuration must be those of the start halt, since the seed alone does
            // not determine the map. Only the hashes are compared, which keeps a failure message
            // short.
            var map = MapGenCommand.Generate(halt.generatorConfig, SHaltBank.sizeBySizeId[HaltSize.big].size, 133509433);
            Assert.Equal(MapGenCommand.Hash(MapGenCommand.Dump(map)), MapGenCommand.Hash(dump!));
        });
        RunSteps();
    }

    [Fact]
    public void A_new_game_draws_the_turn_limit_first_and_builds_the_tribe_its_journey_and_the_caravan_on_a_valid_start()
    {
        StartRun();
        Check("the limit is the run generator's first draw", () =>
        {
            // The same seed gives the same sequence, so the twin's first value equals the run's
            // first value only if nothing was drawn earlier. The upper bound is exclusive: 120 to
            // 139.
            var twin = new CustomRandom(TribeSeed);
            var d = twin.Next(120, 140);
            var big = SHaltBank.sizeBySizeId[HaltSize.big];
            // No pupils' factor here, as that one applies to halt changes only. Halves round to
            // even: a draw of 121 with a size factor of 1.5 and a tribe factor of 1 is 181.5 and
            // gives 182.
            Assert.Equal((int)MathF.Round(big.costMultiplier * d * _tribe.haltTimeMult), TurnManager.maxTurn);
            Assert.Equal(0, TurnManager.currentMapTurnCount);
            Assert.Equal(TurnPhase.planning, TurnManager.CurrentPhase);
        });
        Check("then the journey's length, density and roads, and the journey itself", () =>
        {
            // The managers' starts draw nothing, so the journey's draws follow the limit's.
            var twin = new CustomRandom(TribeSeed);
            // Spends the limit's draw to bring the twin to where the journey's draws begin. The
            // calls after it must keep the order length, density, connections, or the twin falls
            // out of step.
            _ = twin.Next(120, 140);
            var lengths = GameManager.JourneyLengthRange(_tribe.journeyLength);
            var length = twin.Next(lengths.X, lengths.Y);
            var density = BrixTools.Extensions.Float(twin, 0.4f, 0.6f);
            var connections = twin.Next(2, 2);
            var game = GameManager.currentGame!;
            // GenerateJourney is given no generator, so the twin is put in the game's place for
            // the call. The finally block restores the run's own generator even if the comparison
            // fails.
            var played = game.rng;
            game.rng = twin;
            try
            {
                var expected = JourneyManager.GenerateJourney(length, density, connections, game.journey!.halts[0][0]!, new Vector2Int(0, 0));
                Assert.Equal(Positions(expected), Positions(game.journey));
            }
            finally
            {
                game.rng = played;
            }
        });
        Check("the tribe, the journey at the start halt and the caravan on a valid start cell", () =>
        {
            var game = GameManager.currentGame!;
            Assert.Equal(Constants.saveName, game.gameName);
            Assert.Equal(GameManager.JourneyLengthRange(_tribe.journeyLength), GameSettings.journeyLength);
            // Position and indices are different things: the start halt sits at grid index (0, 0)
            // but at position (-1, 2), and it is the position that feeds the map seed.
            Assert.Equal(new Vector2Int(-1, 2), game.journey!.currentPos);
            Assert.Equal(new Vector2Int(0, 0), game.journey.indices);
            Assert.Equal(_tribe.startingKarma, game.stats.karma);
            var caravan = Assert.Single(UnitManager.units.Values, static u => u.type == UnitType.caravan);
            var start = caravan.currentCell!;
            Assert.True(CellManager.IsValidSpawn(start));
            // The pupils are registered on the start cell although their objects are inactive; the
            // next assertion holds them to that.
            Assert.Equal(_tribe.numberOfPupil, start.units.Count(static u => u != null && u.type == UnitType.pupil));
            Assert.All(UnitManager.units.Values.Where(static u => u.type == UnitType.pupil), static u => Assert.False(u.GameObject.ActiveSelf));
            Assert.Equal(_tribe.startingMobileBuilding.Count, Tovel.Buildings.ResourceManager.packedBuildings.Count);
        });
        RunSteps();
    }

    [Fact]
    public void The_game_system_deletes_the_replaced_save_as_lost_starts_the_game_and_saves_on_the_next_frame()
    {
        // Collects events and save counts in one list, so that a single comparison checks both
        // what happened and in which order.
        var order = new List<string>();
        StartRun(before: () =>
        {
            // A lost run of tribe 0 that had travelled twice: its save is about to be replaced.
            GameManager.currentGame!.tribe = STribesBank.tribeById[0];
            // Gives the new game an autosave to replace and brings the save count to 1. That count
            // is the baseline: still 1 when the map is generated, 2 once the queued autosave has
            // run.
            Loader.Save(Constants.saveName);
            GameManager.profile.statsByTribeId = [new TribeStats { winStreak = 4 }];
            GameManager.profile.winStreak = 4;
            GameManager.profile.currentGameTravelCount = 2;
            GameManager.onGameStart += () => order.Add("game start");
            GameManager.onNextGameStart += () => order.Add("next game start");
            // Raised at the very end of the new game: the first autosave is queued, not made.
            GameSystem.onMapGenerated += () => order.Add("map generated, saves " + Loader.saveCount);
            order.Add("saves before: " + Loader.saveCount);
        });
        Check("the loss was counted before the game started", () =>
        {
            Assert.Equal(0, GameManager.profile.winStreak);
            Assert.Equal(0, GameManager.profile.statsByTribeId[0].winStreak);
            // The two travels of the lost run moved to the last game's count, where they stay
            // until the autosave checked at the end of this test.
            Assert.Equal(2, GameManager.profile.lastGameTravelCount);
            Assert.Equal(["saves before: 1", "game start", "next game start", "map generated, saves 1"], order);
            Assert.Empty(CellManager.cellsToExplore);
            Assert.False(GameManager.currentGame!.wave!.ActiveSelf);
        });
        Check("the game flow's phase calls follow the managers' own and come before the scene's", () =>
        {
            // The empty handler each list starts with is compiler-made; the registered calls follow it.
            var cleanupEnd = TurnManager.actionByPhaseEnd[TurnPhase.cleanup].GetInvocationList()
                .Select(static d => d.Method.Name).Where(static n => !n.StartsWith('<')).ToList();
            // An invocation list is in calling order, so neighbouring indices mean calls made
            // directly after one another. The lower bound of 0 in the range check also rejects a
            // missing handler, for which IndexOf returns -1.
            var save = cleanupEnd.IndexOf(nameof(GameSystem.SaveGame));
            Assert.Equal(nameof(GameManager.TicTempMods), cleanupEnd[save + 1]);
            // The unit registry registers its end-of-cleanup call in its Init, before the game starts.
            Assert.InRange(cleanupEnd.IndexOf("ReleaseQueuedWorkplaces"), 0, save - 1);
            var planningStart = TurnManager.actionByPhase[TurnPhase.planning].GetInvocationList().Select(static d => d.Method.Name).ToList();
            Assert.True(planningStart.IndexOf(nameof(GameManager.RefreshCurrentMap)) < planningStart.IndexOf(nameof(GameData.DayMode)));
        });
        Check("the first autosave ran on the frame after", () => Assert.Equal(2, Loader.saveCount));
        Check("the start bonus waits for the first new day", () => Assert.Empty(GameManager.currentGame!.gameUI!.encounterWindow!.offers));
        // One call only leaves the planning phase; the wait that follows covers the remaining
        // phases until the day count is 1 and planning has come round again.
        Step("end the arrival day", TurnManager.NextPhase);
        Until("the first new day", static () => TurnManager.currentMapTurnCount == 1 && TurnManager.CurrentPhase == TurnPhase.planning, 120);
        // Single checks that one offer was made, and the count that this offer holds three
        // bonuses.
        Check("three start bonuses are offered once", () => Assert.Equal(3, Assert.Single(GameManager.currentGame!.gameUI!.encounterWindow!.offers).Count));
        Step("end the first day", TurnManager.NextPhase);
        Until("its autosave", static () => TurnManager.currentMapTurnCount == 2, 120);
        Check("an autosave after day 0 ends the offer", () => Assert.Equal(0, GameManager.profile.lastGameTravelCount));
        RunSteps();
    }

    [Fact]
    public void A_halt_change_draws_a_new_limit_and_builds_the_next_map_with_the_tribe_and_a_caravan_on_it()
    {
        HaltData next = null!;
        var halts = new List<string>();
        // Its initial seed is irrelevant, because the travel step overwrites the whole state.
        var twin = new CustomRandom();
        UnitData firstCaravan = null!;
        StartRun();
        Step("travel to a halt of the first column", () =>
        {
            firstCaravan = UnitManager.units.Values.Single(static u => u.type == UnitType.caravan);
            // Copies the run generator's state just before the halt change, so the twin's next
            // draw is the halt change's first. The array is spread into a new one; a shared array
            // would let the game's draws disturb the twin.
            var rng = GameManager.currentGame!.rng;
            (twin.inext, twin.inextp, twin.SeedArray) = (rng.inext, rng.inextp, [.. rng.SeedArray]);
            next = GameManager.currentGame!.journey!.halts[0][0]!.connections[0].destination!;
            GameManager.onHaltStart += () => halts.Add("halt start");
            GameManager.onNextHaltStart += () => halts.Add("next halt start");
            // The task is dropped because the wait below watches the two events instead. A halt
            // that failed to build would not raise both, and would show up as that wait running
            // out.
            _ = GameManager.StartHaltGuarded(next);
        });
        Until("the halt is built", () => halts.Count == 2, 60);
        Check("the map of the halt's position, a new limit, the tribe on the start cell", () =>
        {
            var game = GameManager.currentGame!;
            Assert.Equal(["halt start", "next halt start"], halts);
            Assert.Equal(GameManager.MapSeed(TribeSeed, next.xy), GameManager.currentMapSeed);
            Assert.Equal(next.xy, game.journey!.currentPos);
            Assert.Equal(0, TurnManager.currentMapTurnCount);
            // The halt change's first draw, with the pupils' factor (1 so far) and the tribe's.
            Assert.Equal((int)MathF.Round(next.size.costMultiplier * twin.Next(120, 140) * _tribe.haltTimeMult), TurnManager.maxTurn);
            Assert.False(game.stats.leftLastTurn);
            // Finds the start cell by its contents: Single demands exactly one cell holding the
            // tribe's full number of pupils. The following lines then require the other units to
            // be there as well.
            var start = game.map!.cells!.Single(c => c.units.Count(static u => u != null && u.type == UnitType.pupil) == _tribe.numberOfPupil);
            Assert.All(UnitManager.units.Values, u => Assert.Same(start, u.currentCell));
            // The caravan comes last in the cell's unit list, after the pupils. It must be a new
            // object, not the one noted before travelling, and the unit window must show the new
            // one.
            var caravan = start.units.Last()!;
            Assert.Equal(UnitType.caravan, caravan.type);
            Assert.NotSame(firstCaravan, caravan);
            Assert.Same(caravan, game.gameUI!.unitWindowScript!.u);
            Assert.Equal(-1, JourneyManager.currentGoal);
        });
        Check("the one-shot halt event was emptied after it ran", () =>
        {
            // Raises the event by hand: had the test's handler still been attached, the list would
            // grow to three.
            GameManager.onNextHaltStart();
            Assert.Equal(2, halts.Count);
        });
        RunSteps();
    }

    /// <summary>
    /// A fixed seed allows only one map, so the run fails at once; seed 0 lets it try other maps up
    /// to a maximum number of attempts.
    /// </summary>
    public static TheoryData<int, string> Unbuildable => new()
    {
        { 7, "a fixed seed" },
        { 0, "a random seed" },
    };

    [Theory]
    [MemberData(nameof(Unbuildable))]
    public void A_map_without_a_start_cell_ends_the_new_game_with_a_clear_error_and_no_half_built_map(int seed, string what)
    {
        // The text only labels the case in the test's displayed name.
        _ = what;
        using var log = Log.Capture();
        StartRun(seed, before: static () =>
        {
            // Only mountains: no cell of the map can take the caravan.
            var halt = SHaltBank.startHaltData!;
            var config = halt.generatorConfig;
            config.Biomes = [new Map.MapGenerator.BiomeConfig { Chance = 1f, Cells = [new Map.MapGenerator.CellConfig { Type = CellType.mountain }] }];
            SHaltBank.startHaltData = new HaltTypeSO { name = halt.name, generatorConfig = config };
        });
        Check("the new game failed, said why, and left no map", () =>
        {
            // Reading Result would throw for a faulted task, so this also checks that the failure
            // is returned as false and not thrown.
            Assert.False(_started!.Result);
            var error = Assert.Single(log.Errors, static e => e.Contains("could not be built"));
            Assert.Contains("no valid start cell", error, StringComparison.OrdinalIgnoreCase);
            if (seed == 0)
            {
                Assert.Contains(GameManager.MaxMapAttempts + " generated maps", error);
                // One warning for each failed attempt except the last, which ends in the error
                // instead.
                Assert.Equal(GameManager.MaxMapAttempts - 1, log.Warnings.Count(static w => w.Contains("no valid start cell")));
            }
            Assert.Null(GameManager.currentGame!.map);
            Assert.Null(GameManager.currentGame.mapRoot);
            // No autosave may be made for a game that was never built.
            Assert.Equal(0, Loader.saveCount);
        });
        RunSteps();
    }

    [Fact]
    public void A_halt_that_cannot_be_built_is_reported_and_leaves_no_half_built_map()
    {
        using var log = Log.Capture();
        // The first game is built normally, so a map does exist before the halt change and the
        // null checks below show that it was removed.
        StartRun();
        Step("travel to a halt of mountains only", () =>
        {
            var config = SHaltBank.startHaltData!.generatorConfig;
            config.Biomes = [new Map.MapGenerator.BiomeConfig { Chance = 1f, Cells = [new Map.MapGenerator.CellConfig { Type = CellType.mountain }] }];
            // Made by hand and not taken from the journey, so that its type can carry the mountain
            // configuration.
            var halt = new HaltData { xy = new Vector2Int(0, 1), type = new HaltTypeSO { generatorConfig = config }, size = SHaltBank.sizeBySizeId[HaltSize.small] };
            _started = WrapHalt(halt);
        });
        Until("the halt change has ended", () => _started!.IsCompleted, 60);
        Check("the failure is logged and the map is gone", () =>
        {
            Assert.Contains(log.Errors, static e => e.Contains("could not be built") && e.Contains("no valid start cell"));
            Assert.Null(GameManager.currentGame!.map);
            Assert.Null(GameManager.currentGame.mapRoot);
        });
        RunSteps();
    }

    [Fact]
    public void Replacing_the_autosave_is_asked_first_and_the_yes_goes_on_the_next_frame()
    {
        var validated = 0;
        Boot();
        Step("build the game's objects", () => _system = HeadlessGame.Build());
        Check("without an autosave the new game goes on at once", () =>
        {
            // The counter is already 1 on the next line: with nothing to replace, the callback
            // runs within the call.
            GameManager.CheckGameName(Constants.saveName, () => validated++);
            Assert.Equal(1, validated);
            Assert.Null(ConfigurablePopupScript.current);
        });
        Check("with one, the player is asked, whatever the name", () =>
        {
            Loader.Save(Constants.saveName);
            // The name differs from the saved one on purpose, as the question depends on an
            // autosave existing and not on the name entered.
            GameManager.CheckGameName("another name", () => validated++);
            var popup = ConfigurablePopupScript.current!;
            Assert.Equal(nameof(LangKeys.SAVE_OVERWRITE), popup.title);
            Assert.Equal([nameof(LangKeys.GENERIC_YES), nameof(LangKeys.GENERIC_NO)], popup.ButtonKeys);
            Assert.True(ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_YES)));
            // Still 1 right after the press: the yes only schedules the callback, which the empty
            // step below gives a frame to run.
            Assert.Equal(1, validated);
        });
        Step("the next frame", static () => { });
        Check("the yes went on", () => Assert.Equal(2, validated));
        Step("asked again, the no", () =>
        {
            GameManager.CheckGameName(Constants.saveName, () => validated++);
            ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_NO));
        });
        Check("the no did nothing", () => Assert.Equal(2, validated));
        RunSteps();
    }

    // Every halt of the grid with the positions its roads lead to.
    private static List<string> Positions(JourneyData journey) =>
        [.. journey.halts.SelectMany(static column => column).OfType<HaltData>()
            .Select(static h => h.xy + " -> " + string.Join(" ", h.connections.Select(static c => c.destination?.xy.ToString() ?? "end")))];

    /// <summary>
    /// Gives the halt change the Task&lt;bool&gt; type of _started, so it can be awaited like a new
    /// game. True means only that the guarded call returned; whether the halt was built must be
    /// read from the log and the map.
    /// </summary>
    private static async Task<bool> WrapHalt(HaltData halt)
    {
        await GameManager.StartHaltGuarded(halt);
        return true;
    }
}
