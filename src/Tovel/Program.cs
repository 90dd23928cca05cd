using System.Diagnostics;
using System.Globalization;
using Tovel.Commands;
using Tovel.Effects;
using Tovel.Engine.Audio;
using Tovel.Engine.Input;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Raylib;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Scenes;
using Tovel.Showcase;

namespace Tovel.App;

/// <summary>The executable: reads the command line, picks the window or the headless loop, and runs it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (CommandRegistry.TryRun(args, Console.Out, Console.Error, out var code))
        {
            return code;
        }
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("tovel: " + error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return CommandExit.BadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            Console.WriteLine();
            Console.Write(CommandRegistry.HelpText());
            return CommandExit.Done;
        }
        LaunchOptions.Current = options;
        Log.MinimumLevel = options.LogLevel;

        Engine.Storage.DataFolder.CommandLinePath = options.DataDir;
        var dataDir = Engine.Storage.DataFolder.Path;
        try
        {
            Directory.CreateDirectory(dataDir);
            Log.OpenFolderLog(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder {dataDir} cannot be written ({e.Message}); logging to the console only.");
        }
        // The player's profile is read before anything of a run can write it. A start on the menu
        // leaves it to the main menu, which reads it as it wakes, before any run, and tells the
        // player when an unreadable profile had to be put aside.
        if (options.Scene is { } first && first != MenuScenes.Splash && first != MainScene.Name)
        {
            Flow.GameManager.profile = Flow.Loader.LoadProfile();
        }

        InputScript? script = null;
        if (options.Script is not null)
        {
            try
            {
                script = InputScript.Load(options.Script);
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("tovel: " + e.Message);
                Console.Error.WriteLine(LaunchOptions.Usage);
                return CommandExit.BadArguments;
            }
        }

        try
        {
            RegisterScenes();
            // The game's own start: "Preload", then the splash, which opens the main menu; --scene opens any other scene instead.
            var sceneName = options.Scene ?? MenuScenes.Splash;
            if (!SceneManager.IsRegistered(sceneName))
            {
                Console.Error.WriteLine($"tovel: no scene is named '{sceneName}' (see README.md for the scenes)");
                return 2;
            }
            SceneArguments.Set(options.SceneParameters);
            SceneArguments.Seed = options.Seed;
            Engine.Core.Application.isDevelopment = options.Development;
            // The start-up settings (frame pacing, the screen's sleep, the cursor), then the boot:
            // "Preload" fills the registries, then the scene asked for opens, both through the loading screen.
            Flow.ApplicationInstaller.Boot();
            GameBoot.Start(sceneName).Forget();
            MixRecorder? recorder = null;
            if (options.RecordAudio is { } wav)
            {
                try
                {
                    recorder = new MixRecorder(_mixer, wav);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Console.Error.WriteLine($"tovel: the sound cannot be recorded to {wav}: {e.Message}");
                    return CommandExit.BadArguments;
                }
            }
            using (recorder)
            {
                IAudioStreamSource sound = recorder is null ? _mixer : recorder;
                return options.Headless ? RunHeadless(options, script, sound) : RunWindow(options, script, sound);
            }
        }
        finally
        {
            // The last autosave lands, and anything it has to report reaches the log file.
            Flow.Loader.WaitForWrites();
            Log.CloseFile();
        }
    }

    /// <summary>Every scene the command line can open: the showcase's and the game's.</summary>
    private static void RegisterScenes()
    {
        ShowcaseScenes.Register();
        GameBoot.RegisterScenes();
    }

    /// <summary>The mix the game's sound goes through; the window's audio output plays it.</summary>
    private static AudioMixer _mixer => Effects.AudioManager.mixer;

    private static int RunHeadless(LaunchOptions options, InputScript? script, IAudioStreamSource sound)
    {
        // Nothing plays the sound, but the mix still moves with the clock (fades, ends of clips).
        var audio = new SilentAudioPump();
        var frames = new FrameFile(options.FrameFile);
        // The interface takes a script's clicks and keys as in the window: the menu can be played headless.
        Engine.UI.UISystem.Install();
        const float delta = 1f / 60f;
        var clock = Stopwatch.StartNew();
        for (var frame = 1; options.Frames is not { } n || frame <= n; frame++)
        {
            if (Engine.Core.Application.QuitRequested)
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"The game quit at frame {frame - 1}."));
                break;
            }
            script?.QueueFrame(frame);
            EngineLoop.RunFrame(delta);
            audio.Advance(sound, delta);
            frames.Mark(frame);
            if (options.Frames is null)
            {
                // Without a frame count the fake clock is held to real time, so it runs like a game would.
                var ahead = frame * delta - clock.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }
        return 0;
    }

    private static void CopyShot(string from, string to)
    {
        try
        {
            File.Copy(from, to, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"No screenshot written to {to}: {e.Message}");
        }
    }

    private static int RunWindow(LaunchOptions options, InputScript? script, IAudioStreamSource sound)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "" && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null or "")
        {
            // raylib ends the process without a word when there is no display.
            Console.Error.WriteLine("tovel: no display (DISPLAY is not set); use --headless to run without a window.");
            return 1;
        }
        if (options.FrameRate is { } fps)
        {
            Screen.TargetFrameRate = fps;
        }
        using var window = new GameWindow();
        window.Audio.Source = sound;
        if (script is not null)
        {
            // A script is the only input, so a run is the same whatever the pointer of the desktop does.
            window.ReadInput = false;
            window.BeforeFrame = script.QueueFrame;
        }
        window.Open("Tovel", options.WindowSize.Width, options.WindowSize.Height, options.LogLevel <= LogLevel.Debug ? Raylib_cs.TraceLogLevel.Info : Raylib_cs.TraceLogLevel.Warning);
        var shot = false;
        var frames = new FrameFile(options.FrameFile);
        for (var frame = 1; options.Frames is not { } n || frame <= n; frame++)
        {
            if (window.CloseRequested)
            {
                if (Engine.Core.Application.QuitRequested)
                {
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"The game quit at frame {frame - 1}."));
                }
                break;
            }
            var last = options.Frames == frame;
            var path = last ? options.Screenshot : null;
            if (options.ScreenshotsAt.TryGetValue(frame, out var at))
            {
                path ??= at;
                if (path != at)
                {
                    // The same frame asked twice: the last frame's file, and this one copied from it.
                    window.RunFrame(path);
                    shot |= last;
                    CopyShot(path, at);
                    frames.Mark(frame);
                    continue;
                }
            }
            window.RunFrame(path);
            shot |= last;
            if (at is not null && window.ScreenshotError is { } error)
            {
                Log.Error($"No screenshot written to {at}: {error}");
            }
            frames.Mark(frame);
        }
        if (options.Screenshot is null)
        {
            return CommandExit.Done;
        }
        var failure = !shot ? "the window closed before the last frame (give --frames N to say which frame to keep)" : window.ScreenshotError;
        if (failure is not null)
        {
            Log.Error($"No screenshot written to {options.Screenshot}: {failure}");
            return CommandExit.Failed;
        }
        return CommandExit.Done;
    }
}
