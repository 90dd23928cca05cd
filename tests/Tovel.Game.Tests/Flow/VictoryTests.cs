/*
 * Exercises the end of a won run through VictoryDisplay and the count in VictoryScore. The
 * constructor builds the shared static world: eight tribes, a current game played with tribe 1, a
 * profile with only tribe 0 unlocked, and a window without drawn widgets. A test then adds
 * survivors, stock or run counters, calls Open, which scores the run and updates the profile, and
 * reads both back; some call the count, the trait rules or the profile save directly. Units, stock
 * and traits live in static collections, so the state is reset before and after a test.
 */
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Engine.Scenes;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// The end of a won run: the score from the survivors, the stock and the packed buildings; the
/// run's counters reaching the profile once; the tribes and traits a victory unlocks and shows,
/// with their achievements; a custom tribe's victory that leaves the profile alone; a campaign
/// chapter's victory; and closing the window.
/// </summary>
[Collection("Static")]
public sealed class VictoryTests : IDisposable
{
    private readonly GameData _game;
    private readonly VictoryDisplay _window;
    /// <summary>
    /// Keeps the achievement numbers in the order they are raised, repeats included.
    /// </summary>
    private readonly List<int> _achievements = [];

    public VictoryTests()
    {
        GameState.Reset();
        // Ids 0 to 7 fill the bank, so a victory near the end finds no next or fourth next tribe
        // to unlock.
        for (var i = 0; i < 8; i++)
        {
            STribesBank.tribeById[i] = new TribeSO { id = i, nameKey = "TRIBE_" + i };
        }
        _game = new GameObject("Game").AddComponent<GameData>();
        _game.tribe = STribesBank.tribeById[1];
        _game.gameName = "victory-run";
        // Hurt once, so the unhurt-run trait stays out of the tests that do not ask for it.
        _game.stats.dmgTaken = 5;
        GameManager.currentGame = _game;
        GameManager.profile.unlockedTribes = [0];
        GameManager.onAchievementUnlocked += _achievements.Add;
        _window = new GameObject("UI").AddComponent<VictoryDisplay>();
    }

    public void Dispose() => GameState.Reset();

    /// <summary>
    /// Adds a survivor where the count looks for it, under the next number, which stays free as
    /// long as no unit is removed. Undamaged and without traits it has 100 health, and the default
    /// builder experience keeps the no-builder flag off.
    /// </summary>
    private static UnitData Pupil(int damage = 0, int builderXp = 10)
    {
        var u = new GameObject("Pupil").AddComponent<UnitData>();
        u.id = UnitManager.units.Count;
        u.damage = damage;
        u.xpByJob[Job.builder] = builderXp;
        UnitManager.units[u.id] = u;
        return u;
    }

    /// <summary>
    /// Registers the trait in the bank under its id. Sub-traits made by nested calls are evaluated
    /// first, so they are in the bank before their parent.
    /// </summary>
    private static TraitSO Trait(int id, params TraitSO[] subTraits)
    {
        var t = new TraitSO { id = id, subTraits = subTraits };
        SJobsAssetBank.traitById[id] = t;
        return t;
    }

