using Tovel.Engine.Core;

namespace Tovel.Engine.Audio;

/// <summary>A sound held in memory as PCM float samples in [-1, 1], interleaved by channel (mono or stereo).</summary>
public sealed class AudioClip : ISharedAsset
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        }
        Name = name;
        Data = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames per channel.</summary>
    public int FrameCount => Data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)Frequency;

    internal float[] Data { get; }

    /// <summary>The sample of a channel at a frame.</summary>
    public float GetSample(int frame, int channel) => Data[frame * Channels + channel];

    /// <summary>Decodes a 16-bit PCM WAV file held in memory.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav) => Wav.Decode(name, wav);

    public override string ToString() => Name;
}
