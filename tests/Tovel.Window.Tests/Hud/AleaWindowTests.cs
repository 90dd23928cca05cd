using System.Globalization;
using System.Numerics;
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.UI;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.Window.Tests.UI;

namespace Tovel.Window.Tests.Hud;

/// <summary>
/// A settled quick game whose next alea, an overgrowth, is due today, continued in the real
/// window: the turn bar shows the flood gauge with its water marker and the alea's marker; the
/// next-day key ends the day and the alea strikes: its pop-up covers the middle of the screen, and
/// the day's autosave holds one more jungle cell than before.
/// </summary>
[Collection("Window")]
public sealed class AleaWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 5;
    private const int StartFrame = 120;
    private const int Overgrowth = 107;

    public void Dispose() => GameState.Reset();

    private static int Jungles() => Tovel.World.MapManager.FindAllCells(GameManager.currentGame!.map, static c => c.type == CellType.jungle).Count;

    private readonly record struct Plan(string Script, int BeforeFrame, int PopupFrame, Rect Marker, Rect Popup);

    // The saved game and, headless, the frames: the bar drawn, the key pressed, the pop-up open.
    private static Plan Play(string dataDir)
    {
        using (TestGame.Continue(dataDir, Width, Height))
        {
            var t = new Timeline(0);
            t.To(StartFrame);
            t.Move(new Vector2(2f, 2f));
            // The journey map a halt opens on is closed first, as a player closes it.
            t.Key(Key.Escape);
            Assert.False(GameManager.currentGame!.gameUI!.journeyDisplay!.IsOpen);
            var bar = GameManager.currentGame!.gameUI!.turnProgressionDisplay!;
            var marker = Assert.Single(bar.events, static m => m.GameObject.ActiveInHierarchy);
            Assert.Equal(Lang.GetText("GENERIC_IN") + " 1", marker.DaysText);
            var before = t.Frame + 2;
            t.To(before);
            t.Key(GameScene.NextDayKey);
            var frames = 0;
            while (ConfigurablePopupScript.current is not { } shown || shown.title != "ALEA_TITLE_INFLUENTIALNATURE")
            {
                Assert.True(++frames < 3000, "the alea's pop-up did not open headless");
                t.To(t.Frame + 1);
            }
            t.To(t.Frame + 10);
            var popup = ConfigurablePopupScript.Instance!;
            return new Plan(t.Script, before, t.Frame, marker.tr!.WorldRect, popup.text!.RectTransform.WorldRect);
        }
    }

    [Fact]
    public void The_turn_bar_forecasts_the_alea_and_ending_the_day_strikes_it_with_its_popup_and_a_new_jungle()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var prepared = run.PathOf("prepared");
        int before;
        GameState.Reset();
        using (TestGame.StartQuickGame(prepared, Width, Height, Seed))
        {
            TestGame.SettleAndFirstPupil();
            InGameEventManager.events.Insert(0, new InGameEventData { alea = SGameEffectBank.aleaById[Overgrowth], turn = TurnManager.currentMapTurnCount });
            Loader.Save(Constants.saveName);
            Loader.WaitForWrites();
            before = Jungles();
        }
        GameState.Reset();
        foreach (var dir in new[] { run.PathOf("headless"), run.PathOf("data") })
        {
            Directory.CreateDirectory(dir);
            File.Copy(Path.Combine(prepared, SaveFileNames.Save), Path.Combine(dir, SaveFileNames.Save));
        }
        var plan = Play(run.PathOf("headless"));
        GameState.Reset();

        var script = run.PathOf("play.txt");
        File.WriteAllText(script, plan.Script);
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", GameScene.Name, "--fps", "240", "--script", script,
            "--frames", (plan.PopupFrame + 1).ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', new[] { plan.BeforeFrame, plan.PopupFrame }.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var error = output.IndexOf("[error]", StringComparison.Ordinal);
        Assert.True(error < 0, "the run logged an error:\n" + (error < 0 ? "" : output[error..Math.Min(output.Length, error + 3000)]));

        var bar = Png.Load(Shot(plan.BeforeFrame));
        var shown = Png.Load(Shot(plan.PopupFrame));
        // The marker's background is the minor alea's colour; the gauge runs under the top bar.
        var m = plan.Marker;
        var pink = 0;
        for (var y = (int)m.Y; y < (int)m.YMax; y++)
        {
            for (var x = (int)m.X; x < (int)m.XMax; x++)
            {
                pink += Gallery.Near(Gallery.At(bar, x, y), EventDisplay.pink, 12) ? 1 : 0;
            }
        }
        Assert.True(pink > 100, $"the alea's marker is drawn in its colour: {pink} pixels");
        var scale = Height / 1080f;
        var gaugeY = (int)(Height - ((TurnBarWidgets.GaugeTop + (TurnBarWidgets.GaugeHeight / 2f)) * scale));
        // Its dark blue over whatever map lies under it.
        var gauge = Enumerable.Range(100, 400).Select(x => Gallery.At(bar, x, gaugeY)).Count(static c => c.B > c.R + 25 && c.B >= c.G && c.R < 90);
        Assert.True(gauge > 300, $"the flood gauge runs under the top bar: {gauge} pixels, {Gallery.At(bar, 300, gaugeY)} at y {gaugeY}");

        // The pop-up's box covers the map in the middle, and its text is written on it.
        var p = plan.Popup;
        (int Light, int Dark) Inks(Png png)
        {
            var (light, dark) = (0, 0);
            for (var y = (int)p.Y; y < (int)p.YMax; y++)
            {
                for (var x = (int)p.X; x < (int)p.XMax; x++)
                {
                    var c = Gallery.At(png, x, y);
                    light += c.R > 200 && c.G > 190 && c.B > 170 ? 1 : 0;
                    dark += c.R < 60 && c.G < 60 && c.B < 70 ? 1 : 0;
                }
            }
            return (light, dark);
        }
        var (ink, box) = Inks(shown);
        var (_, mapDark) = Inks(bar);
        Assert.True(ink > 40 && box > 2 * mapDark, $"the alea's pop-up is written on its box: {ink} light and {box} dark pixels, {mapDark} dark before");

        // The day's autosave holds the overgrown plain.
        GameState.Reset();
        using (TestGame.Continue(run.PathOf("data"), Width, Height))
        {
            Assert.Equal(before + 1, Jungles());
        }
    }
}
