/*
 * Plays gathering days through the turn engine and checks the stock, the work-cycle event and the
 * gathering effect. Each test lists its steps first and starts them with RunSteps as its last
 * call, so the steps share results through captured locals that are still null or empty while the
 * list is built. Two of the tests queue a fixed number of days and let the surplus ones do
 * nothing, because the day on which the awaited state comes is known only during the run. Loads
 * are observed through UnitManager.onWorkCycleEnd, which the tests subscribe to once the caravan
 * has settled.
 */
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Commands;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes.Templates;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// Gathering in a real run on the game scene's objects, day after day through the turn engine: the
/// caravan settles, a sawmill goes up by a forest, and its pupil walks there, takes its job, gathers
/// and brings its first load home into the stock.
/// </summary>
[Collection("Static")]
public sealed class HeadlessGatheringTests : SceneStepTest
{
    protected override float FrameDelta => 0.02f;

    [Fact]
    public void A_pupil_sent_to_a_new_sawmill_brings_its_first_load_of_wood_home()
    {
        BuildingData? caravan = null;
        BuildingData? sawmill = null;
        UnitData? pupil = null;
        var wood = 0;
        var atHome = false;
        var delivered = new List<List<ResourceQuantity>>();
        // Counts only the days really ended, not the passes of the loop below, so it tells how
        // long the first load took.
        var days = 0;
        NewGame(seed: 9, pupils: 3);
        Step("the caravan settles, a sawmill goes up by the nearest forest and a pupil is sent to work there", () =>
        {
            caravan = TestGame.Settle();
            var home = caravan.currentCell!;
            pupil = TestGame.FirstPupil();
            // The site must be free, plain, without resources and cheap to enter, and must touch a
            // forest cell that holds wood, or the sawmill would have nothing to exploit. MinBy
            // takes the one nearest to the caravan to keep the walk short.
            var site = MapManager.FindAllCells(GameManager.currentGame!.map, c => c.building == null && c.type == CellType.plain
                    && c.quantityByResource.Count == 0 && UnitManager.GetMPCost(pupil, c) == 1
                    && c.neighbourCells.Any(static n => n != null && n.type == CellType.forest && n.quantityByResource.ContainsKey(ResourceType.wood)))
                .MinBy(c => CellManager.Distance(c, home))!;
            // The sawmill is created and built directly, without days of construction, so the days
            // counted later are walking and gathering only.
            sawmill = BuildingManager.NewBuilding(BuildingType.sawmill, site);
            sawmill.permanent = true;
            BuildingManager.Build(sawmill);
            UnitManager.SetWorkplace(pupil, sawmill, string.Empty);
            // SetWorkplace has to leave the sawmill with a cell to exploit; without this check a
            // missing forest would show up only as a load that never comes.
            Assert.NotNull(sawmill.exploitedCell);
            pupil.targetCell = site.xy;
            // The stock is read before any day is ended, as the base for the exact comparison at
            // the end.
            wood = ResourceManager.GetResource(ResourceType.wood);
            // The handler records the gains of any unit, so a second or foreign delivery would
            // also break the final comparison. The place is checked inside the event, at the
            // moment the cycle ends, because the pupil may stand elsewhere by the time of the
            // check.
            UnitManager.onWorkCycleEnd += (u, gains) =>
            {
                delivered.Add(gains);
                if (u == pupil && u.currentCell == sawmill.currentCell)
                {
                    atHome = true;
                }
            };
        });
        for (var day = 0; day < 10; day++)
        {
            Step("the next day", () =>
            {
                // Once a load has come, the remaining days are skipped, so no second load can add
                // to the stock. The phase is then still planning, and the wait that follows is met
                // at once.
                if (delivered.Count > 0)
                {
                    return;
                }
                days++;
                TestGame.EndDay();
            });
            Until("back in planning", static () => TurnManager.CurrentPhase == TurnPhase.planning, 3000);
        }
        Check("the pupil walked there, gathered for three days and brought its load home into the stock", () =>
        {
            Assert.True(atHome);
            // The loop itself caps the count at 10, so the lower bound is the real test: a load
            // after fewer than 5 days would mean that walking or working time was cut short.
            Assert.InRange(days, 5, 10);
            // Exactly one delivery with a single entry of 40 wood is expected, and the stock must
            // have grown by the same 40.
            Assert.Equal([[new ResourceQuantity(ResourceType.wood, 40)]], delivered);
            Assert.Equal(wood + 40, ResourceManager.GetResource(ResourceType.wood));
            // The cycle's experience, as the drawn pupil's traits scale it.
            Assert.True(pupil!.xpByJob.Values.Sum() > 0);
            // Delivering does not end the job: the pupil keeps its workplace for the next cycle.
            Assert.Same(sawmill, pupil.workingBuilding);
        });
        RunSteps();
    }

