using Concentus.Structs;

namespace Tovel.Engine.Audio;

/// <summary>
/// Decodes an Ogg Opus file forward one packet at a time and keeps only the last two packets'
/// samples, enough for a voice that reads frame after frame at up to three times the rate (its
/// interpolation may look one frame back). Going back rewinds to the start with a fresh decoder,
/// so a loop sounds the same every time round.
/// </summary>
public sealed class OggOpusStream
{
    private const int MaxPacketFrames = 5760;

    private readonly OggOpusData _data;
    private readonly float[] _previous;
    private readonly float[] _current;
    private OpusDecoder _decoder;
    private int _nextPacket;

    // Both buffers in decoded frames (the pre-skip included): _previous covers [_prevStart, _curStart), _current [_curStart, _curEnd).
    private long _prevStart;
    private long _curStart;
    private long _curEnd;

    public OggOpusStream(OggOpusData data)
    {
        _data = data;
        _previous = new float[MaxPacketFrames * data.Channels];
        _current = new float[MaxPacketFrames * data.Channels];
        _decoder = OggOpus.NewDecoder(data.Channels);
    }

    public int Channels => _data.Channels;

    public int FrameCount => _data.FrameCount;

    /// <summary>Bytes of decoded samples the stream holds.</summary>
    public long BufferBytes => BufferBytesFor(_data.Channels);

    internal static long BufferBytesFor(int channels) => 2L * MaxPacketFrames * channels * sizeof(float);

    /// <summary>The sample of a channel at a frame in [0, <see cref="FrameCount"/>).</summary>
    public float Sample(int frame, int channel)
    {
        var d = frame + (long)_data.PreSkip;
        if (d < _prevStart)
        {
            Rewind();
        }
        while (d >= _curEnd)
        {
            if (!DecodeNext())
            {
                return 0f;
            }
        }
        return d >= _curStart
            ? _current[(int)(d - _curStart) * _data.Channels + channel]
            : _previous[(int)(d - _prevStart) * _data.Channels + channel];
    }

    /// <summary>Reads frames from a frame on into an interleaved span (silence past the end).</summary>
    public void Read(int frame, Span<float> interleaved)
    {
        var channels = _data.Channels;
        for (var i = 0; i < interleaved.Length / channels; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                interleaved[i * channels + c] = frame + i < FrameCount ? Sample(frame + i, c) : 0f;
            }
        }
    }

    private void Rewind()
    {
        _decoder = OggOpus.NewDecoder(_data.Channels);
        _nextPacket = 0;
        _prevStart = _curStart = _curEnd = 0;
    }

    private bool DecodeNext()
    {
        if (_nextPacket >= _data.PacketCount)
        {
            return false;
        }
        var packet = _data.Packet(_nextPacket++);
        _current.AsSpan(0, (int)(_curEnd - _curStart) * _data.Channels).CopyTo(_previous);
        _prevStart = _curStart;
        int n;
        try
        {
            n = _decoder.Decode(packet, _current, MaxPacketFrames, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A packet the codec refuses plays as silence of the usual length rather than stopping the mix.
            n = OggOpus.PacketFrames;
            Array.Clear(_current);
        }
        _curStart = _curEnd;
        _curEnd = _curStart + Math.Max(n, 0);
        return true;
    }
}
