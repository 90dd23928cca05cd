/*
 * Drives UnitManager's trait calls directly on one pupil and reads back what they change: the
 * pupil's activeMods, the tribe's resources, the karma of the run. The Trait helper registers a
 * trait for the draws to find. TraitMod only wraps one for activeMods, so a test can give the
 * pupil a past without running any effect. Where a call draws at random, a twin of the run's
 * generator foretells the pick or shows how many draws were spent; elsewhere the candidates are
 * limited until the outcome is certain.
 */
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>Adding, drawing and removing traits: the limit, families, one-time effects, extra traits and the pools.</summary>
public sealed class TraitTests : PupilsFixture
{
    [Fact]
    public void A_unit_with_nine_traits_receives_nothing()
    {
        var u = Pupil();
        for (var i = 1; i <= 9; i++)
        {
            // Put straight into activeMods, so the pupil reaches the limit without AddTrait having
            // run.
            u.activeMods.Add(TraitMod(Trait(i)));
        }
        var rich = Trait(50, t =>
        {
            t.karma = 3;
            t.bonusResources = [new ResourceQuantity(ResourceType.wood, 10)];
            t.effects = [Bonus(Job.length, 0, 7)];
        });

        // With nine held, the tenth trait is refused as a whole: no bonus, no wood and no karma
        // may leak through.
        UnitManager.AddTrait(u, rich, false);

        Assert.Equal(9, UnitManager.GetTraitCount(u));
        Assert.Empty(BonusIds(u));
        Assert.Equal(0, ResourceManager.GetResource(ResourceType.wood));
        Assert.Equal(0, Game.stats.karma);
    }

