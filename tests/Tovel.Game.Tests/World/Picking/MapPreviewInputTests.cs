/*
 * Drives the map preview scene with queued pointer, wheel and touch events, then checks the
 * selected cell, its highlight and the camera controls. Each test boots the scene, lists its steps
 * and checks in order, and ends with RunSteps, which plays them. Cells and camera values exist
 * only once the scene runs, so locals are filled inside one step and read by later ones through
 * closures. The helpers turn cells into window points and window points into ground points, so
 * that clicks can be aimed and zooming measured.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Game.Tests.World.Picking;

/// <summary>
/// The map scene played with the pointer and the fingers as the window feeds them: a click
/// selects and highlights the cell drawn under it, a drag pans and selects nothing, the wheel
/// zooms around the pointer, two fingers pinch.
/// </summary>
[Collection("Static")]
public sealed class MapPreviewInputTests : SceneStepTest
{
    /// <summary>
    /// Looked up afresh on each use, and Single throws unless exactly one controls script is in the
    /// scene.
    /// </summary>
    private static CameraControlsScript Controls => SceneObjects.FindAll<CameraControlsScript>().Single();

    private static Vector2 ScreenOf(CellInfo cell)
    {
        // The projected point also has a Z, which is dropped because pointer events take only
        // window coordinates.
        var p = Camera.Main!.WorldToScreenPoint(cell.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static Vector3 GroundUnder(Vector2 screen) => Controls.GetPoint(Camera.Main!.ScreenPointToRay(screen));

    // The typed cell drawn nearest to a window point.
    private static CellInfo CellNear(Vector2 screen) => SceneObjects.FindAll<CellInfo>()
        .Where(c => c.type != CellType.none)
        .MinBy(c => Vector2.Distance(ScreenOf(c), screen))!;

    /// <summary>
    /// The window size is set before the scene boots, because the tests use fixed window points: at
    /// 1280 by 720 the centre is (640, 360). The wait that follows holds back the later steps until
    /// the full square of cells exists and each typed one is explored, so that CellNear searches a
    /// complete map.
    /// </summary>
    private void Boot()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Boot(MapPreviewScene.Name, new Dictionary<string, string> { ["size"] = "small", ["explored"] = "1" }, seed: 3);
        Until("the map is whole", () => SceneObjects.FindAll<CellInfo>().Count() == MapManager.viewSize * MapManager.viewSize
            && SceneObjects.FindAll<CellInfo>().All(c => c.type == CellType.none || c.explored), 60);
    }

    /// <summary>
    /// Events passed in one call are queued in the same step, which lets two fingers move together;
    /// a press and its release go in separate calls so that they fall in separate steps.
    /// </summary>
    private void Input(string name, params InputEvent[] events) => Step(name, () =>
    {
        foreach (var e in events)
        {
            InputState.Queue(e);
        }
    });

    [Fact]
    public void A_click_selects_and_highlights_the_cell_under_the_pointer_and_a_second_click_moves_the_highlight()
    {
        CellInfo? first = null;
        CellInfo? second = null;
        var at = new Vector2(700f, 380f);
        Boot();
        Step("find the cells under two points", () =>
        {
            // Taking the nearest cell and then pointing at its own centre keeps the click off cell
            // borders, wherever the layout puts them. The second search starts from (500, 500).
            first = CellNear(at);
            second = CellNear(at + new Vector2(-200f, 120f));
        });
        Step("point at the first", () => InputState.Queue(InputEvent.Move(ScreenOf(first!))));
        Input("press", InputEvent.Down(MouseButton.Left));
        Input("release", InputEvent.Up(MouseButton.Left));
        Check("the cell is selected and lit", () =>
        {
            Assert.Same(first, SelectionManager.selectedCell);
            Assert.True(first!.highlighted);
            // Red above 0.1 counts as lit and, further down, below 0.05 as unlit; the gap keeps a
            // faint glow from passing as either.
            Assert.True(first.baseMat!.EmissionColor.R > 0.1f, $"{first.baseMat.EmissionColor}");
        });
        Step("point at the second and click", () => InputState.Queue(InputEvent.Move(ScreenOf(second!))));
        Input("press", InputEvent.Down(MouseButton.Left));
        Input("release", InputEvent.Up(MouseButton.Left));
        Check("the highlight moved with the selection", () =>
        {
            // Guards the test itself: if both points led to one cell, the checks below would
            // contradict each other.
            Assert.NotSame(first, second);
            Assert.Same(second, SelectionManager.selectedCell);
            Assert.True(second!.highlighted);
            Assert.False(first!.highlighted);
            Assert.True(first.baseMat!.EmissionColor.R < 0.05f, $"{first.baseMat.EmissionColor}");
        });
        RunSteps();
    }

    [Fact]
    public void A_drag_pans_the_view_and_selects_nothing_and_the_wheel_zooms_around_the_pointer()
    {
        var start = new Vector2(640f, 360f);
        var before = Vector3.Zero;
        var under = Vector3.Zero;
        var size = 0f;
        Boot();
        Step("zoom in a little, so the view can pan", () => Controls.OrthographicSize = 12f);
        Step("press on the map", () =>
        {
            before = Controls.Position;
            InputState.Queue(InputEvent.Move(start));
        });
        Input("press", InputEvent.Down(MouseButton.Left));
        for (var i = 1; i <= 6; i++)
        {
            // Offsets are taken from the start, not from the last move, so the drag ends at (550,
            // 408), about 102 pixels away. The event is built while the loop runs, so the step
            // does not capture the changing loop variable.
            Input("move " + i, InputEvent.Move(start + new Vector2(-15f * i, 8f * i)));
        }
        Input("release", InputEvent.Up(MouseButton.Left));
        Check("the view moved and nothing is selected", () =>
        {
            Assert.True(Vector3.Distance(before, Controls.Position) > 1f, $"{before} -> {Controls.Position}");
            Assert.Null(SelectionManager.selectedCell);
            Assert.DoesNotContain(SceneObjects.FindAll<CellInfo>(), c => c.highlighted);
        });
        // A view still gliding would shift the ground under the pointer and spoil the 0.01
        // comparison after the zoom.
        Until("the glide is over", () => Controls.Velocity.Length() <= 0.001f, 300);
        Step("point somewhere off the centre", () =>
        {
            InputState.Queue(InputEvent.Move(new Vector2(950f, 250f)));
            // Measured before the wheel turns, at a point off the centre: a zoom around the centre
            // would keep the middle of the view in place too, and could not be told apart there.
            under = GroundUnder(new Vector2(950f, 250f));
            size = Controls.OrthographicSize;
        });
        Input("turn the wheel", InputEvent.Scroll(2f));
        Check("zoomed in around the pointer", () =>
        {
            Assert.True(Controls.OrthographicSize < size - 0.5f, $"{size} -> {Controls.OrthographicSize}");
            Assert.True(Vector3.Distance(under, GroundUnder(new Vector2(950f, 250f))) < 0.01f);
            Assert.Null(SelectionManager.selectedCell);
        });
        RunSteps();
    }

    [Fact]
    public void Two_fingers_pinch_the_map_and_twist_it()
    {
        var c = new Vector2(640f, 360f);
        var size = 0f;
        Boot();
        Step("zoom in", () => Controls.OrthographicSize = 14f);
        Input("two fingers down", InputEvent.TouchDown(0, c - new Vector2(60f, 0f)), InputEvent.TouchDown(1, c + new Vector2(60f, 0f)));
        Input("past the drag threshold", InputEvent.TouchMove(0, c - new Vector2(72f, 0f)), InputEvent.TouchMove(1, c + new Vector2(72f, 0f)));
        // Read only after the fingers have spread from 120 to 144 pixels, so the zoom compared
        // below comes from the pinch to 60 alone.
        Step("remember the zoom", () => size = Controls.OrthographicSize);
        Input("pinch together", InputEvent.TouchMove(0, c - new Vector2(30f, 0f)), InputEvent.TouchMove(1, c + new Vector2(30f, 0f)));
        Check("moving the fingers together zoomed out", () => Assert.True(Controls.OrthographicSize > size + 0.5f, $"{size} -> {Controls.OrthographicSize}"));
        // The fingers stay about 60 pixels apart (52 across, 30 down), so this step turns the line
        // between them by about 30 degrees with almost no pinch.
        Input("twist clockwise", InputEvent.TouchMove(0, c + new Vector2(-26f, 15f)), InputEvent.TouchMove(1, c + new Vector2(26f, -15f)));
        Check("the view turned", () =>
        {
            // Brings the angle to a signed one, so that 315 and -45 both read as -45 and fit the
            // range below.
            var yaw = ((Controls.Rotation + 180f) % 360f) - 180f;
            Assert.InRange(yaw, -70f, -40f);
        });
        Input("lift", InputEvent.TouchUp(0), InputEvent.TouchUp(1));
        Check("nothing was selected", () => Assert.Null(SelectionManager.selectedCell));
        RunSteps();
    }
}
