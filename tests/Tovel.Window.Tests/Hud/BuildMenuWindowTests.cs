using System.Globalization;
using System.Numerics;
using Tovel.Buildings;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Window.Tests.Hud;

/// <summary>
/// The build menu in the real window, from the boot: a quick game, the caravan settled with its
/// key, a pupil clicked. The first run chooses with the pointer: on the unit window's build
/// entry the menu opens on the material buildings with the sawmill's card grown and its two
/// options priced, the appendix tab shows the camp with its mobile option alone, and back on the
/// material tab the quarry's card and its permanent option light the cells (the start's stock has
/// no stone for a permanent sawmill), one of which is then clicked for the site. The second run
/// uses the keyboard for the menu: the build key, the arrow to the quarry, X for its permanent
/// placement, the build key again, 3 for the appendix and Y for the camp, then a click on a lit
/// cell. The same runs built
/// here headless say where everything is drawn; the pictures are read pixel by pixel.
/// </summary>
[Collection("Window")]
public sealed class BuildMenuWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 5;
    private const int MapFrame = 200;
    private const int SettleFrame = 210;
    private const int PupilFrame = 224;
    private const int BeforeFrame = 234;
    private const int BuildFrame = 236;
    private const int MenuFrame = 246;

    public void Dispose() => GameState.Reset();

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Click(int frame, Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"""
        {frame} move {F(at.X)} {F(at.Y)}
        {frame + 1} down left
        {frame + 2} up left

        """);

    private static string Press(int frame, string key) => string.Create(CultureInfo.InvariantCulture, $"""
        {frame} keydown {key}
        {frame + 1} keyup {key}

        """);

    // The pointer opens the menu with the unit window's build entry, the keyboard with the build key.
    private static string Start(Plan plan, bool keyboard) => Shell.MenuScript.QuickGame(Width, Height)
        + Press(MapFrame - 2, "Escape") + Press(SettleFrame, "C") + Click(PupilFrame, plan.Body)
        + (keyboard ? Press(BuildFrame, "B") : Click(BuildFrame, plan.BuildEntry));

    [Fact]
    public void The_player_opens_the_menu_on_a_pupil_and_places_a_permanent_quarry_with_the_pointer()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        const int TabFrame = 252;
        const int AppendixFrame = 262;
        const int MaterialFrame = 266;
        const int QuarryFrame = 270;
        const int PermanentFrame = 276;
        const int LitFrame = 290;
        const int CellFrame = 294;
        const int SiteFrame = 310;
        using var run = new TovelRun();
        var plan = BuildHeadless(run.PathOf("headless"), keyboard: false);
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, Start(plan, keyboard: false) + Click(TabFrame, plan.AppendixTab) + Click(MaterialFrame, plan.MaterialTab)
            + Click(QuarryFrame, plan.QuarryCard) + Click(PermanentFrame, plan.QuarryPermanent) + Click(CellFrame, plan.Cell));
        var shots = Play(run, script, SiteFrame + 4, BeforeFrame, MenuFrame, AppendixFrame, LitFrame, SiteFrame);
        var (before, menu, appendix, lit, site) = (shots[0], shots[1], shots[2], shots[3], shots[4]);

        // The menu opened over the map, the sawmill's card grown past its neighbour's edge.
        Assert.True(Png.Differs(before, menu, plan.Cards[1], 3), $"the menu shows its second card at {plan.Cards[1]}");
        AssertGrown(menu, plan, 0);
        // Both options priced: white where the stock covers an entry, red where it does not.
        AssertInk(menu, plan.PermanentLabel, plan.PermanentInk, "the permanent option");
        AssertInk(menu, plan.MobileLabel, plan.MobileInk, "the mobile option");

        // The appendix tab: the camp's card, its mobile option alone, the map still covered.
        Assert.True(Png.Differs(menu, appendix, plan.Icon, 3), $"the first card shows another building at {plan.Icon}");
        Assert.True(Png.Differs(menu, appendix, plan.Permanent, 2), $"the camp has no permanent option at {plan.Permanent}");
        Assert.True(Near(appendix, plan.Permanent, At(appendix, plan.CardInside)), "the permanent option's place shows the card itself");
        Assert.False(Near(appendix, plan.Mobile, At(appendix, plan.CardInside)), "the camp's mobile option is drawn");

        // Permanent chosen: the menu is gone, the cells lit; then the site on the clicked cell.
        Assert.True(Png.Differs(menu, lit, plan.Cards[1], 3), $"the menu closed at {plan.Cards[1]}");
        Assert.True(Png.Differs(before, lit, plan.Cell, 3), $"the chosen cell shows its highlight and ghost at {plan.Cell}");
        Assert.True(Png.Differs(before, lit, plan.Other, 3), $"another lit cell shows its highlight and ghost at {plan.Other}");
        Assert.True(Png.Differs(before, site, plan.Cell, 3), $"the site stands on its cell at {plan.Cell}");
        Assert.False(Png.Differs(before, site, new Vector2(60, Height - 200), 2), "the view away from the placement is unchanged");
    }

    [Fact]
    public void The_keyboard_and_the_X_and_Y_shortcuts_alone_choose_a_quarry_then_a_camp()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        const int RightFrame = 250;
        const int QuarryFrame = 256;
        const int XFrame = 258;
        const int LitFrame = 270;
        const int AgainFrame = 274;
        const int DigitFrame = 280;
        const int CampFrame = 288;
        const int YFrame = 290;
        const int CampLitFrame = 302;
        const int CellFrame = 306;
        const int SiteFrame = 322;
        using var run = new TovelRun();
        var plan = BuildHeadless(run.PathOf("headless"), keyboard: true);
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, Start(plan, keyboard: true) + Press(RightFrame, "Right") + Press(XFrame, "X") + Press(AgainFrame, "B")
            + Press(DigitFrame, "Digit3") + Press(YFrame, "Y") + Click(CellFrame, plan.Cell));
        var shots = Play(run, script, SiteFrame + 4, BeforeFrame, MenuFrame, QuarryFrame, LitFrame, CampFrame, CampLitFrame, SiteFrame);
        var (before, menu, quarry, lit, camp, campLit, site) = (shots[0], shots[1], shots[2], shots[3], shots[4], shots[5], shots[6]);

        AssertGrown(menu, plan, 0);
        AssertGrown(quarry, plan, 1);
        Assert.True(Png.Differs(quarry, lit, plan.Cards[1], 3), "X closed the menu");
        Assert.True(Png.Differs(before, lit, plan.QuarryCell, 3), $"a cell is lit for the quarry at {plan.QuarryCell}");
        Assert.True(Png.Differs(lit, camp, plan.Cards[1], 3), "the build key opened the menu again");
        Assert.True(Near(camp, plan.Permanent, At(camp, plan.CardInside)), "the camp's card has no permanent option");
        Assert.True(Png.Differs(camp, campLit, plan.Cards[1], 3), "Y closed the menu");
        Assert.True(Png.Differs(before, campLit, plan.Cell, 3), $"a cell next to the caravan is lit for the camp at {plan.Cell}");
        Assert.True(Png.Differs(before, site, plan.Cell, 3), $"the camp's site stands on its cell at {plan.Cell}");
    }

    private static Png[] Play(TovelRun run, string script, int last, params int[] frames)
    {
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", MainScene.Name, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--fps", "240", "--script", script,
            "--frames", last.ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', frames.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        return [.. frames.Select(f => Png.Load(Shot(f)))];
    }

    // The chosen card is drawn past its own edge by a tenth; its neighbour, at the same offset, is not.
    private static void AssertGrown(Png shot, Plan plan, int card)
    {
        var other = 1 - card;
        var inside = At(shot, plan.GrownEdges[card]);
        var outside = At(shot, plan.GrownEdges[other]);
        Assert.True(Near(shot, plan.GrownEdges[card], At(shot, plan.CardInside with { X = plan.CardInside.X + (card * plan.CardStep) })),
            $"card {card} is drawn at {plan.GrownEdges[card]}, past its size ({inside} there)");
        Assert.False(Near(shot, plan.GrownEdges[other], At(shot, plan.CardInside)), $"card {other} is not grown ({outside} at {plan.GrownEdges[other]})");
    }

    // The label's text: white glyphs where an entry is covered, red where it is not, and no red otherwise.
    private static void AssertInk(Png shot, Rect label, (bool White, bool Red) ink, string what)
    {
        var (white, red) = (0, 0);
        for (var y = (int)label.Y; y < (int)label.YMax; y++)
        {
            for (var x = (int)label.X; x < (int)label.XMax; x++)
            {
                var (r, g, b) = At(shot, new Vector2(x, y));
                if (r > 200 && g > 200 && b > 200)
                {
                    white++;
                }
                else if (r > 170 && g < 90 && b < 90)
                {
                    red++;
                }
            }
        }
        Assert.True(!ink.White || white > 4, $"{what} shows no white cost ({white} pixels)");
        Assert.True(ink.Red ? red > 4 : red == 0, $"{what} shows {red} red pixels, a red cost expected: {ink.Red}");
    }

    private sealed record Plan(Vector2 Body, Vector2[] Cards, Vector2[] GrownEdges, Vector2 CardInside, float CardStep, Vector2 Icon,
        Vector2 Permanent, Vector2 Mobile, Rect PermanentLabel, Rect MobileLabel, (bool White, bool Red) PermanentInk, (bool White, bool Red) MobileInk,
        Vector2 AppendixTab, Vector2 MaterialTab, Vector2 Cell, Vector2 Other, Vector2 QuarryCell, Vector2 QuarryCard, Vector2 QuarryPermanent,
        Vector2 BuildEntry);

    /// <summary>
    /// The same run without a window: the quick game, the caravan settled, the first pupil on
    /// screen selected and the menu opened for it, the places of its cards, options and tabs read,
    /// and the choice played (the pointer's or the keyboard's), with two lit cells that ask
    /// nothing, on screen and clear of the menu: the one to click nearest the middle, another
    /// away from it.
    /// </summary>
    private static Plan BuildHeadless(string dataDir, bool keyboard)
    {
        using (TestGame.StartQuickGame(dataDir, Width, Height, Seed))
        {
            GameManager.currentGame!.gameUI!.journeyDisplay!.Close();
            Assert.NotNull(GameScene.SettleCaravan());
            EngineLoop.RunFrames(6);
            var camera = Camera.Main!;
            var pupil = UnitManager.units.Values.First(static u => u.type == UnitType.pupil && u.Active && u.GameObject.ActiveInHierarchy);
            var body = Png.OnScreen(camera, pupil.Transform.Position + new Vector3(0f, 0.5f, 0f));
            SelectionManager.Select(pupil);
            EngineLoop.RunFrames(4);
            var ui = GameManager.currentGame!.gameUI!;
            var window = ui.unitWindowScript!;
            Assert.True(window.IsShown && ReferenceEquals(pupil, window.u), "the unit window does not show the pupil headless");
            var entry = window.actions[0];
            Assert.True(entry.GameObject.ActiveInHierarchy && entry.available, "the unit window offers no build entry headless");
            var buildEntry = entry.RectTransform.WorldRect.Center;
            if (keyboard)
            {
                Assert.True(GameScene.OpenBuildMenu(), "no menu for the selected pupil headless");
            }
            else
            {
                entry.Click();
            }
            EngineLoop.RunFrames(2);
            var menu = ui.buildPanel!;
            Assert.True(menu.isOpen, "the build menu did not open headless");
            Assert.Same(pupil, menu.lastBuilder);
            var first = menu.buttons[0];
            Assert.Equal(BuildPanel.BuildCat.material, menu.lastOpen);
            Assert.Equal(BuildingType.sawmill, first.currentType);
            Assert.Same(first, menu.selectedButton);
            Assert.Equal(BuildWindow.SelectedScale, first.Transform.LocalScale.X);

            // Rectangles as drawn: the first card grown, the second not.
            var grown = ((RectTransform)first.Transform).WorldRect;
            var plain = ((RectTransform)menu.buttons[1].Transform).WorldRect;
            var step = plain.Center.X - grown.Center.X;
            var margin = (grown.Width - plain.Width) / 2f;
            Assert.True(margin > 4f, $"the grown card is only {margin} pixels wider on each side");
            var slotRow = first.resources[0].RectTransform.WorldRect.Center.Y;
            // Just inside a grown card's outer edge (the first card's left, the second's right, away from each other).
            var edges = new[]
            {
                new Vector2(grown.Center.X - (grown.Width / 2f) + 2f, slotRow),
                new Vector2(plain.Center.X + (grown.Width / 2f) - 2f, slotRow),
            };
            // Inside any card, grown or not: its left margin at the height of the resource slots, left of them.
            var inside = new Vector2(grown.Center.X - (plain.Width / 2f) + 3f, slotRow);
            var ink = Ink(first.permaCost!, menu.pCost);
            var mobileInk = Ink(first.mobileCost!, menu.mCost);
            var permanent = first.permaCost!.RectTransform.WorldRect;
            var mobile = first.mobileCost!.RectTransform.WorldRect;
            var icon = first.mainIcon!.buttonIcon!.RectTransform.WorldRect.Center;
            var tabs = menu.categories.Select(static t => t.RectTransform.WorldRect.Center).ToArray();

            var quarryCell = Vector2.Zero;
            var quarryPermanent = Vector2.Zero;
            var quarryCard = menu.buttons[1].mainIcon!.RectTransform.WorldRect.Center;
            BuildingType type;
            if (keyboard)
            {
                EventSystem.SetSelected(menu.buttons[1].mainIcon!.GameObject);
                Assert.Equal(BuildingType.quarry, menu.selectedButton!.currentType);
                menu.OnClickXButton();
                Assert.True(BuildingManager.IsPlacing, "X started no permanent quarry headless");
                var quarries = Lit(camera, BuildingType.quarry, menu, quiet: false);
                Assert.True(quarries.Count > 0, $"no quiet lit cell for the quarry on screen headless: {BuildingManager.PreviewCells.Count} lit, "
                    + string.Join(" ", BuildingManager.PreviewCells.Select(c => (BuildingManager.NeedsWarning(BuildingType.quarry, c) ? "w" : "q") + Png.OnScreen(camera, c.Transform.Position).ToString("0", CultureInfo.InvariantCulture))) + $" panel top {menu.panel!.GetComponent<RectTransform>()!.WorldRect}");
                quarryCell = quarries[0];
                Assert.True(GameScene.OpenBuildMenu(), "no menu the second time headless");
                menu.ChangeCategory((int)BuildPanel.BuildCat.appendix);
                Assert.Equal(BuildingType.camp, menu.selectedButton!.currentType);
                Assert.False(menu.buttons[0].permaCost!.GameObject.ActiveSelf);
                menu.OnClickYButton();
                type = BuildingType.camp;
            }
            else
            {
                menu.categories[2].Click();
                Assert.Equal(BuildingType.camp, menu.buttons[0].currentType);
                Assert.False(menu.buttons[0].permaCost!.GameObject.ActiveSelf);
                Assert.True(menu.buttons[0].mobileCost!.GameObject.ActiveSelf);
                menu.categories[0].Click();
                // The sawmill's permanent cost asks for stone the start does not have: the quarry's is covered.
                EventSystem.SetSelected(menu.buttons[1].mainIcon!.GameObject);
                Assert.Equal(BuildingType.quarry, menu.selectedButton!.currentType);
                quarryPermanent = menu.buttons[1].permaCost!.RectTransform.WorldRect.Center;
                menu.buttons[1].permaCost!.Click();
                type = BuildingType.quarry;
            }
            Assert.True(BuildingManager.IsPlacing, "the choice started no placement headless: stock "
                + string.Join(",", ResourceManager.stockByResource.Where(static kv => kv.Value != 0).Select(static kv => kv.Key + " " + kv.Value))
                + "; permanent " + string.Join(",", menu.pCost.Select(static q => q.resource + " " + q.quantity))
                + "; mobile " + string.Join(",", menu.mCost.Select(static q => q.resource + " " + q.quantity)));
            Assert.False(menu.isOpen);
            var cells = Lit(camera, type, menu);
            Assert.True(cells.Count > 0, "no lit cell that asks nothing on screen headless");
            var target = cells[0];
            var other = Lit(camera, type, menu, quiet: false).OrderByDescending(c => Vector2.Distance(c, target)).First();
            return new Plan(body, [grown.Center, plain.Center], edges, inside, step, icon, permanent.Center, mobile.Center,
                Label(permanent), Label(mobile), ink, mobileInk, tabs[2], tabs[0], target, other, quarryCell, quarryCard, quarryPermanent, buildEntry);
        }
    }

    // Where the lit cells are drawn (those that ask nothing only, when quiet), clear of the menu's
    // panel, tabs and close button and of the screen's edges, nearest the middle first.
    private static List<Vector2> Lit(Camera camera, BuildingType type, BuildPanel menu, bool quiet = true)
    {
        var covered = new List<Rect> { menu.panel!.GetComponent<RectTransform>()!.WorldRect };
        if (GameManager.currentGame?.gameUI?.unitWindowScript is { IsShown: true } window)
        {
            covered.Add(((RectTransform)window.Transform).WorldRect);
        }
        covered.AddRange(menu.categories.Select(static t => t.RectTransform.WorldRect));
        bool Clear(Vector2 s) => s.X > 40 && s.X < Width - 40 && s.Y > 40 && s.Y < Height - 80
            && !covered.Any(r => new Rect(r.X - 8f, r.Y - 8f, r.Width + 16f, r.Height + 16f).Contains(s));
        return [.. BuildingManager.PreviewCells.Where(c => !quiet || !BuildingManager.NeedsWarning(type, c))
            .Select(c => Png.OnScreen(camera, c.Transform.Position)).Where(Clear)
            .OrderBy(s => Vector2.Distance(s, new Vector2(Width / 2f, Height / 2f)))];
    }

    /// <summary>The pixel at a point in window pixels from the bottom left.</summary>
    private static (byte R, byte G, byte B) At(Png png, Vector2 at) => png[(int)at.X, png.Height - 1 - (int)at.Y];

    /// <summary>Whether the pixel at a point is close to a colour.</summary>
    private static bool Near(Png png, Vector2 at, (byte R, byte G, byte B) colour)
    {
        var (r, g, b) = At(png, at);
        return Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) <= 24;
    }

    // The label's part of an option, right of its picture.
    private static Rect Label(Rect option) => new(option.X + (option.Width * 0.25f), option.Y + 3f, option.Width * 0.7f, option.Height - 6f);

    private static (bool White, bool Red) Ink(DynamicButtonScript option, List<ResourceQuantity> cost)
    {
        Assert.True(option.GameObject.ActiveInHierarchy);
        var red = cost.Any(static q => ResourceManager.GetResource(q.resource) < -q.quantity);
        var white = cost.Any(static q => ResourceManager.GetResource(q.resource) >= -q.quantity);
        return (white, red);
    }
}
