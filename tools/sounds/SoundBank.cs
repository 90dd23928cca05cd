using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tovel.Engine.Audio;
using Tovel.Sounds.Recipes;
using Tovel.Sounds.Synth;

namespace Tovel.Sounds;

/// <summary>One line of assets/sounds/manifest.json.</summary>
public sealed record ManifestEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("file")] string File,
    [property: JsonPropertyName("seconds")] double Seconds,
    [property: JsonPropertyName("channels")] int Channels,
    [property: JsonPropertyName("sha256")] string Sha256);

/// <summary>
/// Every sound of the game, made from its recipe and written as WAV or Ogg Opus with the manifest.
/// Each recipe draws from a noise seeded by its own name, so the sounds can be made in parallel
/// and in any order and still come out the same.
/// </summary>
public static class SoundBank
{
    public const string ManifestFile = "manifest.json";

    /// <summary>Loops and beds of the cells: mono Opus, a rate where noise beds keep their grain.</summary>
    public const int CellBitrate = 48000;

    public static IReadOnlyList<(string Name, Func<Sound> Make)> Recipes() =>
        [.. UiRecipes.All(), .. BuildingRecipes.All(), .. CellRecipes.All(), .. MusicRecipes.All()];

    /// <summary>What a run did: the manifest, and which files it wrote because their bytes changed.</summary>
    public sealed record Result(List<ManifestEntry> Manifest, List<string> Written, long TotalBytes, List<(string Name, double Seconds)> Times);

    /// <summary>Makes every sound whose name starts with the filter (all for none) and writes the ones that changed.</summary>
    public static Result Generate(string outputDir, string? filter = null, int parallelism = 4)
    {
        var recipes = Recipes().Where(r => filter is null || r.Name.StartsWith(filter, StringComparison.Ordinal)).ToList();
        var entries = new ConcurrentBag<ManifestEntry>();
        var written = new ConcurrentBag<string>();
        var times = new ConcurrentBag<(string, double)>();
        long total = 0;
        // The long pieces first, so the short ones fill in around them.
        var order = recipes.OrderByDescending(r => r.Name.StartsWith("music/", StringComparison.Ordinal)).ToList();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = parallelism }, recipe =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var sound = recipe.Make();
            if (sound.Name != recipe.Name)
            {
                throw new InvalidOperationException($"The recipe '{recipe.Name}' made '{sound.Name}'.");
            }
            var interleaved = sound.Interleaved();
            var made = clock.Elapsed.TotalSeconds;
            var bytes = Encode(sound, interleaved);
            var path = Path.Combine(outputDir, sound.File);
            if (WriteIfChanged(path, bytes))
            {
                written.Add(sound.File);
            }
            Interlocked.Add(ref total, bytes.Length);
            times.Add(($"{recipe.Name} (made in {made:0.00} s)", clock.Elapsed.TotalSeconds));
            entries.Add(new ManifestEntry(sound.Name, sound.File, Math.Round(sound.Seconds, 3), sound.Channels, PcmHash(interleaved)));
        });
        var manifest = entries.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        if (filter is null)
        {
            var json = JsonSerializer.SerializeToUtf8Bytes(manifest, new JsonSerializerOptions { WriteIndented = true });
            if (WriteIfChanged(Path.Combine(outputDir, ManifestFile), [.. json, (byte)'\n']))
            {
                written.Add(ManifestFile);
            }
        }
        return new Result(manifest, [.. written.Order(StringComparer.Ordinal)], total, [.. times.OrderByDescending(t => t.Item2)]);
    }

    public static byte[] Encode(Sound sound, float[] interleaved) => !sound.Opus
        ? Wav.Encode(interleaved, sound.Channels, Dsp.Rate)
        : OggOpus.Encode(interleaved, sound.Channels, sound.Channels == 2 ? MusicRecipes.Bitrate : CellBitrate);

    /// <summary>SHA-256 of the sound as 16-bit little-endian PCM, rounded as the WAV writer rounds: the same for either file kind.</summary>
    public static string PcmHash(ReadOnlySpan<float> interleaved)
    {
        var pcm = new byte[interleaved.Length * 2];
        for (var i = 0; i < interleaved.Length; i++)
        {
            var s = (short)MathF.Round(Math.Clamp(interleaved[i], -1f, 1f) * 32767f);
            pcm[i * 2] = (byte)s;
            pcm[i * 2 + 1] = (byte)(s >> 8);
        }
        return Convert.ToHexStringLower(SHA256.HashData(pcm));
    }

    private static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return true;
    }
}
