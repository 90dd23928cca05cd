/*
 * Turns WAV bytes into an AudioClip of float samples, and float samples back into WAV bytes.
 * Decode walks the chunks in file order, skips those it does not know, keeps the format values in
 * locals and returns at the first data chunk, so the format must come before it. Encode writes a
 * fixed 44-byte header followed by the samples. Decoding divides by 32768 while encoding
 * multiplies by 32767, so a round trip can shift a sample by one step.
 */
using System.Buffers.Binary;

namespace Tovel.Engine.Audio;

/// <summary>Reads and writes 16-bit PCM WAV data (RIFF, little-endian).</summary>
public static class Wav
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a mono or stereo 16-bit PCM WAV; anything else throws <see cref="InvalidDataException"/>.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"'{name}' is not a RIFF WAVE file.");
        }
        int channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        var at = 12;
        // A chunk header takes 8 bytes; a shorter remainder ends the search.
        while (at + 8 <= wav.Length)
        {
            var id = wav.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(at + 4, 4));
            var body = at + 8;
            // The loop condition keeps body within the data, so the subtraction is not negative,
            // and after the cap the size fits an int.
            if (size > (uint)(wav.Length - body))
            {
                // A writer that never patched the data size leaves it too large: take what is there.
                size = (uint)(wav.Length - body);
            }
            var chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                {
                    throw new InvalidDataException($"'{name}' has a short format chunk.");
                }
                var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible format keeps the real format code at the start of the GUID at
                // byte 24. A chunk too short to hold it keeps 0xFFFE and is refused below.
                if (format == FormatExtensible && chunk.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                if (format != FormatPcm || bits != 16)
                {
                    throw new InvalidDataException($"'{name}' is not 16-bit PCM (format {format}, {bits} bits).");
                }
                if (channels is not (1 or 2) || rate <= 0)
                {
                    throw new InvalidDataException($"'{name}' has {channels} channels at {rate} Hz; mono or stereo is needed.");
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException($"'{name}' has its data before its format.");
                }
                // Only whole frames count: 10 bytes of stereo give 2 frames, or 4 samples, and the
                // last 2 bytes are dropped.
                var frames = chunk.Length / (2 * channels);
                var samples = new float[frames * channels];
                for (var i = 0; i < samples.Length; i++)
                {
                    // The range becomes -1 for -32768 up to just under 1 for 32767.
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk[(i * 2)..]) / 32768f;
                }
                return new AudioClip(name, samples, channels, rate);
            }
            // Chunks are padded to an even length.
            at = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"'{name}' has no {(haveFormat ? "data" : "format")} chunk.");
    }

    /// <summary>Encodes interleaved float samples as a 16-bit PCM WAV (clipped to [-1, 1]).</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var dataBytes = interleaved.Length * 2;
        var wav = new byte[44 + dataBytes];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], sampleRate);
        // Bytes per second: 48000 Hz in stereo gives 48000 * 2 * 2 = 192000.
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        for (var i = 0; i < interleaved.Length; i++)
        {
            // Clamping comes before scaling so that a loud sample such as 1.5 becomes 32767
            // instead of overflowing the short; -1 becomes -32767.
            var s = Math.Clamp(interleaved[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + i * 2)..], (short)MathF.Round(s * 32767f));
        }
        return wav;
    }
}
