/*
 * Tests the static ResourceManager through its two tables: stockByResource, what the tribe owns,
 * and costPreviewByResource, amounts queued but not yet paid, where a cost is negative. Tests
 * write starting amounts straight into these tables, call one operation, and read both back. A
 * short supply of rations can be covered by fruits, while wood has no substitute. Every test
 * starts from the constructor's Init in the planning phase, with a counter listening for change
 * events.
 */
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Buildings;

/// <summary>The tribe's stock: withdrawals with fruits for rations, pending costs, cost tests, departure clearing and the save.</summary>
public sealed class ResourceStockTests : IDisposable
{
    private int _changes;

    public ResourceStockTests()
    {
        GameState.Reset();
        TurnManager.Init((int)TurnPhase.planning, 10);
        // Subscribed before Init, so that the one change Init raises is counted; the first test
        // expects exactly 1.
        ResourceManager.onResourceChange += () => _changes++;
        ResourceManager.Init();
    }

    public void Dispose()
    {
        GameState.Reset();
        GC.SuppressFinalize(this);
    }

    private static void Stock(ResourceType t, int q) => ResourceManager.stockByResource[t] = q;

    private static int Get(ResourceType t) => ResourceManager.GetResource(t);

    [Fact]
    public void After_init_every_type_from_none_to_knowledge_reads_0_and_one_change_was_raised()
    {
        Assert.Equal(1, _changes);
        // Range(0, 19) gives 0 to 18, and the comparison covers the order of the keys as well as
        // their presence.
        Assert.Equal(Enumerable.Range(0, 19).Select(static i => (ResourceType)i), ResourceManager.stockByResource.Keys);
        Assert.Equal(Enumerable.Range(0, 19).Select(static i => (ResourceType)i), ResourceManager.costPreviewByResource.Keys);
        Assert.All(ResourceManager.stockByResource.Values, static v => Assert.Equal(0, v));
        Assert.All(ResourceManager.costPreviewByResource.Values, static v => Assert.Equal(0, v));
        // Even a gain is refused for length: the answer is false although the amount is positive.
        Assert.False(ResourceManager.ModResource(ResourceType.length, 5, false));
    }

