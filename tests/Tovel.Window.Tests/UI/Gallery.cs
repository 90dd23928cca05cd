using System.Globalization;
using System.Numerics;
using System.Text;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Showcase;

namespace Tovel.Window.Tests.UI;

/// <summary>
/// The widget gallery as the game lays it out at a window size, built here without a window, so
/// a test knows where each widget is drawn; and runs of the game on the gallery scene.
/// </summary>
internal static class Gallery
{
    public static WidgetGallery.Parts Model(int width, int height)
    {
        EngineState.Reset();
        Screen.Width = width;
        Screen.Height = height;
        var parts = WidgetGallery.Build();
        EngineLoop.RunFrames(2);
        return parts;
    }

    /// <summary>Runs the gallery scene for <paramref name="frames"/> frames with a script and returns the last frame.</summary>
    public static Png Shoot(TovelRun run, string name, string script, int width = 1280, int height = 720, int frames = 0)
    {
        var scriptPath = run.PathOf(name + ".txt");
        File.WriteAllText(scriptPath, script);
        var lastFrame = script.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
        var shot = run.PathOf(name + ".png");
        var (code, output) = run.Run("--scene", "gallery", "--window", Size(width, height), "--frames",
            (frames > 0 ? frames : lastFrame + 5).ToString(CultureInfo.InvariantCulture), "--script", scriptPath, "--screenshot", shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        var png = Png.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        return png;
    }

    public static string Size(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");

    /// <summary>Script lines that click at a window point (pointer there, press, release on the next frames).</summary>
    public static string Click(int frame, Vector2 at)
    {
        var sb = new StringBuilder();
        sb.Append(Move(frame, at));
        sb.Append(CultureInfo.InvariantCulture, $"{frame + 1} down left\n{frame + 2} up left\n");
        return sb.ToString();
    }

    public static string Move(int frame, Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"{frame} move {at.X:0.##} {at.Y:0.##}\n");

    /// <summary>A graphic's rectangle in window pixels (from the bottom left).</summary>
    public static Rect RectOf(Graphic g) => g.RectTransform.WorldRect;

    /// <summary>The pixel at a window point measured from the bottom left.</summary>
    public static (byte R, byte G, byte B) At(Png png, float x, float y) => png[(int)x, png.Height - 1 - (int)y];

    /// <summary>Pixels that differ between two screenshots inside a rectangle (window pixels from the bottom left).</summary>
    public static int Differences(Png a, Png b, Rect r, int tolerance = 8)
    {
        var n = 0;
        for (var y = (int)MathF.Ceiling(r.Y); y < (int)r.YMax; y++)
        {
            for (var x = (int)MathF.Ceiling(r.X); x < (int)r.XMax; x++)
            {
                var p = At(a, x, y);
                var q = At(b, x, y);
                if (Math.Abs(p.R - q.R) > tolerance || Math.Abs(p.G - q.G) > tolerance || Math.Abs(p.B - q.B) > tolerance)
                {
                    n++;
                }
            }
        }
        return n;
    }

    public static bool Near((byte R, byte G, byte B) p, Engine.Core.Color c, int tolerance = 4)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }
}
