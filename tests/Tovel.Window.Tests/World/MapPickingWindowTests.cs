using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Window.Tests.World;

/// <summary>
/// A click on the map in the real window lights up the cell drawn under the pointer: the scene is
/// built here headless as the game builds it, its camera says where each cell is drawn, and the
/// picture must show the clicked cell's ground lit with a warm tint that lets the ground show
/// through, never burned white, and its neighbours not lit. A mirrored picture, a shifted pick or
/// a lost click lights the wrong cell or none.
/// </summary>
[Collection("Window")]
public sealed class MapPickingWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly string[] SceneArgs = ["--scene", "map", "--size", "small", "--explored", "1", "--seed", "3"];

    public void Dispose() => GameState.Reset();

    [Fact]
    public void A_scripted_click_lights_the_cell_under_the_pointer()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var (reference, cells) = Reference(run);
        var (target, neighbour) = Pick(reference, cells);

        var script = run.PathOf("click.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture,
            $"20 move {target.Click.X:0.##} {target.Click.Y:0.##}\n21 down left\n22 up left\n"));
        var shot = run.PathOf("clicked.png");
        var (code, output) = run.Run([.. SceneArgs, "--fps", "1000", "--frames", "40", "--script", script, "--screenshot", shot]);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var image = Png.Load(shot);
        AssertLitOnly(reference, image, target, neighbour);
    }

    [Fact]
    public void A_click_of_the_desktops_pointer_lights_the_cell_under_it()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        if (TovelRun.Tool("xdotool", "version") is null)
        {
            Assert.Skip("xdotool is not installed (.ci/run installs it): it drives the desktop's own pointer");
        }
        using var run = new TovelRun();
        var (reference, cells) = Reference(run);
        var (target, neighbour) = Pick(reference, cells);

        // Four frames a second: the map is whole long before the pointer comes, and a press and
        // release 30 ms apart fall inside one frame.
        var shot = run.PathOf("real.png");
        var (code, output) = run.RunWhile(() =>
        {
            var window = TovelRun.WaitForWindow();
            // The map is drawn whole; the press waits for a frame that read the pointer's move.
            run.WaitForFrame(6);
            static string X(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
            TovelRun.Tool("xdotool", "mousemove", "--window", window, X(target.Click.X), X(Height - target.Click.Y));
            run.WaitForNextFrame();
            TovelRun.Tool("xdotool", "mousedown", "1", "sleep", "0.03", "mouseup", "1");
        }, [.. SceneArgs, "--fps", "4", "--frames", "24", "--screenshot", shot, "--frame-file", run.FrameFile]);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var image = Png.Load(shot);
        AssertLitOnly(reference, image, target, neighbour);
    }

    /// <summary>Where a cell is clicked (its centre on the ground plane) and where its ground top is drawn, in window pixels.</summary>
    private readonly record struct Spot(Vector2 Click, Vector2 Top, Vector2Int Xy);

    /// <summary>The scene untouched in the window, and every cell's spots from the same scene built headless.</summary>
    private static (Png Image, List<Spot> Cells) Reference(TovelRun run)
    {
        var shot = run.PathOf("reference.png");
        var (code, output) = run.Run([.. SceneArgs, "--fps", "1000", "--frames", "40", "--screenshot", shot]);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var image = Png.Load(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        GameState.Reset();
        MainThreadContext.Install();
        Screen.Width = Width;
        Screen.Height = Height;
        SceneArguments.Set([new("size", "small"), new("explored", "1")]);
        SceneArguments.Seed = 3;
        Task<MapData>? built = null;
        SceneManager.Register("map under test", _ => built = MapPreviewScene.Build(MapPreviewScene.ReadArguments()));
        SceneManager.LoadAsync("map under test");
        Assert.True(EngineLoop.RunUntil(() => built is { IsCompleted: true }, 2000, 0f), "the map was not built headless");
        var camera = Camera.Main!;
        var spots = built!.GetAwaiter().GetResult().cells!
            .Where(c => c.type != CellType.none)
            .Select(c => new Spot(Png.OnScreen(camera, c.Transform.Position), Png.OnScreen(camera, GroundTop(c)), c.xy))
            .ToList();
        return (image, spots);
    }

    /// <summary>A cell near the middle of the window whose ground is not white before the click, and the neighbour beside it.</summary>
    private static (Spot Target, Spot Neighbour) Pick(Png reference, List<Spot> cells)
    {
        var middle = new Vector2(Width / 2f, Height / 2f);
        foreach (var cell in cells.OrderBy(c => Vector2.Distance(c.Top, middle)).Take(12))
        {
            var neighbour = cells.FirstOrDefault(c => c.Xy == new Vector2Int(cell.Xy.X + 1, cell.Xy.Y));
            if (neighbour.Xy == new Vector2Int(cell.Xy.X + 1, cell.Xy.Y) && White(reference, cell.Top) == 0 && White(reference, neighbour.Top) == 0)
            {
                return (cell, neighbour);
            }
        }
        Assert.Fail("no cell near the middle of the window shows ground that is not white");
        return default;
    }

    /// <summary>The top of the cell's ground at its centre, in the world.</summary>
    private static Vector3 GroundTop(CellInfo cell)
    {
        var renderer = cell.baseMesh!;
        var mesh = renderer.Mesh!;
        var best = -1;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var flat = new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Z).LengthSquared();
            if (mesh.Normals[i].Y > 0.99f && (best < 0 || flat < new Vector2(mesh.Vertices[best].X, mesh.Vertices[best].Z).LengthSquared()))
            {
                best = i;
            }
        }
        return renderer.Transform.TransformPoint(mesh.Vertices[best]);
    }

    /// <summary>
    /// The clicked cell's ground is lighter than before in most of the 9 × 9 square at its top, yet
    /// no pixel there is white and the square keeps its shading (a tint, not a flat sheet of
    /// light); the neighbour is as it was.
    /// </summary>
    private static void AssertLitOnly(Png before, Png after, Spot target, Spot neighbour)
    {
        var lit = Lit(before, after, target.Top);
        Assert.True(lit >= 40, $"the clicked cell at {target.Top} shows {lit} lit pixels of 81");
        Assert.True(White(after, target.Top) == 0, $"the clicked cell at {target.Top} shows {White(after, target.Top)} white pixels of 81: the light hides the ground");
        Assert.True(Lit(before, after, neighbour.Top) < 5, $"its neighbour at {neighbour.Top} is lit too");
        var (low, high) = Spread(after, target.Top);
        var (lowBefore, highBefore) = Spread(before, target.Top);
        Assert.True(high - low >= (highBefore - lowBefore) / 2, $"the lit ground at {target.Top} spans {low}..{high} in brightness, {lowBefore}..{highBefore} before: its detail is washed out");
    }

    /// <summary>The pixels of the 9 × 9 square around a point that are lighter after than before by at least 20 in red and green.</summary>
    private static int Lit(Png before, Png after, Vector2 at)
    {
        var n = 0;
        for (var dy = -4; dy <= 4; dy++)
        {
            for (var dx = -4; dx <= 4; dx++)
            {
                var x = (int)at.X + dx;
                var y = Height - 1 - ((int)at.Y + dy);
                var (r0, g0, _) = before[x, y];
                var (r1, g1, _) = after[x, y];
                if (r1 - r0 >= 20 && g1 - g0 >= 20)
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>The darkest and the lightest brightness (r + g + b) in the 9 × 9 square around a point.</summary>
    private static (int Low, int High) Spread(Png image, Vector2 at)
    {
        var (low, high) = (int.MaxValue, int.MinValue);
        for (var dy = -4; dy <= 4; dy++)
        {
            for (var dx = -4; dx <= 4; dx++)
            {
                var (r, g, b) = image[(int)at.X + dx, Height - 1 - ((int)at.Y + dy)];
                low = Math.Min(low, r + g + b);
                high = Math.Max(high, r + g + b);
            }
        }
        return (low, high);
    }

    /// <summary>The pure white pixels in the 9 × 9 square around a window point (measured from the bottom left).</summary>
    private static int White(Png image, Vector2 at)
    {
        var n = 0;
        for (var dy = -4; dy <= 4; dy++)
        {
            for (var dx = -4; dx <= 4; dx++)
            {
                var (r, g, b) = image[(int)at.X + dx, Height - 1 - ((int)at.Y + dy)];
                if (r >= 245 && g >= 245 && b >= 245)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
