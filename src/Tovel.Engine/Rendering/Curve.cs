namespace Tovel.Engine.Rendering;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>A key's value holds until the next key (a stepped curve).</summary>
    Step,
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>An ease in and out between keys (flat at every key).</summary>
    Smooth,
}

/// <summary>One key of a <see cref="Curve"/>: a value at a time.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A value over time made of keys. Before the first key the curve holds the first value, after the
/// last key the last value. Keys are kept sorted by time; two keys at one time make a jump.
/// </summary>
public sealed class Curve
{
    private readonly List<CurveKey> _keys = [];

    public Curve(CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        Interpolation = interpolation;
    }

    public Curve(CurveInterpolation interpolation, params ReadOnlySpan<CurveKey> keys) : this(interpolation)
    {
        foreach (var k in keys)
        {
            AddKey(k.Time, k.Value);
        }
    }

    public CurveInterpolation Interpolation { get; set; }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>A curve that is the same value at every time.</summary>
    public static Curve Constant(float value) => new(CurveInterpolation.Step, new CurveKey(0f, value));

    /// <summary>A stepped curve: each value holds from its time until the next key's.</summary>
    public static Curve Stepped(params ReadOnlySpan<CurveKey> keys) => new(CurveInterpolation.Step, keys);

    public static Curve Linear(params ReadOnlySpan<CurveKey> keys) => new(CurveInterpolation.Linear, keys);

    public static Curve Smooth(params ReadOnlySpan<CurveKey> keys) => new(CurveInterpolation.Smooth, keys);

    /// <summary>Adds a key after every key at the same time or earlier.</summary>
    public void AddKey(float time, float value)
    {
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time)
        {
            i--;
        }
        _keys.Insert(i, new CurveKey(time, value));
    }

    public void ClearKeys() => _keys.Clear();

    public float Evaluate(float time)
    {
        var n = _keys.Count;
        if (n == 0)
        {
            return 0f;
        }
        if (time < _keys[0].Time)
        {
            return _keys[0].Value;
        }
        // The last key at or before the time: with a jump (two keys at one time) the later one wins.
        var lo = 0;
        var hi = n - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        var a = _keys[lo];
        if (lo == n - 1 || Interpolation == CurveInterpolation.Step)
        {
            return a.Value;
        }
        var b = _keys[lo + 1];
        var span = b.Time - a.Time;
        var t = span <= 0f ? 1f : (time - a.Time) / span;
        if (Interpolation == CurveInterpolation.Smooth)
        {
            t = t * t * (3f - 2f * t);
        }
        return a.Value + (b.Value - a.Value) * t;
    }
}
