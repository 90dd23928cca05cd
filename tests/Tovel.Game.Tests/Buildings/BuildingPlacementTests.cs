/*
 * Drives building placement through BuildingManager's static state and checks what each step
 * leaves behind. The constructor makes the map cells clickable and selects a builder; a test then
 * usually narrows the terrain with OnlyValid, opens a preview and answers it with Tap or with
 * direct selection calls. Map, stock, popups, packed list and selection are shared, so terrain and
 * stock must be set before the preview opens, which is when they are read. A refused placement
 * shows only as IsPlacing being false, so the checks look at state and events rather than at
 * return values.
 */
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Shell;

namespace Tovel.Game.Tests.Buildings;

/// <summary>
/// Placing a building as the player does it: the valid cells lit with a ghost each, a tap on one
/// (its selection, then the order tap), the warning before a cell's resources are lost, the
/// payment and the site; cancelling by selecting something else; where each type may stand.
/// </summary>
[Collection("Static")]
public sealed class BuildingPlacementTests : BuildingsFixture
{
    /// <summary>
    /// Both the unit the previews are opened for, expected to end up working on the site, and the
    /// selection in place when a test begins.
    /// </summary>
    private readonly UnitData _builder;

    public BuildingPlacementTests()
    {
        // Tap fetches this component from the cell and calls it without a null check, so each cell
        // needs one that points back to its own CellInfo.
        foreach (var c in Game.map!.cells!)
        {
            c.GameObject.AddComponent<Tovel.World.Selectable>().cell = c;
        }
        _builder = Pupil();
        _builder.type = UnitType.pupil;
        // The selection is set up before the builder is selected, so a test begins as if the
        // player had already picked a unit.
        SelectionManager.Init();
        SelectionManager.Select(_builder);
    }

    /// <summary>
    /// A cost is a negative quantity: Wood(10) holds wood at -10, and a stock of 30 becomes 20 once
    /// it is paid. Each call makes a new list, so a comparison with Wood(10) is about content and
    /// not about the instance.
    /// </summary>
    private static List<ResourceQuantity> Wood(int n) => [new ResourceQuantity(ResourceType.wood, -n)];

    private static bool IsLit(CellInfo c) => c.highlighted;

    // A click on a map cell through its own handler, as map picking sends it: the cell is selected,
    // then, while it holds no building, offered as an order.
    private static void Tap(CellInfo c) => c.GetComponent<Tovel.World.Selectable>()!.OnPointerClick(null!);

    /// <summary>
    /// Turns the whole map to mountain, where a sawmill is refused, then puts plain back at the
    /// given coordinates. Only the terrain changes: a listed cell that is built on, unexplored or
    /// short of a needed resource is still not valid.
    /// </summary>
    private void OnlyValid(params (int X, int Y)[] plains)
    {
        foreach (var c in Game.map!.cells!)
        {
            c.type = CellType.mountain;
        }
        foreach (var (x, y) in plains)
        {
            Cell(x, y).type = CellType.plain;
        }
    }

