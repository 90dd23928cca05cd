/*
 * Plays one departure from end to end, from a new quick game through packing and travel to the
 * next halt, and then a save and a load. The work is cut into named steps, waits and checks, which
 * RunSteps carries out in order. They share their results through the locals captured at the top
 * of the test, so a step may rely on what earlier ones stored there. The amounts expected at the
 * next halt are worked out before leaving, because departure changes both stock and karma.
 */
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Buildings;

/// <summary>
/// A quick game on the shipped data left the way a player leaves a halt: the journey's second
/// click on a connected goal opens the packing, wood and the tribe's hut are packed, the pop-up's
/// yes departs, and the next halt starts with what was packed; there the grown grids survive a save
/// and a load.
/// </summary>
[Collection("Static")]
public sealed class CaravanPackingRunTests : SceneStepTest, IDisposable
{
    private readonly TemporaryDataFolder _folder = new();

    void IDisposable.Dispose()
    {
        // The inherited clean-up runs first, so the data folder still exists while the scene is
        // taken down.
        Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_halt_is_left_with_the_packed_wood_and_hut_the_rest_is_lost_and_the_grids_survive_a_save_and_load()
    {
        GameSystem system = null!;
        Task<bool>? started = null;
        CaravanInventoryManager inv = null!;
        HaltData next = null!;
        BuildingData hut = null!;
        var arrived = false;
        var karma = 0;
        Boot();
        Step("build the game's objects", () => system = HeadlessGame.Build());
        Step("start a quick game", () => started = system.NewGame(Constants.saveName, STribesBank.tribeById[0].WithSeed(3)));
        Until("the game is built", () => started!.IsCompleted, 60);
        Step("click twice on the first road's halt, its cost and jobs met", () =>
        {
            var game = GameManager.currentGame!;
            inv = game.gameUI!.caravanInventoryManager!;
            var road = game.journey!.CurrentHalt!.connections.First(static c => c.destination is not null);
            next = road.destination!;
            // A pupil learns the jobs the road asks for.
            var pupil = UnitManager.units.Values.First(static u => u.type == UnitType.pupil);
            // One pupil gets the full experience for each required level, so missing jobs cannot
            // block the road.
            foreach (var job in road.path.requiredJobs)
            {
                UnitManager.AddXp(pupil, job.job, SJobsAssetBank.GetTotalXpNeeded(job.job, job.level), false);
            }
            foreach (var c in JourneyManager.TotalCost(road))
            {
                ResourceManager.stockByResource[c.resource] -= c.quantity;
            }
            // The handler is attached before travel starts, so the arrival cannot be missed; the
            // wait below polls this flag.
            GameManager.onNextHaltStart += () => arrived = true;
            JourneyManager.GoTo(next);
            JourneyManager.GoTo(next);
        });
        Check("the packing holds the day", () =>
        {
            Assert.True(inv.IsOpen);
            Assert.True(TurnManager.preventNextTurn);
        });
        Step("pack 230 wood and the hut, then leave", () =>
        {
            ResourceManager.stockByResource[ResourceType.wood] = 230;
            var caravan = inv.Inventories[0];
            // 230 wood makes stacks of 100, 100 and 30, one for each of columns 0 to 2. A stack
            // must be placed before the next is taken, since taking while carrying gives the
            // carried one back.
            for (var x = 0; x < 3; x++)
            {
                Assert.True(inv.PlaceObject(caravan, new Vector2Int(x, 0), inv.TakeStack(ResourceType.wood)!, new Vector2Int(-1, 0)));
            }
            hut = ResourceManager.packedBuildings.Single(static b => b.type == BuildingType.gathererHut);
            Assert.True(inv.PlaceObject(caravan, new Vector2Int(4, 0), inv.CreateBuilding(hut)!, new Vector2Int(-1, 0)));
            // Whatever is still in stock is lost on leaving; beasts and knowledge do not count
            // towards the loss.
            var left = ResourceManager.stockByResource.Where(static p => p.Key is not (ResourceType.beast or ResourceType.knowledge)).Sum(static p => p.Value);
            // At least 160 units make the loss 40 karma or more, so the later comparison cannot
            // pass without a penalty.
            Assert.True(left >= 160);
            // One karma is lost per four units, rounded down and capped at 200: 170 units cost 42,
            // and 800 or more cost 200.
            karma = GameManager.currentGame!.stats.karma - Math.Min(left / 4, 200);
            inv.Validate();
            Assert.True(ConfigurablePopupScript.Press("GENERIC_YES"));
        });
        Until("the next halt has started", () => arrived, 120);
        Check("the next halt has the packed wood and hut; the food left behind cost karma", () =>
        {
            var game = GameManager.currentGame!;
            Assert.Equal(next.xy, game.journey!.currentPos);
            Assert.False(inv.IsOpen);
            Assert.False(TurnManager.preventNextTurn);
            Assert.Equal(230, ResourceManager.GetResource(ResourceType.wood));
            // The rations equal what the new halt hands out, so none of the old ones came along.
            Assert.Equal(ResourceManager.haltStartResources.Where(static r => r.resource == ResourceType.ration).Sum(static r => r.quantity), ResourceManager.GetResource(ResourceType.ration));
            Assert.Equal(karma, game.stats.karma);
            Assert.Contains(hut, ResourceManager.packedBuildings);
            Assert.True(hut.packed);
            // Unpacking returns the pieces to stock and packed buildings, and the caravan's cells
            // must be free again.
            Assert.All(inv.Inventories[0].cells.SelectMany(static c => c), static c => Assert.Null(c!.obj));
        });
        var layout = "";
        Step("grow the grids, save and load the game", () =>
        {
            ResourceManager.stockByResource[ResourceType.beast] = 2;
            inv.RefreshBeastInventories();
            inv.ShaveBeasts();
            inv.ExpandCaravan(new Vector2Int(1, 1));
            CaravanInventoryManager.canTakeBuildings = 1;
            layout = Layout(inv);
            Loader.Save(Constants.saveName);
            // The layout is noted and the game saved before this reset, so what is compared later
            // can only come from the save.
            inv.Clear();
            Assert.True(system.LoadGame(Constants.saveName).Result);
        });
        Check("the same grids and switch come back", () =>
        {
            // The manager is looked up again through the current game, so the check does not
            // depend on the object used before the load.
            Assert.Equal(layout, Layout(GameManager.currentGame!.gameUI!.caravanInventoryManager!));
            Assert.Equal(1, CaravanInventoryManager.canTakeBuildings);
        });
        RunSteps();
    }

    /// <summary>
    /// Cells are written column by column, a blank for a hole and a dot for a slot. Pieces do not
    /// show, since the save leaves them out.
    /// </summary>
    private static string Layout(CaravanInventoryManager inv) =>
        string.Join(" | ", inv.Inventories.Select(static g =>
            $"{g.type} {g.canContainBuilding} {g.canContainResource} {g.expanded} "
            + string.Join("/", g.cells.Select(static c => new string([.. c.Select(static x => x is null ? ' ' : '.')])))));
}
