/*
 * Checks how UnitManager reads, adds and removes job experience. A test usually builds a pupil,
 * writes a starting value straight into xpByJob, adds traits or bonuses to activeMods, calls AddXp
 * or RemoveXp, then reads back xpByJob, the bonus ids and the event log. The constructor hooks
 * that log to UnitManager's static events, and xUnit builds a new instance for each test case, so
 * the log starts empty. Modifiers carry only an id, with their data looked up in asset banks.
 * Tests of random shares compare Game.rng with a twin generator, and tests of the automatic job
 * switch move time on with RunTimers.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>Experience, levels and job bonuses: the order of a gain, its shares, its level-ups and the maxed job's overflow.</summary>
public sealed class ExperienceTests : PupilsFixture
{
    /// <summary>
    /// Holds one text per raised event, in the order raised: "xp job amount", "level job" or
    /// "choice job". Tests compare the whole list or its last entry, so a change in the order of
    /// events shows up as a failure.
    /// </summary>
    private readonly List<string> _events = [];

    public ExperienceTests()
    {
        // The handlers leave out the unit, so the log can't tell two units apart; it is enough
        // here because a test works with a single one.
        UnitManager.onXpGained += (u, j, n) => _events.Add($"xp {j} {n}");
        UnitManager.onLevelGained += (u, j) => _events.Add($"level {j}");
        UnitManager.onBonusChoiceAvailable += (u, j) => _events.Add($"choice {j}");
    }

    /// <summary>
    /// Progress is the share of the current level already climbed, and 1 at the last level. The
    /// rows imply three curves: gatherer levels start at 1000, 2400 and 4000, builder levels at
    /// 400, 800 and 1200, specialisation levels at 2000 and 5000. Thus 3999 gives (3999 - 2400) /
    /// 1600 = 0.999375, and a chef at 2400 gives (2400 - 2000) / 3000 = 0.1333.
    /// </summary>
    [Theory]
    [InlineData(Job.gatherer, 999, 0, 0.999f)]
    [InlineData(Job.gatherer, 1000, 1, 0f)]
    [InlineData(Job.gatherer, 3999, 2, 0.999375f)]
    [InlineData(Job.gatherer, 4000, 3, 1f)]
    [InlineData(Job.builder, 400, 1, 0f)]
    [InlineData(Job.engineer, 1199, 2, 0.9975f)]
    [InlineData(Job.architect, 2400, 3, 1f)]
    [InlineData(Job.cook, 2400, 2, 0f)]
    [InlineData(Job.chef, 2400, 1, 0.13333334f)] // a specialisation climbs the long curve
    [InlineData(Job.lumberjack, 1999, 0, 0.9995f)]
    [InlineData(Job.healer, 5000, 2, 0f)]
    [InlineData(Job.hunter, 99999, 3, 1f)]
    public void The_level_follows_the_jobs_curve(Job job, int xp, int level, float progress)
    {
        var u = Pupil();
        u.xpByJob[job] = xp;

        Assert.Equal(level, UnitManager.GetJobLevel(u, job));
        // Both overloads must agree on the level; progress is then compared to five decimal
        // places, since it is a float quotient.
        Assert.Equal(level, UnitManager.GetJobLevel(u, job, out var p));
        Assert.Equal(progress, p, 5);
    }

    [Fact]
    public void A_unit_without_an_entry_is_level_0_and_keeps_no_experience()
    {
        // Built by hand rather than with Pupil(), so that xpByJob holds no entry. AddXp must not
        // create one, even for 5000 points, which would be past the last level of a gatherer.
        var caravan = new GameObject("Caravan").AddComponent<UnitData>();
        caravan.type = UnitType.caravan;

        UnitManager.AddXp(caravan, Job.gatherer, 5000, false);

        Assert.Equal(0, UnitManager.GetJobLevel(caravan, Job.gatherer, out var progress));
        Assert.Equal(0f, progress);
        Assert.Empty(caravan.xpByJob);
        Assert.Empty(_events);
    }

    // Every level passed on the way gives its bonus and raises its own event, in order.
    [Theory]
    [InlineData(900, 1600, 2)] // 900 to 2500: levels 1 and 2
    [InlineData(999, 1, 1)]
    [InlineData(998, 1, 0)]
    [InlineData(0, 4000, 3)]
    [InlineData(3999, 9000, 1)] // no level beyond the last
    public void A_gain_raises_every_level_it_passes_in_order_with_its_bonus(int start, int value, int levels)
    {
        // One bonus for each level, so each is given directly instead of being offered as a
        // choice.
        JobBonusSO[] bonuses = [Bonus(Job.gatherer, 1), Bonus(Job.gatherer, 2), Bonus(Job.gatherer, 3)];
        var u = Pupil(job: Job.gatherer);
        u.xpByJob[Job.gatherer] = start;
        // Read before the gain, because it tells which bonuses are due: from 900 the level is 0
        // and two levels take bonuses 1 and 2; from 3999 it is 2 and one level takes only bonus 3.
        var before = UnitManager.GetJobLevel(u, Job.gatherer);

        UnitManager.AddXp(u, Job.gatherer, value, false);

        // The stored experience isn't capped at the last threshold: 3999 + 9000 stays 12999.
        Assert.Equal(start + value, u.xpByJob[Job.gatherer]);
        // The gain is announced once, with its full value, before the first level event.
        Assert.Equal([$"xp gatherer {value}", .. Enumerable.Repeat("level gatherer", levels)], _events);
        Assert.Equal(bonuses.Skip(before).Take(levels).Select(static b => b.GetFullId), BonusIds(u));
    }

    // A level of several bonuses asks the player, and adds nothing until the jobs window does;
    // an expert of the job takes all of them.
    [Theory]
    [InlineData(false, "choice", 0)]
    [InlineData(true, "", 3)]
    public void A_level_of_three_bonuses_is_a_choice_except_for_an_expert(bool expert, string choice, int added)
    {
        // Three bonuses share hunter level 1 and differ in their last number; the 2000 points
        // below are just enough for that level.
        Bonus(Job.hunter, 1, 0);
        Bonus(Job.hunter, 1, 1);
        Bonus(Job.hunter, 1, 2);
        var u = Pupil(job: Job.hunter);
        if (expert)
        {
            u.activeMods.Add(TraitMod(Trait(5, t => t.expertJob = Job.hunter)));
        }

        UnitManager.AddXp(u, Job.hunter, 2000, false);

        Assert.Equal(added, BonusIds(u).Count);
        Assert.Equal(choice == "choice", _events.Contains("choice hunter"));
        // The level event closes the sequence, so a listener to it runs after the choice has been
        // offered or the expert's bonuses have been added.
        Assert.Equal("level hunter", _events[^1]);
    }

    [Fact]
    public void A_level_without_any_bonus_offers_no_choice()
    {
        // No bonus is registered for gatherer level 1, so the level itself is still raised but no
        // "choice" entry may appear between or after the two events.
        var u = Pupil();

        UnitManager.AddXp(u, Job.gatherer, 1000, false);

        Assert.Equal(["xp gatherer 1000", "level gatherer"], _events);
    }

    // The job bonus adds to the multiplier and the trait multiplies what stands before it, so the
    // order of the unit's modifiers decides.
    [Theory]
    [InlineData(true, 300)]
    [InlineData(false, 250)]
    public void The_multiplier_follows_the_order_of_the_modifiers(bool bonusFirst, int gained)
    {
        // The multiplier starts at 1. With the bonus first it is (1 + 0.5) * 2 = 3, so 100 points
        // become 300; with the trait first it is 1 * 2 + 0.5 = 2.5, so they become 250.
        var bonus = BonusMod(Bonus(Job.length, 0, 1, b => b.xpMultiplier = 0.5f));
        var trait = TraitMod(Trait(3, t => t.xpMult = 2f));
        var u = Pupil(job: Job.gatherer);
        u.activeMods.AddRange(bonusFirst ? [bonus, trait] : [trait, bonus]);

        UnitManager.AddXp(u, Job.gatherer, 100, false);

        Assert.Equal(gained, u.xpByJob[Job.gatherer]);
    }

    [Theory]
    [InlineData(5, 8)] // 7.5 rounds to the even 8
    [InlineData(3, 4)] // 4.5 rounds to the even 4
    [InlineData(7, 10)] // 10.5 rounds to 10
    public void A_fractional_gain_rounds_half_to_even(int value, int gained)
    {
        var u = Pupil();
        // 1.5 is exact in binary, so odd values land on true halves; a factor such as 1.1 would
        // not test the rounding of ties.
        u.xpMultiplier = 1.5f;

        UnitManager.AddXp(u, Job.gatherer, value, false);

        Assert.Equal(gained, u.xpByJob[Job.gatherer]);
    }

    // The knowledge share is paid first, so even a job the pupil may not hold, or a campaign that
    // stops job experience, pays it.
    [Theory]
    [InlineData("allowed", 50, 100)]
    [InlineData("restricted", 50, 0)]
    [InlineData("campaign", 50, 0)]
    [InlineData("alea", 0, 100)]
    public void The_knowledge_share_is_paid_before_any_test(string situation, int knowledge, int xp)
    {
        var u = Pupil(job: Job.gatherer);
        u.activeMods.Add(TraitMod(Trait(8, t =>
        {
            // Half of the 100 points is paid as knowledge, which gives the 50 in three of the
            // rows.
            t.xpAsBonusKP = 0.5f;
            if (situation == "restricted")
            {
                t.restrictedJobs = [Job.gatherer];
            }
        })));
        if (situation == "campaign")
        {
            // Both flags are needed: enableJobXp counts only while the current game is a campaign,
            // as the next test shows.
            CampaignManager.currentGameIsCampaign = true;
            CampaignManager.enableJobXp = false;
        }
        if (situation == "alea")
        {
            // The modifier holds only the id 150, so the event's data must be in the bank before
            // AddXp looks it up. It stops the knowledge but leaves the job experience alone.
            SGameEffectBank.aleaById[150] = new AleaSO { id = 150, disableKPGains = true };
            u.activeMods.Add(new ModifierData { type = ModifierType.alea, id = 150, duration = 2 });
        }

        UnitManager.AddXp(u, Job.gatherer, 100, false);

        Assert.Equal(knowledge, ResourceManager.GetResource(ResourceType.knowledge));
        Assert.Equal(xp, u.xpByJob[Job.gatherer]);
    }

    [Fact]
    public void A_campaign_that_stops_job_experience_does_not_stop_it_outside_a_campaign()
    {
        // Only this flag is changed; with no campaign running, the full 100 points must still
        // arrive.
        CampaignManager.enableJobXp = false;
        var u = Pupil();

        UnitManager.AddXp(u, Job.gatherer, 100, false);

        Assert.Equal(100, u.xpByJob[Job.gatherer]);
    }

    [Fact]
    public void The_random_share_costs_one_draw_over_the_job_trees_specialisations_in_order()
    {
        var u = Pupil(job: Job.gatherer);
        u.activeMods.Add(TraitMod(Trait(9, t => t.xpAsBonusInRandomJob = 0.25f)));
        // The candidates skip the gained job's branch; the drawn one's base job takes the share.
        Job[] candidates = [Job.architect, Job.engineer, Job.chef, Job.baker, Job.druid, Job.fisherman, Job.hunter,
            Job.stoneMiner, Job.ironMiner, Job.grower, Job.shepherd];
        // The twin must be taken before AddXp, while it still matches Game.rng. Drawing from it
        // predicts the index without moving the game's own generator.
        var twin = Twin();
        var drawn = candidates[twin.Next(0, candidates.Length)];

        UnitManager.AddXp(u, Job.gatherer, 101, false);

        var parent = SJobsAssetBank.parentByJob[drawn];
        Assert.Equal(25, u.xpByJob[parent]); // 25.25 rounds to 25
        Assert.Equal(101, u.xpByJob[Job.gatherer]);
        Assert.Equal(0, u.xpByJob[drawn]);
        // Equal positions in both generators show that AddXp used exactly one draw; a second one
        // would shift every later random result of the game.
        Assert.Equal((twin.inext, twin.inextp), (Game.rng.inext, Game.rng.inextp));
    }

    [Fact]
    public void The_random_share_goes_to_the_specialisation_itself_once_its_base_job_is_maxed()
    {
        var u = Pupil(job: Job.gatherer);
        u.activeMods.Add(TraitMod(Trait(9, t => t.xpAsBonusInRandomJob = 1f)));
        // The keys of childrenByJob are the base jobs. Putting them at 9999 leaves none able to
        // take the share, whichever specialisation is drawn.
        foreach (var baseJob in SJobsAssetBank.childrenByJob.Keys)
        {
            u.xpByJob[baseJob] = 9999;
        }
        // The gained job goes back to 0 so that it takes its own 10 points as usual and isn't
        // itself treated as maxed.
        u.xpByJob[Job.gatherer] = 0;

        UnitManager.AddXp(u, Job.gatherer, 10, false);

        // The share is the whole gain, so the receiver also holds 10; gatherer is left out because
        // it holds the same amount from the gain itself. The test accepts any specialisation, as
        // the draw isn't predicted here.
        var shared = u.xpByJob.Where(static p => p.Value == 10 && p.Key != Job.gatherer).Select(static p => p.Key).ToList();
        Assert.Single(shared);
        Assert.True(SJobsAssetBank.parentByJob.ContainsKey(shared[0]));
    }

    [Theory]
    [InlineData(Job.gatherer, 0, Job.trapper, 1f, 100)] // half the raw value to the passion's base job
    [InlineData(Job.gatherer, 4000, Job.hunter, 1f, 100)] // once the base job is maxed, to the passion itself
    [InlineData(Job.hunter, 0, Job.trapper, 1f, 0)] // no share from a gain in the passion itself
    // Half of the raw 201, then scaled once: half of the scaled gain would give 402 and 226.
    [InlineData(Job.gatherer, 0, Job.trapper, 2f, 200)]
    [InlineData(Job.gatherer, 0, Job.trapper, 1.5f, 150)]
    public void A_passion_takes_half_of_each_gain(Job gained, int trapperXp, Job receiver, float multiplier, int share)
    {
        var u = Pupil(job: gained);
        u.xpMultiplier = multiplier;
        u.xpByJob[Job.trapper] = trapperXp;
        // The passion is for hunter, whose base job is trapper. 201 is halved to the whole number
        // 100 before scaling: times 2 gives 200 and times 1.5 gives 150, where an unrounded 100.5
        // would give 201 and 151.
        u.activeMods.Add(TraitMod(Trait(4, t => t.halfXpGainedFor = Job.hunter)));
        var before = u.xpByJob[receiver];

        UnitManager.AddXp(u, gained, 201, false);

        Assert.Equal(share, u.xpByJob[receiver] - (receiver == gained ? Helper.RoundToInt(201 * multiplier) : 0) - before);
    }

    [Theory]
    [InlineData(Job.fisherman, 0)] // lost: lumberjack already has experience
    [InlineData(Job.trapper, 100)] // a base job is always allowed
    [InlineData(Job.lumberjack, 100)]
    public void A_single_specialisation_trait_refuses_a_second_one(Job job, int gained)
    {
        var u = Pupil();
        // A single point is enough for lumberjack to count as the pupil's one specialisation.
        u.xpByJob[Job.lumberjack] = 1;
        u.activeMods.Add(TraitMod(Trait(6, t => t.canOnlyHaveOneSpe = true)));

        UnitManager.AddXp(u, job, 100, false);

        // The starting point is taken off for lumberjack, so that each row states only what was
        // gained.
        Assert.Equal(gained, u.xpByJob[job] - (job == Job.lumberjack ? 1 : 0));
    }

    [Fact]
    public void A_maxed_lumberjack_in_a_sawmill_receives_nothing_more()
    {
        var u = Pupil(job: Job.lumberjack);
        // A maxed base job can hand its gains on to a specialisation, but lumberjack is already
        // one, so the gain ends here: nothing is stored and not even an "xp" event is raised.
        u.xpByJob[Job.lumberjack] = 10000;
        u.workingBuilding = Building(BuildingType.sawmill);

        UnitManager.AddXp(u, Job.lumberjack, 500, false);

        Assert.Equal(10000, u.xpByJob[Job.lumberjack]);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_maxed_unit_receives_nothing_for_a_job_it_does_not_hold()
    {
        // The pupil is a builder, so the sawmill must not turn a gatherer gain into lumberjack
        // experience; that needs the maxed job to be the current one.
        var u = Pupil(job: Job.builder);
        u.xpByJob[Job.gatherer] = 4000;
        u.workingBuilding = Building(BuildingType.sawmill);

        UnitManager.AddXp(u, Job.gatherer, 500, false);

        Assert.Equal(4000, u.xpByJob[Job.gatherer]);
        Assert.Equal(0, u.xpByJob[Job.lumberjack]);
    }

    // The switch runs on an unscaled timer: it fires 2 s later even while the game is paused.
    [Fact]
    public void A_maxed_gatherer_in_a_sawmill_passes_its_gains_to_lumberjack_and_becomes_one_2_seconds_later()
    {
        var u = Pupil(job: Job.gatherer);
        u.xpByJob[Job.gatherer] = 4000;
        u.workingBuilding = Building(BuildingType.sawmill);
        TimerManager.paused = true;

        UnitManager.AddXp(u, Job.gatherer, 1500, false);
        // 1500 points are short of lumberjack level 1, so running past the 2 seconds proves that
        // no switch was started.
        RunTimers(3f);

        Assert.Equal((4000, 1500, Job.gatherer), (u.xpByJob[Job.gatherer], u.xpByJob[Job.lumberjack], u.currentJob));

        // The total is now 2000, exactly level 1, which starts the switch. It must still be
        // pending after 1.9 s and done after 2.1 s.
        UnitManager.AddXp(u, Job.gatherer, 500, false);
        RunTimers(1.9f);
        Assert.Equal(Job.gatherer, u.currentJob);
        RunTimers(0.2f);

        Assert.Equal(2000, u.xpByJob[Job.lumberjack]);
        Assert.Equal(Job.lumberjack, u.currentJob);
        Assert.Contains("level lumberjack", _events);
    }

    [Fact]
    public void The_automatic_switch_is_dropped_when_the_job_changed_in_between()
    {
        var u = Pupil(job: Job.gatherer);
        u.xpByJob[Job.gatherer] = 4000;
        // One point short of level 1, so the single point gained below is passed on and starts the
        // switch.
        u.xpByJob[Job.lumberjack] = 1999;
        u.workingBuilding = Building(BuildingType.sawmill);

        UnitManager.AddXp(u, Job.gatherer, 1, false);
        // Changed while the timer is running: when it fires it must check the current job again,
        // or it would overwrite the newer choice.
        u.currentJob = Job.builder;
        RunTimers(2.5f);

        Assert.Equal(Job.builder, u.currentJob);
    }

    [Theory]
    [InlineData(true, false, Job.architect)] // a permanent building site
    [InlineData(false, false, Job.engineer)] // a mobile one
    [InlineData(true, true, Job.architect)] // a repair
    public void A_maxed_builder_at_a_site_learns_the_sites_specialisation(bool permanent, bool repair, Job learnt)
    {
        var u = Pupil(job: Job.builder);
        // 1200 is the builder's last threshold, so the gain goes to a specialisation, chosen by
        // whether the site is permanent.
        u.xpByJob[Job.builder] = 1200;
        var site = Building(BuildingType.farm);
        site.permanent = permanent;
        site.constructing = !repair;
        u.workingBuilding = site;
        // A repair isn't a site under construction; it is known by the building's recipe key, so
        // both fields have to be set together.
        u.currentRecipeKey = repair ? "repair" : string.Empty;

        UnitManager.AddXp(u, Job.builder, 100, false);

        Assert.Equal(100, u.xpByJob[learnt]);
    }

    [Fact]
    public void Removing_experience_deletes_the_bonuses_of_the_levels_lost()
    {
        var one = Bonus(Job.gatherer, 1);
        var two = Bonus(Job.gatherer, 2);
        var u = Pupil(job: Job.gatherer);
        u.xpByJob[Job.gatherer] = 2500;
        // Bonus two is held twice, and losing its level must remove both copies, not just the
        // first match.
        u.activeMods.AddRange([BonusMod(one), BonusMod(two), BonusMod(two)]);

        // 2500 - 1500 leaves exactly 1000, the start of level 1, so bonus one stays. Neither the
        // loss nor the lost level raises an event.
        UnitManager.RemoveXp(u, Job.gatherer, 1500);

        Assert.Equal(1000, u.xpByJob[Job.gatherer]);
        Assert.Equal([one.GetFullId], BonusIds(u));
        Assert.Equal(Job.gatherer, u.currentJob);
        Assert.Empty(_events);

        // Taking more than is left stops at 0 instead of going negative.
        UnitManager.RemoveXp(u, Job.gatherer, 5000);

        Assert.Equal(0, u.xpByJob[Job.gatherer]);
        Assert.Empty(BonusIds(u));
    }

    [Fact]
    public void A_bonus_that_shaves_beasts_asks_the_caravan_at_once()
    {
        Game.gameUI = new GameObject("UI").AddComponent<Tovel.Hud.GameUIScript>();
        Game.gameUI.caravanInventoryManager = new GameObject("Packing").AddComponent<CaravanInventoryManager>();
        var u = Pupil();

        // The two overloads take the bonus itself or its full id; the second works here even with
        // Job.none. Both bonuses are added, but only the one with canShaveBeasts reaches the
        // caravan's inventory, hence one shaving.
        UnitManager.AddJobBonus(u, Bonus(Job.shepherd, 1, 0, b => b.canShaveBeasts = true));
        UnitManager.AddJobBonus(u, Job.none, Bonus(Job.shepherd, 1, 1).GetFullId);

        Assert.Equal(1, Game.gameUI.caravanInventoryManager.shavings);
        Assert.Equal(2, BonusIds(u).Count);
    }

    /// <summary>
    /// Sets only the type; a test that needs a site under construction or a recipe fills in the
    /// other fields itself.
    /// </summary>
    private static BuildingData Building(BuildingType type)
    {
        var b = new GameObject(type.ToString()).AddComponent<BuildingData>();
        b.type = type;
        return b;
    }
}
