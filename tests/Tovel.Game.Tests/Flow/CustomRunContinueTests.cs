/*
 * Plays one custom run across a simulated restart and checks what survives through the saved data.
 * The test method lines up steps, waits and checks, which RunSteps then plays in that order; later
 * steps read the fields that earlier ones filled. The restart is a reset of the static state
 * followed by a second Boot, so the continued run has to come from disk.
 */
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Flow;

/// <summary>
/// A custom run saved and continued in a new process keeps its set-up: it still eats nothing with
/// food off, its cells keep the chosen set's look, and its victory leaves the profile alone, as
/// the predefined tribe of the same number would not.
/// </summary>
[Collection("Static")]
public sealed class CustomRunContinueTests() : SceneStepTest(ownDataFolder: true)
{
    private GameSystem _system = null!;
    private Task<bool>? _task;
    private int _rations;

    /// <summary>
    /// Builds a save record of the running game and reads the paths from it, so the checks see what
    /// a save would hold. Cells without a path or with a "/none/" path are dropped, as they show no
    /// terrain of a set.
    /// </summary>
    private static List<string> TerrainPaths()
    {
        var record = Loader.Record(GameManager.currentGame!);
        return [.. record.cells.Where(static c => c.path is not null && !c.path.Contains("/none/", StringComparison.Ordinal)).Select(static c => c.path!)];
    }

    /// <summary>
    /// The day is the turn count expected after the end of the current one. Waiting for the
    /// planning phase as well keeps the next step from acting while the turn is still running
    /// through its phases.
    /// </summary>
    private void NextDay(int day)
    {
        EndDay();
        Until("day " + day.ToString(System.Globalization.CultureInfo.InvariantCulture), () => TurnManager.currentMapTurnCount == day && TurnManager.CurrentPhase == TurnPhase.planning, 600);
    }

    [Fact]
    public void A_continued_custom_run_with_food_off_eats_nothing_keeps_its_set_and_leaves_the_profile_alone()
    {
        Boot();
        Step("a custom run of set 2, food off, seeded", () =>
        {
            _system = HeadlessGame.Build();
            // Set number 2 is stored under "Set3/", the prefix that the later checks look for.
            var tribe = GameSettingsDisplay.BuildTribe(new CustomSaveData { food = false, nbPupil = 3f }, 2, 9);
            _task = _system.NewGame(Constants.saveName, tribe);
        });
        Until("the run is built", () => _task!.IsCompleted, 600);
        Check("it started", () => Assert.True(_task!.Result));
        NextDay(1);
        NextDay(2);
        Step("the process dies on day 2", () =>
        {
            // The pending writes must be finished before the reset, or the autosave that LoadLast
            // needs might not be on disk.
            Loader.WaitForWrites();
            GameState.Reset();
        });
        Boot();
        Step("a new process continues the run", () =>
        {
            GameManager.profile = Loader.LoadProfile();
            _system = HeadlessGame.Build();
            _task = _system.LoadLast();
        });
        Until("the run is loaded", () => _task!.IsCompleted, 600);
        // The autosave is written as day 1 ends; the loaded run finishes that end into day 2.
        Until("day 2 of the continued run", () => TurnManager.currentMapTurnCount == 2 && TurnManager.CurrentPhase == TurnPhase.planning, 600);
        Check("it is the custom tribe again, with set 2's cells", () =>
        {
            Assert.True(_task!.Result);
            var tribe = GameManager.currentGame!.tribe!;
            // A negative id marks the custom tribe, while its set number stays 2.
            Assert.Equal((true, 2, true), (tribe.id < 0, tribe.setId, tribe.noFood));
            Assert.All(TerrainPaths(), static p => Assert.StartsWith("Set3/", p, StringComparison.Ordinal));
            _rations = ResourceManager.GetResource(ResourceType.ration);
        });
        // This cell changes after the load, so its look has to be picked with the restored set and
        // can't simply be a path read from the save.
        Step("a cell is turned into forest", () =>
        {
            var plain = GameManager.currentGame!.map!.cells!.First(static c => c != null && c.type == CellType.plain);
            _ = CellManager.Transform(plain, CellType.forest, []);
        });
        NextDay(3);
        Check("the end of day 3 charged no food and the new cell has set 2's look", () =>
        {
            Assert.Equal(_rations, ResourceManager.GetResource(ResourceType.ration));
            var paths = TerrainPaths();
            Assert.Contains(paths, static p => p.StartsWith("Set3/forest/", StringComparison.Ordinal));
            Assert.All(paths, static p => Assert.StartsWith("Set3/", p, StringComparison.Ordinal));
        });
        Step("the run is won", () =>
        {
            var before = Loader.LoadProfile();
            GameManager.profile = before;
            // The numbers are copied out before the victory because the profile object itself may
            // be changed in place. Entry 2 belongs to the predefined tribe that shares the set's
            // number.
            var totals = (before.highScore, before.gameWon, before.unlockedTribes.Count, before.unlockedTraits.Count, before.statsByTribeId[2].gameWon);
            GameManager.currentGame!.gameUI!.victoryDisplay!.Open();
            var after = GameManager.profile;
            Assert.Equal(totals, (after.highScore, after.gameWon, after.unlockedTribes.Count, after.unlockedTraits.Count, after.statsByTribeId[2].gameWon));
        });
        RunSteps();
    }
}
