/*
 * Tests the small layout components of the shell, each attached to a bare element on a canvas with
 * a reference size of 1920 by 1080. A test builds the element, sets the component's fields, and
 * then either calls it directly, as with dragging and fitting, or runs frames, as with scrolling,
 * tiling and following, which act once per frame. Expected positions are worked out by hand from
 * the sizes given, so changing a size means recalculating them. A fresh fixture is set up for each
 * test and disposed after it.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// The screen size, the registered canvas and the selected object are static, so this class shares
/// the collection that keeps such tests from running in parallel.
/// </summary>
[Collection("Static")]
public sealed class LayoutHelperTests : IDisposable
{
    private readonly ShellFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// A 400 by 300 panel placed by its centre may go from 200 to 1720 across and from 150 to 930
    /// up, half its size from each edge. The first two rows lie exactly on those limits; the last
    /// two go past them and are pulled back.
    /// </summary>
    [Theory]
    [InlineData(200f, 150f, 200f, 150f)]
    [InlineData(1720f, 930f, 1720f, 930f)]
    [InlineData(100f, 50f, 200f, 150f)]
    [InlineData(1900f, 1070f, 1720f, 930f)]
    public void A_movable_panel_is_kept_inside_the_reference_screen(float toX, float toY, float x, float y)
    {
        var canvas = ShellWidgets.Canvas("Canvas");
        var panel = ShellWidgets.Child(canvas.Transform, "Panel");
        panel.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(960f, 540f), new Vector2(400f, 300f));
        var mover = panel.GameObject.AddComponent<MovableUI>();
        mover.toMove = panel;
        mover.draggable = true;
        // Grabbed at its centre, then dragged to the point.
        mover.Begin(new Vector2(960f, 540f));
        mover.DragTo(new Vector2(toX, toY));
        Assert.Equal(new Vector2(x, y), panel.AnchoredPosition);
    }

    [Fact]
    public void Without_a_registered_canvas_the_scale_is_1_and_the_width_1920_and_a_destroyed_one_counts_as_none()
    {
        Assert.Equal((1f, 1920f), (CanvasData.CanvasScale(), CanvasData.Width()));
        Tovel.Engine.Rendering.Screen.Width = 1280;
        Tovel.Engine.Rendering.Screen.Height = 720;
        var canvas = ShellWidgets.Canvas("Main");
        var data = canvas.GameObject.AddComponent<CanvasData>();
        data.canvas = canvas.RectTransform;
        // The scale comes from the width: 1280 / 1920 is about 0.667.
        Assert.Equal(1280f / 1920f, CanvasData.CanvasScale(), 4);
        EngineObject.Destroy(canvas.GameObject);
        ShellFixture.Frame();
        // The screen is still 1280 wide here, so getting 1 and 1920 back shows that the destroyed
        // canvas is no longer consulted.
        Assert.Equal((1f, 1920f), (CanvasData.CanvasScale(), CanvasData.Width()));
    }

    [Fact]
    public void A_draggable_window_follows_the_pointer_unless_locked_and_never_leaves_the_screen()
    {
        var canvas = ShellWidgets.Canvas("Canvas");
        var rt = ShellWidgets.TopLeft(canvas.Transform, "Window", new Vector2(100f, -100f), new Vector2(400f, 300f));
        var window = rt.GameObject.AddComponent<DraggableWindow>();
        // One frame passes before the starting rectangle is read, as both later comparisons depend
        // on it.
        ShellFixture.Frame();
        var before = rt.WorldRect;

        window.Lock = true;
        Drag(window, new Vector2(50f, -20f));
        // A drag while locked is dropped, not saved up: the next one moves the window by its own
        // 50 and -20 only.
        Assert.Equal(before, rt.WorldRect);

        window.Lock = false;
        Drag(window, new Vector2(50f, -20f));
        Assert.Equal(before.X + 50f, rt.WorldRect.X, 3);
        Assert.Equal(before.Y - 20f, rt.WorldRect.Y, 3);

        // A drag far past the corner is cut to the edges, not refused. World y grows upwards, so
        // the window ends with its left side at 0 and its top at 1080.
        Drag(window, new Vector2(-5000f, 5000f));
        Assert.Equal(0f, rt.WorldRect.X, 3);
        Assert.Equal(1080f, rt.WorldRect.YMax, 3);
    }

    private static void Drag(DraggableWindow window, Vector2 delta)
    {
        // The event system fills the delta of a real drag; here it is given as the player moved.
        var e = new PointerEventData();
        // Delta is written by reflection, so the property must keep some setter, even a non-public
        // one, or SetValue throws.
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Delta))!.SetValue(e, delta);
        window.OnDrag(e);
    }

    [Fact]
    public void A_child_fitter_takes_the_childs_size_and_its_margin()
    {
        var canvas = ShellWidgets.Canvas("Canvas");
        var box = ShellWidgets.TopLeft(canvas.Transform, "Box", Vector2.Zero, new Vector2(10f, 10f));
        var child = ShellWidgets.TopLeft(box, "Child", Vector2.Zero, new Vector2(100f, 50f));
        var fitter = box.GameObject.AddComponent<ChildFitter>();
        fitter.childToFit = child;
        fitter.offset = new Vector2(20f, 10f);
        fitter.ForceUpdate();
        // The child's 100 by 50 plus the offset of 20 by 10. ForceUpdate applies it at once, with
        // no frame.
        Assert.Equal(new Vector2(120f, 60f), box.Size);
    }

    [Fact]
    public void The_focused_item_is_scrolled_into_view_and_focus_outside_or_on_the_same_item_scrolls_nothing()
    {
        var canvas = ShellWidgets.Canvas("Canvas");
        var view = ShellWidgets.TopLeft(canvas.Transform, "View", Vector2.Zero, new Vector2(300f, 200f));
        var content = ShellWidgets.TopLeft(view, "Content", Vector2.Zero, new Vector2(300f, 1000f));
        var items = new List<Button>();
        // Ten items of 100 fill the content's 1000 units, and the view shows 200 of them, so item
        // i starts 100 x i below the top.
        for (var i = 0; i < 10; i++)
        {
            items.Add(ShellWidgets.TopLeft(content, "Item" + i, new Vector2(0f, -100f * i), new Vector2(300f, 100f)).GameObject.AddComponent<Button>());
        }
        var outside = ShellWidgets.TopLeft(canvas.Transform, "Outside", new Vector2(500f, 0f), new Vector2(100f, 100f)).GameObject.AddComponent<Button>();
        var scroll = view.GameObject.AddComponent<ScrollRectAutoScroll>();
        scroll.scrollRectTransform = view;
        scroll.contentPanel = content;
        ShellFixture.Frame();

        // In the sums below, y is the item's distance from the content's top, e its height, a its
        // middle (y + e / 2), C the content's height, V the view's height and c the current
        // scroll. Item 8 sits right on the first limit: 1000 - 200 - 0 = 800 is not greater than
        // 800.
        EventSystem.SetSelected(items[8].GameObject);
        ShellFixture.Frame();
        // y = 800, e = 100, C = 1000, V = 200, c = 0: C - V - c > y fails, a = 850 > C - c fails: stays.
        Assert.Equal(0f, content.AnchoredPosition.Y);

        content.AnchoredPosition = new Vector2(0f, 900f);
        EventSystem.SetSelected(items[1].GameObject);
        ShellFixture.Frame();
        // a = 150 > 1000 - 900: the content comes back to C - a.
        Assert.Equal(850f, content.AnchoredPosition.Y);

        // 123 is no position the scroller would choose for item 1, so any scrolling at all would
        // show in the last check.
        content.AnchoredPosition = new Vector2(0f, 123f);
        EventSystem.SetSelected(outside.GameObject);
        ShellFixture.Frame();
        // Focus outside the list is not taken, so the item focused again is still the last one handled.
        Assert.Same(items[1].GameObject, scroll.lastSelected);
        // Item 1 is still the last one handled, so focusing it again counts as no change, even
        // though the focus was elsewhere in between.
        EventSystem.SetSelected(items[1].GameObject);
        ShellFixture.Frame();
        Assert.Equal(123f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_tiling_background_scrolls_its_texture_with_its_position()
    {
        var canvas = ShellWidgets.Canvas("Canvas");
        var rt = ShellWidgets.Child(canvas.Transform, "Bg");
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500f, 250f), new Vector2(100f, 100f));
        var raw = rt.GameObject.AddComponent<RawImage>();
        raw.UVRect = new Rect(0f, 0f, 0.2f, 0.1f);
        var bg = rt.GameObject.AddComponent<TilingCellBg>();
        bg.background = raw;
        ShellFixture.Frame();
        // The position moves the texture: x 500 gives 0.5 and y 250 gives 0.25. The vertical start
        // is measured from the top, 1 - 0.1 = 0.9, so it ends at 1.15; the size of the rectangle
        // is left alone.
        Assert.Equal(new Rect(0.5f, 1f - 0.1f + 0.25f, 0.2f, 0.1f), raw.UVRect);
    }

    [Fact]
    public void An_element_over_a_world_object_follows_it_through_the_camera_and_hides_when_it_is_gone()
    {
        var cameraGo = new GameObject("MainCamera") { Tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        cameraGo.Transform.Position = new Vector3(0f, 0f, -20f);
        var canvas = ShellWidgets.Canvas("Canvas");
        var pin = ShellWidgets.Child(canvas.Transform, "Pin");
        // Anchored to the canvas's lower left corner with no CanvasData registered, the pin's
        // position can be compared with screen pixels directly.
        pin.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(40f, 40f));
        var follower = pin.GameObject.AddComponent<ObjectFollower>();
        follower.uiOffset = new Vector3(0f, 30f, 0f);
        var target = new GameObject("Unit").Transform;
        target.Position = new Vector3(2f, 1f, 0f);

        follower.SetFollow(target);
        var q = camera.WorldToScreenPoint(target.Position);
        // SetFollow places the pin at once, before any frame, with the offset added after
        // projection; later moves of the target are picked up by the frame.
        Assert.Equal(new Vector2(q.X, q.Y + 30f), pin.AnchoredPosition);
        target.Position = new Vector3(-3f, 0f, 0f);
        ShellFixture.Frame();
        q = camera.WorldToScreenPoint(target.Position);
        Assert.Equal(q.X, pin.AnchoredPosition.X, 2);

        EngineObject.Destroy(target.GameObject);
        ShellFixture.Frame(2);
        // The pin hides itself when its target is destroyed, instead of staying at the last
        // position.
        Assert.False(pin.GameObject.ActiveSelf);
    }
}