    /// <summary>
    /// The state text is searched for fruits, cereals, wood, near caravan and hills settleable, so
    /// one row can combine them, while unexplored and building must be the whole text. The last two
    /// camp rows differ only in the knowledge modifier, which shows that the modifier is what opens
    /// hills.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.sawmill, "plain", "", true)]
    [InlineData(BuildingType.sawmill, "plain", "fruits", true)]
    [InlineData(BuildingType.sawmill, "forest", "wood", false)]
    [InlineData(BuildingType.sawmill, "plain", "unexplored", false)]
    [InlineData(BuildingType.sawmill, "plain", "building", false)]
    [InlineData(BuildingType.farm, "plain", "cereals", true)]
    [InlineData(BuildingType.farm, "plain", "", false)]
    [InlineData(BuildingType.farm, "forest", "cereals", false)]
    [InlineData(BuildingType.camp, "forest", "near caravan", true)]
    [InlineData(BuildingType.camp, "plain", "near caravan", true)]
    [InlineData(BuildingType.camp, "forest", "", false)]
    [InlineData(BuildingType.camp, "hill", "near caravan", false)]
    [InlineData(BuildingType.camp, "hill", "near caravan, hills settleable", true)]
    public void Where_a_type_may_stand(BuildingType type, string terrain, string state, bool valid)
    {
        var c = Cell(3, 3);
        c.type = Enum.Parse<CellType>(terrain);
        if (state.Contains("fruits", StringComparison.Ordinal))
        {
            c.quantityByResource[ResourceType.fruits] = 10;
        }
        if (state.Contains("cereals", StringComparison.Ordinal))
        {
            c.quantityByResource[ResourceType.cereals] = 10;
        }
        if (state.Contains("wood", StringComparison.Ordinal))
        {
            c.quantityByResource[ResourceType.wood] = 10;
        }
        // Set on each row, so a refusal on the other rows has to come from the terrain, the
        // resources, the building or the missing caravan.
        c.explored = state != "unexplored";
        if (state == "building")
        {
            Built(BuildingType.quarry, c);
        }
        if (state.Contains("near caravan", StringComparison.Ordinal))
        {
            // The caravan goes on the cell next to the tested one, which itself must stay free to
            // be valid.
            Built(BuildingType.caravan, Cell(3, 4));
        }
        if (state.Contains("hills settleable", StringComparison.Ordinal))
        {
            // The modifier below carries only the knowledge's full id, so the asset is put in the
            // bank under that same id, where its addSettelable terrain can be found.
            var knowledge = new KnowledgeSO { type = (KnowledgeType)1, category = (KnowledgeCategory)1, level = 1, id = 1, name = "hills", addSettelable = CellType.hill };
            SKnowledgeAssetBank.knowledgeById[knowledge.GetFullId] = knowledge;
            BuildingManager.settleableMods.Add(new ModifierData { type = ModifierType.knowledge, id = knowledge.GetFullId, duration = -1 });
        }

        Assert.Equal(valid, BuildingManager.IsValidBuildLocation(type, c));
    }

    /// <summary>
    /// Follows one placement from start to end: the preview changes only what is shown, and the tap
    /// then makes the site, takes the payment, sets the builder to work and clears the ghosts and
    /// lights.
    /// </summary>
    [Fact]
    public void A_placement_lights_every_valid_cell_with_a_ghost_and_a_tap_starts_the_site_there_for_the_builder()
    {
        OnlyValid((1, 1), (2, 2), (5, 5));
        ResourceManager.ModResource(new ResourceQuantity(ResourceType.wood, 30), false);
        // Kept in a variable because the site must end with its own list: equal content but
        // another instance, so that a later change to one does not reach the other.
        var cost = Wood(10);
        var previews = new List<(BuildingType, bool)>();
        // Subscribed before the preview opens, because the event is raised during that call. The
        // second value is the permanent flag given to the preview, false here.
        BuildingManager.onBuildingPreview += (t, p) => previews.Add((t, p));

        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, cost, _builder, false);

        Assert.Equal([Cell(1, 1), Cell(2, 2), Cell(5, 5)], BuildingManager.PreviewCells);
        Assert.All(BuildingManager.PreviewCells, static c => Assert.True(IsLit(c)));
        Assert.Equal(3, BuildingManager.PreviewGhosts.Count);
        Assert.All(BuildingManager.PreviewGhosts, static g => Assert.True(g.GameObject.ActiveSelf));
        Assert.Equal([(BuildingType.sawmill, false)], previews);
        // The price must be in stock for the preview to open, but nothing is taken until a cell is
        // chosen.
        Assert.Equal(30, ResourceManager.GetResource(ResourceType.wood));

        // The handler both selects the cell and offers it as an order, yet only one site and one
        // payment may come of it: 30 - 10 = 20 wood, and a single registered building.
        Tap(Cell(2, 2));

