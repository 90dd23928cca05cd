using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Pupils;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Flow;

/// <summary>The numbers of a halt: its turn limit, the journey length a tribe asks for, the map seed of a position, where the caravan starts, and the tribe's traits a new game deals.</summary>
[Collection("Static")]
public sealed class HaltRulesTests : IDisposable
{
    // A counted loss writes the profile: into a folder of the test's own.
    private readonly TemporaryDataFolder _folder = new();

    public HaltRulesTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _folder.Dispose();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData(1.5f, 127, 1f, 1f, 190, 190)] // 190.5: halves go to even
    [InlineData(1.5f, 125, 1f, 1f, 188, 188)] // 187.5
    [InlineData(1.1f, 135, 1f, 1f, 148, 148)] // 148.5 in single precision; in double it would be 148.500003 and give 149
    [InlineData(1f, 120, 1.25f, 1f, 150, 150)]
    [InlineData(0.5f, 139, 0.9f, 1f, 63, 63)] // 69.5 × 0.9 = 62.55
    // The pupils' factor counts at a halt change only, before the tribe's: 120 × 0.9 × 1.25 = 135.
    [InlineData(1f, 120, 1.25f, 0.9f, 150, 135)]
    [InlineData(1f, 125, 1f, 1.5f, 125, 188)] // 187.5
    public void The_turn_limit_is_a_draw_times_the_size_and_tribe_factors_in_single_precision_rounded_half_to_even(
        float sizeMult, int draw, float tribeMult, float pupilsMult, int limit, int haltChangeLimit)
    {
        GameManager.currentGame = new GameObject("Game").AddComponent<GameData>();
        GameSettings.haltLength = new Vector2Int(draw, draw + 1);
        var size = new HaltSizeSO { costMultiplier = sizeMult };
        var tribe = new TribeSO { haltTimeMult = tribeMult };
        if (pupilsMult != 1f)
        {
            SJobsAssetBank.traitById[77] = new TraitSO { id = 77, haltTimeMult = pupilsMult };
            var pupil = new GameObject("Pupil").AddComponent<UnitData>();
            pupil.activeMods.Add(new ModifierData { type = ModifierType.trait, id = 77 });
            Tovel.Pupils.UnitManager.units[0] = pupil;
        }

        Assert.Equal(limit, GameManager.TurnLimit(size, tribe, false));
        Assert.Equal(haltChangeLimit, GameManager.TurnLimit(size, tribe, true));
    }

    [Theory]
    [InlineData(4, 4, 5)]
    [InlineData(0, 0, 1)]
    [InlineData(9, 9, 10)]
    [InlineData(-1, 5, 7)]
    public void A_tribe_that_fixes_its_journey_length_always_draws_it_and_one_that_does_not_draws_five_or_six(int length, int min, int max)
        => Assert.Equal(new Vector2Int(min, max), GameManager.JourneyLengthRange(length));

    [Theory]
    [InlineData(1, -1, 2)]
    [InlineData(7, 3, 4)]
    [InlineData(2147483647, 8, 4)] // wraps
    [InlineData(-123456, 0, 1)]
    public void The_map_seed_is_the_tribe_seed_times_the_weighted_position_wrapping_in_32_bits(int seed, int x, int y)
    {
        var expected = (int)(uint)((ulong)(long)seed * (ulong)(long)((x * 243215L) + (y * 66876324L)));
        Assert.Equal(expected, GameManager.MapSeed(seed, new Vector2Int(x, y)));
    }

    // The sides of the start candidate that are settleable, and the side the caravan starts on.
    [Theory]
    [InlineData("0 1 2 3 4 5", 4)]
    [InlineData("0 1 2 3 5", 2)]
    [InlineData("0 1 3 5", 1)]
    [InlineData("0 3 5", 0)]
    [InlineData("3 5", 3)]
    [InlineData("5", 5)]
    [InlineData("", -1)]
    public void A_start_candidate_that_cannot_take_the_caravan_gives_way_to_its_neighbours_top_right_first(string plainSides, int expectedSide)
    {
        // A 3 × 3 map: the candidate is its middle cell, a mountain; its neighbours are mountains
        // unless listed as plains, and have no neighbours of their own.
        var cells = new CellInfo[9];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = new GameObject("cell " + i).AddComponent<CellInfo>();
            cells[i].type = CellType.mountain;
        }
        var map = new MapData { width = 3, height = 3, cells = cells };
        var candidate = cells[4];
        int[] others = [0, 1, 2, 3, 5, 6];
        for (var side = 0; side < 6; side++)
        {
            candidate.neighbourCells[side] = cells[others[side]];
        }
        foreach (var side in plainSides.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(static s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)))
        {
            candidate.neighbourCells[side]!.type = CellType.plain;
        }

        var spawn = GameManager.SpawnCell(map);

        Assert.Same(expectedSide < 0 ? null : candidate.neighbourCells[expectedSide], spawn);
    }

    [Fact]
    public void Every_game_scene_that_wakes_sets_the_ranges_again_and_loads_the_settings()
    {
        MapPreviewScene.EnsureData();
        GameSettings.journeyLength = new Vector2Int(3, 4);
        GameSettings.haltLength = new Vector2Int(1, 2);
        GameSettings.connectionDensity = new Vector2Int(5, 6);

        var system = HeadlessGame.Build();

        Assert.Equal(new Vector2Int(5, 7), GameSettings.journeyLength);
        Assert.Equal(new Vector2Int(120, 140), GameSettings.haltLength);
        Assert.Equal(new Vector2Int(2, 2), GameSettings.connectionDensity);
        Assert.Equal(new System.Numerics.Vector2(0.4f, 0.6f), GameSettings.journeyDensity);
        Assert.Same(SHaltBank.startHaltData, GameSettings.startingMapType);
        Assert.Same(system.game, GameManager.currentGame);
        Assert.Equal(1, system.settingsScript!.loads);
        Assert.Same(system, GameSystem.instance);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(-1, false)] // a won run, or a file that did not read
    [InlineData(2, false)] // beyond the profile's tribes
    [InlineData(-3, false)] // a custom tribe's run
    public void A_lost_run_of_a_known_tribe_breaks_the_win_streaks_and_carries_its_travels_to_the_next_run(int tribeId, bool counted)
    {
        var profile = GameManager.profile;
        profile.statsByTribeId = [new TribeStats { winStreak = 3 }, new TribeStats { winStreak = 2 }];
        profile.winStreak = 5;
        profile.currentGameTravelCount = 4;

        Loader.onSaveDeleted(tribeId);

        Assert.Equal(counted ? 0 : 5, profile.winStreak);
        Assert.Equal(counted ? 0 : 4, profile.currentGameTravelCount);
        Assert.Equal(counted ? 4 : 0, profile.lastGameTravelCount);
        Assert.Equal(counted && tribeId == 0 ? 0 : 3, profile.statsByTribeId[0].winStreak);
        Assert.Equal(counted && tribeId == 1 ? 0 : 2, profile.statsByTribeId[1].winStreak);
    }

    [Fact]
    public void Returning_to_the_menu_opens_the_input_gate_whatever_held_it_and_ends_the_defeat()
    {
        InputSystem.Disable();
        InputSystem.Disable();
        GameManager.defeat = true;

        GameManager.onReturnToMain();

        Assert.True(InputSystem.on);
        Assert.False(GameManager.defeat);
    }

    // The tribe's traits against a twin of the run's generator: the forced trait to a pupil drawn
    // for it, then the totals, positive before negative, each to a pupil drawn for it and each
    // trait drawn from its kind. The seeds give different pupils for the two kinds, none of them
    // always the first pupil.
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(30)]
    public void The_tribes_traits_go_to_pupils_drawn_each_time_forced_first_then_positive_then_negative(int seed)
    {
        var game = new GameObject("Game").AddComponent<GameData>();
        // A custom tribe draws from every trait, unlocked or not.
        var tribe = new TribeSO { id = -1, addPositiveTraitsTotal = 1, addNegativeTraitsTotal = 1 };
        game.tribe = tribe;
        game.rng = new CustomRandom(seed);
        GameManager.currentGame = game;
        TraitSO Trait(int id, TraitType type) => SJobsAssetBank.traitById[id] = new TraitSO { id = id, type = type };
        tribe.forcedTraits = [Trait(1300, TraitType.neutral)];
        int[] positives = [Trait(101, TraitType.positive).id, Trait(102, TraitType.positive).id];
        int[] negatives = [Trait(201, TraitType.negative).id, Trait(202, TraitType.negative).id];
        var pupils = Enumerable.Range(0, 3).Select(static i =>
        {
            var u = new GameObject("Pupil " + i).AddComponent<UnitData>();
            u.id = i;
            UnitManager.units[i] = u;
            return u;
        }).ToList();
        var twin = new CustomRandom(seed);
        var forcedTo = twin.Next(0, 3);
        var positiveTo = twin.Next(0, 3);
        var positive = positives[twin.Next(0, 2)];
        var negativeTo = twin.Next(0, 3);
        var negative = negatives[twin.Next(0, 2)];
        Assert.True(positiveTo != negativeTo && forcedTo != 0 && positiveTo != 0 && negativeTo != 0, "the seed tells the pupils apart");

        GameManager.DealTraits(tribe, pupils, game.rng);

        var expected = new List<int>[] { [], [], [] };
        expected[forcedTo].Add(1300);
        expected[positiveTo].Add(positive);
        expected[negativeTo].Add(negative);
        Assert.Equal(expected, pupils.Select(static u => u.activeMods.Where(static m => m.type == ModifierType.trait).Select(static m => m.id).ToList()));
    }

    // Only the day that is the limit itself counts as the last: not the day before, nor a day
    // under a limit still further on.
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 3, true)]
    public void Leaving_counts_as_on_the_last_day_only_on_the_day_that_is_the_limit(int days, int limit, bool recorded)
    {
        var game = new GameObject("Game").AddComponent<GameData>();
        GameManager.currentGame = game;
        Tovel.Campaign.CampaignManager.currentGameIsCampaign = true;
        var halt = new HaltData { xy = new Vector2Int(0, 1), type = new HaltTypeSO(), size = new HaltSizeSO() };
        TurnManager.Init((int)TurnPhase.planning, limit);
        for (var i = 0; i < 3 * days; i++)
        {
            TurnManager.NextPhase();
        }
        Assert.Equal(days, TurnManager.currentMapTurnCount);

        Assert.True(GameManager.StartHalt(halt).IsCompletedSuccessfully);

        Assert.Equal(recorded, game.stats.leftLastTurn);
    }

    [Fact]
    public void Leaving_a_halt_on_its_last_day_is_recorded()
    {
        // In a campaign game the halt change builds no map, so it completes at once.
        var game = new GameObject("Game").AddComponent<GameData>();
        GameManager.currentGame = game;
        Tovel.Campaign.CampaignManager.currentGameIsCampaign = true;
        var halt = new HaltData { xy = new Vector2Int(0, 1), type = new HaltTypeSO(), size = new HaltSizeSO() };
        TurnManager.Init((int)TurnPhase.planning, 1);
        TurnManager.NextPhase();
        TurnManager.NextPhase();
        TurnManager.NextPhase();
        Assert.Equal(1, TurnManager.currentMapTurnCount);

        var halts = 0;
        GameManager.onHaltStart += () => halts++;
        Assert.True(GameManager.StartHalt(halt).IsCompletedSuccessfully);
        Assert.True(game.stats.leftLastTurn);
        // A campaign builds its halts itself: no map and no caravan, but the new limit and the event.
        Assert.Null(game.map);
        Assert.Empty(Tovel.Pupils.UnitManager.units);
        Assert.Equal(1, halts);

        game.stats.leftLastTurn = false;
        Assert.True(GameManager.StartHalt(halt).IsCompletedSuccessfully);
        Assert.False(game.stats.leftLastTurn);
        Assert.Equal(0, TurnManager.currentMapTurnCount);
    }
}
