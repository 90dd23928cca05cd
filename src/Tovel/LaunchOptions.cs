using System.Globalization;
using Tovel.Commands;
using Tovel.Engine.Logging;

namespace Tovel.App;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public const string Usage = """
        Usage: tovel [options]

          --data-dir DIR      where saves, profile, settings and the log live
                              (default: $TOVEL_DATA_DIR, else $XDG_DATA_HOME/tovel, else ~/.local/share/tovel)
          --headless          no window: the same loop on a fake clock of 1/60 s a frame
          --frames N          stop after N frames
          --screenshot FILE   write the last frame drawn as PNG (needs the window)
          --screenshot-at FRAME=FILE[,FRAME=FILE...]
                              also write those frames as PNG (needs the window)
          --script FILE       timed input events at given frames (see README.md)
          --record-audio FILE record the game's mix into a 16-bit stereo WAV file (window and
                              headless; without a sound device the mix is pulled at the game's pace)
          --frame-file FILE   after every frame, FILE holds that frame's number (for a test
                              driving the window from outside)
          --scene NAME        open a registered scene by name (default: the splash, then the menu);
                              further --name value pairs are the scene's parameters
          --fps N             frames per second the window aims at (default 60)
          --dev               a developer's build: the frame pacing is left as given, developer tools on
          --window WxH        the window's size at start, in pixels, each side from 64 to 16384
                              (default 1280x720)
          --seed N            the seed of a new run
          --log-level LEVEL   debug, info, warning, error or none (default info)
          --help              this text
        """;

    /// <summary>The options of this process, once parsed.</summary>
    public static LaunchOptions Current { get; set; } = new();

    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }

    /// <summary>Frames written as PNG on the way (<c>--screenshot-at</c>), by frame number.</summary>
    public IReadOnlyDictionary<int, string> ScreenshotsAt { get; private set; } = new Dictionary<int, string>();
    public string? Script { get; private set; }

    /// <summary>The file that holds the number of the last frame run (<c>--frame-file</c>), or null.</summary>
    public string? FrameFile { get; private set; }

    /// <summary>The WAV file the mix is recorded into (<c>--record-audio</c>), or null.</summary>
    public string? RecordAudio { get; private set; }
    public int? Seed { get; private set; }
    public LogLevel LogLevel { get; private set; } = LogLevel.Info;
    public bool Help { get; private set; }

    /// <summary>A developer's build (<c>--dev</c>): the start-up leaves the frame pacing as given.</summary>
    public bool Development { get; private set; }

    /// <summary>The scene to open, or null for the default one.</summary>
    public string? Scene { get; private set; }

    /// <summary>The window's target frame rate when the command line gives one; otherwise the start-up's (60).</summary>
    public int? FrameRate { get; private set; }

    /// <summary>The window's size at start.</summary>
    public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);

    /// <summary>Options no one else knows, given with <c>--scene</c>: the scene's parameters, by name without dashes.</summary>
    public Dictionary<string, string> SceneParameters { get; } = new(StringComparer.Ordinal);

    /// <summary>The smallest side of the window a command line may ask for, in pixels.</summary>
    public const int MinWindowSide = 64;

    /// <summary>
    /// The largest side of the window a command line may ask for, in pixels: the largest texture
    /// a graphics driver is sure to take; beyond it the window system refuses the window or the
    /// process ends inside the driver.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Parses the arguments; a wrong one gives an error message and no options.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var reader = new ArgumentReader("tovel", keepsExtras: true);
        var dataDir = reader.Text("--data-dir", "a folder");
        var headless = reader.Flag("--headless");
        var frames = reader.Int("--frames", min: 1);
        var screenshot = reader.Text("--screenshot", "a file name");
        var shots = reader.Struct<ShotList>("--screenshot-at", false, ReadShots, "--screenshot-at needs FRAME=FILE pairs separated by commas, each frame from 1");
        var script = reader.Text("--script", "a file name");
        var frameFile = reader.Text("--frame-file", "a file name");
        var recordAudio = reader.Text("--record-audio", "a file name");
        var seed = reader.Int("--seed");
        var logLevel = reader.Struct<LogLevel>("--log-level", false, text => Log.TryParseLevel(text, out var l) ? l : null,
            "--log-level needs debug, info, warning, error or none");
        var help = reader.Flag("--help", "-h");
        var scene = reader.Text("--scene", "a scene's name");
        var fps = reader.Int("--fps", min: 1);
        var development = reader.Flag("--dev");
        var window = reader.Struct<(int, int)>("--window", false, ReadWindowSize,
            string.Create(CultureInfo.InvariantCulture, $"--window needs WIDTHxHEIGHT, each from {MinWindowSide} to {MaxWindowSide}"));
        if (reader.Read(args, out error) is not { } values)
        {
            return null;
        }

        var o = new LaunchOptions
        {
            DataDir = values.Get(dataDir),
            Headless = values.Get(headless),
            Frames = values.Get(frames),
            Screenshot = values.Get(screenshot),
            ScreenshotsAt = values.Get(shots)?.Frames ?? new Dictionary<int, string>(),
            Script = values.Get(script),
            FrameFile = values.Get(frameFile),
            RecordAudio = values.Get(recordAudio),
            Seed = values.Get(seed),
            LogLevel = values.Get(logLevel) ?? LogLevel.Info,
            Help = values.Get(help),
            Scene = values.Get(scene),
            FrameRate = values.Get(fps),
            Development = values.Get(development),
            WindowSize = values.Get(window) ?? (1280, 720),
        };
        if (o.Headless && (o.Screenshot is not null || o.ScreenshotsAt.Count > 0))
        {
            error = "--screenshot needs the window; it cannot be written with --headless";
            return null;
        }

        // Words no option of the game knows are the scene's parameters, "--name value" each, the
        // value right after its name: "--size --headless" is a parameter without a value, never
        // one whose value is "--headless". No value of the game's options starts with "--", so
        // a "--name" found on the line is the parameter's own place.
        var extras = values.Extras;
        var place = 0;
        for (var i = 0; i < extras.Count; i++)
        {
            var word = extras[i];
            if (o.Scene is null || !word.StartsWith("--", StringComparison.Ordinal) || word.Length == 2)
            {
                error = word.StartsWith('-') ? $"unknown option '{word}'" : $"unexpected argument '{word}'";
                return null;
            }
            place = IndexOf(args, word, place) + 1;
            if (i + 1 >= extras.Count || place >= args.Count || args[place] != extras[i + 1] || extras[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{word} needs a value";
                return null;
            }
            o.SceneParameters[word[2..]] = extras[++i];
            place++;
        }
        return o;
    }

    private static int IndexOf(IReadOnlyList<string> args, string word, int from)
    {
        for (var i = from; i < args.Count; i++)
        {
            if (args[i] == word)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The frames of <c>--screenshot-at</c> and their files.</summary>
    private readonly record struct ShotList(Dictionary<int, string> Frames);

    private static ShotList? ReadShots(string text)
    {
        var frames = new Dictionary<int, string>();
        foreach (var pair in text.Split(','))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || eq == pair.Length - 1
                || !int.TryParse(pair.AsSpan(0, eq), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1
                || !frames.TryAdd(frame, pair[(eq + 1)..]))
            {
                return null;
            }
        }
        return new ShotList(frames);
    }

    private static (int, int)? ReadWindowSize(string text)
    {
        var x = text.IndexOf('x', StringComparison.Ordinal);
        return x > 0 && Side(text[..x]) is { } width && Side(text[(x + 1)..]) is { } height ? (width, height) : null;

        static int? Side(string side)
            => int.TryParse(side, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= MinWindowSide and <= MaxWindowSide ? n : null;
    }
}
