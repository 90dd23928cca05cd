using Raylib_cs;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Tovel.Engine.Raylib;

/// <summary>
/// The game window: opens raylib's window and audio, and runs frames of input, the engine's
/// loop with the real frame delta, and drawing.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private SceneRenderer? _renderer;
    private bool _open;

    /// <summary>Reads the window's own keyboard, mouse and gamepad (off when a script drives input).</summary>
    public bool ReadInput { get; set; } = true;

    /// <summary>Called before each frame's engine loop (a script queues its events here).</summary>
    public Action<int>? BeforeFrame { get; set; }

    public RaylibInput Input { get; } = new();

    public RaylibAudioOutput Audio { get; } = new();

    public SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>True when the player asked to close the window.</summary>
    public bool CloseRequested => _open && RL.WindowShouldClose();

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
        RL.SetTargetFPS(Screen.TargetFrameRate);
        _open = true;
        UpdateScreenSize();
        _renderer = new SceneRenderer();
        Audio.Open();
    }

    /// <summary>Runs one frame: input, the engine's loop, audio, drawing, and an optional screenshot of it.</summary>
    public void RunFrame(string? screenshotPath = null)
    {
        UpdateScreenSize();
        if (ReadInput)
        {
            Input.Poll();
        }
        BeforeFrame?.Invoke(Time.FrameCount + 1);
        EngineLoop.RunFrame(RL.GetFrameTime());
        Audio.Update();

        RL.BeginDrawing();
        Renderer.Draw();
        if (screenshotPath is not null)
        {
            Screenshot(screenshotPath);
        }
        RL.EndDrawing();
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG (call between drawing and the buffer swap).</summary>
    private static void Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full))
            {
                Log.Error($"Could not write the screenshot to {full}");
            }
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
        _renderer?.Dispose();
        _renderer = null;
        RL.CloseWindow();
        _open = false;
    }
}
