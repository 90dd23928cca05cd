using System.Numerics;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Scenes;

/// <summary>
/// The "Game" scene in the window: the map view (<see cref="MapView"/>: camera rig, camera controls,
/// map picking), the objects a run needs (<see cref="HeadlessGame.Build"/>) under it, and the sun
/// and the day's ambient light. The loading screen starts the run once the scene has loaded; the
/// map, the caravan and the pupils' bodies then appear under the game root, and the camera glides
/// to the start cell. Until the in-game interface exists, two keys play a run from here:
/// <see cref="NextDayKey"/> confirms the next day, <see cref="SettleKey"/> settles the caravan and
/// <see cref="BuildKey"/> opens the build menu for the selected pupil.
/// </summary>
public static class GameScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = LoadingCanvas.GameScene;

    /// <summary>The key that confirms the next day, as the next-day button does.</summary>
    public const Key NextDayKey = Key.N;

    /// <summary>The key that settles the caravan on its cell, as the unit window's settle entry does.</summary>
    public const Key SettleKey = Key.C;

    /// <summary>The key that opens the build menu for the selected pupil, as the unit window's build entry does.</summary>
    public const Key BuildKey = Key.B;

    /// <summary>Half the height of the view at the start of a run, in world units: the start cell and its neighbours.</summary>
    public const float StartViewSize = 12f;

    /// <summary>Registers the scene's builder.</summary>
    public static void Register() => SceneManager.Register(Name, _ => Build());

    /// <summary>
    /// Builds the scene's objects: the map view (the camera rig, the camera controls and the map's
    /// picking), and under the view's map parent the game root, so that every object of the run
    /// (cells, units, buildings) passes its drags and the wheel up to the camera controls. The game
    /// system wakes last and makes the root the running game.
    /// </summary>
    public static GameSystem Build()
    {
        var view = MapView.Build(StartViewSize);
        var system = HeadlessGame.Build(view.Controls);
        var game = system.game!;
        game.Transform.SetParent(view.MapParent, false);
        var ui = GameUIWidgets.Build(game.gameUI!);
        SettingsWidgets.AttachToPauseMenu(system.settingsScript!, ui.Settings);
        BuildPanelWidgets.Build(game.gameUI!.buildPanel!);
        PackingScreenWidgets.Attach(game.gameUI!.caravanInventoryManager!);
        VictoryWidgets.Attach(game.gameUI!);
        JobsWindowWidgets.Attach(game.gameUI!);
        NotificationWidgets.Attach(game.gameUI!);

        var sun = HeadlessGame.Child("Sun", game.Transform);
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(55f, 35f, 0f));
        game.sun = sun.AddComponent<Light>();
        game.sun.Color = GameData.DayLight;
        RenderSettings.AmbientColor = GameData.DayAmbient;

        var hud = HudWidgets.AttachToScene(game.gameUI!);
        game.gameUI!.choiceWheelScript = hud.Wheel;
        game.gameUI.journeyButton = hud.JourneyButton;
        GameUIWidgets.JoinScreen(hud.Bar.GameObject, hud.JourneyButton.GameObject);

        game.GameObject.AddComponent<Keys>();
        return system;
    }

    /// <summary>Confirms the next day as the next-day button does; false when the day cannot end now.</summary>
    public static bool ConfirmNextDay()
    {
        if (GameManager.currentGame == null || GameManager.defeat || TurnManager.CurrentPhase != TurnPhase.planning || TurnManager.preventNextTurn)
        {
            return false;
        }
        GameManager.ConfirmNextTurn();
        // TODO: the pop-up window answers this itself once it is drawn; until then the key means "go on".
        if (ConfigurablePopupScript.current is not null)
        {
            ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
        }
        return true;
    }

    /// <summary>Settles the caravan on its cell through the unit window's settle entry; the building, or none.</summary>
    public static BuildingData? SettleCaravan()
    {
        var caravan = UnitManager.units.Values.FirstOrDefault(static u => u.type == UnitType.caravan && u.owned);
        return caravan == null ? null : UnitWindowScript.OnClickCaravan(caravan);
    }

    /// <summary>Opens the build menu for the selected pupil of the tribe; false when no such pupil is selected.</summary>
    public static bool OpenBuildMenu()
    {
        if (SelectionManager.selectedUnit is not { owned: true, type: UnitType.pupil } builder
            || GameManager.currentGame?.gameUI?.buildPanel is not { } menu)
        {
            return false;
        }
        menu.Open(builder);
        return true;
    }

    /// <summary>
    /// The scene's keys, read while the world takes the player's input (no window holds the input
    /// gate, the loading screen is hidden), and the camera's glide to the start cell asked again
    /// once a new game or a halt has started.
    /// </summary>
    public sealed class Keys : Behaviour
    {
        /// <inheritdoc/>
        protected override void OnEnable()
        {
            GameSystem.onMapGenerated = (GameSystem.onMapGenerated - FocusAgain) + FocusAgain;
            GameManager.onHaltStart = (GameManager.onHaltStart - AfterHaltStart) + AfterHaltStart;
        }

        /// <inheritdoc/>
        protected override void OnDisable()
        {
            GameSystem.onMapGenerated -= FocusAgain;
            GameManager.onHaltStart = (GameManager.onHaltStart - AfterHaltStart) ?? (static () => { });
        }

        // The camera's bounds are computed when a game or a halt starts, and that ends the glide to
        // the start cell the new game or halt asked for just before: it is asked again once every
        // start handler has run, within the new bounds (after a new game's start, and by the
        // one-shot event that follows a halt's). A loaded game keeps the place its save gave.
        private static void AfterHaltStart() => GameManager.onNextHaltStart += FocusAgain;

        private static void FocusAgain()
        {
            if (GameManager.currentGame?.cam is CameraControlsScript { focus: { } focus } controls
                && System.Numerics.Vector3.Distance(controls.Position, focus) > CameraControlsScript.MoveThreshold)
            {
                controls.FocusOnPos(focus, controls.zoomed);
            }
        }

        /// <inheritdoc/>
        protected override void OnFrame()
        {
            if (!InputSystem.on || LoadingCanvas.instance is { IsShown: true })
            {
                return;
            }
            if (InputState.WasPressed(NextDayKey))
            {
                ConfirmNextDay();
            }
            if (InputState.WasPressed(SettleKey))
            {
                SettleCaravan();
            }
            if (InputState.WasPressed(BuildKey))
            {
                OpenBuildMenu();
            }
        }
    }
}
