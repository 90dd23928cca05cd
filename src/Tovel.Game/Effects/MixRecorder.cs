using System.Buffers.Binary;
using Tovel.Engine.Audio;

namespace Tovel.Effects;

/// <summary>
/// Records what a mix renders into a 16-bit stereo WAV file, as it is pulled: put it between the
/// mix and the output, or, where nothing pulls the mix (a developer command's headless run), let
/// it pull the mix itself by the frame's seconds (<see cref="Advance"/>). The file is whole once disposed.
/// </summary>
public sealed class MixRecorder : IAudioStreamSource, IDisposable
{
    private const int HeaderBytes = 44;

    // A stall longer than this is not caught up: a sound device would not play it back either.
    private const double MaxStepSeconds = 0.5;

    private readonly IAudioStreamSource _inner;
    private readonly FileStream _file;
    private readonly float[] _pull = new float[1024 * 2];
    private byte[] _bytes = [];
    private long _dataBytes;
    private double _owed;

    /// <summary>Records <paramref name="inner"/> into <paramref name="path"/> (made anew).</summary>
    public MixRecorder(IAudioStreamSource inner, string path)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(new byte[HeaderBytes]);
    }

    /// <summary>The path written.</summary>
    public string Path => _file.Name;

    public int SampleRate => _inner.SampleRate;

    /// <summary>Seconds recorded so far.</summary>
    public double Seconds => _dataBytes / 4d / SampleRate;

    public int Read(Span<float> interleavedStereo)
    {
        var frames = _inner.Read(interleavedStereo);
        Write(interleavedStereo[..(frames * 2)]);
        return frames;
    }

    /// <summary>Pulls and records the stereo frames of <paramref name="seconds"/> of sound.</summary>
    public void Advance(double seconds)
    {
        _owed += Math.Clamp(seconds, 0d, MaxStepSeconds) * SampleRate;
        var frames = (int)_owed;
        _owed -= frames;
        while (frames > 0)
        {
            var n = Math.Min(frames, _pull.Length / 2);
            Read(_pull.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    private void Write(ReadOnlySpan<float> samples)
    {
        if (_bytes.Length < samples.Length * 2)
        {
            _bytes = new byte[samples.Length * 2];
        }
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), v);
        }
        _file.Write(_bytes, 0, samples.Length * 2);
        _dataBytes += samples.Length * 2;
    }

    /// <summary>Writes the header for the length recorded and closes the file.</summary>
    public void Dispose()
    {
        var header = new byte[HeaderBytes];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + _dataBytes));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)_dataBytes);
        _file.Position = 0;
        _file.Write(header);
        _file.Dispose();
    }
}
