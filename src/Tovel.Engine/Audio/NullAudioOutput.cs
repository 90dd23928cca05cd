namespace Tovel.Engine.Audio;

/// <summary>An output without a device: renders the mix into buffers or a WAV file (tests, silent runs).</summary>
public sealed class NullAudioOutput(IAudioStreamSource source)
{
    public IAudioStreamSource Source { get; } = source ?? throw new ArgumentNullException(nameof(source));

    /// <summary>Renders the given number of stereo frames.</summary>
    public float[] Render(int frames)
    {
        var buffer = new float[frames * 2];
        Source.Read(buffer);
        return buffer;
    }

    /// <summary>Renders the stereo frames of the given seconds of sound.</summary>
    public float[] RenderSeconds(double seconds) => Render((int)Math.Round(seconds * Source.SampleRate));

    /// <summary>Renders the given number of frames into a 16-bit stereo WAV file.</summary>
    public void WriteWav(string path, int frames)
        => File.WriteAllBytes(path, Wav.Encode(Render(frames), 2, Source.SampleRate));
}
