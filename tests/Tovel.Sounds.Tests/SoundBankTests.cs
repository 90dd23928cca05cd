/*
 * Compares the sound files shipped beside the test binaries with a set generated afresh, and with
 * the names derived from the game's enums. The class fixture generates the whole bank once, and
 * the tests take its folder as a read-only reference; the partial-run test copies what it needs
 * into a folder of its own. The manifest ties the checks together: it lists the files to compare,
 * and gives the channels and length each one must open with.
 */
using System.Text.Json;
using Tovel.Effects;
using Tovel.Engine.Audio;
using Tovel.Rules;
using Tovel.Sounds;

namespace Tovel.Sounds.Tests;

/// <summary>The committed bank against a fresh regeneration, and the names the game looks up.</summary>
public sealed class SoundBankTests(ITestOutputHelper output, SoundBankTests.Regenerated fresh) : IClassFixture<SoundBankTests.Regenerated>
{
    /// <summary>Every sound made once into a temporary folder, shared by the tests of this class.</summary>
    public sealed class Regenerated : IDisposable
    {
        public Regenerated()
        {
            Folder = Directory.CreateTempSubdirectory("tovel-sounds").FullName;
            // Uses half the processors but at least one: 8 give 4, while a single one would give 0
            // without the Max.
            Result = SoundBank.Generate(Folder, parallelism: Math.Max(1, Environment.ProcessorCount / 2));
        }

        public string Folder { get; }

