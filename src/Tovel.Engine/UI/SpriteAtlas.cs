using System.Text.Json;
using Tovel.Engine.Assets;

namespace Tovel.Engine.UI;

/// <summary>
/// Sprites cut from one picture, as the content tools write them: a JSON index
/// (<c>{"image": "icons.png", "width": w, "height": h, "sprites": {"name": [x, y, w, h]}}</c>, rectangles
/// in pixels from the top left, as in the image file) beside a PNG. The pixels are decoded into a
/// texture in memory, so sprites have their size and pixels without a window.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    private SpriteAtlas(UITexture texture, Dictionary<string, Sprite> sprites)
    {
        Texture = texture;
        _sprites = sprites;
    }

    /// <summary>The atlas picture, shared by all its sprites.</summary>
    public UITexture Texture { get; }

    /// <summary>Every sprite by name, in the index's order.</summary>
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    /// <summary>Reads an atlas by the name of its index under the assets folder ("sprites/icons/icons.json").</summary>
    public static SpriteAtlas Load(string name) =>
        LoadFile(AssetPaths.PathOf(name) ?? throw new ArgumentException("'" + name + "' is not a name under the assets folder", nameof(name)));

    /// <summary>Reads an atlas from the path of its index; a malformed index or picture is an <see cref="InvalidDataException"/>.</summary>
    public static SpriteAtlas LoadFile(string indexPath)
    {
        using var doc = ParseIndex(File.ReadAllBytes(indexPath), indexPath);
        var root = doc.RootElement;
        var image = root.TryGetProperty("image", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
        if (image.Length == 0 || Path.IsPathRooted(image) || image.Replace('\\', '/').Split('/').Contains(".."))
        {
            throw new InvalidDataException(indexPath + ": 'image' must name a picture beside the index");
        }
        var imagePath = Path.Combine(Path.GetDirectoryName(indexPath) ?? ".", image);
        var (width, height, rgba) = PngDecoder.Decode(File.ReadAllBytes(imagePath));
        if (Int(root, "width", indexPath) != width || Int(root, "height", indexPath) != height)
        {
            throw new InvalidDataException(FormattableString.Invariant($"{indexPath}: the index gives another size than {image} ({width}x{height})"));
        }
        var texture = UITexture.FromPixels(image, width, height, rgba);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException(indexPath + ": 'sprites' must be an object from name to [x, y, width, height]");
        }
        foreach (var entry in list.EnumerateObject())
        {
            var r = entry.Value;
            if (r.ValueKind != JsonValueKind.Array || r.GetArrayLength() != 4 || r.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _)))
            {
                throw new InvalidDataException(indexPath + ": sprite '" + entry.Name + "' must be [x, y, width, height] in whole pixels");
            }
            var (x, y, w, h) = (r[0].GetInt32(), r[1].GetInt32(), r[2].GetInt32(), r[3].GetInt32());
            if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > width || y + h > height)
            {
                throw new InvalidDataException(indexPath + ": sprite '" + entry.Name + "' lies outside the picture");
            }
            // The index counts rows from the top as the file does; sprites count from the bottom.
            if (!sprites.TryAdd(entry.Name, new Sprite(entry.Name, texture, new Rect(x, height - y - h, w, h))))
            {
                throw new InvalidDataException(indexPath + ": sprite '" + entry.Name + "' is listed twice");
            }
        }
        return new SpriteAtlas(texture, sprites);
    }

    private static JsonDocument ParseIndex(byte[] bytes, string path)
    {
        try
        {
            return JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(path + ": malformed index: " + e.Message, e);
        }
    }

    private static int Int(JsonElement root, string field, string path) =>
        root.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)
            ? n
            : throw new InvalidDataException(path + ": '" + field + "' must be a whole number");
}
