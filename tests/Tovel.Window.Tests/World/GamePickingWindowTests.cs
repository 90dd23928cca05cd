/*
 * Checks map picking from the menu onward by playing one seed twice, first in process without a
 * window and then in the real program. The headless pass starts a quick game and projects a chosen
 * cell and the one beside it through the main camera, which gives the pointer position and the
 * pixels to read. Those numbers go into an input script for the windowed run, which saves one
 * picture before the click and one after it. The comparison holds only while both passes share
 * seed and window size, since either one changes where the cells are drawn.
 */
using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Window.Tests.World;

/// <summary>
/// A quick game from the boot in the real window, and a scripted click on a seen cell beside the
/// start: the picture lights that cell's ground and not its neighbour's. The same run, built here
/// headless, says where the cells are drawn.
/// </summary>
[Collection("Window")]
public sealed class GamePickingWindowTests : IDisposable
{
    /// <summary>
    /// The headless screen and the button position both use this size, and the run's arguments name
    /// none, so it must equal the size of the game's window.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 5;

    /// <summary>
    /// The headless pass leaves a game in static state, which must not reach the next test.
    /// </summary>
    public void Dispose() => GameState.Reset();

    [Fact]
    public void In_a_quick_game_a_scripted_click_lights_the_seen_cell_under_the_pointer()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var (target, neighbour) = BuildHeadless(run.PathOf("headless"));
        var (quickX, quickY) = QuickGameButton();
        // Frame order matters: the map click at 41 needs the journey map closed at 30, and the
        // first picture at 39 comes before the pointer moves at 40.
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            5 move {quickX} {quickY}
            6 down left
            7 up left
            30 keydown Escape  # the journey map, open at a new game, closed
            31 keyup Escape
            40 move {target.Click.X:0.##} {target.Click.Y:0.##}
            41 down left
            42 up left
            """));
        var before = run.PathOf("before.png");
        var shot = run.PathOf("clicked.png");
        var (code, output) = run.Run("--seed", Seed.ToString(CultureInfo.InvariantCulture), "--fps", "240", "--script", script,
            "--frames", "60", "--screenshot-at", "39=" + before + ",60=" + shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        // No white beforehand means that white found later came from the click.
        Assert.Equal(0, MapPickingWindowTests.White(Png.Load(before), target.Top));
        var image = Png.Load(shot);
        var lit = MapPickingWindowTests.White(image, target.Top);
        Assert.True(lit >= 40, $"the clicked cell at {target.Top} shows {lit} white pixels of 81");
        Assert.True(MapPickingWindowTests.White(image, neighbour.Top) < 5, $"its neighbour at {neighbour.Top} is lit too");
    }

    /// <summary>
    /// Click is the projected cell position the pointer goes to, Top the projected ground surface
    /// where pixels are counted.
    /// </summary>
    private readonly record struct Spot(Vector2 Click, Vector2 Top);

    /// <summary>The centre of the quick game button in window pixels from the bottom left: the first of the menu's column without a save.</summary>
    private static (float X, float Y) QuickGameButton()
    {
        // Menu units become pixels at 720 / 1080 = 2/3. For a button h units high the sums below
        // put its centre h - 24 units above the middle: h = 60 would give 36 units, or 24 pixels,
        // so Y = 384.
        var scale = Height / 1080f;
        var column = 3f * (MainScene.ButtonSize.Y + 24f);
        var top = -60f + (column / 2f);
        return (Width / 2f, (Height / 2f) + ((top - (MainScene.ButtonSize.Y / 2f)) * scale));
    }

    /// <summary>The same quick game without a window: a seen, empty neighbour of the start cell and the cell beside it in its row.</summary>
    private static (Spot Target, Spot Neighbour) BuildHeadless(string dataDir)
    {
        GameState.Reset();
        MainThreadContext.Install();
        Screen.Width = Width;
        Screen.Height = Height;
        Directory.CreateDirectory(dataDir);
        // The path is static, so the finally block restores it even when an assertion throws.
        var previous = DataFolder.CommandLinePath;
        DataFolder.CommandLinePath = dataDir;
        try
        {
            GameBoot.RegisterScenes();
            SceneArguments.Seed = Seed;
            GameBoot.Start(MainScene.Name);
            Assert.True(EngineLoop.RunUntil(() => MainScene.Current != null, 20, 1f / 60f), "the menu did not open headless");
            MainScene.QuickGame();
            Assert.True(EngineLoop.RunUntil(() => GameManager.currentGame?.map != null && !LoadingCanvas.instance!.IsShown, 120, 1f / 60f), "the quick game did not start headless");
            var camera = Camera.Main!;
            var map = GameManager.currentGame!.map!;
            var start = MapManager.GetStartingCell(map);
            Spot SpotOf(CellInfo c) => new(OnScreen(camera, c.Transform.Position), OnScreen(camera, MapPickingWindowTests.GroundTop(c)));
            foreach (var cell in start.neighbourCells)
            {
                // The pattern also rejects a null neighbour.
                if (cell is not { explored: true } || cell.UnitCount > 0 || cell.building != null || cell.poi != null || cell.type == CellType.none)
                {
                    continue;
                }
                var beside = MapManager.GetCellFromCoords(cell.x + 1, cell.y, map);
                // In a map 10 wide, a cell at x = 9 fails the width check because 10 is not below
                // 10.
                if (beside is { explored: true } && beside != start && cell.x + 1 < map.width)
                {
                    return (SpotOf(cell), SpotOf(beside));
                }
            }
            Assert.Fail("no seen, empty neighbour of the start cell with a seen cell beside it");
            // Assert.Fail throws, so this line only satisfies the rule that each path returns a
            // value.
            return default;
        }
        finally
        {
            DataFolder.CommandLinePath = previous;
        }
    }

    private static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
