using System.Buffers.Binary;

namespace Tovel.Engine.Audio;

/// <summary>
/// Writes packets of one logical stream into Ogg pages: each packet is laced into 255-byte
/// segments, a page holds up to 255 segments, and a page ends early when asked (headers must sit
/// on pages of their own). The granule position of a page is that of the last packet finished on it (-1 when none is).
/// </summary>
public sealed class OggPageWriter(Stream output, uint serial)
{
    private const int MaxSegments = 255;

    private readonly List<byte> _segments = [];
    private readonly MemoryStream _body = new();
    private uint _sequence;
    private long _pageGranule = -1;
    private bool _first = true;
    private bool _continued;

    /// <summary>Pages written so far.</summary>
    public int PageCount { get; private set; }

    /// <summary>Adds a packet that ends at the granule position given (-1 for none, as in headers).</summary>
    public void WritePacket(ReadOnlySpan<byte> packet, long granule)
    {
        var segments = packet.Length / 255 + 1;
        if (segments <= MaxSegments && _segments.Count + segments > MaxSegments)
        {
            // A packet that fits on a page of its own is not split.
            FlushPage(continuedNext: false, endOfStream: false);
        }
        for (var s = 0; s < segments; s++)
        {
            if (_segments.Count == MaxSegments)
            {
                FlushPage(continuedNext: s > 0, endOfStream: false);
            }
            var length = Math.Min(255, packet.Length - s * 255);
            _segments.Add((byte)length);
            _body.Write(packet.Slice(s * 255, length));
        }
        _pageGranule = granule;
    }

    /// <summary>Ends the page being filled (nothing when it is empty).</summary>
    public void Flush() => FlushPage(continuedNext: false, endOfStream: false);

    /// <summary>Writes the last page, marked as the end of the stream.</summary>
    public void Finish() => FlushPage(continuedNext: false, endOfStream: true);

    private void FlushPage(bool continuedNext, bool endOfStream)
    {
        if (_segments.Count == 0 && !endOfStream)
        {
            return;
        }
        var header = new byte[27 + _segments.Count];
        "OggS"u8.CopyTo(header);
        header[4] = 0;
        header[5] = (byte)((_continued ? 1 : 0) | (_first ? 2 : 0) | (endOfStream ? 4 : 0));
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), _pageGranule);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), serial);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(18), _sequence++);
        header[26] = (byte)_segments.Count;
        _segments.CopyTo(header, 27);
        var body = _body.GetBuffer().AsSpan(0, (int)_body.Length);
        var crc = OggCrc.Compute(body, OggCrc.Compute(header));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(22), crc);
        output.Write(header);
        output.Write(body);
        _segments.Clear();
        _body.SetLength(0);
        _first = false;
        _pageGranule = -1;
        _continued = continuedNext;
        PageCount++;
    }
}
