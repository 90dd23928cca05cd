using System.Text;

namespace Tovel.Engine.Tests.Serialization;

/// <summary>Assembles a stream by hand, one field at a time, so tests can state the exact bytes.</summary>
internal sealed class StreamBuilder
{
    public const string Int32ListName =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    private readonly List<byte> _bytes = [];

    public StreamBuilder Byte(byte value)
    {
        _bytes.Add(value);
        return this;
    }

    public StreamBuilder Int(int value)
    {
        _bytes.AddRange(BitConverter.GetBytes(value));
        return this;
    }

    public StreamBuilder Float(float value)
    {
        _bytes.AddRange(BitConverter.GetBytes(value));
        return this;
    }

    /// <summary>A string with its length as a 7-bit varint, then its UTF-8 bytes.</summary>
    public StreamBuilder Str(string value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value);
        var length = (uint)utf8.Length;
        while (length >= 0x80)
        {
            _bytes.Add((byte)(length | 0x80));
            length >>= 7;
        }

        _bytes.Add((byte)length);
        _bytes.AddRange(utf8);
        return this;
    }

    /// <summary>Header (root 1, no headers, version 1.0) and the library record with id 2.</summary>
    public StreamBuilder Start(string library = SampleRegistry.Library) =>
        Byte(0).Int(1).Int(-1).Int(1).Int(0).Byte(12).Int(2).Str(library);

    public StreamBuilder End() => Byte(11);

    public byte[] ToArray() => [.. _bytes];
}
