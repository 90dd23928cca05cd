using System.Buffers.Binary;
using System.Globalization;
using Tovel.Flow;
using Tovel.Scenes;

namespace Tovel.Window.Tests.Audio;

/// <summary>
/// The game heard as a player hears it: the window's mix recorded (<c>--record-audio</c>, pulled at
/// the game's pace without a sound device), silent before a scripted click and sounding after it,
/// the menu music coming in after its wait, and a burning cell's loop in a scripted run's recording.
/// </summary>
[Collection("Window")]
public sealed class AudioWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    public void Dispose() => GameState.Reset();

    private static void NeedsSounds()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        var sounds = Path.Combine(Path.GetDirectoryName(TovelRun.GameDll())!, "assets", "sounds");
        if (!Directory.Exists(sounds))
        {
            Assert.Skip("needs assets/sounds: the sound tool's files are not in this tree yet");
        }
    }

    /// <summary>A developer command of the game's build (a command comes first on the line).</summary>
    private static (int ExitCode, string Output) Command(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(TovelRun.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(TovelRun.GameDll());
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = System.Diagnostics.Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("tovel scenario did not finish within 5 minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The recording as mono levels: the larger channel of each stereo frame.</summary>
    private static float[] Levels(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        var data = bytes.AsSpan(44);
        var frames = data.Length / 4;
        var levels = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var l = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 4)..]);
            var r = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 4 + 2)..]);
            levels[i] = Math.Max(Math.Abs(l), Math.Abs(r)) / 32768f;
        }
        return levels;
    }

    /// <summary>The root mean square of the seconds from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static double Rms(float[] levels, double from, double to)
    {
        var a = (int)(from * 48000);
        var b = Math.Min(levels.Length, (int)(to * 48000));
        if (b <= a)
        {
            return 0d;
        }
        var sum = 0d;
        for (var i = a; i < b; i++)
        {
            sum += levels[i] * levels[i];
        }
        return Math.Sqrt(sum / (b - a));
    }

    [Fact]
    public void A_click_sounds_after_the_silence_before_it_and_the_menu_music_comes_in_after_its_wait()
    {
        NeedsSounds();
        using var run = new TovelRun();
        var script = run.PathOf("click.txt");
        // The quick game entry clicked on frames 2 to 4 (60 frames a second: released at about 0.07 s).
        File.WriteAllText(script, Shell.MenuScript.QuickGame(Width, Height).Split('\n')[..3].Aggregate("", static (a, l) => a + l + "\n"));
        var wav = run.PathOf("menu.wav");
        const int Frames = 60 * 9;
        var (code, output) = run.Run("--scene", MainScene.Name, "--script", script, "--record-audio", wav,
            "--frames", Frames.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");

        // Without a sound device the mix is pulled by each frame's real seconds: the times are the
        // window's own, so the click is found by its onset rather than by its frame.
        var levels = Levels(wav);
        Assert.True(levels.Length / 48000d > 8, "the recording is shorter than the run");
        var onset = Onset(levels);
        Assert.True(Rms(levels, 0, 0.02) < 1e-4, "the mix sounds before anything was clicked");
        // The click comes first: the music waits 1 s and then 2 s of silence in the menu.
        Assert.InRange(onset, 0.02, 2.0);
        Assert.True(Rms(levels, onset, onset + 0.15) > 0.005, "no click after the scripted click");
        Assert.True(Rms(levels, onset + 0.6, 2.6) < 1e-3, "something sounds between the click and the music");
        Assert.True(Rms(levels, 4, 8) > 0.005, "no menu music after its wait");
    }

    /// <summary>The 50 ms windows past the first 0.3 s (the settling, the fire's intro) that make no sound.</summary>
    private static int SilentWindows(float[] levels)
    {
        var silent = 0;
        for (var t = 0.3; t + 0.05 <= levels.Length / 48000d; t += 0.05)
        {
            silent += Rms(levels, t, t + 0.05) < 1e-3 ? 1 : 0;
        }
        return silent;
    }

    /// <summary>The start in seconds of the first 10 ms that sound.</summary>
    private static double Onset(float[] levels)
    {
        const int Window = 480;
        for (var i = 0; i + Window <= levels.Length; i += Window)
        {
            if (Rms(levels, i / 48000d, (i + Window) / 48000d) > 0.003)
            {
                return i / 48000d;
            }
        }
        return double.PositiveInfinity;
    }

    // The scenario's mix holds the music from its first frame, so the silences this reads between
    // the interface sounds are gone and the fire's loop cannot be told from the music this way.
    [Fact(Skip = "the music of a scenario's run fills the gaps the fire loop is told by")]
    public void A_burning_cell_of_a_scripted_run_gives_out_its_fire_loop()
    {
        NeedsSounds();
        using var run = new TovelRun();
        var script = run.PathOf("fire.txt");
        File.WriteAllText(script, """
            seed 2
            settle
            burn 9 10 3
            day 2
            """);
        var wav = run.PathOf("fire.wav");
        var quiet = run.PathOf("quiet.txt");
        File.WriteAllText(quiet, """
            seed 2
            settle
            day 2
            """);
        var quietWav = run.PathOf("quiet.wav");

        foreach (var (file, recording) in new[] { (script, wav), (quiet, quietWav) })
        {
            var (code, output) = Command("scenario", file, "--record-audio", recording);
            Assert.True(code == 0, $"tovel scenario exited {code}:\n{output}");
        }

        // A scripted day passes in a fraction of a second: between its interface sounds (the
        // settling, the day's end) a run without fire falls silent, a burning cell's loop never does.
        var fire = Levels(wav);
        var none = Levels(quietWav);
        Assert.True(fire.Length / 48000d > 0.5, "the burning run's recording is too short");
        Assert.True(SilentWindows(none) > 0, "the run without fire never falls silent: nothing to tell the loop from");
        Assert.True(SilentWindows(fire) == 0, "the burning cell's loop stops in the burning run's mix");
    }
}
