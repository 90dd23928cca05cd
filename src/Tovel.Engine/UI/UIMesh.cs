using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// The geometry of a graphic: a list of quads, four vertices each, in the graphic's local units.
/// A triangle is a quad whose last two corners are the same point.
/// </summary>
public sealed class UIMesh
{
    private readonly List<UIVertex> _vertices = [];

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public int QuadCount => _vertices.Count / 4;

    public void Clear() => _vertices.Clear();

    /// <summary>Adds four corners, in order around the quad.</summary>
    public void AddQuad(UIVertex a, UIVertex b, UIVertex c, UIVertex d)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(d);
    }

    public void AddQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4)
        {
            throw new ArgumentException("A quad has four vertices.", nameof(quad));
        }
        AddQuad(quad[0], quad[1], quad[2], quad[3]);
    }

    /// <summary>An axis-aligned rectangle with texture coordinates <paramref name="uv"/>.</summary>
    public void AddRect(Rect r, Rect uv, Color color)
    {
        AddQuad(
            new UIVertex(new Vector2(r.X, r.Y), color, new Vector2(uv.X, uv.Y)),
            new UIVertex(new Vector2(r.X, r.YMax), color, new Vector2(uv.X, uv.YMax)),
            new UIVertex(new Vector2(r.XMax, r.YMax), color, new Vector2(uv.XMax, uv.YMax)),
            new UIVertex(new Vector2(r.XMax, r.Y), color, new Vector2(uv.XMax, uv.Y)));
    }

    public void AddTriangle(UIVertex a, UIVertex b, UIVertex c) => AddQuad(a, b, c, c);

    /// <summary>Replaces the colour of every vertex.</summary>
    public void SetAllColors(Color color)
    {
        for (var i = 0; i < _vertices.Count; i++)
        {
            _vertices[i] = _vertices[i] with { Color = color };
        }
    }

    /// <summary>The bounds of every vertex (zero when empty).</summary>
    public Rect Bounds
    {
        get
        {
            if (_vertices.Count == 0)
            {
                return default;
            }
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var v in _vertices)
            {
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
            }
            return Rect.FromMinMax(min, max);
        }
    }
}
