namespace Tovel.Rules.Saves;

/// <summary>The names of the game's three files in the private data folder.</summary>
public static class SaveFileNames
{
    /// <summary>Every file name starts with this.</summary>
    public const string Prefix = "save_";

    /// <summary>The save of the running game (one slot, the autosave).</summary>
    public static string Save => Prefix + Constants.saveName;

    /// <summary>The player profile.</summary>
    public static string Profile => Prefix + Constants.profileName;

    /// <summary>The settings.</summary>
    public static string Settings => Prefix + "settings";
}
