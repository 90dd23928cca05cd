using Tovel.Engine.UI;

namespace Tovel.Shell;

/// <summary>Sprites named by the designer data (the icon of an offered action), found in the sprite atlases.</summary>
public static class ShellSprites
{
    /// <summary>The sprite of that name; null for none or an unknown name. Tests point it at their own sprites.</summary>
    public static Func<string, Sprite?> find = FromAtlases;

    public static Sprite? Find(string? name) => string.IsNullOrEmpty(name) ? null : find(name);

    private static Sprite? FromAtlases(string name)
        => DataLoader.SpritesFor(DataLoader.DefaultDataDir()).Sprites.TryGetValue(name, out var sprite) ? sprite : null;

    internal static void Reset() => find = FromAtlases;
}
