using System.Diagnostics;
using System.Globalization;
using Tovel.Engine.Audio;
using Tovel.Engine.Core;

namespace Tovel.Bench;

/// <summary>
/// The mixer rendering one second with 64 voices: a music piece and a pad streamed from their
/// Ogg Opus files, 40 looping cell sources (fire and mosquito loops, two kinds each), and 22
/// interface one-shots, into the game's groups. Prints the time per rendered second (median and
/// worst of the measured runs) and the memory the streams hold.
/// </summary>
public static class MixerBench
{
    private static int Warmup => Program.Frames(3);
    private static int Measured => Program.Frames(20);

    public static int Run(string[] args)
    {
        _ = args;
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");
        var mixer = new AudioMixer("Bench");
        var music = mixer.AddGroup("Music");
        var sound = mixer.AddGroup("Sound");
        var ui = mixer.AddGroup("UI");
        var ambient = mixer.AddGroup("Ambient");
        foreach (var g in mixer.Groups)
        {
            mixer.AddVolumeParameter(g.Name, g);
        }

        var piece = AudioClip.OpenOggOpus("music/normal_1", Path.Combine(folder, "music", "normal_1.opus"));
        var pad = AudioClip.OpenOggOpus("music/pad_1", Path.Combine(folder, "music", "pad_1.opus"));
        AudioClip[] loops =
        [
            .. new[] { "fire_loop_1", "fire_loop_2", "mosquito_loop_1", "mosquito_loop_2" }
                .Select(n => AudioClip.OpenOggOpus("cell/" + n, Path.Combine(folder, "cell", n + ".opus"))),
        ];
        AudioClip[] shots =
        [
            .. new[] { "click_1", "click_2", "notif_1", "turn_1", "jobOpen_1", "windowIn_1" }
                .Select(n => AudioClip.FromWav("ui/" + n, File.ReadAllBytes(Path.Combine(folder, "ui", n + ".wav")))),
        ];

        var sources = new List<AudioSource>();
        AudioSource Source(AudioClip? clip, AudioMixerGroup group, bool loop)
        {
            var s = new GameObject("voice").AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            s.OutputAudioMixerGroup = group;
            sources.Add(s);
            return s;
        }
        Source(piece, music, true).Play();
        Source(pad, ambient, true).Play();
        for (var i = 0; i < 40; i++)
        {
            var s = Source(loops[i % loops.Length], sound, true);
            s.Play();
            // Cells start at their own moments, and the lower the pitch the further the voice reads back.
            s.Time = i * 0.21f % loops[i % loops.Length].Length;
            s.PanStereo = (i % 9 - 4) / 4f;
        }
        var uiSource = Source(null, ui, false);

        var block = new float[mixer.SampleRate * 2];
        var times = new List<double>();
        var sw = new Stopwatch();
        var voices = 0;
        for (var n = 0; n < Warmup + Measured; n++)
        {
            // The one-shots of the last second are cut, so every second has 64 voices.
            uiSource.Stop();
            for (var k = 0; k < 22; k++)
            {
                uiSource.PlayOneShot(shots[k % shots.Length], 0.5f);
            }
            voices = sources.Sum(s => (s.IsPlaying ? 1 : 0) + s.OneShotCount);
            sw.Restart();
            mixer.Read(block);
            if (n >= Warmup)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        times.Sort();
        var streamBytes = piece.HeldBytes + pad.HeldBytes + (piece.VoiceBufferBytes + pad.VoiceBufferBytes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mixer: 1 s of sound with {voices} voices in {times[times.Count / 2]:0.00} ms (median), {times[^1]:0.00} ms (worst of {times.Count}); under 40 ms wanted"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mixer: the two streams hold {streamBytes / 1024.0:0} KiB ({piece.HeldBytes / 1024.0:0} + {pad.HeldBytes / 1024.0:0} KiB of packets, {(piece.VoiceBufferBytes + pad.VoiceBufferBytes) / 1024.0:0} KiB of decoding blocks); decoded whole they would take {(piece.FrameCount + pad.FrameCount) * 2 * sizeof(float) / 1048576.0:0.0} MiB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mixer: the four cell loops, decoded whole, hold {loops.Sum(l => l.HeldBytes) / 1048576.0:0.0} MiB"));
        foreach (var s in sources)
        {
            s.Stop();
        }
        return 0;
    }
}