        public SoundBank.Result Result { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    /// <summary>
    /// Resolved from the binaries' folder, so the result doesn't depend on the directory the test
    /// runner starts in.
    /// </summary>
    private static readonly string Committed = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");

    [Fact]
    public void The_committed_bank_is_what_the_recipes_make()
    {
        var committed = Manifest(Path.Combine(Committed, SoundBank.ManifestFile));
        // Compared as text, so entry order and formatting count too. It comes before the loop
        // because the tolerance for differing Opus bytes rests on the manifests being equal.
        Assert.Equal(File.ReadAllText(Path.Combine(Committed, SoundBank.ManifestFile)), File.ReadAllText(Path.Combine(fresh.Folder, SoundBank.ManifestFile)));
        var differ = new List<string>();
        foreach (var entry in committed)
        {
            var mine = File.ReadAllBytes(Path.Combine(fresh.Folder, entry.File));
            var theirs = File.ReadAllBytes(Path.Combine(Committed, entry.File));
            if (mine.AsSpan().SequenceEqual(theirs))
            {
                continue;
            }
            // A WAV is our own bytes and must match; an Opus encoder elsewhere may round differently, and then
            // the manifest's hash of the samples before encoding (compared above) is what holds.
            Assert.EndsWith(".opus", entry.File);
            // Reached only when the bytes differ and the file is Opus; it is reported in the
            // output and doesn't fail the test.
            differ.Add(entry.File);
        }
        if (differ.Count > 0)
        {
            output.WriteLine($"The Opus encoder here gives other bytes for {string.Join(", ", differ)}; their samples before encoding match the manifest's hashes.");
        }
    }

    [Fact]
    public void A_second_run_rewrites_only_the_files_whose_bytes_differ()
    {
        var folder = Directory.CreateTempSubdirectory("tovel-sounds-again").FullName;
        // Sets up three cases for the click sounds: click_1 stays intact, click_2 is overwritten
        // with three junk bytes below, and click_3 is left out. The fire loop is an intact Opus
        // file.
        foreach (var name in new[] { "ui/click_1.wav", "ui/click_2.wav", "cell/fire_loop_1.opus" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
            File.Copy(Path.Combine(fresh.Folder, name), Path.Combine(folder, name));
        }
        File.WriteAllBytes(Path.Combine(folder, "ui/click_2.wav"), [1, 2, 3]);
        // Taken before generating, so a rewrite of click_1 can show up even if it puts back
        // identical bytes.
        var untouched = File.GetLastWriteTimeUtc(Path.Combine(folder, "ui/click_1.wav"));

        // The second argument narrows the run by name: "ui/click" covers the three click variants,
        // while the longer one picks a single loop.
        var clicks = SoundBank.Generate(folder, "ui/click");
        var fire = SoundBank.Generate(folder, "cell/fire_loop_1");

        // The damaged and the missing file are written, in this order; click_1 already matches and
        // is not listed.
        Assert.Equal(["ui/click_2.wav", "ui/click_3.wav"], clicks.Written);
        Assert.Empty(fire.Written);
        Assert.Equal(untouched, File.GetLastWriteTimeUtc(Path.Combine(folder, "ui/click_1.wav")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(fresh.Folder, "ui/click_2.wav")), File.ReadAllBytes(Path.Combine(folder, "ui/click_2.wav")));
        // Only a whole run writes the manifest: a partial one would drop every other sound from it.
        Assert.False(File.Exists(Path.Combine(folder, SoundBank.ManifestFile)));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_bank_has_every_file_the_game_asks_for_and_no_other()
    {
        var expected = new List<string>();
        foreach (var sound in Enum.GetValues<UISound>())
        {
            // How many numbered variants a sound has: click gives ui/click_1.wav to
            // ui/click_3.wav. A new enum member falls to the default and is expected as one file,
            // so a sound with more variants needs its own case here.
            var variants = sound switch
            {
                UISound.click => 3,
                UISound.buildStart or UISound.cellSelected or UISound.radialOpen or UISound.notif => 2,
                _ => 1,
            };
            expected.AddRange(Enumerable.Range(1, variants).Select(n => $"ui/{sound}_{n}.wav"));
        }
        // File names come straight from the enum members, so renaming a building type also changes
        // the file expected for it. The none member has no sound.
        expected.AddRange(Enum.GetValues<BuildingType>().Where(t => t != BuildingType.none).Select(t => $"building/{t}.wav"));
        foreach (var effect in new[] { "fire", "mosquito" })
        {
            expected.AddRange([$"cell/{effect}_intro.wav", $"cell/{effect}_loop_1.opus", $"cell/{effect}_loop_2.opus", $"cell/{effect}_close.wav"]);
        }
        expected.AddRange(["music/menu_1.opus", "music/menu_2.opus", "music/alea_1.opus", "music/alea_2.opus"]);
        expected.AddRange(Enumerable.Range(1, 4).Select(n => $"music/normal_{n}.opus"));
        expected.AddRange(Enumerable.Range(1, 3).Select(n => $"music/pad_{n}.opus"));

        var manifest = Manifest(Path.Combine(Committed, SoundBank.ManifestFile));
        // Both sides are sorted and compared as sequences, so a missing, extra or duplicate entry
        // fails.
        Assert.Equal(expected.Order(StringComparer.Ordinal), manifest.Select(e => e.File).Order(StringComparer.Ordinal));
        // The manifest itself must already be in ordinal name order, unlike the file lists, which
        // are sorted before comparing.
        Assert.Equal(manifest.Select(e => e.Name).Order(StringComparer.Ordinal), manifest.Select(e => e.Name));
        Assert.All(manifest, e => Assert.Equal(e.Name + Path.GetExtension(e.File), e.File));
        // Paths are made relative with forward slashes, so they compare equal to the manifest's on
        // Windows too. The manifest is left out because it is not a sound.
        var onDisk = Directory.GetFiles(Committed, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Committed, f).Replace('\\', '/'))
            .Where(f => f != SoundBank.ManifestFile);
        Assert.Equal(expected.Order(StringComparer.Ordinal), onDisk.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Each_file_opens_as_the_manifest_describes_it()
    {
        foreach (var entry in Manifest(Path.Combine(Committed, SoundBank.ManifestFile)))
        {
            var path = Path.Combine(Committed, entry.File);
            // A WAV is decoded from bytes read whole, while Opus is opened from its path; the
            // music files, all Opus, must come out streamed.
            var clip = entry.File.EndsWith(".wav", StringComparison.Ordinal)
                ? AudioClip.FromWav(entry.Name, File.ReadAllBytes(path))
                : AudioClip.OpenOggOpus(entry.Name, path);
            Assert.Equal(48000, clip.Frequency);
            Assert.Equal(entry.Channels, clip.Channels);
            // The length may differ from the manifest's by up to a thousandth of a second.
            Assert.Equal(entry.Seconds, clip.Length, 0.001);
            if (entry.Name.StartsWith("music/", StringComparison.Ordinal))
            {
                // Music must last between one minute and two and a half.
                Assert.InRange(entry.Seconds, 60, 150);
                Assert.True(clip.IsStreamed, entry.Name);
            }
        }
    }

    [Fact]
    public void The_bank_stays_small()
    {
        // Counts everything in the folder, the manifest included. The lower bound of 1 below makes
        // an empty bank fail; the upper one is 15,728,640 bytes.
        var bytes = Directory.GetFiles(Committed, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        output.WriteLine($"assets/sounds: {bytes / 1048576.0:0.00} MiB");
        // This bank's share of the 25 MB that every sound of the game may take.
        Assert.InRange(bytes, 1, 15L * 1024 * 1024);
    }

    private static List<ManifestEntry> Manifest(string path) => JsonSerializer.Deserialize<List<ManifestEntry>>(File.ReadAllText(path))!;
}
