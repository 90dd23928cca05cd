namespace Tovel.Rules.Saves;

/// <summary>The names of the game's files in the private data folder.</summary>
public static class SaveFileNames
{
    /// <summary>Every file name starts with this.</summary>
    public const string Prefix = "save_";

    /// <summary>The save of the running game (one slot, the autosave).</summary>
    public static string Save => Prefix + Constants.saveName;

    /// <summary>The player profile.</summary>
    public static string Profile => Prefix + Constants.profileName;

    /// <summary>
    /// The journal through which the autosave replaces the save and the profile together: there
    /// only between the two writes (or after a process died between them).
    /// </summary>
    public static string Commit => Prefix + "commit";

    /// <summary>The settings.</summary>
    public static string Settings => Prefix + "settings";
}
