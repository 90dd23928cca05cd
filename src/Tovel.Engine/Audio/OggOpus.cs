using System.Buffers.Binary;
using System.Text;
using Concentus.Enums;
using Concentus.Structs;

namespace Tovel.Engine.Audio;

/// <summary>
/// Opus sound in an Ogg file, always at 48 kHz: the encoder the sound tool uses, and the parsing
/// that checks a file and lists its packets for <see cref="OggOpusStream"/>. The codec is the
/// managed one, called directly, so the same samples give the same bytes on every machine.
/// </summary>
public static class OggOpus
{
    public const int SampleRate = 48000;

    /// <summary>20 ms packets: the codec's usual size, small enough to decode block by block.</summary>
    public const int PacketFrames = 960;

    private const int MaxPacketFrames = 5760;

    /// <summary>Encodes interleaved float samples (mono or stereo, 48 kHz) as an Ogg Opus file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int bitrate, uint serial = 0x546F7665)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Mono or stereo.");
        }
        var frames = interleaved.Length / channels;
#pragma warning disable CS0618 // The factory would pick a native codec where one is installed, and with it other bytes on other machines.
        var encoder = new OpusEncoder(SampleRate, channels, OpusApplication.OPUS_APPLICATION_AUDIO)
#pragma warning restore CS0618
        {
            Bitrate = bitrate,
            Complexity = 10,
            UseVBR = true,
            SignalType = OpusSignal.OPUS_SIGNAL_MUSIC,
        };
        var preSkip = encoder.Lookahead;
        using var output = new MemoryStream();
        var writer = new OggPageWriter(output, serial);
        writer.WritePacket(Head(channels, preSkip), 0);
        writer.Flush();
        writer.WritePacket(Tags(), 0);
        writer.Flush();

        // The decoder gives the pre-skip first, so the input runs that much past the end to bring the last sample out.
        var total = frames + preSkip;
        var packetCount = (total + PacketFrames - 1) / PacketFrames;
        var input = new float[PacketFrames * channels];
        var packet = new byte[4000];
        for (var p = 0; p < packetCount; p++)
        {
            Array.Clear(input);
            var start = p * PacketFrames;
            var take = Math.Clamp(frames - start, 0, PacketFrames);
            if (take > 0)
            {
                interleaved.Slice(start * channels, take * channels).CopyTo(input);
            }
            var length = encoder.Encode(input, PacketFrames, packet, packet.Length);
            var last = p == packetCount - 1;
            // The last page's granule trims the padding: decoders stop at pre-skip + frames.
            var granule = last ? preSkip + (long)frames : (long)(p + 1) * PacketFrames;
            writer.WritePacket(packet.AsSpan(0, length), granule);
            if ((p + 1) % 50 == 0 && !last)
            {
                writer.Flush();
            }
        }
        writer.Finish();
        return output.ToArray();
    }

    /// <summary>Checks an Ogg Opus file and gathers what a stream needs; a fault throws <see cref="InvalidDataException"/>.</summary>
    public static OggOpusData Parse(string name, ReadOnlySpan<byte> file)
    {
        var packets = OggPageReader.ReadPackets(name, file);
        if (packets.Count < 2)
        {
            throw new InvalidDataException($"'{name}' has no Opus headers.");
        }
        var head = packets[0].Data;
        if (head.Length < 19 || !head.AsSpan(0, 8).SequenceEqual("OpusHead"u8))
        {
            throw new InvalidDataException($"'{name}' is an Ogg file but not Opus (no OpusHead).");
        }
        if (head[8] >> 4 != 0)
        {
            throw new InvalidDataException($"'{name}' has an Opus header of an unknown version {head[8]}.");
        }
        int channels = head[9];
        int preSkip = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(10));
        if (channels is not (1 or 2) || head[18] != 0)
        {
            throw new InvalidDataException($"'{name}' has {channels} channels (mapping {head[18]}); mono or stereo is needed.");
        }
        if (!packets[1].Data.AsSpan().StartsWith("OpusTags"u8))
        {
            throw new InvalidDataException($"'{name}' has no OpusTags header.");
        }
        var audio = packets.Count - 2;
        var offsets = new int[audio + 1];
        var total = 0;
        for (var i = 0; i < audio; i++)
        {
            var data = packets[i + 2].Data;
            if (data.Length == 0)
            {
                throw new InvalidDataException($"'{name}' has an empty audio packet ({i}).");
            }
            offsets[i] = total;
            total += data.Length;
        }
        offsets[audio] = total;
        var bytes = new byte[total];
        for (var i = 0; i < audio; i++)
        {
            packets[i + 2].Data.CopyTo(bytes, offsets[i]);
        }
        var endGranule = packets[^1].Granule;
        var frames = endGranule - preSkip;
        if (audio == 0 || frames <= 0 || frames > (long)audio * MaxPacketFrames)
        {
            throw new InvalidDataException($"'{name}' has no sound (end position {endGranule}, pre-skip {preSkip}, {audio} packets).");
        }
        return new OggOpusData(name, channels, preSkip, (int)frames, bytes, offsets);
    }

    /// <summary>The managed decoder, for the same reason as the encoder: the same samples everywhere.</summary>
    internal static OpusDecoder NewDecoder(int channels)
    {
#pragma warning disable CS0618 // See Encode: the factory may load a native codec.
        return new OpusDecoder(SampleRate, channels);
#pragma warning restore CS0618
    }

    private static byte[] Head(int channels, int preSkip)
    {
        var head = new byte[19];
        "OpusHead"u8.CopyTo(head);
        head[8] = 1;
        head[9] = (byte)channels;
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(10), (ushort)preSkip);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(12), SampleRate);
        return head;
    }

    private static byte[] Tags()
    {
        var vendor = Encoding.ASCII.GetBytes("tovel sounds");
        var tags = new byte[8 + 4 + vendor.Length + 4];
        "OpusTags"u8.CopyTo(tags);
        BinaryPrimitives.WriteUInt32LittleEndian(tags.AsSpan(8), (uint)vendor.Length);
        vendor.CopyTo(tags, 12);
        return tags;
    }
}

/// <summary>A checked Ogg Opus file: its audio packets end to end in one array, with their offsets.</summary>
public sealed class OggOpusData(string name, int channels, int preSkip, int frameCount, byte[] packets, int[] offsets)
{
    public string Name { get; } = name;
    public int Channels { get; } = channels;
    public int PreSkip { get; } = preSkip;

    /// <summary>Sample frames per channel after the pre-skip and the end trim.</summary>
    public int FrameCount { get; } = frameCount;

    public int PacketCount => offsets.Length - 1;

    /// <summary>Bytes held: the packets and their offsets.</summary>
    public long HeldBytes => packets.Length + offsets.Length * sizeof(int);

    public ReadOnlySpan<byte> Packet(int index) => packets.AsSpan(offsets[index], offsets[index + 1] - offsets[index]);
}
