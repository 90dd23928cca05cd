using System.Buffers.Binary;

namespace Tovel.Tools.Icons;

/// <summary>
/// Writes 8-bit RGBA PNG files with a compressor of our own (per-row filter choice, LZ77 on a
/// 32 KiB window, dynamic Huffman blocks), so the same pixels always give the same bytes whatever
/// the runtime's own compression library does.
/// </summary>
internal static class PngWriter
{
    private static readonly uint[] _crcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var best = long.MaxValue;
            for (var f = 0; f < 5; f++)
            {
                long cost = 0;
                for (var i = 0; i < stride; i++)
                {
                    var v = Filter(f, rgba, y, i, stride);
                    candidate[i] = v;
                    cost += v < 128 ? v : 256 - v;
                }
                if (cost < best)
                {
                    best = cost;
                    raw[y * (stride + 1)] = (byte)f;
                    candidate.CopyTo(raw, y * (stride + 1) + 1);
                }
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", Zlib(raw));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte Filter(int f, byte[] px, int y, int i, int stride)
    {
        var x = px[y * stride + i];
        int a = i >= 4 ? px[y * stride + i - 4] : 0;
        int b = y > 0 ? px[(y - 1) * stride + i] : 0;
        int c = i >= 4 && y > 0 ? px[(y - 1) * stride + i - 4] : 0;
        return f switch
        {
            0 => x,
            1 => (byte)(x - a),
            2 => (byte)(x - b),
            3 => (byte)(x - ((a + b) >> 1)),
            _ => (byte)(x - Paeth(a, b, c)),
        };
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }
        s.Write(head);
        s.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static byte[] Zlib(byte[] data)
    {
        var bits = new BitWriter();
        bits.Bytes(0x78, 0xDA);
        Deflate.Compress(data, bits);
        bits.Align();
        uint s1 = 1, s2 = 0;
        foreach (var b in data)
        {
            s1 = (s1 + b) % 65521;
            s2 = (s2 + s1) % 65521;
        }
        var adler = (s2 << 16) | s1;
        bits.Bytes((byte)(adler >> 24), (byte)(adler >> 16), (byte)(adler >> 8), (byte)adler);
        return bits.ToArray();
    }
}

/// <summary>Bits packed from the least significant end, as deflate wants them.</summary>
internal sealed class BitWriter
{
    private readonly MemoryStream _out = new();
    private ulong _acc;
    private int _n;

    public void Bits(uint value, int count)
    {
        _acc |= (ulong)value << _n;
        _n += count;
        while (_n >= 8)
        {
            _out.WriteByte((byte)_acc);
            _acc >>= 8;
            _n -= 8;
        }
    }

    /// <summary>A Huffman code: its bits go most significant first.</summary>
    public void Code(uint code, int length)
    {
        uint r = 0;
        for (var i = 0; i < length; i++)
        {
            r = (r << 1) | ((code >> i) & 1);
        }
        Bits(r, length);
    }

    public void Align()
    {
        if (_n > 0)
        {
            Bits(0, 8 - _n);
        }
    }

    public void Bytes(params byte[] b)
    {
        foreach (var x in b)
        {
            Bits(x, 8);
        }
    }

    public byte[] ToArray() => _out.ToArray();
}

/// <summary>Deflate with greedy LZ77 matching and one dynamic Huffman block per 64 Ki symbols.</summary>
internal static class Deflate
{
    private const int Window = 32768;
    private const int MaxChain = 32;
    private const int BlockSymbols = 65536;

    private static readonly int[] _lenBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
    private static readonly int[] _lenExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];
    private static readonly int[] _distBase = [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];
    private static readonly int[] _distExtra = [0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13];
    private static readonly int[] _clOrder = [16, 17, 18, 0, 8, 7, 9, 6, 10, 5, 11, 4, 12, 3, 13, 2, 14, 1, 15];