    [Fact]
    public void Pupils_gathering_for_the_settled_caravan_through_its_small_buildings_bring_their_loads_home()
    {
        var before = new Dictionary<ResourceType, int>();
        var delivered = new List<List<ResourceQuantity>>();
        NewGame(seed: 6, pupils: 3);
        Step("the caravan settles and every pupil is sent to gather for it", () =>
        {
            BuildingsCommand.SendPupilsToGather(TestGame.Settle());
            Assert.All(UnitManager.units.Values, static u => Assert.NotNull(u.workingBuilding));
            // Which resources the pupils will bring depends on the map, so the stock of every type
            // is noted beforehand.
            foreach (var r in Enum.GetValues<ResourceType>())
            {
                before[r] = ResourceManager.GetResource(r);
            }
            UnitManager.onWorkCycleEnd += (_, gains) => delivered.Add(gains);
        });
        for (var day = 0; day < 6; day++)
        {
            EndDay();
        }
        Check("every pupil delivered a load and is still at work", () =>
        {
            // Six days give three deliveries, the number of pupils in the new game.
            Assert.Equal(3, delivered.Count);
            foreach (var gains in delivered)
            {
                Assert.True(gains[0].quantity > 0);
                // Only an increase is asked for, not an exact sum, since several loads may hold
                // the same resource.
                Assert.True(ResourceManager.GetResource(gains[0].resource) > before[gains[0].resource]);
            }
            Assert.All(UnitManager.units.Values, static u => Assert.NotNull(u.workingBuilding));
        });
        RunSteps();
    }

    [Fact]
    public void Pupils_saved_while_gathering_for_the_caravan_show_their_gathering_effect_again_once_the_game_is_loaded()
    {
        // The folder is disposed when the method returns, after RunSteps, so it exists for the
        // whole of the save and load.
        using var folder = new Tovel.Game.Tests.Flow.TemporaryDataFolder();
        // Keyed by unit id rather than by unit, so that each pupil can be looked up again in
        // UnitManager.units after the load.
        var gathering = new Dictionary<int, (ResourceType Resource, System.Numerics.Vector3 Target, Color Chips)>();
        var idle = new List<int>();
        NewGame(seed: 6, pupils: 3);
        Step("the caravan settles and every pupil is sent to gather for it", () =>
        {
            BuildingsCommand.SendPupilsToGather(TestGame.Settle());
        });
        for (var day = 0; day < 6; day++)
        {
            Step("the next day, until pupils gather", () =>
            {
                // Days stop at the first one that leaves some pupil at work with its effect on;
                // saving at any other time would give nothing to restore.
                if (UnitManager.units.Values.Any(static u => u.workingTime > 0 && u.gatherFx is { GameObject.ActiveSelf: true }))
                {
                    return;
                }
                TestGame.EndDay();
            });
            Until("back in planning", static () => TurnManager.CurrentPhase == TurnPhase.planning, 3000);
        }
        Step("what each pupil's effect shows is noted, and the game is saved and loaded", () =>
        {
            foreach (var u in UnitManager.units.Values.Where(static u => u.type == UnitType.pupil))
            {
                // Remaining working time decides who counts as gathering, and each such pupil must
                // show its effect already before the save. The others are kept as the
                // counter-proof that loading switches on no effect too many.
                if (u.workingTime > 0)
                {
                    var fx = u.gatherFx!;
                    Assert.True(fx.GameObject.ActiveSelf);
                    gathering[u.id] = (fx.resource, fx.target, fx.GameObject.GetComponent<ParticleSystem>()!.Main.StartColor.Color);
                }
                else
                {
                    idle.Add(u.id);
                }
            }
            // The check after the load loops over this dictionary and would pass without testing
            // anything if it were empty.
            Assert.NotEmpty(gathering);
            Assert.All(gathering.Values, static g => Assert.NotEqual(ResourceType.none, g.Resource));
            var load = TestGame.SaveAndLoad(TestGame.System!);
            // IsCompleted is asked first, so that Result is read only from a finished task and
            // cannot block the step.
            Assert.True(load.IsCompleted && load.Result);
        });
        Check("the frame after the load: every gatherer's effect on again, toward its cell, in its resource's colour; no other", () =>
        {
            foreach (var (id, (resource, target, chips)) in gathering)
            {
                var fx = UnitManager.units[id].gatherFx!;
                Assert.True(fx.GameObject.ActiveSelf, "the gatherer " + id + " shows no effect");
                // The animator's integer parameter carries the number of the resource being
                // gathered, so the pose has to come back along with the particles.
                Assert.Equal((int)resource, UnitManager.units[id].animator!.GetInteger(Constants.jobidHash));
                Assert.Equal(resource, fx.resource);
                Assert.Equal(target, fx.target);
                Assert.Equal(chips, fx.GameObject.GetComponent<ParticleSystem>()!.Main.StartColor.Color);
                // Comparing with the palette as well rules out a colour that was wrong before the
                // save and merely survived it.
                Assert.Equal(Palette.OfResource(resource), chips);
            }
            Assert.All(idle, static id => Assert.False(UnitManager.units[id].gatherFx!.GameObject.ActiveSelf));
        });
        RunSteps();
    }
}
