/*
 * Checks small shell displays (bars, icons, messages, captions, a frame counter) by calling their
 * methods directly and reading back text, size, colour and visibility. Each test gets a widget
 * from Make on an inactive object under a shared canvas, wires the references the widget needs,
 * and activates it only where the checks depend on that. The message display and the frame counter
 * are also driven through static members, so the fixture has to surround every test.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.UI;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// These tests change static state such as FPSDisplay.showFPS, so they belong to the collection
/// that does not run in parallel.
/// </summary>
[Collection("Static")]
public sealed class SmallDisplayTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the fixture is in place before the canvas is created;
    /// xUnit builds a new instance of the class for each test.
    /// </summary>
    private readonly ShellFixture _fixture = new();
    private readonly Canvas _canvas = ShellWidgets.Canvas("Canvas");

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The object starts inactive so that a test can fill in the component's references before
    /// SetActive(true). Activating it earlier would expose a half-wired widget.
    /// </summary>
    private T Make<T>(string name, out RectTransform rt) where T : Component, new()
    {
        rt = ShellWidgets.TopLeft(_canvas.Transform, name, Vector2.Zero, new Vector2(200f, 30f), active: false);
        return rt.GameObject.AddComponent<T>();
    }

    private TextIconScript MakeIcon()
    {
        var icon = Make<TextIconScript>("Icon", out var rt);
        icon.icon = rt.GameObject.AddComponent<Image>();
        icon.text = ShellWidgets.Child(rt, "Count").GameObject.AddComponent<Text>();
        icon.tooltip = rt.GameObject.AddComponent<Tooltipable>();
        return icon;
    }

    [Fact]
    public void A_progress_bar_masks_to_its_ratio_and_tells_both_numbers()
    {
        var bar = Make<ProgressBarDisplay>("Bar", out var rt);
        bar.mask = ShellWidgets.TopLeft(rt, "Mask", Vector2.Zero, new Vector2(200f, 20f));
        bar.bar = bar.mask.GameObject.AddComponent<Image>();
        bar.barTooltip = rt.GameObject.AddComponent<Tooltipable>();
        bar.label = ShellWidgets.Label(rt, "", 16);
        bar.icon = MakeIcon();
        rt.GameObject.SetActive(true);
        Assert.Equal(200f, bar.width);

        // Half of the 200 wide bar gives a mask of 100. The label key is looked up in the text
        // table, and an amount of 0 leaves the count blank while the sprite keeps the icon
        // visible.
        bar.Set(5f, 10f, "MENU_PLAY", Color.Red, new Sprite("s", UITexture.White), 0, "tip");
        Assert.Equal(100f, bar.mask.Size.X);
        Assert.Equal("5 / 10", bar.barTooltip.tooltipKey);
        Assert.Equal("Play", bar.label.Content);
        Assert.Equal(Color.Red, bar.bar.Color);
        Assert.True(bar.icon.GameObject.ActiveSelf);
        Assert.Equal("", bar.icon.text!.Content);

        // A maximum of 0 must give an empty bar rather than the result of a division by zero; text
        // that is no key is shown as it stands, and a null sprite hides the icon.
        bar.Set(2.5f, 0f, "a literal", null, null);
        Assert.Equal(0f, bar.mask.Size.X);
        Assert.Equal("a literal", bar.label.Content);
        Assert.False(bar.icon.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The panel moves by distance for each level short of three: level 1 gives (3 - 1) × 10 = 20.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 3)]
    [InlineData(1, 20f, 1)]
    [InlineData(0, 30f, 0)]
    public void A_job_icon_shows_its_level_marks_and_moves_its_panel_per_missing_level(int level, float x, int shown)
    {
        var job = Make<JobIconDisplay>("Job", out var rt);
        job.tooltip = rt.GameObject.AddComponent<Tooltipable>();
        job.levelPanel = ShellWidgets.Child(rt, "Levels");
        job.levels = [.. Enumerable.Range(0, 3).Select(i => ShellWidgets.Child(job.levelPanel, "L" + i).GameObject)];
        job.best = ShellWidgets.Child(rt, "Best").GameObject;
        job.distance = 10f;
        job.Set(Job.gatherer, level, level == 3);
        Assert.Equal(x, job.levelPanel.AnchoredPosition.X);
        Assert.Equal(shown, job.levels.Count(l => l.ActiveSelf));
        Assert.Equal(level == 3, job.best.ActiveSelf);
        Assert.Equal(level == 3 ? "Best job: Gatherer" : "JOB_GATHERER", job.tooltip.tooltipKey);
    }

    [Fact]
    public void An_info_message_takes_its_kinds_colour_or_white_past_the_array_and_fills_its_values()
    {
        var display = Make<InfoMessageDisplay>("Info", out var rt);
        display.messageText = ShellWidgets.Label(rt, "", 16);
        // With two colours, info takes index 1, blue, while error lies past the end and falls back
        // to white.
        display.typeColors = [Color.Gray, Color.Blue];
        rt.GameObject.SetActive(true);
        ShellFixture.Frame();
        Assert.False(rt.GameObject.ActiveSelf);

        // The display has hidden itself by now, so the static callback must still reach it while
        // inactive and show it again.
        InfoMessageDisplay.onInfo("INFO_FOUND", MessType.error, ["wood", "the lake"]);
        Assert.True(rt.GameObject.ActiveSelf);
        Assert.Equal(Color.White, display.messageText.Color);
        Assert.Equal("Found wood near the lake", display.messageText.Content);
        InfoMessageDisplay.onInfo("INFO_FOUND", MessType.info, []);
        Assert.Equal(Color.Blue, display.messageText.Color);
    }

    [Fact]
    public void A_clickable_text_answers_the_primary_button_only_and_sets_its_background_alpha()
    {
        var line = Make<ClickableTextDisplay>("Line", out var rt);
        line.text = ShellWidgets.Label(rt, "", 16);
        line.background = rt.GameObject.AddComponent<Image>();
        line.background.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        rt.GameObject.SetActive(true);
        var clicks = 0;
        line.Init("plain line", () => clicks++);
        Assert.Equal("plain line", line.GetText());
        var e = new PointerEventData();
        line.OnPointerClick(e);
        // The button is set by reflection on the same event object; the first click used its
        // default value, which counts as primary, so clicks stays at 1.
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Button))!.SetValue(e, Tovel.Engine.Input.MouseButton.Right);
        line.OnPointerClick(e);
        Assert.Equal(1, clicks);
        line.SetBgOpacity(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), line.background.Color);
    }

    [Fact]
    public void A_slider_caption_multiplies_its_value()
    {
        var caption = Make<SliderTextScript>("Caption", out var rt);
        caption.text = rt.GameObject.AddComponent<Text>();
        caption.mult = 100f;
        caption.ValueChange(0.25f);
        Assert.Equal("25", caption.text.Content);
    }

    [Fact]
    public void The_frame_counter_shows_a_steady_40_frames_a_second_in_orange_and_nothing_while_off()
    {
        var fps = Make<FPSDisplay>("Fps", out var rt);
        fps.text = rt.GameObject.AddComponent<Text>();
        fps.Count(0.025f);
        Assert.Equal("", fps.text.Content);
        FPSDisplay.showFPS = true;
        // 120 steps of 0.025 s make 3 seconds of samples, and 1 / 0.025 = 40; the range leaves
        // room for rounding up to 41.
        for (var i = 0; i < 120; i++)
        {
            fps.Count(0.025f);
        }
        Assert.InRange(int.Parse(fps.text.Content, System.Globalization.CultureInfo.InvariantCulture), 40, 41);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1.5f), fps.text.Color);
    }
}
