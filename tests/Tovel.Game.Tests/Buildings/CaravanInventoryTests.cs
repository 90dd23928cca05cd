/*
 * Exercises the caravan inventory manager directly, without pointer input or scenes. Pieces are
 * made from the stock or the packed buildings, which lowers those at once; from there a piece is
 * placed on a grid, carried as ObjectOnMouse or refunded, and the tests follow the amounts through
 * these states. Grids are indexed by column, then row, and are compared as row-by-row pictures.
 * The remaining tests change the grids themselves, through the beast count, shaving, beast
 * capacity and the caravan's size. Stock, shape bank and multipliers are static, so a test sets
 * the values it relies on first.
 */
using Tovel.Buildings;
using Tovel.Foundation;
using Tovel.Rules;

namespace Tovel.Game.Tests.Buildings;

/// <summary>The caravan's grids and pieces: stacks and their shapes, placement with a swap, lifting, beasts and caravan growth.</summary>
[Collection("Static")]
public sealed class CaravanInventoryTests : CaravanInventoryFixture
{
    [Fact]
    public void A_new_run_has_one_full_caravan_grid_and_stacks_of_100_with_potions_of_10()
    {
        // The grid, the switch and the multipliers are all moved off their defaults first,
        // otherwise the checks after Clear would prove nothing.
        Inv.ExpandCaravan(V(2, 1));
        CaravanInventoryManager.canTakeBuildings = 1;
        CaravanInventoryManager.tmpStackMultByResource[ResourceType.fish] = 2f;

        Inv.Clear();

        var grid = Assert.Single(Inv.Inventories);
        Assert.Equal((InventoryType.caravan, 8, 6, true, true, false), (grid.type, grid.Columns, grid.Rows, grid.canContainBuilding, grid.canContainResource, grid.expanded));
        Assert.All(grid.cells, static c => Assert.Equal(6, c.Length));
        Assert.All(grid.cells.SelectMany(static c => c), static c => Assert.NotNull(c));
        Assert.Equal(V(7, 5), grid.cells[7][5]!.coords);
        // The end value length is a bound and not a type, so the loop stops before it; none is
        // checked like the others.
        for (var t = ResourceType.none; t < ResourceType.length; t++)
        {
            Assert.Equal(t == ResourceType.potion ? 10 : 100, Inv.StackSize(t));
            Assert.Equal(0, Inv.StackLength(t));
        }
        Assert.Empty(CaravanInventoryManager.tmpStackMultByResource);
        Assert.Equal(0, CaravanInventoryManager.canTakeBuildings);
    }

    [Fact]
    public void Two_hundred_and_thirty_wood_give_stacks_of_100_100_and_30_then_nothing()
    {
        Stock(ResourceType.wood, 230);

        // Each call takes its units out of the stock at once: 230, 130, 30, then 0. The order of
        // the three calls therefore decides which stack is the small one.
        var stacks = new[] { Inv.CreateStack(ResourceType.wood), Inv.CreateStack(ResourceType.wood), Inv.CreateStack(ResourceType.wood) };

        Assert.Equal([100, 100, 30], stacks.Select(static s => s!.resource.quantity));
        Assert.All(stacks, static s => Assert.Equal((ResourceType.wood, "wood", (BuildingData?)null), (s!.resource.resource, s.icon, s.building)));
        Assert.Equal(["#/#/#", "#/#/#", "#"], stacks.Select(static s => Picture(s!.shape)));
        Assert.Equal(0, Get(ResourceType.wood));
        Assert.Null(Inv.CreateStack(ResourceType.wood));
    }

