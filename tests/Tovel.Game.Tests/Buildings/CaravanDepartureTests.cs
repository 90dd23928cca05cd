/*
 * Exercises the caravan packing screen from opening to either of its two ends. Opening holds the
 * turn and adds the deployed buildings to ResourceManager.packedBuildings; stacks and buildings
 * are then placed on the Caravan grid. Close puts everything back and runs the first callback,
 * while Depart, reached directly or through Validate and its popup, settles what is left behind
 * and runs the second. Stock, packed buildings, karma and the turn lock are shared with the rest
 * of the game, so the tests compare them before and after. Switches such as canTakeBuildings and
 * the stack multipliers must be set before the step that reads them.
 */
using Tovel.Buildings;
using Tovel.Effects;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Shell;

namespace Tovel.Game.Tests.Buildings;

/// <summary>Opening the packing screen, leaving it without departing, and the departure's twelve steps.</summary>
[Collection("Static")]
public sealed class CaravanDepartureTests : CaravanInventoryFixture
{
    /// <summary>
    /// Records which callback ran and how often. xUnit creates a new instance for each test, so the
    /// list starts empty.
    /// </summary>
    private readonly List<string> _calls = [];

    public CaravanDepartureTests()
    {
        // Every karma figure expected below is counted down from this 500.
        Game.stats = new GameStats { karma = 500 };
    }

    /// <summary>
    /// These callbacks only record their names, so tests that need a refund or a journey call
    /// Inv.Open themselves.
    /// </summary>
    private void Open() => Inv.Open(() => _calls.Add("close"), () => _calls.Add("validate"));

    private InventoryObject PackStack(ResourceType r, int x, int y)
    {
        // The caller does not choose the amount: it depends on the stock left and the resource's
        // multiplier. Placement is asserted so that a piece that does not fit fails here and not
        // in a later check.
        var stack = Inv.CreateStack(r)!;
        Assert.True(Inv.PlaceObject(Caravan, V(x, y), stack, First));
        return stack;
    }

    private void PackBuilding(BuildingData b, int x, int y) => Assert.True(Inv.PlaceObject(Caravan, V(x, y), Inv.CreateBuilding(b)!, First));

    [Fact]
    public void Opening_holds_the_day_and_offers_the_deployed_buildings_and_closing_takes_them_out_again()
    {
        var packed = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);
        ResourceManager.packedBuildings.Add(packed);
        var deployed = Deployed(1, 1);
        // An ordinary building, there to show that only buildings deployed during this halt are
        // offered.
        Built(BuildingType.sawmill, Cell(3, 3));
        var opened = 0;
        CaravanInventoryManager.onOpenInventory += () => opened++;

        Open();

        Assert.True(Inv.IsOpen);
        Assert.True(TurnManager.preventNextTurn);
        Assert.Equal(1, opened);
        Assert.Equal([packed, deployed], ResourceManager.packedBuildings);

        Inv.Close();

