using System.Numerics;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Scenes;

/// <summary>
/// The "Game" scene in the window: the objects a run needs (<see cref="HeadlessGame.Build"/>), the
/// sun and the day's ambient light, and the map camera: a rig (with the camera controls) holding
/// an orthographic camera tilted towards +z. The loading screen starts the run once the scene has
/// loaded; the map, the caravan and the pupils' bodies then appear under the game root, and the rig
/// stands over the start cell. Until the in-game interface exists, two keys play a run from here:
/// <see cref="NextDayKey"/> confirms the next day and <see cref="SettleKey"/> settles the caravan.
/// </summary>
public static class GameScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = LoadingCanvas.GameScene;

    /// <summary>The key that confirms the next day, as the next-day button does.</summary>
    public const Key NextDayKey = Key.N;

    /// <summary>The key that settles the caravan on its cell, as the unit window's settle entry does.</summary>
    public const Key SettleKey = Key.C;

    /// <summary>The camera's tilt below the horizon, in degrees.</summary>
    public const float CameraPitch = MapPreviewScene.CameraPitch;

    /// <summary>The camera's distance from the rig along its view.</summary>
    public const float CameraDistance = MapPreviewScene.CameraDistance;

    /// <summary>Half the height of the view at the start of a run, in world units: the start cell and its neighbours.</summary>
    public const float StartViewSize = 12f;

    /// <summary>Registers the scene's builder.</summary>
    public static void Register() => SceneManager.Register(Name, _ => Build());

    /// <summary>Builds the scene's objects; the game system wakes last and makes the root the running game.</summary>
    public static GameSystem Build()
    {
        var system = HeadlessGame.Build();
        var game = system.game!;
        GameUIWidgets.Build(game.gameUI!);

        var sun = HeadlessGame.Child("Sun", game.Transform);
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(55f, 35f, 0f));
        game.sun = sun.AddComponent<Light>();
        game.sun.Color = GameData.DayLight;
        RenderSettings.AmbientColor = GameData.DayAmbient;

        var rig = game.cam!.GameObject;
        var view = HeadlessGame.Child("Main Camera", rig.Transform);
        view.Tag = "MainCamera";
        view.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(CameraPitch, 0f, 0f));
        view.Transform.LocalPosition = -view.Transform.Forward * CameraDistance;
        var camera = view.AddComponent<Camera>();
        camera.OrthographicSize = StartViewSize;
        camera.NearClip = 1f;
        camera.FarClip = 300f;
        camera.BackgroundColor = MapPreviewScene.Background;
        AddMapPicking(rig);

        game.GameObject.AddComponent<Keys>();
        return system;
    }

    /// <summary>Where the map's pointer picking joins the camera rig; nothing yet.</summary>
    private static void AddMapPicking(GameObject rig)
    {
        // TODO: the map picking component is added to the rig here, beside the camera controls.
        _ = rig;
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

    /// <summary>
    /// The scene's keys, read while the world takes the player's input (no window holds the input
    /// gate, the loading screen is hidden), and the rig put over the start cell when a run or a
    /// halt starts.
    /// </summary>
    public sealed class Keys : Behaviour
    {
        /// <inheritdoc/>
        protected override void OnEnable()
        {
            GameManager.onGameStart = (GameManager.onGameStart - PlaceRig) + PlaceRig;
            GameManager.onHaltStart = (GameManager.onHaltStart - PlaceRig) + PlaceRig;
        }

        /// <inheritdoc/>
        protected override void OnDisable()
        {
            GameManager.onGameStart = (GameManager.onGameStart - PlaceRig) ?? (static () => { });
            GameManager.onHaltStart = (GameManager.onHaltStart - PlaceRig) ?? (static () => { });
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
        }

        // TODO: the camera controls glide to the focus themselves once they move the rig.
        private static void PlaceRig()
        {
            if (GameManager.currentGame?.cam is CameraControlsScript { focus: { } focus } rig)
            {
                rig.Transform.Position = focus;
            }
        }
    }
}
