/*
 * Pins which entry a random pick from the banks returns and how many draws it costs, since one
 * draw more or less would shift every later result from the same seed. The tests that count draws
 * take a twin generator before the pick, repeat the expected draws on it by hand and then compare
 * the two states. The remaining tests check the choice of pool and the error for an empty one.
 */
using BrixTools;
using Tovel.Foundation;
using Tovel.Rules;

namespace Tovel.Game.Tests.Rules;

[Collection("Static")]
public sealed class RandomPickTests
{
    [Fact]
    public void A_halt_pick_costs_one_draw_in_registration_order()
    {
        RulesFixture.Reset();
        var types = new[] { new HaltTypeSO { name = "a" }, new HaltTypeSO { name = "b" }, new HaltTypeSO { name = "c" } };
        new HaltBank { types = types, paths = [new HaltPathSO { name = "p" }] }.Register();
        var twin = RulesFixture.Twin();

        var first = SHaltBank.GetRandomType();
        var second = SHaltBank.GetRandomType();

        // The upper bound is exclusive, so Next(0, 3) gives 0, 1 or 2, and that number indexes the
        // types in the order they were listed.
        Assert.Same(types[twin.Next(0, 3)], first);
        Assert.Same(types[twin.Next(0, 3)], second);
        RulesFixture.AssertSameState(twin);
        // No id was set above: registering numbers the types by position, so the third gets 2.
        Assert.Equal(2, types[2].id);
    }

    [Fact]
    public void An_instant_bonus_pick_draws_once_per_level_down_to_a_leaf()
    {
        RulesFixture.Reset();
        var leaf = new InstantBonusSO { name = "leaf", type = InstantBonusType.positive, id = 1, subId = 2 };
        var middle = new InstantBonusSO { name = "middle", type = InstantBonusType.positive, id = 1, subId = 1, subEffects = [leaf] };
        var top = new InstantBonusSO { name = "top", type = InstantBonusType.positive, id = 1, subEffects = [middle] };
        new GameEffectBank { instant = [top, middle, leaf] }.Register();
        var twin = RulesFixture.Twin();

        var picked = SGameEffectBank.GetRandomInstantBonus(InstantBonusType.positive);

        Assert.Same(leaf, picked);
        // All three bonuses are registered, but the pool holds just the top one; the others are
        // reached through subEffects.
        Assert.Equal([top], SGameEffectBank.GetSpecificInstantBonusList(InstantBonusType.positive));
        // One draw for the pool, one for top's sub-effect and one for middle's. A choice among one
        // candidate still costs a draw, so skipping it as pointless would change the sequence.
        twin.Next(0, 1);
        twin.Next(0, 1);
        twin.Next(0, 1);
        RulesFixture.AssertSameState(twin);
    }

    [Fact]
    public void Aleas_are_picked_by_their_id_range()
    {
        RulesFixture.Reset();
        // 99 and 100 lie on either side of the line between major and minor. The entry with id
        // 10000 must stay out of both pools, which leaves each pick a single candidate.
        var major = new AleaSO { name = "major", id = 99 };
        var minor = new AleaSO { name = "minor", id = 100, selectOneAtRandom = true };
        var scripted = new AleaSO { name = "scripted", id = 10000 };
        new GameEffectBank { aleas = [major, minor, scripted] }.Register();

        Assert.True(major.IsMajor);
        Assert.False(minor.IsMajor);
        Assert.Same(major, SGameEffectBank.GetRandomMajorAlea());
        // Selecting at random among no sub-effect gives the event itself.
        Assert.Same(minor, SGameEffectBank.GetRandomMinorAlea());
    }