    /// <summary>
    /// Only one side shrinks, and it stops at one. For example 3 × 2 at 49 units gives 3 - 2 = 1
    /// column of two rows, and 2 × 2 at 30 gives one column, still two rows high. A piece of one
    /// column loses rows instead: 1 × 3 at 60 keeps two.
    /// </summary>
    [Theory]
    // Designer size, amount: 100 and more take the designer shape, 50 to 99 one column (else row) less, below 50 two.
    [InlineData(3, 2, 100, "###/###")]
    [InlineData(3, 2, 50, "##/##")]
    [InlineData(3, 2, 49, "#/#")]
    [InlineData(2, 1, 99, "#")]
    [InlineData(2, 2, 30, "#/#")]
    [InlineData(1, 3, 60, "#/#")]
    [InlineData(1, 3, 49, "#")]
    [InlineData(1, 2, 10, "#")]
    [InlineData(1, 1, 70, "#")]
    public void A_stack_below_100_units_takes_a_smaller_solid_rectangle(int columns, int rows, int amount, string picture)
    {
        // The hole in the first slot tells the designer shape apart from a computed rectangle,
        // which is solid.
        SInventoryBank.inventoryObjectByResource[ResourceType.ore] = new InventoryObjectSO
        {
            name = "holed ore", resource = ResourceType.ore, invShape = Shape(columns, rows, "." + new string('#', (columns * rows) - 1)),
        };
        Stock(ResourceType.ore, amount);

        var stack = Inv.CreateStack(ResourceType.ore)!;

        // The designer shape has its first slot empty; only the full amount shows it.
        Assert.Equal(amount >= 100 ? picture.Remove(0, 1).Insert(0, ".") : picture, Picture(stack.shape));
    }

    [Fact]
    public void Stack_rules_follow_the_multiplier_the_stack_size_and_the_stack_length()
    {
        Stock(ResourceType.fish, 250);
        Stock(ResourceType.potion, 25);
        Stock(ResourceType.stone, 5);
        CaravanInventoryManager.tmpStackMultByResource[ResourceType.fish] = 0f;

        // A multiplier of 0 forbids stacks of the type, and the refusal must leave the stock
        // untouched.
        Assert.Null(Inv.CreateStack(ResourceType.fish));
        Assert.Equal(250, Get(ResourceType.fish));

        CaravanInventoryManager.tmpStackMultByResource[ResourceType.fish] = 2f;
        // The multiplier scales the stack size: 100 × 2 = 200 units leave the stock of 250, so 50
        // stay.
        var fish = Inv.CreateStack(ResourceType.fish)!;
        Assert.Equal((200, "##"), (fish.resource.quantity, Picture(fish.shape)));
        Assert.Equal(50, Get(ResourceType.fish));

        // Potions stack by ten and so always take the smallest rectangle.
        Assert.Equal([10, 10, 5], new[] { Inv.CreateStack(ResourceType.potion)!, Inv.CreateStack(ResourceType.potion)!, Inv.CreateStack(ResourceType.potion)! }.Select(static s => s.resource.quantity));

        // At length 0 five units of a 2 × 2 piece would shrink to one column; with -1 they keep
        // the full square.
        Inv.ApplyStackLengthModifier([new ResourceQuantity(ResourceType.stone, -1)]);
        Assert.Equal("##/##", Picture(Inv.CreateStack(ResourceType.stone)!.shape));

        Inv.ApplyStackSizeModifiers([new ResourceQuantity(ResourceType.wood, 50)], false);
        Assert.Equal(150, Inv.StackSize(ResourceType.wood));
        // The second argument set to true takes the same modifier back, 150 - 50 = 100.
        Inv.ApplyStackSizeModifiers([new ResourceQuantity(ResourceType.wood, 50)], true);
        Assert.Equal(100, Inv.StackSize(ResourceType.wood));
    }

    [Fact]
    public void A_stack_is_refused_without_stock_or_without_a_piece_for_its_type()
    {
        Stock(ResourceType.wood, 0);
        // Spice has stock but no piece in the bank, so this refusal is logged and the 40 units
        // must stay.
        Stock(ResourceType.spice, 40);
        using var log = Tovel.Engine.Logging.Log.Capture();

        Assert.Null(Inv.CreateStack(ResourceType.wood));
        Assert.Null(Inv.CreateStack(ResourceType.spice));

        Assert.Equal(40, Get(ResourceType.spice));
        Assert.Contains(log.Warnings, static w => w.Contains("spice", StringComparison.Ordinal));
    }

