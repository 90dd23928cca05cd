/*
 * Checks the rule registries: packed ids, composed text keys, job lookups, range queries, and
 * whether what a registry hands out is detached from its definitions. The first tests build
 * definitions in memory or call static lookups directly. The later ones call RulesFixture.Reset,
 * register a small asset bank made on the spot, and then query the static S… classes, in that
 * order, because the registrations live in static state that outlasts a test. Expected values are
 * written out as literals, so a change to a packing rule or a key format shows up here as a
 * failure.
 */
using System.Globalization;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Rules;

namespace Tovel.Game.Tests.Rules;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because Reset and
/// Register rewrite static state that the other tests of the collection may also use.
/// </summary>
[Collection("Static")]
public sealed class RegistryRuleTests
{
    /// <summary>
    /// The expected numbers end in the level and a two-digit id: level 2 and id 3 give 203 in
    /// 12203, and level 1 and id 25 give 125 in 1003125. Parts left unset count as zero, so
    /// knowledge id 14 without a level ends in 014.
    /// </summary>
    [Fact]
    public void Full_ids_pack_their_parts()
    {
        Assert.Equal(12203, new JobBonusSO { job = Job.hunter, level = 2, id = 3 }.GetFullId);
        Assert.Equal(9201, new BuildingBonusSO { building = BuildingType.dispensary, level = 2, id = 1 }.GetFullId);
        Assert.Equal(2006014, new KnowledgeSO { type = KnowledgeType.caravan, category = KnowledgeCategory.caravan, id = 14 }.GetFullId);
        Assert.Equal(1003125, new KnowledgeSO { type = KnowledgeType.council, category = KnowledgeCategory.alea, level = 1, id = 25 }.GetFullId);
        Assert.Equal(2000007, new InstantBonusSO { type = InstantBonusType.positive, id = 7 }.GetFullId);
        // The subId takes the thousands here, so 2 and id 3 give 2003 behind the leading type
        // digit; the positive bonus above leaves it at zero.
        Assert.Equal(1002003, new InstantBonusSO { type = InstantBonusType.negative, subId = 2, id = 3 }.GetFullId);
        Assert.Equal(2000004, new EncounterEffectSO { type = EncounterType.recruit, id = 4 }.GetFullId);
        Assert.Equal(1000003, new PermanentBonusSO { type = PermanentBonusType.aura, id = 3 }.GetFullId);
    }

    /// <summary>
    /// The id is padded to two digits but never cut, so 3 becomes 03 while 123 stays whole. A
    /// negative bonus takes a trailing B, which keeps its key apart from a positive one with the
    /// same id.
    /// </summary>
    [Theory]
    [InlineData(InstantBonusType.positive, 3, "REMAINS_TITLE_03")]
    [InlineData(InstantBonusType.negative, 12, "REMAINS_TITLE_12B")]
    [InlineData(InstantBonusType.positive, 123, "REMAINS_TITLE_123")]
    public void Instant_bonus_keys_carry_their_suffix(InstantBonusType type, int id, string key) =>
        Assert.Equal(key, new InstantBonusSO { type = type, id = id }.nameKey);

    [Theory]
    [InlineData(Job.druid, 2, 5000)]
    [InlineData(Job.herbalist, 2, 2400)]
    [InlineData(Job.cook, 3, 4000)]
    [InlineData(Job.architect, 1, 800)]
    [InlineData(Job.healer, 3, 10000)]
    public void Experience_curves_fall_back_by_the_job_tree(Job job, int level, int total) =>
        Assert.Equal(total, SJobsAssetBank.GetTotalXpNeeded(job, level));

    /// <summary>
    /// The relation has a direction: a hunter counts as a trapper, but a trapper does not count as
    /// a hunter. Job.length accepts the hunter, whereas Job.none does not accept the healer.
    /// </summary>
    [Theory]
    [InlineData(Job.hunter, Job.trapper, true)]
    [InlineData(Job.hunter, Job.length, true)]
    [InlineData(Job.trapper, Job.hunter, false)]
    [InlineData(Job.healer, Job.none, false)]
    public void IsJob_follows_the_tree(Job job, Job other, bool expected) => Assert.Equal(expected, SJobsAssetBank.IsJob(job, other));

    [Fact]
    public void Achievement_keys_count_up_with_the_late_group_two_ids()
    {
        // The ids are sparse and cannot be computed from the key: id 3 is number 0 of group 1, but
        // id 59 is number 31, not 56. Ids 97 and 100 also run against the numbering, 29 before 28.
        // An added entry changes the count as well.
        var map = Constants.achievementById;
        Assert.Equal(69, map.Count);
        Assert.Equal("0", map[0]);
        Assert.Equal("NEW_ACHIEVEMENT_1_0", map[3]);
        Assert.Equal("NEW_ACHIEVEMENT_1_31", map[59]);
        Assert.Equal("NEW_ACHIEVEMENT_2_25", map[96]);
        Assert.Equal("NEW_ACHIEVEMENT_2_29", map[97]);
        Assert.Equal("NEW_ACHIEVEMENT_2_28", map[100]);
        Assert.Equal("NEW_ACHIEVEMENT_2_31", map[10002]);
        Assert.Equal("NEW_ACHIEVEMENT_3_3", map[10006]);
    }

