namespace Tovel.Engine.Audio;

/// <summary>A stream of interleaved stereo float samples that an audio output pulls and plays.</summary>
public interface IAudioStreamSource
{
    /// <summary>Frames per second of the stream.</summary>
    int SampleRate { get; }

    /// <summary>Fills the buffer (left, right, left, right, ...) and returns the number of stereo frames written.</summary>
    int Read(Span<float> interleavedStereo);
}
