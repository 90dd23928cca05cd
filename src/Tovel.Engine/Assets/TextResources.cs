using Tovel.Engine.Logging;

namespace Tovel.Engine.Assets;

/// <summary>Text files of the content, read by name from <see cref="AssetPaths.Root"/>.</summary>
public static class TextResources
{
    public static bool Exists(string name) => AssetPaths.PathOf(name) is { } path && File.Exists(path);

    /// <summary>The UTF-8 text of a resource ("lang/en_US.json"), or null and a warning when it is missing.</summary>
    public static string? Read(string name)
    {
        var path = AssetPaths.PathOf(name);
        if (path is null)
        {
            Log.Warning($"Text resource '{name}' is not a name under the assets folder");
            return null;
        }
        try
        {
            return File.ReadAllText(path, new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning($"Text resource '{name}' not found in {AssetPaths.Root}");
            return null;
        }
    }
}
