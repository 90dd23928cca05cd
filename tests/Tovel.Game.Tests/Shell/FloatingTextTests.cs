/*
 * Drives the manager's floating texts in fixed steps and notes the moment each one becomes
 * visible. Tests post through Post, then let Run advance the frames; Look, called before the first
 * frame and after each one, compares every pooled display with its state at the previous look and
 * adds new appearances to _shown. ShownAt reads that list back, so a text that was posted but
 * never looked at has no time to find. The two history panel tests need none of this and call
 * HistoryDisplay.Append on plain strings.
 */
using System.Numerics;
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>The floating texts on the fake clock: their half-second slots per place, the pool, the placement and the look.</summary>
[Collection("Static")]
public sealed class FloatingTextTests : IDisposable
{
    private static readonly Vector3 Here = new(1f, 0f, 2f);
    private static readonly Vector3 There = new(-3f, 0f, 1f);
    private readonly NotificationFixture _f = new();
    /// <summary>
    /// Visibility of each display at the last look. Displays are reused, so only a change from
    /// hidden to visible counts as a new text; a display not yet in the map counts as hidden.
    /// </summary>
    private readonly Dictionary<FloatingTextDisplay, bool> _wasActive = [];
    private readonly List<(string Text, float At)> _shown = [];
    private int _frames;

    public void Dispose() => _f.Dispose();

    private NotificationManager Manager => _f.Manager;

    private void Post(string text, Vector3 at) => Manager.NewFloatingNotif(text, Color.White, null, at, null);

    // Frames of one fixed step; each text that has become visible since the last look is noted with the time.
    private void Run(float seconds)
    {
        // Looking before any frame catches a text that is visible as soon as it is posted, which
        // gives the first of five its time of 0.
        Look();
        for (var i = 0; i < (int)MathF.Round(seconds / NotificationFixture.Step); i++)
        {
            NotificationFixture.Frame();
            _frames++;
            Look();
        }
    }

    private void Look()
    {
        foreach (var t in Manager.floatingTextNotifs)
        {
            var active = t.GameObject.ActiveSelf;
            if (active && !_wasActive.GetValueOrDefault(t))
            {
                // The content is copied now because the same display may carry another text later.
                _shown.Add((t.text!.Content, MathF.Round(_frames * NotificationFixture.Step, 2)));
            }
            _wasActive[t] = active;
        }
    }

    // To the tenth: a timer on the fixed step may fire a step after its time (float steps add up).
    private float ShownAt(string text) => MathF.Round(_shown.Single(s => s.Text == text).At, 1);

    [Fact]
    public void Five_texts_posted_together_at_one_place_show_half_a_second_apart()
    {
        foreach (var n in new[] { "a", "b", "c", "d", "e" })
        {
            Post(n, Here);
        }
        Run(2.1f);
        Assert.Equal([0f, 0.5f, 1f, 1.5f, 2f], new[] { "a", "b", "c", "d", "e" }.Select(ShownAt));
    }

    // Slot a of the five is held until (a + 1) x 0.5 s, so a later text waits for the slots still
    // held when it is posted (posted a step after the boundaries, where a step's rounding cannot tip it).
    [Theory]
    [InlineData(1.02f, 2.5f)]
    [InlineData(2.02f, 2.5f)]
    [InlineData(2.52f, 2.5f)]
    [InlineData(4f, 4f)]
    public void A_text_posted_after_five_waits_for_the_slots_still_held(float postedAt, float shownAt)
    {
        foreach (var n in new[] { "a", "b", "c", "d", "e" })
        {
            Post(n, Here);
        }
        // The wait is half a second for each slot still held. At 1.02 s the slots ending at 1.5, 2
        // and 2.5 s remain, so the late text waits 1.5 s and shows at 2.52, read as 2.5; at 2.52 s
        // none remain and it shows at once.
        Run(postedAt);
        Post("late", Here);
        Run(3f);
        Assert.Equal(shownAt, ShownAt("late"));
    }

