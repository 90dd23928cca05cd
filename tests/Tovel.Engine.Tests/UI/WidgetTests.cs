/*
 * Drives each widget the way a player would, with simulated pointer and key input, and checks its
 * value, its look and the events it raises. Every test builds a small tree with the UITestBase
 * helpers, attaches listeners that record into local lists or counters, then sends input and
 * compares the record. Those records build up through a test, so later assertions include the
 * earlier entries and the order of steps matters.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

public class WidgetTests : UITestBase
{
    /// <summary>
    /// The middle of the 1920 x 1080 window, where a node at position zero under a canvas ends up.
    /// </summary>
    private static readonly Vector2 Centre = new(960f, 540f);

    [Fact]
    public void Button_runs_listeners_in_order_only_when_interactable_and_shows_its_state()
    {
        var canvas = MakeCanvas();
        var rt = Node("B", canvas.Transform, Vector2.Zero, new Vector2(200f, 80f));
        var image = With<Image>(rt);
        var button = With<Button>(rt);
        var calls = new List<string>();
        // A named function, because the listener is removed later and a second lambda with the
        // same body would not match the first.
        void First() => calls.Add("first");
        button.OnClick.AddListener(First);
        button.OnClick.AddListener(() => calls.Add("second"));
        MoveTo(Centre);
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        Assert.Equal(button.Colors.HighlightedColor, image.StateTint);
        Frame(InputEvent.Down(MouseButton.Left));
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        Frame(InputEvent.Up(MouseButton.Left));
        Assert.Equal(["first", "second"], calls);
        // Only the left button clicks: the count must stay at two.
        Click(Centre, MouseButton.Right);
        Assert.Equal(2, calls.Count);
        button.OnClick.RemoveListener(First);
        Click(Centre);
        Assert.Equal(["first", "second", "second"], calls);
        button.Interactable = false;
        Click(Centre);
        Assert.Equal(3, calls.Count);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        // A canvas group above switches interaction off too.
        button.Interactable = true;
        // The button's own flag is on again here, so the unchanged count can only come from the
        // group.
        With<CanvasGroup>((RectTransform)canvas.Transform).Interactable = false;
        Click(Centre);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_reports_changes()
    {
        var canvas = MakeCanvas();
        var groupRt = Node("G", canvas.Transform, Vector2.Zero, new Vector2(600f, 100f));
        var group = With<ToggleGroup>(groupRt);
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The toggles are centred at -200, 0 and 200, so a click 200 right of the middle hits
            // the last one.
            var rt = Node("T" + i, groupRt, new Vector2(-200f + 200f * i, 0f), new Vector2(100f, 100f));
            With<Image>(rt);
            var check = Node("Check", rt, Vector2.Zero, new Vector2(50f, 50f));
            var t = With<Toggle>(rt);
            t.Graphic = With<Image>(check);
            t.Group = group;
            // A for loop shares one i among its closures; without this copy every listener would
            // log 3.
            var k = i;
            t.OnValueChanged.AddListener(on => log.Add(k + (on ? "+" : "-")));
            toggles[i] = t;
        }
        toggles[0].IsOn = true;
        Click(Centre + new Vector2(200f, 0f));
        // The toggle that loses its place reports off before the new one reports on.
        Assert.Equal(["0+", "0-", "2+"], log);
        Assert.False(toggles[0].Graphic!.Enabled);
        Assert.True(toggles[2].Graphic!.Enabled);
        // Without switch-off, clicking the one that is on keeps it on.
        Click(Centre + new Vector2(200f, 0f));
        Assert.True(toggles[2].IsOn);
        // Once switching off is allowed, the same click that did nothing before leaves the group
        // with none on.
        group.AllowSwitchOff = true;
        Click(Centre + new Vector2(200f, 0f));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Slider_reports_values_set_from_code_and_follows_a_drag()
    {
        var canvas = MakeCanvas();
        var rt = Node("S", canvas.Transform, Vector2.Zero, new Vector2(400f, 40f));
        With<Image>(rt);
        var slider = With<Slider>(rt);
        // Anchors from zero to one with zero size make the rectangle cover its parent; the slider
        // then sizes it to match the value.
        var fill = Node("Fill", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = Node("HandleArea", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var handle = Node("Handle", handleArea, Vector2.Zero, new Vector2(20f, 40f));
        With<Image>(handle);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        slider.Value = 2.5f;
        slider.Value = 2.5f;
        slider.Value = 99f;
        // Setting 2.5 again reports nothing, and 99 is clamped to 10 before it is reported.
        Assert.Equal([2.5f, 10f], values);
        Assert.Equal(400f, fill.Rect.Width, 2);
        slider.SetValueWithoutNotify(5f);
        Assert.Equal(2, values.Count);
        Assert.Equal(200f, fill.Rect.Width, 2);
        // 5 is half the range, so the handle sits in the middle of the window.
        Assert.Equal(960f, handle.WorldRect.Center.X, 2);

        Drag(Centre + new Vector2(-100f, 0f), Centre + new Vector2(100f, 0f));
        // The track spans x 760 to 1160 and the drag ends at 1060: 300 of 400 is 0.75, or 7.5 on a
        // range of 10.
        Assert.Equal(7.5f, slider.Value, 2);
        Assert.Equal(7.5f, values[^1], 2);
        slider.WholeNumbers = true;
        // Key presses go to the selected widget, so the slider is selected first.
        slider.Select();
        Press(Key.Left);
        Assert.Equal(7f, slider.Value);
    }

    [Fact]
    public void Dropdown_opens_its_list_picks_an_option_and_refreshes_its_caption()
    {
        var canvas = MakeCanvas();
        var rt = Node("D", canvas.Transform, Vector2.Zero, new Vector2(300f, 40f));
        With<Image>(rt);
        var dropdown = With<Dropdown>(rt);
        var caption = Node("Caption", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        dropdown.CaptionText = With<Text>(caption);
        dropdown.AddOptions(["Easy", "Normal", "Hard"]);
        // Adding options fills the caption at once, with the first option, before any pick.
        Assert.Equal("Easy", dropdown.CaptionText.Content);
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        Click(Centre);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Items.Count);
        // Read while the list is open, as the click needs the item's place on screen.
        var third = dropdown.Items[2].RectTransform.WorldRect.Center;
        Click(third);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], picked);
        Assert.Equal("Hard", dropdown.CaptionText.Content);
        dropdown.Options[2].Text = "Brutal";
        // The option's text was changed in place, so the caption is refreshed by hand. The later
        // list of picks shows that this raises no change event.
        dropdown.RefreshShownValue();
        Assert.Equal("Brutal", dropdown.CaptionText.Content);
        // Unlike the refresh, setting the value from code does notify.
        dropdown.Value = 0;
        Assert.Equal([2, 0], picked);
        // A click outside the open list closes it without a change.
        Click(Centre);
        Click(new Vector2(20f, 20f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2, 0], picked);
    }

    [Fact]
    public void Input_field_edits_at_the_caret_and_ends_on_enter()
    {
        var canvas = MakeCanvas();
        var rt = Node("F", canvas.Transform, Vector2.Zero, new Vector2(300f, 40f));
        With<Image>(rt);
        var field = With<InputField>(rt);
        var textRt = Node("Text", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        field.TextComponent = With<Text>(textRt);
        field.CharacterLimit = 8;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Click(Centre);
        Assert.True(field.IsFocused);
        Frame(InputEvent.Typed('s'), InputEvent.Typed('e'), InputEvent.Typed('d'));
        // The caret moves between e and d. The e typed there and the backspace cancel out, leaving
        // the caret in the same place for the next characters.
        Press(Key.Left);
        Frame(InputEvent.Typed('e'));
        Press(Key.Backspace);
        Frame(InputEvent.Typed('x'), InputEvent.Typed('<'), InputEvent.Typed('b'), InputEvent.Typed('>'), InputEvent.Typed('!'), InputEvent.Typed('!'));
        // The limit of 8 counts the d after the caret, so the first exclamation mark fits and the
        // second is refused.
        Assert.Equal("sex<b>!d", field.Text);
        Assert.Equal("sex<b>!d", field.TextComponent.Content);
        Assert.Equal(8, field.TextComponent.ParsedCharacters.Count);
        Press(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["sex<b>!d"], ended);
    }

    [Fact]
    public void Scroll_view_moves_its_content_by_drag_and_wheel_within_its_bounds()
    {
        var canvas = MakeCanvas();
        var view = Node("View", canvas.Transform, Vector2.Zero, new Vector2(300f, 200f));
        With<Image>(view);
        With<Mask>(view);
        var scroll = With<ScrollRect>(view);
        scroll.Horizontal = false;
        // Hung from the top edge of the view and 1000 high in a view of 200, which leaves 800
        // units to scroll.
        var content = Node("Content", view, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1000f));
        scroll.Content = content;
        var begins = 0;
        var ends = 0;
        scroll.OnBeginDragEvent.AddListener(_ => begins++);
        scroll.OnEndDragEvent.AddListener(_ => ends++);
        var positions = new List<Vector2>();
        scroll.OnValueChanged.AddListener(positions.Add);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Drag(Centre, Centre + new Vector2(0f, 200f));
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
        // Dragging up by 200 shows lower content. The normalized position is 1 at the top and 0 at
        // the bottom, so it falls to 0.75.
        Assert.Equal(1f - 200f / 800f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal((1, 1), (begins, ends));
        Assert.NotEmpty(positions);
        // Dragging past the end stops at the bottom of the content.
        Drag(Centre, Centre + new Vector2(0f, 900f), steps: 6);
        // 200 plus 900 would be 1100; the offset is held at 800. The pointer leaves the view on
        // the way, and the drag carries on.
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        // The wheel away from the player goes back up.
        Frame(InputEvent.Move(Centre), InputEvent.Scroll(2f));
        Assert.Equal(800f - 2f * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        // Works in the other direction too: setting the normalized position moves the content back
        // to the top.
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_button_inside_a_scroll_view_clicks_when_tapped_and_scrolls_when_dragged()
    {
        var canvas = MakeCanvas();
        var view = Node("View", canvas.Transform, Vector2.Zero, new Vector2(300f, 200f));
        With<Image>(view);
        var scroll = With<ScrollRect>(view);
        var content = Node("Content", view, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1000f));
        scroll.Content = content;
        // The item covers the view's whole height at the top of the content, so the press at the
        // centre lands on the button, not on the bare view.
        var b = Node("Item", content, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200f, 200f));
        With<Image>(b);
        var button = With<Button>(b);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Click(Centre);
        Assert.Equal(1, clicks);
        // The release at 60 units up is still over the button, so the count stays at 1 because of
        // the drag, not because the pointer left. The content follows the full 60.
        Drag(Centre, Centre + new Vector2(0f, 60f));
        Assert.Equal(1, clicks);
        Assert.Equal(60f, content.AnchoredPosition.Y, 2);
        // The drag let go of the press: the button does not stay pressed.
        Assert.NotEqual(SelectionState.Pressed, button.CurrentSelectionState);
    }
}
