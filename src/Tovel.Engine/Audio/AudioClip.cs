using Tovel.Engine.Core;

namespace Tovel.Engine.Audio;

/// <summary>
/// A sound as PCM float samples in [-1, 1], interleaved by channel (mono or stereo): held in memory,
/// or, for a long Ogg Opus piece, streamed (each voice playing it decodes its own blocks).
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    /// <summary>
    /// Ogg Opus files up to this length are decoded whole when opened: a loop that many cells play
    /// at once would otherwise cost one decoder per cell. Longer ones (music, pads) stream.
    /// </summary>
    public const float DecodedWholeUpToSeconds = 20f;

    private readonly OggOpusData? _stream;
    private readonly int _frames;
    private OggOpusStream? _sampleReader;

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
        _frames = samples.Length / channels;
    }

    private AudioClip(OggOpusData stream)
    {
        Name = stream.Name;
        Data = [];
        Channels = stream.Channels;
        Frequency = OggOpus.SampleRate;
        _frames = stream.FrameCount;
        _stream = stream;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames per channel.</summary>
    public int FrameCount => _frames;

    /// <summary>Whether the clip is decoded while it plays rather than held as samples.</summary>
    public bool IsStreamed => _stream is not null;

    /// <summary>Bytes the clip holds: its samples, or for a streamed clip its encoded packets.</summary>
    public long HeldBytes => _stream?.HeldBytes ?? Data.Length * (long)sizeof(float);

    /// <summary>Bytes each voice playing the clip holds for its decoding (none for a clip held in memory).</summary>
    public long VoiceBufferBytes => _stream is null ? 0 : OggOpusStream.BufferBytesFor(Channels);

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)Frequency;

    /// <summary>The samples of a clip held in memory; empty for a streamed clip.</summary>
    internal float[] Data { get; }

    /// <summary>The sample of a channel at a frame (for a streamed clip, read forward: going back decodes again from the start).</summary>
    public float GetSample(int frame, int channel)
    {
        if (_stream is null)
        {
            return Data[frame * Channels + channel];
        }
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(frame, _frames);
        return (_sampleReader ??= new OggOpusStream(_stream)).Sample(frame, channel);
    }

    /// <summary>A decoder of its own for one voice of a streamed clip.</summary>
    internal OggOpusStream OpenStream() => new(_stream ?? throw new InvalidOperationException($"'{Name}' is held in memory, not streamed."));

    /// <summary>
    /// Opens an Ogg Opus file (48 kHz, mono or stereo). A piece longer than
    /// <see cref="DecodedWholeUpToSeconds"/> streams: only its encoded packets stay in memory and
    /// each voice decodes them in blocks as it plays. A missing file throws <see cref="IOException"/>,
    /// a broken one <see cref="InvalidDataException"/>, both with the reason.
    /// </summary>
    public static AudioClip OpenOggOpus(string name, string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (UnauthorizedAccessException e)
        {
            // A folder or a file we may not read: an I/O fault like a missing file, not a crash of another kind.
            throw new IOException($"'{name}' cannot be read from {path}: {e.Message}", e);
        }
        var data = OggOpus.Parse(name, bytes);
        if (data.FrameCount > DecodedWholeUpToSeconds * OggOpus.SampleRate)
        {
            return new AudioClip(data);
        }
        var samples = new float[data.FrameCount * data.Channels];
        new OggOpusStream(data).Read(0, samples);
        return new AudioClip(name, samples, data.Channels, OggOpus.SampleRate);
    }

    /// <summary>Decodes a 16-bit PCM WAV file held in memory.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav) => Wav.Decode(name, wav);

    public override string ToString() => Name;
}
