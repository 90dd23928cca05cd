namespace Tovel.Flow;

/// <summary>
/// The game flow's entry points. Only what the rule registries and the running game read is here
/// so far: the running game, the player profile, the game start and return events, the defeat flag.
/// </summary>
public static class GameManager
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
}
