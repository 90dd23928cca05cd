using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.Soak.Harness;
using Tovel.Window.Tests.UI;

namespace Tovel.Window.Tests.Flow;

/// <summary>
/// A seeded run played by the soak's bot to the day it leaves the last halt, then that day in the
/// real window: the journey button, the end of the journey tapped, the packing screen's leave
/// button and the yes of its question; the victory window shows its score lines and total with the
/// focus on Close, and Enter on Close goes back to the main menu.
/// </summary>
[Collection("Window")]
public sealed class VictoryWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    // The soak's seventh seed wins with the first tribe after 82 days; its last day starts after 82 days ended.
    private const int Seed = 7;
    private const int LastDay = 82;
    private const int StartFrame = 300;

    public void Dispose() => GameState.Reset();

    private static Vector2 Centre(DynamicButtonScript b) => b.RectTransform.WorldRect.Center;

    private readonly record struct Plan(string Script, int VictoryFrame, int MenuFrame, string Detail, string Total, Rect Values, Rect TotalRect, Rect Close, Rect Lore);

    private static Plan Play(string dataDir)
    {
        using (TestGame.Continue(dataDir, Width, Height))
        {
            var t = new Timeline(0);
            t.To(StartFrame);
            t.Move(new Vector2(2f, 2f));
            var ui = GameManager.currentGame!.gameUI!;
            t.Click(Centre(ui.journeyButton!));
            var journey = ui.journeyDisplay!;
            Assert.True(journey.IsOpen, "the journey button opened the journey window headless");
            var eye = journey.eye!.button!;
            // No halt lies beyond: the journey's end is the goal already, and one tap leaves for it.
            t.To(t.Frame + 4);
            t.Click(Centre(eye));
            var packing = ui.caravanInventoryManager!;
            Assert.True(packing.IsOpen, "the tap on the journey's end opened the packing screen headless");
            t.To(t.Frame + 6);
            t.Click(packing.leaveButton!.WorldRect.Center);
            var popup = ConfigurablePopupScript.Instance!;
            Assert.Equal(nameof(LangKeys.GENERIC_YES), ConfigurablePopupScript.current?.buttons[0].nameKey);
            t.To(t.Frame + 4);
            t.Click(Centre(popup.buttons[0]));
            var victory = ui.victoryDisplay!;
            Assert.True(victory.opened, "leaving the last halt opened the victory window headless");
            t.To(t.Frame + 10);
            Assert.Same(victory.closeButton!.GameObject, EventSystem.CurrentSelected);
            var plan = new Plan("", t.Frame, 0, victory.scoreText!.Content, victory.totalText!.Content,
                Written(victory.scoreText), victory.totalText.RectTransform.WorldRect, victory.closeButton.RectTransform.WorldRect,
                victory.loreText!.RectTransform.WorldRect);
            t.To(t.Frame + 2);
            t.Key(Key.Enter);
            Assert.False(victory.opened, "Enter on Close closed the window headless");
            Assert.True(Engine.Loop.EngineLoop.RunUntil(() => MainScene.Current != null, 400, 1f / 60f), "Close went back to the main menu headless");
            return plan with { Script = t.Script, MenuFrame = t.Frame + 240 };
        }
    }

    // The part of a top-aligned text's rectangle its lines take.
    private static Rect Written(Text text)
    {
        var r = text.RectTransform.WorldRect;
        var height = text.PreferredHeight * text.RectTransform.LossyScale.Y;
        return new Rect(r.X, r.YMax - height, r.Width, height);
    }

    // Pixels brighter than the box in a band: the strokes of what is written there.
    private static int Ink(Png png, float x0, float x1, float y0, float y1)
    {
        var n = 0;
        for (var y = (int)y0; y < (int)y1; y++)
        {
            for (var x = (int)x0; x < (int)x1; x++)
            {
                var p = Gallery.At(png, x, y);
                n += p.R > 150 && p.G > 150 ? 1 : 0;
            }
        }
        return n;
    }

    [Fact]
    public void Leaving_the_last_halt_shows_the_score_lines_with_the_focus_on_close_and_close_returns_to_the_menu()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var kept = run.PathOf("kept_save");
        GameState.Reset();
        var played = SoakRun.Play(new SoakOptions(Seed, MainScene.QuickGameTribe) { CheckSaves = false, StopAfterDays = LastDay, KeepSave = kept });
        GameState.Reset();
        Assert.True(played.Passed && played.Outcome is null, played.ToString());
        foreach (var dir in new[] { run.PathOf("headless"), run.PathOf("data") })
        {
            Directory.CreateDirectory(dir);
            File.Copy(kept, Path.Combine(dir, SaveFileNames.Save));
        }
        var plan = Play(run.PathOf("headless"));
        Assert.Equal(7, plan.Detail.Split('\n').Length);
        Assert.Matches("^-?[0-9]+$", plan.Total);

        var script = run.PathOf("play.txt");
        File.WriteAllText(script, plan.Script);
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", GameScene.Name, "--fps", "240", "--script", script,
            "--frames", (plan.MenuFrame + 1).ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', new[] { plan.VictoryFrame, plan.MenuFrame }.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var error = output.IndexOf("[error]", StringComparison.Ordinal);
        Assert.True(error < 0, "the run logged an error:\n" + (error < 0 ? "" : output[error..Math.Min(output.Length, error + 3000)]));

        var victory = Png.Load(Shot(plan.VictoryFrame));
        // Each of the seven lines is written in its own band of the values' column, and the total beside its name.
        var v = plan.Values;
        var lineHeight = v.Height / 7f;
        for (var line = 0; line < 7; line++)
        {
            var top = v.YMax - (line * lineHeight);
            var ink = Ink(victory, v.X, v.XMax, top - lineHeight, top);
            Assert.True(ink > 15, $"score line {line + 1} ({plan.Detail.Split('\n')[line]}) is written on screen: {ink} pixels");
        }
        Assert.True(Ink(victory, plan.TotalRect.X, plan.TotalRect.XMax, plan.TotalRect.Y, plan.TotalRect.YMax) > 15, "the total is written on screen");
        Assert.True(Ink(victory, plan.Lore.X, plan.Lore.XMax, plan.Lore.Y, plan.Lore.YMax) > 15, "the victory text is written on screen");
        var focused = new Color(Math.Min(1f, ShellWidgets.ButtonColor.R * 1.15f), Math.Min(1f, ShellWidgets.ButtonColor.G * 1.15f), Math.Min(1f, ShellWidgets.ButtonColor.B * 1.3f));
        var close = Gallery.At(victory, plan.Close.X + (plan.Close.Width * 0.97f), plan.Close.Y + (plan.Close.Height * 0.15f));
        Assert.True(Gallery.Near(close, focused, 12), $"Close holds the focus: {close}");

        var menu = Png.Load(Shot(plan.MenuFrame));
        var corner = Gallery.At(menu, 4f, 4f);
        Assert.True(Gallery.Near(corner, MenuWidgets.Backdrop, 12), $"back on the main menu: {corner}");
    }
}
