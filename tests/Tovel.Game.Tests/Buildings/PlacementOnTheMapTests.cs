/*
 * Drives the placement of a sawmill on the map of a newly started game. Each test has
 * BuildingManager preview the order, acts as a player would by clicking a cell or selecting a
 * pupil, then reads the cells, ghosts and building that result. The game state is static, so the
 * constructor builds it afresh and Dispose resets it around every test. Frames advance only where
 * a test runs one by hand.
 */
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;
using Selectable = Tovel.World.Selectable;

namespace Tovel.Game.Tests.Buildings;

/// <summary>
/// A build order on a real new game's map, with the game's own templates: every valid cell lit with
/// a ghost on it, a click on one (the cell's own click handler, as map picking calls it) leaves a
/// site with its foundations and no ghost, a finished building shows its first tier, a click on a
/// cell whose resources would be lost asks first, and selecting a pupil instead gives the map back.
/// </summary>
[Collection("Static")]
public sealed class PlacementOnTheMapTests : IDisposable
{
    private readonly UnitData _builder;

    public PlacementOnTheMapTests()
    {
        // The order counts: the tribe passed to StartNewGame is read from a bank that the data
        // load fills, and a pupil can be picked only once the game has units.
        GameState.Reset();
        Assert.True(CommandData.Load(DataLoader.DefaultDataDir(), TextWriter.Null, "test"));
        MapGenCommand.SetUpTemplates();
        CommandData.StartNewGame(STribesBank.tribeById[0], 2);
        Assert.NotNull(BuildingsCommand.Settle());
        _builder = UnitManager.units.Values.First(static u => u.type == UnitType.pupil);
        SelectionManager.Select(_builder);
        ResourceManager.ModResource(new ResourceQuantity(ResourceType.wood, 500), false);
    }

    public void Dispose() => GameState.Reset();

    // The cell's own click handler, which map picking calls for the cell under the pointer.
    private static void Click(CellInfo c) => c.GetComponent<Selectable>()!.OnPointerClick(null!);

    /// <summary>
    /// Returns the cells in the map's scan order. The first test relies on that order, comparing
    /// the list with PreviewCells and pairing its entries with the ghosts by index.
    /// </summary>
    private static List<CellInfo> Valid(BuildingType type) =>
        MapManager.FindAllCells(GameManager.currentGame!.map, c => BuildingManager.IsValidBuildLocation(type, c));

    [Fact]
    public void Every_valid_cell_gets_a_ghost_and_a_tap_leaves_a_site_with_its_foundations_that_shows_its_tier_once_built()
    {
        var valid = Valid(BuildingType.sawmill);
        var cost = SBuildingsAssetBank.GetBuildCost(BuildingType.sawmill, _builder, false);

        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, cost, _builder, false);
        EngineLoop.RunFrame(0f);

        Assert.Equal(valid, BuildingManager.PreviewCells);
        Assert.All(valid, static c => Assert.True(c.highlighted));
        Assert.Equal(valid.Count, BuildingManager.PreviewGhosts.Count);
        for (var i = 0; i < valid.Count; i++)
        {
            var ghost = BuildingManager.PreviewGhosts[i];
            Assert.True(ghost.GameObject.ActiveInHierarchy);
            Assert.Equal(BuildingType.sawmill, ghost.type);
            Assert.Equal(valid[i].Transform.Position, ghost.Transform.Position);
            Assert.DoesNotContain(ghost, BuildingManager.buildings.Values);
        }
        // Copied before the click, so that the very ghosts shown during the order can still be
        // examined after it.
        var ghosts = BuildingManager.PreviewGhosts.ToList();
        // A cell without resources, since a click on one that has them opens a question instead of
        // placing the site at once.
        var bare = valid.First(static c => c.quantityByResource.Count == 0);

        Click(bare);
        EngineLoop.RunFrame(0f);

        var site = Assert.IsType<BuildingData>(bare.building);
        Assert.True(site.constructing);
        Assert.True(site.foundations!.ActiveInHierarchy);
        // Each ghost is tested through its own conversion to bool, which must read false once the
        // click's frame has run.
        Assert.All(ghosts, static g => Assert.False(g));
        Assert.Same(site, _builder.workingBuilding);
        Assert.All(valid.Where(c => c != bare), static c => Assert.False(c.highlighted));

        BuildingManager.Build(site);
        Assert.False(site.foundations.ActiveSelf);
        Assert.True(site.mobileTierRoots[0]!.ActiveInHierarchy);
        Assert.True(site.totem!.ActiveInHierarchy);
    }

    [Fact]
    public void A_click_on_a_cell_whose_resources_would_be_lost_asks_once_and_the_site_waits_for_the_answer()
    {
        var rich = Valid(BuildingType.sawmill).First(static c => c.quantityByResource.Count > 0);
        // A copy, because accepting the question empties the cell's own dictionary and a shared
        // reference would compare equal to itself.
        var held = new Dictionary<ResourceType, int>(rich.quantityByResource);

        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, [], _builder, false);
        Click(rich);

        Assert.Single(Tovel.Shell.ConfigurablePopupScript.shown);
        Assert.Null(rich.building);
        Assert.Equal(held, rich.quantityByResource);
        // Until this press the cell has no building and keeps its resources; the answer alone
        // starts the site and clears them.
        Assert.True(Tovel.Shell.ConfigurablePopupScript.Press("GENERIC_OK"));
        Assert.True(rich.building is { constructing: true });
        Assert.Empty(rich.quantityByResource);
    }

    [Fact]
    public void Selecting_a_pupil_during_the_order_takes_every_ghost_away_and_shows_every_cell_s_resources_again()
    {
        var valid = Valid(BuildingType.sawmill);
        // Takes just the objects of resources the cell still holds: a root whose type has no
        // quantity is left out.
        var props = valid.SelectMany(static c => c.resourceRootByType.Where(p => c.quantityByResource.ContainsKey(p.Key)).Select(static p => p.Value))
            .Where(static p => p != null).ToList();
        // Assert.All passes on an empty list, so without this line the check on the props below
        // could succeed without testing anything.
        Assert.NotEmpty(props);

        BuildingManager.PreviewBuildingPlacement(BuildingType.sawmill, [], _builder, false);
        var ghosts = BuildingManager.PreviewGhosts.ToList();
        // The builder is already selected by the constructor, so this shows that selecting the
        // same pupil again also ends the order.
        SelectionManager.Select(_builder);
        EngineLoop.RunFrame(0f);

        Assert.All(ghosts, static g => Assert.False(g));
        Assert.All(props, static p => Assert.True(p!.ActiveSelf));
        Assert.Empty(BuildingManager.PreviewCells);
        Assert.All(valid, static c => Assert.Null(c.building));
    }
}
