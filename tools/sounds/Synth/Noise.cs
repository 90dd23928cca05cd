namespace Tovel.Sounds.Synth;

/// <summary>
/// Our own seeded generator (xorshift64*), so every recipe draws the same numbers on every
/// machine and in every run: a library's noise gave other samples on two identical calls.
/// </summary>
public sealed class Noise
{
    private ulong _state;

    public Noise(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15ul : seed;

    /// <summary>A seed from a name (FNV-1a), so each sound has its own stream whatever order they are made in.</summary>
    public static Noise For(string name)
    {
        var h = 14695981039346656037ul;
        foreach (var c in name)
        {
            h = (h ^ c) * 1099511628211ul;
        }
        return new Noise(h);
    }

    public ulong Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717ul;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Unit() => (Next() >> 40) / (float)(1 << 24);

    /// <summary>White noise in [-1, 1).</summary>
    public float White() => Unit() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Unit();

    public int Int(int maxExclusive) => (int)((Next() >> 33) % (ulong)maxExclusive);

    public bool Chance(float p) => Unit() < p;
}