    [Fact]
    public void A_piece_is_visited_row_by_row_and_held_by_its_first_slot_when_no_slot_is_given()
    {
        // The outer array holds columns: column 0 is empty at the top and full below, column 1 is
        // full. The top left slot is therefore the empty one.
        var o = new InventoryObject { shape = [[false, true], [true, true]] };
        var visits = new List<(bool, int, int)>();

        CaravanInventoryManager.ForeachCell(o, (on, x, y) => visits.Add((on, x, y)));

        Assert.Equal([(false, 0, 0), (true, 1, 0), (true, 0, 1), (true, 1, 1)], visits);
        // Index k counts occupied slots in visiting order. There are three, so index 3 finds none
        // and falls back to (0, 0).
        Assert.Equal([V(1, 0), V(0, 1), V(1, 1), V(0, 0)], new[] { 0, 1, 2, 3 }.Select(k => CaravanInventoryManager.PosOfCell(o, k)));

        o.resource = new ResourceQuantity(ResourceType.stone, 10);
        Assert.True(Inv.PlaceObject(Caravan, V(3, 0), o, First));
        // Held by (1, 0): that slot is on (3, 0), so the piece spans columns 2 and 3.
        Assert.Equal("...0..../..00..../......../......../......../........", Picture(Caravan, o));
        // The piece keeps references to the grid's own cells, in the same row-by-row order as the
        // visit.
        Assert.Equal([Caravan.cells[3][0]!, Caravan.cells[2][1]!, Caravan.cells[3][1]!], o.cells);
    }

    [Fact]
    public void A_drop_over_one_piece_swaps_it_back_to_the_stock_and_a_drop_over_two_is_refused()
    {
        Stock(ResourceType.stone, 200);
        Stock(ResourceType.wood, 300);
        var a = Inv.CreateStack(ResourceType.stone)!;
        var b = Inv.CreateStack(ResourceType.stone)!;
        // Piece a covers columns 0 and 1, piece b columns 2 and 3, both in rows 0 and 1.
        Assert.True(Inv.PlaceObject(Caravan, V(0, 0), a, First));
        Assert.True(Inv.PlaceObject(Caravan, V(2, 0), b, First));

        // The held slot on an occupied cell is refused outright.
        var wood = Inv.CreateStack(ResourceType.wood)!;
        Assert.False(Inv.PlaceObject(Caravan, V(1, 1), wood, V(0, 0)));
        Assert.Null(Inv.ObjectOnMouse);

        // A 1 × 3 column held by its bottom slot from (1, 3): its top two slots lie on piece a only.
        Assert.False(Inv.PlaceObject(Caravan, V(1, 2), wood, V(0, 2)));
        // The piece's corner is the target minus the held slot, (1, 2) - (0, 2) = (1, 0), so the
        // wood covers rows 0 to 2 of column 1. It is placed although the call returned false; the
        // swap shows in ObjectOnMouse, which now carries a. A caller cannot tell a swap from a
        // refusal by the result alone.
        Assert.Same(a, Inv.ObjectOnMouse);
        Assert.Empty(a.cells);
        Assert.Equal(".011..../.011..../.0....../......../......../........", Picture(Caravan, wood, b));
        // The refund puts a's 100 units back, and the next stone stack is made from them.
        Inv.DropMouseObject();
        Assert.Equal(100, Get(ResourceType.stone));
        Assert.Null(Inv.ObjectOnMouse);

        // A stone square held by its bottom right slot on (2, 2) would cover the wood and b.
        var c = Inv.CreateStack(ResourceType.stone)!;
        // The corner is (1, 1), so the square would cover wood at (1, 1) and (1, 2) and b at (2,
        // 1). With two pieces in the way nothing may move, not even the one that could be swapped.
        Assert.False(Inv.PlaceObject(Caravan, V(2, 2), c, V(1, 1)));
        Assert.Null(Inv.ObjectOnMouse);
        Assert.Empty(c.cells);
        Assert.Equal(".011..../.011..../.0....../......../......../........", Picture(Caravan, wood, b));
    }

    [Fact]
    public void A_drop_outside_the_grid_on_a_hole_or_past_its_edge_is_refused()
    {
        // Columns come first here too, so the hole is at (0, 1). The grid is not in the manager's
        // list, and placement works on it all the same.
        var grid = CaravanInventoryManager.CreateEmptyInventory([[true, false], [true, true]], InventoryType.beast, false, true);
        Stock(ResourceType.fish, 20);
        var fish = Inv.CreateStack(ResourceType.fish)!; // 1 × 1 below 50 units
        Stock(ResourceType.stone, 100);
        var stone = Inv.CreateStack(ResourceType.stone)!;

        Assert.False(Inv.PlaceObject(grid, V(2, 0), fish, First));
        Assert.False(Inv.PlaceObject(grid, V(0, 1), fish, First));
        Assert.False(Inv.PlaceObject(grid, V(-1, 0), fish, First));
        Assert.False(Inv.PlaceObject(grid, V(0, 0), stone, First)); // its slot (0, 1) falls on the hole
        // The refused drops left the fish unchanged, so the same piece can still be placed.
        Assert.True(Inv.PlaceObject(grid, V(1, 1), fish, First));
        Assert.Equal("../ 0", Picture(grid, fish));
    }

