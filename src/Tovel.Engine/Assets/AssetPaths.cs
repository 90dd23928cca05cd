using System.Diagnostics.CodeAnalysis;

namespace Tovel.Engine.Assets;

/// <summary>Where the game's content lives: the assets/ folder copied next to the binaries.</summary>
public static class AssetPaths
{
    private static string? _root;

    /// <summary>The assets folder; tests set their own, null goes back to the default.</summary>
    [AllowNull]
    public static string Root
    {
        get => _root ?? DefaultRoot;
        set => _root = value is null ? null : Path.GetFullPath(value);
    }

    /// <summary>assets/ next to the running binaries.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The full path of a resource by its name under assets/ ("lang/en_US.json"), or null when the name leaves the folder.</summary>
    public static string? PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Replace('\\', '/').Split('/').Contains(".."))
        {
            return null;
        }
        return Path.Combine(Root, name);
    }
}
