using System.Globalization;
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Window.Tests.Flow;

/// <summary>
/// The game from its own start in the real window, played with scripted input: the menu's quick
/// game button clicked, the loading screen over the frame of the click, then the map with the
/// caravan under the camera; the settle key puts the pupils out where the same run, built here
/// headless, stands them; the day key plays the day, which ends in an autosave of its cleanup.
/// </summary>
[Collection("Window")]
public sealed class BootWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Seed = 5;
    private const int ClickFrame = Shell.MenuScript.PlayFrame;
    // The camera glides to the start cell for half a second: at 240 frames a second the map's
    // frame comes well after it has arrived, even when the frames are slower than asked.
    private const int MapFrame = 200;
    private const int SettleFrame = 210;
    private const int SettledFrame = 216;
    private const int DayFrame = 220;
    private const int LastFrame = 600;

    public void Dispose()
    {
        GameState.Reset();
    }

    [Fact]
    public void From_the_boot_a_quick_game_shows_the_loading_screen_then_the_map_caravan_and_pupils_and_the_day_key_plays_a_day_that_autosaves()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var script = run.PathOf("play.txt");
        File.WriteAllText(script, Shell.MenuScript.QuickGame(Width, Height) + string.Create(CultureInfo.InvariantCulture, $"""
            {MapFrame - 2} keydown Escape  # the journey map, open at a new game, closed
            {MapFrame - 1} keyup Escape
            {SettleFrame} keydown C
            {SettleFrame + 1} keyup C
            {DayFrame} keydown N
            {DayFrame + 1} keyup N
            """));
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", MainScene.Name, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--fps", "240", "--script", script,
            "--frames", LastFrame.ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', new[] { ClickFrame, MapFrame, SettledFrame }.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);

        // The frame of the click: the loading screen over the whole window, its bar empty.
        var loading = Png.Load(Shot(ClickFrame));
        Assert.Equal((Width, Height), (loading.Width, loading.Height));
        foreach (var (x, y) in new[] { (12, 12), (Width - 12, 12), (12, Height - 12), (Width - 12, Height - 12), (200, Height / 2) })
        {
            AssertColour(loading, x, y, GameBoot.LoadingBackground, "the loading screen's background");
        }
        AssertColour(loading, Width / 2, Height / 2, GameBoot.BarBackground, "the loading bar, still empty");
        // Its title is written out to the end: "Loading..." reaches 40 to 60 pixels right of the middle.
        var inked = 0;
        for (var y = 290; y < 335; y++)
        {
            for (var x = (Width / 2) + 40; x < (Width / 2) + 60; x++)
            {
                inked += loading[x, y].R > 160 ? 1 : 0;
            }
        }
        Assert.True(inked > 4, $"the title's last letters are drawn ({inked} bright pixels)");

        var (cameraOnCaravan, caravanAt, wagonAt, pupilsAt) = BuildHeadless(run.PathOf("headless"));
        Assert.True(Vector2.Distance(caravanAt, new Vector2(Width / 2f, Height / 2f)) < 2f, $"the camera centres on the caravan (it projects to {caravanAt})");
        Assert.True(cameraOnCaravan);

        // The map is drawn where the menu and the loading screen were.
        var map = Png.Load(Shot(MapFrame));
        var screens = 0;
        for (var y = 8; y < Height; y += 16)
        {
            for (var x = 8; x < Width; x += 16)
            {
                if (Close(map[x, y], MainScene.Background) || Close(map[x, y], GameBoot.LoadingBackground))
                {
                    screens++;
                }
            }
        }
        Assert.True(screens == 0, $"{screens} sampled pixels still show the menu or the loading screen");
        // The caravan stands in the middle: the wagon is not the plain ground around it.
        var settled = Png.Load(Shot(SettledFrame));
        Assert.True(Png.Differs(map, settled, wagonAt, 3), "the caravan at the middle of the map, gone once it is put up");

        // The pupils come out on the start cell's places where the headless run puts them; the rest of the view stays.
        var appeared = pupilsAt.Count(p => Png.Differs(map, settled, p, 2));
        Assert.True(appeared * 2 > pupilsAt.Count, $"{appeared} of {pupilsAt.Count} pupils appeared where they stand");
        foreach (var far in new[] { new Vector2(60, 60), new Vector2(Width - 60, 60), new Vector2(60, Height - 60), new Vector2(Width - 60, Height - 60) })
        {
            Assert.False(Png.Differs(map, settled, far, 2), $"the view away from the start cell is unchanged at {far}");
        }

        // The day key ended the day: the autosave is the one taken at the end of its cleanup.
        var save = SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(run.PathOf("data"), SaveFileNames.Prefix + Constants.saveName)));
        Assert.Equal((int)TurnPhase.cleanup, (int)save.currentPhase);
    }

    [Fact]
    public void The_desktops_own_pointer_clicks_the_quick_game_into_its_map()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        if (TovelRun.Tool("xdotool", "version") is null)
        {
            Assert.Skip("xdotool is not installed (.ci/run installs it): it drives the desktop's own pointer");
        }
        using var run = new TovelRun();
        var (quick, play) = Shell.MenuScript.Buttons(Width, Height);
        var shot = run.PathOf("real.png");
        var (code, output) = run.RunWhile(() =>
        {
            var window = TovelRun.WaitForWindow();
            // The menu is drawn and reads the pointer; each step then waits for a frame after the one before.
            run.WaitForFrame(2);
            string X(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);
            foreach (var at in new[] { quick, play })
            {
                TovelRun.Tool("xdotool", "mousemove", "--window", window, X(at.X), X(Height - at.Y));
                run.WaitForNextFrame();
                TovelRun.Tool("xdotool", "mousedown", "1", "sleep", "0.03", "mouseup", "1");
                run.WaitForNextFrame();
            }
        }, "--scene", MainScene.Name, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--fps", "10", "--frames", "60", "--screenshot", shot, "--frame-file", run.FrameFile);
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.Contains("New game 'tovel' of tribe 0, run seed 5", output, StringComparison.Ordinal);
        var map = Png.Load(shot);
        Assert.False(Close(map[Width / 2, 40], MainScene.Background), "the menu is gone");
        Assert.False(Close(map[Width / 2, 40], GameBoot.LoadingBackground), "and so is the loading screen");
    }

    /// <summary>
    /// The same run built here without a window: the quick game of the seed from the menu, then the
    /// caravan settled. Gives whether the camera's rig stands on the caravan's cell, where the
    /// caravan projects, and where each pupil's body projects once it is out.
    /// </summary>
    private static (bool CameraOnCaravan, Vector2 Caravan, Vector2 Wagon, List<Vector2> Pupils) BuildHeadless(string dataDir)
    {
        using (TestGame.StartQuickGame(dataDir, Width, Height, Seed))
        {
            var camera = Camera.Main!;
            var caravan = UnitManager.units.Values.Single(u => u.type == UnitType.caravan);
            var onCaravan = Vector3.Distance(((CameraControlsScript)GameManager.currentGame!.cam!).Position, caravan.currentCell!.Transform.Position) < 0.01f;
            var caravanAt = Png.OnScreen(camera, caravan.Transform.Position);
            var wagon = Png.OnScreen(camera, caravan.Transform.Position + new Vector3(0f, 0.5f, 0f));
            TestGame.Settle();
            EngineLoop.RunFrames(2);
            var pupils = UnitManager.units.Values.Where(u => u.type == UnitType.pupil)
                .Select(u => Png.OnScreen(camera, u.body!.Transform.Position + new Vector3(0f, 0.25f, 0f))).ToList();
            Assert.NotEmpty(pupils);
            return (onCaravan, caravanAt, wagon, pupils);
        }
    }


    private static bool Close((byte R, byte G, byte B) seen, Color colour)
    {
        var (r, g, b, _) = colour.ToBytes();
        return Math.Abs(seen.R - r) <= 3 && Math.Abs(seen.G - g) <= 3 && Math.Abs(seen.B - b) <= 3;
    }

    /// <summary>The pixel at a point measured from the top left, as the file has it, is the colour within rounding.</summary>
    private static void AssertColour(Png image, int x, int y, Color colour, string what)
    {
        var seen = image[x, y];
        Assert.True(Close(seen, colour), $"{what} at {x},{y}: expected {colour}, saw {seen}");
    }
}
