using System.Numerics;
using Raylib_cs;
using Tovel.Engine.Assets;
using Tovel.Engine.UI;
using Font = Tovel.Engine.UI.Font;
using EngineColor = Tovel.Engine.Core.Color;
using Rect = Tovel.Engine.UI.Rect;

namespace Tovel.Engine.Raylib.UI;

/// <summary>
/// Draws the canvases over the frame: every graphic's quads with its texture, every text's
/// characters from glyph atlases, masks as scissor rectangles. UI positions are window pixels from
/// the bottom left, y up; <see cref="ToRaylib"/> is the one place they become raylib's (y down).
/// </summary>
public sealed unsafe class UIDrawPass : IScreenDrawPass
{
    private static UIDrawPass? _instance;
    private static readonly int[] _sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly List<UIDrawItem> _items = [];
    private readonly Dictionary<(Font Font, int Size), UIGlyphAtlas> _atlases = [];
    private readonly Dictionary<UITexture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private Texture2D _white;
    private int _screenHeight;
    // The texture the batch samples now, and where it is white (null when it has no known white
    // texel). Plain quads keep whatever white-capable texture is bound, so that they batch with
    // the text around them; the preferred one is the first atlas of the frame.
    private uint _bound;
    private Vector2? _boundWhite;
    private UIGlyphAtlas? _firstAtlas;
    // Drawing a subtree into a render texture: only graphics under this root, moved by _post.
    private Core.Transform? _subtree;
    private Matrix4x4 _post = Matrix4x4.Identity;

    /// <summary>Draws after the world.</summary>
    public int Order => 1000;

    /// <summary>Adds the UI pass to the renderer's screen passes (once).</summary>
    public static void Install()
    {
        _instance ??= new UIDrawPass();
        DrawPasses.Add(_instance);
    }

    /// <summary>How many glyphs the atlases hold (for benchmarks and tests).</summary>
    public static int GlyphCount => _instance?._atlases.Values.Sum(a => a.GlyphCount) ?? 0;

    /// <summary>A UI point (window pixels, y up) in raylib's screen coordinates (y down).</summary>
    public static Vector2 ToRaylib(Vector2 ui, int screenHeight) => new(ui.X, screenHeight - ui.Y);

    public void DrawScreen() => Draw(Raylib_cs.Raylib.GetScreenHeight());

    /// <summary>
    /// Draws the graphics under <paramref name="root"/> into the render target that is current
    /// (the window calls it for subtrees asked into render textures): the root's rectangle fills
    /// the texture. The root's canvas must be shown, since its layout and scale come from it.
    /// </summary>
    public static void DrawSubtree(Core.GameObject root, Rendering.RenderTexture target)
    {
        if (root.Transform is not RectTransform rt || rt.WorldRect is not { Width: > 0f, Height: > 0f } rect)
        {
            return;
        }
        _instance ??= new UIDrawPass();
        _instance._subtree = rt;
        _instance._post = Matrix4x4.CreateTranslation(-rect.X, -rect.Y, 0f)
            * Matrix4x4.CreateScale(target.Width / rect.Width, target.Height / rect.Height, 1f);
        try
        {
            _instance.Draw(target.Height);
        }
        finally
        {
            _instance._subtree = null;
            _instance._post = Matrix4x4.Identity;
        }
    }

    private void Draw(int screenHeight)
    {
        _screenHeight = screenHeight;
        UISystem.CollectDrawItems(_items);
        if (_subtree is { } root)
        {
            RemoveOutside(root);
        }
        // Glyphs first, so that every atlas is complete before anything is drawn.
        _firstAtlas = null;
        foreach (var item in _items)
        {
            if (item.Graphic is Text text)
            {
                var atlas = WantGlyphs(text);
                _firstAtlas ??= atlas;
            }
        }
        foreach (var atlas in _atlases.Values)
        {
            atlas.Update();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _bound = 0;
        _boundWhite = null;
        Rect? clip = null;
        foreach (var item in _items)
        {
            if (item.Clip != clip)
            {
                SetClip(item.Clip);
                clip = item.Clip;
                // A scissor change flushes the batch, which forgets its texture.
                _bound = 0;
                _boundWhite = null;
            }
            if (item.Graphic is Text text)
            {
                DrawText(text, item.Alpha);
            }
            else
            {
                DrawMesh(item.Graphic, item.Alpha);
            }
        }
        if (clip is not null)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void RemoveOutside(Core.Transform root)
    {
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Graphic.Transform.IsChildOf(root))
            {
                _items[kept++] = _items[i];
            }
        }
        _items.RemoveRange(kept, _items.Count - kept);
    }