    public static void Compress(byte[] data, BitWriter bits)
    {
        // A symbol is a literal (length 0) or a match (length, distance).
        var symbols = new List<(int Length, int Value)>();
        var head = new int[1 << 15];
        Array.Fill(head, -1);
        var prev = new int[data.Length];
        static int Hash(byte[] d, int i) => ((d[i] << 10) ^ (d[i + 1] << 5) ^ d[i + 2]) & 0x7FFF;
        void Insert(int i)
        {
            if (i + 2 < data.Length)
            {
                var h = Hash(data, i);
                prev[i] = head[h];
                head[h] = i;
            }
        }
        var pos = 0;
        while (pos < data.Length)
        {
            int bestLen = 0, bestDist = 0;
            if (pos + 2 < data.Length)
            {
                var cand = head[Hash(data, pos)];
                var max = Math.Min(258, data.Length - pos);
                for (var chain = 0; cand >= 0 && pos - cand <= Window && chain < MaxChain; chain++, cand = prev[cand])
                {
                    var l = 0;
                    while (l < max && data[cand + l] == data[pos + l])
                    {
                        l++;
                    }
                    if (l > bestLen)
                    {
                        bestLen = l;
                        bestDist = pos - cand;
                        if (l == max)
                        {
                            break;
                        }
                    }
                }
            }
            if (bestLen >= 3)
            {
                symbols.Add((bestLen, bestDist));
                for (var k = 0; k < bestLen; k++)
                {
                    Insert(pos + k);
                }
                pos += bestLen;
            }
            else
            {
                symbols.Add((0, data[pos]));
                Insert(pos);
                pos++;
            }
        }
        for (var start = 0; start < symbols.Count || start == 0; start += BlockSymbols)
        {
            var end = Math.Min(symbols.Count, start + BlockSymbols);
            WriteBlock(symbols, start, end, end == symbols.Count, bits);
        }
    }

    private static int LenCode(int len)
    {
        var c = 0;
        while (c < 28 && _lenBase[c + 1] <= len)
        {
            c++;
        }
        return c;
    }

    private static int DistCode(int dist)
    {
        var c = 0;
        while (c < 29 && _distBase[c + 1] <= dist)
        {
            c++;
        }
        return c;
    }

    private static void WriteBlock(List<(int Length, int Value)> symbols, int start, int end, bool last, BitWriter bits)
    {
        var litFreq = new int[286];
        var distFreq = new int[30];
        for (var i = start; i < end; i++)
        {
            var (len, value) = symbols[i];
            if (len == 0)
            {
                litFreq[value]++;
            }
            else
            {
                litFreq[257 + LenCode(len)]++;
                distFreq[DistCode(value)]++;
            }
        }
        litFreq[256] = 1;
        var litLen = Huffman.Lengths(litFreq, 15);
        var distLen = Huffman.Lengths(distFreq, 15);
        var nlit = 286;
        while (nlit > 257 && litLen[nlit - 1] == 0)
        {
            nlit--;
        }
        var ndist = 30;
        while (ndist > 1 && distLen[ndist - 1] == 0)
        {
            ndist--;
        }
        // Code lengths of both trees, run-length coded with the codes 16, 17 and 18.
        var all = litLen.Take(nlit).Concat(distLen.Take(ndist)).ToArray();
        var runs = new List<(int Sym, int Extra)>();
        for (var i = 0; i < all.Length;)
        {
            var v = all[i];
            var run = 1;
            while (i + run < all.Length && all[i + run] == v)
            {
                run++;
            }
            if (v == 0 && run >= 3)
            {
                var r = Math.Min(run, 138);
                runs.Add(r >= 11 ? (18, r - 11) : (17, r - 3));
                i += r;
            }
            else if (v != 0 && run >= 4)
            {
                runs.Add((v, 0));
                var r = Math.Min(run - 1, 6);
                runs.Add((16, r - 3));
                i += r + 1;
            }
            else
            {
                runs.Add((v, 0));
                i++;
            }
        }
        var clFreq = new int[19];
        foreach (var (sym, _) in runs)
        {
            clFreq[sym]++;
        }
        var clLen = Huffman.Lengths(clFreq, 7);
        var nclen = 19;
        while (nclen > 4 && clLen[_clOrder[nclen - 1]] == 0)
        {
            nclen--;
        }
        bits.Bits(last ? 1u : 0u, 1);
        bits.Bits(2, 2);
        bits.Bits((uint)(nlit - 257), 5);
        bits.Bits((uint)(ndist - 1), 5);
        bits.Bits((uint)(nclen - 4), 4);
        for (var i = 0; i < nclen; i++)
        {
            bits.Bits((uint)clLen[_clOrder[i]], 3);
        }
        var clCode = Huffman.Codes(clLen);
        foreach (var (sym, extra) in runs)
        {
            bits.Code(clCode[sym], clLen[sym]);
            if (sym == 16)
            {
                bits.Bits((uint)extra, 2);
            }
            else if (sym == 17)
            {
                bits.Bits((uint)extra, 3);
            }
            else if (sym == 18)
            {
                bits.Bits((uint)extra, 7);
            }
        }
        var litCode = Huffman.Codes(litLen);
        var distCode = Huffman.Codes(distLen);
        for (var i = start; i < end; i++)
        {
            var (len, value) = symbols[i];
            if (len == 0)
            {
                bits.Code(litCode[value], litLen[value]);
                continue;
            }
            var lc = LenCode(len);
            bits.Code(litCode[257 + lc], litLen[257 + lc]);
            bits.Bits((uint)(len - _lenBase[lc]), _lenExtra[lc]);
            var dc = DistCode(value);
            bits.Code(distCode[dc], distLen[dc]);
            bits.Bits((uint)(value - _distBase[dc]), _distExtra[dc]);
        }
        bits.Code(litCode[256], litLen[256]);
    }
}