    // One ration case per row: the stock of rations and fruits and the pending rations before, the
    // operation on rations, its answer and the rations and fruits after.
    [Theory]
    [InlineData(10, 7, 0, "withdraw", -15, false, true, 0, 2)] // fruits pay what the rations cannot
    [InlineData(10, 7, 0, "withdraw", -18, false, false, 10, 7)]
    [InlineData(10, 7, 0, "withdraw", -18, true, false, 0, 7)] // forced: only the rations empty
    [InlineData(10, 0, -4, "withdraw", -8, false, true, 2, 0)] // the own stock pays without looking at pending amounts
    [InlineData(10, 0, -4, "check", -8, false, false, 10, 0)] // the test counts them: 10 - 8 - 4 < 0
    [InlineData(5, 4, -12, "apply", 0, false, true, 5, 4)] // 5 + 4 is below 12: nothing paid, the pending amount dropped
    [InlineData(5, 7, -12, "apply", 0, false, true, 0, 0)]
    [InlineData(0, 0, 0, "queue", 5, false, true, 0, 0)] // a pending gain is always accepted
    [InlineData(3, 2, 0, "queue", -6, false, false, 3, 2)] // 3 + 2 cannot cover 6
    [InlineData(3, 2, 0, "queue", -6, true, true, 3, 2)]
    [InlineData(3, 2, 0, "queue", -5, false, true, 3, 2)]
    public void Rations_are_withdrawn_queued_tested_and_paid_with_fruits_standing_in(
        int rations, int fruits, int pending, string op, int amount, bool force, bool result, int rationsAfter, int fruitsAfter)
    {
        // The first row traced: withdrawing 15 takes all 10 rations and the missing 5 from 7
        // fruits, leaving 0 and 2. In the second, 18 exceeds the 17 available, so neither amount
        // changes.
        Stock(ResourceType.ration, rations);
        Stock(ResourceType.fruits, fruits);
        ResourceManager.costPreviewByResource[ResourceType.ration] = pending;

        // "apply" takes the default arm. ApplyCosts has no answer to compare, so the local
        // function returns true, and those rows are judged by the amounts left behind.
        var answer = op switch
        {
            "withdraw" => ResourceManager.ModResource(ResourceType.ration, amount, force),
            "check" => ResourceManager.CheckCost([new ResourceQuantity(ResourceType.ration, amount)], true, false, false),
            "queue" => ResourceManager.ModCost(ResourceType.ration, amount, force),
            _ => Apply(),
        };

        Assert.Equal(result, answer);
        Assert.Equal(rationsAfter, Get(ResourceType.ration));
        Assert.Equal(fruitsAfter, Get(ResourceType.fruits));
        // Applying zeroes the pending amount whether it was paid (5 + 7 covers 12) or dropped (5 +
        // 4 does not). Queuing adds the amount only when accepted, so the forced -6 stays pending
        // and the refused one leaves 0. The other operations leave it as it was.
        var pendingAfter = op switch
        {
            "apply" => 0,
            "queue" when answer => pending + amount,
            _ => pending,
        };
        Assert.Equal(pendingAfter, ResourceManager.costPreviewByResource[ResourceType.ration]);

        static bool Apply()
        {
            ResourceManager.ApplyCosts();
            return true;
        }
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void A_type_without_conversion_fails_a_short_withdrawal_and_empties_only_when_forced(bool force, int after)
    {
        Stock(ResourceType.wood, 3);

        // The answer is false even when forced: it tells that 3 wood did not cover 5, while force
        // decides whether those 3 are taken. The stock stops at 0 and does not become -2.
        Assert.False(ResourceManager.ModResource(ResourceType.wood, -5, force));
        Assert.Equal(after, Get(ResourceType.wood));
    }

    [Fact]
    public void A_cost_listing_one_type_twice_is_tested_for_its_total_and_refused_whole()
    {
        Stock(ResourceType.wood, 6);
        var missing = ResourceType.none;
        // Each -5 alone fits into 6 wood, but the two together need 10. The stone entry asks for 0
        // and must not be named as missing, although there is no stone.
        List<ResourceQuantity> cost = [new(ResourceType.wood, -5), new(ResourceType.stone, 0), new(ResourceType.wood, -5)];

        Assert.False(ResourceManager.CheckCost(cost, true, false, false));
        Assert.False(ResourceManager.CheckCost(cost, out missing, true, false));
        Assert.Equal(ResourceType.wood, missing);
        // Still 6 and not 1: a refused list takes nothing, not even the entry that could have been
        // paid.
        Assert.Equal(6, Get(ResourceType.wood));

        Stock(ResourceType.wood, 10);
        // Exactly the total is enough, and this form of the call also pays, bringing 10 down to 0.
        Assert.True(ResourceManager.CheckCost(cost, true, false, false));
        Assert.Equal(0, Get(ResourceType.wood));
    }

    // A gain in a cost list never pays for a cost of the same type, before it or after it.
    [Theory]
    [InlineData(0, new[] { -10, 10 }, false, 0)]
    [InlineData(0, new[] { 10, -10 }, false, 0)]
    [InlineData(9, new[] { 10, -10 }, false, 9)]
    [InlineData(10, new[] { -10, 10 }, true, 10)]
    [InlineData(10, new[] { 3, -10 }, true, 3)]
    [InlineData(0, new[] { 4 }, true, 4)]
    public void A_gain_in_a_cost_never_pays_for_a_cost_of_the_same_type(int wood, int[] entries, bool passes, int after)
    {
        var cost = entries.Select(static q => new ResourceQuantity(ResourceType.wood, q)).ToList();
        Stock(ResourceType.wood, wood);

        // The overload with the out parameter only answers. If it paid as well, the row with 10
        // wood and [3, -10] would be left with 3, and the next call would refuse.
        Assert.Equal(passes, ResourceManager.CheckCost(cost, out _, false, false));
        Assert.Equal(passes, ResourceManager.CheckCost(cost, true, false, false));

        // With 9 wood, [10, -10] is refused although the sum would never fall below 9, because the
        // cost of 10 is held against the stock alone. With 10 wood, [3, -10] passes and leaves 10
        // - 10 + 3 = 3.
        Assert.Equal(after, Get(ResourceType.wood));
    }

    [Fact]
    public void A_cost_test_with_conversion_counts_fruits_and_never_pays()
    {
        Stock(ResourceType.ration, 2);
        Stock(ResourceType.fruits, 3);
        var refused = new List<ResourceType>();
        ResourceManager.onNotEnoughResource += refused.Add;
        List<ResourceQuantity> five = [new(ResourceType.ration, -5)];

        // The last argument lets fruits count: 2 rations and 3 fruits cover 5 but not 6. With it
        // false, the same cost of 5 is held against the 2 rations and refused.
        Assert.True(ResourceManager.CheckCost(five, true, true, true));
        Assert.False(ResourceManager.CheckCost(five, true, true, false));
        Assert.False(ResourceManager.CheckCost([new(ResourceType.ration, -6)], true, true, true));

        // The passing test took nothing either. The third argument is true in these calls, whereas
        // the calls that pay pass false there.
        Assert.Equal(2, Get(ResourceType.ration));
        Assert.Equal(3, Get(ResourceType.fruits));
        // One event for each of the two refusals, none for the test that passed; both name ration,
        // not fruits.
        Assert.Equal([ResourceType.ration, ResourceType.ration], refused);
    }

    [Fact]
    public void Pending_costs_are_paid_at_the_next_phase_change()
    {
        Stock(ResourceType.ration, 4);
        Stock(ResourceType.fruits, 4);
        // Accepted because 4 rations and 4 fruits cover 6. Queuing moves no stock, so the rations
        // still read 4 on the next line.
        Assert.True(ResourceManager.ModCost(new ResourceQuantity(ResourceType.ration, -6)));
        Assert.Equal(4, Get(ResourceType.ration));

        // The phase change itself settles the queue, with no call to ApplyCosts here: 4 rations
        // and 2 fruits pay the 6, leaving 0 and 2.
        TurnManager.NextPhase();

        Assert.Equal(0, Get(ResourceType.ration));
        Assert.Equal(2, Get(ResourceType.fruits));
        Assert.Equal(0, ResourceManager.costPreviewByResource[ResourceType.ration]);
    }

    [Fact]
    public void Clearing_costs_leaves_the_pending_amount_of_none()
    {
        // The key none exists in the table like the others, but ClearCosts passes over it, so its
        // -3 stays while that of knowledge goes to 0.
        ResourceManager.costPreviewByResource[ResourceType.none] = -3;
        ResourceManager.costPreviewByResource[ResourceType.knowledge] = -3;

        ResourceManager.ClearCosts();

        Assert.Equal(-3, ResourceManager.costPreviewByResource[ResourceType.none]);
        Assert.Equal(0, ResourceManager.costPreviewByResource[ResourceType.knowledge]);
    }

    [Theory]
    [InlineData(false, 30, 3, 50)]
    [InlineData(true, 83, 0, 0)]
    public void A_departure_drops_the_stock_and_returns_its_sum_keeping_beasts_and_knowledge_unless_all(bool all, int sum, int beasts, int knowledge)
    {
        Stock(ResourceType.wood, 30);
        Stock(ResourceType.beast, 3);
        Stock(ResourceType.knowledge, 50);
        ResourceManager.costPreviewByResource[ResourceType.wood] = -4;
        // Init has already raised one change, so the count restarts here to cover the clearing
        // alone.
        _changes = 0;

        // The sum covers only what is dropped: 30 wood when beasts and knowledge stay, and 30 + 3
        // + 50 = 83 when everything goes.
        Assert.Equal(sum, ResourceManager.Clear(false, all));

        Assert.Equal(0, Get(ResourceType.wood));
        Assert.Equal(0, ResourceManager.costPreviewByResource[ResourceType.wood]);
        Assert.Equal(beasts, Get(ResourceType.beast));
        Assert.Equal(knowledge, Get(ResourceType.knowledge));
        // One change for the whole clearing, not one for each type emptied.
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void The_packed_list_keeps_its_appendix_buildings_or_its_still_packed_ones_in_order()
    {
        var camp = Building(BuildingType.camp, packed: true);
        var sawmill = Building(BuildingType.sawmill, packed: false);
        var council = Building(BuildingType.council, packed: true);
        ResourceManager.packedBuildings.AddRange([camp, sawmill, council]);

        ResourceManager.RemoveUnpackedBuildings();
        Assert.Equal([camp, council], ResourceManager.packedBuildings);

        // The sawmill is put back to show that Clear with a false first argument filters the list
        // in the same way. With true, the packed buildings go too.
        ResourceManager.packedBuildings.Add(sawmill);
        ResourceManager.Clear(false, false);
        Assert.Equal([camp, council], ResourceManager.packedBuildings);
        ResourceManager.Clear(true, false);
        Assert.Empty(ResourceManager.packedBuildings);
    }

    [Fact]
    public void The_save_writes_stock_pending_and_halt_start_pairs_and_a_load_starts_from_a_fresh_init()
    {
        Stock(ResourceType.wood, 12);
        ResourceManager.costPreviewByResource[ResourceType.ration] = -3;
        var save = new GameSaveData();

        ResourceManager.Serialize(save);

        // An empty halt-start list is written as empty arrays, not as null, and the stock is
        // written with all 19 types, zeros included.
        Assert.Equal([], save.haltStartResourcesKey!);
        Assert.Equal([], save.haltStartResourcesValue!);
        Assert.Equal(0, save.packedBuildingCount);
        Assert.Equal(19, save.stockByResourceKey!.Length);

        // Both values are changed after saving, so the load has to replace them: the wood must
        // return from 1 to 12, and the stone entry, absent from the save, must disappear.
        ResourceManager.haltStartResources.Add(new ResourceQuantity(ResourceType.stone, 9));
        Stock(ResourceType.wood, 1);
        ResourceManager.Deserialize(save);

        Assert.Equal(12, Get(ResourceType.wood));
        Assert.Equal(-3, ResourceManager.costPreviewByResource[ResourceType.ration]);
        Assert.Empty(ResourceManager.haltStartResources);

        // The same save object is written again, now with an entry in the list, to show that a
        // filled list survives the round trip too.
        ResourceManager.haltStartResources.Add(new ResourceQuantity(ResourceType.stone, 9));
        ResourceManager.Serialize(save);
        ResourceManager.Deserialize(save);
        Assert.Equal([new ResourceQuantity(ResourceType.stone, 9)], ResourceManager.haltStartResources);
    }

    [Fact]
    public void A_load_with_arrays_of_different_lengths_reads_the_shorter_and_goes_on()
    {
        // Two keys but one value: wood is paired with 4, and stone, having no partner, keeps the 0
        // of a fresh stock instead of making the load fail.
        var save = new GameSaveData { stockByResourceKey = [(int)ResourceType.wood, (int)ResourceType.stone], stockByResourceValue = [4] };

        ResourceManager.Deserialize(save);

        Assert.Equal(4, Get(ResourceType.wood));
        Assert.Equal(0, Get(ResourceType.stone));
    }

    private static BuildingData Building(BuildingType type, bool packed)
    {
        // Sets only the type, which also names the object, and the packed flag by which the list
        // is filtered.
        var b = new GameObject(type.ToString()).AddComponent<BuildingData>();
        b.type = type;
        b.packed = packed;
        return b;
    }
}
