/*
 * Checks what UnitManager pays into the tribe's stock and which gain lists it announces. The
 * tables write expected gains as text, which Gains turns into the list to compare; the payment
 * tests set up a pupil, call the paying method and then read the caught events, the stock or both.
 * Work cycles announce through onWorkCycleEnd, daily earnings through onOtherResourceGain. Several
 * cases turn on whether a bonus counts, which it does when its job is the pupil's own or when it
 * is marked permanent.
 */
using System.Globalization;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// What a pupil earns for the tribe: a delivered load with its bonuses, karma and wool for beasts
/// and the cycle's knowledge; the knowledge and resources of each day; what it finds on entering a
/// cell; and whether the tribe can shave its beasts.
/// </summary>
[Collection("Static")]
public sealed class EarningsTests : WorkFixture
{
    // "wood:40,knowledge:3" as the list of gains it names, in order.
    private static List<ResourceQuantity> Gains(string text) =>
        [.. text.Split(',').Select(static e => e.Split(':'))
            .Select(static p => new ResourceQuantity(Enum.Parse<ResourceType>(p[0]), int.Parse(p[1], CultureInfo.InvariantCulture)))];

    /// <summary>
    /// The yield is the load times the multiplier, and the extra percent is taken of that yield
    /// before the two are merged: 37 stone give 18.5 extra, counted as 18, so 55. A load of 40 at
    /// 1.0625 gives 42.5, paid as 42. The same load of beasts pays a single one.
    /// </summary>
    public static TheoryData<string, BuildingType, ResourceType, int, float, int, int, bool, string, int> Deliveries => new()
    {
        // case, workplace, resource, load, gain multiplier, extra percent of the yield, the pupil's knowledge per cycle, shaver in the tribe, gains in order, karma
        { "40 wood", BuildingType.sawmill, ResourceType.wood, 40, 1f, 0, 0, false, "wood:40", 0 },
        { "40 wood at a multiplier of 1.25", BuildingType.sawmill, ResourceType.wood, 40, 1.25f, 0, 0, false, "wood:50", 0 },
        { "42.5 rounds half to even", BuildingType.sawmill, ResourceType.wood, 40, 1.0625f, 0, 0, false, "wood:42", 0 },
        { "a load of beasts is one beast, and karma", BuildingType.pasture, ResourceType.beast, 40, 1f, 0, 0, false, "beast:1", 20 },
        { "with a shaver in the tribe, 40 wool come along", BuildingType.pasture, ResourceType.beast, 40, 1f, 0, 0, true, "beast:1,wool:40", 20 },
        { "venison2 is delivered as venison", BuildingType.hunterLodge, ResourceType.venison2, 40, 1f, 0, 0, false, "venison:40", 0 },
        { "fish2 is delivered as fish", BuildingType.fishery, ResourceType.fish2, 40, 1f, 0, 0, false, "fish:40", 0 },
        { "50 percent of 37 stone is 18 more, merged", BuildingType.quarry, ResourceType.stone, 37, 1f, 50, 0, false, "stone:55", 0 },
        // The percent is of the yield, 50, not of the load, 40, which would give 70.
        { "50 percent of a 40 wood load yielding 50 is 25 more", BuildingType.sawmill, ResourceType.wood, 40, 1.25f, 50, 0, false, "wood:75", 0 },
        { "the cycle's knowledge is an entry of its own", BuildingType.sawmill, ResourceType.wood, 40, 1f, 0, 3, false, "wood:40,knowledge:3", 0 },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void A_delivered_load(string name, BuildingType type, ResourceType resource, int load, float mult, int percent, int kp,
        bool shaver, string gains, int karma)
    {
        _ = name;
        var b = Built(type, 2, 2);
        b.resourceGainedMultiplier = mult;
        if (percent > 0)
        {
            var bonus = new BuildingBonusSO { building = type, level = 1, id = 9, name = "share", bonusResourcePercentPerCycle = [new(resource, percent)] };
            SBuildingsAssetBank.buildingBonusById[bonus.GetFullId] = bonus;
            BuildingManager.AddBonus(b, bonus);
        }
        if (shaver)
        {
            var other = PupilOn(4, 2);
            // Permanent, because this pupil is given no shepherd job and the bonus would otherwise
            // not count.
            other.activeMods.Add(BonusMod(Bonus(Job.shepherd, 1, 4, static s => { s.permanent = true; s.canShaveBeasts = true; })));
        }
        var u = PupilOn(2, 2);
        u.workingBuilding = b;
        u.currentJob = Job.farmer;
        u.KPPerCycle = kp;
        u.resourceTransported = load;
        // The balloon belongs to the resource that arrives, so a venison2 load shows the venison
        // one.
        var balloon = u.balloonByResource[UnitManager.FinalResource(resource)]!;
        u.currentBalloon = balloon;
        balloon.SetActive(true);
        // One inner list per event, so the comparison below also proves that a deposit raises
        // exactly one event.
        var raised = new List<List<ResourceQuantity>>();
        UnitManager.onWorkCycleEnd += (_, g) => raised.Add(g);

        UnitManager.DepositResources(u, resource);

        var expected = Gains(gains);
        Assert.Equal([expected], raised);
        foreach (var r in expected.Select(static g => g.resource).Distinct())
        {
            // Sums the entries of a resource, since a gain list may name one twice, as with
            // knowledge in the next test.
            Assert.Equal(expected.Where(g => g.resource == r).Sum(static g => g.quantity), Stock(r));
        }
        Assert.Equal(karma, Game.stats.karma);
        // The experience goes to the job held, farmer, whatever the workplace, and is 200 in each
        // row, also where the load yields one beast.
        Assert.Equal(200, u.xpByJob[Job.farmer]);
        Assert.Equal(0, u.resourceTransported);
        Assert.False(balloon.ActiveSelf);
        Assert.Equal(0, UnitManager.MP(u));
    }

    [Fact]
    public void A_per_cycle_bonus_of_the_job_merges_into_the_yield_and_its_knowledge_stays_apart_from_the_cycle_s()
    {
        var hut = Built(BuildingType.gathererHut, 2, 2);
        // The hut's own yield multiplier is not what this looks at.
        hut.resourceGainedMultiplier = 1f;
        var u = PupilOn(2, 2);
        u.workingBuilding = hut;
        u.currentJob = Job.gatherer;
        u.KPPerCycle = 3;
        u.activeMods.Add(BonusMod(Bonus(Job.gatherer, 1, 1, static b =>
            b.resourceGainPerCycle = [new(ResourceType.fruits, 2), new(ResourceType.knowledge, 1)])));
        // A bonus of another job does not count.
        u.activeMods.Add(BonusMod(Bonus(Job.hunter, 1, 1, static b => b.resourceGainPerCycle = [new(ResourceType.fruits, 50)])));
        u.resourceTransported = 40;
        var raised = new List<List<ResourceQuantity>>();
        UnitManager.onWorkCycleEnd += (_, g) => raised.Add(g);

        UnitManager.DepositResources(u, ResourceType.fruits);

        // 40 fruits and the bonus's 2 become one entry of 42, while the bonus's knowledge and the
        // cycle's 3 stay two entries, in that order.
        Assert.Equal([Gains("fruits:42,knowledge:1,knowledge:3")], raised);
    }

    /// <summary>
    /// Knowledge starts at 5 and the rounded earnings are added: 1 x 1.5 is 1.5, rounded to 2,
    /// giving 7; 3 x 1.5 is 4.5, rounded to 4, giving 9. Only the two rows together pin rounding
    /// half to even.
    /// </summary>
    public static TheoryData<string, int, float, int, int, bool, int, string> Days => new()
    {
        // case, the pupil's knowledge per day, knowledge multiplier, a trait's knowledge per day, fruits per day, blocked by the chapter, knowledge after (from 5), gains shown
        { "1 at 1.5 rounds to 2", 1, 1.5f, 0, 0, false, 7, "knowledge:2" },
        { "3 at 1.5 rounds half to even, to 4", 3, 1.5f, 0, 0, false, 9, "knowledge:4" },
        { "a trait's knowledge counts", 0, 1f, 2, 0, false, 7, "knowledge:2" },
        { "nothing to earn raises nothing", 0, 1f, 0, 0, false, 5, "" },
        { "a loss is taken without being shown", -2, 1f, 0, 0, false, 3, "" },
        { "resources of the day come on their own", 0, 1f, 0, 3, false, 5, "fruits:3" },
        { "a chapter that blocks the day's knowledge", 2, 1f, 0, 3, true, 5, "" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_day_s_earnings(string name, int kp, float mult, int traitKp, int fruits, bool blocked, int after, string gains)
    {
        _ = name;
        // A stock of 5 leaves room for the row that loses 2, so the loss shows as 3.
        ResourceManager.ModResource(ResourceType.knowledge, 5, false);
        CampaignManager.currentGameIsCampaign = blocked;
        CampaignManager.blockTurnKnowledgeEarning = blocked;
        var u = PupilOn(2, 2);
        u.KPPerTurn = kp;
        u.activeMods.Add(TraitMod(1, t => { t.KPMult = mult; t.KPPerTurn = traitKp; }));
        if (fruits > 0)
        {
            // Permanent, so that it counts for a pupil who is not a gatherer.
            u.activeMods.Add(BonusMod(Bonus(Job.gatherer, 1, 2, b => { b.permanent = true; b.resourceGainPerTurn = [new(ResourceType.fruits, fruits)]; })));
        }
        var raised = new List<List<ResourceQuantity>>();
        UnitManager.onOtherResourceGain += (_, g) => raised.Add(g);

        UnitManager.EarnTurnKnowledge(u);

        Assert.Equal(after, Stock(ResourceType.knowledge));
        // The block holds back the day's fruits as well as the knowledge.
        Assert.Equal(blocked ? 0 : fruits, Stock(ResourceType.fruits));
        // No gains means no event at all, not an event with an empty list.
        Assert.Equal(gains.Length == 0 ? [] : [Gains(gains)], raised);
    }

    [Fact]
    public void A_bonus_that_finds_resources_in_forests_counts_on_entering_one_whatever_the_pupil_s_job()
    {
        Forest(3, 2, 10);
        var u = PupilOn(2, 2);
        u.activeMods.Add(BonusMod(Bonus(Job.hunter, 1, 5, static b => b.resourceGainOnCelltype =
        [
            new ResourceQuantityPerCelltype { cells = [CellType.forest], resources = [new(ResourceType.venison, 2)] },
            new ResourceQuantityPerCelltype { cells = [CellType.hill], resources = [new(ResourceType.stone, 9)] },
        ])));

        // Only the entry whose cells include the forest answers; the 9 stone of the hill entry
        // stay out.
        Assert.Equal([new ResourceQuantity(ResourceType.venison, 2)], UnitManager.GetResourceBonusOnCell(u, At(3, 2)));
        Assert.Empty(UnitManager.GetResourceBonusOnCell(u, At(1, 2)));
        UnitManager.MoveToCell(u, At(3, 2));
        // Exactly 2 shows that the earlier query paid nothing and the move paid once.
        Assert.Equal(2, Stock(ResourceType.venison));
    }

    [Fact]
    public void The_tribe_shaves_its_beasts_only_through_a_shown_pupil_whose_shaving_bonus_counts()
    {
        var u = PupilOn(2, 2);
        var shaving = Bonus(Job.shepherd, 1, 6, static b => b.canShaveBeasts = true);
        u.activeMods.Add(BonusMod(shaving));
        // The bonus is held but not permanent, and the pupil is no shepherd yet, so it does not
        // count.
        Assert.False(UnitManager.HasBeastShaver());

        u.currentJob = Job.shepherd;
        Assert.True(UnitManager.HasBeastShaver());

        // Hiding the object is enough: the job and the bonus stay as they were.
        u.GameObject.SetActive(false);
        Assert.False(UnitManager.HasBeastShaver());
    }
}
