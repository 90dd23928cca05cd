namespace Tovel.Engine.Audio;

/// <summary>Conversions between decibels and linear gain; -80 dB and below is silence.</summary>
public static class Decibels
{
    /// <summary>The level that counts as silence.</summary>
    public const float Silence = -80f;

    public static float ToGain(float db) => db <= Silence ? 0f : MathF.Pow(10f, db / 20f);

    public static float FromGain(float gain) => gain <= 0.0001f ? Silence : 20f * MathF.Log10(gain);
}
