using Tovel.Engine.Assets;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// A font made of faces tried in order for each character (the first face that has it draws it),
/// so one font covers every language of the game. Sizes are in canvas units per em; line metrics
/// come from the first face.
/// </summary>
public sealed class Font : ISharedAsset
{
    private static Font? _default;
    private readonly FontFace[] _faces;
    private readonly Dictionary<int, (int Face, int Glyph)> _lookup = [];

    public Font(string name, params FontFace[] faces)
    {
        if (faces.Length == 0)
        {
            throw new ArgumentException("A font needs at least one face.", nameof(faces));
        }
        Name = name;
        _faces = faces;
        var f = faces[0];
        Ascent = f.Ascender / (float)f.UnitsPerEm;
        Descent = -f.Descender / (float)f.UnitsPerEm;
        LineGap = f.LineGap / (float)f.UnitsPerEm;
    }

    public string Name { get; }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>Above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Baseline to baseline at line spacing 1, in ems.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>
    /// The interface font: DejaVu Sans for Latin, Greek and Cyrillic, Noto Sans CJK for Chinese,
    /// Japanese and Korean, read from assets/fonts.
    /// </summary>
    public static Font Default => _default ??= new Font("Default",
        FontFace.Load(FindFontFile("DejaVuSans.ttf")),
        FontFace.Load(FindFontFile("NotoSansCJKsc-Regular.otf")));

    /// <summary>The path of a file of assets/fonts: the assets folder, else the nearest assets/fonts above the binaries (tests run from the build folder).</summary>
    public static string FindFontFile(string file)
    {
        var p = AssetPaths.PathOf("fonts/" + file);
        if (p is not null && File.Exists(p))
        {
            return p;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", file);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"Font file {file} was not found under assets/fonts.", file);
    }

    /// <summary>Which face draws a character and its glyph there; face -1 when no face has it.</summary>
    public (int Face, int Glyph) Resolve(int codepoint)
    {
        if (_lookup.TryGetValue(codepoint, out var r))
        {
            return r;
        }
        r = (-1, 0);
        for (var i = 0; i < _faces.Length; i++)
        {
            var g = _faces[i].GlyphIndex(codepoint);
            if (g != 0)
            {
                r = (i, g);
                break;
            }
        }
        _lookup[codepoint] = r;
        return r;
    }

    public bool HasCharacter(int codepoint) => Resolve(codepoint).Face >= 0;

    /// <summary>The advance of a character in ems (the first face's missing-glyph box when no face has it).</summary>
    public float Advance(int codepoint)
    {
        var (face, glyph) = Resolve(codepoint);
        var f = _faces[Math.Max(0, face)];
        return f.AdvanceUnits(face < 0 ? 0 : glyph) / (float)f.UnitsPerEm;
    }
}
