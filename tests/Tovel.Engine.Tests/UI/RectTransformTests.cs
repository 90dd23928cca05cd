/*
 * Checks how anchors, pivots, size deltas, rotation, scale and parents combine into rectangles and
 * screen corners. Rect is in canvas units, while WorldCorner gives screen pixels, so the two
 * differ by the canvas's ScaleFactor. Corners are numbered 0 bottom-left, 1 top-left and 2
 * top-right, with the screen origin at the bottom-left. Changes to a RectTransform are readable at
 * once, but a window resize reaches an existing canvas only when a frame runs.
 */
using System.Numerics;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

public class RectTransformTests : UITestBase
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    public void Canvas_scales_the_reference_size_to_the_window(int width, int height, float scale)
    {
        // The size is set before the canvas is made, so its scale is right without running a
        // frame.
        Screen.Width = width;
        Screen.Height = height;
        var canvas = MakeCanvas();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // Whatever the window, the canvas keeps its 1920 x 1080 units; for 1280 x 720 the scale is
        // 1280 / 1920 = 2/3.
        Assert.Equal(1920f, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(1080f, canvas.RectTransform.Rect.Height, 2);
        Near(new Vector2(width, height), WorldCorner(canvas.RectTransform, 2), 0.05f);
        Near(Vector2.Zero, WorldCorner(canvas.RectTransform, 0), 0.05f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Anchored_and_stretched_rectangles_land_on_the_same_canvas_places_at_any_window_size(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        var canvas = MakeCanvas();
        var s = canvas.ScaleFactor;
        // A 400 x 300 panel hanging 20 units inside the top-right corner.
        var panel = Node("Panel", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(400f, 300f));
        // In canvas units the panel's top-right is (1920 - 20, 1080 - 20) = (1900, 1060), and
        // subtracting 400 x 300 gives (1500, 760). Multiplying by the scale turns this into
        // pixels.
        Near(new Vector2(1500f, 760f) * s, WorldCorner(panel, 0), 0.05f);
        Near(new Vector2(1900f, 1060f) * s, WorldCorner(panel, 2), 0.05f);
        // A child stretched over the panel with 10-unit insets, 5 at the top.
        var inner = Node("Inner", panel, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        inner.Stretch(10f, 10f, 10f, 5f);
        // The insets take 10 + 10 from the width and 10 + 5 from the height, leaving 380 x 285.
        Assert.Equal(new Vector2(380f, 285f), inner.Rect.Size);
        Near(new Vector2(1510f, 770f) * s, WorldCorner(inner, 0), 0.05f);
        Near(new Vector2(1890f, 1055f) * s, WorldCorner(inner, 2), 0.05f);
    }

    [Fact]
    public void A_new_window_size_reaches_stretched_children_in_the_next_frame()
    {
        var canvas = MakeCanvas();
        // Anchored to both top corners with a size delta of 0 in x, so its width is always that of
        // the canvas.
        var bar = Node("Bar", canvas.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 80f));
        Assert.Equal(1920f, bar.Rect.Width);
        Screen.Width = 1280;
        Screen.Height = 1024;
        EngineLoop.RunFrame(1f / 60f);
        // The new window has a different aspect ratio, so the expected width is derived from the
        // actual scale and not assumed to be 1920.
        Assert.Equal(1280f / canvas.ScaleFactor, bar.Rect.Width, 2);
        Near(new Vector2(1280f, 1024f), WorldCorner(bar, 2), 0.05f);
    }

    [Fact]
    public void Size_with_current_anchors_grows_around_the_pivot()
    {
        var canvas = MakeCanvas();
        // The pivot (0, 1) is the top-left corner, the point that must not move when the size
        // changes.
        var rt = Node("R", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 1f), new Vector2(100f, 50f), new Vector2(200f, 100f));
        var topLeft = WorldCorner(rt, 1);
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 500f);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, 40f);
        Assert.Equal(new Vector2(500f, 40f), rt.Rect.Size);
        Near(topLeft, WorldCorner(rt, 1));

        // On a stretched axis the size delta takes the difference from the parent's span.
        var stretched = Node("S", canvas.Transform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0f, 10f));
        stretched.SetSizeWithCurrentAnchors(Axis.Horizontal, 1000f);
        Assert.Equal(1000f, stretched.Rect.Width);
        // The parent spans 1920, so a width of 1000 is stored as 1000 - 1920 = -920.
        Assert.Equal(-920f, stretched.SizeDelta.X);
    }

    [Fact]
    public void Rotation_and_scale_move_the_world_corners_and_the_hit_area()
    {
        var canvas = MakeCanvas();
        var rt = Node("R", canvas.Transform, Vector2.Zero, new Vector2(200f, 100f));
        rt.RotationZ = 90f;
        // Turned a quarter counter-clockwise about its centre (960, 540): the bottom-left corner goes to the bottom-right.
        Near(new Vector2(1010f, 440f), WorldCorner(rt, 0), 0.05f);
        // 80 units above the centre is inside only because the long side now stands upright; the
        // point 80 units to the right was inside before the turn and is outside now.
        Assert.True(rt.ContainsWorldPoint(new Vector2(960f, 620f)));
        Assert.False(rt.ContainsWorldPoint(new Vector2(1040f, 540f)));
        rt.RotationZ = 0f;
        rt.LocalScale = new Vector3(2f, 2f, 1f);
        // Doubling about the centre moves the corner's offset to (-200, -100), hence (760, 440).
        Near(new Vector2(760f, 440f), WorldCorner(rt, 0), 0.05f);
    }

    [Fact]
    public void Reparenting_places_the_rectangle_in_its_new_parent()
    {
        var canvas = MakeCanvas();
        var a = Node("A", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var b = Node("B", canvas.Transform, new Vector2(-500f, 0f), new Vector2(100f, 100f));
        var child = Node("C", a, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Assert.Equal(new Vector2(1920f, 1080f), child.Rect.Size);
        // With false the anchors and offsets are kept rather than the world position, so the
        // stretched child takes on B's size.
        child.SetParent(b, false);
        Assert.Equal(new Vector2(100f, 100f), child.Rect.Size);
        // B is centred at (960 - 500, 540) = (460, 540), so its bottom-left, and with it the
        // child's, is (410, 490).
        Near(new Vector2(410f, 490f), WorldCorner(child, 0));
    }
}
