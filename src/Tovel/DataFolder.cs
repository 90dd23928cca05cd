namespace Tovel.App;

/// <summary>Where the game keeps its files: the option, else TOVEL_DATA_DIR, else the user's data folder.</summary>
// TODO: use the engine's storage module once it has landed; this is the same order of lookup.
public static class DataFolder
{
    public static string Resolve(string? option)
    {
        if (!string.IsNullOrEmpty(option))
        {
            return Path.GetFullPath(option);
        }
        var env = Environment.GetEnvironmentVariable("TOVEL_DATA_DIR");
        if (!string.IsNullOrEmpty(env))
        {
            return Path.GetFullPath(env);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg))
        {
            return Path.Combine(xdg, "tovel");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "tovel");
    }
}
