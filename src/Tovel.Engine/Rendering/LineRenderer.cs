using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>
/// A polyline drawn as a ribbon: positions in world space (or in the object's frame), a width and a
/// colour from start to end, optional dashes that may march along the line, optionally closed.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private List<Vector3> _positions = [];

    /// <summary>Positions are world points; off, they are in the object's frame and move with it.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Dash and gap lengths in world units (0 draws a solid line).</summary>
    public float DashLength { get; set; }

    public float GapLength { get; set; }

    /// <summary>Shifts the dash pattern along the line, in world units.</summary>
    public float DashOffset { get; set; }

    /// <summary>World units per second the dashes march towards the line's end.</summary>
    public float DashSpeed { get; set; }

    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    public Material? Material { get; set; }

    protected override void OnEnable() => EffectsRuntime.Add(this);

    protected override void OnDisable() => EffectsRuntime.Remove(this);

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < _positions.Count)
            {
                _positions.RemoveRange(value, _positions.Count - value);
            }
            while (_positions.Count < value)
            {
                _positions.Add(Vector3.Zero);
            }
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions)
        {
            _positions.Add(p);
        }
    }

    /// <summary>The dash offset now: the set offset plus the march of the dashes on the scaled clock.</summary>
    public float CurrentDashOffset => DashOffset + DashSpeed * (float)Tovel.Engine.Loop.Time.Elapsed;

    /// <summary>The line's points in world space, the first repeated at the end when it loops.</summary>
    public void GetWorldPositions(List<Vector3> output)
    {
        output.Clear();
        var m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        foreach (var p in _positions)
        {
            output.Add(UseWorldSpace ? p : Vector3.Transform(p, m));
        }
        if (Loop && output.Count > 2)
        {
            output.Add(output[0]);
        }
    }
}
