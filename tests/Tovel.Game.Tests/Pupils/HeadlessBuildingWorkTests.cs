using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// Building in a real run on the game scene's objects, day after day through the turn engine: the
/// caravan settles, a site is placed for a pupil, who walks there and builds it in three days of
/// work, and is released at the day's cleanup.
/// </summary>
[Collection("Static")]
public sealed class HeadlessBuildingWorkTests : SceneStepTest
{
    protected override float FrameDelta => 0.02f;

    [Fact]
    public void A_pupil_builds_a_site_in_three_days_of_work_and_is_released_at_the_cleanup()
    {
        BuildingData? site = null;
        UnitData? pupil = null;
        var daysLeftSeen = new List<int>();
        NewGame(seed: 4, pupils: 3);
        Step("the caravan settles and a permanent sawmill's site is placed a walk away for a pupil", () =>
        {
            var home = TestGame.Settle().currentCell!;
            pupil = TestGame.FirstPupil();
            var cell = MapManager.FindAllCells(GameManager.currentGame!.map, c => c.building == null && c.type == CellType.plain
                    && c.quantityByResource.Count == 0 && UnitManager.GetMPCost(pupil, c) == 1 && CellManager.Distance(c, home) >= 2)
                .MinBy(c => CellManager.Distance(c, home))!;
            site = BuildingManager.StartBuilding(cell, BuildingType.sawmill, [], pupil, true);
            Assert.NotNull(site);
            pupil.targetCell = cell.xy;
        });
        for (var day = 0; day < 6; day++)
        {
            Step("the next day", () =>
            {
                if (!site!.constructing)
                {
                    return;
                }
                if (pupil!.workingTime > 0)
                {
                    daysLeftSeen.Add(pupil.workingTime);
                }
                TestGame.EndDay();
            });
            Until("back in planning", static () => TurnManager.CurrentPhase == TurnPhase.planning, 3000);
        }
        Check("the site was built on the third day of work and its builder let go", () =>
        {
            Assert.False(site!.constructing);
            Assert.Equal([2, 1], daysLeftSeen);
            // The day's autosave moves the run's counters into the profile.
            Assert.Equal(1, GameManager.currentGame!.stats.permaBuild + GameManager.profile.permaBuild);
            Assert.Equal([BuildingType.sawmill], GameManager.currentGame.stats.permAndAppenBuilt);
            // The cleanup of the day of the build released the builder, its job reset.
            Assert.Null(pupil!.workingBuilding);
            Assert.Equal(Job.none, pupil.currentJob);
            Assert.False(site.buildFX!.ActiveSelf);
            // The building experience, as the drawn pupil's traits scale it.
            Assert.True(pupil.xpByJob[Job.builder] > 0);
        });
        RunSteps();
    }
}
