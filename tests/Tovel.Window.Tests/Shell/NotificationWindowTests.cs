using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.Window.Tests.UI;
using Tovel.World;

namespace Tovel.Window.Tests.Shell;

/// <summary>
/// The side notifications and floating texts in the real window at 30 frames a second. A quick
/// game is played headless to a pupil gathering wood on a spot with one unit left and another
/// pupil one hit from death by sickness, and saved with two cards on screen (a spot run dry off
/// the view's middle, a new pupil). In the window: the menu's Continue brings both cards back; a
/// left click on the spot's card moves the view and selects the cell; the other card closes by
/// itself while the pause menu is open; then the day: a red movement loss and a green wood number
/// rise over the map, cards come in the column, and the day's autosave holds the death's card
/// with the pupil's name and the reason.
/// </summary>
[Collection("Window")]
public sealed class NotificationWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 5;
    private const int Fps = 30;
    private const float Dt = 1f / Fps;
    private const int ContinueFrame = 10;
    private const int ShotEvery = 6;

    public void Dispose() => GameState.Reset();

    private readonly record struct Crafted(CellInfo Dry, int VictimId, string Victim, int GathererId);

    private readonly record struct Plan(string Script, int Loaded, Rect Slot0, Rect Slot1, Vector2 DryBefore, Vector2 Gatherer, Vector2 Building,
        int DayStart, int DayEnd, string Victim);

    [Fact]
    public void Cards_come_back_with_continue_act_on_a_click_close_under_the_pause_menu_and_the_day_s_feedback_rises_over_the_map()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var crafted = Craft(run.PathOf("craft"));
        foreach (var dir in new[] { run.PathOf("headless"), run.PathOf("data") })
        {
            Directory.CreateDirectory(dir);
            File.Copy(Path.Combine(run.PathOf("craft"), SaveFileNames.Save), Path.Combine(dir, SaveFileNames.Save), overwrite: true);
        }
        // The game's own save holds the two cards on screen.
        var saved = SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(run.PathOf("data"), SaveFileNames.Save)));
        Assert.Equal([(int)SideNotifType.newPupil, (int)SideNotifType.resourceDepleted], saved.notifSaveData.Select(static n => n.type));
        var plan = Play(run.PathOf("headless"), crafted);

        var script = run.PathOf("play.txt");
        File.WriteAllText(script, plan.Script);
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var restored = plan.Loaded + 25;
        var clicked = plan.Loaded + 60;
        var paused = plan.Loaded + 280;
        var dayShots = Enumerable.Range(0, ((plan.DayEnd - plan.DayStart) / ShotEvery) + 1).Select(i => plan.DayStart + 2 + (i * ShotEvery)).ToList();
        var shots = new[] { restored, clicked, paused }.Concat(dayShots).ToList();
        var last = dayShots[^1] + 2;
        var (code, output) = run.Run("--scene", MainScene.Name, "--window", Gallery.Size(Width, Height), "--fps", Fps.ToString(CultureInfo.InvariantCulture),
            "--script", script, "--frames", last.ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', shots.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var error = output.IndexOf("[error]", StringComparison.Ordinal);
        Assert.True(error < 0, "the run logged an error:\n" + (error < 0 ? "" : output[error..Math.Min(output.Length, error + 2000)]));

        // Continue: both saved cards are back in the column, the newest at the bottom.
        var back = Png.Load(Shot(restored));
        Assert.True(IsCard(back, plan.Slot0), "the spot's card is back in the bottom slot after Continue");
        Assert.True(IsCard(back, plan.Slot1), "the new pupil's card is back above it after Continue");

        // The left click on the spot's card: the card is gone, the other one moved down, the view moved.
        var after = Png.Load(Shot(clicked));
        Assert.True(IsCard(after, plan.Slot0), "the other card moved down into the bottom slot");
        Assert.False(IsCard(after, plan.Slot1), "the clicked card is gone");
        var view = new Rect(200f, 150f, Width - 700f, Height - 300f);
        Assert.True(Gallery.Differences(back, after, view, 12) > view.Width * view.Height / 20f, "the view moved to the cell of the card");

        // Under the pause menu the last card's five seconds ran out.
        var menu = Png.Load(Shot(paused));
        var firstDay = Png.Load(Shot(dayShots[0]));
        Assert.False(IsCard(firstDay, plan.Slot0), "the card closed by itself while the pause menu was open");
        Assert.True(Gallery.Differences(firstDay, menu, view, 12) > 1000, "the pause menu was drawn over the view");

        // The day: a red loss near the gathering pupil and a green number near the building rise over the map, and a card comes.
        var pngs = dayShots.Select(f => Png.Load(Shot(f))).ToList();
        var red = pngs.Max(p => NewPixels(firstDay, p, plan.Gatherer, 200, static c => c.R > 190 && c.G < 70 && c.B < 70));
        var green = pngs.Max(p => NewPixels(firstDay, p, plan.Building, 200, static c => c.G > 190 && c.R < 90 && c.B < 90));
        Assert.True(red >= 12, $"a red movement loss rose near the pupil ({red} new red pixels at most)");
        Assert.True(green >= 12, $"a green number rose near the building ({green} new green pixels at most)");
        Assert.Contains(pngs, p => IsCard(p, plan.Slot0));

        // The day's autosave holds the card of the death with the pupil's name and the reason.
        var save = SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(run.PathOf("data"), SaveFileNames.Save)));
        Assert.Contains(save.notifSaveData, n => n.type == (int)SideNotifType.pupilDeath && n.desc == plan.Victim + " died: Sickness");
    }

    // A card's box: most of its bottom strip (under the text) is the card's dark fill.
    private static bool IsCard(Png png, Rect slot)
    {
        var dark = 0;
        var all = 0;
        for (var x = (int)slot.X + 70; x < (int)slot.XMax - 8; x += 3)
        {
            for (var y = (int)slot.Y + 2; y < (int)slot.Y + 6; y++)
            {
                var c = Gallery.At(png, x, y);
                all++;
                dark += Gallery.Near(c, NotificationWidgets.CardColor, 26) ? 1 : 0;
            }
        }
        return dark > all * 0.7f;
    }

    // Pixels of the colour near a point that the reference shot does not have there.
    private static int NewPixels(Png reference, Png png, Vector2 at, int radius, Func<(byte R, byte G, byte B), bool> colour)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)at.Y - radius); y < Math.Min(Height, (int)at.Y + radius); y++)
        {
            for (var x = Math.Max(0, (int)at.X - radius); x < Math.Min(Width, (int)at.X + radius); x++)
            {
                n += colour(Gallery.At(png, x, y)) && !colour(Gallery.At(reference, x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>
    /// The quick game played headless to the saved state: the caravan settled, a pupil ordered to
    /// gather wood on an explored cell, a day for the order to start; then that cell left with one
    /// wood, another pupil sick with one health left, and two cards posted just before the save.
    /// </summary>
    private static Crafted Craft(string dataDir)
    {
        using (Tovel.Tests.TestGame.StartQuickGame(dataDir, Width, Height, Seed))
        {
            Tovel.Tests.TestGame.SettleAndFirstPupil();
            // The gatherer must walk home under its load: a slow pupil has no movement point left
            // while it carries, so it would stand on the spot for ever and nothing would rise.
            var pupil = UnitManager.units.Values.First(static u => u.type == UnitType.pupil && u.owned && u.Active && u.GameObject.ActiveInHierarchy
                && UnitManager.GetMaxMP(u) + UnitManager.GetMPModIfTransporting(u) > 0);
            // The days here are the cards' and the numbers': no random event strikes them.
            Tovel.Events.InGameEventManager.events.Clear();
            var camera = Camera.Main!;
            var map = GameManager.currentGame!.map!;
            var body = Png.OnScreen(camera, pupil.Transform.Position);
            static bool Inside(Vector2 s) => s.X > 200 && s.X < Width - 560 && s.Y > 200 && s.Y < Height - 200;
            var target = map.cells!
                .Where(c => c != null && c.explored && c.building == null && c.poi == null && c.UnitCount == 0 && c.quantityByResource.ContainsKey(ResourceType.wood))
                .Where(c => Inside(Png.OnScreen(camera, c.Transform.Position)) && Vector2.Distance(Png.OnScreen(camera, c.Transform.Position), body) > 60)
                .Where(c => WoodSlot(pupil, c) > 0)
                .OrderBy(c => Vector2.Distance(Png.OnScreen(camera, c.Transform.Position), body))
                .First();
            ChoiceWheelScript.StaticClose();
            var wheel = HeadlessQuickGame.TapForWheel(pupil, target, Png.OnScreen(camera, target.Transform.Position));
            wheel.buttons[WoodSlot(pupil, target)].Click();
            Assert.True(pupil.workingBuilding is { } w && w.exploitedCell == target, "the wood entry gave no gathering order headless");
            // Days until the pupil stands gathering on the cell; then its gathering ends on the next day, with the cell's last wood.
            for (var day = 1; day <= 6 && pupil.workingTime <= 0; day++)
            {
                Tovel.Tests.TestGame.EndDay();
                Assert.True(EngineLoop.RunUntil(() => TurnManager.CurrentPhase == TurnPhase.planning && TurnManager.currentMapTurnCount >= day, 20_000, Dt), $"day {day} did not end headless");
            }
            Assert.True(pupil.workingTime > 0, "the pupil never started gathering headless");
            pupil.workingTime = 1;
            target.quantityByResource[ResourceType.wood] = 1;
            var victim = UnitManager.units.Values.First(u => u != pupil && u.type == UnitType.pupil && u.owned && UnitManager.CanDie(u) && UnitManager.CanBeSick(u));
            victim.sick = 3;
            victim.damage = UnitManager.GetMaxHealth(victim) - 1;

            // A dry spot away from the view's middle, still inside it, and a new pupil's card on top.
            var dry = map.cells!
                .Where(c => c != null && c.explored && c.building == null && c != target)
                .Where(c => Png.OnScreen(camera, c.Transform.Position) is var s && s.X > 150 && s.X < Width - 560 && s.Y > 150 && s.Y < Height - 150)
                .OrderByDescending(c => Vector2.Distance(Png.OnScreen(camera, c.Transform.Position), new Vector2(Width / 2f, Height / 2f)))
                .First();
            NotificationManager.StaticNewSideNotif(SideNotifType.newPupil, [pupil]);
            NotificationManager.StaticNewSideNotif(SideNotifType.resourceDepleted, cells: [dry], resources: [ResourceType.fruits]);
            Loader.Save(Constants.saveName);
            Loader.WaitForWrites();
            return new Crafted(dry, victim.id, victim.GameObject.Name, pupil.id);
        }
    }

    private static int WoodSlot(UnitData u, CellInfo c)
    {
        var entries = new List<UActionInfo>();
        UnitManager.CellActions(u, c, entries);
        return entries.FindIndex(static e => e.nameKey == UnitManager.GatherKey(ResourceType.wood) && e.available);
    }

    /// <summary>
    /// The window's script played headless on a copy of the save at the window's frame rate: the
    /// menu's Continue, the click on the spot's card, the pause menu held, the next day. Checks
    /// what the player must see happen, and gives the frames and places to look at.
    /// </summary>
    private static Plan Play(string dataDir, Crafted crafted)
    {
        GameState.Reset();
        MainThreadContext.Install();
        Screen.Width = Width;
        Screen.Height = Height;
        var previous = DataFolder.CommandLinePath;
        DataFolder.CommandLinePath = dataDir;
        try
        {
            var script = new System.Text.StringBuilder();
            var frame = 0;
            void To(int f)
            {
                EngineLoop.RunFrames(f - frame, Dt);
                frame = f;
            }
            void Line(string l) => script.Append(string.Create(CultureInfo.InvariantCulture, $"{frame} {l}\n"));
            void Click(Vector2 at)
            {
                Line(string.Create(CultureInfo.InvariantCulture, $"move {at.X:0.##} {at.Y:0.##}"));
                InputState.Queue(InputEvent.Move(at));
                To(frame + 1);
                Line("down left");
                InputState.Queue(InputEvent.Down(MouseButton.Left));
                To(frame + 1);
                Line("up left");
                InputState.Queue(InputEvent.Up(MouseButton.Left));
                To(frame + 1);
            }
            void Key(Key key)
            {
                Line("keydown " + key);
                InputState.Queue(InputEvent.Down(key));
                To(frame + 1);
                Line("keyup " + key);
                InputState.Queue(InputEvent.Up(key));
                To(frame + 1);
            }

            GameBoot.RegisterScenes();
            GameBoot.Start(MainScene.Name);
            To(ContinueFrame);
            var cont = MainScene.Current?.Continue;
            Assert.True(cont is { } c && c.GameObject.ActiveInHierarchy, "the menu offers no Continue headless");
            Click(cont!.RectTransform.WorldRect.Center);
            while (!Tovel.Tests.TestGame.Started() && frame < 400)
            {
                To(frame + 1);
            }
            Assert.True(Tovel.Tests.TestGame.Started(), "Continue loaded no run headless");
            var loaded = frame + 10;
            var manager = GameManager.currentGame!.gameUI!.notificationManager!;
            Assert.Equal([SideNotifType.newPupil, SideNotifType.resourceDepleted], manager.activeSideNotif.Select(static c => c.data!.type));
            var camera = Camera.Main!;
            var dryBefore = Png.OnScreen(camera, MapManager.GetCellFromCoords(crafted.Dry.xy, GameManager.currentGame.map!)!.Transform.Position);

            To(loaded + 30);
            var slot0 = manager.activeSideNotif[1].tr!.WorldRect;
            var slot1 = manager.activeSideNotif[0].tr!.WorldRect;
            Click(new Vector2(slot0.Center.X + 60f, slot0.Center.Y));
            var dry = MapManager.GetCellFromCoords(crafted.Dry.xy, GameManager.currentGame.map!)!;
            Assert.Equal([SideNotifType.newPupil], manager.activeSideNotif.Select(static c => c.data!.type));
            Assert.Same(dry, SelectionManager.selectedCell);
            Assert.Equal(dry.Transform.Position, GameManager.currentGame.cam!.focus);

            To(loaded + 70);
            Key(Tovel.Engine.Input.Key.Escape);
            Assert.True(GameManager.currentGame.gameUI.menuOpen, "Escape opened no pause menu headless");
            To(loaded + 290);
            Assert.Empty(manager.activeSideNotif);
            Key(Tovel.Engine.Input.Key.Escape);
            Assert.False(GameManager.currentGame.gameUI.menuOpen, "Escape did not close the pause menu headless");

            To(loaded + 300);
            var gatherer = UnitManager.units[crafted.GathererId];
            var building = gatherer.workingBuilding!.Transform.Position;
            var gathererAt = Png.OnScreen(camera, gatherer.Transform.Position);
            var buildingAt = Png.OnScreen(camera, building);
            var dayStart = frame;
            Key(GameScene.NextDayKey);
            var posted = new List<SideNotifType>();
            var texts = new HashSet<string>();
            // The first day the pupil takes the spot's last wood and the sick one dies; the second it walks home and delivers.
            for (var d = 0; d < 2; d++)
            {
                if (d > 0)
                {
                    To(frame + 30);
                    Key(GameScene.NextDayKey);
                }
                var day = TurnManager.currentMapTurnCount;
                var start = frame;
                while (!(TurnManager.CurrentPhase == TurnPhase.planning && TurnManager.currentMapTurnCount > day) && frame < start + 6000)
                {
                    To(frame + 1);
                    posted.AddRange(manager.activeSideNotif.Select(static c => c.data!.type).Where(t => !posted.Contains(t)));
                    foreach (var t in manager.floatingTextNotifs.Where(static t => t.GameObject.ActiveSelf))
                    {
                        texts.Add(t.text!.Content + (t.text.Color.G > 0.5f ? " green" : t.text.Color.R > 0.5f ? " red" : " other") + " " + (t.icon!.Sprite?.Name ?? "none"));
                    }
                }
                Assert.True(frame < start + 6000, $"day {day} did not end headless");
            }
            var seen = string.Join(", ", texts) + " / " + string.Join(", ", posted);
            Assert.True(posted.Contains(SideNotifType.resourceDepleted) && posted.Contains(SideNotifType.pupilDeath), seen);
            Assert.True(texts.Any(static t => t.StartsWith('-') && t.Contains(" red ", StringComparison.Ordinal)), seen);
            Assert.True(texts.Any(static t => t.StartsWith('+') && t.Contains(" green ", StringComparison.Ordinal) && t.Contains("wood", StringComparison.Ordinal)), seen);
            return new Plan(script.ToString(), loaded, slot0, slot1, dryBefore, gathererAt, buildingAt, dayStart, frame + 60, crafted.Victim);
        }
        finally
        {
            GameState.Reset();
            DataFolder.CommandLinePath = previous;
        }
    }
}
