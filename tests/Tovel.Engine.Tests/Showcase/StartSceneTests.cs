/*
 * Checks the start scene's hexagon field: its cell geometry, its camera and the hover highlight.
 * The picking test goes from cell to screen point to ray and back to a cell, while the geometry
 * test calls TryGetCell directly with offsets from a cell's centre. The hover test loads the real
 * scene and drives it with queued pointer moves, one frame each. Tests that use a camera reset the
 * engine and set a 1280 by 720 screen before the camera is made.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Showcase;

namespace Tovel.Engine.Tests.Showcase;

/// <summary>
/// These tests change engine-wide static state such as Screen and EngineState. Sharing a collection
/// keeps xunit from running them in parallel with other classes in it.
/// </summary>
[Collection("Engine")]
public sealed class StartSceneTests
{
    [Fact]
    public void Every_cell_picked_through_its_own_screen_point_is_that_cell()
    {
        EngineState.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        var camera = StartScene.CreateCamera();
        for (var r = 0; r < StartScene.Rows; r++)
        {
            for (var c = 0; c < StartScene.Columns; c++)
            {
                var screen = camera.WorldToScreenPoint(StartScene.CellTop(c, r));
                Assert.InRange(screen.X, 0f, 1280f);
                Assert.InRange(screen.Y, 0f, 720f);
                // The ray is cut at CellHeight, the plane of the cell tops. At another height the
                // hit would lie elsewhere along a slanted ray and could fall in a neighbouring
                // cell.
                Assert.True(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)).IntersectPlaneY(StartScene.CellHeight, out var hit));
                Assert.True(StartScene.TryGetCell(hit, out var pc, out var pr));
                Assert.Equal((c, r), (pc, pr));
            }
        }
    }

    /// <summary>
    /// The columns are the start cell, the offset from its centre, and the expected cell, with -1,
    /// -1 for none. Positive dz leads to lower row numbers. Odd rows sit half a cell to the left,
    /// so going up and right from (5, 4) gives (6, 3), while going down and left from the odd row's
    /// (5, 3) gives (4, 4).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0f, 0, 0)]
    [InlineData(5, 4, 1.7f, 0f, 5, 4)]          // just inside a flat side
    [InlineData(5, 4, 1.8f, 0f, 6, 4)]          // just past it: the neighbour in the row
    [InlineData(5, 4, 0f, 1.95f, 5, 4)]         // just below the top corner
    [InlineData(5, 4, 0.9f, 1.6f, 6, 3)]        // past the upper right slanted side: the odd row above is shifted left
    [InlineData(5, 3, -0.9f, -1.6f, 4, 4)]      // past the lower left slanted side of an odd row
    [InlineData(0, 0, -1.8f, 0f, -1, -1)]       // left of the field
    [InlineData(24, 24, 0f, -2.1f, -1, -1)]     // below the field
    [InlineData(0, 1, -1.8f, 0f, -1, -1)]       // left of an odd row, which sticks out
    public void A_point_belongs_to_the_hexagon_that_holds_it(int c, int r, float dx, float dz, int ec, int er)
    {
        var found = StartScene.TryGetCell(StartScene.CellCenter(c, r) + new Vector3(dx, 0f, dz), out var pc, out var pr);
        // The return value and the out values must agree: a miss returns false and sets both
        // indices to -1.
        Assert.Equal(ec >= 0, found);
        Assert.Equal((ec, er), (pc, pr));
    }

    [Fact]
    public void Row_0_is_the_top_of_the_screen_and_column_0_its_left()
    {
        EngineState.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        var camera = StartScene.CreateCamera();
        var topLeft = camera.WorldToScreenPoint(StartScene.CellTop(0, 0));
        var bottomRight = camera.WorldToScreenPoint(StartScene.CellTop(24, 24));
        // 640 and 360 are half the screen's width and height. Screen Y grows upwards, so the top
        // row has the larger Y.
        Assert.True(topLeft.X < 640f && topLeft.Y > 360f, $"cell 0,0 is at {topLeft}");
        Assert.True(bottomRight.X > 640f && bottomRight.Y < 360f, $"cell 24,24 is at {bottomRight}");
    }

    [Fact]
    public void The_pointer_lights_one_cell_and_moving_off_puts_it_out()
    {
        EngineState.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        StartScene.Register();
        SceneManager.LoadAsync(StartScene.SceneName);
        // The scene's objects can be looked up only after a frame has run following the load
        // request.
        EngineLoop.RunFrame(1f / 60f);
        var hover = SceneObjects.Find<HoverHighlight>()!;
        var camera = Camera.Main!;
        var cells = hover.Cells;

        var p = camera.WorldToScreenPoint(StartScene.CellTop(3, 2));
        InputState.Queue(InputEvent.Move(new Vector2(p.X, p.Y)));
        EngineLoop.RunFrame(1f / 60f);
        Assert.Equal((3, 2), hover.Hovered);
        // Looks through the whole grid, not just the cell aimed at, so a second lit cell would
        // fail the test.
        var lit = cells.Cast<MeshRenderer>().Where(m => m.DrawMaterial!.EmissionColor != Color.Black).ToList();
        Assert.Equal([cells[3, 2]], lit);
        // The highlight is the cell's own copy: its neighbours sharing the material stay dark.
        Assert.Equal(Color.Black, cells[3, 2].SharedMaterial == cells[8, 2].SharedMaterial ? Color.Red : cells[8, 2].DrawMaterial!.EmissionColor);

        // This point in the screen's bottom left corner lies over no cell, so the hover has to
        // fall back to (-1, -1).
        InputState.Queue(InputEvent.Move(new Vector2(2f, 2f)));
        EngineLoop.RunFrame(1f / 60f);
        Assert.Equal((-1, -1), hover.Hovered);
        Assert.All(cells.Cast<MeshRenderer>(), m => Assert.Equal(Color.Black, m.DrawMaterial!.EmissionColor));
    }
}
