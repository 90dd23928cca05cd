/*
 * Walks the file page by page and turns each page's lacing values back into packets. The bytes of
 * an unfinished packet stay in a pending buffer that outlives the page, so a packet may span
 * several pages. A page passes its checks before its body is read, and the first fault throws, so
 * a caller gets the whole list or nothing. OggOpus.Parse takes the headers, the audio packets and
 * the end position from that list.
 */
using System.Buffers.Binary;

namespace Tovel.Engine.Audio;

/// <summary>A packet of an Ogg stream, and the granule position of the page it ends on (-1 when it ends on none).</summary>
public readonly record struct OggPacket(byte[] Data, long Granule, bool EndOfStream);

/// <summary>
/// Reads the packets of a single-stream Ogg file held in memory, checking every page's capture
/// pattern, version, sequence and checksum; anything wrong throws <see cref="InvalidDataException"/>
/// with the byte offset of the page.
/// </summary>
public static class OggPageReader
{
    public static List<OggPacket> ReadPackets(string name, ReadOnlySpan<byte> file)
    {
        var packets = new List<OggPacket>();
        var pending = new MemoryStream();
        var at = 0;
        uint? serial = null;
        uint expectedSequence = 0;
        var ended = false;
        while (at < file.Length)
        {
            if (ended)
            {
                throw new InvalidDataException($"'{name}' has data after its last page (offset {at}).");
            }
            if (file.Length - at < 27 || !file.Slice(at, 4).SequenceEqual("OggS"u8))
            {
                throw new InvalidDataException($"'{name}' has no Ogg page at offset {at}.");
            }
            var header = file.Slice(at, 27);
            if (header[4] != 0)
            {
                throw new InvalidDataException($"'{name}' has an Ogg page of version {header[4]} at offset {at}.");
            }
            var flags = header[5];
            var granule = BinaryPrimitives.ReadInt64LittleEndian(header[6..]);
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(header[14..]);
            var sequence = BinaryPrimitives.ReadUInt32LittleEndian(header[18..]);
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(header[22..]);
            var count = header[26];
            // The lacing table follows the 27 fixed bytes and its length is known only from the
            // last of them, so the remaining size is tested again before slicing.
            if (file.Length - at < 27 + count)
            {
                throw new InvalidDataException($"'{name}' ends inside the page header at offset {at}.");
            }
            var lacing = file.Slice(at + 27, count);
            var bodyLength = 0;
            // The body has no length field of its own; it is the sum of the lacing values, at most
            // 255 * 255 = 65025 bytes.
            foreach (var l in lacing)
            {
                bodyLength += l;
            }
            var pageLength = 27 + count + bodyLength;
            if (file.Length - at < pageLength)
            {
                throw new InvalidDataException($"'{name}' is cut short inside the page at offset {at}.");
            }
            var page = file.Slice(at, pageLength).ToArray();
            // The checksum is defined with its own four bytes at zero, so they are cleared, in a
            // copy because the file span is read-only.
            page[22] = page[23] = page[24] = page[25] = 0;
            if (OggCrc.Compute(page) != crc)
            {
                throw new InvalidDataException($"'{name}' has a damaged page at offset {at} (checksum mismatch).");
            }
            if (serial is null)
            {
                if ((flags & 2) == 0)
                {
                    throw new InvalidDataException($"'{name}' does not begin with the first page of a stream.");
                }
                serial = pageSerial;
            }
            else if (pageSerial != serial)
            {
                throw new InvalidDataException($"'{name}' holds more than one stream (offset {at}).");
            }
            if (sequence != expectedSequence)
            {
                throw new InvalidDataException($"'{name}' misses a page before offset {at} (page {sequence}, expected {expectedSequence}).");
            }
            expectedSequence++;
            // Flag 1 marks a page that continues a packet, and it must agree with whether the page
            // before left bytes pending; otherwise pieces of different packets would be joined.
            if (((flags & 1) != 0) != (pending.Length > 0))
            {
                throw new InvalidDataException($"'{name}' breaks a packet across pages wrongly at offset {at}.");
            }
            ended = (flags & 4) != 0;

            var body = file.Slice(at + 27 + count, bodyLength);
            var bodyAt = 0;
            // The page's granule belongs to the last packet that ends on it, so that packet is
            // found before any is added. Lacing 255, 10, 40, 255 ends packets of 265 and 40 bytes:
            // the first gets -1, the second the granule, and the final 255 bytes wait for the next
            // page.
            var lastFinished = -1;
            for (var i = 0; i < count; i++)
            {
                if (lacing[i] < 255)
                {
                    lastFinished = i;
                }
            }
            for (var i = 0; i < count; i++)
            {
                pending.Write(body.Slice(bodyAt, lacing[i]));
                bodyAt += lacing[i];
                // A value below 255 ends a packet, so one of exactly 510 bytes is laced 255, 255,
                // 0.
                if (lacing[i] < 255)
                {
                    packets.Add(new OggPacket(pending.ToArray(), i == lastFinished ? granule : -1, ended && i == lastFinished));
                    pending.SetLength(0);
                }
            }
            at += pageLength;
        }
        if (serial is null)
        {
            throw new InvalidDataException($"'{name}' is empty.");
        }
        if (!ended)
        {
            throw new InvalidDataException($"'{name}' is cut short: its last page does not end the stream.");
        }
        return packets;
    }
}