    [Fact]
    public void Places_do_not_delay_each_other_a_clear_frees_every_slot_and_a_pause_stops_nothing()
    {
        // The pause is set before anything is posted, so the times below also show that slots run
        // on while paused.
        TimerManager.paused = true;
        Post("here 1", Here);
        Post("here 2", Here);
        Post("there", There);
        Run(0.6f);
        Post("here 3", Here);
        Post("here 4", Here);
        Manager.Clear();
        // This look records the displays as hidden. Without it, one reused by the next post would
        // still count as visible and its appearance would go unnoted.
        Look();
        Assert.DoesNotContain(Manager.floatingTextNotifs, static t => t.GameObject.ActiveSelf);
        Post("after clear", Here);
        Run(0.1f);

        Assert.Equal(0f, ShownAt("there"));
        Assert.Equal(0.5f, ShownAt("here 2"));
        // Slots left over from the cleared texts would have pushed this one past 0.6 s.
        Assert.Equal(0.6f, ShownAt("after clear"));
    }

    [Fact]
    public void A_text_rises_fades_and_hides_so_the_pool_stops_growing()
    {
        Post("+3", Here);
        Run(1.2f);
        Assert.DoesNotContain(Manager.floatingTextNotifs, static t => t.GameObject.ActiveSelf);
        for (var day = 0; day < 3; day++)
        {
            Post("+1", Here);
            Post("+2", There);
            Run(1.2f);
        }
        // Each round waits 1.2 s, long enough for its texts to hide, so seven posts in all need
        // only the two displays that one round shows together.
        Assert.Equal(2, Manager.floatingTextNotifs.Count);
    }

    [Fact]
    public void A_text_stands_thirty_units_right_of_the_point_one_unit_above_its_source_with_its_colour_and_a_clear_icon_when_none()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        Manager.NewFloatingNotif("-2", red, null, Here, null);
        var t = Assert.Single(Manager.floatingTextNotifs);

        var screen = _f.Camera.WorldToScreenPoint(Here + new Vector3(0f, 1f, 0f));
        var scale = CanvasData.CanvasScale();
        // Screen pixels are divided by the canvas scale before the 30 is added, so the shift is in
        // canvas units and does not vary with the window size.
        Assert.Equal(new Vector2((screen.X / scale) + 30f, screen.Y / scale), t.tr!.AnchoredPosition);
        Assert.Equal("-2", t.text!.Content);
        Assert.Equal(Lang.KEY_DYNAMIC, t.text.locKey);
        Assert.Equal(red, t.text.Color);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), t.icon!.Color);
    }

    [Fact]
    public void A_key_is_shown_as_its_text_with_the_values_given()
    {
        Manager.NewFloatingNotif(nameof(LangKeys.GAMEPLAY_NOTIF_POIFOUND), Color.White, null, Here, ["Temple"]);
        Assert.Equal("Found: Temple", Assert.Single(Manager.floatingTextNotifs).text!.Content);
    }

    /// <summary>
    /// The long rows hold no line break to cut at, yet the newest line must survive. Five added
    /// lines come to 35 characters with their breaks, within the 60 allowed over the limit.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(990, 5)]
    [InlineData(1500, 5)]
    [InlineData(5000, 5)]
    public void The_history_panel_ends_on_a_long_line_without_a_break(int longLine, int lines)
    {
        var text = new string('x', longLine);
        for (var i = 0; i < lines; i++)
        {
            text = HistoryDisplay.Append(text, "line " + i);
        }
        Assert.EndsWith("\nline 4", text, StringComparison.Ordinal);
        Assert.True(text.Length <= HistoryDisplay.MaxLength + 60, $"{text.Length} characters kept");
    }

    [Fact]
    public void The_history_panel_drops_its_oldest_lines_first()
    {
        // 200 entries of 9 characters and 199 breaks make 1999 characters, about twice what is
        // kept, so roughly the older half has to go.
        var text = string.Join("\n", Enumerable.Range(0, 200).Select(static i => "entry " + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture)));
        text = HistoryDisplay.Append(text, "new");
        // The cut must fall at the start of a line, not inside an entry.
        Assert.StartsWith("entry ", text, StringComparison.Ordinal);
        Assert.DoesNotContain("entry 000", text, StringComparison.Ordinal);
        Assert.Contains("entry 199\nnew", text, StringComparison.Ordinal);
        Assert.True(text.Length is > 990 and < 1020, $"{text.Length} characters kept");
    }
}
