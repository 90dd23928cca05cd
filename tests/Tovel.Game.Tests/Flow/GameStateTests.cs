/*
 * Checks GameState.Reset from three sides. A scan of the game's assembly looks for mutable statics
 * that are neither reset nor listed in Kept, and a second scan proves that it can find one. A
 * table of cases then dirties one area at a time and tests that the reset restores it. The last
 * test resets twice and counts the handlers on a static event. The constructor and Dispose reset
 * as well, so every test starts from a reset state and leaves one.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Tests;
using Tovel.World;

namespace Tovel.Game.Tests.Flow;

/// <summary>The one reset of the game: every manager is brought back, the class initialisations run again, and a new static cannot be forgotten.</summary>
public sealed class GameStateTests : IDisposable
{
    /// <summary>
    /// Statics the reset keeps on purpose, each with its reason. Caches and constant tables hold the
    /// same values in every process; wiring belongs to the executable, not to a game.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Kept = new Dictionary<string, string>
    {
        ["BrixTools.LangDatas"] = "constant table: the languages' names and codes",
        ["Tovel.Rules.Constants"] = "constant tables of the rules; LOG is a developer switch nothing sets",
        ["Tovel.Rules.DataChecks"] = "constant table: the fields that name a bonus",
        ["Tovel.Foundation.LangFormats"] = "constant table: the placeholders the code fills, per key",
        ["Tovel.Effects.AudioSystem"] = "cache: the shipped sound bank, read and reported once per process",
        ["Tovel.Effects.SoundFiles"] = "cache: the decoded sound files by path, and the one report of streams not playing yet",
        ["Tovel.Rules.DataLoader"] = "cache: field tables by definition type and sprite folders",
        ["Tovel.Rules.Saves.SaveRecordCheck"] = "cache: field tables by record type",
        ["Tovel.Rules.Saves.SettingsFile"] = "constant table: the settings file's members and mark",
        ["Tovel.Scenes.Templates.BuildingTemplates"] = "cache: shared materials and animator controller built from code",
        ["Tovel.Scenes.Templates.TerrainTemplates"] = "cache: shared ground materials and animator controller built from code",
        ["Tovel.Scenes.Templates.UnitTemplates"] = "cache: shared materials and animator controller built from code",
    };

    // Stands for a manager added later whose static nobody resets.
    private static class ForgottenManager
    {
        /// <summary>
        /// A static that can be reassigned and whose list can also be changed, in a type that is
        /// absent from both the reset types and Kept.
        /// </summary>
        public static List<int> Things = [];
    }

    /// <summary>
    /// Clears whatever an earlier test in the process left, since a dirty start could make a case
    /// pass or fail for the wrong reason.
    /// </summary>
    public GameStateTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    [Fact]
    public void Every_stateful_static_of_the_game_is_reset_or_kept_for_a_reason()
    {
        // Kept's keys are full type names and serve as the exceptions. A type with a new mutable
        // static has to be added to the reset types or to Kept, or this list is no longer empty.
        var uncovered = MutableStatics.Uncovered(typeof(GameState).Assembly, GameState.ResetTypes, Kept.Keys);
        Assert.True(uncovered.Count == 0,
            "Statics nobody resets (reset them in GameState, or keep them with a reason):\n" + string.Join("\n", uncovered));
    }

    [Fact]
    public void The_guard_reports_a_static_that_nobody_resets()
    {
        ForgottenManager.Things.Add(1);
        // The scan covers the test assembly this time, because that is where the planted static
        // lives.
        var reset = GameState.ResetTypes.Concat(EngineState.ResetTypes);
        var uncovered = MutableStatics.Uncovered(typeof(GameStateTests).Assembly, reset, Kept.Keys);
        // The expected text is the nested type's full name, written with a dot, followed by the
        // field's name in brackets.
        Assert.Contains("Tovel.Game.Tests.Flow.GameStateTests.ForgottenManager (Things)", uncovered);
    }

    /// <summary>
    /// Passes the names alone and leaves the delegates in Cases, so each manager shows up as its
    /// own readable test case. Being computed on each read, it doesn't depend on Cases being
    /// initialised before it.
    /// </summary>
    public static TheoryData<string> Managers => [.. Cases.Keys];

    // For each manager: what a test or a game leaves behind, and whether it is back to process start.
    private static readonly Dictionary<string, (Action Dirty, Func<bool> Clean)> Cases = new()
    {
        ["engine under the game"] = (
            static () => { _ = new GameObject("left over"); Screen.Width = 640; },
            static () => Screen.Width == 1280 && SceneObjects.FindAll<Transform>().All(static t => t.GameObject.Name != "left over")),
        ["timers"] = (
            static () => { TimerManager.paused = true; TimerManager.timeScale = 3f; },
            static () => !TimerManager.paused && TimerManager.timeScale == 1f),
        ["texts"] = (
            static () => { Lang.lang = 2; Lang.texts["KEY"] = "text"; Lang.ReadResource = static _ => "{}"; },
            static () => Lang.lang == -1 && Lang.texts.Count == 0 && Lang.ReadResource("en_US") is { Length: > 2 }),
        ["registries"] = (
            static () => STribesBank.tribeById[1] = new TribeSO(),
            static () => STribesBank.tribeById.Count == 0),
        ["cells"] = (
            static () => CellManager.cellsToExplore.Add(null!),
            static () => CellManager.cellsToExplore.Count == 0),
        ["journey"] = (
            static () => { JourneyManager.multByX[0] = 5f; JourneyManager.haltViewRange = 9; JourneyManager.currentGoal = 3; },
            static () => JourneyManager.multByX.Count == 0 && JourneyManager.haltViewRange == 2 && JourneyManager.currentGoal == -1),
        ["units"] = (
            static () => UnitManager.globalUnitMods.Add(new ModifierData()),
            static () => UnitManager.globalUnitMods.Count == 0),
        ["unit jobs"] = (
            static () => { UnitManager.onXpGained += static (_, _, _) => { }; UnitManager.onJobChange += static (_, _) => { }; },
            static () => UnitManager.onXpGained.GetInvocationList().Length == 1 && UnitManager.onJobChange.GetInvocationList().Length == 1),
        ["unit registry"] = (
            static () => { UnitManager.index = 4; UnitManager.caravanName = "Dara"; UnitManager.names.Add("Abel"); KnowledgeManager.boughtKnowledge.Add(7); },
            static () => UnitManager.index == 0 && UnitManager.caravanName.Length == 0 && UnitManager.names.Count == 0 && KnowledgeManager.boughtKnowledge.Count == 0),
        ["resources"] = (
            static () => ResourceManager.stockByResource[ResourceType.wood] = 5,
            static () => ResourceManager.stockByResource.Count == 0),
        ["points of interest"] = (
            static () => PointOfInterestManager.poiIndex = 9,
            static () => PointOfInterestManager.poiIndex == 1),
        ["campaign"] = (
            static () => { CampaignManager.currentGameIsCampaign = true; CampaignManager.blockGoalSet = true; CampaignManager.enableJobXp = false; },
            static () => !CampaignManager.currentGameIsCampaign && !CampaignManager.blockGoalSet && CampaignManager.enableJobXp),
        ["turns"] = (
            static () => { TurnManager.Init(3, 100); TurnManager.currentPhase = 3; },
            static () => TurnManager.actionByPhase.Count == 0 && TurnManager.currentPhase == 1),
        ["input gate"] = (
            static () => InputSystem.Disable(),
            static () => InputSystem.on),
        ["generation ranges"] = (
            static () => { GameSettings.haltLength = new Vector2Int(1, 2); GameSettings.journeyLength = new Vector2Int(3, 4); },
            static () => GameSettings.haltLength == new Vector2Int(120, 140) && GameSettings.journeyLength == new Vector2Int(5, 7)),
        ["game root"] = (
            static () => { GameManager.defeat = true; GameManager.profile.currentGameTravelCount = 3; },
            static () => !GameManager.defeat && GameManager.profile.currentGameTravelCount == 0),
    };

    /// <summary>
    /// Process start isn't always empty or zero. The halt view range goes from 2 to 9 and back to
    /// 2, and the travel goal returns from 3 to -1. The job events must come back with one handler,
    /// not none: the dirty step makes it two, and the reset has to remove the added one while
    /// keeping the game's own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Managers))]
    public void A_manager_left_dirty_is_back_to_process_start_after_the_reset(string manager)
    {
        var (dirty, clean) = Cases[manager];
        dirty();
        // Guards the case itself. If the dirty step changed nothing that the clean test looks at,
        // the check after the reset would pass without proving anything.
        Assert.False(clean(), "the case does not leave anything behind");
        GameState.Reset();
        Assert.True(clean());
    }

    /// <summary>
    /// The reset runs the class initialisations again, and these subscribe to static events. Unless
    /// the old handlers are dropped first, a second reset would leave JourneyManager.Reset in the
    /// list twice.
    /// </summary>
    [Fact]
    public void Resetting_twice_leaves_each_static_subscription_exactly_once()
    {
        // A foreign handler, added to show that the reset also drops subscriptions made while a
        // game was running.
        GameManager.onReturnToMain += OnReturn;
        GameState.Reset();
        GameState.Reset();

        var calls = GameManager.onReturnToMain.GetInvocationList();
        // Handlers are matched by declaring type and method name, so other subscribers may be in
        // the list without upsetting the count.
        Assert.Single(calls, static d => d.Method.DeclaringType == typeof(JourneyManager) && d.Method.Name == nameof(JourneyManager.Reset));
        Assert.DoesNotContain(calls, static d => d.Method.Name == nameof(OnReturn));

        // And it still works: leaving a game drops the travel goal.
        JourneyManager.currentGoal = 4;
        // Raising the event has to take the goal from 4 to -1, which proves that the remaining
        // handler is attached and working, not just listed.
        GameManager.onReturnToMain();
        Assert.Equal(-1, JourneyManager.currentGoal);
    }

    /// <summary>
    /// Does nothing because it is only looked up by name in the handler list.
    /// </summary>
    private static void OnReturn()
    {
    }
}