/// <summary>Length-limited canonical Huffman codes, built with fixed tie-breaks.</summary>
internal static class Huffman
{
    public static int[] Lengths(int[] freq, int limit)
    {
        var f = (int[])freq.Clone();
        var used = f.Count(x => x > 0);
        // A tree needs two leaves; give the first unused symbols a token count.
        for (var i = 0; used < 2 && i < f.Length; i++)
        {
            if (f[i] == 0)
            {
                f[i] = 1;
                used++;
            }
        }
        while (true)
        {
            var lengths = Build(f);
            if (lengths.Max() <= limit)
            {
                return lengths;
            }
            for (var i = 0; i < f.Length; i++)
            {
                if (f[i] > 0)
                {
                    f[i] = (f[i] >> 1) | 1;
                }
            }
        }
    }

    private static int[] Build(int[] f)
    {
        var n = f.Length;
        var parent = new List<int>();
        var weight = new List<long>();
        var queue = new PriorityQueue<int, (long Weight, int Order)>();
        for (var i = 0; i < n; i++)
        {
            parent.Add(-1);
            weight.Add(f[i]);
            if (f[i] > 0)
            {
                queue.Enqueue(i, (f[i], i));
            }
        }
        while (queue.Count > 1)
        {
            var a = queue.Dequeue();
            var b = queue.Dequeue();
            var node = parent.Count;
            parent.Add(-1);
            weight.Add(weight[a] + weight[b]);
            parent[a] = node;
            parent[b] = node;
            queue.Enqueue(node, (weight[node], node));
        }
        var lengths = new int[n];
        for (var i = 0; i < n; i++)
        {
            if (f[i] == 0)
            {
                continue;
            }
            var d = 0;
            for (var p = parent[i]; p >= 0; p = parent[p])
            {
                d++;
            }
            lengths[i] = d;
        }
        return lengths;
    }

    public static uint[] Codes(int[] lengths)
    {
        var max = lengths.Max();
        var count = new int[max + 2];
        foreach (var l in lengths)
        {
            if (l > 0)
            {
                count[l]++;
            }
        }
        var next = new uint[max + 2];
        uint code = 0;
        for (var bitsLen = 1; bitsLen <= max; bitsLen++)
        {
            code = (code + (uint)count[bitsLen - 1]) << 1;
            next[bitsLen] = code;
        }
        var codes = new uint[lengths.Length];
        for (var i = 0; i < lengths.Length; i++)
        {
            if (lengths[i] > 0)
            {
                codes[i] = next[lengths[i]]++;
            }
        }
        return codes;
    }
}
