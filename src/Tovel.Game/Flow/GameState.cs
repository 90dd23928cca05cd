using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Events;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Scenes.Templates;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Flow;

/// <summary>
/// Brings every static of the game and the platform back to its state at process start, in one
/// fixed order. Tests and developer commands that run several games in one process call it; the
/// game itself never does (a run's start and end clear only what the rules clear).
/// </summary>
/// <remarks>
/// After the resets the class initialisations run again (the static subscriptions that static
/// constructors make), so a reset process behaves as a new one. The registries that Preload fills
/// are emptied as one group (<see cref="DataBanks.ResetAll"/>); whoever needs them loads them again
/// the way the game does.
/// </remarks>
public static class GameState
{
    // One step per reset call, in the order they run, each with the types whose statics it brings
    // back: the in-house tools, the registries, the templates, then the managers from the map up to
    // the game flow, the game root last.
    private static readonly IReadOnlyList<ResetStep> _steps =
    [
        new(TimerManager.Reset, typeof(TimerManager)),
        new(TimeSystem.ResetState, typeof(TimeSystem)),
        new(MainScene.Reset, typeof(MainScene)),
        new(Lang.Reset, typeof(Lang)),
        new(DataBanks.ResetAll, [.. DataBanks.Registries]),
        new(TemplateCatalogue.Reset, typeof(TemplateCatalogue)),
        new(TemplateBanks.Reset, typeof(TemplateBanks)),
        new(static () => TerrainAssetBank.instance = null, typeof(TerrainAssetBank)),
        new(static () => GameplayPrefabBank.instance = null, typeof(GameplayPrefabBank)),
        new(CellManager.Reset, typeof(CellManager)),
        new(Selectable.Reset, typeof(Selectable)),
        new(CameraControlsScript.ResetStatics, typeof(CameraControlsScript)),
        new(JourneyManager.ResetState, typeof(JourneyManager)),
        new(UnitManager.Reset, typeof(UnitManager), typeof(UnitSystem)),
        new(UnitManager.ResetJobEvents, typeof(UnitManager)),
        new(BuildingManager.Reset, typeof(BuildingManager)),
        new(ResourceManager.Reset, typeof(ResourceManager)),
        new(PointOfInterestManager.Reset, typeof(PointOfInterestManager)),
        new(InGameEventManager.Reset, typeof(InGameEventManager)),
        new(EncounterManager.Reset, typeof(EncounterManager)),
        new(KnowledgeManager.Reset, typeof(KnowledgeManager)),
        new(CampaignManager.Reset, typeof(CampaignManager)),
        new(AudioManager.Reset, typeof(AudioManager)),
        new(TurnManager.ResetState, typeof(TurnManager)),
        new(DayDraws.Reset, typeof(DayDraws)),
        new(SelectionManager.Reset, typeof(SelectionManager)),
        new(Tovel.Shell.ShellState.Reset, typeof(Tovel.Shell.ModalStack), typeof(Tovel.Shell.TooltipScript), typeof(Tovel.Shell.ImagedTextScript),
            typeof(Tovel.Shell.DynamicButtonScript), typeof(Tovel.Shell.ShellSprites), typeof(Tovel.Shell.CanvasData),
            typeof(Tovel.Shell.InfoMessageDisplay), typeof(Tovel.Shell.FPSDisplay), typeof(Tovel.Shell.Selector), typeof(UI_SoundPlayer),
            typeof(Tovel.Shell.ChoiceWheelScript)),
        // After the modal stack, so the gate ends open whatever the windows held.
        new(InputManager.Init, typeof(InputSystem), typeof(InputManager)),
        new(Loader.Reset, typeof(Loader)),
        new(Selector.Reset, typeof(Selector)),
        new(static () => LoadingCanvas.instance = null, typeof(LoadingCanvas)),
        new(static () => GameSystem.instance = null, typeof(GameSystem)),
        new(GameSettings.Reset, typeof(GameSettings)),
        new(GameManager.Reset, typeof(GameManager)),
        new(Tovel.Shell.ConfigurablePopupScript.Reset, typeof(Tovel.Shell.ConfigurablePopupScript)),
        new(Tovel.Shell.InGameHelpManager.ResetStatics, typeof(Tovel.Shell.InGameHelpManager)),
        new(Tovel.Hud.HudState.Reset, typeof(Tovel.Hud.JourneyDisplay)),
        new(Tovel.Hud.BuildPanel.Reset, typeof(Tovel.Hud.BuildPanel)),
        new(Tovel.Hud.GoalDisplay.Reset, typeof(Tovel.Hud.GoalDisplay)),
        new(Tovel.Hud.BuildWindow.Reset, typeof(Tovel.Hud.BuildWindow)),
        new(CaravanInventoryManager.ResetStatics, typeof(CaravanInventoryManager)),
        new(static () => { Tovel.Hud.UnitWindowScript.ResetStatics(); Tovel.Hud.InfoWindowScript.ResetStatics(); }, typeof(Tovel.Hud.UnitWindowScript), typeof(Tovel.Hud.InfoWindowScript)),
        new(Tovel.Hud.JobsWindow.ResetStatics, typeof(Tovel.Hud.JobsWindow)),
    ];

    // The static subscriptions of the class initialisations, made again once every event is empty.
    private static readonly IReadOnlyList<Action> _classInitialisations =
    [
        JourneyManager.InitStatics,
        static () => GameManager.InitNextDayStatics(),
        UnitManager.InitStatics,
        GameManager.InitStatics,
        SelectionManager.InitStatics,
        BuildingManager.InitStatics,
    ];

    /// <summary>Every type of the game whose statics <see cref="Reset"/> brings back (the platform's are <see cref="EngineState.ResetTypes"/>).</summary>
    public static IReadOnlyList<Type> ResetTypes { get; } = [.. _steps.SelectMany(static s => s.Types)];

    /// <summary>Resets the platform, then every manager of the game, then runs the class initialisations again.</summary>
    public static void Reset()
    {
        // A save still being written lands first, in the folder it was asked for.
        Loader.WaitForWrites();
        EngineState.Reset();
        foreach (var step in _steps)
        {
            step.Reset();
        }
        foreach (var init in _classInitialisations)
        {
            init();
        }
    }

    private sealed record ResetStep(Action Reset, params Type[] Types);
}
