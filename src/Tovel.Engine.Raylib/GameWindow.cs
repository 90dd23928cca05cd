using System.Diagnostics;
using Raylib_cs;
using Tovel.Engine.Raylib.Effects;
using Tovel.Engine.Raylib.UI;
using Tovel.Engine.UI;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Tovel.Engine.Raylib;

/// <summary>
/// The game window: opens raylib's window and audio, installs the drawing of effects and of the
/// interface, and runs frames of input, the engine's loop with the real frame delta, audio and
/// drawing. It paces frames itself and reads input while it waits, so that a click shorter than
/// a frame is not lost between two of raylib's once-a-frame input states.
/// </summary>
public sealed class GameWindow : IDisposable
{
    // How often input is read while waiting for the next frame.
    private const double PollSeconds = 0.001;

    private readonly Stopwatch _clock = new();
    private SceneRenderer? _renderer;
    private bool _open;
    private double _lastFrame;

    /// <summary>Reads the window's own keyboard, mouse and gamepad (off when a script drives input).</summary>
    public bool ReadInput { get; set; } = true;

    /// <summary>Called before each frame's engine loop (a script queues its events here).</summary>
    public Action<int>? BeforeFrame { get; set; }

    public RaylibInput Input { get; } = new();

    public RaylibAudioOutput Audio { get; } = new();

    public SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>True when the player asked to close the window, or the game asked to quit.</summary>
    public bool CloseRequested => _open && (RL.WindowShouldClose() || Tovel.Engine.Core.Application.QuitRequested);

    /// <summary>Opens a resizable window; needs a display (without one raylib ends the process).</summary>
    public void Open(string title, int width = 1280, int height = 720, TraceLogLevel raylibLog = TraceLogLevel.Warning)
    {
        RL.SetTraceLogLevel(raylibLog);
        var flags = ConfigFlags.ResizableWindow;
        if (Screen.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        // Escape belongs to the game's menus, not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        // The window waits for the next frame itself (WaitForNextFrame), reading input meanwhile.
        RL.SetTargetFPS(0);
        _open = true;
        UpdateScreenSize();
        _renderer = new SceneRenderer();
        EffectsDrawing.Register();
        UIDrawPass.Install();
        UISystem.Install();
        RenderTextureStore.SubtreeDrawer = UIDrawPass.DrawSubtree;
        Audio.Open();
        _clock.Restart();
        _lastFrame = -1d;
    }

    /// <summary>Why the last screenshot asked of <see cref="RunFrame"/> was not written, or null when it was.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Runs one frame: input, the engine's loop, audio, drawing, and an optional screenshot of it.</summary>
    public void RunFrame(string? screenshotPath = null)
    {
        WaitForNextFrame();
        var now = _clock.Elapsed.TotalSeconds;
        var delta = _lastFrame < 0d ? 1d / Math.Max(1, Screen.TargetFrameRate) : now - _lastFrame;
        _lastFrame = now;

        UpdateScreenSize();
        BeforeFrame?.Invoke(Time.FrameCount + 1);
        EngineLoop.RunFrame((float)delta);
        Audio.Update(delta);

        RL.BeginDrawing();
        Renderer.Draw();
        if (screenshotPath is not null)
        {
            ScreenshotError = Screenshot(screenshotPath);
        }
        // Swaps the buffers and reads the window's events.
        RL.EndDrawing();
        ReadEvents();
    }

    /// <summary>Waits until the next frame is due at the target frame rate, reading input every millisecond.</summary>
    private void WaitForNextFrame()
    {
        if (Screen.TargetFrameRate <= 0 || _lastFrame < 0d)
        {
            return;
        }
        var due = _lastFrame + 1d / Screen.TargetFrameRate;
        while (true)
        {
            var left = due - _clock.Elapsed.TotalSeconds;
            if (left <= 0d)
            {
                return;
            }
            if (left > PollSeconds * 1.5)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
            RL.PollInputEvents();
            ReadEvents();
        }
    }

    /// <summary>Turns what raylib read at its last event poll into engine input (once per poll).</summary>
    private void ReadEvents()
    {
        if (ReadInput)
        {
            ConfineCursor();
            Input.Poll();
        }
    }

    /// <summary>
    /// Keeps the desktop's pointer inside the window while the game asks for it and the window has
    /// the focus: a pointer seen beyond an edge is put back on it before its position is read.
    /// </summary>
    private static void ConfineCursor()
    {
        if (Tovel.Engine.Input.Cursor.lockState != Tovel.Engine.Input.CursorLockMode.Confined || !RL.IsWindowFocused())
        {
            return;
        }
        var at = RL.GetMousePosition();
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        if (width <= 0 || height <= 0 || (at.X >= 0 && at.Y >= 0 && at.X < width && at.Y < height))
        {
            return;
        }
        RL.SetMousePosition((int)Math.Clamp(at.X, 0, width - 1), (int)Math.Clamp(at.Y, 0, height - 1));
    }

    /// <summary>
    /// Writes what has been drawn so far this frame as a PNG (call between drawing and the buffer
    /// swap); gives the reason when it cannot.
    /// </summary>
    private static string? Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot make the folder of '{path}': {e.Message}";
        }
        if (Directory.Exists(full))
        {
            return $"{full} is a folder";
        }
        var image = RL.LoadImageFromScreen();
        try
        {
            return RL.ExportImage(image, full) ? null : $"could not write {full}";
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static void UpdateScreenSize()
    {
        Screen.Width = RL.GetScreenWidth();
        Screen.Height = RL.GetScreenHeight();
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        Audio.Dispose();
        RenderTextureStore.SubtreeDrawer = null;
        EffectsDrawing.Unload();
        UIDrawPass.Shutdown();
        _renderer?.Dispose();
        _renderer = null;
        RL.CloseWindow();
        _open = false;
    }
}
