/*
 * Checks what the tribe eats, what happens when it can't, and how much housing a pupil takes. The
 * tests place pupils on cells, change static state in UnitManager, ResourceManager,
 * CampaignManager and Game.tribe, then compare the cost list from GetFeedCost or the effects of
 * FeedCost. Costs are negative quantities; a paid feeding is only queued in costPreviewByResource,
 * while a refused one empties that queue and damages pupils. The last tests cover UsedHousing,
 * HousingUsageDiff and CheckInactive.
 */
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The daily rations (the factors, the tribe's extra upkeep, the knowledge reduction, food switched
/// off), the feeding that a short stock turns into hunger, the housing a pupil uses and would use,
/// and the question whether an idle pupil could still work.
/// </summary>
[Collection("Static")]
public sealed class FoodTests : WalkFixture
{
    /// <summary>
    /// Fails unless the list holds exactly one ration entry, so a split or missing entry can't pass
    /// as a quantity.
    /// </summary>
    private static int Rations(List<ResourceQuantity> cost) => Assert.Single(cost, static q => q.resource == ResourceType.ration).quantity;

    [Fact]
    public void Three_pupils_at_1_half_and_a_quarter_more_eat_17_rations_and_hidden_ones_eat_nothing()
    {
        // A full pupil eats 6, and each share is rounded on its own, half to even: 6 + 3 + 8 (from
        // 7.5) = 17. Rounding the sum of 16.5 instead would give 16.
        PupilOn(0, 0).foodConsumptionMultiplier = 1f;
        PupilOn(0, 0, 1).foodConsumptionMultiplier = 0.5f;
        PupilOn(0, 0, 2).foodConsumptionMultiplier = 1.25f;
        PupilOn(0, 0, 3).GameObject.SetActive(false);

        Assert.Equal(-17, Rations(UnitManager.GetFeedCost()));
    }

    [Fact]
    public void The_tribe_upkeep_follows_each_factor_and_a_large_knowledge_reduction_makes_the_rations_a_gain()
    {
        Game.tribe!.addTurnConsumptionPerPupil = [new ResourceQuantity(ResourceType.wood, -3)];
        PupilOn(0, 0);
        PupilOn(0, 0, 1).foodConsumptionMultiplier = 0.5f;
        // The modifier below refers to this knowledge by its full id, so it must be in the bank
        // before the cost is worked out.
        var granary = new KnowledgeSO { type = KnowledgeType.caravan, id = 7, foodReduction = 20 };
        SKnowledgeAssetBank.knowledgeById[granary.GetFullId] = granary;
        UnitManager.foodConsumptionMods.Add(new ModifierData { type = ModifierType.knowledge, id = granary.GetFullId, duration = -1 });

        var cost = UnitManager.GetFeedCost();

        // -3 and -1.5 rounded half to even (-2); the rations -9 + 20; rations come last.
        Assert.Equal([(ResourceType.wood, -5), (ResourceType.ration, 11)], cost.Select(static q => (q.resource, q.quantity)));
    }

    [Fact]
    public void Food_is_off_for_a_tribe_that_never_eats_and_in_a_campaign_chapter_that_blocks_it()
    {
        PupilOn(0, 0);
        // The normal cost comes first, so that the empty lists below can only come from the
        // switches.
        Assert.Equal(-6, Rations(UnitManager.GetFeedCost()));

        Game.tribe!.noFood = true;
        Assert.Empty(UnitManager.GetFeedCost());

        // Turned off again so that the campaign flags are tested alone.
        Game.tribe.noFood = false;
        CampaignManager.currentGameIsCampaign = true;
        CampaignManager.blockFoodConsumption = true;
        Assert.Empty(UnitManager.GetFeedCost());
        // With no rations in stock, a feeding that wasn't skipped would hurt the pupil.
        ResourceManager.stockByResource[ResourceType.ration] = 0;
        UnitManager.FeedCost();
        Assert.Equal(0, UnitManager.units[0].damage);
    }

    [Fact]
    public void A_refused_feeding_drops_every_pending_cost_and_hurts_every_pupil_of_the_tribe_hidden_or_not_never_the_caravan()
    {
        var shown = PupilOn(0, 0);
        var hidden = PupilOn(0, 0, 1);
        hidden.GameObject.SetActive(false);
        var caravan = PupilOn(0, 0, 2);
        caravan.type = UnitType.caravan;
        var foreign = PupilOn(1, 0);
        foreign.owned = false;
        ResourceManager.stockByResource[ResourceType.ration] = 10;
        ResourceManager.stockByResource[ResourceType.fruits] = 0;
        ResourceManager.stockByResource[ResourceType.wood] = 10;
        // An unrelated cost that the stock can pay is queued first; the refused feeding must clear
        // it as well, not only its own rations.
        Assert.True(ResourceManager.ModCost(ResourceType.wood, -5, false));

        UnitManager.FeedCost();

        Assert.Equal(0, ResourceManager.costPreviewByResource[ResourceType.wood]);
        Assert.Equal(0, ResourceManager.costPreviewByResource[ResourceType.ration]);
        Assert.Equal((20, 20, 0, 0), (shown.damage, hidden.damage, caravan.damage, foreign.damage));
    }

    [Fact]
    public void A_paid_feeding_is_queued_as_a_pending_cost()
    {
        PupilOn(0, 0);
        ResourceManager.stockByResource[ResourceType.ration] = 10;

        UnitManager.FeedCost();

        // The 6 rations wait in the preview as a negative amount, and the pupil takes no damage.
        Assert.Equal(-6, ResourceManager.costPreviewByResource[ResourceType.ration]);
        Assert.Equal(0, UnitManager.units[0].damage);
    }

    /// <summary>
    /// Use is 1 for working plus the trait's share, and 0 for a pupil that needs no roof. The
    /// difference is what starting work would add: an idle pupil with a trait of 1 uses 1 now and 2
    /// at work, so 1 more; one already working adds 0.
    /// </summary>
    public static TheoryData<bool, bool, int, int, int> Housing => new()
    {
        // working, a job bonus that needs no roof, trait housing use -> used now, more once working
        { true, false, 1, 2, 0 },
        { true, true, 1, 0, 0 },
        { false, false, 1, 1, 1 },
        { false, false, 0, 0, 1 },
        { false, true, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Housing))]
    public void A_pupil_uses_a_roof_at_work_plus_its_traits_while_it_needs_one(bool working, bool roofless, int traitUse, int used, int diff)
    {
        var u = PupilOn(0, 0);
        u.currentJob = Job.gatherer;
        u.activeMods.Add(TraitMod(Trait(50, t => t.housingUsage = traitUse)));
        u.activeMods.Add(BonusMod(Bonus(Job.gatherer, 1, set: b => b.needsRoof = !roofless)));
        if (working)
        {
            u.workingBuilding = new GameObject("Hut").AddComponent<BuildingData>();
        }

        Assert.Equal((used, diff), (UnitManager.UsedHousing(u), UnitManager.HousingUsageDiff(u)));
        // With one pupil on the map, the tribe's total must equal its own use.
        Assert.Equal(used, UnitManager.GetUsedHousing());
    }

    [Fact]
    public void The_caravan_is_never_asked_about()
    {
        var caravan = PupilOn(0, 0);
        caravan.type = UnitType.caravan;
        // Needing no roof would make an idle pupil count, as the next test shows, so only the
        // caravan's type can keep it out.
        caravan.needsRoof = false;

        Assert.False(UnitManager.CheckInactive());
    }

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(false, 2, false)]
    public void An_idle_pupil_on_its_cell_with_points_left_counts_when_it_needs_no_more_housing(bool roofless, int spent, bool expected)
    {
        var u = PupilOn(0, 0);
        u.needsRoof = !roofless;
        u.MPSpent = spent;

        // No building, so no housing is free: only a pupil that needs no roof counts.
        Assert.Equal(expected, UnitManager.CheckInactive());
    }
}