        Assert.False(Inv.IsOpen);
        Assert.False(TurnManager.preventNextTurn);
        // Close removes only what Open added; the building that was packed beforehand keeps its
        // place.
        Assert.Equal([packed], ResourceManager.packedBuildings);
        Assert.Equal(["close"], _calls);
        // Closing a closed screen does nothing, so a refund in the callback cannot be paid twice.
        Inv.Close();
        Assert.Equal(["close"], _calls);
    }

    [Fact]
    public void Cancelling_after_packing_stacks_and_buildings_leaves_stock_packed_list_and_travel_cost_as_before()
    {
        Stock(ResourceType.wood, 250);
        Stock(ResourceType.stone, 120);
        var first = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);
        var second = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);
        ResourceManager.packedBuildings.AddRange([first, second]);
        var deployed = Deployed(2, 2);
        // The travel cost is paid before the screen opens, taking wood from 250 to 230, and handed
        // back by the close callback. The 250 checked at the end therefore needs both the returned
        // stack and exactly one refund.
        List<ResourceQuantity> cost = [new(ResourceType.wood, -20)];
        Assert.True(ResourceManager.CheckCost(cost, true, false, false));
        Inv.Open(() => ResourceManager.Refund(cost), static () => { });

        // The second building goes in first, so the pieces would come back in another order.
        PackBuilding(second, 0, 0);
        PackBuilding(deployed, 3, 0);
        PackBuilding(first, 0, 3);
        PackStack(ResourceType.wood, 6, 0);
        PackStack(ResourceType.stone, 6, 3);
        // Lifts the stone stack by a cell other than the one it was placed at, so Close also has
        // to return a piece that is in the hand and not on the grid.
        Assert.True(Inv.PickObject(Caravan, V(6, 4)));

        Inv.Close();

        Assert.Equal((250, 120), (Get(ResourceType.wood), Get(ResourceType.stone)));
        // The list is back in its order from before the opening, not in packing order, and the
        // deployed building is gone from it.
        Assert.Equal([first, second], ResourceManager.packedBuildings);
        Assert.All(Caravan.cells.SelectMany(static c => c), static c => Assert.Null(c!.obj));
        Assert.Null(Inv.ObjectOnMouse);
    }

    [Fact]
    public void Leaving_asks_first_and_only_yes_departs()
    {
        Stock(ResourceType.wood, 40);
        Open();

        // Validate only shows the popup; stock, screen and callbacks stay untouched until a button
        // is pressed.
        Inv.Validate();

        var popup = ConfigurablePopupScript.current!;
        Assert.Equal(("JOURNEY_TRAVEL_CONFIRMTITLE", "JOURNEY_TRAVEL_CONFIRM"), (popup.title, popup.text));
        Assert.Equal(["GENERIC_YES", "GENERIC_CANCEL"], popup.ButtonKeys);
        Assert.True(ConfigurablePopupScript.Press("GENERIC_CANCEL"));
        Assert.True(Inv.IsOpen);
        Assert.Empty(_calls);
        Assert.Equal(40, Get(ResourceType.wood));

        // The first popup has been answered, so the question has to be asked again.
        Inv.Validate();
        Assert.True(ConfigurablePopupScript.Press("GENERIC_YES"));
        Assert.False(Inv.IsOpen);
        // Departing runs only the second callback, so a travel cost refunded by the first stays
        // paid.
        Assert.Equal(["validate"], _calls);
        Assert.Equal(0, Get(ResourceType.wood));
    }

    [Theory]
    // Units left behind, karma lost: a quarter, truncated, at most 200.
    [InlineData(90, 22)]
    [InlineData(3, 0)]
    [InlineData(803, 200)]
    [InlineData(5000, 200)]
    public void Stock_left_behind_costs_a_quarter_of_its_units_in_karma_and_beasts_and_knowledge_need_no_packing(int left, int karma)
    {
        // The units left are split over two resources: 89 fruits and 1 spice make 90, a quarter is
        // 22.5, and 22 karma is lost. For 5000 the quarter is 1250, held at 200.
        Stock(ResourceType.fruits, left - 1);
        Stock(ResourceType.spice, 1);
        // Neither of these is packed, yet both must survive and cost nothing. If they counted, the
        // 90 units would be 162 and the loss 40.
        Stock(ResourceType.beast, 2);
        Stock(ResourceType.knowledge, 70);
        Open();

        Inv.Depart();

        Assert.Equal(500 - karma, Game.stats.karma);
        Assert.Equal((0, 0, 2, 70), (Get(ResourceType.fruits), Get(ResourceType.spice), Get(ResourceType.beast), Get(ResourceType.knowledge)));
    }

    [Fact]
    public void The_departure_keeps_what_was_packed_grants_the_halt_start_resources_and_runs_the_journey_before_its_reset()
    {
        Stock(ResourceType.wood, 230);
        // Starting from no fruits, the 12 found at the end can only come from the halt's start
        // resources.
        Stock(ResourceType.fruits, 0);
        ResourceManager.haltStartResources.Add(new ResourceQuantity(ResourceType.fruits, 12));
        var camp = BuildingManager.NewPackedBuilding(BuildingType.camp, null, 0);
        ResourceManager.packedBuildings.Add(camp);
        var taken = Deployed(1, 1);
        var left = Deployed(4, 4);
        // Must be set before the stacks are created; the departure has already cleared it when the
        // journey callback runs.
        CaravanInventoryManager.tmpStackMultByResource[ResourceType.wood] = 2f;
        var seen = new List<string>();
        // This callback runs in the middle of the departure, so its assertions fix the order: the
        // switches are reset and the packed list is final before it, while the screen closes only
        // after it.
        Inv.Open(() => seen.Add("close"), () =>
        {
            seen.Add("validate");
            Assert.True(Inv.IsOpen);
            Assert.Equal(0, CaravanInventoryManager.canTakeBuildings);
            Assert.Empty(CaravanInventoryManager.tmpStackMultByResource);
            Assert.Equal(230, Get(ResourceType.wood));
            Assert.Equal([camp, taken], ResourceManager.packedBuildings);
            Assert.All(ResourceManager.packedBuildings, static b => Assert.False(b.deployedThisHalt));
            // The journey's next halt starts here and packs what travels.
            BuildingManager.ClearForNextHalt();
        });
        CaravanInventoryManager.onLeave += () => seen.Add("leave");
        PackStack(ResourceType.wood, 0, 0); // 200: the multiplier doubles the stack
        // Takes the remaining 30 of the 230 wood, so nothing is left behind.
        PackStack(ResourceType.wood, 1, 0);
        PackBuilding(taken, 3, 0);
        Assert.True(left.deployedThisHalt);

        Inv.Depart();

        Assert.Equal(["validate", "leave"], seen);
        Assert.Equal(12, Get(ResourceType.fruits));
        // The camp travels although it was never placed in the grid, while the deployed building
        // that was not placed stays behind.
        Assert.Equal([camp, taken], ResourceManager.packedBuildings);
        Assert.True(taken.packed);
        // No karma is lost, so the 12 granted fruits were not counted as stock left behind; they
        // would have cost 3.
        Assert.Equal(500, Game.stats.karma);
        Assert.Contains(UISound.caravanLeave, Sounds);
        Assert.False(TurnManager.preventNextTurn);
        Assert.False(Inv.IsOpen);
        Assert.All(Caravan.cells.SelectMany(static c => c), static c => Assert.Null(c!.obj));
    }

    [Fact]
    public void With_buildings_taken_along_every_offered_building_travels_once_and_the_switch_goes_back_to_0()
    {
        var packed = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);
        ResourceManager.packedBuildings.Add(packed);
        var inGrid = Deployed(1, 1);
        var offered = Deployed(4, 4);
        // With the switch on, buildings travel without needing room in the grid; only one of the
        // three is placed below.
        CaravanInventoryManager.canTakeBuildings = 1;
        Inv.Open(static () => { }, BuildingManager.ClearForNextHalt);
        PackBuilding(inGrid, 0, 0);

        Inv.Depart();

        // The placed building comes first and the others follow in the order they were offered.
        // The placed one was also on offer, so its single entry shows it is not added twice.
        Assert.Equal([inGrid, packed, offered], ResourceManager.packedBuildings);
        Assert.Equal(0, CaravanInventoryManager.canTakeBuildings);
    }

    [Fact]
    public void A_piece_still_carried_at_the_departure_is_left_behind_like_any_unpacked_stock()
    {
        Stock(ResourceType.wood, 100);
        Open();
        Inv.PlaceObject(Caravan, V(0, 0), Inv.CreateStack(ResourceType.wood)!, First);
        // The stack is now in the hand and no longer on the grid when the departure counts what
        // was packed.
        Assert.True(Inv.PickObject(Caravan, V(0, 0)));

        Inv.Depart();

        Assert.Equal(0, Get(ResourceType.wood));
        // All 100 wood count as left behind: a quarter is 25, and 500 less 25 is 475.
        Assert.Equal(475, Game.stats.karma);
    }

    [Fact]
    public void Every_opening_rebuilds_the_owned_pupils_grids_and_brings_the_beast_grids_up_to_date()
    {
        var cart = new InventoryInfo { canContainBuilding = true, invShape = Shape(2, 2, "####") };
        var bag = new InventoryInfo { canContainResource = true, invShape = Shape(1, 2, "##") };
        PupilWithBonus(1, b => b.newInventory = cart);
        // An unowned pupil gets no grid, so three pupils yield only two.
        PupilWithBonus(2, b => b.newInventory = bag).owned = false;
        PupilWithBonus(3, b => b.newInventory = bag);
        Stock(ResourceType.beast, 1);

        Open();
        Inv.Close();
        // The second opening is what the test is about: if the pupils' grids were added without
        // dropping the old ones, there would be six grids instead of four.
        Open();

        // The beast grid made at the first opening stays; the pupils' grids come after it afresh.
        Assert.Equal([InventoryType.caravan, InventoryType.beast, InventoryType.pupil, InventoryType.pupil], Inv.Inventories.Select(static i => i.type));
        // Skips the caravan and beast grids, then tells the pupils' grids apart by content and
        // width: the cart takes buildings and has two columns, the bag takes resources and has
        // one.
        Assert.Equal([(true, false, 2), (false, true, 1)], Inv.Inventories.Skip(2).Select(static i => (i.canContainBuilding, i.canContainResource, i.Columns)));
    }

    [Fact]
    public void A_second_opening_while_packing_is_cancelled_at_once()
    {
        Open();
        var second = 0;

        // The refused opening gets its own close callback at once, so a caller that has already
        // paid a travel cost can refund it.
        Inv.Open(() => second++, static () => { });

        Assert.Equal(1, second);
        Inv.Close();
        // The first opening was not disturbed: its callback ran once, and only when it was closed
        // itself.
        Assert.Equal(["close"], _calls);
    }
}
