namespace Tovel.Sounds.Synth;

/// <summary>A finished sound: its name under assets/sounds (no extension), mono or stereo samples, and whether it is kept as Opus.</summary>
public sealed class Sound
{
    public Sound(string name, float[] left, float[]? right = null, bool opus = false)
    {
        if (right is not null && right.Length != left.Length)
        {
            throw new ArgumentException($"'{name}': the two sides differ in length.");
        }
        Name = name;
        Left = left;
        Right = right;
        Opus = opus;
    }

    public string Name { get; }
    public float[] Left { get; }
    public float[]? Right { get; }
    public bool Opus { get; }
    public int Channels => Right is null ? 1 : 2;
    public string File => Name + (Opus ? ".opus" : ".wav");
    public double Seconds => Left.Length / (double)Dsp.Rate;

    /// <summary>The samples interleaved, as the encoders take them.</summary>
    public float[] Interleaved()
    {
        if (Right is null)
        {
            return Left;
        }
        var s = new float[Left.Length * 2];
        for (var i = 0; i < Left.Length; i++)
        {
            s[i * 2] = Left[i];
            s[i * 2 + 1] = Right[i];
        }
        return s;
    }

    /// <summary>A stereo sound from a pair.</summary>
    public static Sound Stereo(string name, (float[] Left, float[] Right) pair, bool opus = false) => new(name, pair.Left, pair.Right, opus);
}
