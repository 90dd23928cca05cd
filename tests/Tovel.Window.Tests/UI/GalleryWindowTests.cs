using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.UI;

namespace Tovel.Window.Tests.UI;

/// <summary>
/// The interface toolkit in the real window, driven through the game's input path: the gallery's
/// texts in every language, masks, a click and a drag, and clicks at the corners of a widget at
/// two window sizes. Where each widget lies comes from the same gallery laid out without a window.
/// </summary>
[Collection("Window")]
public sealed class GalleryWindowTests : IDisposable
{
    private static readonly Vector2 Parked = new(3f, 3f);

    public void Dispose() => EngineState.Reset();

    [Fact]
    public void Every_languages_sample_is_drawn_with_ink_in_every_character_and_no_missing_glyph_box()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var png = Gallery.Shoot(run, "texts", Gallery.Move(1, Parked));
        var gallery = Gallery.Model(1280, 720);
        var panel = gallery.SampleTexts[0].Transform.Parent!.GameObject.GetComponent<Image>()!.Color;

        var problems = new List<string>();
        foreach (var text in gallery.SampleTexts)
        {
            var layout = text.Layout;
            var m = text.Transform.LocalToWorld;
            var inkInLine = new HashSet<(byte, byte, byte)>();
            for (var i = 0; i < layout.Characters.Count; i++)
            {
                var c = layout.Characters[i];
                if (!c.IsDrawn)
                {
                    continue;
                }
                // The character's cell: its advance across, from the descent to the ascent.
                var lo = Vector3.Transform(new Vector3(c.Cursor.X, c.Cursor.Y - layout.Font.Descent * layout.FontSize, 0f), m);
                var hi = Vector3.Transform(new Vector3(c.Cursor.X + c.Advance, c.Cursor.Y + layout.Font.Ascent * layout.FontSize, 0f), m);
                var cell = Rect.FromMinMax(new Vector2(lo.X, lo.Y), new Vector2(hi.X, hi.Y));
                var what = $"{text.GameObject.Name} '{char.ConvertFromUtf32(c.Codepoint)}' (U+{c.Codepoint:X4}) at {cell}";
                var (ink, box) = Inspect(png, cell, panel, inkInLine);
                if (ink == 0)
                {
                    problems.Add(what + ": nothing drawn");
                }
                else if (box)
                {
                    problems.Add(what + ": drawn as a hollow box");
                }
            }
            // Anti-aliased glyphs in two colours (the locale tag and the sentence) give many shades.
            if (inkInLine.Count < 20)
            {
                problems.Add($"{text.GameObject.Name}: only {inkInLine.Count} colours of ink");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Scroll_content_is_clipped_to_its_mask_on_every_side_it_overflows()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var png = Gallery.Shoot(run, "mask", Gallery.Move(1, Parked));
        var gallery = Gallery.Model(1280, 720);
        var view = ((RectTransform)gallery.ScrollRect.Transform).WorldRect;
        var content = gallery.ScrollContent.WorldRect;
        var panel = gallery.ScrollRect.Transform.Parent!.GameObject.GetComponent<Image>()!.Color;
        // The content reaches past the view below, and its rows' texts past its right side.
        Assert.True(content.Y < view.Y - 100f, $"content {content} ends below the view {view}");
        var widest = gallery.ScrollContent.GameObject.GetComponentsInChildren<Text>().Max(t => t.RectTransform.WorldRect.X + t.Layout.Width * t.Transform.LossyScale.X);
        Assert.True(widest > view.XMax + 40f, $"a row's text reaches {widest}, past the view's right side {view.XMax}");

        var leaks = new List<string>();
        var drawnInside = 0;
        for (var y = view.Y + 2f; y < view.YMax - 2f; y += 1f)
        {
            for (var x = view.XMax + 2f; x < view.XMax + 16f; x += 1f)
            {
                Check(x, y);
            }
            drawnInside += Gallery.Near(Gallery.At(png, view.XMax - 3f, y), panel, 12) ? 0 : 1;
        }
        for (var x = view.X + 2f; x < view.XMax - 2f; x += 1f)
        {
            for (var y = view.Y - 16f; y < view.Y - 2f; y += 1f)
            {
                Check(x, y);
            }
            drawnInside += Gallery.Near(Gallery.At(png, x, view.Y + 3f), panel, 12) ? 0 : 1;
        }
        Assert.True(leaks.Count == 0, $"{leaks.Count} pixels outside the mask are not the panel's colour, e.g. {string.Join("; ", leaks.Take(5))}");
        Assert.True(drawnInside > 300, $"rows are drawn up to the mask's edges ({drawnInside} pixels)");

        void Check(float x, float y)
        {
            var p = Gallery.At(png, x, y);
            if (!Gallery.Near(p, panel))
            {
                leaks.Add(FormattableString.Invariant($"({x}, {y}) reads {p}"));
            }
        }
    }

    [Fact]
    public void A_scripted_click_relabels_the_button_and_a_drag_moves_the_sliders_fill_and_nothing_else_changes()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        var gallery = Gallery.Model(1280, 720);
        var button = gallery.Button.RectTransform.WorldRect;
        var slider = gallery.Slider.RectTransform.WorldRect;
        var accent = gallery.Slider.FillRect!.GameObject.GetComponent<Image>()!.Color;
        var from = slider.Center;
        var to = new Vector2(slider.X + slider.Width * 0.85f, slider.Center.Y);

        using var run = new TovelRun();
        // Both runs end with the pointer at the same place, so hover looks alike.
        var before = Gallery.Shoot(run, "before", Gallery.Move(1, to) + Gallery.Move(30, to));
        // The click's press and release come in one frame: neither may be lost.
        var script = Gallery.Move(1, button.Center) + "3 down left\n3 up left\n"
            + Gallery.Move(6, from) + "7 down left\n" + Gallery.Move(9, Vector2.Lerp(from, to, 0.5f)) + Gallery.Move(11, to) + "13 up left\n"
            + Gallery.Move(30, to);
        var after = Gallery.Shoot(run, "after", script);

        Assert.True(Gallery.Differences(before, after, button) > 100, "the button's label changed");
        var fillBefore = Gallery.At(before, to.X - 20f, to.Y);
        var fillAfter = Gallery.At(after, to.X - 20f, to.Y);
        Assert.False(Gallery.Near(fillBefore, accent, 12), $"before the drag the fill ends at the middle ({fillBefore})");
        Assert.True(Gallery.Near(fillAfter, accent, 12), $"after the drag the fill reaches the pointer ({fillAfter})");
        Assert.False(Gallery.Near(Gallery.At(after, to.X + 24f, to.Y), accent, 12), "and stops there");
        var samples = gallery.SampleTexts[0].Transform.Parent!.GetComponent<Image>()!;
        Assert.Equal(0, Gallery.Differences(before, after, Gallery.RectOf(samples), 0));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    public void Clicks_just_inside_the_four_corners_of_the_button_land_and_just_outside_do_not(int width, int height)
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        var gallery = Gallery.Model(width, height);
        var r = gallery.Button.RectTransform.WorldRect;
        Vector2[] corners = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax)];
        var script = "";
        var frame = 1;
        // Outside first: a press elsewhere deselects the button, so the last presses must be on it.
        foreach (var c in corners)
        {
            script += Gallery.Click(frame, c + Vector2.Normalize(c - r.Center) * 4f);
            frame += 4;
        }
        foreach (var c in corners)
        {
            script += Gallery.Click(frame, c - Vector2.Normalize(c - r.Center) * 4f);
            frame += 4;
        }
        script += Gallery.Move(frame, Parked);
        var centre = "";
        for (var i = 0; i < 4; i++)
        {
            centre += Gallery.Click(1 + i * 4, r.Center);
        }
        centre += Gallery.Move(frame, Parked);

        using var run = new TovelRun();
        var corner = Gallery.Shoot(run, "corners", script, width, height);
        var reference = Gallery.Shoot(run, "centre", centre, width, height);
        var none = Gallery.Shoot(run, "none", Gallery.Move(frame, Parked), width, height);
        // The button is drawn where it is picked: its colour just inside each corner, the panel's just outside.
        var look = gallery.Button.GetComponent<Image>()!.Color;
        var panel = gallery.Button.Transform.Parent!.GetComponent<Image>()!.Color;
        foreach (var c in corners)
        {
            var towards = Vector2.Normalize(r.Center - c);
            var inside = Gallery.At(none, c.X + towards.X * 3f, c.Y + towards.Y * 3f);
            var outside = Gallery.At(none, c.X - towards.X * 3f, c.Y - towards.Y * 3f);
            Assert.True(Gallery.Near(inside, look, 6) && Gallery.Near(outside, panel, 6), $"corner {c}: inside {inside}, outside {outside}");
        }
        Assert.True(Gallery.Differences(none, reference, r) > 100, "four clicks relabel the button");
        // "Clicked 4" either way: three or five clicks would draw another digit.
        Assert.Equal(0, Gallery.Differences(corner, reference, r));
    }

    [Fact]
    public void A_real_click_shorter_than_a_frame_still_clicks()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        if (TovelRun.Tool("xdotool", "version") is null)
        {
            Assert.Skip("xdotool is not installed (.ci/run installs it): it drives the desktop's own pointer");
        }
        var gallery = Gallery.Model(1280, 720);
        var button = gallery.Button.RectTransform.WorldRect.Center;
        using var run = new TovelRun();
        var reference = Gallery.Shoot(run, "reference", Gallery.Click(1, button) + Gallery.Move(5, Parked));

        // Four frames a second: a press and release 30 ms apart fall inside one frame. Each step
        // waits for the game to draw a frame after the one before, however slow the machine is.
        var shot = run.PathOf("real.png");
        var (code, output) = run.RunWhile(() =>
        {
            var window = TovelRun.WaitForWindow();
            // The gallery is drawn and reads the pointer.
            run.WaitForFrame(2);
            string X(float v) => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
            TovelRun.Tool("xdotool", "mousemove", "--window", window, X(button.X), X(720 - button.Y));
            run.WaitForNextFrame();
            TovelRun.Tool("xdotool", "mousedown", "1", "sleep", "0.03", "mouseup", "1");
            run.WaitForNextFrame();
            TovelRun.Tool("xdotool", "mousemove", "--window", window, X(Parked.X), X(720 - Parked.Y));
        }, "--scene", "gallery", "--fps", "4", "--frames", "28", "--screenshot", shot, "--frame-file", run.FrameFile);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var real = Png.Load(shot);
        // "Clicked 1" in both: a lost click leaves "Click me".
        Assert.Equal(0, Gallery.Differences(reference, real, gallery.Button.RectTransform.WorldRect));
    }

    /// <summary>
    /// Counts the ink (pixels far from the background) in a cell and tells whether it forms a
    /// hollow box, the shape fonts draw for a character they lack.
    /// </summary>
    private static (int Ink, bool Box) Inspect(Png png, Rect cell, Color background, HashSet<(byte, byte, byte)> colours)
    {
        var (br, bg, bb, _) = background.ToBytes();
        bool IsInk(int x, int y)
        {
            var p = Gallery.At(png, x, y);
            return Math.Max(Math.Abs(p.R - br), Math.Max(Math.Abs(p.G - bg), Math.Abs(p.B - bb))) > 90;
        }
        // The middle of the cell for the count, so a neighbour's overhang is not taken for this character.
        var x0 = (int)MathF.Ceiling(cell.X);
        var x1 = (int)cell.XMax;
        var y0 = (int)MathF.Ceiling(cell.Y);
        var y1 = (int)cell.YMax;
        var inner = Math.Max(1, (x1 - x0) / 5);
        int ink = 0, minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (!IsInk(x, y))
                {
                    continue;
                }
                var p = Gallery.At(png, x, y);
                colours.Add(p);
                if (x >= x0 + inner && x < x1 - inner)
                {
                    ink++;
                }
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        }
        if (maxX - minX < 4 || maxY - minY < 4)
        {
            return (ink, false);
        }
        // A box: every side of the ink's bounds is inked along most of its length, the middle is empty.
        double Side(int ax, int ay, int bx, int by)
        {
            int n = 0, hit = 0;
            for (int x = ax, y = ay; n <= Math.Max(bx - ax, by - ay); n++, x += Math.Sign(bx - ax), y += Math.Sign(by - ay))
            {
                hit += IsInk(x, y) || IsInk(x + Math.Sign(by - ay), y + Math.Sign(bx - ax)) ? 1 : 0;
            }
            return hit / (double)n;
        }
        var sides = Math.Min(Math.Min(Side(minX, minY, maxX, minY), Side(minX, maxY, maxX, maxY)),
            Math.Min(Side(minX, minY, minX, maxY), Side(maxX, minY, maxX, maxY)));
        int middle = 0, middleInk = 0;
        for (var y = minY + (maxY - minY) / 4 + 1; y < maxY - (maxY - minY) / 4; y++)
        {
            for (var x = minX + (maxX - minX) / 4 + 1; x < maxX - (maxX - minX) / 4; x++)
            {
                middle++;
                middleInk += IsInk(x, y) ? 1 : 0;
            }
        }
        return (ink, sides > 0.85 && middleInk <= middle / 10);
    }
}
