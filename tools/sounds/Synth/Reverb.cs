namespace Tovel.Sounds.Synth;

/// <summary>
/// A small room: four damped comb filters in parallel and two all-passes in series per side, the
/// sides tuned apart so a mono sound comes out wide. Wet only; the recipe mixes it with the dry sound.
/// </summary>
public static class Reverb
{
    private static readonly int[] CombLeft = [1557, 1617, 1491, 1422];
    private static readonly int[] CombRight = [1580, 1640, 1514, 1445];
    private static readonly int[] AllPassLeft = [556, 441];
    private static readonly int[] AllPassRight = [579, 464];

    /// <summary>The wet sound of a mono buffer, stereo, with a tail of extra seconds.</summary>
    public static (float[] Left, float[] Right) Wet(float[] dry, double size, double damping, double tailSeconds)
    {
        var length = dry.Length + Dsp.Frames(tailSeconds);
        return (Side(dry, length, CombLeft, AllPassLeft, size, damping), Side(dry, length, CombRight, AllPassRight, size, damping));
    }

    /// <summary>Dry plus wet into a stereo pair, the same length as the dry buffer plus the tail.</summary>
    public static (float[] Left, float[] Right) Room(float[] dry, float wet, double size = 0.8, double damping = 0.4, double tailSeconds = 1.0)
    {
        var (l, r) = Wet(dry, size, damping, tailSeconds);
        for (var i = 0; i < l.Length; i++)
        {
            var d = i < dry.Length ? dry[i] : 0f;
            l[i] = d + l[i] * wet;
            r[i] = d + r[i] * wet;
        }
        return (l, r);
    }

    private static float[] Side(float[] dry, int length, int[] combs, int[] allPasses, double size, double damping)
    {
        var output = new float[length];
        var feedback = (float)(0.7 + 0.28 * size);
        var damp = (float)damping;
        foreach (var n in combs)
        {
            var line = new float[n];
            var at = 0;
            var store = 0f;
            for (var i = 0; i < length; i++)
            {
                var input = i < dry.Length ? dry[i] * 0.015f : 0f;
                var y = line[at];
                store = y * (1 - damp) + store * damp;
                line[at] = input + store * feedback;
                at = (at + 1) % n;
                output[i] += y;
            }
        }
        foreach (var n in allPasses)
        {
            var line = new float[n];
            var at = 0;
            for (var i = 0; i < length; i++)
            {
                var b = line[at];
                var x = output[i];
                line[at] = x + b * 0.5f;
                output[i] = b - x;
                at = (at + 1) % n;
            }
        }
        return output;
    }
}
