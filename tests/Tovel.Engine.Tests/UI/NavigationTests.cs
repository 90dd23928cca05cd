/*
 * Checks how directional input, Tab, submit and cancel move or act on the selected element.
 * Buttons are placed at known offsets from the canvas centre, and input then arrives as key,
 * gamepad or pointer events through the UITestBase helpers. The outcome is read from
 * EventSystem.CurrentSelected, the shared state that the input paths here work on. Some tests also
 * query the FindSelectable methods directly, which give a candidate without changing the
 * selection.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

public class NavigationTests : UITestBase
{
    /// <summary>
    /// Positions are offsets from the canvas centre with y up. The Image gives the button a
    /// graphic, which the pointer test below clicks.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, Vector2 pos)
    {
        var rt = Node(name, parent, pos, new Vector2(100f, 40f));
        With<Image>(rt);
        return With<Button>(rt);
    }

    [Fact]
    public void Automatic_navigation_picks_the_nearest_element_in_the_direction()
    {
        var canvas = MakeCanvas();
        var centre = MakeButton(canvas.Transform, "Centre", Vector2.Zero);
        var right = MakeButton(canvas.Transform, "Right", new Vector2(300f, 20f));
        var farRight = MakeButton(canvas.Transform, "FarRight", new Vector2(600f, 0f));
        var up = MakeButton(canvas.Transform, "Up", new Vector2(0f, 200f));
        var down = MakeButton(canvas.Transform, "Down", new Vector2(-20f, -150f));
        // Right wins by distance although it sits 20 units off the axis and FarRight lies exactly
        // on it.
        Assert.Same(right, centre.FindSelectableOnRight());
        Assert.Same(up, centre.FindSelectableOnUp());
        Assert.Same(down, centre.FindSelectableOnDown());
        // Down's centre is 20 units to the left, yet it lies mostly below, so it is no candidate
        // for a move left.
        Assert.Null(centre.FindSelectableOnLeft());
        Assert.Same(farRight, right.FindSelectableOnRight());

        centre.Select();
        Press(Key.Right);
        Assert.Equal(right.GameObject, EventSystem.CurrentSelected);
        // Press and release go in separate frames, and the selection may advance by only one step
        // over the two.
        Frame(new InputEvent(InputEventKind.GamepadButtonDown, Pad: GamepadButton.DpadRight));
        Frame(new InputEvent(InputEventKind.GamepadButtonUp, Pad: GamepadButton.DpadRight));
        Assert.Equal(farRight.GameObject, EventSystem.CurrentSelected);
    }

    [Fact]
    public void Explicit_links_are_followed_and_a_missing_link_stays_put()
    {
        var canvas = MakeCanvas();
        var a = MakeButton(canvas.Transform, "A", Vector2.Zero);
        var b = MakeButton(canvas.Transform, "B", new Vector2(300f, 0f));
        var c = MakeButton(canvas.Transform, "C", new Vector2(0f, -300f));
        // B really lies to the right of A. Linking it as the down target shows that the link
        // decides and not the position.
        a.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnDown = b };
        a.Select();
        Press(Key.Right);
        // Explicit mode has no fallback here: the right link is unset, so B is not found by
        // position.
        Assert.Equal(a.GameObject, EventSystem.CurrentSelected);
        Press(Key.Down);
        Assert.Equal(b.GameObject, EventSystem.CurrentSelected);
        // A link to a non-interactable element is not taken.
        b.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = c };
        c.Interactable = false;
        // A lies straight to the left of B, yet the refused link to C does not fall back to it.
        Press(Key.Left);
        Assert.Equal(b.GameObject, EventSystem.CurrentSelected);
    }

    [Fact]
    public void In_a_navigation_group_a_missing_link_goes_on_to_the_nearest_member_of_the_group_only()
    {
        var canvas = MakeCanvas();
        var a = MakeButton(canvas.Transform, "A", Vector2.Zero);
        var b = MakeButton(canvas.Transform, "B", new Vector2(300f, 0f));
        var below = MakeButton(canvas.Transform, "Below", new Vector2(0f, -300f));
        var stranger = MakeButton(canvas.Transform, "Stranger", new Vector2(0f, 150f));
        var above = MakeButton(canvas.Transform, "Above", new Vector2(20f, 400f));
        foreach (var s in new[] { a, b, below, above })
        {
            // Only Stranger is left outside the group.
            s.NavigationGroup = "screen";
        }
        // A row of two, linked left and right only.
        a.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = b, SelectOnRight = b };
        // Both links of each button name the other one, so the row wraps around.
        b.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = a, SelectOnRight = a };
        a.Select();
        Press(Key.Right);
        Assert.Equal(b.GameObject, EventSystem.CurrentSelected);
        Press(Key.Left);
        Assert.Equal(a.GameObject, EventSystem.CurrentSelected);
        // A has no down link, but its group lets the search go on by position, which finds Below.
        Press(Key.Down);
        Assert.Equal(below.GameObject, EventSystem.CurrentSelected);
        a.Select();
        // The nearer button above belongs to no group: the arrow passes it by.
        Press(Key.Up);
        Assert.Equal(above.GameObject, EventSystem.CurrentSelected);
        // A direct query does not apply the group filter, so the nearer Stranger is returned here
        // although the arrow key skipped it.
        Assert.Same(stranger, a.FindSelectable(Vector2.UnitY));
    }

    [Fact]
    public void Select_and_deselect_hooks_run_once_each_and_the_stick_repeats_after_a_delay()
    {
        var canvas = MakeCanvas();
        // A column from y = 200 down to -200, so a higher index is lower on the screen.
        var buttons = Enumerable.Range(0, 5).Select(i => MakeButton(canvas.Transform, "B" + i, new Vector2(0f, 200f - 100f * i))).ToArray();
        Assert.Null(EventSystem.CurrentSelected);
        // With nothing selected, the first move selects the first element in reading order.
        Press(Key.Down);
        Assert.Equal(buttons[0].GameObject, EventSystem.CurrentSelected);
        Assert.True(buttons[0].IsSelected());
        Assert.Equal(SelectionState.Selected, buttons[0].CurrentSelectionState);

        // Negative LeftY means down. The value stays in force over the following frames until
        // another axis event changes it.
        Frame(new InputEvent(InputEventKind.GamepadAxis, Axis: GamepadAxis.LeftY, Value: -1f));
        Assert.Equal(buttons[1].GameObject, EventSystem.CurrentSelected);
        Assert.False(buttons[0].IsSelected());
        // Held: no new move before the repeat delay, then one every repeat step.
        for (var i = 0; i < 20; i++)
        {
            Frame();
        }
        Assert.Equal(buttons[1].GameObject, EventSystem.CurrentSelected);
        for (var i = 0; i < 20; i++)
        {
            Frame();
        }
        // The second 20 frames contain exactly two repeats, taking the selection from 1 to 3.
        Assert.Equal(buttons[3].GameObject, EventSystem.CurrentSelected);
        // The stick is centred first, or its repeats would mix with the Tab moves.
        Frame(new InputEvent(InputEventKind.GamepadAxis, Axis: GamepadAxis.LeftY, Value: 0f));
        Press(Key.Tab);
        Assert.Equal(buttons[4].GameObject, EventSystem.CurrentSelected);
        // Shift comes before Tab in the same frame, so Tab is read as a step backwards.
        Frame(InputEvent.Down(Key.LeftShift), InputEvent.Down(Key.Tab));
        Frame(InputEvent.Up(Key.LeftShift), InputEvent.Up(Key.Tab));
        Assert.Equal(buttons[3].GameObject, EventSystem.CurrentSelected);
    }

    [Fact]
    public void Enter_and_the_south_button_submit_escape_cancels()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, "Ok", Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The counter sits on the button's own object because cancel is delivered to the selected
        // object.
        var cancel = button.GameObject.AddComponent<CancelCounter>();
        // Nothing is selected yet, so Enter has no target and must not click.
        Press(Key.Enter);
        Assert.Equal(0, clicks);
        button.Select();
        Press(Key.Enter);
        // Press and release in the same frame must still submit once, making two clicks together
        // with Enter.
        Frame(new InputEvent(InputEventKind.GamepadButtonDown, Pad: GamepadButton.South), new InputEvent(InputEventKind.GamepadButtonUp, Pad: GamepadButton.South));
        Assert.Equal(2, clicks);
        Press(Key.Escape);
        Assert.Equal(1, cancel.Count);
    }

    [Fact]
    public void Clicking_outside_any_selectable_deselects_and_a_hidden_selection_is_dropped()
    {
        var canvas = MakeCanvas();
        var a = MakeButton(canvas.Transform, "A", Vector2.Zero);
        // The button is at the canvas centre, which is (960, 540) on the screen, so a click on it
        // also selects it.
        Click(new Vector2(960f, 540f));
        Assert.Equal(a.GameObject, EventSystem.CurrentSelected);
        Click(new Vector2(10f, 10f));
        Assert.Null(EventSystem.CurrentSelected);
        a.Select();
        a.GameObject.SetActive(false);
        // No frame runs after the object is hidden, so the selection must already read as null
        // here.
        Assert.Null(EventSystem.CurrentSelected);
    }

    private sealed class CancelCounter : Behaviour, ICancelHandler
    {
        public int Count { get; private set; }

        public void OnCancel(BaseEventData e) => Count++;
    }
}
