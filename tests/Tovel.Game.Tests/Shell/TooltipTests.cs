/*
 * Checks the shared tooltip: how its box is sized from the shown text, who may open and close it,
 * and where it is placed against its owner and the screen edges. Sizing and placement are tested
 * as plain calculations on TooltipScript, while the ownership tests build a real tooltip and go
 * through the static open and close calls. Those calls act on the current instance, so a test must
 * create its tooltip before opening one.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.UI;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

[Collection("Static")]
public sealed class TooltipTests : IDisposable
{
    private readonly ShellFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Under 30 characters the box is 27 high and its width follows the text. From 30 it is 384
    /// wide, and past 250, or past 150 for a trait, 1024 wide. A line break forces the 384 box even
    /// at 5 characters. A 0 marks the side left for the layout to fit.
    /// </summary>
    [Theory]
    [InlineData(29, false, false, 0f, 27f)]
    [InlineData(30, false, false, 384f, 0f)]
    [InlineData(250, false, false, 384f, 0f)]
    [InlineData(251, false, false, 1024f, 0f)]
    [InlineData(150, false, true, 384f, 0f)]
    [InlineData(151, false, true, 1024f, 0f)]
    [InlineData(5, true, false, 384f, 0f)]
    public void The_box_follows_the_length_and_the_line_breaks_of_the_shown_text(int length, bool lineBreak, bool trait, float width, float height)
    {
        var shown = new string('a', length);
        if (lineBreak)
        {
            // This replaces the string built from length; its 5 characters match the length given
            // in that row.
            shown = "ab\ncd";
        }
        var (size, horizontal, vertical) = TooltipScript.SizeFor(shown, trait);
        Assert.Equal(new Vector2(width, height), size);
        Assert.Equal(height > 0f ? (FitMode.PreferredSize, FitMode.Unconstrained) : (FitMode.Unconstrained, FitMode.PreferredSize), (horizontal, vertical));
    }

    [Fact]
    public void A_short_text_holding_one_icon_counts_its_32_characters_and_gets_the_wide_box()
    {
        var tooltip = ShellWidgets.Tooltip();
        var owner = new object();
        // The key has only 12 characters, which would get the short box. Its icon expands to 32,
        // and with the plus sign the shown text reaches 33, past the limit of 30, so size must be
        // taken from the expanded text.
        TooltipScript.openTooltip(owner, "+[img:pupil]");
        Assert.Equal(33, tooltip.text!.Content.Length);
        Assert.Equal(384f, tooltip.content!.Size.X);
    }

    [Fact]
    public void Only_the_owner_closes_the_tooltip_and_a_new_owner_takes_it_over()
    {
        var tooltip = ShellWidgets.Tooltip();
        var a = new object();
        var b = new object();
        Assert.False(TooltipScript.tooltipTargetMatch(a));

        // An empty text opens nothing, so no owner is recorded and the window stays hidden.
        TooltipScript.openTooltip(a, "");
        Assert.Null(tooltip.current);
        Assert.False(tooltip.window!.GameObject.ActiveSelf);

        TooltipScript.openTooltip(a, "MENU_PLAY");
        Assert.Equal("Play", tooltip.text!.Content);
        Assert.True(TooltipScript.tooltipTargetMatch(a));
        // Closing with an object that is not the current owner is ignored; otherwise a late leave
        // event from one widget could close another's tooltip.
        TooltipScript.close(b);
        Assert.True(tooltip.window.GameObject.ActiveSelf);

        // The new owner takes over without a close from the old one, and text that is not a key is
        // shown literally.
        TooltipScript.openTooltip(b, "not a key of the table");
        Assert.Equal("not a key of the table", tooltip.text.Content);
        TooltipScript.close(a);
        Assert.True(TooltipScript.tooltipTargetMatch(b));
        TooltipScript.close(b);
        Assert.False(tooltip.window.GameObject.ActiveSelf);
        Assert.False(TooltipScript.tooltipTargetMatch(b));

        // The key MISSING is a key: it shows the missing-text marker of a table that lacks it.
        TooltipScript.openTooltip(a, "MISSING");
        Assert.Equal("[MISSING TEXT]", tooltip.text.Content);
    }

    [Fact]
    public void The_tooltip_canvas_draws_over_every_other_and_a_second_tooltip_takes_the_slots()
    {
        var hud = ShellWidgets.Canvas("Hud", 500);
        var first = ShellWidgets.Tooltip();
        // Creating a second tooltip replaces the static instance, so the open call below reaches
        // only this one and leaves the first without an owner.
        var second = ShellWidgets.Tooltip();
        ShellFixture.Frame();
        Assert.Same(second, TooltipScript.Instance);
        TooltipScript.openTooltip(hud, "MENU_PLAY");
        Assert.Null(first.current);
        Assert.Same(hud, second.current);
        var order = UISystem.DrawOrder;
        Assert.Equal(ShellWidgets.TooltipSortingOrder, order[^1].SortingOrder);
    }

    /// <summary>
    /// The window sits 6 above the owner: 500 + 40 + 6 = 546. At 1040 its top would pass 1080, so
    /// it goes below: 1040 - 6 - 100 = 934. Sideways it is clamped, so its centre stays within 150
    /// and 1770.
    /// </summary>
    [Theory]
    // Room above: centred over the owner, just above it.
    [InlineData(900f, 500f, 960f, 546f)]
    // At the top edge: under the owner instead.
    [InlineData(900f, 1040f, 960f, 934f)]
    // At the left and right edges: pushed inside.
    [InlineData(0f, 500f, 150f, 546f)]
    [InlineData(1900f, 500f, 1770f, 546f)]
    public void The_window_stands_by_its_owner_and_inside_the_screen(float ownerX, float ownerY, float centreX, float bottom)
    {
        // A 120 x 40 owner and a 300 x 100 window on a 1920 x 1080 screen at scale 1.
        var at = TooltipScript.PlaceInside(new Rect(ownerX, ownerY, 120f, 40f), new Vector2(300f, 100f), new Rect(0f, 0f, 1920f, 1080f), 1f);
        // PlaceInside returns the lower left corner, so half the 300 width is added to get the
        // centre.
        Assert.Equal(centreX, at.X + 150f, 2);
        Assert.Equal(bottom, at.Y, 2);
    }

    /// <summary>
    /// The window's middle lines up with the owner's: 500 + 20 - 50 = 470. With the owner at the
    /// bottom that gives -30, which is raised to 0. Gap has to stay a constant to be usable in
    /// these attributes.
    /// </summary>
    [Theory]
    // Room on the right: beside the owner, at its middle height, clear of what stands above it.
    [InlineData(900f, 500f, 1020f + TooltipScript.Gap, 470f)]
    // At the right edge: on its left instead.
    [InlineData(1700f, 500f, 1700f - TooltipScript.Gap - 300f, 470f)]
    // At the bottom: pushed up inside the screen.
    [InlineData(900f, 0f, 1020f + TooltipScript.Gap, 0f)]
    public void A_tooltip_set_beside_its_owner_stands_to_its_side_and_inside_the_screen(float ownerX, float ownerY, float left, float bottom)
    {
        var at = TooltipScript.PlaceBeside(new Rect(ownerX, ownerY, 120f, 40f), new Vector2(300f, 100f), new Rect(0f, 0f, 1920f, 1080f), 1f);
        Assert.Equal(left, at.X, 2);
        Assert.Equal(bottom, at.Y, 2);
    }

    [Fact]
    public void At_a_small_window_the_tooltip_of_a_corner_button_stays_on_screen()
    {
        // The screen size is set before the canvases exist, so their first layout already uses it.
        Tovel.Engine.Rendering.Screen.Width = 1280;
        Tovel.Engine.Rendering.Screen.Height = 720;
        var tooltip = ShellWidgets.Tooltip();
        var canvas = ShellWidgets.Canvas("Hud");
        var button = ShellWidgets.TopLeft(canvas.Transform, "Corner", new Vector2(1800f, -10f), new Vector2(110f, 50f));
        ShellFixture.Frame(2);
        TooltipScript.openTooltip(button.GameObject, new string('w', 120));
        // Frames must run after opening so that the box is laid out for its text and placed before
        // its rectangle is read.
        ShellFixture.Frame(2);
        var r = tooltip.content!.WorldRect;
        // The half pixel of slack on the far edges absorbs rounding.
        Assert.True(r.X >= 0f && r.XMax <= 1280.5f && r.Y >= 0f && r.YMax <= 720.5f, $"on screen: {r}");
        Assert.True(r.YMax <= button.WorldRect.Y, "under the button, which touches the top");
    }

    [Fact]
    public void A_tooltipable_opens_on_hover_and_closes_on_leaving_even_with_an_empty_key()
    {
        var tooltip = ShellWidgets.Tooltip();
        var go = new GameObject("Icon", new RectTransform());
        var t = go.AddComponent<Tooltipable>();
        // The handlers are given a null event, so they must work without reading it.
        t.OnPointerEnter(null!);
        Assert.Null(tooltip.current);
        t.tooltipKey = "MENU_PLAY";
        t.OnPointerEnter(null!);
        Assert.Same(go, tooltip.current);
        // The key is emptied while the tooltip is open; leaving must still close it, so the exit
        // path cannot skip its work on an empty key as the enter path does.
        t.tooltipKey = "";
        t.OnPointerExit(null!);
        Assert.Null(tooltip.current);
    }
}
