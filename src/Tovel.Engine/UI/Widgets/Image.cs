/*
 * Builds the mesh of a sprite or plain coloured rectangle and reports the sprite's size to the
 * layout system. Property setters only mark the graphic dirty; OnPopulateMesh later reads the
 * fields and picks a path: one quad, up to nine quads for a sliced sprite, or a partial quad or
 * pie for a filled one. All paths work in the rectangle's local units and pair each position with
 * its texture coordinate, so cutting the shape crops the sprite instead of squeezing it. Drawing,
 * texture and layout all go by the active sprite, meaning the override when there is one.
 */
using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine parts: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the rectangle, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>Which cut a filled image makes.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>
    /// A pie around the rectangle's centre, reaching out to its edges rather than to a circle.
    /// </summary>
    Radial360,
}

/// <summary>
/// A sprite (or plain colour) over the rectangle, tinted by the colour. An override sprite, when
/// set, shows instead of the sprite without losing it.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value)
            {
                return;
            }
            _sprite = value;
            // A new sprite changes the preferred size as well as the mesh, so more than the
            // vertices is marked; the shape settings below mark only the vertices.
            SetAllDirty();
        }
    }

    public Sprite? OverrideSprite
    {
        // Reads back the plain sprite when no override is set, so a non-null result does not prove
        // that there is an override.
        get => _overrideSprite ?? _sprite;
        set
        {
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    /// <summary>The sprite drawn: the override sprite when set, else the sprite.</summary>
    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;

    public ImageType Type
    {
        get => _type;
        set
        {
            _type = value;
            SetVerticesDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            SetVerticesDirty();
        }
    }

    /// <summary>0..1, the part of a filled image shown.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamped before the comparison, so setting 1.5 on a full image counts as no change
            // and does not rebuild the mesh.
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _fillAmount)
            {
                return;
            }
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            _fillOrigin = value;
            SetVerticesDirty();
        }
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set
        {
            _fillClockwise = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            _preserveAspect = value;
            SetVerticesDirty();
        }
    }

    public override UITexture? MainTexture => ActiveSprite?.Texture;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var sprite = ActiveSprite;
        var rect = RectTransform.Rect;
        // Without a sprite the full 0..1 range is used and the aspect setting has nothing to keep,
        // so the whole rectangle is covered.
        var uv = sprite?.UV ?? new Rect(0f, 0f, 1f, 1f);
        if (_preserveAspect && sprite is not null && _type != ImageType.Sliced)
        {
            rect = FitAspect(rect, sprite.Size);
        }
        switch (_type)
        {
            // A sliced image with no sprite or no borders falls through to the single stretched
            // quad.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(mesh, rect, sprite);
                break;
            case ImageType.Filled:
                AddFilled(mesh, rect, uv);
                break;
            default:
                mesh.AddRect(rect, uv, Color);
                break;
        }
    }

    /// <summary>
    /// Shrinks one side and centres the result. A square sprite in a 200 by 100 rectangle gives
    /// aspect 1 against 2, so the height stays, the width becomes 100 and X moves right by 50.
    /// </summary>
    private static Rect FitAspect(Rect r, Vector2 size)
    {
        // An empty sprite or rectangle has no usable ratio, and going on could divide by zero.
        if (size.X <= 0f || size.Y <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return r;
        }
        var aspect = size.X / size.Y;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) * 0.5f, Width = w };
        }
        var h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) * 0.5f, Height = h };
    }

    /// <summary>
    /// The border holds left, bottom, right and top in X, Y, Z and W, in sprite pixels, which count
    /// one to one as local units.
    /// </summary>
    private void AddSliced(UIMesh mesh, Rect r, Sprite sprite)
    {
        var b = sprite.Border;
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        var sr = sprite.Rect;
        // Borders shrink together when the rectangle is smaller than both of them.
        var kx = b.X + b.Z > r.Width && b.X + b.Z > 0f ? r.Width / (b.X + b.Z) : 1f;
        var ky = b.Y + b.W > r.Height && b.Y + b.W > 0f ? r.Height / (b.Y + b.W) : 1f;
        // Four lines bound three columns: from X 0, width 100 with borders 10 and 20 gives 0, 10,
        // 80, 100. If the borders are 10 and 30 in a width of 20, the factor is 0.5 and the lines
        // are 0, 5, 5, 20.
        Span<float> xs = [r.X, r.X + b.X * kx, r.XMax - b.Z * kx, r.XMax];
        Span<float> ys = [r.Y, r.Y + b.Y * ky, r.YMax - b.W * ky, r.YMax];
        // Texture coordinates use the unshrunk borders, so squeezed corners show their whole
        // artwork at a smaller size. Dividing by the texture's size, not the sprite's, places them
        // within the full texture.
        Span<float> us = [sr.X / tw, (sr.X + b.X) / tw, (sr.XMax - b.Z) / tw, sr.XMax / tw];
        Span<float> vs = [sr.Y / th, (sr.Y + b.Y) / th, (sr.YMax - b.W) / th, sr.YMax / th];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                // Leaves out parts with no area, such as the column of a zero border or the middle
                // once the borders have shrunk to meet.
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f)
                {
                    continue;
                }
                mesh.AddRect(new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), Color);
            }
        }
    }

    private void AddFilled(UIMesh mesh, Rect r, Rect uv)
    {
        var f = _fillAmount;
        // Nothing is added at zero, so an empty fill draws no degenerate quads.
        if (f <= 0f)
        {
            return;
        }
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * f;
                var uw = uv.Width * f;
                // Any origin other than 1 fills from the left. From the right, a fill of 0.25 on a
                // 200 wide rectangle covers its last 50 units and the last quarter of the texture
                // range.
                if (_fillOrigin == 1)
                {
                    mesh.AddRect(new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height), Color);
                }
                else
                {
                    mesh.AddRect(r with { Width = w }, uv with { Width = uw }, Color);
                }
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * f;
                var uh = uv.Height * f;
                // Works as in the horizontal case: 1 hangs the fill from the top, and any other
                // origin grows it from the bottom.
                if (_fillOrigin == 1)
                {
                    mesh.AddRect(new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.YMax - uh, uv.Width, uh), Color);
                }
                else
                {
                    mesh.AddRect(r with { Height = h }, uv with { Height = uh }, Color);
                }
                break;
            }
            default:
                AddRadial(mesh, r, uv, f);
                break;
        }
    }

    /// <summary>
    /// Draws the pie as a fan of triangles from the centre. On a square, a clockwise quarter from
    /// the bottom runs from -90 to -180 degrees and crosses the bottom left corner at -135, so it
    /// becomes two triangles.
    /// </summary>
    private void AddRadial(UIMesh mesh, Rect r, Rect uv, float f)
    {
        if (f >= 1f)
        {
            mesh.AddRect(r, uv, Color);
            return;
        }
        // Angles in degrees, counter-clockwise from +x; the pie starts at the chosen edge's middle.
        var start = (_fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = 360f * f * (_fillClockwise ? -1f : 1f);
        var c = r.Center;
        var half = r.Size * 0.5f;
        // The angle of the top right corner, between 0 and 90 degrees; the other three follow by
        // symmetry. A 200 by 100 rectangle gives about 26.6.
        var cornerAngle = MathF.Atan2(half.Y, half.X) * 180f / MathF.PI;
        var breaks = new List<float> { start, start + sweep };
        Span<float> corners = [cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle];
        var lo = MathF.Min(start, start + sweep);
        var hi = MathF.Max(start, start + sweep);
        // The sweep can reach from -450 to 540 degrees, so the corners are tried at several full
        // turns. A corner inside the sweep must become a break, or a straight triangle side would
        // cut it off. The strict comparison keeps out corners that coincide with an end.
        for (var turn = -720f; turn <= 720f; turn += 360f)
        {
            foreach (var a in corners)
            {
                var x = a + turn;
                if (x > lo && x < hi)
                {
                    breaks.Add(x);
                }
            }
        }
        // Ascending order makes neighbours in the list adjacent slices, and gives the triangles
        // the same winding for both fill directions.
        breaks.Sort();
        var center = Vertex(c, r, uv);
        for (var i = 0; i + 1 < breaks.Count; i++)
        {
            var p0 = Edge(c, half, breaks[i]);
            var p1 = Edge(c, half, breaks[i + 1]);
            mesh.AddTriangle(center, Vertex(p0, r, uv), Vertex(p1, r, uv));
        }
    }

    private UIVertex Vertex(Vector2 p, Rect r, Rect uv)
    {
        // Finds where the point lies in the rectangle as 0..1 fractions and maps them onto the
        // texture range. A rectangle without area would divide by zero, so it uses the range's
        // lower corner.
        var t = r.Width > 0f && r.Height > 0f ? (p - r.Min) / r.Size : Vector2.Zero;
        return new UIVertex(p, Color, new Vector2(uv.X + uv.Width * t.X, uv.Y + uv.Height * t.Y));
    }

    /// <summary>
    /// Follows a ray from the centre to the rectangle's border: the nearer of the vertical and
    /// horizontal sides stops it. With half sizes 100 and 50 at 45 degrees the distances are about
    /// 141 and 71, so the point is 50 right and 50 up.
    /// </summary>
    private static Vector2 Edge(Vector2 c, Vector2 half, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // A ray almost parallel to a side never usefully meets it; the huge distance lets the
        // other side win and avoids dividing by nearly zero.
        var kx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ky = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(kx, ky);
    }

    /// <summary>Gives the image its sprite's size in canvas units (one sprite pixel per unit).</summary>
    public void SetNativeSize()
    {
        // Goes by the override when one is set; a plain coloured image keeps its size.
        if (ActiveSprite is { } s)
        {
            RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, s.Size.X);
            RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, s.Size.Y);
        }
    }

    /// <summary>
    /// Nothing to work out ahead, since the sizes below are read from the active sprite on demand.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    /// <summary>
    /// Zero for a plain coloured image, which therefore asks for no room of its own in a layout.
    /// </summary>
    public float PreferredWidth => ActiveSprite?.Size.X ?? 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => ActiveSprite?.Size.Y ?? 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
}
