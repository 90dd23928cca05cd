/*
 * Keeps colour keys sorted by time on insertion, so evaluation can scan forward to the first key
 * at or after the requested time and blend from its predecessor.
 */
using Tovel.Engine.Core;

namespace Tovel.Engine.Rendering;

/// <summary>One key of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>A colour over normalised time, linear between keys (alpha included).</summary>
public sealed class Gradient
{
    private readonly List<GradientKey> _keys = [];

    public Gradient() { }

    public Gradient(params ReadOnlySpan<GradientKey> keys)
    {
        foreach (var k in keys)
        {
            AddKey(k.Time, k.Color);
        }
    }

    public IReadOnlyList<GradientKey> Keys => _keys;

    /// <summary>From one colour to another over the whole time.</summary>
    public static Gradient Between(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    public void AddKey(float time, Color color)
    {
        var i = _keys.Count;
        // The strict comparison puts a key after those of equal time, so two keys at 0.5 make a
        // hard step: the first added ends the blend before it, the last starts the next.
        while (i > 0 && _keys[i - 1].Time > time)
        {
            i--;
        }
        _keys.Insert(i, new GradientKey(time, color));
    }

    public Color Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return Color.White;
        }
        if (time <= _keys[0].Time)
        {
            return _keys[0].Color;
        }
        for (var i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (time <= b.Time)
            {
                var a = _keys[i - 1];
                var span = b.Time - a.Time;
                // With keys at 0.2 and 0.6, time 0.3 gives 0.1 / 0.4, a quarter of the way.
                return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (time - a.Time) / span);
            }
        }
        // Past the last key its colour holds.
        return _keys[^1].Color;
    }
}
