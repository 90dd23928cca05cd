/*
 * Merges the sprites of the atlas indexes beside the data folder into one table and turns sprite
 * names in the JSON into Sprite objects. ReadValue hands a Sprite field to ReadSprite, which asks
 * SpritesFor for the table. SpritesFor builds it under a lock on first use and keeps it in a
 * static dictionary, so later loads of the same folder share it, while _spriteErrorTold belongs to
 * a single load.
 */
using System.Globalization;
using System.Text.Json;
using Tovel.Engine.UI;

namespace Tovel.Rules;

public static partial class DataLoader
{
    /// <summary>
    /// Keyed by the full folder path, so relative and absolute spellings of one data folder share
    /// an entry. Read and write it only while holding _spriteLock.
    /// </summary>
    private static readonly Dictionary<string, (Dictionary<string, Sprite> Sprites, string? Error)> _spriteFolders = new(StringComparer.Ordinal);
    private static readonly Lock _spriteLock = new();

    /// <summary>
    /// The sprites the data can name: every atlas (a JSON index beside its PNG) under the sprites
    /// folder next to the data folder, read once per process. A broken atlas is an error, given once.
    /// </summary>
    internal static (IReadOnlyDictionary<string, Sprite> Sprites, string? Error) SpritesFor(string dataDir)
    {
        var folder = Path.GetFullPath(Path.Combine(dataDir, "..", "sprites"));
        lock (_spriteLock)
        {
            if (_spriteFolders.TryGetValue(folder, out var known))
            {
                return known;
            }
            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            string? error = null;
            if (Directory.Exists(folder))
            {
                // The sorted order decides which atlas wins a duplicate name: TryAdd keeps the
                // first sprite, whatever order the file system lists the files in.
                foreach (var index in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                {
                    try
                    {
                        foreach (var (name, sprite) in SpriteAtlas.LoadFile(index).Sprites)
                        {
                            if (!sprites.TryAdd(name, sprite))
                            {
                                error ??= "sprite '" + name + "' is in two atlases (" + Path.GetRelativePath(folder, index) + ")";
                            }
                        }
                    }
                    catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                    {
                        // The first error is the one kept, and the loop goes on, so the remaining
                        // atlases still supply their sprites.
                        error ??= "cannot read the sprite atlas " + Path.GetRelativePath(folder, index) + ": " + e.Message;
                    }
                }
            }
            _spriteFolders[folder] = (sprites, error);
            return (sprites, error);
        }
    }

    private sealed partial class Loading
    {
        private bool _spriteErrorTold;

        private bool ReadSprite(JsonElement e, string path, out object? value)
        {
            value = null;
            if (e.ValueKind == JsonValueKind.Null)
            {
                // An explicit null is valid and leaves the field without a sprite.
                return true;
            }
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
            {
                return Fail(path, "expected the name of a sprite", e);
            }
            var (sprites, error) = SpritesFor(dataDir);
            // Told at the first sprite name this load reads. The lookup below still runs, because
            // the name may come from an atlas that did load.
            if (error is not null && !_spriteErrorTold)
            {
                _spriteErrorTold = true;
                Problem(path, error);
            }
            if (!sprites.TryGetValue(e.GetString()!, out var sprite))
            {
                Problem(path, string.Create(CultureInfo.InvariantCulture, $"unknown sprite '{e.GetString()}': no atlas under sprites/ has it"));
                return false;
            }
            value = sprite;
            return true;
        }
    }
}
