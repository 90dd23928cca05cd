using System.Numerics;
using Tovel.Engine.Loop;
using Tovel.Engine.Raylib.Effects;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Rl = Raylib_cs;

namespace Tovel.Window.Tests.Effects;

[Collection("Window")]
public sealed class EffectsSceneWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tovel-fx-").FullName;

    public void Dispose()
    {
        EngineLoop.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_effects_scene_shows_fire_where_it_burns_the_swapped_pillar_and_the_second_cameras_picture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Skip("No display: the effects window needs one (CI runs it under Xvfb).");
        }
        EngineLoop.Reset();
        var shot = Path.Combine(_dir, "effects.png");
        Assert.Equal(0, EffectsPreview.Run(frames: 90, screenshotPath: shot, fixedClock: true));
        Assert.True(File.Exists(shot));

        var image = Rl.Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var camera = Camera.Main!;
            // World points to window pixels with the picking camera: a mirrored picture puts the fire on the wrong side.
            var fire = camera.WorldToScreenPoint(EffectsScene.FirePosition + new Vector3(0f, 0.7f, 0f));
            Assert.True(Any(image, fire, 14, c => c.R > 220 && c.G > 150 && c.B < 170), "bright fire colours where the fire burns");
            var pillar = camera.WorldToScreenPoint(EffectsScene.PillarPosition + new Vector3(0f, 1f, 0f));
            Assert.True(Any(image, pillar, 6, c => c.B > 150 && c.G < 150), "the pillar in its blue or pink material");

            // The frame of the second camera's picture, then something drawn inside it.
            var corner = EffectsScene.PortraitPosition - new Vector2(1.5f, 1.5f);
            var border = Pixel(image, corner.X, corner.Y);
            Assert.True(border.R > 200 && border.G > 190 && border.B > 150, $"the picture's frame, got {border.R} {border.G} {border.B}");
            var colours = new HashSet<(byte, byte, byte)>();
            var drawn = 0;
            var clear = (51, 56, 71);
            for (var x = 10; x < EffectsScene.PortraitSize.X; x += 10)
            {
                for (var y = 10; y < EffectsScene.PortraitSize.Y; y += 10)
                {
                    var c = Pixel(image, EffectsScene.PortraitPosition.X + x, EffectsScene.PortraitPosition.Y + y);
                    colours.Add((c.R, c.G, c.B));
                    if (Math.Abs(c.R - clear.Item1) + Math.Abs(c.G - clear.Item2) + Math.Abs(c.B - clear.Item3) > 12)
                    {
                        drawn++;
                    }
                }
            }
            Assert.True(colours.Count >= 5 && drawn > 100, $"the second camera's picture shows cells and units: {colours.Count} colours, {drawn} samples drawn");
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at a position measured from the bottom left, as the engine measures screens.</summary>
    private static Rl.Color Pixel(Rl.Image image, float x, float y) => Rl.Raylib.GetImageColor(image, (int)x, image.Height - 1 - (int)y);

    private static bool Any(Rl.Image image, Vector3 at, int radius, Func<Rl.Color, bool> test)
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
