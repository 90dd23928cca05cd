using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// A pupil saved at work takes up its work again on the frame after the load, once the building
/// load has given it back its workplace: the work pose for what it gathers or builds, its load in
/// the balloon of the workplace's first resource, and the start of its work announced.
/// </summary>
[Collection("Static")]
public sealed class UnitWorkRestoreTests : SceneStepTest
{
    public static TheoryData<string, BuildingType, BuildingType, bool, bool, int, ResourceType> Workplaces => new()
    {
        // case, building, its parent (none: it stands alone), under construction, exploits a cell,
        // expected "JobId", resource announced
        { "gathering at a sawmill", BuildingType.sawmill, BuildingType.none, false, true, (int)ResourceType.wood, ResourceType.wood },
        { "building a permanent sawmill", BuildingType.sawmill, BuildingType.none, true, false, -1, ResourceType.none },
        // The caravan gathers fruits first: the load in hand is the small sawmill's wood.
        { "gathering wood for the caravan", BuildingType.smallSawmill, BuildingType.caravan, false, true, (int)ResourceType.wood, ResourceType.wood },
    };

    [Theory]
    [MemberData(nameof(Workplaces))]
    public void A_worker_comes_back_to_its_work_on_the_next_frame(string name, BuildingType type, BuildingType parent, bool constructing, bool exploits, int jobId, ResourceType announced)
    {
        _ = name;
        CellInfo? start = null;
        UnitData? worker = null;
        BuildingData? workplace = null;
        var begun = new List<(Job, ResourceType)>();
        Boot();
        Step("a new game", () =>
        {
            TemplateBanks.Ensure();
            start = CommandData.StartNewGame(STribesBank.tribeById[0], 8, 0);
        });
        Step("a pupil saved at work with 20 in hand is restored; the building load links its workplace", () =>
        {
            var cell = start!.neighbourCells.First(static n => n != null && n.type != CellType.none)!;
            workplace = BuildingManager.NewBuilding(type, cell, new BuildingSaveData { owned = true, tier = 1 }, 1);
            workplace.constructing = constructing;
            workplace.permanent = true;
            if (parent != BuildingType.none)
            {
                var root = BuildingManager.NewBuilding(parent, cell, new BuildingSaveData { owned = true, tier = 1 }, 2);
                root.subBuildings.Add(workplace);
                workplace.parentBuilding = root;
            }
            if (exploits)
            {
                workplace.exploitedCell = start;
            }
            UnitManager.onJobActionBegin += (_, job, r) => begun.Add((job, r));
            var record = new UnitSaveData
            {
                id = 5, type = (int)UnitType.pupil, isActive = true, owned = true, unitName = "Abel",
                workingTime = 1, resourceTransported = 20, currentJob = (int)Job.gatherer,
                currentActionKey = nameof(Tovel.Foundation.LangKeys.GAMEPLAY_ACTION_NOTHING),
            };
            worker = UnitManager.NewUnit(cell, record, record.id);
            cell.units.Add(worker);
            Loader.onUnitsReady += units => units[5].workingBuilding = workplace;
            Loader.UnitsReady();
        });
        Check("its work pose, its load and the start of its work", () =>
        {
            Assert.True(worker!.animator!.GetBool(Constants.actionHash));
            Assert.Equal(jobId, worker.animator.GetInteger(Constants.jobidHash));
            Assert.Equal([(Job.gatherer, announced)], begun);
            Assert.Same(worker.balloonByResource[ResourceType.wood], worker.currentBalloon);
            Assert.True(worker.currentBalloon!.ActiveSelf);
            // The building site shows while it is built.
            Assert.Equal(constructing, workplace!.buildFX!.ActiveSelf);
        });
        RunSteps();
    }
}