    [Fact]
    public void Building_pieces_never_go_on_a_beast_grid_and_fill_a_building_only_grid_whole()
    {
        var first = Deployed(1, 1);
        var second = Deployed(3, 3);
        ResourceManager.packedBuildings.AddRange([first, second]);
        var beast = CaravanInventoryManager.CreateEmptyInventory(V(4, 4), InventoryType.beast, false, true);
        var cart = CaravanInventoryManager.CreateEmptyInventory([[true, false], [true, true]], InventoryType.pupil, true, false);

        // Making the piece takes the building off the packed list, which is why a second call for
        // the same building returns null.
        var p = Inv.CreateBuilding(first)!;
        Assert.Equal(("######", "sawmill", ResourceType.none), (Picture(p.shape).Replace("/", "", StringComparison.Ordinal), p.icon, p.resource.resource));
        Assert.Equal([second], ResourceManager.packedBuildings);
        Assert.Null(Inv.CreateBuilding(first));

        // The 3 × 2 piece would fit into 4 × 4 free cells, so the refusal comes from the grid's
        // kind and not from space.
        Assert.False(Inv.PlaceObject(beast, V(0, 0), p, First));
        // Six slots cannot fit into three cells. In a building-only grid the shape does not count:
        // the piece takes all cells wherever it is dropped, so the cart holds one building.
        Assert.True(Inv.PlaceObject(cart, V(1, 1), p, First));
        Assert.Equal([cart.cells[0][0]!, cart.cells[1][0]!, cart.cells[1][1]!], p.cells);

        var q = Inv.CreateBuilding(second)!;
        Assert.False(Inv.PlaceObject(cart, V(0, 0), q, First));

        // A stack may not go into the cart, nor a building into a grid without buildings.
        Stock(ResourceType.fish, 10);
        Assert.False(Inv.PlaceObject(cart, V(0, 0), Inv.CreateStack(ResourceType.fish)!, First));
    }

    [Fact]
    public void A_smaller_packed_building_takes_its_small_piece()
    {
        var b = Deployed(1, 1);
        ResourceManager.packedBuildings.Add(b);
        var upgrade = Bonus(BuildingType.sawmill, 1, 1, static u => u.smallerPacked = true);
        // The small piece follows from an upgrade on this very building, linked by the bonus id,
        // and gives 2 × 2 instead of 3 × 2.
        b.activeMods.Add(new ModifierData { type = ModifierType.upgrade, id = upgrade.GetFullId, duration = -1 });

        Assert.Equal("##/##", Picture(Inv.CreateBuilding(b)!.shape));
    }

    [Fact]
    public void Lifting_a_piece_holds_it_by_the_slot_under_the_pointer_and_clicking_one_gives_it_back()
    {
        Stock(ResourceType.stone, 100);
        Stock(ResourceType.wood, 100);
        var stone = Inv.CreateStack(ResourceType.stone)!;
        var wood = Inv.CreateStack(ResourceType.wood)!;
        Inv.PlaceObject(Caravan, V(4, 2), stone, First);
        Inv.PlaceObject(Caravan, V(0, 0), wood, First);

        Assert.False(Inv.PickObject(Caravan, V(7, 5)));
        // The stone's corner is at (4, 2), so the pointer at (5, 3) is on its slot (5 - 4, 3 - 2)
        // = (1, 1). PlaceObject needs that slot later to put the piece back where it was.
        Assert.True(Inv.PickObject(Caravan, V(5, 3)));

        Assert.Same(stone, Inv.ObjectOnMouse);
        Assert.Empty(stone.cells);
        Assert.Null(Caravan.cells[5][3]!.obj);
        // Picked at (5, 3): the piece's slot (1, 1), so dropping it with that slot keeps it in place.
        Assert.True(Inv.PlaceObject(Caravan, V(5, 3), stone, V(1, 1)));
        Assert.Same(stone, Caravan.cells[4][2]!.obj);

        Inv.RemoveObjectAt(Caravan, V(0, 2));
        // The cell is empty by now, so the second call must refund nothing and wood stays at 100.
        Inv.RemoveObjectAt(Caravan, V(0, 2));
        Assert.Equal(100, Get(ResourceType.wood));
        Assert.Empty(wood.cells);
        // The stone was carried, then placed: it is carried no more and nothing comes back twice.
        Assert.Null(Inv.ObjectOnMouse);
        Inv.DropMouseObject();
        // The stone lies on the grid and is not carried, so this refund gives nothing and the
        // stock stays at 0.
        Inv.RefundObject(stone);
        Assert.Equal(0, Get(ResourceType.stone));
    }

