namespace Tovel.Engine.Storage;

/// <summary>
/// The game's private data folder (saves, profile, settings, log). In order of precedence: the
/// <c>--data-dir</c> command-line option, the TOVEL_DATA_DIR environment variable,
/// $XDG_DATA_HOME/tovel, then ~/.local/share/tovel.
/// </summary>
public static class DataFolder
{
    /// <summary>The environment variable that names the data folder.</summary>
    public const string EnvironmentVariable = "TOVEL_DATA_DIR";

    /// <summary>The folder's name under the user's data home.</summary>
    public const string FolderName = "tovel";

    /// <summary>The folder given on the command line (<c>--data-dir</c>), or none. Tests set their own temporary folder here.</summary>
    public static string? CommandLinePath { get; set; }

    /// <summary>The data folder in effect now, as a full path (it may not exist yet).</summary>
    public static string Path => Resolve(
        CommandLinePath,
        Environment.GetEnvironmentVariable(EnvironmentVariable),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The data folder for the given sources, in order of precedence; empty values count as unset.</summary>
    public static string Resolve(string? commandLine, string? environment, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(commandLine))
        {
            return System.IO.Path.GetFullPath(commandLine);
        }
        if (!string.IsNullOrEmpty(environment))
        {
            return System.IO.Path.GetFullPath(environment);
        }
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome))
        {
            return System.IO.Path.Combine(xdgDataHome, FolderName);
        }
        return System.IO.Path.Combine(home, ".local", "share", FolderName);
    }
}
