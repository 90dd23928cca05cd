using Tovel.Effects;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Scenes;

/// <summary>
/// The objects of the "Game" scene that a run needs, built without a window: the process's clock
/// that drives the timers (on its persistent object), the game root with its wave, camera, effects and UI root
/// holding the windows the game flow talks to, the unit system, and the game system, which wakes last and makes the
/// root the running game. The developer commands and the tests start runs on it.
/// </summary>
public static class HeadlessGame
{
    /// <summary>
    /// Builds and wakes the objects; the registries and the template banks must be filled already.
    /// The map camera is <paramref name="camera"/> when a scene brings its own (the window's map
    /// view), else a camera component of the root's own.
    /// </summary>
    public static GameSystem Build(CameraControlsScript? camera = null)
    {
        TemplateBanks.Ensure();
        TimeSystem.Ensure();
        // Before the game root: the root's end-of-planning sound registers ahead of the scene's calls.
        AudioSystem.Ensure();

        // Made inactive, so that every component wakes with its references set.
        var root = new GameObject("Game", null, active: false);
        var game = root.AddComponent<GameData>();
        game.wave = Child("Wave", root.Transform);
        game.cam = camera ?? Child("Camera", root.Transform).AddComponent<CameraControlsScript>();

        var effects = Child("Effects", root.Transform);
        game.globalFX = effects.AddComponent<GlobalGraphicEffectsSystem>();
        game.globalFX.pathPreview = effects.AddComponent<WindPath>();

        var ui = Child("UI", root.Transform);
        game.gameUI = ui.AddComponent<GameUIScript>();
        game.gameUI.journeyDisplay = ui.AddComponent<JourneyDisplay>();
        game.gameUI.goalDisplay = ui.AddComponent<GoalDisplay>();
        game.gameUI.tribeInfoDisplay = ui.AddComponent<TribeInfoDisplay>();
        game.gameUI.mapInfoManager = ui.AddComponent<MapInfoManager>();
        game.gameUI.caravanInventoryManager = ui.AddComponent<CaravanInventoryManager>();
        game.gameUI.victoryDisplay = ui.AddComponent<VictoryDisplay>();
        game.gameUI.unitWindowScript = ui.AddComponent<UnitWindowScript>();
        game.gameUI.buildPanel = ui.AddComponent<BuildPanel>();
        game.gameUI.jobsWindow = ui.AddComponent<JobsWindow>();
        game.gameUI.encounterWindow = ui.AddComponent<EncounterWindow>();
        game.gameUI.nextTurnButton = ui.AddComponent<NextTurnButton>();

        // The bodies walk and the action phase sets the units to work.
        root.AddComponent<Tovel.Pupils.UnitSystem>();

        // The campaign system turns the scene into a chapter when the menu asked for one.
        root.AddComponent<Tovel.Campaign.CampaignSystem>();

        var system = root.AddComponent<GameSystem>();
        system.game = game;
        system.defaultMapType = SHaltBank.startHaltData;
        system.settingsScript = root.AddComponent<SettingsScript>();
        root.SetActive(true);
        return system;
    }

    /// <summary>
    /// An empty object under <paramref name="parent"/>, keeping its local pose. (A transform given to
    /// the object's constructor becomes that object's own, so a child is made and then parented.)
    /// </summary>
    public static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }
}
