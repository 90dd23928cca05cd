/*
 * Checks the effects showcase in two ways. Two tests run the program as a separate process, have
 * it save a screenshot, and look for expected colours at points projected by a camera that
 * SceneCamera sets up inside the test process. Those points are only meaningful while both sides
 * use the same 1280 by 720 size. The third test starts no program: it steps the engine in process
 * and inspects the list of screen passes. The in-process engine state is static, so SceneCamera
 * resets it before loading and Dispose resets it after each test.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Raylib;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Showcase;

namespace Tovel.Window.Tests.Effects;

/// <summary>The effects showcase in the game's own window (<c>--scene effects</c>).</summary>
[Collection("Window")]
public sealed class EffectsSceneWindowTests : IDisposable
{
    public void Dispose() => EngineState.Reset();

    [Fact]
    public void The_effects_scene_shows_fire_where_it_burns_the_swapped_pillar_and_the_second_cameras_picture()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var shot = run.PathOf("effects.png");
        var (code, output) = run.Run("--scene", "effects", "--frames", "90", "--screenshot", shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        var image = Png.Load(shot);
        // The projected points below assume this size; at another one they would land on unrelated
        // pixels.
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // World points to window pixels with the scene's own camera, built here without a window:
        // a mirrored picture puts the fire on the wrong side.
        var camera = SceneCamera();
        var fire = camera.WorldToScreenPoint(EffectsScene.FirePosition + new Vector3(0f, 0.7f, 0f));
        Assert.True(Any(image, fire, 14, c => c.R > 220 && c.G > 150 && c.B < 170), "bright fire colours where the fire burns");
        var pillar = camera.WorldToScreenPoint(EffectsScene.PillarPosition + new Vector3(0f, 1f, 0f));
        // Strong blue with limited green fits either material, so the check does not depend on
        // which one the pillar wears in the captured frame.
        Assert.True(Any(image, pillar, 6, c => c.B > 150 && c.G < 150), "the pillar in its blue or pink material");

        // The frame of the second camera's picture, then something drawn inside it.
        var corner = EffectsScene.PortraitPosition - new Vector2(1.5f, 1.5f);
        var border = Pixel(image, corner.X, corner.Y);
        Assert.True(border.R > 200 && border.G > 190 && border.B > 150, $"the picture's frame, got {border}");
        var colours = new HashSet<(byte, byte, byte)>();
        var drawn = 0;
        var clear = (51, 56, 71);
        for (var x = 10; x < EffectsScene.PortraitSize.X; x += 10)
        {
            for (var y = 10; y < EffectsScene.PortraitSize.Y; y += 10)
            {
                var c = Pixel(image, EffectsScene.PortraitPosition.X + x, EffectsScene.PortraitPosition.Y + y);
                colours.Add(c);
                // The three channel differences are summed: (55, 60, 75) is 4 off in each, 12 in
                // all, and still counts as background.
                if (Math.Abs(c.R - clear.Item1) + Math.Abs(c.G - clear.Item2) + Math.Abs(c.B - clear.Item3) > 12)
                {
                    drawn++;
                }
            }
        }
        Assert.True(colours.Count >= 5 && drawn > 100, $"the second camera's picture shows cells and units: {colours.Count} colours, {drawn} samples drawn");
    }

    [Fact]
    public void Each_effect_has_its_name_written_below_it()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var shot = run.PathOf("labels.png");
        var (code, output) = run.Run("--scene", "effects", "--frames", "20", "--screenshot", shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var image = Png.Load(shot);

        // The walking unit's label: light ink a little below the unit's feet, where neither rain nor fog falls.
        // Text drawn upside down or mirrored in height would miss this band.
        var feet = SceneCamera().WorldToScreenPoint(new Vector3(-12f, 0f, -3f));
        var ink = 0;
        for (var x = -30; x <= 30; x++)
        {
            // Pixel measures y upwards, so negative offsets lie below the feet. The band is 61 by
            // 15 pixels, 915 in all, of which more than 20 must be ink.
            for (var y = -40; y <= -26; y++)
            {
                var c = Pixel(image, feet.X + x, feet.Y + y);
                if (c.R > 215 && c.G > 215 && c.B > 200)
                {
                    ink++;
                }
            }
        }
        Assert.True(ink > 20, $"the label's light ink below the unit, got {ink} pixels");
    }

    [Fact]
    public void The_label_pass_joins_the_screen_passes_only_while_the_showcase_is_loaded()
    {
        // No window needed: the backend's pass list is plain state.
        SceneCamera();
        // SceneCamera has already loaded the showcase; its returned camera is not needed here.
        EngineLoop.RunFrame(1f / 60f);
        Assert.Single(DrawPasses.Screen, IsLabelPass);
        SceneManager.Register("Empty", _ => { });
        SceneManager.LoadNow("Empty");
        EngineLoop.RunFrame(1f / 60f);
        Assert.DoesNotContain(DrawPasses.Screen, IsLabelPass);
        SceneManager.LoadNow(EffectsScene.Name);
        EngineLoop.RunFrame(1f / 60f);
        // Single also fails on two matches, so this proves that loading the scene again does not
        // leave a duplicate pass.
        Assert.Single(DrawPasses.Screen, IsLabelPass);
    }

    /// <summary>
    /// Matches the type by its bare name, so renaming that type means changing this string too.
    /// </summary>
    private static bool IsLabelPass(IScreenDrawPass pass) => pass.GetType().Name == "EffectsLabelPass";

    /// <summary>
    /// Resets first, because a reset after Register or LoadNow would undo them, and leaves the
    /// scene loaded for the caller.
    /// </summary>
    private static Camera SceneCamera()
    {
        EngineState.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        EffectsScene.Register();
        SceneManager.LoadNow(EffectsScene.Name);
        return Camera.Main!;
    }

    /// <summary>The pixel at a position measured from the bottom left, as the engine measures screens.</summary>
    private static (byte R, byte G, byte B) Pixel(Png image, float x, float y) => image[(int)x, image.Height - 1 - (int)y];

    /// <summary>
    /// Searches a square of 2 * radius + 1 pixels a side, 29 by 29 for radius 14, and stops at the
    /// first match. Nothing is clipped to the image, so the point must lie at least the radius
    /// inside its edges.
    /// </summary>
    private static bool Any(Png image, Vector3 at, int radius, Func<(byte R, byte G, byte B), bool> test)
    {
        for (var dx = -radius; dx <= radius; dx++)
        {
            for (var dy = -radius; dy <= radius; dy++)
            {
                if (test(Pixel(image, at.X + dx, at.Y + dy)))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
