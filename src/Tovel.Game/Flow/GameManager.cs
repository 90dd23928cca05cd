namespace Tovel.Flow;

/// <summary>
/// The game flow's entry points. Only what the rule registries read is here so far: the running
/// game and the player profile.
/// </summary>
public static class GameManager
{
    /// <summary>The running game; null outside a game.</summary>
    public static GameData? currentGame;

    /// <summary>The player profile of this process.</summary>
    public static Profile profile = new();
}
