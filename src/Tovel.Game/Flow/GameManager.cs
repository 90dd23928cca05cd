namespace Tovel.Flow;

/// <summary>
/// The game flow's entry points. Only what the rule registries and the running game read is here
/// so far: the running game, the player profile, the game start and return events, the defeat flag.
/// </summary>
public static partial class GameManager
{
    /// <summary>The running game; null outside a game.</summary>
    public static GameData? currentGame;

    /// <summary>The player profile of this process.</summary>
    public static Profile profile = new();

    /// <summary>Raised when the player leaves a game for the main menu.</summary>
    public static Action onReturnToMain = static () => { };

    /// <summary>Raised when a new, loaded or campaign game starts; scene components register their phase calls here.</summary>
    public static Action onGameStart = static () => { };

    /// <summary>Set once a defeat has started.</summary>
    public static bool defeat;

    /// <summary>
    /// One day of temporary modifiers, at the end of cleanup: buildings, units and points of
    /// interest first, then every cell's hazards in map order, then fire spreading in a second
    /// pass over the same order, so a fire started today does not spread again before tomorrow.
    /// </summary>
    public static void TicTempMods()
    {
        BuildingManager.TicTempMods(false);
        Tovel.Pupils.UnitManager.TicTempMods(false);
        Tovel.Events.PointOfInterestManager.TicTempMods();
        var cells = currentGame?.map?.cells;
        if (cells == null)
        {
            return;
        }
        foreach (var cell in cells)
        {
            if (cell != null)
            {
                Tovel.World.CellManager.TicTempMods(cell);
            }
        }
        foreach (var cell in cells)
        {
            if (cell != null)
            {
                Tovel.World.CellManager.SpreadFire(cell);
            }
        }
    }

    /// <summary>Raised when the caravan has arrived at a new halt and its map is in place.</summary>
    public static Action onHaltStart = static () => { };

    /// <summary>No game, a new profile and no subscribers, as at process start; for tests and commands, never the game.</summary>
    internal static void Reset()
    {
        currentGame = null;
        profile = new Profile();
        onReturnToMain = static () => { };
        onGameStart = static () => { };
        onHaltStart = static () => { };
        defeat = false;
    }

    /// <summary>
    /// Arrival at the next halt of the journey: the journey position moves to it at once, then the
    /// goal panel is cleared and <see cref="onHaltStart"/> is raised. So far no map is generated.
    /// </summary>
    // TODO: the turn limit, the clean-up of units and buildings and the new map come with the game flow.
    [StandIn("Game flow and turn engine")]
    public static Task StartHalt(HaltData data)
    {
        var journey = currentGame?.journey;
        if (journey is not null)
        {
            journey.currentPos = data.xy;
            journey.indices = data.xy;
        }
        Tovel.World.JourneyManager.UnsetGoal();
        onHaltStart();
        return Task.CompletedTask;
    }
}
