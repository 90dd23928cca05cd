using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Showcase;

namespace Tovel.Window.Tests;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>
/// The start scene in the real window: the field is where the engine's camera says it is, in its
/// colours, and the pointer lights up the cell drawn under it and no other.
/// </summary>
[Collection("Window")]
public sealed class StartSceneWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Tolerance = 4;

    [Fact]
    public void Screenshot_shows_every_cell_in_its_colour_where_the_camera_puts_it()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        // The pointer is parked outside the field, so nothing is lit.
        var png = Shoot(run, "1 move 4 4\n");

        Assert.Equal((Width, Height), (png.Width, png.Height));
        var wrong = new List<string>();
        foreach (var (c, r, x, y) in CellPixels())
        {
            Expect(wrong, png, c, r, x, y, Color.Black);
        }
        Assert.Empty(wrong);
        var (br, bg, bb, _) = new Camera().BackgroundColor.ToBytes();
        Assert.True(Near(png[4, Height - 5], (br, bg, bb)), $"background at the corner reads {png[4, Height - 5]}");
    }

    [Theory]
    [InlineData(2, 1, 0f, 0f)]          // near the top left: a mirrored map lights another cell
    [InlineData(21, 23, 0.9f, -0.8f)]   // near the bottom right, off the centre towards a corner
    [InlineData(0, 12, -1.2f, 0.3f)]    // the field's left edge, towards its outer side
    public void Pointer_lights_the_cell_under_it_and_no_other(int column, int row, float dx, float dz)
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        var camera = SceneCamera();
        var target = camera.WorldToScreenPoint(StartScene.CellTop(column, row) + new Vector3(dx, 0f, dz));
        using var run = new TovelRun();
        var png = Shoot(run, string.Create(CultureInfo.InvariantCulture, $"3 move {target.X:0.###} {target.Y:0.###}\n"));

        var wrong = new List<string>();
        foreach (var (c, r, x, y) in CellPixels())
        {
            Expect(wrong, png, c, r, x, y, c == column && r == row ? StartScene.HighlightEmission : Color.Black);
        }
        Assert.Empty(wrong);
    }

    private static Png Shoot(TovelRun run, string script)
    {
        var scriptPath = run.PathOf("input.txt");
        File.WriteAllText(scriptPath, script);
        var shot = run.PathOf("shot.png");
        var (code, output) = run.Run("--scene", "Start", "--frames", "20", "--script", scriptPath, "--screenshot", shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        return Png.Load(shot);
    }

    /// <summary>The scene's camera as the game places it, at the window's size.</summary>
    private static Camera SceneCamera()
    {
        EngineState.Reset();
        Screen.Width = Width;
        Screen.Height = Height;
        return StartScene.CreateCamera();
    }

    /// <summary>Every cell with the pixel (column, row from the top) under the middle of its top face.</summary>
    private static IEnumerable<(int C, int R, int X, int Y)> CellPixels()
    {
        var camera = SceneCamera();
        for (var r = 0; r < StartScene.Rows; r++)
        {
            for (var c = 0; c < StartScene.Columns; c++)
            {
                var p = camera.WorldToScreenPoint(StartScene.CellTop(c, r));
                yield return (c, r, (int)MathF.Floor(p.X), Height - 1 - (int)MathF.Floor(p.Y));
            }
        }
    }

    /// <summary>The colour of a top face: its ground colour lit by ambient and the sun from straight above, plus emission.</summary>
    private static void Expect(List<string> wrong, Png png, int c, int r, int x, int y, Color emission)
    {
        var diffuse = MathF.Max(0f, Vector3.Dot(Vector3.UnitY, -StartScene.LightDirection)) * StartScene.LightIntensity;
        var light = StartScene.Ambient + new Color(diffuse, diffuse, diffuse, 0f);
        var expected = StartScene.CellColor(c, r) * light + emission;
        var (er, eg, eb, _) = expected.ToBytes();
        var actual = png[x, y];
        if (!Near(actual, (er, eg, eb)))
        {
            wrong.Add(FormattableString.Invariant($"cell {c},{r} at pixel {x},{y}: expected {(er, eg, eb)}, read {actual}"));
        }
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
        => Math.Abs(a.R - b.R) <= Tolerance && Math.Abs(a.G - b.G) <= Tolerance && Math.Abs(a.B - b.B) <= Tolerance;
}
