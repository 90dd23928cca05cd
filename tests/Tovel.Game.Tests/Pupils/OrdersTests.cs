/*
 * Gives a unit an order through UnitManager or the choice wheel, then checks the unit, the
 * building, the stock and the registries together. RemoveWorkplace is the centre of it: it undoes
 * whatever the unit was doing, and the other orders go through a release of the previous one as
 * well. What a release does to a building depends on its state: a new site is taken down, a
 * building being unpacked is hidden, a finished workshop only loses its worker. Costs are stored
 * as negative quantities, so a refund adds the amount with its sign turned, to a stock that starts
 * empty.
 */
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The order operations: what each records on the unit, and the release of every order, with its
/// refunds and what becomes of a site left unfinished.
/// </summary>
[Collection("Static")]
public sealed class OrdersTests : OrdersFixture
{
    /// <summary>
    /// The refund flag decides only about the wood: a cost of -30 gives 30 back, or the stock stays
    /// at 0. The site leaves the registry and its cell in both rows, and the unit's job returns to
    /// none.
    /// </summary>
    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 0)]
    public void Releasing_the_builder_of_a_new_site_takes_the_site_down_refunded_when_asked(bool refund, int wood)
    {
        var u = PupilAt(3, 3);
        var cell = Cell(4, 4);
        var decoration = new GameObject("Decoration");
        cell.decoration = decoration;
        var site = BuildingManager.NewBuilding(BuildingType.camp, cell);
        // The site is put into its unfinished state by hand, with a cost to refund; nothing was
        // taken from the stock for it, so the stock shows the refund alone.
        site.constructing = true;
        site.cost = [new ResourceQuantity(ResourceType.wood, -30)];
        // Hidden as under a building, so that finding it active afterwards proves the release
        // brought it back.
        decoration.SetActive(false);
        UnitManager.SetWorkplace(u, site, string.Empty);
        Assert.Same(site, u.workingBuilding);

        UnitManager.RemoveWorkplace(u, true, refund);

        Assert.Equal(wood, ResourceManager.GetResource(ResourceType.wood));
        Assert.False(BuildingManager.buildings.ContainsKey(site.id));
        Assert.Null(cell.building);
        Assert.True(decoration.ActiveSelf);
        Assert.Null(u.workingBuilding);
        Assert.Equal(Job.none, u.currentJob);
    }

    /// <summary>
    /// Unlike a new site, a packed building existed before the order. It therefore stays in the
    /// registry and returns to the packed list, and only its cell is cleared.
    /// </summary>
    [Fact]
    public void Releasing_the_builder_of_a_building_being_unpacked_puts_it_back_into_the_caravan()
    {
        var u = PupilAt(3, 3);
        var camp = BuildingManager.NewPackedBuilding(BuildingType.camp, null, 0);
        ResourceManager.packedBuildings.Add(camp);
        BuildingManager.Unpack(Cell(4, 4), camp, u);
        Assert.Same(camp, u.workingBuilding);

        // Picking the release entry on the pupil's own cell.
        var entries = Tap(u, u.currentCell!);
        Click(entries, nameof(LangKeys.GAMEPLAY_REMOVEWORKPLACE_TITLE));

        Assert.Equal([camp], ResourceManager.packedBuildings);
        Assert.True(camp.IsPacked);
        Assert.False(camp.GameObject.ActiveSelf);
        Assert.Null(Cell(4, 4).building);
        Assert.True(BuildingManager.buildings.ContainsKey(camp.id));
        Assert.Null(u.workingBuilding);
    }

    /// <summary>
    /// Here the building is not returned to the packed list, which Unpack had taken it out of. The
    /// empty list at the end tells this case apart from the refunded one.
    /// </summary>
    [Fact]
    public void Without_a_refund_a_building_being_unpacked_is_only_emptied_and_hidden()
    {
        var u = PupilAt(3, 3);
        var camp = BuildingManager.NewPackedBuilding(BuildingType.camp, null, 0);
        ResourceManager.packedBuildings.Add(camp);
        BuildingManager.Unpack(Cell(4, 4), camp, u);

        UnitManager.RemoveWorkplace(u, false, false);

        Assert.Empty(camp.workers);
        Assert.False(camp.GameObject.ActiveSelf);
        Assert.Empty(ResourceManager.packedBuildings);
        Assert.Null(u.workingBuilding);
    }

    /// <summary>
    /// Damage equal to the maximum health switches off both halves of the release: the site is
    /// neither taken down nor refunded, although a refund is asked for. The unit is let go all the
    /// same.
    /// </summary>
    [Fact]
    public void A_site_that_has_taken_its_full_damage_stays_when_its_builder_leaves()
    {
        var u = PupilAt(3, 3);
        var site = BuildingManager.NewBuilding(BuildingType.camp, Cell(4, 4));
        site.constructing = true;
        site.cost = [new ResourceQuantity(ResourceType.wood, -30)];
        UnitManager.SetWorkplace(u, site, string.Empty);
        // Set once the builder is assigned, so that the release is the first operation to meet the
        // site at full damage.
        site.damage = BuildingManager.GetMaxHealth(site);

        UnitManager.RemoveWorkplace(u, true, true);

        Assert.True(BuildingManager.buildings.ContainsKey(site.id));
        Assert.Equal(0, ResourceManager.GetResource(ResourceType.wood));
        Assert.Null(u.workingBuilding);
    }

    /// <summary>
    /// A workingTime above 0 marks the ingredients as paid. With 2 and a refund the -6 comes back
    /// as 6 spice; with 0 nothing was taken, so giving it back would create spice from nothing.
    /// </summary>
    [Theory]
    [InlineData(2, true, 6)]
    [InlineData(2, false, 0)]
    [InlineData(0, true, 0)] // nothing paid yet
    public void Releasing_a_craft_in_progress_gives_its_ingredients_back_when_asked(int workingTime, bool refund, int spice)
    {
        var u = PupilAt(3, 3);
        var recipe = new Recipe { nameKey = "RECIPE_TEST", ingredients = [new ResourceQuantity(ResourceType.spice, -6)] };
        // The order carries only the recipe's key, so the recipe must be registered under it for
        // its ingredients to be found.
        SJobsAssetBank.recipeByName[recipe.nameKey] = recipe;
        var dispensary = Built(BuildingType.dispensary, Cell(4, 4));
        UnitManager.SetWorkplace(u, dispensary, recipe.nameKey);
        Assert.Same(dispensary, u.workingBuilding);
        u.workingTime = workingTime;

        UnitManager.RemoveWorkplace(u, true, refund);

        Assert.Equal(spice, ResourceManager.GetResource(ResourceType.spice));
        Assert.DoesNotContain(u, dispensary.workers);
        Assert.Equal(string.Empty, u.currentRecipeKey);
        Assert.Equal(0, u.workingTime);
    }

    /// <summary>
    /// Runs workplace, move, meeting and release on one unit in a row, so each step starts from the
    /// state the last one left.
    /// </summary>
    [Fact]
    public void Every_order_releases_the_one_before_and_only_the_release_clears_the_order_state()
    {
        var u = PupilAt(3, 3);
        var sawmill = Built(BuildingType.sawmill, Cell(1, 1));
        Forest(Cell(1, 2));
        var moved = new List<UnitData>();
        var met = new List<UnitData>();
        // Both lists are hooked up before the first order. One entry in each at its check shows
        // that taking a workplace raised neither event and that each order raised its own once.
        UnitManager.onMoveOrder += moved.Add;
        UnitManager.onEncounterOrder += met.Add;

        UnitManager.SetWorkplace(u, sawmill, string.Empty);
        Assert.Equal(sawmill.currentCell!.xy, u.targetCell);
        Assert.Contains(u, sawmill.workers);

        UnitManager.SetTargetCell(u, Cell(5, 5));
        // No release was called here: the move order itself took the unit off the sawmill's worker
        // list and cleared its workplace.
        Assert.DoesNotContain(u, sawmill.workers);
        Assert.Null(u.workingBuilding);
        Assert.Equal(Cell(5, 5).xy, u.targetCell);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ACTION_MOVING), u.currentActionKey);
        Assert.Equal([u], moved);

        var stranger = PupilAt(6, 6);
        stranger.owned = false;
        UnitManager.SetTargetUnit(u, stranger);
        Assert.Same(stranger, u.targetUnit);
        Assert.Equal(Cell(6, 6).xy, u.targetCell);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ACTION_GOMEET), u.currentActionKey);
        Assert.Equal([u], met);

        // Given values other than 0 by hand, so that the zeros checked below are the work of the
        // release.
        u.resourceTransported = 12;
        u.cellMorphingId = 4;
        UnitManager.RemoveWorkplace(u, true, true);
        Assert.Null(u.targetUnit);
        Assert.Equal(0, u.resourceTransported);
        Assert.Equal(0, u.cellMorphingId);
        // The unit never walked during the test, so its target falls back to the cell it has stood
        // on since the start.
        Assert.Equal(u.currentCell!.xy, u.targetCell);
        Assert.Equal(nameof(LangKeys.GAMEPLAY_ACTION_NOTHING), u.currentActionKey);
        // Releasing a unit with nothing to release only resets it.
        UnitManager.RemoveWorkplace(u, false, true);
        // A missing unit is accepted; the test passes here as long as the call returns without
        // throwing.
        UnitManager.RemoveWorkplace(null, true, true);
    }

    /// <summary>
    /// A one-cell spot exists only for its worker, so the usual release before a new order would
    /// destroy the very place being ordered. Two ways of ordering it again are tried: through the
    /// wheel, and by a direct SetWorkplace.
    /// </summary>
    [Fact]
    public void A_worker_ordered_again_into_its_own_one_cell_spot_keeps_the_spot()
    {
        var caravan = Built(BuildingType.caravan, Cell(3, 3), permanent: false);
        Forest(Cell(3, 4));
        Forest(Cell(2, 4));
        var u = PupilAt(3, 3);
        BuildingManager.SearchOrCreateTemporaryBuilding(BuildingType.smallSawmill, caravan, u, Cell(3, 4));
        // The caravan lists its spots as sub-buildings. Exactly one is expected, now and after the
        // second order, which rules out a duplicate.
        var spot = Assert.Single(caravan.subBuildings);
        Assert.Same(spot, u.workingBuilding);

        // Picking the same gathering on another wood cell of the caravan's reach.
        var entries = Tap(u, Cell(2, 4));
        Click(entries, "RESOURCETYPE_WOOD");

        Assert.Same(spot, Assert.Single(caravan.subBuildings));
        Assert.Same(spot, u.workingBuilding);
        Assert.True(BuildingManager.buildings.ContainsKey(spot.id));
        // The spot is kept and only the cell it works changes, from (3, 4) to (2, 4).
        Assert.Same(Cell(2, 4), spot.exploitedCell);

        // Taking the spot again as a workplace: leaving it first would empty it and take it off the halt.
        UnitManager.SetWorkplace(u, spot, string.Empty);
        Assert.Same(spot, u.workingBuilding);
        // Listed once: ordering the same worker in again must neither drop it nor add it a second
        // time.
        Assert.Equal([u], spot.workers);
        Assert.True(BuildingManager.buildings.ContainsKey(spot.id));
    }
}
