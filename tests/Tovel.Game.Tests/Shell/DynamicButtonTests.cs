/*
 * Tests the shell's configurable button: how one Set call decides its action, label, icon,
 * background, availability and tooltip, and what a click, the focus or the pointer then does. A
 * click can be held back by a blocker or by unavailability; otherwise it runs the action first and
 * plays the sound after it. The tests count performed orders, read the sounds recorded by the
 * fixture and ask the static tooltip whether it is showing for the button. Layout results appear
 * only once frames have run.
 */
using System.Numerics;
using BrixTools;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.UI;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

[Collection("Static")]
public sealed class DynamicButtonTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs and disposed after each test; it also records the
    /// sounds that the clicks play.
    /// </summary>
    private readonly ShellFixture _fixture = new();
    private readonly TooltipScript _tooltip;
    private readonly DynamicButtonScript _button;
    /// <summary>
    /// Counts how often the action really ran, which tells a refused click from a performed one.
    /// </summary>
    private int _orders;

    public DynamicButtonTests()
    {
        _tooltip = ShellWidgets.Tooltip();
        var canvas = ShellWidgets.Canvas("Canvas");
        _button = ShellWidgets.Button(canvas.Transform, "Order", new Vector2(100f, -100f), new Vector2(300f, 60f));
        // One frame runs so that the tests start from a button that has already been through
        // layout.
        ShellFixture.Frame();
    }

    public void Dispose() => _fixture.Dispose();

    private void Order() => _orders++;

    [Fact]
    public void A_button_configured_unavailable_never_performs_its_order_and_shows_its_reason()
    {
        // Arguments in order: action, label key, icon, availability, description key. For an
        // unavailable button the description is the reason shown.
        _button.Set(Order, "ORDER_WOOD", null, false, "REFUSED_TIRED");
        _button.Click();
        // The second click matters because the tooltip is then already open, and that must not let
        // the order through.
        _button.Click();
        Assert.Equal(0, _orders);
        Assert.Empty(_fixture.Sounds);
        Assert.False(_button.available);
        Assert.True(TooltipScript.tooltipTargetMatch(_button.GameObject));
        Assert.Equal("Too tired to work today", _tooltip.text!.Content);
        // Availability never disables the button: it can still be pointed at and clicked.
        Assert.True(_button.IsInteractable());

        // Made available again, the same button acts and sounds after its action.
        _button.Set(() => { Order(); Assert.Empty(_fixture.Sounds); }, "ORDER_WOOD", null, true, "");
        // The assertion inside the action runs in the middle of this click, so an empty sound list
        // there proves that the sound comes after the action.
        _button.Click();
        Assert.Equal(1, _orders);
        Assert.Equal([UISound.click], _fixture.Sounds);
    }

    [Fact]
    public void A_refusal_blocker_of_the_caller_shows_its_message_and_the_order_still_never_runs()
    {
        var messages = new List<string>();
        // Returning true means the click has been dealt with, and nothing further runs.
        _button.Set(Order, "ORDER_WOOD", null, false, "", onClickBlocker: () => { messages.Add("no"); return true; });
        _button.Click();
        Assert.Equal(["no"], messages);
        Assert.Equal(0, _orders);
    }

    [Fact]
    public void Tap_to_inspect_shows_the_tooltip_first_then_acts_but_never_for_an_unavailable_entry()
    {
        // Blocks while the tooltip is not on this button. On the first click it returns true, so
        // the order is held back and the tooltip opens; on the second the target matches, it
        // returns false and the order runs.
        bool Inspect() => !TooltipScript.tooltipTargetMatch(_button.GameObject);
        _button.Set(Order, "ORDER_WOOD", null, true, "ORDER_WOOD_DESC", onClickBlocker: Inspect);
        _button.Click();
        Assert.Equal(0, _orders);
        Assert.True(TooltipScript.tooltipTargetMatch(_button.GameObject));
        _button.Click();
        Assert.Equal(1, _orders);

        // The blocker set earlier survives a configuration that gives none; an unavailable entry
        // shows its tooltip on the first tap and refuses on the second.
        TooltipScript.close(_button.GameObject);
        _button.Set(Order, "ORDER_WOOD", null, false, "REFUSED_TIRED");
        _button.Click();
        _button.Click();
        // The count is still 1 from the earlier available click, so neither of these two added an
        // order.
        Assert.Equal(1, _orders);
        Assert.False(_button.available);
    }

    [Fact]
    public void A_null_action_is_silent_and_a_never_configured_button_still_sounds()
    {
        // Nothing has been set on the button yet, and the click still sounds.
        _button.Click();
        Assert.Equal([UISound.click], _fixture.Sounds);
        // An explicit null action differs from no configuration: the sound count stays at the one
        // from the click above.
        _button.Set(null, "x", null, true, "");
        _button.Click();
        Assert.Single(_fixture.Sounds);
    }

    [Fact]
    public void Labels_icons_and_backgrounds_follow_the_configuration()
    {
        var sprite = new Sprite("wood", UITexture.White);
        _button.Set(Order, "plain words", sprite, true, "", bgColor: Color.Red);
        Assert.Equal("plain words", _button.buttonLabel!.Content);
        // Text that is not a known key is shown as it stands, and the label is marked dynamic
        // instead of keeping a key.
        Assert.Equal(Lang.KEY_DYNAMIC, _button.buttonLabel.locKey);
        Assert.Equal(Color.White, _button.buttonIcon!.Color);
        Assert.Equal(Color.Red, _button.buttonBg!.Color);

        _button.SetIcon(null);
        // Without a sprite the icon is made fully transparent, and a new sprite brings back white.
        Assert.Equal(0f, _button.buttonIcon.Color.A);
        _button.SetIcon(sprite);
        Assert.Equal(Color.White, _button.buttonIcon.Color);

        _button.Set(Order, "MENU_PLAY", null, true, "", bg: null, bgColor: null);
        // A null background colour means no change, so the red of the earlier configuration stays.
        Assert.Equal(Color.Red, _button.buttonBg.Color);
        Assert.Equal("Play", _button.buttonLabel.Content);
        // The label keeps its key, so switching the language changes the text without another Set.
        Lang.Current = ShellFixture.French;
        Assert.Equal("Jouer", _button.buttonLabel.Content);
    }

    [Fact]
    public void From_an_offered_action_record()
    {
        var wood = new Sprite("act_wood", UITexture.White);
        // The record names its icon by string, and this static lookup turns the name into a
        // sprite.
        ShellSprites.find = n => n == "act_wood" ? wood : null;
        _button.Set(new UActionInfo { action = Order, nameKey = "ORDER_WOOD", icon = "act_wood", available = false, descKey = "REFUSED_TIRED", bgColor = Color.Gray });
        Assert.Same(wood, _button.buttonIcon!.OverrideSprite);
        Assert.Equal("Gather wood", _button.buttonLabel!.Content);
        Assert.Equal(Color.Gray, _button.buttonBg!.Color);
        _button.Click();
        // The availability in the record counts as it does in the long form of Set: the click is
        // refused.
        Assert.Equal(0, _orders);
    }

    [Fact]
    public void The_focus_opens_the_tooltip_when_the_keys_move_it_and_a_new_description_reopens_it()
    {
        _button.Set(Order, "ORDER_WOOD", null, true, "ORDER_WOOD_DESC");
        // A focus given without the keys (a click, a window opening or given back) shows nothing,
        // and a new description does not bring the tooltip up either.
        EventSystem.SetSelected(_button.GameObject);
        Assert.True(_button.pointerHover);
        Assert.False(TooltipScript.tooltipTargetMatch(_button.GameObject));
        _button.SetDesc("ORDER_WOOD_DESC");
        Assert.False(TooltipScript.tooltipTargetMatch(_button.GameObject));
        EventSystem.SetSelected(null);
        // In a frame of the keys, as an arrow moves the focus.
        Tovel.Engine.Input.InputState.Queue(Tovel.Engine.Input.InputEvent.Down(Tovel.Engine.Input.Key.LeftShift));
        // Queue only stores the key event; BeginFrame takes it in, so the selection that follows
        // falls in a frame with key input.
        Tovel.Engine.Input.InputState.BeginFrame();
        EventSystem.SetSelected(_button.GameObject);
        Assert.True(TooltipScript.tooltipTargetMatch(_button.GameObject));
        _button.SetDesc("REFUSED_TIRED");
        Assert.Equal("Too tired to work today", _tooltip.text!.Content);
        _button.SetDesc("");
        // An empty description leaves the open tooltip with its last text.
        Assert.Equal("Too tired to work today", _tooltip.text.Content);
        EventSystem.SetSelected(null);
        Assert.False(_button.pointerHover);
        // The key is released again so that the static input state does not go on holding it down.
        Tovel.Engine.Input.InputState.Queue(Tovel.Engine.Input.InputEvent.Up(Tovel.Engine.Input.Key.LeftShift));
        Tovel.Engine.Input.InputState.BeginFrame();
    }

    [Fact]
    public void The_pointer_over_a_button_shows_its_tooltip_and_leaving_closes_it_as_hiding_the_button_does()
    {
        // The component is added only when the button does not already carry one, to avoid two
        // handlers on it.
        var hover = _button.GameObject.GetComponent<HoverTooltip>() ?? _button.GameObject.AddComponent<HoverTooltip>();
        hover.button = _button;
        _button.Set(Order, "ORDER_WOOD", null, true, "ORDER_WOOD_DESC");
        hover.OnPointerEnter(null!);
        Assert.True(TooltipScript.tooltipTargetMatch(_button.GameObject));
        hover.OnPointerExit(null!);
        Assert.False(TooltipScript.tooltipTargetMatch(_button.GameObject));
        hover.OnPointerEnter(null!);
        // No exit event comes when the object is hidden, so hiding has to close the tooltip
        // itself.
        _button.GameObject.SetActive(false);
        Assert.False(TooltipScript.tooltipTargetMatch(_button.GameObject));
    }

    [Fact]
    public void A_frame_with_nothing_changed_and_a_configuration_repeated_as_it_was_do_no_layout_work()
    {
        var icon = new Sprite("wood", UITexture.White);
        _button.Set(Order, "Gather [img:wood]", icon, true, "ORDER_WOOD_DESC");
        // These frames let pending layout settle; otherwise the count read next could still rise
        // for reasons of the set-up.
        ShellFixture.Frame(3);
        var before = LayoutRebuilder.RebuildCount;
        ShellFixture.Frame();
        _button.Set(Order, "Gather [img:wood]", icon, true, "ORDER_WOOD_DESC");
        ShellFixture.Frame(2);
        Assert.Equal(before, LayoutRebuilder.RebuildCount);
        _button.Set(Order, "Build [img:stone]", icon, true, "ORDER_WOOD_DESC");
        ShellFixture.Frame();
        // The rise proves that the counter does react, so the equality above is not empty.
        Assert.True(LayoutRebuilder.RebuildCount > before, "a new label is laid out");
    }

    [Fact]
    public void A_button_with_a_content_box_takes_its_height_in_the_frame_after_the_call()
    {
        var box = ShellWidgets.Child(_button.Transform, "Content");
        // The box is 120 high and only 50 wide. The button grows to 128, the box's height plus 8,
        // while its own width of 300 stays.
        box.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50f, 120f));
        _button.content = box;
        _button.Set(Order, "x", null, true, "");
        // The height is not applied inside Set: a caller that reads the size straight away still
        // gets the old 60.
        Assert.Equal(60f, _button.RectTransform.Size.Y);
        ShellFixture.Frame();
        ShellFixture.Frame();
        Assert.Equal(128f, _button.RectTransform.Size.Y);
        Assert.Equal(300f, _button.RectTransform.Size.X);
    }
}
