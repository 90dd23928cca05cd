/*
 * Tests which object receives pointer events and in what order. Recorder components write each
 * event to one static log, and a test builds a canvas, plays input through the base class's Click,
 * Drag and Frame helpers, and compares the log. Order matters in most comparisons, so an extra or
 * misplaced event fails them. EverywhereCaster stands for the 3D world behind the UI.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

/// <summary>Records every pointer event it gets as "name:event".</summary>
public sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Shared by all recorders, so events of different objects appear in the order they arrived.
    /// </summary>
    public static readonly List<string> Log = [];

    public void OnPointerEnter(PointerEventData e) => Log.Add(Name + ":enter");
    public void OnPointerExit(PointerEventData e) => Log.Add(Name + ":exit");
    public void OnPointerDown(PointerEventData e) => Log.Add(Name + ":down");
    public void OnPointerUp(PointerEventData e) => Log.Add(Name + ":up");
    public void OnPointerClick(PointerEventData e) => Log.Add(Name + ":click:" + e.Button);
    public void OnBeginDrag(PointerEventData e) => Log.Add(Name + ":begindrag");
    public void OnDrag(PointerEventData e) => Log.Add(Name + ":drag");
    public void OnEndDrag(PointerEventData e) => Log.Add(Name + ":enddrag");
    public void OnScroll(PointerEventData e) => Log.Add(Name + ":scroll:" + e.ScrollDelta.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>A world caster that hits one object wherever the pointer is.</summary>
public sealed class EverywhereCaster(GameObject target) : IWorldRaycaster
{
    public int Priority => 0;

    public Tovel.Engine.Rendering.Camera? EventCamera => null;

    /// <summary>
    /// The fixed distance of 7 lets a test recognise this hit in the pointer data.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
        => results.Add(new RaycastResult(target, this, 7f, results.Count, default, screenPoint));
}

public class EventTests : UITestBase
{
    /// <summary>
    /// The log is static and still holds the events of the previous test.
    /// </summary>
    public EventTests() => Recorder.Log.Clear();

    /// <summary>
    /// The Image makes the rectangle a pointer target and the Recorder logs what arrives; neither
    /// is enough alone.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = Node(name, parent, pos, size);
        With<Image>(rt);
        With<Recorder>(rt);
        return rt;
    }

    /// <summary>
    /// The middle of a 1920 by 1080 screen, where a box at position zero is centred.
    /// </summary>
    private static readonly Vector2 Centre = new(960f, 540f);

    [Fact]
    public void The_topmost_element_takes_the_pointer_later_siblings_and_canvases_on_top()
    {
        var back = MakeCanvas("Back", order: 0);
        var front = MakeCanvas("Front", order: 5);
        // The three boxes share a centre and reach 200, 100 and 50 units from it, so moving the
        // click sideways uncovers them one at a time.
        Box("Low", back.Transform, Vector2.Zero, new Vector2(400f, 400f));
        Box("FirstSibling", front.Transform, Vector2.Zero, new Vector2(200f, 200f));
        Box("LastSibling", front.Transform, Vector2.Zero, new Vector2(100f, 100f));
        Click(Centre);
        Assert.Equal(["LastSibling:enter", "LastSibling:down", "LastSibling:up", "LastSibling:click:Left"], Recorder.Log);
        Recorder.Log.Clear();
        // 80 is outside LastSibling (50) but inside FirstSibling (100).
        Click(Centre + new Vector2(80f, 0f));
        Assert.Contains("FirstSibling:click:Left", Recorder.Log);
        Recorder.Log.Clear();
        // 150 is outside both boxes of the front canvas but inside Low (200).
        Click(Centre + new Vector2(150f, 0f));
        Assert.Contains("Low:click:Left", Recorder.Log);
        // A hidden canvas neither draws nor takes the pointer.
        front.Enabled = false;
        Recorder.Log.Clear();
        Click(Centre);
        Assert.Contains("Low:click:Left", Recorder.Log);
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_the_pointer_through_and_a_non_target_is_skipped()
    {
        var canvas = MakeCanvas();
        Box("Under", canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        var over = Box("Over", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        var group = With<CanvasGroup>(over);
        Click(Centre);
        Assert.Contains("Over:click:Left", Recorder.Log);
        group.BlocksRaycasts = false;
        Recorder.Log.Clear();
        Click(Centre + Vector2.One);
        Assert.Contains("Under:click:Left", Recorder.Log);
        Assert.DoesNotContain("Over:click:Left", Recorder.Log);
        // Blocking is switched on again so that the image's own flag is the only thing left to let
        // the click through.
        group.BlocksRaycasts = true;
        over.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Recorder.Log.Clear();
        Click(Centre);
        Assert.Contains("Under:click:Left", Recorder.Log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        var canvas = MakeCanvas();
        var parent = Box("Parent", canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        // The child has an Image but no Recorder: it is hit by the pointer, and the events go up
        // to Parent.
        var child = Node("Child", parent, Vector2.Zero, new Vector2(100f, 100f));
        With<Image>(child);
        Click(Centre, MouseButton.Right);
        Assert.Equal(["Parent:enter", "Parent:down", "Parent:up", "Parent:click:Right"], Recorder.Log);
    }

    [Fact]
    public void A_press_that_becomes_a_drag_does_not_click_and_enter_exit_still_arrive()
    {
        var canvas = MakeCanvas();
        Box("Source", canvas.Transform, new Vector2(-300f, 0f), new Vector2(200f, 200f));
        Box("Target", canvas.Transform, new Vector2(300f, 0f), new Vector2(200f, 200f));
        // Three steps of 200 put the pointer at -100, 100 and 300 from the centre. Source covers
        // -400 to -200 and Target 200 to 400, so the first step leaves Source and begins the drag,
        // the second crosses the gap and the third enters Target. The step that begins the drag
        // sends no drag event, and the release goes to Source, where the press was.
        Drag(Centre + new Vector2(-300f, 0f), Centre + new Vector2(300f, 0f), steps: 3);
        Assert.Equal([
            "Source:enter", "Source:down",
            "Source:exit", "Source:begindrag",
            "Source:drag",
            "Target:enter", "Source:drag",
            "Source:up", "Source:enddrag"], Recorder.Log);
    }

    [Fact]
    public void A_small_movement_below_the_threshold_is_still_a_click()
    {
        var canvas = MakeCanvas();
        Box("B", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        // The movement is about 5.8 pixels long in all, too short to start a drag.
        Drag(Centre, Centre + new Vector2(5f, 3f), steps: 2);
        Assert.Equal(["B:enter", "B:down", "B:up", "B:click:Left"], Recorder.Log);
    }

    [Fact]
    public void Releasing_outside_the_pressed_element_sends_up_but_no_click()
    {
        var canvas = MakeCanvas();
        Box("B", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        Frame(InputEvent.Move(Centre));
        Frame(InputEvent.Down(MouseButton.Left));
        // This move both leaves the box and passes the drag threshold. As the only move after the
        // press it begins a drag without any drag event, and the later up still goes to B.
        Frame(InputEvent.Move(new Vector2(10f, 10f)));
        Frame(InputEvent.Up(MouseButton.Left));
        Assert.Equal(["B:enter", "B:down", "B:exit", "B:begindrag", "B:up", "B:enddrag"], Recorder.Log);
    }

    [Fact]
    public void The_world_gets_the_pointer_only_where_no_UI_element_takes_it()
    {
        var canvas = MakeCanvas();
        Box("Panel", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        var ground = new GameObject("Ground");
        ground.AddComponent<Recorder>();
        // The caster reports the ground at every point, so only the UI can keep the pointer from
        // it.
        EventSystem.AddWorldRaycaster(new EverywhereCaster(ground));
        Click(Centre);
        Assert.True(EventSystem.IsPointerOverUI);
        Assert.DoesNotContain(Recorder.Log, l => l.StartsWith("Ground:click", StringComparison.Ordinal));
        Recorder.Log.Clear();
        // The panel covers 860 to 1060 by 440 to 640, so this point is well outside it.
        Click(new Vector2(50f, 50f));
        Assert.False(EventSystem.IsPointerOverUI);
        Assert.Equal(ground, EventSystem.PointerTarget);
        Assert.Equal(7f, EventSystem.GetPointer(MouseButton.Left).WorldDistance);
        // The pointer was still over the panel after the first click, so its exit comes before the
        // ground's enter.
        Assert.Equal(["Panel:exit", "Ground:enter", "Ground:down", "Ground:up", "Ground:click:Left"], Recorder.Log);
    }

    [Fact]
    public void Wheel_scrolls_the_element_under_the_pointer()
    {
        var canvas = MakeCanvas();
        Box("List", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        // The pointer is moved in a frame of its own first, so that the wheel finds the list
        // already under it.
        Frame(InputEvent.Move(Centre));
        Frame(InputEvent.Scroll(-2f));
        Assert.Equal(["List:enter", "List:scroll:-2"], Recorder.Log);
    }

    [Fact]
    public void Masks_clip_the_pointer_and_can_be_switched_off()
    {
        var canvas = MakeCanvas();
        var view = Node("View", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var mask = With<Mask>(view);
        // The content reaches 300 units to each side but the view only 50. A click 200 to the
        // right is on the content and outside the mask.
        Box("Content", view, Vector2.Zero, new Vector2(600f, 100f));
        Click(Centre + new Vector2(200f, 0f));
        Assert.Empty(Recorder.Log);
        mask.Enabled = false;
        Click(Centre + new Vector2(200f, 0f));
        Assert.Contains("Content:click:Left", Recorder.Log);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Clicks_at_the_four_corners_of_an_anchored_panel_land_inside_it(int width, int height)
    {
        // The size is set before the canvas is made, and the test takes the canvas's scale factor
        // into account below.
        Tovel.Engine.Rendering.Screen.Width = width;
        Tovel.Engine.Rendering.Screen.Height = height;
        var canvas = MakeCanvas();
        var panel = Node("Panel", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f), new Vector2(300f, 200f));
        With<Image>(panel);
        With<Recorder>(panel);
        for (var i = 0; i < 4; i++)
        {
            var corner = WorldCorner(panel, i);
            // The panel's centre is at (250, 150) in canvas units: its offset plus half its size.
            // Two percent of the way from a corner to the centre is 3 by 2 pixels at scale 1, so
            // the two clicks land just inside and just outside that corner.
            var inward = (new Vector2(100f + 150f, 50f + 100f) * canvas.ScaleFactor - corner) * 0.02f;
            Recorder.Log.Clear();
            Click(corner + inward);
            Assert.Contains("Panel:click:Left", Recorder.Log);
            Recorder.Log.Clear();
            // The same small step in the other direction must miss, which shows that the hit area
            // is no larger than the panel.
            Click(corner - inward);
            Assert.DoesNotContain("Panel:click:Left", Recorder.Log);
        }
    }
}
