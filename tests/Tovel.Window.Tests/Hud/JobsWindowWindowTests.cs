using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.Window.Tests.UI;

namespace Tovel.Window.Tests.Hud;

/// <summary>
/// The jobs window in the real window, on a saved run whose pupils have reached level 1 as
/// lumberjacks: the unit window's job icon opens it on the selected pupil, a bonus of the
/// lumberjack's first level is asked about and taken with OK, and the window closes with the
/// pupil selected and the game running on; once with the pointer alone, once with the keyboard
/// alone. The same input played headless first says where everything is drawn and what must hold;
/// the pictures show the gatherer's icon raised in cyan, the row of the first level highlighted
/// and then settled with its bonus full, and the map back after the close.
/// </summary>
[Collection("Window")]
public sealed class JobsWindowWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 5;
    private const int StartFrame = 300;
    private const int Gatherer = 4;

    public void Dispose() => GameState.Reset();

    [Fact]
    public void The_pointer_opens_the_jobs_window_from_the_job_icon_takes_a_lumberjack_bonus_and_closes_it()
        => Play(keyboard: false);

    [Fact]
    public void The_keyboard_alone_opens_the_jobs_window_takes_a_lumberjack_bonus_and_closes_it()
        => Play(keyboard: true);

    private readonly record struct Plan(string Script, int OpenFrame, int PickedFrame, int ClosedFrame, Vector2 Border, Vector2 Lowered, Rect Fill, Vector2 Veil, Vector2 Other);

    private static void Play(bool keyboard)
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var save = MakeSave(run.PathOf("make"));
        foreach (var dir in new[] { run.PathOf("headless"), run.PathOf("data") })
        {
            Directory.CreateDirectory(dir);
            File.Copy(save, Path.Combine(dir, SaveFileNames.Save));
        }
        var plan = BuildHeadless(run.PathOf("headless"), keyboard);
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, plan.Script);
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var shots = new[] { plan.OpenFrame, plan.PickedFrame, plan.ClosedFrame };
        var (code, output) = run.Run("--scene", GameScene.Name, "--fps", "240", "--script", script,
            "--frames", (plan.ClosedFrame + 1).ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', shots.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var error = output.IndexOf("[error]", StringComparison.Ordinal);
        Assert.True(error < 0, "the run logged an error:\n" + (error < 0 ? "" : output[error..Math.Min(output.Length, error + 3000)]));

        var open = Png.Load(Shot(plan.OpenFrame));
        var picked = Png.Load(Shot(plan.PickedFrame));
        var closed = Png.Load(Shot(plan.ClosedFrame));
        // The gatherer's icon stands raised in its cyan border; where it stood before, the panel shows.
        Assert.True(Near(open, plan.Border, JobsWindow.CyanBorder), $"the gatherer's border is cyan at {plan.Border}: {Gallery.At(open, plan.Border.X, plan.Border.Y)}");
        Assert.True(Near(open, plan.Lowered, JobsWindowWidgets.PanelColor), $"the gatherer's icon is raised: the panel shows at {plan.Lowered}: {Gallery.At(open, plan.Lowered.X, plan.Lowered.Y)}");
        Assert.True(Near(open, plan.Other, JobsWindow.WhiteBorder), $"another root job keeps a white border at {plan.Other}: {Gallery.At(open, plan.Other.X, plan.Other.Y)}");
        // The bonus taken fills its button with the gold of ownership; before, the level was only offered.
        Assert.True(Near(picked, plan.Border, JobsWindow.CyanBorder), $"the jobs window is still shown after the bonus is taken: {Gallery.At(picked, plan.Border.X, plan.Border.Y)}");
        var before = Gold(open, plan.Fill);
        var after = Gold(picked, plan.Fill);
        Assert.True(after > before + (plan.Fill.Width * plan.Fill.Height / 4f), $"the bonus taken is filled with gold in {plan.Fill}: {before} gold pixels before, {after} after");
        // After the close the veil is gone: the game shows again where the window was.
        Assert.True(Png.Differs(open, closed, plan.Veil, 2), $"the window is gone at {plan.Veil}");
    }

    // A quick game with its caravan settled and every pupil at level 1 as a lumberjack, saved as the autosave.
    private static string MakeSave(string dataDir)
    {
        using (TestGame.StartQuickGame(dataDir, Width, Height, Seed))
        {
            TestGame.SettleAndFirstPupil();
            foreach (var u in UnitManager.units.Values.Where(static u => u.type == UnitType.pupil))
            {
                u.xpByJob[Job.lumberjack] = SJobsAssetBank.GetTotalXpNeeded(Job.lumberjack, 1);
            }
            // The jobs window is played here: no random event's pop-up takes the keys.
            Tovel.Events.InGameEventManager.events.Clear();
            Loader.Save(Constants.saveName);
            Loader.WaitForWrites();
        }
        GameState.Reset();
        return Path.Combine(dataDir, SaveFileNames.Save);
    }

    private static Vector2 Centre(Selectable s) => s.RectTransform.WorldRect.Center;

    private static Plan BuildHeadless(string dataDir, bool keyboard)
    {
        using (TestGame.Continue(dataDir, Width, Height))
        {
            var t = new Timeline(0);
            t.To(StartFrame);
            var ui = GameManager.currentGame!.gameUI!;
            if (ui.journeyDisplay is { IsOpen: true })
            {
                t.Key(Key.Escape);
            }
            t.To(t.Frame + 4);
            var w = ui.jobsWindow!;
            var unitWindow = ui.unitWindowScript!;
            var pupil = SelectionManager.selectedUnit;
            Assert.True(pupil is { type: UnitType.pupil }, "a pupil is selected after the load");
            Assert.Same(pupil, unitWindow.u);
            var ownIcon = w.jobIcons[Gatherer].bg!.Color;
            var chosen = new List<UnitData>();
            UnitManager.onJobBonusChosen += chosen.Add;
            var lumberjack = w.jobs[1];
            var bonus = lumberjack.lvl1Buttons[0];
            if (keyboard)
            {
                t.Key(UnitWindowScript.FocusKey);
                Assert.True(unitWindow.isFocused, "the focus key gave the unit window the focus");
                t.Key(Key.Up);
                Assert.Same(unitWindow.maskedMainIcon!.GameObject, EventSystem.CurrentSelected);
                t.Key(Key.Enter);
            }
            else
            {
                t.Click(Centre(unitWindow.maskedMainIcon!));
            }
            Assert.True(w.IsShown, "the job icon opened the jobs window headless");
            Assert.Same(pupil, w.LastOpened);
            Assert.Equal([Gatherer], w.AvailableJobIcons.Select(static i => i.index));
            Assert.Equal([Job.gatherer, Job.lumberjack, Job.fruitGatherer], w.jobs.Select(static j => j.DisplayedJob));
            Assert.True(bonus.highlight!.GameObject.ActiveSelf, "the reached row of the lumberjack is highlighted");
            t.To(t.Frame + 6);
            var openFrame = t.Frame;
            var face = ((RectTransform)w.jobIcons[Gatherer].Transform.GetChild(0)).WorldRect;
            var slot = ((RectTransform)w.jobIcons[Gatherer].Transform).WorldRect;
            var other = ((RectTransform)w.jobIcons[0].Transform).WorldRect;
            var button = bonus.RectTransform.WorldRect;
            var plan = new Plan("", openFrame, 0, 0,
                new Vector2(face.X + 2f, face.Center.Y), new Vector2(slot.Center.X, slot.Y + 4f),
                button, new Vector2(Width / 2f, 30f), new Vector2(other.X + 2f, other.Center.Y));
            Assert.True(face.Y > slot.Y + 10f, $"the gatherer's icon is raised headless: {face.Y} over {slot.Y}");

            if (keyboard)
            {
                Assert.Same(w.jobs[0].lvl1Buttons[0].GameObject, EventSystem.CurrentSelected);
                t.Key(Key.Right);
                Assert.Same(bonus.GameObject, EventSystem.CurrentSelected);
                t.Key(Key.Enter);
                Assert.NotNull(ConfigurablePopupScript.current);
                t.To(t.Frame + 4);
                t.Key(Key.Enter);
            }
            else
            {
                t.Click(Centre(bonus));
                Assert.NotNull(ConfigurablePopupScript.current);
                t.To(t.Frame + 4);
                t.Click(Centre(ConfigurablePopupScript.Instance!.buttons[0]));
            }
            Assert.Null(ConfigurablePopupScript.current);
            Assert.True(UnitManager.HasBonus(pupil!, JobProgressionDisplay.FullId(Job.lumberjack, 1, 0)), "OK gave the pupil the bonus headless");
            Assert.Equal([pupil!], chosen);
            Assert.Equal(1f, bonus.otherGraphics[JobProgressionDisplay.FillGraphic].FillAmount);
            t.To(t.Frame + 6);
            var pickedFrame = t.Frame;
            // The window reads a frame's input before it draws that frame: the close waits a frame
            // after the picture, which would otherwise show the map where the bonus was.
            t.To(t.Frame + 1);

            if (keyboard)
            {
                t.Key(Key.Escape);
            }
            else
            {
                t.Click(Centre(w.GetComponentsInChildren<DynamicButtonScript>(includeInactive: true).First(static b => b.GameObject.Name == "Close")));
            }
            Assert.False(w.IsShown, "the jobs window closed headless");
            Assert.Same(pupil, SelectionManager.selectedUnit);
            Assert.Equal(0, ModalStack.Count);
            Assert.False(ModalStack.Paused);
            Assert.True(InputSystem.on, "the world takes the player's input again");
            Assert.Equal(ownIcon, w.jobIcons[Gatherer].bg!.Color);
            t.To(t.Frame + 6);
            return plan with { Script = t.Script, PickedFrame = pickedFrame, ClosedFrame = t.Frame };
        }
    }

    // Pixels of the fill's gold over the button's blue: red well above blue.
    private static int Gold(Png png, Rect r)
    {
        var n = 0;
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
        {
            for (var x = (int)r.X; x < (int)r.XMax; x++)
            {
                var (red, _, blue) = Gallery.At(png, x, y);
                n += red > 110 && red > blue + 50 ? 1 : 0;
            }
        }
        return n;
    }

    private static bool Near(Png png, Vector2 at, Color color)
    {
        var (r, g, b) = Gallery.At(png, at.X, at.Y);
        static int C(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return Math.Abs(r - C(color.R)) + Math.Abs(g - C(color.G)) + Math.Abs(b - C(color.B)) < 40;
    }
}
