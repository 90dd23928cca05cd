using System.Globalization;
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
          --script FILE       timed input events at given frames (see README.md)
          --scene NAME        open a registered scene by name (default: the start scene);
                              further --name value pairs are the scene's parameters
          --fps N             frames per second the window aims at (default 60)
          --window WxH        the window's size at start, in pixels (default 1280x720)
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
    public string? Script { get; private set; }
    public int? Seed { get; private set; }
    public LogLevel LogLevel { get; private set; } = LogLevel.Info;
    public bool Help { get; private set; }

    /// <summary>The scene to open, or null for the default one.</summary>
    public string? Scene { get; private set; }

    /// <summary>The window's target frame rate.</summary>
    public int FrameRate { get; private set; } = 60;

    /// <summary>The window's size at start.</summary>
    public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);

    /// <summary>Options no one else knows, given with <c>--scene</c>: the scene's parameters, by name without dashes.</summary>
    public Dictionary<string, string> SceneParameters { get; } = new(StringComparer.Ordinal);

    /// <summary>Parses the arguments; a wrong one gives an error message and no options.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        string? firstUnknown = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{arg} needs a value");
                }
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    case "--data-dir": o.DataDir = Value(); break;
                    case "--headless": o.Headless = true; break;
                    case "--frames": o.Frames = Count(Value(), arg); break;
                    case "--screenshot": o.Screenshot = Value(); break;
                    case "--script": o.Script = Value(); break;
                    case "--seed":
                        var seed = Value();
                        o.Seed = int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)
                            ? s
                            : throw new FormatException($"--seed needs a whole number, not '{seed}'");
                        break;
                    case "--log-level":
                        var level = Value();
                        o.LogLevel = Log.TryParseLevel(level, out var l) ? l : throw new FormatException($"unknown log level '{level}'");
                        break;
                    case "--help" or "-h": o.Help = true; break;
                    case "--scene": o.Scene = Value(); break;
                    case "--fps": o.FrameRate = Count(Value(), arg); break;
                    case "--window":
                        var size = Value();
                        var x = size.IndexOf('x', StringComparison.Ordinal);
                        o.WindowSize = x > 0
                            ? (Count(size[..x], arg), Count(size[(x + 1)..], arg))
                            : throw new FormatException($"--window needs WIDTHxHEIGHT, not '{size}'");
                        break;
                    case ['-', '-', _, ..]:
                        // A scene's own parameter, if a scene is named anywhere on the line.
                        firstUnknown ??= arg;
                        o.SceneParameters[arg[2..]] = Value();
                        break;
                    default: throw new FormatException($"unknown option '{arg}'");
                }
            }
            catch (FormatException e)
            {
                error = firstUnknown is not null && o.Scene is null ? $"unknown option '{firstUnknown}'" : e.Message;
                return null;
            }
        }
        if (firstUnknown is not null && o.Scene is null)
        {
            error = $"unknown option '{firstUnknown}'";
            return null;
        }
        return o;
    }

    private static int Count(string text, string option)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"{option} needs a number of 1 or more, not '{text}'");
}
