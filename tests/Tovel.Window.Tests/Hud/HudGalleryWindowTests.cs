using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.Window.Tests.UI;

namespace Tovel.Window.Tests.Hud;

/// <summary>
/// The game screen's pieces in the real window, on the shell gallery's hud and journey pages: the
/// resource bar with its icons and numbers, the choice wheel over a pupil's target with its
/// refused entry, picked with the mouse and the keyboard, and the journey map with its markers,
/// its roads, the caravan's white roads, the goal panel gone and the goal selector after a tap.
/// Where each piece lies comes from the same page laid out without a window.
/// </summary>
[Collection("Window")]
public sealed class HudGalleryWindowTests : IDisposable
{
    private static readonly Vector2 Parked = new(2f, 2f);

    public void Dispose()
    {
        GameState.Reset();
        UISystem.Reset();
        Screen.Reset();
    }

    private static HudGalleryPage.Parts Model(string page, int width, int height)
    {
        GameState.Reset();
        UISystem.Reset();
        Screen.Width = width;
        Screen.Height = height;
        var parts = HudGalleryPage.Build(page);
        EngineLoop.RunFrames(3);
        return parts;
    }

    private static Png Shoot(TovelRun run, string page, string name, string script, int width, int height, int frames)
    {
        var scriptPath = run.PathOf(name + ".txt");
        File.WriteAllText(scriptPath, script);
        var shot = run.PathOf(name + ".png");
        var (code, output) = run.Run("--scene", ShellGalleryScene.Name, "--page", page, "--window", Gallery.Size(width, height),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--script", scriptPath, "--screenshot", shot);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        var png = Png.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        return png;
    }

    private static int Count(Png png, Rect r, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = (int)MathF.Ceiling(r.Y); y < (int)r.YMax; y++)
        {
            for (var x = (int)MathF.Ceiling(r.X); x < (int)r.XMax; x++)
            {
                if (x >= 0 && y >= 0 && x < png.Width && y < png.Height && test(Gallery.At(png, x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static bool Far((byte R, byte G, byte B) p, Color c, int distance)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) > distance;
    }

    private static Color Over(Color top, Color under) =>
        new((top.R * top.A) + (under.R * (1f - top.A)), (top.G * top.A) + (under.G * (1f - top.A)), (top.B * top.A) + (under.B * (1f - top.A)));

    private static Color Times(Color c, Color tint) => new(Math.Min(1f, c.R * tint.R), Math.Min(1f, c.G * tint.G), Math.Min(1f, c.B * tint.B));

    /// <summary>No slot of the wheel, in any of its looks, is drawn at a pixel.</summary>
    private static bool NoSlot((byte R, byte G, byte B) p) =>
        Far(p, ShellWidgets.ButtonColor, 24) && Far(p, Times(ShellWidgets.ButtonColor, new Color(1.15f, 1.15f, 1.3f)), 24) && Far(p, ShellGalleryScene.Unavailable, 24);

    /// <summary>A point of a button's background clear of its icon and label.</summary>
    private static Vector2 BackgroundPoint(Rect r) => new(r.X + (r.Width * 0.96f), r.Y + (r.Height * 0.12f));

    private static Rect Around(Vector2 p, float half) => new(p.X - half, p.Y - half, 2f * half, 2f * half);

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_resource_bar_shows_every_counter_and_the_wheel_its_entries_with_the_refused_one_apart(int width, int height)
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var png = Shoot(run, "hud", "hud", Gallery.Move(1, Parked), width, height, 12);
        var g = Model("hud", width, height);
        var problems = new List<string>();

        void Expect(string what, Vector2 at, Color color, int tolerance = 10)
        {
            var p = Gallery.At(png, at.X, at.Y);
            if (!Gallery.Near(p, color, tolerance))
            {
                problems.Add($"{what} at {at}: {p} is not {color}");
            }
        }

        // The bar: its dark box, an icon drawn in every counter and light digits beside it.
        var barColor = Over(HudWidgets.BarColor, HudGalleryPage.Background);
        var bar = g.Hud.Bar.wdwRoot!.GetComponent<Image>()!.RectTransform.WorldRect;
        Expect("bar box", new Vector2(bar.XMax - 6f, bar.YMax - (bar.Height * 0.6f)), barColor);
        foreach (var counter in g.Hud.Bar.resourcesArray)
        {
            var icon = counter.textIcon!.icon!.RectTransform.WorldRect;
            var drawn = Count(png, icon, p => Far(p, barColor, 60));
            if (drawn < icon.Width * icon.Height * 0.1f)
            {
                problems.Add($"{counter.type}: icon at {icon} drew {drawn} pixels");
            }
            var digits = counter.textIcon.text!.RectTransform.WorldRect;
            var ink = Count(png, digits, p => p.R > 180 && p.G > 180 && p.B > 180);
            if (ink < 8)
            {
                problems.Add($"{counter.type}: {ink} light pixels of its number at {digits}");
            }
        }
        Assert.Equal("2B", g.Hud.Bar.resourcesUi[ResourceType.venison].textIcon!.text!.Content);

        // The wheel: the shown slots in the button colour (the first one focused), the refused one in
        // its own, the empty slots not drawn at all.
        var slots = g.Hud.Wheel.buttons;
        var baseColor = ShellWidgets.ButtonColor;
        Expect("focused first entry", BackgroundPoint(slots[0].RectTransform.WorldRect), Times(baseColor, slots[0].Colors.SelectedColor));
        Expect("second entry", BackgroundPoint(slots[1].RectTransform.WorldRect), baseColor);
        Expect("refused entry", BackgroundPoint(slots[2].RectTransform.WorldRect), ShellGalleryScene.Unavailable);
        Expect("fourth entry", BackgroundPoint(slots[3].RectTransform.WorldRect), baseColor);
        for (var j = HudGalleryPage.Entries.Count; j < slots.Length; j++)
        {
            var at = BackgroundPoint(slots[j].RectTransform.WorldRect);
            if (!NoSlot(Gallery.At(png, at.X, at.Y)))
            {
                problems.Add($"empty slot {j} at {at} is drawn: {Gallery.At(png, at.X, at.Y)}");
            }
        }
        // The focused entry's tooltip is written whole, its last letter too: a short text at a
        // size of its own still gets every glyph.
        var tipText = g.Tooltip.text!;
        Assert.Equal("Gather wood", tipText.Content);
        Span<Vector2> q = stackalloc Vector2[4];
        tipText.GetCharacterQuad(tipText.Layout.Characters.Count - 1, q);
        var m = tipText.Transform.LocalToWorld;
        var lo = Vector3.Transform(new Vector3(Vector2.Min(Vector2.Min(q[0], q[1]), Vector2.Min(q[2], q[3])), 0f), m);
        var hi = Vector3.Transform(new Vector3(Vector2.Max(Vector2.Max(q[0], q[1]), Vector2.Max(q[2], q[3])), 0f), m);
        var last = Rect.FromMinMax(new Vector2(lo.X, lo.Y), new Vector2(hi.X, hi.Y));
        if (Count(png, last, p => p.R > 150 && p.G > 150) < 3)
        {
            problems.Add($"the tooltip's last letter at {last} is not drawn");
        }

        // Under the wheel, the pupil and the forest it targets.
        var view = g.MapView!.RectTransform.WorldRect;
        var land = Count(png, view, p => Far(p, new Color(0.12f, 0.16f, 0.22f), 40));
        if (land < view.Width * view.Height * 0.3f)
        {
            problems.Add($"the picture of the pupil at {view}: {land} pixels of land");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_wheel_is_picked_with_the_mouse_refuses_its_refused_entry_and_is_picked_with_the_keyboard()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        const int w = 1280, h = 720;
        using var run = new TovelRun();
        var g = Model("hud", w, h);
        var slots = g.Hud.Wheel.buttons;
        Rect Slot(int j) => slots[j].RectTransform.WorldRect;

        // A click on the refused entry: its reason comes up and the wheel stays.
        var refused = Shoot(run, "hud", "refused", Gallery.Move(1, Parked) + Gallery.Click(4, Slot(2).Center) + Gallery.Move(8, Slot(2).Center), w, h, 14);
        Assert.True(Gallery.Near(Gallery.At(refused, BackgroundPoint(Slot(1)).X, BackgroundPoint(Slot(1)).Y), ShellWidgets.ButtonColor, 10), "the wheel is still open");
        var above = new Rect(Slot(2).X, Slot(2).YMax, Slot(2).Width, 40f);
        var dark = Count(refused, above, p => p.R < 30 && p.G < 30 && p.B < 35);
        Assert.True(dark > above.Width * 4f, $"the reason's dark box stands over the refused entry: {dark} dark pixels in {above}");

        // A click on an available entry closes the wheel.
        var picked = Shoot(run, "hud", "picked", Gallery.Move(1, Parked) + Gallery.Click(4, Slot(1).Center) + Gallery.Move(8, Parked), w, h, 14);
        foreach (var j in new[] { 0, 1, 2, 3 })
        {
            var p = BackgroundPoint(Slot(j));
            Assert.True(NoSlot(Gallery.At(picked, p.X, p.Y)), $"slot {j} is gone: {Gallery.At(picked, p.X, p.Y)}");
        }

        // The keyboard alone: right moves the focus to the second entry, Enter picks it.
        var keys = Gallery.Move(1, Parked) + "4 keydown Right\n5 keyup Right\n";
        var moved = Shoot(run, "hud", "moved", keys, w, h, 10);
        var second = BackgroundPoint(Slot(1));
        Assert.True(Gallery.Near(Gallery.At(moved, second.X, second.Y), Times(ShellWidgets.ButtonColor, slots[1].Colors.SelectedColor), 10),
            $"the second entry has the focus: {Gallery.At(moved, second.X, second.Y)}");
        var entered = Shoot(run, "hud", "entered", keys + "7 keydown Enter\n8 keyup Enter\n", w, h, 14);
        Assert.True(NoSlot(Gallery.At(entered, second.X, second.Y)), "Enter picked the entry and closed the wheel");
    }

    [Fact]
    public void The_journey_map_draws_its_halts_the_caravans_white_roads_and_the_other_roads_and_hides_the_goal_panel()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        const int w = 1920, h = 1080;
        using var run = new TovelRun();
        var png = Shoot(run, "journey", "journey", Gallery.Move(1, Parked), w, h, 12);
        var g = Model("journey", w, h);
        var journey = g.Hud.Journey;
        var problems = new List<string>();
        var map = HudWidgets.MapColor;

        var window = journey.window!.GetComponent<Image>()!.RectTransform.WorldRect;
        if (!Gallery.Near(Gallery.At(png, window.X + 12f, window.Y + 12f), map, 8))
        {
            problems.Add($"map background at {window}: {Gallery.At(png, window.X + 12f, window.Y + 12f)}");
        }
        var goals = new Vector2(w - 30f, h - 30f);
        if (!Gallery.Near(Gallery.At(png, goals.X, goals.Y), HudGalleryPage.Background, 6))
        {
            problems.Add($"the goal panel is still at its place: {Gallery.At(png, goals.X, goals.Y)}");
        }

        var focused = EventSystem.CurrentSelected;
        var markers = journey.halts.Where(m => m.currentData is not null).Append(journey.start!).ToList();
        Assert.True(markers.Count > 8, "a journey of many halts");
        // What may lie over a road's middle: the markers, the caravan's pin, the focused marker's tooltip.
        var covers = markers.Select(m => m.button!.RectTransform.WorldRect)
            .Append(journey.eye!.button!.RectTransform.WorldRect)
            .Append(((RectTransform)journey.start!.pin!.Transform.Children[0]).WorldRect)
            .Append(g.Tooltip.content!.WorldRect)
            .ToList();
        foreach (var m in markers)
        {
            var r = m.button!.RectTransform.WorldRect;
            if (!ReferenceEquals(m.button.GameObject, focused))
            {
                var at = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.08f));
                if (!Gallery.Near(Gallery.At(png, at.X, at.Y), HudWidgets.MarkerColor, 10))
                {
                    problems.Add($"marker {m.currentData!.xy}: {Gallery.At(png, at.X, at.Y)} at {at}");
                }
            }
            // Known halts show two icons per size step, unknown ones three: each shown icon draws.
            var icons = m.typeIcons.Where(i => i.GameObject.ActiveSelf).ToList();
            Assert.Equal(m.known ? Math.Max(1, 2 * (int)m.currentData!.size.type) : 3, icons.Count);
            foreach (var icon in icons)
            {
                var ir = icon.RectTransform.WorldRect;
                if (!ReferenceEquals(m.button.GameObject, focused) && Count(png, ir, p => Far(p, HudWidgets.MarkerColor, 60)) < ir.Width * ir.Height * 0.1f)
                {
                    problems.Add($"marker {m.currentData!.xy}: an icon at {ir} is not drawn");
                }
            }
            // Each road has pixels of its colour, white from the caravan's halt.
            var caravan = m.currentData!.xy == GameManager.currentGame!.journey!.currentPos;
            // The fifth dash: clear of the marker, and the lean of the dashes before it (drawn anew
            // in the window) moves it by a few units at most.
            foreach (var path in m.paths.Where(p => p.quads.Count > 5))
            {
                var dash = path.quads[4];
                var local = (dash[0].Position + dash[2].Position) / 2f;
                var world = Vector3.Transform(new Vector3(local, 0f), path.RectTransform.LocalToWorld);
                var box = Around(new Vector2(world.X, world.Y), 14f);
                if (covers.Any(c => Overlaps(box, c)))
                {
                    continue;
                }
                var colour = caravan ? Color.White : HaltDisplay.basic;
                var n = Count(png, box, p => !Far(p, colour, 60));
                if (n < 5)
                {
                    problems.Add($"road of {m.currentData.xy} near {box}: {n} pixels of {colour}");
                }
            }
        }
        var tipText = journey.tips!.RectTransform.WorldRect;
        if (Count(png, tipText, p => p.R > 180 && p.G > 180) < 100)
        {
            problems.Add("the tip is not written");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_tap_on_a_halt_next_to_the_caravan_puts_the_goal_selector_around_it()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        const int w = 1920, h = 1080;
        using var run = new TovelRun();
        var g = Model("journey", w, h);
        var journey = g.Hud.Journey;
        var current = GameManager.currentGame!.journey!.CurrentHalt!;
        var next = current.connections.Select(c => c.destination).OfType<HaltData>().Last();
        var target = journey.halts.First(m => m.currentData == next);
        var r = target.button!.RectTransform.WorldRect;
        var png = Shoot(run, "journey", "goal", Gallery.Move(1, Parked) + Gallery.Click(4, r.Center) + Gallery.Move(8, Parked), w, h, 14);
        // The selector's rim lies just outside the marker, on each side.
        var scale = h / 1080f;
        var rimOffset = (11f - 2f) * scale;
        foreach (var at in new[] { new Vector2(r.X - rimOffset, r.Center.Y), new Vector2(r.XMax + rimOffset, r.Center.Y) })
        {
            Assert.True(Gallery.Near(Gallery.At(png, at.X, at.Y), HudWidgets.SelectorColor, 40), $"the selector's rim at {at}: {Gallery.At(png, at.X, at.Y)}");
        }
    }
}
