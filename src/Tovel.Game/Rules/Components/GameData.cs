using Tovel.Campaign;
using Tovel.Effects;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Rules.Saves;
using Tovel.World;

#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// The running game, at the root of the "Game" scene: the run's state (statistics, generator,
/// tribe, journey, current map), the scene objects the rules touch, and the name the run is saved
/// under. It lights the planning phase as day and the rest of the day as night, and offers the
/// in-game buttons' actions: leaving, undoing the turn, selecting an idle pupil.
/// </summary>
public class GameData : Behaviour
{
    /// <summary>How long a change between day and night light takes, in seconds.</summary>
    public const float TransitionDuration = 0.5f;

    /// <summary>The colour of the sun and the other lights by day.</summary>
    public static readonly Color DayLight = new(1f, 0.956f, 0.84f, 1f);

    /// <summary>The ambient colour by day.</summary>
    public static readonly Color DayAmbient = new(0.63f, 0.63f, 0.63f, 1f);

    /// <summary>The colour of the sun and the other lights by night.</summary>
    public static readonly Color NightLight = new(0.31f, 0.31f, 0.79f, 1f);

    /// <summary>The ambient colour by night.</summary>
    public static readonly Color NightAmbient = new(0.17f, 0.13f, 0.26f, 1f);

    /// <summary>Statistics of the run.</summary>
    public GameStats stats = new();

    /// <summary>The run's seeded random generator, saved with the game.</summary>
    public CustomRandom rng = new(0);

    /// <summary>The tribe of the run; a negative id marks a tribe built at run time.</summary>
    public TribeSO? tribe;

    /// <summary>Parent of every object of the current map; a new "Map" object under this one for each map.</summary>
    public Transform? mapRoot;

    /// <summary>The current halt's map.</summary>
    public MapData? map;

    /// <summary>The journey of halts and the current position.</summary>
    public JourneyData? journey;

    /// <summary>The flood wave shown when the tribe drowns.</summary>
    public GameObject? wave;

    /// <summary>The main light.</summary>
    public Light? sun;

    /// <summary>Further lights that follow the sun's colour.</summary>
    public Light?[] otherLights = [];

    /// <summary>The map camera.</summary>
    public CameraControlsScript? cam;

    /// <summary>The global weather effects.</summary>
    public GlobalGraphicEffectsSystem? globalFX;

    /// <summary>The UI root: windows, next-day button, displays.</summary>
    public GameUIScript? gameUI;

    /// <summary>Raised when the run ends and its save must go.</summary>
    public Action onDefeat = static () => { };

    /// <summary>Name of the run's save.</summary>
    public string gameName = string.Empty;

    /// <summary>Starts the change to day lighting.</summary>
    public void DayMode() => StartRoutine(TransitionToDay());

    /// <summary>Starts the change to night lighting.</summary>
    public void NightMode() => StartRoutine(TransitionToNight());

    /// <summary>The change to day lighting over half a second.</summary>
    public IEnumerator<object?> TransitionToDay() => Transition(DayLight, DayAmbient);

    /// <summary>The change to night lighting over half a second.</summary>
    public IEnumerator<object?> TransitionToNight() => Transition(NightLight, NightAmbient);

    /// <summary>Leaves the game for the main menu, after an autosave; nothing the run deferred follows it there.</summary>
    public void Quit()
    {
        GameSystem.instance?.SaveGame();
        GameManager.onReturnToMain();
        TimerManager.ClearAll();
        CampaignManager.system?.Unregister();
        LoadingCanvas.instance?.LoadScene("Main");
    }

    /// <summary>Undo: reloads the autosave, unless a defeat runs or a modal window has closed the input gate.</summary>
    public void ResetTurn()
    {
        if (GameManager.defeat || !InputSystem.on)
        {
            return;
        }
        GameSystem.instance?.LoadLast().Forget("The undo's load of the autosave");
    }

    /// <summary>Selects a random idle pupil.</summary>
    public void SelectInactive() => SelectionManager.SelectInactive();

    /// <summary>The run has ended: its save must go.</summary>
    public void Defeat() => onDefeat();

    /// <inheritdoc/>
    protected override void OnAwake() => GameManager.onGameStart += OnGameStart;

    /// <inheritdoc/>
    protected override void OnDestroy() => GameManager.onGameStart = (GameManager.onGameStart - OnGameStart) ?? (static () => { });

    // Every game start (new, loaded, undone) comes after the turn engine dropped its phase calls,
    // so the day and night are registered again each time.
    private void OnGameStart() => DaySchedule.Register(nameof(GameData), DayMode, NightMode);

    // Each step starts from the colours the lights have at that moment, so the change slows down
    // towards its end; the last step has t = 1 and lands exactly on the targets. A transition
    // started while the other runs does not stop it: both write until the older one ends.
    private IEnumerator<object?> Transition(Color light, Color ambient)
    {
        var elapsed = 0f;
        do
        {
            elapsed += Time.Delta;
            var t = Math.Clamp(elapsed / TransitionDuration, 0f, 1f);
            if (sun != null)
            {
                var c = Step(sun.Color, light, t);
                sun.Color = c;
                foreach (var other in otherLights)
                {
                    if (other != null)
                    {
                        other.Color = c;
                    }
                }
            }
            RenderSettings.AmbientColor = Step(RenderSettings.AmbientColor, ambient, t);
            yield return null;
        }
        while (elapsed < TransitionDuration);
    }

    // The full step gives the target itself: a + (b - a) can miss b by a rounding, and the
    // transition must end on the day or night colours exactly.
    private static Color Step(Color from, Color to, float t) => t >= 1f ? to : Color.Lerp(from, to, t);
}
