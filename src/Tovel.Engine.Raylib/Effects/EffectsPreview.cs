using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>
/// Opens a window on the effects showcase and runs it: the world of every camera (cameras with a
/// target texture first, into their textures), the extra world passes, then the screen passes and
/// the showcase's labels.
/// </summary>
/// <remarks>
/// TODO: a stand-in for the backend's window and mesh renderer; once they exist, `--scene effects`
/// loads <see cref="EffectsScene"/> in the game's own window and this class keeps only the labels.
/// </remarks>
public static class EffectsPreview
{
    /// <summary>
    /// Runs the showcase for <paramref name="frames"/> frames (0: until the window is closed), on the
    /// fixed clock of 60 frames a second when <paramref name="fixedClock"/>, and writes the last
    /// frame to <paramref name="screenshotPath"/> when one is given. Returns the exit code.
    /// </summary>
    public static int Run(int frames = 0, string? screenshotPath = null, bool fixedClock = false)
    {
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.Msaa4xHint);
        Rl.Raylib.InitWindow(1280, 720, "Tovel - effects");
        Rl.Raylib.SetTargetFPS(60);
        try
        {
            EffectsScene.Register();
            SceneManager.LoadAsync(EffectsScene.Name);
            EffectsDrawing.Register();
            for (var frame = 1; frames == 0 || frame <= frames; frame++)
            {
                if (Rl.Raylib.WindowShouldClose())
                {
                    break;
                }
                Screen.Width = Rl.Raylib.GetRenderWidth();
                Screen.Height = Rl.Raylib.GetRenderHeight();
                EngineLoop.RunFrame(fixedClock ? 1f / 60f : Rl.Raylib.GetFrameTime());
                DrawFrame(frame == frames ? screenshotPath : null);
            }
            return 0;
        }
        finally
        {
            EffectsDrawing.Unload();
            Rl.Raylib.CloseWindow();
        }
    }

    /// <summary>Draws one camera's world: meshes, then every registered world pass.</summary>
    public static void DrawWorld(Camera camera)
    {
        CameraMatrices.Begin(camera);
        FallbackMeshPass.Draw(camera);
        foreach (var pass in DrawPasses.World)
        {
            pass.DrawWorld(camera);
        }
        CameraMatrices.End();
    }

    private static void DrawFrame(string? screenshotPath)
    {
        RenderTextureStore.Update(DrawWorld);
        var cameras = SceneObjects.FindAll<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        foreach (var c in cameras)
        {
            if (c.TargetTexture is { } texture)
            {
                RenderTextureStore.DrawInto(texture, () => DrawWorld(c));
            }
        }
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground((Camera.Main?.BackgroundColor ?? Color.Black).ToRaylib());
        foreach (var c in cameras)
        {
            if (c.TargetTexture is null)
            {
                DrawWorld(c);
            }
        }
        foreach (var pass in DrawPasses.Screen)
        {
            pass.DrawScreen();
        }
        DrawLabels();
        if (screenshotPath is not null)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            var image = Rl.Raylib.LoadImageFromScreen();
            Rl.Raylib.ExportImage(image, Path.GetFullPath(screenshotPath));
            Rl.Raylib.UnloadImage(image);
        }
        Rl.Raylib.EndDrawing();
    }

    private static void DrawLabels()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }
        var height = Rl.Raylib.GetRenderHeight();
        foreach (var label in SceneObjects.FindAll<EffectsScene.Label>())
        {
            var p = camera.WorldToScreenPoint(label.Transform.Position);
            var width = Rl.Raylib.MeasureText(label.Text, 14);
            var at = new Vector2(p.X - width / 2f, height - p.Y + 26f);
            Rl.Raylib.DrawText(label.Text, (int)at.X + 1, (int)at.Y + 1, 14, new Rl.Color(0, 0, 0, 160));
            Rl.Raylib.DrawText(label.Text, (int)at.X, (int)at.Y, 14, new Rl.Color(240, 240, 230, 255));
        }
    }
}
