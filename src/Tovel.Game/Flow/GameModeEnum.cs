namespace Tovel.Flow;

/// <summary>How the "Game" scene starts once it has loaded.</summary>
public enum GameModeEnum
{
    /// <summary>Continue the autosave.</summary>
    LOAD = 0,

    /// <summary>A new game with a tribe built from the custom-game settings.</summary>
    CUSTOM = 1,

    /// <summary>A campaign chapter.</summary>
    CAMPAIGN = 2,

    /// <summary>A new game with a predefined tribe.</summary>
    QUICK = 3,
}
