/*
 * Checks the rules of a single cell and its surroundings: taking and clearing resources,
 * exploitability, hex distance, standing places, valid starts, exploring, neighbour links and the
 * tooltip. Most tests build a cell with the fixture, set its fields directly, call one static
 * CellManager method and read the cell back, along with the static statistics, stocks and events
 * it touches. Tests that depend on surrounding cells build a small map with NewMap or link two
 * cells through SetNeighbours. The wildcard resource runs through several of them, because
 * removal, fractional removal and exploitability each treat it differently.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.World;
using Coords = Map.Map.Coords;

namespace Tovel.Game.Tests.World.Cells;

/// <summary>
/// The tests share static events, stocks and selection with the other cell tests, so they must not
/// run in parallel with them.
/// </summary>
[Collection("Static")]
public sealed class CellRulesTests : CellFixture
{
    /// <summary>
    /// It has to be a constant, because attribute arguments such as those of InlineData accept
    /// nothing else.
    /// </summary>
    private const ResourceType W = CellInfo.WildcardResource;

    /// <summary>
    /// A stock after of 0 stands for an entry that is gone. Asking for 5 from a stock of 3 takes
    /// what is there and still counts as running out, while a cell holding only stone is left
    /// untouched when fish is removed.
    /// </summary>
    public static TheoryData<CellType, ResourceType, int, ResourceType, int, bool, int> Removals => new()
    {
        // terrain, held kind, its stock, kind removed, quantity, ran out, stock of the held kind after
        { CellType.plain, W, 10, ResourceType.fish, 3, false, 7 },
        { CellType.plain, W, 3, ResourceType.fish, 3, true, 0 },
        { CellType.plain, W, 3, ResourceType.fish, 5, true, 0 },
        { CellType.plain, ResourceType.fish, 10, ResourceType.fish, 4, false, 6 },
        { CellType.plain, ResourceType.stone, 10, ResourceType.fish, 4, false, 10 },
        // The wildcard stands even for beast when something is taken from it.
        { CellType.plain, W, 10, ResourceType.beast, 4, false, 6 },
        // Wood taken from a forest's wildcard empties the wildcard, not the wood: it stays a forest.
        { CellType.forest, W, 3, ResourceType.wood, 3, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_a_resource_the_cell_does_not_hold_draws_on_the_wildcard(
        CellType type, ResourceType held, int stock, ResourceType removed, int quantity, bool ranOut, int left)
    {
        var cell = NewCell(type);
        cell.quantityByResource[held] = stock;
        var depleted = new List<ResourceType>();
        CellManager.onResourceDepleted += (_, r) => depleted.Add(r);

        Assert.Equal(ranOut, CellManager.RemoveResource(cell, removed, quantity));

        // A missing key reads as 0 here, so the next assertion checks separately that the entry
        // itself has gone.
        Assert.Equal(left, cell.quantityByResource.GetValueOrDefault(held));
        Assert.Equal(ranOut, !cell.quantityByResource.ContainsKey(held));
        // The event names the kind that was drawn on, so fish taken from the wildcard reports the
        // wildcard and not fish.
        Assert.Equal(ranOut ? [held] : [], depleted);
        Assert.Equal(type, cell.type);
    }

    [Fact]
    public void The_last_wood_of_a_forest_turns_it_into_a_plain_but_a_hill_stays_a_hill()
    {
        var forest = NewCell(CellType.forest, 0, 0, ResourceType.wood);
        forest.MPCost = 2;
        forest.quantityByResource[ResourceType.wood] = 30;
        CellManager.RemoveResource(forest, ResourceType.wood, 30);
        // Becoming a plain lowers the cost from 2 to 1 and swaps the ground mesh, so movement and
        // looks follow the new type.
        Assert.Equal((CellType.plain, 1), (forest.type, forest.MPCost));
        Assert.Same(Bank.baseCellMesh, forest.baseMesh!.Mesh);

        var hill = NewCell(CellType.hill, 1, 0, ResourceType.wood);
        hill.quantityByResource[ResourceType.wood] = 30;
        var sawmill = new GameObject("Sawmill").AddComponent<BuildingData>();
        // Links building and cell in both directions; running out must clear both ends, or one
        // would keep pointing at the other.
        BuildingManager.SetExploitedCell(sawmill, hill);
        (CellInfo, ResourceType)? depleted = null;
        // Attached after the forest has been emptied, so it records the hill's event alone.
        CellManager.onResourceDepleted += (c, r) => depleted = (c, r);

        // Taking 40 from a stock of 30 succeeds, and the entry disappears instead of going
        // negative.
        Assert.True(CellManager.RemoveResource(hill, ResourceType.wood, 40));

        Assert.Equal(CellType.hill, hill.type);
        Assert.Empty(hill.quantityByResource);
        Assert.False(Shown(hill.resourceRootByType[ResourceType.wood]));
        Assert.Null(hill.exploitingBuilding);
        Assert.Null(sawmill.exploitedCell);
        Assert.Equal((hill, ResourceType.wood), depleted);
    }

    /// <summary>
    /// Half of 5 is 2.5, rounded to 2, which leaves 3; half of 7 is 3.5, rounded to 4, which also
    /// leaves 3. Rounding halves up would leave 2 in the first case. Taking the whole stock removes
    /// the entry, read as -1.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.fish, 5, 0.5f, 3)]
    [InlineData(ResourceType.fish, 7, 0.5f, 3)]
    [InlineData(ResourceType.fish, 10, 1f, -1)]
    // A fraction never draws on the wildcard.
    [InlineData(W, 10, 0.5f, 10)]
    public void Removing_a_fraction_rounds_half_to_even(ResourceType held, int stock, float fraction, int left)
    {
        var cell = NewCell(CellType.plain);
        cell.quantityByResource[held] = stock;

        // The float argument selects the overload that takes a share of the stock; an int in the
        // same place would be an amount.
        CellManager.RemoveResource(cell, ResourceType.fish, fraction);

        Assert.Equal(left, cell.quantityByResource.TryGetValue(held, out var q) ? q : -1);
    }

    /// <summary>
    /// Each failing row breaks one condition: not explored, banned by a modifier, or holding
    /// another kind. The wildcard stands in for fish but not for beast, although a removal of beast
    /// does draw on it.
    /// </summary>
    [Theory]
    [InlineData(true, false, ResourceType.fish, ResourceType.fish, true)]
    [InlineData(false, false, ResourceType.fish, ResourceType.fish, false)]
    [InlineData(true, true, ResourceType.fish, ResourceType.fish, false)]
    [InlineData(true, false, ResourceType.stone, ResourceType.fish, false)]
    [InlineData(true, false, W, ResourceType.fish, true)]
    [InlineData(true, false, W, ResourceType.beast, false)]
    public void A_cell_is_exploitable_when_explored_open_and_offering_the_resource(
        bool explored, bool banned, ResourceType held, ResourceType asked, bool expected)
    {
        var cell = NewCell(CellType.plain);
        cell.explored = explored;
        cell.quantityByResource[held] = 5;
        if (banned)
        {
            // Any modifier in this list closes the cell, whatever its stock.
            cell.unexploitable.Add(Mod(3));
        }

        Assert.Equal(expected, CellManager.GetExploitable(cell, asked));
    }

    /// <summary>
    /// Even rows sit half a cell to the right, so (0,0) touches (1,1) in the row below, while (0,1)
    /// needs two steps to reach (1,0). Both pairs differ by one in x and y, so a formula that
    /// ignores the row's parity fails one of them.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 1)]
    [InlineData(0, 0, 0, 2, 2)]
    [InlineData(0, 1, 1, 0, 2)]
    [InlineData(2, 3, 2, 3, 0)]
    [InlineData(0, 0, 5, 0, 5)]
    [InlineData(1, 1, 0, 2, 1)]
    public void Distance_counts_hex_steps_between_even_r_offset_positions(int x1, int y1, int x2, int y2, int expected)
    {
        Assert.Equal(expected, CellManager.Distance(new Vector2Int(x1, y1), new Vector2Int(x2, y2)));
        // The distance must be the same from either end, even when the two rows differ in parity.
        Assert.Equal(expected, CellManager.Distance(new Vector2Int(x2, y2), new Vector2Int(x1, y1)));
    }

    /// <summary>
    /// Keeping the wood with nothing else on the cell costs nothing. Losing only the fish and
    /// losing fish and wood both cost 20, so the price is per clearing and not per kind.
    /// </summary>
    [Theory]
    [InlineData(false, ResourceType.wood, 0)]
    [InlineData(true, ResourceType.wood, -20)]
    [InlineData(true, ResourceType.none, -20)]
    public void Clearing_keeps_one_resource_and_costs_karma_only_for_what_was_left(bool withFish, ResourceType exception, int karma)
    {
        var cell = NewCell(CellType.forest, 0, 0, ResourceType.wood, ResourceType.fish);
        cell.quantityByResource[ResourceType.wood] = 30;
        if (withFish)
        {
            cell.quantityByResource[ResourceType.fish] = 5;
        }

        CellManager.ClearResources(cell, exception, true);

        Assert.Equal(exception == ResourceType.wood ? [ResourceType.wood] : [], cell.quantityByResource.Keys);
        Assert.Equal(karma, Game.stats.karma);
        Assert.False(Shown(cell.resourceRootByType[ResourceType.fish]));
        Assert.Equal(exception == ResourceType.wood, Shown(cell.resourceRootByType[ResourceType.wood]));
    }

    [Fact]
    public void A_unit_leaves_a_standing_place_empty_but_is_removed_after_them()
    {
        var cell = NewCell(CellType.plain);
        // Units with a given place fill one of the six fixed ones; the two added without a place
        // go behind them, at index 6 and 7.
        var atThree = PutUnit(cell, 3);
        PutUnit(cell);
        var atSeven = PutUnit(cell);

        CellManager.RemoveUnit(cell, atSeven);
        CellManager.RemoveUnit(cell, atThree);
        // Removing a unit that has already left must change nothing.
        CellManager.RemoveUnit(cell, atThree);

        // Index 7 was cut off, but place 3 was only set to null, so the other units keep their
        // index. UnitCount skips the empty places and finds the one unit left.
        Assert.Equal(7, cell.units.Count);
        Assert.Null(cell.units[3]);
        Assert.Equal(1, cell.UnitCount);
    }

    /// <summary>
    /// Lake and mountain fail even beside a plain. A plain passes beside a lake unless a point of
    /// interest occupies it, and a hill depends on its neighbour: forest will do, bog will not.
    /// </summary>
    [Theory]
    [InlineData(CellType.lake, CellType.plain, false, false)]
    [InlineData(CellType.mountain, CellType.plain, false, false)]
    [InlineData(CellType.plain, CellType.lake, false, true)]
    [InlineData(CellType.plain, CellType.lake, true, false)]
    [InlineData(CellType.hill, CellType.forest, false, true)]
    [InlineData(CellType.hill, CellType.bog, false, false)]
    public void A_start_cell_is_settleable_or_next_to_a_free_settleable_cell(CellType type, CellType neighbour, bool withPoI, bool expected)
    {
        var map = NewMap(2, 1, (x, _) => NewCell(x == 0 ? type : neighbour, x));
        if (withPoI)
        {
            map.cells![0].poi = new GameObject("Remains").AddComponent<PointOfInterestData>();
        }

        Assert.Equal(expected, CellManager.IsValidSpawn(map.cells![0]));
        Assert.False(CellManager.IsValidSpawn(null));
    }

    [Fact]
    public void A_fresh_cell_shows_the_fog_until_explored_and_exploring_reveals_what_stands_on_it()
    {
        var cell = NewCell(CellType.forest, 0, 0, ResourceType.wood);
        var ground = cell.baseMesh!;
        // Read before exploring, because the fog shows the common base mesh and the cell's own
        // mesh must come back later.
        var ownMesh = cell.originalMesh;
        Assert.Same(Bank.mapMat, ground.SharedMaterial);
        Assert.Same(Bank.baseCellMesh, ground.Mesh);
        Assert.False(Shown(cell.exploredTerrain));
        Assert.Equal(6, cell.units.Count);
        Assert.True(cell.resourceRootByType.ContainsKey(ResourceType.wood));

        cell.poi = new GameObject("Temple").AddComponent<PointOfInterestData>();
        // The point of interest and the stranger are hidden by hand, so that exploring has
        // something to reveal.
        cell.poi.GameObject.SetActive(false);
        var stranger = PutUnit(cell, 0, owned: false);
        stranger.GameObject.SetActive(false);
        var discovered = new List<PointOfInterestData>();
        CellManager.onPoIDiscovered += discovered.Add;

        CellManager.Explore(cell, true);
        // The second call checks that exploring an explored cell neither reports the discovery
        // again nor queues the cell twice.
        CellManager.Explore(cell, true);

        Assert.Same(cell.baseMat, ground.SharedMaterial);
        Assert.NotSame(Bank.mapMat, cell.baseMat);
        Assert.Same(ownMesh, ground.Mesh);
        Assert.True(Shown(cell.exploredTerrain) && Shown(cell.poi.GameObject) && stranger.GameObject.ActiveSelf);
        Assert.Equal([cell.poi], discovered);
        Assert.Equal([cell], CellManager.cellsToExplore);

        CellManager.Unexplore(cell);
        Assert.False(cell.explored || Shown(cell.exploredTerrain) || Shown(cell.poi.GameObject) || stranger.GameObject.ActiveSelf);
        Assert.Same(Bank.mapMat, ground.SharedMaterial);
    }

    /// <summary>
    /// A medium halt gives 400 and a tiny one 0. Exploring instantly or during a major event gives
    /// nothing and is not counted in mapExplored, whereas the tiny halt still is.
    /// </summary>
    [Theory]
    [InlineData(false, false, HaltSize.medium, 400)]
    [InlineData(false, false, HaltSize.tiny, 0)]
    [InlineData(true, false, HaltSize.medium, 0)]
    [InlineData(false, true, HaltSize.medium, 0)]
    public void Exploring_the_last_cell_in_play_rewards_knowledge_per_halt_size_step(bool instant, bool majorEvent, HaltSize size, int knowledge)
    {
        Game.journey = new JourneyData
        {
            halts = [[new HaltData { size = new HaltSizeSO { type = size } }]],
        };
        // The third cell has type none and is not in play, so the map counts as finished after the
        // second one.
        var map = NewMap(3, 1, (x, _) => NewCell(x == 2 ? CellType.none : CellType.plain, x));
        InGameEventManager.currentMajor = majorEvent ? new InGameEventData() : null;

        CellManager.Explore(map.cells![0], false);
        // One cell in play is still unexplored, so the reward must not come yet.
        Assert.Equal(0, ResourceManager.stockByResource[ResourceType.knowledge]);
        CellManager.Explore(map.cells[1], instant);

        Assert.Equal(knowledge, ResourceManager.stockByResource[ResourceType.knowledge]);
        Assert.Equal(instant || majorEvent ? 0 : 1, Game.stats.mapExplored);
    }

    [Fact]
    public void Neighbours_link_both_ways_only_to_a_typed_cell()
    {
        var border = NewCell(CellType.none);
        var plain = NewCell(CellType.plain, 1);

        CellManager.SetNeighbours(plain, border, Coords.LEFT);
        Assert.All(plain.neighbourCells, Assert.Null);

        // Only the second cell is tested: a border cell given first links both ways.
        CellManager.SetNeighbours(border, plain, Coords.TOP_LEFT);
        // The second cell is stored under the given direction and the first under the opposite
        // one, so one call sets both ends.
        Assert.Same(plain, border.neighbourCells[Coords.TOP_LEFT]);
        Assert.Same(border, plain.neighbourCells[Coords.BOTTOM_RIGHT]);
        Assert.True(CellManager.AreNeighbours(plain, border));
        Assert.False(CellManager.AreNeighbours(plain, plain));
    }

    [Fact]
    public void The_tooltip_names_the_terrain_its_resources_and_the_selected_unit_cost_while_planning()
    {
        Lang.texts = new()
        {
            ["CELLTYPE_FOREST"] = "Forest",
            ["GAMEPLAY_NORESOURCES"] = "Nothing",
            ["GAMEPLAY_COST"] = "Cost: ",
            ["GAMEPLAY_MP"] = "MP",
            ["GAMEPLAY_ERROR_CANTMOVETHERE"] = "Cannot go",
        };
        var cell = NewCell(CellType.forest);
        // This key has no text in the table above, so the key itself comes back.
        Assert.Equal("GAMEPLAY_UNEXPLORED", CellManager.GetTooltipData(cell));

        CellManager.Explore(cell, true);
        Assert.Equal("Forest\nNothing", CellManager.GetTooltipData(cell));

        cell.quantityByResource[ResourceType.wood] = 30;
        // A kind with a stock of zero must leave no trace in the resource line.
        cell.quantityByResource[ResourceType.fish] = 0;
        cell.quantityByResource[ResourceType.stone] = 4;
        cell.MPCost = 3;
        // The cost line needs both the planning phase and a selected unit, which is why the
        // earlier tooltips end after the resources.
        TurnManager.currentPhase = (int)TurnPhase.planning;
        SelectionManager.Select(new GameObject("Pupil").AddComponent<UnitData>());
        Assert.Equal("Forest\n30 [img:wood]4 [img:stone]\nCost: 3 MP", CellManager.GetTooltipData(cell));

        // A cost of 11 is beyond what the unit can spend, so the refusal takes the place of the
        // cost.
        cell.MPCost = 11;
        Assert.Equal("Forest\n30 [img:wood]4 [img:stone]\nCannot go", CellManager.GetTooltipData(cell));
    }
}
