/*
 * Computes the checksum a byte at a time through a 256-entry table built once, for both the page
 * writer and the page reader.
 */
namespace Tovel.Engine.Audio;

/// <summary>The page checksum of the Ogg container: CRC-32, polynomial 0x04C11DB7, not reflected, no final inversion.</summary>
internal static class OggCrc
{
    private static readonly uint[] Table = BuildTable();

    /// <summary>
    /// Passing an earlier result as crc continues it, so a header and then a body give the value of
    /// both joined.
    /// </summary>
    public static uint Compute(ReadOnlySpan<byte> data, uint crc = 0)
    {
        foreach (var b in data)
        {
            crc = (crc << 8) ^ Table[(byte)(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var r = i << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                r = (r & 0x80000000u) != 0 ? (r << 1) ^ 0x04C11DB7u : r << 1;
            }
            table[i] = r;
        }
        return table;
    }
}
