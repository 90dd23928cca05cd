/*
 * Drives UnitManager.Work, either called directly for one step or through ActionPhase for a whole
 * day, on the small map that WorkFixture builds anew for each test. The tests write order fields
 * straight onto a pupil (a workplace, a target unit, a morphing id, a recipe key), run the step,
 * then read back stock, cells and the pupil. A finished order is queued in
 * removeWorkeplaceOnCleanup and stays on the pupil until Cleanup, while a failed step releases its
 * pupil at once and leaves one line in StepErrors. Cells are read again through At after a
 * transformation, because the cell object is replaced.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Engine.Assets;
using Tovel.Engine.Core;
using Tovel.Events;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The work routine's step: which order it follows when several are set, meeting another unit,
/// cell morphing with its one wait, traps, the walk step, and a failed step that releases only
/// its own pupil.
/// </summary>
[Collection("Static")]
public sealed class WorkRoutineTests : WorkFixture
{
    private const int PlantForest = 50;

    /// <summary>
    /// The base constructor has already reset the state and set up the templates, so this
    /// definition is added on top of them. A cost is a negative quantity: -10 takes a stock of 100
    /// down to 90.
    /// </summary>
    public WorkRoutineTests()
    {
        // Planting a forest on a plain, for 10 wood.
        SJobsAssetBank.morphingById[PlantForest] = new CellMorphing
        {
            id = PlantForest, condition = CellType.plain, result = CellType.forest,
            resources = [ResourceType.wood], cost = [new(ResourceType.wood, -10)],
        };
    }

    /// <summary>
    /// Must equal the address the transformation loads for a forest holding only wood, because two
    /// tests register their own loader under it. If the two drifted apart, the loader would not be
    /// called and the load count would stay at 0.
    /// </summary>
    private static string ForestAddress =>
        "Set1/forest/" + ((ResourceCombinaison)Helper.GetResourceCombinedId([ResourceType.wood])).ToString().ToLowerInvariant() + "/0";

    /// <summary>
    /// Each value is its own bit, so one case can set several order fields at once and the test can
    /// pick them apart with HasFlag.
    /// </summary>
    [Flags]
    public enum Orders
    {
        None = 0,
        Building = 1,
        PointOfInterest = 2,
        Unit = 4,
        Morph = 8,
        Trap = 16,
    }

    /// <summary>
    /// Going down the rows, the order that won the row before is dropped, so the next in rank has
    /// to win over what is left. The point of interest row expects "none": it leaves no trace of
    /// its own here, but it must keep the unit, morph and trap orders from running. The first row
    /// leaves out Trap, whose field currentRecipeKey also names a building's recipe.
    /// </summary>
    public static TheoryData<string, Orders, string> Precedence => new()
    {
        // case, order fields set, the branch that runs
        { "a workplace comes first", Orders.Building | Orders.PointOfInterest | Orders.Unit | Orders.Morph, "gathering" },
        { "then a point of interest", Orders.PointOfInterest | Orders.Unit | Orders.Morph | Orders.Trap, "none" },
        { "then a unit to meet", Orders.Unit | Orders.Morph | Orders.Trap, "meeting" },
        { "then a cell to transform", Orders.Morph | Orders.Trap, "morph" },
        { "then a trap", Orders.Trap, "trap" },
        { "with no order only the walk step", Orders.None, "none" },
    };

    /// <summary>
    /// Each branch leaves a different trace, and each assertion compares a bool with a bool. A case
    /// therefore fails both when its own branch did not run and when another one ran as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Precedence))]
    public void The_first_order_field_set_decides_the_step(string name, Orders orders, string branch)
    {
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        // Every branch has what it needs, so only precedence decides: 100 wood in stock pays the
        // morph's 10, the 10 wood on (3, 2) covers the 5 a trap needs, and the forest at (1, 2)
        // borders the sawmill's cell.
        ResourceManager.ModResource(ResourceType.wood, 100, false);
        At(3, 2).quantityByResource[ResourceType.wood] = 10;
        Forest(1, 2, 100);
        var other = PupilOn(6, 2);
        var u = PupilOn(3, 2);
        if (orders.HasFlag(Orders.Building))
        {
            UnitManager.SetWorkplace(u, Built(BuildingType.sawmill, 2, 2), string.Empty);
            // The workplace order sends the pupil to its building; it already stands beside it.
            u.targetCell = u.currentCell!.xy;
        }
        if (orders.HasFlag(Orders.PointOfInterest))
        {
            u.workingPoI = new GameObject("Remains").AddComponent<PointOfInterestData>();
        }
        if (orders.HasFlag(Orders.Unit))
        {
            u.targetUnit = other;
        }
        if (orders.HasFlag(Orders.Morph))
        {
            u.cellMorphingId = PlantForest;
        }
        if (orders.HasFlag(Orders.Trap))
        {
            u.currentRecipeKey = nameof(ResourceType.wood);
        }

        // No frames follow, so the step itself must leave the traces checked below, the finished
        // forest included. Only a load that is still pending puts the change off to a later frame.
        UnitManager.Work(u);

        Assert.Equal(branch == "gathering", u.currentJob != Job.none);
        Assert.Equal(branch == "meeting", u.targetCell == other.currentCell!.xy);
        Assert.Equal(branch == "morph", Stock(ResourceType.wood) == 90);
        Assert.Equal(branch == "morph", At(3, 2).type == CellType.forest);
        Assert.Equal(branch == "trap", At(3, 2).pregatheredResources.ContainsKey(ResourceType.wood));
        Assert.Empty(StepErrors);
    }

    /// <summary>
    /// Without an encounter on the shared cell the order still ends and is queued for release, but
    /// onMeet is not raised.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pupil_follows_the_unit_it_meets_and_meets_it_once_on_its_cell(bool withEncounter)
    {
        var u = PupilOn(0, 2);
        var other = PupilOn(4, 2);
        var met = new List<UnitData>();
        EncounterManager.onMeet += met.Add;
        EncounterData? encounter = null;
        if (withEncounter)
        {
            encounter = new GameObject("Travellers").AddComponent<EncounterData>();
            encounter.unit = other;
            At(4, 2).encounter = encounter;
        }
        u.targetUnit = other;
        u.targetCell = other.currentCell!.xy;

        // Cells cost 1 and a day's points carry the pupil two cells, so it gets from column 0 to
        // column 2 and is still short of the unit in column 4.
        ActionPhase();
        Assert.Same(At(2, 2), u.currentCell);
        Assert.Empty(met);

        // The other unit moves on: the target follows it.
        UnitManager.Teleport(other, At(3, 1));
        if (encounter != null)
        {
            At(4, 2).encounter = null;
            At(3, 1).encounter = encounter;
        }
        // The same steps as ActionPhase but without its Cleanup, which would empty the release
        // queue before it can be checked.
        foreach (var v in UnitManager.units.Values)
        {
            v.MPSpent = 0;
        }
        UnitSystem.ActivateAll();
        Frames(300);
        Assert.Same(At(3, 1), u.currentCell);
        // A further step with both units on one cell. The list must still hold the pupil once,
        // whether the meeting came on arrival or in this call.
        UnitManager.Work(u);

        Assert.Equal(withEncounter ? [u] : [], met);
        Assert.Contains(u, UnitManager.removeWorkeplaceOnCleanup);
        Cleanup();
        Assert.Null(u.targetUnit);
    }

    /// <summary>
    /// The lake's cost of 100 is out of reach, so the pupil has to do the work from the cell beside
    /// it and must still be there afterwards.
    /// </summary>
    [Fact]
    public void A_neighbouring_lake_is_transformed_from_where_the_pupil_stands()
    {
        ResourceManager.ModResource(ResourceType.wood, 30, false);
        var lake = At(3, 2);
        lake.type = CellType.lake;
        lake.MPCost = 100;
        var u = PupilOn(2, 2);
        u.targetCell = lake.xy;
        u.cellMorphingId = PlantForest;
        var spent = new List<List<ResourceQuantity>>();
        // Collects every spending event, so the comparison below proves one payment of 10 and not
        // merely a final stock of 30 - 10 = 20.
        ResourceManager.onResourceSpent += (cost, _) => spent.Add(cost);

        ActionPhase();

        Assert.Same(At(2, 2), u.currentCell);
        Assert.Equal(CellType.forest, At(3, 2).type);
        Assert.NotSame(lake, At(3, 2));
        Assert.Equal(20, Stock(ResourceType.wood));
        Assert.Equal([[new ResourceQuantity(ResourceType.wood, -10)]], spent);
        Assert.Equal(0, u.cellMorphingId);
    }

    /// <summary>
    /// Unlike the lake, a plain of cost 1 is entered first. The walk uses one of the day's two
    /// points, so ending on 0 shows that the transformation takes the rest.
    /// </summary>
    [Fact]
    public void A_neighbouring_plain_is_walked_onto_and_transformed_on_arrival()
    {
        ResourceManager.ModResource(ResourceType.wood, 30, false);
        var u = PupilOn(2, 2);
        u.targetCell = At(3, 2).xy;
        u.cellMorphingId = PlantForest;

        ActionPhase();

        Assert.Equal(CellType.forest, At(3, 2).type);
        Assert.Same(At(3, 2), u.currentCell);
        Assert.Equal(0, UnitManager.MP(u));
    }

    /// <summary>
    /// Payment is all or nothing: with 5 wood against a cost of 10 the stock stays at 5, the cell
    /// stays plain and the order is kept, yet the day's points are gone. After 15 more arrive, the
    /// second day pays 10 of the 20 and leaves 10.
    /// </summary>
    [Fact]
    public void A_transformation_the_stock_cannot_pay_waits_for_the_resource_and_is_tried_again_the_next_day()
    {
        ResourceManager.ModResource(ResourceType.wood, 5, false);
        var u = PupilOn(3, 2);
        u.cellMorphingId = PlantForest;

        ActionPhase();

        Assert.Equal(Lang.GetText(nameof(LangKeys.GAMEPLAY_ACTION_WAITRESOURCE)) + " ([img:wood])", u.currentActionKey);
        Assert.Equal(0, UnitManager.MP(u));
        Assert.Equal(5, Stock(ResourceType.wood));
        Assert.Equal(CellType.plain, At(3, 2).type);
        Assert.Equal(PlantForest, u.cellMorphingId);

        ResourceManager.ModResource(ResourceType.wood, 15, false);
        ActionPhase();

        Assert.Equal(10, Stock(ResourceType.wood));
        Assert.Equal(CellType.forest, At(3, 2).type);
        Assert.Equal(0, u.cellMorphingId);
    }

    [Fact]
    public void A_pupil_waiting_for_its_cell_to_turn_is_not_stepped_again_so_it_pays_and_starts_once()
    {
        ResourceManager.ModResource(ResourceType.wood, 100, false);
        // Loaded before the address is registered again below, because from then on a load returns
        // the pending task.
        var template = AssetCatalogue.Load<CellInfo>(ForestAddress)!;
        // Keeps the load open until SetResult, so the test decides how long the pupil waits.
        var loading = new TaskCompletionSource<object?>();
        var loads = 0;
        AssetCatalogue.RegisterAsync(ForestAddress, () =>
        {
            loads++;
            return loading.Task;
        });
        var plain = At(3, 2);
        var u = PupilOn(3, 2);
        u.cellMorphingId = PlantForest;

        UnitManager.Work(u);
        Frames(5);
        UnitManager.Work(u);
        // Gives the pupil its points back, so the third call cannot be turned away for lack of
        // points and only the wait itself can stop it.
        u.MPSpent = 0;
        UnitManager.Work(u);

        Assert.True(UnitManager.IsWaitingForMorphing(u));
        // Three calls but one payment: 100 - 10 = 90, where paying on each call would leave 70.
        Assert.Equal(90, Stock(ResourceType.wood));
        Assert.Equal(1, loads);
        Assert.Same(plain, At(3, 2));
        Assert.DoesNotContain(u, UnitManager.removeWorkeplaceOnCleanup);

        loading.SetResult(template.GameObject);
        // The code after the awaited load resumes on the main thread during a frame, so nothing
        // has changed until some frames have run.
        Frames(5);

        Assert.False(UnitManager.IsWaitingForMorphing(u));
        Assert.Equal(CellType.forest, At(3, 2).type);
        Assert.Same(At(3, 2), u.currentCell);
        Assert.Contains(u, UnitManager.removeWorkeplaceOnCleanup);
        Assert.Equal(0, UnitManager.MP(u));
        Assert.Empty(StepErrors);
    }

    [Fact]
    public void A_transformation_that_fails_is_a_failed_step_that_releases_the_pupil_at_once()
    {
        ResourceManager.ModResource(ResourceType.wood, 100, false);
        AssetCatalogue.RegisterAsync(ForestAddress, static () => Task.FromException<object?>(new InvalidOperationException("no forest today")));
        var u = PupilOn(3, 2);
        u.cellMorphingId = PlantForest;
        // A job is set beforehand so that the release can be seen to clear it.
        u.currentJob = Job.farmer;

        UnitManager.Work(u);
        Frames(5);

        Assert.Contains(u.GameObject.Name, Assert.Single(StepErrors), StringComparison.Ordinal);
        Assert.False(UnitManager.IsWaitingForMorphing(u));
        Assert.Equal(0, u.cellMorphingId);
        Assert.Equal(Job.none, u.currentJob);
        // A failed step releases its pupil directly, without the cleanup queue that finished
        // orders go through.
        Assert.DoesNotContain(u, UnitManager.removeWorkeplaceOnCleanup);
        Assert.Equal(CellType.plain, At(3, 2).type);
    }

    /// <summary>
    /// Five wood is the least a cell must hold. The two rows with a bad key have 50 wood, so only
    /// the key can be refused: it must match the resource's name in exact case, and a number is
    /// turned down although enum parsing would normally accept one.
    /// </summary>
    public static TheoryData<string, int, string, bool, bool> Traps => new()
    {
        // case, wood on the cell, recipe key, the cell is a neighbouring lake, trap set
        { "a cell holding exactly 5", 5, "wood", false, true },
        { "a cell holding 4", 4, "wood", false, false },
        { "a key naming no resource", 50, "Wood", false, false },
        { "a number is no name", 50, "2", false, false },
        { "a neighbouring lake is trapped from where the pupil stands", 5, "wood", true, true },
    };

    /// <summary>
    /// Setting a trap uses up all of the pupil's points, while a refused one costs none and leaves
    /// the order in place for another day.
    /// </summary>
    [Theory]
    [MemberData(nameof(Traps))]
    public void A_trap(string name, int wood, string key, bool lake, bool set)
    {
        _ = name;
        var cell = At(3, 2);
        cell.quantityByResource[ResourceType.wood] = wood;
        // Starts inactive, so it can only be active afterwards if the step switched it on.
        var visual = new GameObject("Trap", null, active: false);
        cell.trapByResource[ResourceType.wood] = visual;
        var u = PupilOn(lake ? 2 : 3, 2);
        if (lake)
        {
            cell.type = CellType.lake;
            cell.MPCost = 100;
        }
        u.targetCell = cell.xy;
        u.currentRecipeKey = key;

        ActionPhase();

        Assert.Equal(set ? Constants.TRAP_QTY : (int?)null, cell.pregatheredResources.TryGetValue(ResourceType.wood, out var q) ? q : null);
        Assert.Equal(set, visual.ActiveSelf);
        Assert.Equal(set ? 0 : UnitManager.GetMaxMP(u), UnitManager.MP(u));
        // Done, the order is released at cleanup; otherwise it stays.
        Assert.Equal(set ? string.Empty : key, u.currentRecipeKey);
        Assert.Same(At(lake ? 2 : 3, 2), u.currentCell);
    }

    [Fact]
    public void The_walk_step_alone_changes_nothing_at_the_target_moves_nothing_without_points_and_gives_up_without_a_path()
    {
        var idle = PupilOn(1, 1);
        var tired = PupilOn(1, 3);
        tired.targetCell = At(3, 3).xy;
        var walled = PupilOn(5, 2);
        walled.targetCell = At(6, 0).xy;
        // (5, 2) is an inner cell with all six neighbours present; on an edge cell a null
        // neighbour would throw here.
        foreach (var n in At(5, 2).neighbourCells)
        {
            n!.MPCost = 100;
        }

        tired.MPSpent = UnitManager.GetMaxMP(tired);
        UnitManager.Work(idle);
        UnitManager.Work(tired);
        walled.MPSpent = 0;
        UnitManager.Work(walled);

        Assert.Same(At(1, 1), idle.currentCell);
        Assert.Same(At(1, 3), tired.currentCell);
        Assert.Equal(At(3, 3).xy, tired.targetCell);
        Assert.Same(At(5, 2), walled.currentCell);
        // Only the pupil without a path gives up its order. The one without points keeps its
        // target and can go on another day.
        Assert.Equal([walled], UnitManager.removeWorkeplaceOnCleanup);
    }

    /// <summary>
    /// Three ways to make a step fail: a bakery with an empty recipe key, which means gathering; a
    /// morphing id that is not registered; and a recipe key that matches nothing.
    /// </summary>
    public static TheoryData<string, Action<UnitData, BuildingData>> Failures => new()
    {
        { "a workplace that gathers nothing", static (u, b) => UnitManager.SetWorkplace(u, b, string.Empty) },
        { "a transformation no definition bears", static (u, _) => u.cellMorphingId = 999 },
        { "a recipe name no recipe bears", static (u, b) => UnitManager.SetWorkplace(u, b, "no such bread") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_step_that_fails_is_logged_and_releases_only_its_pupil_while_the_others_work_on(string name, Action<UnitData, BuildingData> order)
    {
        _ = name;
        Forest(1, 2, 100);
        Forest(5, 2, 100);
        // The failing pupil is created between two working ones, so whichever way the units are
        // gone through, one of them comes after the failure and would show a loop that stopped
        // there.
        var first = PupilOn(2, 2);
        var failing = PupilOn(3, 2);
        var last = PupilOn(4, 2);
        UnitManager.SetWorkplace(first, Built(BuildingType.sawmill, 2, 2), string.Empty);
        var bakery = Built(BuildingType.bakery, 3, 2);
        order(failing, bakery);
        failing.currentJob = Job.cook;
        UnitManager.SetWorkplace(last, Built(BuildingType.sawmill, 4, 2), string.Empty);

        // Called without frames or cleanup, so the release checked below must have happened inside
        // the step itself.
        UnitSystem.ActivateAll();

        Assert.Contains(failing.GameObject.Name, Assert.Single(StepErrors), StringComparison.Ordinal);
        Assert.Null(failing.workingBuilding);
        Assert.Equal(0, failing.cellMorphingId);
        Assert.Equal(Job.none, failing.currentJob);
        Assert.Equal((Job.gatherer, Job.gatherer), (first.currentJob, last.currentJob));
    }

    /// <summary>
    /// If the step kept restarting, Work would not return and this test would hang rather than fail
    /// an assertion.
    /// </summary>
    [Fact]
    public void A_workplace_that_no_job_works_fails_the_step_instead_of_restarting_it_for_ever()
    {
        // The caravan's own first resource is fruits; it is worked through its small buildings, never itself.
        At(3, 2).quantityByResource[ResourceType.fruits] = 100;
        var caravan = Built(BuildingType.caravan, 2, 2, permanent: false);
        var u = PupilOn(2, 2);
        // Both ends of the link are set by hand, the pupil's workplace and the building's worker
        // list, without going through SetWorkplace.
        u.workingBuilding = caravan;
        caravan.workers.Add(u);
        BuildingManager.SetExploitedCell(caravan, At(3, 2));

        UnitManager.Work(u);

        Assert.Contains(u.GameObject.Name, Assert.Single(StepErrors), StringComparison.Ordinal);
        Assert.Null(u.workingBuilding);
    }
}
