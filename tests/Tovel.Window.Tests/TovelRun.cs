using System.Diagnostics;
using System.Globalization;

namespace Tovel.Window.Tests;

/// <summary>Runs the built game as its own process (one window per process), with a temporary data folder.</summary>
public sealed class TovelRun : IDisposable
{
    public TovelRun()
    {
        Folder = Directory.CreateTempSubdirectory("tovel-window-").FullName;
    }

    /// <summary>A temporary folder for the data folder, scripts and screenshots of this run.</summary>
    public string Folder { get; }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoDisplay = "no display: DISPLAY is not set (creating a window without one ends the process); run under xvfb-run";

    /// <summary>Runs a tool of the desktop (xdotool) and returns what it printed; null when it is not installed.</summary>
    public static string? Tool(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>The desktop's id of the game's window (xdotool), once it has appeared; fails the test after 20 s.</summary>
    public static string WaitForWindow()
    {
        var window = "";
        for (var tries = 0; tries < 200 && window.Length == 0; tries++)
        {
            Thread.Sleep(100);
            window = (Tool("xdotool", "search", "--name", "^Tovel$") ?? "").Split('\n')[0].Trim();
        }
        Assert.False(window.Length == 0, "the game's window did not appear");
        return window;
    }

    public string PathOf(string name) => System.IO.Path.Combine(Folder, name);

    /// <summary>
    /// The file the game keeps its last frame's number in (give it as <c>--frame-file</c>), so a
    /// test driving the window from outside can see how far the game has run.
    /// </summary>
    public string FrameFile => PathOf("frame.txt");

    /// <summary>The last frame the game has run; 0 before the first.</summary>
    public int FramesRun()
    {
        try
        {
            return int.TryParse(File.ReadAllText(FrameFile), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) ? frame : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Waits until the game has run frame <paramref name="frame"/>; fails the test when it never does, as a game that stopped would.</summary>
    public void WaitForFrame(int frame)
    {
        var waited = Stopwatch.StartNew();
        while (FramesRun() < frame)
        {
            Assert.True(waited.Elapsed < HangLimit, string.Create(CultureInfo.InvariantCulture, $"the game did not run frame {frame}"));
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Waits until a frame that began after this call has run: what was done to the window before
    /// it (a pointer moved, a button pressed, a key) has been read by the game.
    /// </summary>
    public void WaitForNextFrame() => WaitForFrame(FramesRun() + 2);

    public (int ExitCode, string Output) Run(params string[] args) => RunWhile(null, args);

    // Only a game that never ends is stopped: the longest scripted runs (days of a gathering
    // played in the software-rendered window) take about a minute and a half, more on a busy machine.
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(5);

    /// <summary>Runs the game and, while it runs, <paramref name="during"/> (which drives it from outside, as a player would).</summary>
    public (int ExitCode, string Output) RunWhile(Action? during, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameDll());
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(PathOf("data"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            during?.Invoke();
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        if (!process.WaitForExit(HangLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"tovel did not finish within {HangLimit.TotalSeconds} s"));
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(System.IO.Path.Combine(root, "dotnet")))
        {
            return System.IO.Path.Combine(root, "dotnet");
        }
        return "dotnet";
    }

    /// <summary>The game's own build output (same configuration as these tests), found from the repository root.</summary>
    internal static string GameDll()
    {
        var baseDir = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(baseDir).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(baseDir); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Tovel.slnx")))
            {
                var dll = System.IO.Path.Combine(dir.FullName, "src", "Tovel", "bin", configuration, "net10.0", "tovel.dll");
                if (File.Exists(dll))
                {
                    return dll;
                }
                throw new FileNotFoundException("build the solution first: the game's tovel.dll is missing", dll);
            }
        }
        throw new DirectoryNotFoundException("the repository root (Tovel.slnx) was not found above " + baseDir);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