    [Fact]
    public void A_stack_taken_from_its_counter_is_carried_and_taking_again_while_carrying_gives_it_back()
    {
        Stock(ResourceType.stone, 150);
        Stock(ResourceType.fish, 40);
        CaravanInventoryManager.tmpStackMultByResource[ResourceType.fish] = 0f;

        Assert.Null(Inv.TakeStack(ResourceType.fish));
        // TakeStack makes the stack and carries it in one step, so 150 - 100 = 50 units stay in
        // stock.
        var stone = Inv.TakeStack(ResourceType.stone)!;
        Assert.Same(stone, Inv.ObjectOnMouse);
        Assert.Equal(50, Get(ResourceType.stone));

        // While a piece is carried the call acts as a return: it makes no new stack, and the 100
        // carried units go back, 50 + 100 = 150.
        Assert.Null(Inv.TakeStack(ResourceType.stone));
        Assert.Null(Inv.ObjectOnMouse);
        Assert.Equal(150, Get(ResourceType.stone));

        // Carried, then dropped on a focused cell as its submit would: held by its first slot.
        Inv.TakeStack(ResourceType.stone);
        Assert.True(Inv.PlaceObject(Caravan, V(2, 1), Inv.ObjectOnMouse!, First));
        Assert.Null(Inv.ObjectOnMouse);
        Assert.Equal(40, Get(ResourceType.fish));
    }

    [Fact]
    public void Beast_grids_follow_the_beast_count_one_draw_each_and_the_highest_goes_first()
    {
        Stock(ResourceType.beast, 3);
        // The twin must have the seed of the game's generator, so that its draws foretell the
        // shapes: 0 is the full 3 × 2, 1 the holed 2 × 2.
        var twin = new CustomRandom(5);
        var expected = new[] { twin.Next(0, 2), twin.Next(0, 2), twin.Next(0, 2) }.Select(static i => i == 0 ? "###/###" : "##/ #").ToList();

        Inv.RefreshBeastInventories();

        Assert.Equal([InventoryType.caravan, InventoryType.beast, InventoryType.beast, InventoryType.beast], Inv.Inventories.Select(static i => i.type));
        Assert.All(Inv.Inventories.Skip(1), static g => Assert.Equal((false, true, false), (g.canContainBuilding, g.canContainResource, g.expanded)));
        Assert.Equal(expected, Inv.Inventories.Skip(1).Select(g => Picture(g).Replace('.', '#')));
        // Equal next draws show that the refresh used exactly three numbers. An extra draw would
        // shift all later random results of a run.
        Assert.Equal(twin.Next(0, 1000), Game.rng!.Next(0, 1000));

        // These are the caravan and the first two beast grids; losing a beast must remove the last
        // grid and keep these in order.
        var kept = Inv.Inventories.Take(3).ToList();
        Stock(ResourceType.beast, 2);
        Inv.RefreshBeastInventories();
        Assert.Equal(kept, Inv.Inventories);

        // With an unchanged count the refresh adds and removes nothing, so it may be called
        // repeatedly.
        Inv.RefreshBeastInventories();
        Assert.Equal(kept, Inv.Inventories);
    }