        var site = Assert.IsType<BuildingData>(Cell(2, 2).building);
        Assert.True(site.constructing);
        Assert.False(site.permanent);
        Assert.Same(site, _builder.workingBuilding);
        Assert.Equal(20, ResourceManager.GetResource(ResourceType.wood));
        Assert.Equal(Wood(10), site.cost);
        Assert.NotSame(cost, site.cost);
        Assert.False(BuildingManager.IsPlacing);
        Assert.Empty(BuildingManager.PreviewGhosts);
        Assert.False(IsLit(Cell(1, 1)));
        // Cell (2, 2) holds no resources, so there is nothing to warn about and the site starts at
        // once.
        Assert.Empty(ConfigurablePopupScript.shown);
        Assert.Single(BuildingManager.buildings);
    }

    /// <summary>
    /// Sends the selection and the order separately instead of through Tap, so that the state
    /// between the two can be checked.
    /// </summary>
    [Fact]
    public void A_cell_whose_resources_would_be_lost_asks_first_and_nothing_goes_before_the_answer()
    {
        OnlyValid((2, 2));
        var cell = Cell(2, 2);
        cell.quantityByResource[ResourceType.fruits] = 20;
        // Only the direction is checked later: losing the cell's resources must lower karma, by
        // whatever amount.
        var karma = Game.stats.karma;

        // The empty cost keeps the stock out of this test, and the last argument asks for a
        // permanent building, which the site must still be after the popup.
        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, [], _builder, true);
        SelectionManager.Select(cell);

        var popup = Assert.IsType<ConfigurablePopupScript.Shown>(ConfigurablePopupScript.current);
        Assert.Equal("GENERIC_WARNING", popup.title);
        Assert.Equal("GAMEPLAY_WARNING_BUILDING", popup.text);
        Assert.Equal(20, cell.quantityByResource[ResourceType.fruits]);
        Assert.Null(cell.building);

        // The second half of a tap arrives while the popup is already open. It must neither open
        // another one nor count as an answer.
        SelectionManager.Secondary(cell);
        Assert.Single(ConfigurablePopupScript.shown);
        Assert.Null(cell.building);

        // The answer does all the waiting work together: the site appears, the fruits go, karma
        // drops and the placement ends.
        Assert.True(ConfigurablePopupScript.Press("GENERIC_OK"));

        Assert.True(cell.building is { constructing: true, permanent: true });
        Assert.Empty(cell.quantityByResource);
        Assert.True(Game.stats.karma < karma);
        Assert.False(BuildingManager.IsPlacing);
    }

    /// <summary>
    /// The farm rows always include cereals, since a farm cannot stand without them. The same
    /// cereals that a farm accepts silently are a loss under a sawmill, so there they raise the
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.farm, "cereals", false)]
    [InlineData(BuildingType.farm, "cereals fruits", true)]
    [InlineData(BuildingType.sawmill, "", false)]
    [InlineData(BuildingType.sawmill, "cereals", true)]
    public void A_farm_keeps_its_cereals_without_a_warning_and_any_other_resource_asks_first(BuildingType type, string resources, bool warns)
    {
        OnlyValid((2, 2));
        var cell = Cell(2, 2);
        // Dropping empty entries makes the empty row yield no names; otherwise Enum.Parse would be
        // given an empty string and throw.
        foreach (var r in resources.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            cell.quantityByResource[Enum.Parse<ResourceType>(r)] = 10;
        }

        BuildingManager.PreviewBuildingPlacement(type, [], _builder, true);
        Tap(cell);

        Assert.Equal(warns, ConfigurablePopupScript.current != null);
        // Without a warning the tap has already started the site; with one, the site waits for the
        // answer. Both paths then meet at the same final checks.
        if (warns)
        {
            Assert.Equal(type == BuildingType.farm ? "GAMEPLAY_WARNING_BULDING_FARM" : "GAMEPLAY_WARNING_BUILDING", ConfigurablePopupScript.current!.text);
            ConfigurablePopupScript.Press("GENERIC_OK");
        }
        Assert.NotNull(cell.building);
        // What stays depends on the type and not on the warning: a farm on cereals and fruits
        // keeps the cereals only, and a sawmill leaves nothing.
        Assert.Equal(type == BuildingType.farm ? [ResourceType.cereals] : [], cell.quantityByResource.Keys);
    }

    [Fact]
    public void Saying_no_to_the_warning_ends_the_placement_and_changes_nothing()
    {
        OnlyValid((2, 2));
        Cell(2, 2).quantityByResource[ResourceType.fruits] = 20;
        // The stock holds exactly the price, so the preview can open, and a payment taken before
        // the answer would show as 0 instead of 10.
        ResourceManager.ModResource(new ResourceQuantity(ResourceType.wood, 10), false);

        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, Wood(10), _builder, true);
        Tap(Cell(2, 2));
        ConfigurablePopupScript.Press("GENERIC_CANCEL");

        Assert.Null(Cell(2, 2).building);
        Assert.Equal(20, Cell(2, 2).quantityByResource[ResourceType.fruits]);
        Assert.Equal(10, ResourceManager.GetResource(ResourceType.wood));
        Assert.False(BuildingManager.IsPlacing);
        Assert.False(IsLit(Cell(2, 2)));
    }

    [Fact]
    public void Selecting_a_unit_cancels_the_placement_gives_the_map_back_and_leaves_every_cost_list_as_it_was()
    {
        OnlyValid((1, 1), (2, 2));
        // Registered as the visible form of the cell's fruits, so the test can see that it is
        // active again, or still, once the placement has ended.
        var fruitsProp = new GameObject("Fruits");
        Cell(1, 1).quantityByResource[ResourceType.fruits] = 5;
        Cell(1, 1).resourceRootByType[ResourceType.fruits] = fruitsProp;
        ResourceManager.ModResource(new ResourceQuantity(ResourceType.wood, 50), false);
        var cost = Wood(10);
        // A copy made before anything runs. Comparing it with the caller's list after the cancel,
        // and again after a real payment, reveals any change made to that list.
        var designer = new List<ResourceQuantity>(cost);

        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, cost, _builder, false);
        // The constructor selected this same unit, so selecting it a second time must be enough to
        // end the placement.
        SelectionManager.Select(_builder);

        Assert.Equal(designer, cost);
        Assert.False(BuildingManager.IsPlacing);
        Assert.Empty(BuildingManager.PreviewGhosts);
        Assert.False(IsLit(Cell(1, 1)));
        Assert.True(fruitsProp.ActiveSelf);
        // A handler still attached here would let a later click act for a placement that is over.
        Assert.Null(SelectionManager.onHighlighPrimaryClick);
        Assert.Empty(BuildingManager.buildings);

        // The second placement uses the same list: 50 - 10 = 40 shows that the cancelled one took
        // nothing and that the price did not change.
        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, cost, _builder, false);
        Tap(Cell(2, 2));
        Assert.Equal(40, ResourceManager.GetResource(ResourceType.wood));
        Assert.Equal(designer, cost);
    }

    [Fact]
    public void A_tap_on_a_cell_that_is_not_lit_builds_nothing_and_ends_the_placement()
    {
        OnlyValid((1, 1));

        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, [], _builder, false);
        // OnlyValid turned this cell to mountain, so it was never offered; the tap counts as
        // selecting something else.
        Tap(Cell(4, 4));

        Assert.Empty(BuildingManager.buildings);
        Assert.False(BuildingManager.IsPlacing);
    }

    [Fact]
    public void A_cost_the_stock_cannot_pay_or_an_event_that_forbids_building_shows_nothing()
    {
        // No wood has been added to the stock, so a price of 10 cannot be met. The missing type is
        // reported through this event and the preview stays closed.
        var missing = new List<ResourceType>();
        ResourceManager.onNotEnoughResource += missing.Add;

        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, Wood(10), _builder, false);
        Assert.Equal([ResourceType.wood], missing);
        Assert.False(BuildingManager.IsPlacing);

        // The costs are empty from here on, so the storm alone decides. The modifier names it by
        // id, which is why it is put in the bank first.
        var storm = new AleaSO { id = 4, name = "storm", nameKey = "STORM" };
        SGameEffectBank.aleaById[storm.id] = storm;
        BuildingManager.mobileBuildPreventionSources.Add(new ModifierData { type = ModifierType.alea, id = storm.id, duration = 2 });
        // The source is on the mobile list, so a permanent building gets an empty reason, meaning
        // not blocked, while a mobile one gets the text.
        Assert.Equal("", BuildingManager.GetBuildBlockingReason(BuildingType.sawmill, true, _builder));
        Assert.Equal("Can't build: \nGreat storm", BuildingManager.GetBuildBlockingReason(BuildingType.sawmill, false, _builder));

        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, [], _builder, false);
        Assert.False(BuildingManager.IsPlacing);
        // Adding it to the packed list meets the condition for redeploying, which leaves the storm
        // as the cause of the refusal: a redeployed building is mobile.
        var packed = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);
        ResourceManager.packedBuildings.Add(packed);
        BuildingManager.PreviewPackedBuildingPlacement(packed);
        Assert.False(BuildingManager.IsPlacing);
        // The permanent preview opens under the same storm, so the refusals above did not come
        // from the map or from the builder.
        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, [], _builder, true);
        Assert.True(BuildingManager.IsPlacing);
    }

    [Fact]
    public void Redeploying_a_packed_building_is_free_mobile_and_takes_it_out_of_the_packed_list()
    {
        OnlyValid((2, 2));
        var packed = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);
        // The packed building has a price although no wood was added to the stock, so a placement
        // that charged for it would not open.
        packed.cost = Wood(10);
        ResourceManager.packedBuildings.Add(packed);

        BuildingManager.PreviewPackedBuildingPlacement(packed);
        Assert.Equal([Cell(2, 2)], BuildingManager.PreviewCells);
        Tap(Cell(2, 2));

        var site = Cell(2, 2).building!;
        // A new building stands on the cell, and the packed one leaves both the packed list and
        // the registry, so the same building is not held twice.
        Assert.NotSame(packed, site);
        Assert.True(site.constructing);
        Assert.False(site.permanent);
        Assert.Empty(site.cost);
        Assert.Empty(ResourceManager.packedBuildings);
        Assert.Same(site, _builder.workingBuilding);
        Assert.DoesNotContain(packed, BuildingManager.buildings.Values);
    }

    [Fact]
    public void A_building_that_is_not_packed_is_not_redeployed()
    {
        // The packed flag is set on it, but it was never added to ResourceManager.packedBuildings,
        // and being in that list is what allows a redeployment.
        var loose = BuildingManager.NewPackedBuilding(BuildingType.sawmill, null, 0);

        BuildingManager.PreviewPackedBuildingPlacement(loose);

        Assert.False(BuildingManager.IsPlacing);
    }

    [Fact]
    public void Three_neighbours_one_a_site_give_two_records_and_the_fence_the_caravan_and_appendices_get_none()
    {
        // The quarry, the caravan and the mine site are placed round the sawmill at (3, 3), yet it
        // ends with two building records and not three.
        var sawmill = Built(BuildingType.sawmill, Cell(3, 3));
        var quarry = Built(BuildingType.quarry, Cell(3, 4));
        var caravan = Built(BuildingType.caravan, Cell(2, 3));
        var site = BuildingManager.NewBuilding(BuildingType.mine, Cell(4, 3));
        site.constructing = true;
        var camp = Built(BuildingType.camp, Cell(1, 4));

        BuildingManager.RefreshProximityBonus();

        Assert.Equal(2, sawmill.activeMods.Count(static m => m.type == ModifierType.building));
        Assert.True(sawmill.proximityFence!.ActiveSelf);
        Assert.DoesNotContain(caravan.activeMods, static m => m.type == ModifierType.building);
        Assert.DoesNotContain(camp.activeMods, static m => m.type == ModifierType.building);
        // An unfinished site takes part too: the mine holds the sawmill's record even though it is
        // still being constructed.
        Assert.Contains(BuildingManager.GetModData(sawmill), site.activeMods);
        _ = quarry;
    }
}