    [Fact]
    public void Composed_text_keys_stay_invariant_under_a_french_culture()
    {
        // The culture is restored in the finally block, so that a failed assertion cannot leave a
        // foreign culture behind for code that runs later.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
        try
        {
            // An upper-casing that followed the culture would turn the i of "architect" into a dotted capital.
            Assert.Equal("JOBBONUS_ARCHITECT23", SJobsAssetBank.GetBonusDescription(new JobBonusSO { job = Job.architect, level = 2, id = 3 }));
            // Here the key ends in the level alone although id 4 is set, while the architect's key
            // above carries both level 2 and id 3.
            Assert.Equal("JOBBONUS_BUILDER1", SJobsAssetBank.GetBonusDescription(new JobBonusSO { job = Job.builder, level = 1, id = 4 }));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            Assert.Equal("REMAINS_EFFECT_07B", new InstantBonusSO { type = InstantBonusType.negative, id = 7 }.effectKey);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Range_queries_keep_registration_order()
    {
        RulesFixture.Reset();
        // The name is put together from the four parts, so a and c, which differ in level and id,
        // also get different names.
        var k = (KnowledgeType t, KnowledgeCategory c, int l, int i) => new KnowledgeSO { name = $"{t}{c}{l}{i}", type = t, category = c, level = l, id = i };
        var a = k(KnowledgeType.caravan, KnowledgeCategory.caravan, 1, 0);
        var b = k(KnowledgeType.caravan, KnowledgeCategory.travel, 0, 0);
        var c = k(KnowledgeType.caravan, KnowledgeCategory.caravan, 0, 14);
        var d = k(KnowledgeType.council, KnowledgeCategory.alea, 1, 25);
        new KnowledgeAssetBank { knowledges = [a, b, c, d] }.Register();

        // KnowledgeCategory.none lets both categories through, and level 0 lets levels 0 and 1
        // through. The type still filters, which is why the council entry d is missing. With level
        // 1, two queries further down, just a remains.
        Assert.Equal([a, b, c], SKnowledgeAssetBank.GetKnowledgeList(KnowledgeType.caravan, KnowledgeCategory.none, 0));
        Assert.Equal([a, c], SKnowledgeAssetBank.GetKnowledgeList(KnowledgeType.caravan, KnowledgeCategory.caravan, 0));
        Assert.Equal([a], SKnowledgeAssetBank.GetKnowledgeList(KnowledgeType.caravan, KnowledgeCategory.caravan, 1));

        var hunter = new JobBonusSO { name = "h", job = Job.architect, level = 1, id = 99 };
        var other = new JobBonusSO { name = "o", job = Job.architect, level = 2 };
        var first = new JobBonusSO { name = "f", job = Job.architect, level = 1 };
        new JobsAssetBank { jobBonus = [hunter, other, first] }.Register();
        // The bonus with id 99 comes first because it was registered first; sorting by id would
        // put it last. The level 2 bonus registered between the two drops out without disturbing
        // their order.
        Assert.Equal([hunter, first], SJobsAssetBank.GetBonusOfJobAndLevel(Job.architect, 1));
    }

    [Fact]
    public void Recipes_and_morphings_read_from_the_registry_are_copies()
    {
        RulesFixture.Reset();
        var bonus = new JobBonusSO
        {
            name = "b", job = Job.baker, level = 1,
            recipes = [new Recipe { nameKey = "R", building = BuildingType.bakery }],
            enabledMorphing = [new CellMorphing { id = 3, result = CellType.plain }],
        };
        new JobsAssetBank { jobBonus = [bonus] }.Register();

        // The objects returned by the lookups are changed on purpose. The asserts then look in two
        // places: the registered definition, and a second lookup, which would show farm or bog if
        // the registry had handed out its own stored object.
        var recipe = SJobsAssetBank.recipeByName["R"];
        recipe.building = BuildingType.farm;
        var morphing = SJobsAssetBank.morphingById[3];
        morphing.result = CellType.bog;

        Assert.Equal(BuildingType.bakery, bonus.recipes[0].building);
        Assert.Equal(BuildingType.bakery, SJobsAssetBank.recipeByName["R"].building);
        Assert.Equal(CellType.plain, bonus.enabledMorphing[0].result);
        Assert.Equal(CellType.plain, SJobsAssetBank.morphingById[3].result);
    }

    [Fact]
    public void Build_costs_handed_out_never_change_the_definition()
    {
        RulesFixture.Reset();
        var farm = new BuildingDataSO { name = "farm", type = BuildingType.farm, pBuildCost = [new(ResourceType.wood, -50)], mBuildCost = [new(ResourceType.wood, -5)] };
        new BuildingsAssetBank { buildingDatas = [farm] }.Register();
        var builder = new GameObject("u").AddComponent<UnitData>();
        builder.buildCostMultiplier = 0.5f;

        var plain = SBuildingsAssetBank.GetBuildCost(BuildingType.farm, null, true);
        // Emptying the returned list would also empty the farm's own cost if the two were the same
        // list, and Single would then throw below.
        plain.Clear();
        // Passing false selects the mBuildCost list, and the builder's multiplier of 0.5 applies
        // to the returned quantity. The definition has to stay at -5, or a second query would
        // halve an already halved cost.
        var halved = SBuildingsAssetBank.GetBuildCost(BuildingType.farm, builder, false);

        Assert.Equal(-50, farm.pBuildCost.Single().quantity);
        // -5 × 0.5 = -2.5 rounds half to even.
        Assert.Equal(-2, halved.Single().quantity);
        Assert.Equal(-5, farm.mBuildCost.Single().quantity);
    }
}