    [Fact]
    public void A_beast_acquired_with_a_shaver_in_the_tribe_comes_widened_and_shaving_widens_the_others_once()
    {
        Stock(ResourceType.beast, 2);
        Stock(ResourceType.wool, 0);
        // Without the holed shape both beasts get 3 × 2 grids, whatever is drawn.
        SInventoryBank.inventoryShapes.RemoveAt(1);
        Inv.RefreshBeastInventories();

        Inv.ShaveBeasts();
        // Two beasts give 40 wool each. The expanded flag set along with the fourth column keeps a
        // second shaving from paying again.
        Assert.Equal(80, Get(ResourceType.wool));
        Assert.All(Inv.Inventories.Skip(1), static g => Assert.Equal((4, 2, true), (g.Columns, g.Rows, g.expanded)));
        Assert.Equal(V(3, 1), Inv.Inventories[1].cells[3][1]!.coords);
        Inv.ShaveBeasts();
        Assert.Equal(80, Get(ResourceType.wool));

        PupilWithBonus(7, static b => b.canShaveBeasts = true);
        Stock(ResourceType.beast, 3);
        Inv.RefreshBeastInventories();
        // The third beast arrives with its column and flag already set, so shaving it later brings
        // no wool.
        Assert.Equal((4, true), (Inv.Inventories[3].Columns, Inv.Inventories[3].expanded));
        Inv.ShaveBeasts();
        Assert.Equal(80, Get(ResourceType.wool));
    }

    [Fact]
    public void Beast_capacity_adds_a_column_with_the_last_ones_holes_and_never_leaves_a_grid_without_columns()
    {
        // The last column is "#.", a slot above a hole. The second call raises the count to two
        // and keeps this grid as the first beast.
        Beasts(1, Shape(3, 2, "#####."));
        Beasts(2, Shape(1, 2, "##"));
        var (holed, thin) = (Inv.Inventories[1], Inv.Inventories[2]);
        // The flag belongs to shaving; capacity changes must neither read it as a limit nor reset
        // it.
        thin.expanded = true;
        Inv.AddInventory(new InventoryInfo { canContainResource = true, invShape = Shape(2, 2, "####") }, InventoryType.pupil);

        Inv.ModBeasts(1);
        Assert.Equal("..../..  ", Picture(holed));
        Assert.Equal(V(3, 0), holed.cells[3][0]!.coords);
        Assert.Equal((2, true), (thin.Columns, thin.expanded));
        // The pupil's grid keeps its two columns, since the change is meant for beast grids alone.
        Assert.Equal(2, Inv.Inventories[3].Columns);

        Inv.ModBeasts(-1);
        Assert.Equal(".../.. ", Picture(holed));
        // Three more steps take the holed grid from 3 columns to 2, then 1, where it stays. The
        // thin grid is back at 1 already and does not shrink further.
        Inv.ModBeasts(-1);
        Inv.ModBeasts(-1);
        Inv.ModBeasts(-1);
        Assert.Equal((1, 2), (holed.Columns, holed.Rows));
        Assert.Equal(1, thin.Columns);
    }

    /// <summary>
    /// Columns and rows change independently from 8 × 6, and each side is held at 1 or more: 8 - 20
    /// and 6 - 20 both end at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 9, 6)]
    [InlineData(0, 2, 8, 8)]
    [InlineData(-1, 0, 7, 6)]
    [InlineData(-20, -20, 1, 1)]
    public void The_caravan_grid_grows_or_shrinks_empty_and_keeps_at_least_one_cell(int dx, int dy, int columns, int rows)
    {
        Inv.ExpandCaravan(V(dx, dy));

        Assert.Equal((InventoryType.caravan, columns, rows, true, true), (Caravan.type, Caravan.Columns, Caravan.Rows, Caravan.canContainBuilding, Caravan.canContainResource));
        Assert.All(Caravan.cells.SelectMany(static c => c), static c => Assert.Null(c!.obj));
    }

    // The beast count becomes n, each new grid drawn from the one shape given.
    private void Beasts(int n, InventoryShape shape)
    {
        // One shape in the bank makes the draw certain. Grids of beasts already owned keep their
        // shape, so calls with rising counts can mix shapes.
        SInventoryBank.inventoryShapes.Clear();
        SInventoryBank.inventoryShapes.Add(new InventoryObjectSO { name = "beast", invShape = shape });
        Stock(ResourceType.beast, n);
        Inv.RefreshBeastInventories();
    }
}
