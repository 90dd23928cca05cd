/*
 * Round-trips packets through OggPageWriter and OggPageReader in memory, then damages a small file
 * in one way per case and checks that the exception names both the file and the fault. ThreePages
 * builds the file, PageStarts walks its headers to find where to cut or patch, and Flip, SetFlags
 * and SetVersion return altered copies. A header patch goes through ReChecksum afterwards, so that
 * the stored checksum matches the patched bytes again.
 */
using System.Buffers.Binary;
using Tovel.Engine.Audio;

namespace Tovel.Engine.Tests.Audio;

public sealed class OggPageTests
{
    // Lengths at the lacing edges: a packet of exactly 255 bytes needs a closing 0 segment, and one past 255 * 255 spans pages.
    [Theory]
    [InlineData(new[] { 1, 2, 3 })]
    [InlineData(new[] { 254, 255, 256 })]
    [InlineData(new[] { 0, 510, 0 })]
    [InlineData(new[] { 65025, 65024, 65026 })]
    [InlineData(new[] { 200000, 7 })]
    public void Packets_come_back_as_written_with_their_granules(int[] lengths)
    {
        // The packet's index is added to the pattern, so packets of equal length still differ and
        // a swap would show. The cast wraps at 256: byte 37 of packet 0 is 259, stored as 3.
        var packets = lengths.Select((n, i) => Enumerable.Range(0, n).Select(b => (byte)(b * 7 + i)).ToArray()).ToArray();
        using var file = new MemoryStream();
        var writer = new OggPageWriter(file, 99);
        for (var i = 0; i < packets.Length; i++)
        {
            writer.WritePacket(packets[i], 1000L * (i + 1));
        }
        writer.Finish();

        var read = OggPageReader.ReadPackets("test", file.ToArray());

        Assert.Equal(packets.Length, read.Count);
        for (var i = 0; i < packets.Length; i++)
        {
            Assert.Equal(packets[i], read[i].Data);
        }
        // Only the last granule is compared. An Ogg page stores one granule position, that of the
        // last packet ending on it, so packets that share a page have no separate value there.
        Assert.Equal(1000L * packets.Length, read[^1].Granule);
        Assert.True(read[^1].EndOfStream);
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "flip a byte of the body", "checksum mismatch" },
        { "cut the last page short", "cut short inside the page" },
        { "drop the second page", "misses a page" },
        { "clear the end-of-stream flag", "does not end the stream" },
        { "garbage after the end", "data after its last page" },
        { "version 1", "version 1" },
        { "empty", "is empty" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_names_what_is_wrong(string damage, string reason)
    {
        var file = ThreePages();
        // Offset 40 falls in the body: the header is 27 bytes plus one lacing byte for a packet
        // under 255 bytes, so the body begins at 28. An unlisted name, as "empty" is, gives an
        // empty array.
        var bytes = damage switch
        {
            "flip a byte of the body" => Flip(file, PageStarts(file)[1] + 40),
            "cut the last page short" => file[..^3],
            "drop the second page" => [.. file[..PageStarts(file)[1]], .. file[PageStarts(file)[2]..]],
            "clear the end-of-stream flag" => ReChecksum(SetFlags(file, PageStarts(file)[2], 0)),
            "garbage after the end" => [.. file, .. "OggX"u8.ToArray(), .. new byte[40]],
            "version 1" => ReChecksum(SetVersion(file, 1)),
            _ => [],
        };

        var e = Assert.Throws<InvalidDataException>(() => OggPageReader.ReadPackets("broken.opus", bytes));
        Assert.Contains("'broken.opus'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    private static byte[] ThreePages()
    {
        using var file = new MemoryStream();
        var writer = new OggPageWriter(file, 7);
        for (var page = 0; page < 3; page++)
        {
            writer.WritePacket(new byte[100 + page], page);
            // The last packet is left to Finish, so that the third page is the one carrying the
            // end-of-stream flag.
            if (page < 2)
            {
                writer.Flush();
            }
        }
        writer.Finish();
        return file.ToArray();
    }

    private static List<int> PageStarts(byte[] file)
    {
        var starts = new List<int>();
        for (var at = 0; at < file.Length;)
        {
            starts.Add(at);
            var count = file[at + 26];
            // A page is 27 fixed bytes, then as many lacing bytes as byte 26 says, then a body as
            // long as their sum. With 100 bytes in the first packet that is 27 + 1 + 100, so the
            // second page starts at 128. The walk must begin on a page boundary.
            at += 27 + count + file.AsSpan(at + 27, count).ToArray().Sum(b => b);
        }
        return starts;
    }

    private static byte[] Flip(byte[] file, int at)
    {
        var copy = file.ToArray();
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] SetFlags(byte[] file, int page, byte flags)
    {
        var copy = file.ToArray();
        copy[page + 5] = flags;
        return copy;
    }

    private static byte[] SetVersion(byte[] file, byte version)
    {
        var copy = file.ToArray();
        copy[4] = version;
        return copy;
    }

    // Recomputes every page's checksum, so only the damage meant is seen (the reader's own CRC is the oracle's only use).
    private static byte[] ReChecksum(byte[] file)
    {
        foreach (var at in PageStarts(file))
        {
            var count = file[at + 26];
            var length = 27 + count + file.AsSpan(at + 27, count).ToArray().Sum(b => b);
            // The checksum is defined over the page with its own field zeroed, so the old value
            // has to go before Compute runs. This writes into the given array, which is why
            // callers pass a copy.
            file.AsSpan(at + 22, 4).Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at + 22), OggCrc.Compute(file.AsSpan(at, length)));
        }
        return file;
    }
}