    private void Bind(uint texture, Vector2? white)
    {
        if (_bound != texture)
        {
            Rlgl.SetTexture(texture);
            _bound = texture;
        }
        _boundWhite = white;
    }

    /// <summary>Binds a texture with a white texel for plain colour, keeping the current one when it has one; returns where it is white.</summary>
    private Vector2 BindWhite()
    {
        if (_boundWhite is { } uv)
        {
            return uv;
        }
        if (_firstAtlas is { } atlas && atlas.Texture.Id != 0)
        {
            Bind(atlas.Texture.Id, atlas.WhiteUV);
            return atlas.WhiteUV;
        }
        var white = TextureOf(null);
        var centre = new Vector2(0.5f, 0.5f);
        Bind(white.Id, centre);
        return centre;
    }

    private void SetClip(Rect? clip)
    {
        if (clip is not { } r)
        {
            Raylib_cs.Raylib.EndScissorMode();
            return;
        }
        var min = Vector2.Transform(r.Min, _post);
        var max = Vector2.Transform(r.Max, _post);
        var x0 = (int)MathF.Floor(min.X);
        var y0 = (int)MathF.Floor(_screenHeight - max.Y);
        var x1 = (int)MathF.Ceiling(max.X);
        var y1 = (int)MathF.Ceiling(_screenHeight - min.Y);
        Raylib_cs.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawMesh(Graphic g, float alpha)
    {
        var mesh = g.Mesh;
        if (mesh.QuadCount == 0)
        {
            return;
        }
        var source = g.MainTexture;
        Vector2? plain = null;
        // Render textures hold their rows from the bottom, as UI coordinates do.
        var flip = true;
        if (g is RawImage { RenderTexture: { } rendered })
        {
            if (!rendered.HasContent || Effects.RenderTextureStore.Get(rendered) is not { } target)
            {
                return;
            }
            Bind(target.Texture.Id, null);
            flip = false;
        }
        else if (source is null || ReferenceEquals(source, UITexture.White))
        {
            plain = BindWhite();
        }
        else
        {
            var texture = TextureOf(source);
            Bind(texture.Id, null);
        }
        var m = g.Transform.LocalToWorld * _post;
        var tint = g.StateTint;
        Rlgl.Begin(DrawMode.Quads);
        var verts = mesh.Vertices;
        for (var i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            var c = v.Color * tint;
            var (r, gr, b, a) = (c with { A = c.A * alpha }).ToBytes();
            Rlgl.Color4ub(r, gr, b, a);
            // Texture rows run from the top in raylib; UI texture coordinates from the bottom.
            var uv = plain ?? new Vector2(v.UV.X, flip ? 1f - v.UV.Y : v.UV.Y);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var w = Vector3.Transform(new Vector3(v.Position, 0f), m);
            var p = ToRaylib(new Vector2(w.X, w.Y), _screenHeight);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
    }

    private UIGlyphAtlas AtlasFor(Text text)
    {
        var pixels = text.FontSizeUsed * text.Transform.LossyScale.X;
        var size = _sizes[^1];
        foreach (var s in _sizes)
        {
            if (s >= pixels - 0.5f)
            {
                size = s;
                break;
            }
        }
        var key = (text.Font, size);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            _atlases[key] = atlas = new UIGlyphAtlas(text.Font, size);
        }
        return atlas;
    }

    private UIGlyphAtlas WantGlyphs(Text text)
    {
        var layout = text.Layout;
        var atlas = AtlasFor(text);
        var n = Math.Min(layout.VisibleCharacterCount, layout.Characters.Count);
        for (var i = 0; i < n; i++)
        {
            var c = layout.Characters[i];
            if (c.IsDrawn)
            {
                atlas.Want(c.Codepoint);
            }
        }
        return atlas;
    }

    private void DrawText(Text text, float alpha)
    {
        var layout = text.Layout;
        var atlas = AtlasFor(text);
        if (atlas.Texture.Id == 0)
        {
            return;
        }
        var m = text.Transform.LocalToWorld * _post;
        var k = layout.FontSize / atlas.PixelSize;
        var baseColor = text.Color * text.StateTint;
        var n = Math.Min(layout.VisibleCharacterCount, layout.Characters.Count);
        var tw = (float)atlas.Texture.Width;
        var th = (float)atlas.Texture.Height;
        Bind(atlas.Texture.Id, atlas.WhiteUV);
        Span<Vector2> q = stackalloc Vector2[4];
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < n; i++)
        {
            var c = layout.Characters[i];
            if (!c.IsDrawn || !atlas.TryGet(c.Codepoint, out var glyph))
            {
                continue;
            }
            var color = c.Color is { } rich ? new EngineColor(rich.R, rich.G, rich.B, rich.A * baseColor.A) : baseColor;
            var (r, g, b, a) = (color with { A = color.A * alpha }).ToBytes();
            if (a == 0)
            {
                continue;
            }
            var src = glyph.Source;
            var left = c.Cursor.X + glyph.OffsetX * k;
            var top = c.Cursor.Y - glyph.OffsetTop * k;
            var w = src.Width * k;
            var h = src.Height * k;
            var shear = c.Italic ? h * 0.2f : 0f;
            var passes = c.Bold ? 2 : 1;
            for (var pass = 0; pass < passes; pass++)
            {
                var dx = pass * layout.FontSize * TextLayout.BoldExtraAdvance * 0.75f;
                q[0] = new Vector2(left + dx, top - h);
                q[1] = new Vector2(left + dx + w, top - h);
                q[2] = new Vector2(left + dx + w + shear, top);
                q[3] = new Vector2(left + dx + shear, top);
                text.GlyphModifier?.ModifyGlyph(text, i, q);
                Rlgl.Color4ub(r, g, b, a);
                Corner(m, q[0].X, q[0].Y, src.X / tw, (src.Y + src.Height) / th);
                Corner(m, q[1].X, q[1].Y, (src.X + src.Width) / tw, (src.Y + src.Height) / th);
                Corner(m, q[2].X, q[2].Y, (src.X + src.Width) / tw, src.Y / th);
                Corner(m, q[3].X, q[3].Y, src.X / tw, src.Y / th);
            }
        }
        Rlgl.End();
    }

