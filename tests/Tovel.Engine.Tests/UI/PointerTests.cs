/*
 * Checks how mouse and touch input becomes pointer events on world objects. FixedCaster supplies
 * the hits, EventSystem orders them and routes events to handlers, and PointerLog and ClickOnly
 * write what arrives to one static log that the tests compare. Because the handlers sit on several
 * objects, the shared log also shows the order of events between objects. It must be empty at the
 * start of a test, which the PointerTests constructor takes care of. The last test looks one level
 * lower, at the touch list in InputState.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

/// <summary>Records the pointer events it gets as "name:event:pointer id".</summary>
public sealed class PointerLog : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Static, so that entries from several objects end up in one sequence. Tests clear it between
    /// phases to compare only what follows.
    /// </summary>
    public static readonly List<string> Log = [];

    /// <summary>
    /// Filled on begin drag only, so a single drag leaves a single entry.
    /// </summary>
    public static readonly List<Camera?> PressCameras = [];

    public void OnPointerClick(PointerEventData e) => Add(e, "click");
    public void OnBeginDrag(PointerEventData e)
    {
        Add(e, "begindrag");
        PressCameras.Add(e.PressEventCamera);
    }

    public void OnDrag(PointerEventData e) => Add(e, "drag");
    public void OnEndDrag(PointerEventData e) => Add(e, "enddrag");
    public void OnScroll(PointerEventData e) => Add(e, "scroll");

    /// <summary>
    /// The id is -1 for the left mouse button and the finger's id for a touch. The invariant
    /// culture keeps the minus sign the same on any machine.
    /// </summary>
    private void Add(PointerEventData e, string what) => Log.Add(Name + ":" + what + ":" + e.PointerId.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Only clicks: a map object whose drags belong to an ancestor.</summary>
public sealed class ClickOnly : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => PointerLog.Log.Add(Name + ":click:" + e.PointerId.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>A world caster that gives fixed hits, wherever the pointer is.</summary>
public sealed class FixedCaster(int priority, Camera? camera, params (GameObject Target, float Distance)[] hits) : IWorldRaycaster
{
    public int Priority => priority;

    public Camera? EventCamera => camera;

    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        foreach (var (target, distance) in hits)
        {
            // The index is the number of hits already in the list, including those of casters that
            // ran before, so it records the order of adding and continues across casters.
            results.Add(new RaycastResult(target, this, distance, results.Count, new Vector3(distance, 0f, 0f), screenPoint));
        }
    }
}

public class PointerTests : UITestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one and clears what
    /// earlier tests left in the static lists.
    /// </summary>
    public PointerTests()
    {
        PointerLog.Log.Clear();
        PointerLog.PressCameras.Clear();
    }

    private static GameObject Logged(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<PointerLog>();
        return go;
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void World_hits_come_caster_by_caster_nearest_first_and_equal_distances_in_the_casters_order()
    {
        var a = Logged("A");
        var b = Logged("B");
        var c = Logged("C");
        var d = Logged("D");
        var camera = new GameObject("Eye").AddComponent<Camera>();
        // Registered first but with the higher priority number, so D must come last although its
        // distance of 1 is the smallest.
        EventSystem.AddWorldRaycaster(new FixedCaster(1, null, (d, 1f)));
        EventSystem.AddWorldRaycaster(new FixedCaster(0, camera, (b, 9f), (a, 5f), (c, 5f)));
        var results = new List<RaycastResult>();
        EventSystem.RaycastAll(new Vector2(10f, 10f), results);
        Assert.Equal(["A", "C", "B", "D"], results.Select(r => r.GameObject.Name));
        // Indexes are given before sorting: B 0, A 1, C 2, then D 3. A and C tie at distance 5 and
        // keep the order in which they were added.
        Assert.Equal([1, 2, 0, 3], results.Select(r => r.Index));
        Assert.All(results, r => Assert.Equal(new Vector2(10f, 10f), r.ScreenPosition));

        // The first hit takes the click, and a drag on it knows the camera it was pressed through.
        Click(new Vector2(10f, 10f));
        Assert.Equal(["A:click:-1"], PointerLog.Log);
        Drag(new Vector2(10f, 10f), new Vector2(60f, 10f), steps: 2);
        Assert.Same(camera, Assert.Single(PointerLog.PressCameras));
        // The pointer keeps the hit it was last over, here A at distance 5.
        Assert.Equal(5f, EventSystem.GetPointer(MouseButton.Left).PointerCurrentRaycast.Distance);
    }

    [Fact]
    public void A_click_reaches_the_map_object_while_its_drags_and_the_wheel_bubble_to_the_ancestor()
    {
        var controls = Logged("Controls");
        var cell = Child("Cell", Child("Map", controls));
        cell.AddComponent<ClickOnly>();
        // Both hits have the same distance, so the cell wins by being added first. The ancestor
        // then gets the drags by bubbling, since the cell only handles clicks.
        EventSystem.AddWorldRaycaster(new FixedCaster(0, null, (cell, 3f), (controls, 3f)));

        Click(new Vector2(100f, 100f));
        Assert.Equal(["Cell:click:-1"], PointerLog.Log);

        // Past the drag threshold the press is a drag of the ancestor and no longer a click.
        PointerLog.Log.Clear();
        Drag(new Vector2(100f, 100f), new Vector2(100f + EventSystem.DragThreshold + 5f, 100f), steps: 3);
        Assert.Equal(["Controls:begindrag:-1", "Controls:drag:-1", "Controls:enddrag:-1"], PointerLog.Log);

        // Below it the press stays a click.
        PointerLog.Log.Clear();
        Drag(new Vector2(100f, 100f), new Vector2(100f + EventSystem.DragThreshold - 1f, 100f), steps: 2);
        Assert.Equal(["Cell:click:-1"], PointerLog.Log);

        PointerLog.Log.Clear();
        // The event carries no position, which does not matter because the caster hits everywhere.
        // The cell has no scroll handler, so the wheel goes up to Controls.
        Frame(InputEvent.Scroll(1f));
        Assert.Equal(["Controls:scroll:-1"], PointerLog.Log);

        // With the ancestor's handler switched off nothing drags, and the long press still is no click.
        controls.GetComponent<PointerLog>()!.Enabled = false;
        PointerLog.Log.Clear();
        // Moving past the threshold ends the chance of a click even when no enabled handler takes
        // the drag, so the cell stays silent too.
        Drag(new Vector2(100f, 100f), new Vector2(100f + EventSystem.DragThreshold + 5f, 100f), steps: 3);
        Assert.Empty(PointerLog.Log);
    }

    [Fact]
    public void Two_fingers_drag_as_two_pointers_each_with_its_own_id_beside_the_mouse()
    {
        var ground = Logged("Ground");
        EventSystem.AddWorldRaycaster(new FixedCaster(0, null, (ground, 1f)));
        Frame(InputEvent.TouchDown(0, new Vector2(100f, 100f)), InputEvent.TouchDown(1, new Vector2(300f, 100f)));
        Assert.NotNull(EventSystem.GetTouch(0));
        Assert.Equal(1, EventSystem.GetTouch(1)!.PointerId);
        // Both fingers move 20 units, which is enough to begin a drag. This frame logs only
        // begindrag; a drag entry needs a further move.
        Frame(InputEvent.TouchMove(0, new Vector2(80f, 100f)), InputEvent.TouchMove(1, new Vector2(320f, 100f)));
        // Only finger 0 moves, so there is no drag entry for finger 1.
        Frame(InputEvent.TouchMove(0, new Vector2(60f, 100f)));
        Assert.Equal(new Vector2(60f, 100f), EventSystem.GetTouch(0)!.Position);
        Frame(InputEvent.TouchUp(1));
        // The pointer is gone as soon as the frame with the lift has been processed, while finger
        // 0 goes on dragging.
        Assert.Null(EventSystem.GetTouch(1));
        Frame(InputEvent.TouchUp(0));
        Assert.Equal([
            "Ground:begindrag:0", "Ground:begindrag:1",
            "Ground:drag:0",
            "Ground:enddrag:1",
            "Ground:enddrag:0"], PointerLog.Log);

        // A tap down and up inside one frame still clicks, and the mouse is a pointer apart.
        PointerLog.Log.Clear();
        // The click carries the finger's own id, 4, not its position among the active touches.
        Frame(InputEvent.TouchDown(4, new Vector2(5f, 5f)), InputEvent.TouchUp(4));
        Click(new Vector2(5f, 5f));
        Assert.Equal(["Ground:click:4", "Ground:click:-1"], PointerLog.Log);
    }

    [Fact]
    public void Touches_live_from_their_press_to_the_frame_they_are_lifted_in()
    {
        Frame(InputEvent.TouchDown(2, new Vector2(1f, 2f)));
        // The two flags mark a touch that began in this frame and one that ended in it.
        Assert.Equal([new TouchPoint(2, new Vector2(1f, 2f), true, false)], InputState.Touches);
        // Finger 7 was never put down, so its move must not create a touch.
        Frame(InputEvent.TouchMove(2, new Vector2(3f, 4f)), InputEvent.TouchMove(7, new Vector2(9f, 9f)));
        Assert.Equal([new TouchPoint(2, new Vector2(3f, 4f), false, false)], InputState.Touches);
        Frame(InputEvent.TouchUp(2), InputEvent.TouchDown(2, new Vector2(5f, 5f)));
        // Lifted and put down again in one frame: the old touch ends, a new one begins.
        Assert.Equal([new TouchPoint(2, new Vector2(3f, 4f), false, true), new TouchPoint(2, new Vector2(5f, 5f), true, false)], InputState.Touches);
        Frame();
        // A frame without events drops the ended touch and clears the began flag of the one still
        // held.
        Assert.Equal([new TouchPoint(2, new Vector2(5f, 5f), false, false)], InputState.Touches);
    }
}