    [Fact]
    public void A_family_adds_one_member_drawn_with_the_run_generator_and_never_itself()
    {
        TraitSO[] members = [Trait(11), Trait(12), Trait(13)];
        var family = Trait(10, t => t.subTraits = members);
        var u = Pupil();
        var twin = Twin();
        // The twin rolls the same numbers as Game.rng, so its single roll over three members names
        // the one AddTrait has to pick.
        var expected = members[twin.Next(0, 3)];

        UnitManager.AddTrait(u, family, false);

        Assert.Equal([expected.id], TraitIds(u));
        // Equal positions in both generators mean that AddTrait spent just one draw. A further
        // draw would shift every later roll of the run.
        Assert.Equal((twin.inext, twin.inextp), (Game.rng.inext, Game.rng.inextp));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)] // a copied trait brings no extra traits
    public void A_trait_brings_its_effects_resources_karma_and_extra_traits(bool copy, int extras)
    {
        var effect = Bonus(Job.length, 0, 3);
        // The only negative trait registered, so the extra draw has a single possible outcome and
        // the count below is certain.
        Trait(60, type: TraitType.negative);
        var trait = Trait(20, t =>
        {
            t.karma = -2;
            t.bonusResources = [new ResourceQuantity(ResourceType.stone, 5)];
            t.effects = [effect];
            t.additionalNegativeTraits = 1;
        }, TraitType.positive);
        var u = Pupil();

        UnitManager.AddTrait(u, trait, copy);

        Assert.Equal([effect.GetFullId], BonusIds(u));
        Assert.Equal(5, ResourceManager.GetResource(ResourceType.stone));
        Assert.Equal(-2, Game.stats.karma);
        // The trait itself plus its extras: 2 for a fresh trait, 1 for a copied one. Effects,
        // stone and karma come in both cases.
        Assert.Equal(1 + extras, UnitManager.GetTraitCount(u));
    }

    [Fact]
    public void An_extra_trait_is_not_drawn_when_every_candidate_is_excluded()
    {
        Trait(61, type: TraitType.negative);
        Trait(62);
        // Excludes 61, the only negative candidate, and 62, so the extra trait that 31 asks for
        // has nothing to be drawn from.
        var held = Trait(30, t => t.excludeTraits = [61, 62]);
        var bringer = Trait(31, t => t.additionalNegativeTraits = 1, TraitType.positive);
        var u = Pupil();
        u.activeMods.Add(TraitMod(held));

        UnitManager.AddTrait(u, bringer, false);

        Assert.Equal([30, 31], TraitIds(u));
        // Each Twin() is a generator not yet used, so equality means an empty candidate list costs
        // no roll at all.
        Assert.Equal((Twin().inext, Twin().inextp), (Game.rng.inext, Game.rng.inextp));
    }

    // Extra traits avoid what the unit holds or excludes (the new trait included) and what an
    // earlier draw of the same addition excluded; a candidate's own exclusions are not read.
    [Fact]
    public void Extra_traits_avoid_held_and_excluded_ids_but_not_a_candidates_own_exclusions()
    {
        var held = Trait(40, t => t.excludeTraits = [71]);
        Trait(70, t => t.excludeTraits = [40], TraitType.negative); // excludes a held trait, still drawable
        Trait(71, type: TraitType.negative);
        Trait(72, type: TraitType.negative);
        var bringer = Trait(41, t => { t.additionalNegativeTraits = 3; t.excludeTraits = [72]; });
        var u = Pupil();
        u.activeMods.Add(TraitMod(held));

        UnitManager.AddTrait(u, bringer, false);

        // Only 70 is left once 40, 41, 71 and 72 are out; the other two passes find nothing.
        Assert.Equal([40, 41, 70], TraitIds(u));
    }

    [Fact]
    public void An_expert_takes_the_bonuses_of_its_levels_and_loses_every_one_with_the_trait()
    {
        var l1a = Bonus(Job.hunter, 1, 0);
        var l1b = Bonus(Job.hunter, 1, 1);
        var l2 = Bonus(Job.hunter, 2, 0);
        var l3 = Bonus(Job.hunter, 3, 0);
        var start = Bonus(Job.hunter, 0, 0);
        var expert = Trait(80, t => t.expertJob = Job.hunter);
        var u = Pupil(job: Job.hunter);
        u.xpByJob[Job.hunter] = 5000;
        // One level 1 bonus is already held before the trait comes, so the addition has to skip it
        // instead of giving it twice.
        u.activeMods.AddRange([BonusMod(start), BonusMod(l1b)]);

        UnitManager.AddTrait(u, expert, false);

        // The missing bonuses are appended behind what was held. 5000 xp reaches level 2 and not
        // 3, so l3 stays out.
        Assert.Equal([start.GetFullId, l1b.GetFullId, l1a.GetFullId, l2.GetFullId], BonusIds(u));

        u.activeMods.Add(BonusMod(l3)); // as if chosen at a level-up
        UnitManager.RemoveTrait(u, expert);

        // Removal goes by job and level, not by what the trait itself gave: l1b, held earlier, and
        // l3, added later, both go. Only the level 0 bonus survives.
        Assert.Equal([start.GetFullId], BonusIds(u));
        Assert.Empty(TraitIds(u));
    }

    [Fact]
    public void Removing_a_trait_held_twice_keeps_one_copy_but_none_of_its_bonuses()
    {
        var effect = Bonus(Job.length, 0, 4);
        var trait = Trait(90, t => { t.effects = [effect]; t.karma = 1; });
        var u = Pupil();
        UnitManager.AddTrait(u, trait, true);
        UnitManager.AddTrait(u, trait, true);

        // Takes the trait's id where other tests pass the trait itself. One copy goes, yet the
        // shared bonus is cleared although a copy is still held.
        UnitManager.RemoveTrait(u, trait.id);

        Assert.Equal([90], TraitIds(u));
        Assert.Empty(BonusIds(u));
        Assert.Equal(1, Game.stats.karma);
    }

    [Fact]
    public void Removing_the_last_copy_searches_from_the_end()
    {
        var a = Trait(91);
        var b = Trait(92);
        var u = Pupil();
        var first = TraitMod(a);
        var last = TraitMod(a);
        u.activeMods.AddRange([first, TraitMod(b), last]);

        // The order tells which copy went: taking the last leaves 91, 92, while taking the first
        // would leave 92, 91.
        UnitManager.RemoveTrait(u, a);

        Assert.Same(first, u.activeMods[0]);
        Assert.Equal([91, 92], TraitIds(u));
    }

    /// <summary>
    /// The limit is nine, so the room left caps the count: 9 - 8 = 1 and 9 - 7 = 2. With two held
    /// there is room for seven, and all three asked for are drawn.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 1)] // one short of the limit: one trait, one id
    [InlineData(7, 5, 2)]
    [InlineData(2, 3, 3)]
    [InlineData(2, 0, 0)]
    public void Random_traits_stop_at_the_limit_and_return_what_was_drawn(int held, int count, int drawn)
    {
        var u = Pupil();
        for (var i = 1; i <= held; i++)
        {
            u.activeMods.Add(TraitMod(Trait(i, type: TraitType.negative)));
        }
        for (var i = 100; i < 105; i++)
        {
            Trait(i, type: i % 2 == 0 ? TraitType.positive : TraitType.neutral);
        }

        var ids = UnitManager.AddRandomTrait(u, count, 1, null);

        Assert.Equal(drawn, ids.Count);
        Assert.All(ids, id => Assert.InRange(id, 100, 104));
        // The returned ids are the new traits in the order they were appended behind the held
        // ones.
        Assert.Equal(ids, TraitIds(u).Skip(held));
    }

    [Fact]
    public void Random_traits_respect_an_additional_restriction_and_each_others_exclusions()
    {
        Trait(200, t => t.excludeTraits = [201]);
        Trait(201, t => t.excludeTraits = [200]);
        Trait(202);
        var u = Pupil();

        // 202 is barred by the caller, and whichever of 200 and 201 comes first excludes the
        // other, so five requested draws end after one.
        var ids = UnitManager.AddRandomTrait(u, 5, 0, [202]);

        Assert.Single(ids);
        Assert.Contains(ids[0], new[] { 200, 201 });
    }

    [Theory]
    [InlineData(-1, new int[0])] // the only negative trait is the tribe's
    [InlineData(1, new[] { 301 })]
    [InlineData(0, new[] { 301 })]
    [InlineData(5, new int[0])] // no such polarity
    public void A_random_removal_never_takes_a_trait_of_the_tribe(int type, int[] removed)
    {
        var tribeTrait = Trait(300, type: TraitType.negative);
        Trait(301, type: TraitType.positive);
        // Listing 300 in traitsOnEach is what makes it the tribe's own, and so out of reach of the
        // removal.
        Game.tribe = new TribeSO { id = 2, traitsOnEach = [tribeTrait] };
        var u = Pupil();
        u.activeMods.AddRange([TraitMod(tribeTrait), TraitMod(SJobsAssetBank.traitById[301])]);

        UnitManager.RemoveRandomTrait(u, type);

        // Except keeps the order of the first list, so this is what remains after the removal: 301
        // gone leaves 300, nothing gone leaves both.
        Assert.Equal(new[] { 300, 301 }.Except(removed), TraitIds(u));
    }

    // The pools hold only traits the profile has unlocked, below id 1000, unless the tribe was made
    // for this game (a negative id), which may draw any.
    [Theory]
    [InlineData(1, new[] { 400 })]
    [InlineData(-1, new[] { 400, 401 })]
    public void Random_traits_come_from_the_profiles_unlocks_except_for_a_custom_tribe(int tribeId, int[] pool)
    {
        Trait(400);
        Trait(401);
        // Missing from both expected pools: a negative tribe id lifts the unlock check, which lets
        // 401 in, but not the bound on the id.
        Trait(1400);
        GameManager.profile.unlockedTraits.Remove(401);
        Game.tribe = new TribeSO { id = tribeId };
        var u = Pupil();

        // Asks for more than the pool holds, so the draw empties it and the ids returned are the
        // whole pool. Their order is random, hence the sort below.
        var ids = UnitManager.AddRandomTrait(u, 5, 0, null);

        Assert.Equal(pool, ids.Order());
    }
}