    private void Corner(Matrix4x4 m, float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var w = Vector3.Transform(new Vector3(x, y, 0f), m);
        var p = ToRaylib(new Vector2(w.X, w.Y), _screenHeight);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private Texture2D TextureOf(UITexture? t)
    {
        if (t is null)
        {
            if (_white.Id == 0)
            {
                _white = Upload(UITexture.White);
            }
            return _white;
        }
        if (!_textures.TryGetValue(t, out var tex))
        {
            tex = Upload(t);
            _textures[t] = tex;
        }
        return tex;
    }

    private static Texture2D Upload(UITexture t)
    {
        if (t.Pixels is { } px)
        {
            fixed (byte* data = px)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = t.Width,
                    Height = t.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
                Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                return tex;
            }
        }
        var path = t.Path is null ? null : AssetPaths.PathOf(t.Path);
        if (path is null || !File.Exists(path))
        {
            return Upload(UITexture.White);
        }
        var file = Raylib_cs.Raylib.LoadTexture(path);
        Raylib_cs.Raylib.SetTextureFilter(file, TextureFilter.Bilinear);
        return file;
    }

    /// <summary>Frees every texture and atlas (when the window closes).</summary>
    public static void Shutdown()
    {
        if (_instance is null)
        {
            return;
        }
        foreach (var a in _instance._atlases.Values)
        {
            a.Dispose();
        }
        _instance._atlases.Clear();
        foreach (var t in _instance._textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(t);
        }
        _instance._textures.Clear();
        if (_instance._white.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(_instance._white);
            _instance._white = default;
        }
    }
}
