using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;

namespace Tovel.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object (a worker's hands): it records the object's world position
/// as it moves and lets each point fade out after <see cref="Time"/> seconds. Points are recorded
/// once per frame after game code and animators have moved the object.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    [NotCopied] private TrailStore? _store;
    [NotCopied] private int _slot = -1;
    [NotCopied] private float _clock;

    /// <summary>Seconds a point lasts.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>A new point is recorded once the object is this far from the newest one.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Points kept at most; the oldest gives way.</summary>
    public int MaxPoints { get; set; } = 64;

    /// <summary>Recording new points (off: the trail only fades).</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Width at the object (the trail's start).</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width at the trail's oldest point.</summary>
    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Dash and gap lengths in world units (0 draws a solid trail).</summary>
    public float DashLength { get; set; }

    public float GapLength { get; set; }

    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    public Material? Material { get; set; }

    /// <summary>Runs on the unscaled clock.</summary>
    public bool UseUnscaledTime { get; set; }

    public int PositionCount => _store is null || _slot < 0 ? 0 : _store.Count(_slot);

    /// <summary>The recorded points, oldest first, with their ages in seconds; returns how many.</summary>
    public int GetPositions(Span<Vector3> positions, Span<float> ages)
        => _store is null || _slot < 0 ? 0 : _store.Read(_slot, _clock, positions, ages);

    /// <summary>Forgets every point (after a teleport, so no streak crosses the map).</summary>
    public void Clear()
    {
        if (_store is not null && _slot >= 0)
        {
            _store.Reset();
            _slot = _store.Allocate(Math.Max(2, MaxPoints));
        }
    }

    /// <summary>The points to draw, the object's current position last, oldest first.</summary>
    public void GetDrawPoints(List<Vector3> points, List<float> ages)
    {
        points.Clear();
        ages.Clear();
        var n = PositionCount;
        if (n == 0)
        {
            return;
        }
        Span<Vector3> p = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        Span<float> a = n <= 256 ? stackalloc float[n] : new float[n];
        n = GetPositions(p, a);
        for (var i = 0; i < n; i++)
        {
            points.Add(p[i]);
            ages.Add(a[i]);
        }
        if (Emitting)
        {
            var head = Transform.Position;
            if (Vector3.DistanceSquared(head, p[n - 1]) > 1e-10f)
            {
                points.Add(head);
                ages.Add(0f);
            }
        }
    }

    protected override void OnEnable()
    {
        _store ??= new TrailStore();
        _store.Reset();
        _slot = _store.Allocate(Math.Max(2, MaxPoints));
        _clock = 0f;
        EffectsRuntime.Add(this);
    }

    protected override void OnDisable() => EffectsRuntime.Remove(this);

    internal void Step()
    {
        _clock += UseUnscaledTime ? MathF.Min(Loop.Time.UnscaledDelta, Loop.Time.MaximumDelta) : Loop.Time.Delta;
        if (_store is null || _slot < 0)
        {
            return;
        }
        _store.Update(_slot, Transform.Position, _clock, Time, MinVertexDistance * MinVertexDistance, Emitting);
    }
}
