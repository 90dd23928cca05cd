using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Scenes;
using Tovel.Window.Tests.UI;

namespace Tovel.Window.Tests.Shell;

/// <summary>
/// The game started as a player starts it, driven from outside by the desktop's own keyboard and
/// pointer (xdotool): the splash, the main menu, the quick game window, Play, a run, the top bar's
/// menu button, save and quit, and the main menu again, now offering to continue.
/// </summary>
[Collection("Window")]
public sealed class MenuRoadWindowTests : HeadlessModelTest
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void The_desktop_s_keyboard_and_pointer_play_from_the_splash_to_a_run_and_back_to_a_menu_that_offers_to_continue()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        if (TovelRun.Tool("xdotool", "version") is null)
        {
            Assert.Skip("xdotool is not installed (.ci/run installs it): it drives the desktop's own keyboard");
        }
        var menu = MainMenuModel(Width, Height);
        var cont = menu.Continue.RectTransform.WorldRect;
        var top = GameUIWidgets.Build(new GameObject("UI").AddComponent<Tovel.Hud.GameUIScript>()).MenuButton.RectTransform.WorldRect.Center;

        using var run = new TovelRun();
        var shot = run.PathOf("road.png");
        // Every step waits for the game to run so many frames after the one before (thirty a
        // second), however slow the machine is.
        var (code, output) = run.RunWhile(() =>
        {
            var window = TovelRun.WaitForWindow();
            TovelRun.Tool("xdotool", "windowfocus", window);
            void After(int frames) => run.WaitForFrame(run.FramesRun() + frames);
            void Key(string key, int frames)
            {
                TovelRun.Tool("xdotool", "keydown", key, "sleep", "0.15", "keyup", key);
                After(frames);
            }
            // The splash takes three seconds, then the menu loads.
            run.WaitForFrame(150);
            Key("Down", 12);      // from the campaign to the quick game
            Key("Return", 24);    // the quick game window
            Key("Down", 12);      // the journey length
            Key("Down", 12);      // play
            Key("Return", 150);   // the run starts
            // The top bar's menu button (whatever window the run opened by itself, the menu closes it).
            string X(float v) => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
            TovelRun.Tool("xdotool", "mousemove", "--window", window, X(top.X), X(Height - top.Y));
            After(9);
            TovelRun.Tool("xdotool", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
            After(24);
            Key("Down", 12);      // save and quit
            Key("Return", 90);    // back on the menu
        }, "--window", Gallery.Size(Width, Height), "--fps", "30", "--seed", "5", "--frames", "750", "--screenshot", shot, "--frame-file", run.FrameFile);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(run.PathOf("data"), "save_tovel")), "quitting the run saved it:\n" + output);
        var png = Png.Load(shot);
        // Back on the menu: the continue entry is drawn where the menu puts it.
        var at = new Vector2(cont.X + (cont.Width * 0.97f), cont.Y + (cont.Height * 0.15f));
        var p = Gallery.At(png, at.X, at.Y);
        Assert.True(Gallery.Near(p, ShellWidgets.ButtonColor, 12), $"the continue entry at {at}: {p}");
    }
}
