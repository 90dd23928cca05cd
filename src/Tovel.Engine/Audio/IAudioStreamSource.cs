namespace Tovel.Engine.Audio;

/// <summary>
/// The engine's mixed sound as a pull stream: the backend's audio output asks for the next block
/// of interleaved stereo samples (left, right, left, ...) in [-1, 1] whenever its buffer runs low.
/// </summary>
public interface IAudioStreamSource
{
    /// <summary>Frames per second of the stream (one frame is a left and a right sample).</summary>
    int SampleRate { get; }

    /// <summary>
    /// Fills <paramref name="interleavedStereo"/> (an even length) and returns the number of stereo
    /// frames written; the output plays silence for the rest.
    /// </summary>
    int Read(Span<float> interleavedStereo);
}

/// <summary>A source that never makes a sound: what the output plays until a mixer is attached.</summary>
public sealed class SilentAudioSource : IAudioStreamSource
{
    public static SilentAudioSource Instance { get; } = new();

    public int SampleRate => 48000;

    public int Read(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        return interleavedStereo.Length / 2;
    }
}
