using System.Buffers.Binary;

namespace Tovel.Engine.Audio;

/// <summary>
/// Writes packets of one logical stream into Ogg pages: each packet is laced into 255-byte
/// segments, a page holds up to 255 segments, and a page ends early when asked (headers must sit
/// on pages of their own). The granule position of a page is that of its last finished packet.
/// </summary>
public sealed class OggPageWriter(Stream output, uint serial)
{
    private const int MaxSegments = 255;

    private readonly List<byte> _segments = [];
    private readonly MemoryStream _body = new();
    private uint _sequence;
    private long _granule = -1;
    private bool _first = true;
    private bool _continued;

    /// <summary>Pages written so far.</summary>
    public int PageCount { get; private set; }

    /// <summary>Adds a packet that ends at the granule position given (-1 for none, as in headers).</summary>
    public void WritePacket(ReadOnlySpan<byte> packet, long granule)
    {
        var segments = packet.Length / 255 + 1;
        if (segments > MaxSegments)
        {
            // Too large for one page: a continued packet, with no granule on the pages it does not end on.
            var at = 0;
            while (packet.Length - at >= 255 * (MaxSegments - _segments.Count))
            {
                var room = MaxSegments - _segments.Count;
                _body.Write(packet.Slice(at, 255 * room));
                for (var i = 0; i < room; i++)
                {
                    _segments.Add(255);
                }
                at += 255 * room;
                FlushPage(continuedNext: true, endOfStream: false);
            }
            packet = packet[at..];
            segments = packet.Length / 255 + 1;
        }
        else if (_segments.Count + segments > MaxSegments)
        {
            FlushPage(continuedNext: false, endOfStream: false);
        }
        for (var i = 0; i < segments - 1; i++)
        {
            _segments.Add(255);
        }
        _segments.Add((byte)(packet.Length % 255));
        _body.Write(packet);
        _granule = granule;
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
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), continuedNext ? -1 : _granule);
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
        _continued = continuedNext;
        PageCount++;
    }
}