    [Fact]
    public void The_score_counts_pupils_health_rich_resources_a_quarter_of_the_stock_packed_buildings_their_tiers_and_karma()
    {
        Pupil();
        Pupil();
        Pupil();
        // The caravan adds to neither the pupils nor the health; if it counted, the first two
        // lines would read 4 x 100 and 310.
        var caravan = Pupil(damage: 90);
        caravan.type = UnitType.caravan;
        ResourceManager.stockByResource[ResourceType.wood] = 250;
        ResourceManager.stockByResource[ResourceType.stone] = 40;
        // Beast and knowledge stay out of the quartered stock, which comes to (250 + 40) / 4 = 72;
        // the beast alone would add 125.
        ResourceManager.stockByResource[ResourceType.beast] = 500;
        ResourceManager.stockByResource[ResourceType.knowledge] = 300;
        // The two buildings bring 2 x 100, and their tiers 2 x 50: nothing for tier 1 and two
        // steps for tier 3.
        foreach (var tier in new[] { 1, 3 })
        {
            var b = new GameObject("Packed").AddComponent<BuildingData>();
            b.tier = tier;
            ResourceManager.packedBuildings.Add(b);
        }
        _game.stats.karma = 12;

        _window.Open();

        // The sum is 300 for the pupils, 300 for their health, 72 for the stock, 100 for one rich
        // resource, 200 for the buildings, 100 for their tiers and 12 for karma.
        Assert.Equal(1084, _window.lastScore);
        Assert.Equal("1084", _window.total);
        Assert.Equal("<b>3 x 100\n300\n72\n1 x 100\n2 x 100\n2 x 50\n12</b>", _window.scoreDetail);
        Assert.True(_window.scoreShown);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_VICTORY_TEXT), _window.lore);
        Assert.Equal(1084, GameManager.profile.highScore);
        Assert.Equal(1084, GameManager.profile.statsByTribeId[1].highScore);
    }

    /// <summary>
    /// Rounding down would turn -7 into -2 and -3 into -1; integer division in C# cuts toward zero
    /// and gives -1 and 0. The last row divides 290 and drops the half.
    /// </summary>
    [Theory]
    [InlineData(-7, 0, -1)]
    [InlineData(-3, 0, 0)]
    [InlineData(7, 0, 1)]
    [InlineData(250, 40, 72)]
    public void The_stock_divides_by_four_toward_zero(int wood, int stone, int expected)
    {
        ResourceManager.stockByResource[ResourceType.wood] = wood;
        ResourceManager.stockByResource[ResourceType.stone] = stone;
        Assert.Equal(expected, VictoryScore.Count(0).S4);
    }

    /// <summary>
    /// The additions come in a fixed order: the next tribe, the fourth next, then the missing ones
    /// up to the tribe played. Tribe 3 adds 4 and 7, then 1, 2 and 3. Tribe 7 has neither an 8 nor
    /// an 11 to add and shows nothing, which the last column writes as -1.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 4 }, 1)]
    [InlineData(3, new[] { 4, 7, 1, 2, 3 }, 4)]
    [InlineData(7, new[] { 1, 2, 3, 4, 5, 6, 7 }, -1)]
    public void A_victory_unlocks_the_next_tribe_shown_the_fourth_next_and_every_tribe_before(int tribe, int[] added, int shown)
    {
        _game.tribe = STribesBank.tribeById[tribe];

        _window.Open();

        Assert.Equal([0, .. added], GameManager.profile.unlockedTribes);
        Assert.Equal(shown < 0 ? null : STribesBank.tribeById[shown], _window.unlockedTribe);
    }

    [Fact]
    public void A_tribe_already_unlocked_is_not_shown_again()
    {
        // The run is played with tribe 1. Tribe 2 is already there, so nothing is shown, but 5 and
        // then 1 itself still join behind the existing entries.
        GameManager.profile.unlockedTribes = [0, 2];

        _window.Open();

        Assert.Null(_window.unlockedTribe);
        Assert.Equal([0, 2, 5, 1], GameManager.profile.unlockedTribes);
    }

    // Facts where no rule holds; each row sets up one condition.
    private static UnlockFacts Quiet(Action<GameStats, VictoryScore, Profile, List<int>>? set, int tribe = 0, int unlocked = 0)
    {
        // One point of damage keeps the unhurt rule from holding; the row for rule 28 sets it back
        // to 0.
        var run = new GameStats { dmgTaken = 1 };
        var survivors = new VictoryScore();
        var totals = new Profile();
        var bonuses = new List<int>();
        set?.Invoke(run, survivors, totals, bonuses);
        return new UnlockFacts(run, survivors, totals, new TribeSO { id = tribe, numberOfPupil = 3 }, bonuses, unlocked);
    }

    /// <summary>
    /// Packs a job bonus into one number: the job in the thousands, the level in the hundreds, the
    /// bonus in the rest. A job of value 3 at level 3 with bonus 1 gives 3301, the form that the
    /// survivors' job modifiers carry as well.
    /// </summary>
    private static void Master(List<int> saved, Job job, int level, int bonus) => saved.Add(((int)job * 1000) + (level * 100) + bonus);

    /// <summary>
    /// Read from the bank when a row's setup runs, so the rows that master every such job follow
    /// the bank's list.
    /// </summary>
    private static IEnumerable<Job> Specialised => SJobsAssetBank.parentByJob.Keys;

    /// <summary>
    /// A row gives the rule's number counted from 1, its traits, the change to the quiet facts, the
    /// tribe, the unlocked number and the rules expected to hold. That last list differs from the
    /// first number where a change meets further rules or just misses its own, as in the second row
    /// for rule 7. The changes run inside the test, after the constructor's reset; this matters for
    /// the rows that write to the static KnowledgeManager.
    /// </summary>
    public static TheoryData<int, int[], Action<GameStats, VictoryScore, Profile, List<int>>?, int, int, int[]> Rules => new()
    {
        { 1, [62], static (r, _, _, _) => r.buildingsDestroyedByLight = 1, 0, 0, [1] },
        { 2, [16, 93, 94], static (r, _, _, _) => r.highestDispensary = 3, 0, 0, [2] },
        { 3, [96, 97], static (_, _, _, b) => { foreach (var j in Specialised) { Master(b, j, 3, (int)j % 2); } }, 0, 0, [3] },
        { 4, [40], static (_, _, t, _) => (t.remainsAnalyzed, t.sacredSitesAnalyzed, t.auraSoothed) = (1, 1, 1), 0, 0, [4] },
        { 5, [26, 27], static (_, _, _, _) => KnowledgeManager.boughtKnowledge.Add(Constants.cancelAleaId), 0, 0, [5] },
        { 6, [45, 47], static (r, _, _, _) => r.highestWorkshop = 3, 0, 0, [6] },
        { 7, [33], static (r, _, _, _) => r.permAndAppenBuilt.AddRange(Enumerable.Repeat(BuildingType.sawmill, 11).Append(BuildingType.workshop)), 0, 0, [7] },
        // Ten buildings that are not appendices are not enough, and the market is an appendix.
        { 7, [33], static (r, _, _, _) => r.permAndAppenBuilt.AddRange(Enumerable.Repeat(BuildingType.sawmill, 10).Append(BuildingType.market)), 0, 0, [10] },
        { 8, [98], static (r, _, _, _) => r.knowledgeSpent = 5001, 0, 0, [8] },
        { 9, [77, 78], static (_, _, t, _) => t.mapExplored = 1, 0, 0, [9] },
        { 10, [91], static (r, _, _, _) => r.permAndAppenBuilt.Add(BuildingType.market), 0, 0, [10] },
        { 11, [19, 29], static (r, _, _, _) => r.hasOffered = true, 0, 0, [11] },
        { 12, [43], static (_, s, _, _) => s.lowHealth = true, 0, 0, [12] },
        { 13, [95], static (r, _, _, _) => r.jobPathTaken = true, 0, 0, [13] },
        { 14, [17, 30], static (r, _, _, _) => r.hasPlundered = true, 0, 0, [14] },
        { 15, [79], static (_, _, _, b) => { foreach (var j in new[] { Job.lumberjack, Job.stoneMiner, Job.ironMiner, Job.fisherman }) { Master(b, j, 3, 1); } }, 0, 0, [15] },
        { 16, [3, 4], static (_, _, _, _) => KnowledgeManager.boughtKnowledge.Add(Constants.seductionId), 0, 0, [16] },
        { 17, [67], static (_, s, _, _) => s.P = 6, 0, 0, [17] },
        { 18, [35, 36], static (r, _, _, _) => r.overworkedResolved = true, 0, 0, [18] },
        { 19, [48, 81], static (r, _, _, _) => r.maxInMajorAlea = 10, 0, 0, [19] },
        { 20, [46, 73, 74], static (r, _, _, _) => r.highestProxy = 3, 0, 0, [20] },
        { 21, [55], static (r, _, _, _) => r.permAndAppenBuilt.Add(BuildingType.camp), 0, 0, [21] },
        { 22, [20, 66], static (r, _, _, _) => r.hasTraded = true, 0, 0, [22] },
        { 23, [6, 7], static (_, _, _, _) => KnowledgeManager.boughtKnowledge.Add(Constants.tentId), 0, 0, [23] },
        { 24, [13, 14, 58], static (_, s, _, _) => s.sick = true, 0, 0, [24] },
        { 25, [57], static (_, s, _, _) => s.negativeTraits = true, 0, 0, [25] },
        { 26, [5, 53], static (_, s, _, _) => s.noBuilder = true, 0, 0, [26] },
        { 27, [99, 100], static (r, _, _, _) => r.potionCount = 50, 0, 0, [27] },
        { 28, [56], static (r, _, _, _) => r.dmgTaken = 0, 0, 0, [28] },
        { 29, [64, 65], static (_, s, _, _) => s.trait10Or11 = true, 0, 0, [29] },
        { 30, [63], static (r, _, _, _) => r.wentBySacredLakes = true, 0, 0, [30] },
        { 31, [92], static (r, _, _, _) => r.leftLastTurn = true, 0, 0, [31] },
        // Every bonus kept holds the master bonuses of both other rules too.
        { 32, [87], static (_, _, _, b) => { foreach (var j in Specialised) { for (var l = 1; l <= 3; l++) { Master(b, j, l, 0); Master(b, j, l, 1); } } }, 0, 0, [3, 15, 32] },
        { 33, [49, 68, 85, 86], null, 2, 0, [33] },
        { 34, [24], static (r, _, _, _) => r.aleaOnWorking = true, 0, 0, [34] },
        { 35, [59, 60], static (r, _, _, _) => r.fireDamageTaken = true, 0, 0, [35] },
        { 36, [61], static (r, _, _, _) => r.moskitoDamageTaken = true, 0, 0, [36] },
        { 37, [89, 90], null, 0, 79, [37] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_trait_rule_unlocks_its_traits_on_its_own_condition(
        int rule, int[] traits, Action<GameStats, VictoryScore, Profile, List<int>>? set, int tribe, int unlocked, int[] holding)
    {
        // Pins the length of the list, so a rule added without touching this table fails here.
        Assert.Equal(37, VictoryDisplay.traitRules.Count);
        // A rule is known by its position alone; one inserted in the middle shifts the numbers of
        // those after it.
        Assert.Equal(traits, VictoryDisplay.traitRules[rule - 1].Traits);
        var facts = Quiet(set, tribe, unlocked);
        // The whole list is run against the facts, not just the rule under test, so a condition
        // that catches too much shows up as an extra number.
        var held = VictoryDisplay.traitRules.Select((r, i) => (r, i)).Where(x => x.r.Holds(facts)).Select(x => x.i + 1);
        Assert.Equal(holding, held);
    }

    [Fact]
    public void The_survivors_flags_come_from_their_health_sickness_builder_experience_and_traits()
    {
        Trait(20).type = TraitType.negative;
        Trait(21).type = TraitType.negative;
        // This pupil sets the health, builder and negative-trait flags, the other one the sickness
        // and trait 10 or 11 flags: one survivor is enough for a flag.
        var hurt = Pupil(damage: 90, builderXp: 0);
        hurt.activeMods.Add(new ModifierData { type = ModifierType.trait, id = 20 });
        hurt.activeMods.Add(new ModifierData { type = ModifierType.trait, id = 21 });
        hurt.activeMods.Add(new ModifierData { type = ModifierType.job, id = 3301 });
        var other = Pupil();
        other.sick = 2;
        other.activeMods.Add(new ModifierData { type = ModifierType.trait, id = 11 });
        other.activeMods.Add(new ModifierData { type = ModifierType.job, id = 3301 });
        other.activeMods.Add(new ModifierData { type = ModifierType.job, id = 8301 });

        var s = VictoryScore.Count(0);

        // The health is 10 for the pupil with 90 damage plus 100 for the other.
        Assert.Equal((2, 110), (s.P, s.H));
        Assert.True(s.lowHealth && s.sick && s.noBuilder && s.negativeTraits && s.trait10Or11);
        // Both pupils carry 3301, and it is kept once.
        Assert.Equal([3301, 8301], s.KeptBonuses);
        // A second count gives the same list, so bonuses do not pile up from call to call.
        Assert.Equal(new[] { 3301, 8301 }, VictoryScore.Count(0).KeptBonuses);
    }

    // The health left counts the traits' maximum health: the bare maximum would score these
    // pupils 20 or 50 off and judge the low-health mark wrong at the bound.
    [Theory]
    [InlineData(20, 105, 15, false)]
    [InlineData(-20, 75, 5, true)]
    [InlineData(-20, 69, 11, false)]
    [InlineData(50, 140, 10, true)]
    [InlineData(50, 139, 11, false)]
    public void A_survivors_health_left_counts_the_max_health_its_traits_give(int traitMaxHealth, int damage, int health, bool low)
    {
        var t = Trait(30);
        // The maximum becomes 100 plus the trait's value: 120 - 105 leaves 15, and 80 - 75 leaves
        // 5. The rows that leave 10 and 11 fix the bound, with 10 still low and 11 not.
        t.maxHealth = traitMaxHealth;
        Pupil(damage).activeMods.Add(new ModifierData { type = ModifierType.trait, id = 30 });

        var s = VictoryScore.Count(0);

        Assert.Equal((health, low), (s.H, s.lowHealth));
    }

    [Fact]
    public void New_traits_are_achievements_and_shown_their_sub_traits_shown_instead_without_achievements_and_the_overflow_marked()
    {
        Trait(16);
        Trait(93, Trait(500), Trait(501));
        Trait(94);
        Trait(62);
        // Trait 62 is known beforehand, so the rule met by the building destroyed by light brings
        // nothing new.
        GameManager.profile.unlockedTraits = [62];
        _game.stats.highestDispensary = 3;
        _game.stats.buildingsDestroyedByLight = 1;
        // With two buttons, 16 takes the first and 500, in place of its parent 93, the second; 501
        // and 94 are left over.
        _window.poolSize = 2;

        _window.Open();

        Assert.Equal([16, 93], _achievements.Take(2));
        // The filter keeps to the ids set up here, as the run may meet other rules too. That 500
        // and 501 are missing shows that sub-traits raise no achievement.
        Assert.Equal([16, 93, 94], _achievements.Where(static a => a is 16 or 93 or 94 or 62 or 500 or 501));
        // The parent with sub-traits takes no button; its second sub-trait finds the pool full.
        Assert.Equal([16, 500], _window.traitsPool.Select(static t => t.Trait.id));
        Assert.Equal(2, _window.id);
        Assert.True(_window.plusTraits);
        Assert.True(_window.unlocksShown);
        // The profile stores the parent 93 itself, although the window shows its sub-trait.
        Assert.Equal([62, 16, 93, 94], GameManager.profile.unlockedTraits.Take(4));
    }

    [Fact]
    public void The_run_counters_reach_the_profile_once_and_karma_is_never_reset()
    {
        GameManager.profile.winStreak = 4;
        var run = _game.stats;
        (run.deaths, run.mapExplored, run.aleaSurvived, run.caravanMet, run.karma) = (2, 1, 3, 1, 9);

        // This save, without a victory, moves the counters into the totals and sets them to 0 on
        // the run, so the second one adds nothing: the deaths come to 2, not 4.
        VictoryDisplay.saveStateIntoProfile(false, 0);
        VictoryDisplay.saveStateIntoProfile(true, 5);

        var totals = GameManager.profile;
        var tribe = GameManager.profile.statsByTribeId[1];
        Assert.Equal(Profile.TribeCount, GameManager.profile.statsByTribeId.Count);
        Assert.Equal((2, 1, 3, 1), (totals.totalPupilDeath, totals.mapExplored, totals.aleaSurvived, totals.caravanMet));
        Assert.Equal((0, 0, 0, 0, 9), (run.deaths, run.mapExplored, run.aleaSurvived, run.caravanMet, run.karma));
        // The streak goes from 4 to 5, so the save without a victory left it alone. Harmony reads
        // 9 and not 18, although the run's karma was still 9 at both saves.
        Assert.Equal((1, 5, 5, 9), (totals.gameWon, GameManager.profile.winStreak, totals.totalPupilSaved, totals.harmony));
        Assert.Equal((1, 1, 5, 2, 9), (tribe.gameWon, tribe.winStreak, tribe.totalPupilSaved, tribe.totalPupilDeath, tribe.harmony));
    }

    [Fact]
    public void A_custom_tribe_is_scored_but_changes_nothing_in_the_profile()
    {
        // The folder is swapped before the save path is read, and the using declaration deletes it
        // when the test ends.
        using var folder = new TemporaryDataFolder();
        File.WriteAllBytes(Constants.savePath + _game.gameName, [1, 2, 3]);
        // The id of -1 marks a custom tribe. With a numbered tribe, the deaths and the dispensary
        // of 3 set below would change the totals and unlock trait 16.
        _game.tribe = new TribeSO { id = -1 };
        _game.stats.deaths = 3;
        _game.stats.highestDispensary = 3;
        Trait(16);
        Pupil();
        var traits = GameManager.profile.unlockedTraits.ToList();

        _window.Open();

        // One unhurt pupil scores 100 for itself and 100 for its health.
        Assert.Equal(100 + 100, _window.lastScore);
        Assert.All(GameManager.profile.statsByTribeId, static t => Assert.Equivalent(new TribeStats(), t, strict: true));
        Assert.Equal(0, GameManager.profile.highScore);
        Assert.Equal(0, GameManager.profile.totalPupilDeath);
        Assert.Equal([0], GameManager.profile.unlockedTribes);
        Assert.Equal(traits, GameManager.profile.unlockedTraits);
        Assert.Empty(_achievements);
        // The run keeps its own counter, since nothing was moved into the profile.
        Assert.Equal(3, _game.stats.deaths);
        // The save file is removed even so: the won run is over for a custom tribe as well.
        Assert.False(File.Exists(Constants.savePath + _game.gameName));
    }

    [Fact]
    public void A_campaign_chapter_is_marked_done_as_an_achievement_and_closing_ends_the_chapter()
    {
        CampaignManager.currentGameIsCampaign = true;
        CampaignManager.currentChapter = 0;
        var ended = 0;
        var returned = 0;
        var defeats = 0;
        CampaignManager.onEndChapter += () => ended++;
        GameManager.onReturnToMain += () => returned++;
        _game.onDefeat += () => defeats++;
        Pupil();
        Pupil();

        _window.Open();
        // Opening twice shows what is guarded against repetition: the chapter is listed once,
        // while the achievement, the win and the two saved pupils count again, which makes 2 wins
        // and 4 pupils.
        _window.Open();

        Assert.Equal([0], GameManager.profile.chapterDone);
        Assert.Equal("CAMPAIGN_01_VICTORY", _window.lore);
        Assert.False(_window.scoreShown);
        Assert.Equal([10001, 10001], _achievements);
        Assert.Equal(2, GameManager.profile.statsByTribeId[1].gameWon);
        Assert.Equal(4, GameManager.profile.totalPupilSaved);

        _window.Close();

        // A chapter's end raises its own event and the return to main, but not the run's onDefeat,
        // which closing a free run does raise.
        Assert.Equal((1, 1, 0), (ended, returned, defeats));
        Assert.False(_window.opened);
    }

    // The drawn window hung into an interface root, as the game scene builds it.
    private static VictoryDisplay Drawn() =>
        Tovel.Scenes.VictoryWidgets.Attach(new GameObject("GameUI").AddComponent<Tovel.Hud.GameUIScript>());

    [Fact]
    public void The_drawn_window_shows_the_score_the_unlocked_tribe_and_the_traits_with_the_focus_on_close_and_a_chapter_hides_the_score()
    {
        // The sick flag unlocks three traits, the no-builder flag two and the tribe's rule two more: seven, one more than the buttons.
        Trait(13);
        Trait(14);
        Trait(58);
        Trait(5);
        Trait(53);
        Trait(49);
        Trait(68);
        var u = Pupil(builderXp: 0);
        u.sick = 1;
        // Tribe 2 meets rule 33, which names four traits; only 49 and 68 are registered here, and
        // the total of seven counts just those two.
        _game.tribe = STribesBank.tribeById[2];
        var window = Drawn();
        Assert.False(window.window!.ActiveSelf);

        window.Open();

        Assert.True(window.window.ActiveSelf);
        Assert.True(window.scoreArea!.ActiveSelf);
        Assert.Equal(window.scoreDetail, window.scoreText!.Content);
        Assert.Equal(window.total, window.totalText!.Content);
        Assert.True(window.unlocksArea!.ActiveSelf);
        Assert.True(window.tribeButton!.GameObject.ActiveSelf);
        // Six of the seven traits fill the buttons, and the one left over switches on the plus
        // marker.
        Assert.Equal(Tovel.Scenes.VictoryWidgets.TraitButtons, window.traitButtons.Count(static b => b.GameObject.ActiveSelf));
        Assert.True(window.plusMarker!.ActiveSelf);
        Assert.Same(window.closeButton!.GameObject, Tovel.Engine.UI.EventSystem.CurrentSelected);
        Assert.True(Tovel.Shell.ModalStack.IsOpen(window));

        window.Close();

        Assert.False(window.window.ActiveSelf);
        // Closing must take the window off the modal stack as well as hide it.
        Assert.False(Tovel.Shell.ModalStack.IsOpen(window));

        CampaignManager.currentGameIsCampaign = true;
        // A second window on an interface root of its own, so the fields read below were not
        // filled by the first one.
        var chapter = Drawn();
        chapter.Open();
        Assert.False(chapter.scoreArea!.ActiveSelf);
        Assert.False(chapter.unlocksArea!.ActiveSelf);
        Assert.Equal("CAMPAIGN_01_VICTORY", chapter.lore);
    }

    [Fact]
    public void Closing_a_free_run_returns_to_main_ends_the_run_and_asks_for_the_main_scene()
    {
        var returned = 0;
        var defeats = 0;
        GameManager.onReturnToMain += () => returned++;
        _game.onDefeat += () => defeats++;
        var loaded = new List<string>();
        // Takes the place of the main scene and only records that it was loaded.
        SceneManager.Register("Main", _ => loaded.Add("Main"));
        new GameObject("Loading").AddComponent<LoadingCanvas>();
        _window.Open();
        Assert.False(Tovel.World.CameraControlsScript.IsOn);

        _window.Close();
        // Close only asks for the scene; the load runs here, as no loop is running to process it.
        SceneManager.ProcessPendingLoads();

        // onDefeat is raised after a victory too, as part of ending a free run, so a listener must
        // not read it as a loss.
        Assert.Equal((1, 1), (returned, defeats));
        Assert.False(_window.opened);
        Assert.Equal(["Main"], loaded);
    }
}