    [Fact]
    public void An_empty_pool_is_a_clear_error()
    {
        RulesFixture.Reset();

        // Nothing is registered after the reset, so the pool is empty. Assert.Throws accepts
        // exactly this exception type, not a derived one.
        var error = Assert.Throws<InvalidOperationException>(SGameEffectBank.GetRandomMajorAlea);

        Assert.Contains("major aleas", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_temple_offers_200_by_plunder_and_asks_200_by_offering()
    {
        RulesFixture.Reset();
        new GameEffectBank
        {
            instant = [new InstantBonusSO { name = "curse", type = InstantBonusType.negative, id = 1 }, new InstantBonusSO { name = "blessing", type = InstantBonusType.positive, id = 2 }],
        }.Register();
        var twin = RulesFixture.Twin();

        var data = SGameEffectBank.GetRandomSacredData();

        Assert.Equal(50, data.prayer.Single().quantity);
        // The total is fixed, while the number of resources it is split over is drawn, so the sum
        // is checked and not the entries.
        Assert.Equal(200, data.plunder.Sum(r => r.quantity));
        Assert.Equal(-200, data.offering.Sum(r => r.quantity));
        // Negative bonuses are numbered from 1000000 and positive ones from 2000000, with the id
        // added: 1 gives 1000001 and 2 gives 2000002.
        Assert.Equal(1000001, data.curseId);
        Assert.Equal(2000002, data.blessingId);
        // Three whole shuffles of the nine gatherable resources, two counts, two picks.
        for (var shuffle = 0; shuffle < 3; shuffle++)
        {
            // Nine draws with bounds 9 down to 1; the last has one possible result but still
            // advances the state.
            for (var n = 9; n >= 1; n--)
            {
                twin.Next(0, n);
            }
            // A count of 1 or 2 is drawn after each of the first two shuffles, before the next one
            // begins, so the order is part of what is checked.
            if (shuffle < 2)
            {
                twin.Next(1, 3);
            }
        }
        twin.Next(0, 1);
        twin.Next(0, 1);
        RulesFixture.AssertSameState(twin);
    }

    [Fact]
    public void Game_start_offers_shuffle_every_candidate_then_resolve_sub_effects()
    {
        RulesFixture.Reset();
        var sub = new InstantBonusSO { name = "sub", type = InstantBonusType.positive, id = 3, subId = 1, specialType = InstantEffectType.map };
        var offers = new List<InstantBonusSO>
        {
            new() { name = "map", type = InstantBonusType.positive, id = 0, specialType = InstantEffectType.map },
            new() { name = "beast", type = InstantBonusType.positive, id = 1, specialType = InstantEffectType.beast },
            new() { name = "exp", type = InstantBonusType.positive, id = 2, specialType = InstantEffectType.exp },
            new() { name = "group", type = InstantBonusType.positive, id = 3, specialType = InstantEffectType.aura, subEffects = [sub] },
            new() { name = "stores", type = InstantBonusType.positive, id = 4, specialType = InstantEffectType.resources },
        };
        new GameEffectBank { instant = [.. offers, sub] }.Register();
        var twin = RulesFixture.Twin();

        var picked = SGameEffectBank.GetRandomGameStartBonus(3);

        Assert.Equal(3, picked.Count);
        // The resources kind is never offered, and a drawn group is replaced by its sub-effect, so
        // neither name may appear.
        Assert.DoesNotContain(picked, b => b.name is "stores" or "group");
        // All four candidates are shuffled before three are taken. ToList forces the whole
        // shuffle, so Take cannot cut its draws short if Shuffle is evaluated lazily.
        var expected = offers.Take(4).Shuffle(twin).ToList().Take(3).Select(b => b.subEffects.Count > 0 ? sub : b).ToList();
        // Resolving group's single sub-effect costs one more draw, but just when group is among
        // the three. This shuffle runs on a twin of its own to find that out.
        if (offers.Take(4).Shuffle(RulesFixture.Twin()).Take(3).Any(b => b.name == "group"))
        {
            twin.Next(0, 1);
        }
        Assert.Equal(expected, picked);
        RulesFixture.AssertSameState(twin);
    }
}
