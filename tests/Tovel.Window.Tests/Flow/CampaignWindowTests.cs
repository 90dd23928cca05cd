using System.Globalization;
using System.Numerics;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.Tests;
using Tovel.World;

namespace Tovel.Window.Tests.Flow;

/// <summary>
/// Campaign chapter 1 played in the real window with the pointer: the menu's campaign entry, the
/// chapter list, the story, Play, the first hand-drawn halt with its pupils, caravan and stock, a
/// day, the journey to the second halt through the packing screen, its own map with the caravan on
/// its arrival cell, the end of the journey and its victory, and the menu again with chapter 1
/// marked finished. The same input is played first on the run built headless, which says where
/// every control is and proves what the input does; the window's pictures then show it.
/// </summary>
[Collection("Window")]
public sealed class CampaignWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int StartFrame = 10;

    public void Dispose() => GameState.Reset();

    private static Vector2 Centre(Component c) => ((RectTransform)c.Transform).WorldRect.Center;

    private static T Find<T>(Func<T, bool> match) where T : class =>
        SceneObjects.FindAll<T>(includeInactive: true).First(match);

    private sealed record Plan(int List, int Start, int Second, int Victory, int Marked, Vector2 Picture, Vector2 Mark, string Lore, string Script);

    // Frames until the condition holds, one at a time, on the timeline.
    private static void Until(Timeline t, Func<bool> done, int max, string what)
    {
        var end = t.Frame + max;
        while (!done())
        {
            Assert.True(t.Frame < end, what + " did not happen headless by frame " + end.ToString(CultureInfo.InvariantCulture));
            t.To(t.Frame + 1);
        }
    }

    private static void Leave(Timeline t)
    {
        var packing = GameManager.currentGame!.gameUI!.caravanInventoryManager!;
        Assert.True(packing.IsOpen, "the packing screen opened headless");
        t.To(t.Frame + 6);
        t.Click(Centre(packing.leaveButton!));
        if (ConfigurablePopupScript.current is { } asked)
        {
            var popup = ConfigurablePopupScript.Instance!;
            t.Click(Centre(popup.buttons[Array.FindIndex(asked.buttons, static b => b.nameKey == "GENERIC_YES")]));
        }
    }

    private static void OpenJourney(Timeline t)
    {
        var journey = GameManager.currentGame!.gameUI!.journeyDisplay!;
        if (!journey.IsOpen)
        {
            t.Click(Centre(Find<DynamicButtonScript>(static b => b.GameObject.Name == "JourneyButton")));
        }
        Assert.True(journey.IsOpen, "the journey window is open headless");
        t.To(t.Frame + 4);
    }

    private static Plan Play(string dataDir)
    {
        GameState.Reset();
        MainThreadContext.Install();
        Screen.Width = Width;
        Screen.Height = Height;
        Directory.CreateDirectory(dataDir);
        var previous = DataFolder.CommandLinePath;
        DataFolder.CommandLinePath = dataDir;
        try
        {
            GameBoot.RegisterScenes();
            GameBoot.Start(MainScene.Name);
            EngineLoop.RunFrames(StartFrame - Time.FrameCount);
            var t = new Timeline(StartFrame);
            var menu = MainScene.Current!;
            var list = menu.Chapters!;

            t.Click(Centre(menu.Campaign!));
            Assert.True(list.IsOpen, "the campaign entry opened the chapter list headless");
            t.To(t.Frame + 4);
            var listShot = t.Frame;
            var picture = Centre(list.icon!);
            t.Click(Centre(list.chapterButtons[0]));
            t.Click(Centre(list.nextButton!));
            t.To(t.Frame + 2);
            t.Click(Centre(list.playButton!));
            Until(t, TestGame.Started, 300, "the chapter's start");
            // The camera's glide onto the camp.
            t.To(t.Frame + 60);
            var start = t.Frame;
            var game = GameManager.currentGame!;
            Assert.True(CampaignManager.currentGameIsCampaign);
            Assert.Equal([CampaignSystem.CampaignUnitName, "Liss", "Oden"], UnitManager.units.Values.Where(static u => u.type == UnitType.pupil).Select(static u => u.GameObject.Name));
            Assert.Equal(20, ResourceManager.stockByResource[ResourceType.fruits]);

            // A day: the next-day button, and on past the question about idle pupils.
            t.Click(Centre(game.gameUI!.nextTurnButton!.button!));
            t.To(t.Frame + 4);
            if (ConfigurablePopupScript.current is not null)
            {
                t.Key(Key.Enter);
            }
            Until(t, static () => TurnManager.currentMapTurnCount >= 1 && TurnManager.currentPhase == (int)TurnPhase.planning, 900, "the day's end");
            t.To(t.Frame + 10);

            // The road to the second halt: its marker tapped twice, then packed and left.
            var firstMap = game.map;
            OpenJourney(t);
            var journey = game.gameUI.journeyDisplay!;
            var next = game.journey!.CurrentHalt!.connections[0].destination!;
            var marker = journey.halts.Single(m => ReferenceEquals(m.currentData, next));
            t.Click(Centre(marker.button!));
            t.To(t.Frame + 4);
            t.Click(Centre(marker.button!));
            Leave(t);
            Until(t, () => game.map != firstMap && game.map != null && CampaignManager.system!.haltLoad is { IsCompleted: true }, 300, "the second halt's map");
            t.To(t.Frame + 10);
            if (journey.IsOpen)
            {
                t.Key(Key.Escape);
            }
            t.To(t.Frame + 60);
            var second = t.Frame;
            var halt = SCampaignBank.campaign.chapters[0].halts[1];
            var caravan = UnitManager.units.Values.Single(static u => u && u.type == UnitType.caravan);
            Assert.Same(game.map!.cells![halt.startingCellIndex], caravan.currentCell);

            // The end of the journey: its marker, and leaving the halt for it.
            OpenJourney(t);
            t.Click(Centre(journey.eye!.button!));
            t.To(t.Frame + 4);
            var packing = game.gameUI.caravanInventoryManager!;
            if (!packing.IsOpen)
            {
                t.Click(Centre(journey.eye.button!));
            }
            Leave(t);
            var victory = game.gameUI.victoryDisplay!;
            Until(t, () => victory.opened, 120, "the victory");
            t.To(t.Frame + 30);
            var victoryShot = t.Frame;
            var lore = victory.lore;

            t.Click(Centre(victory.closeButton!));
            Until(t, () => MainScene.Current is { } m && m != menu && m.Campaign!.GameObject.ActiveInHierarchy && LoadingCanvas.instance is { IsShown: false }, 300, "the menu's return");
            t.To(t.Frame + 10);
            var again = MainScene.Current!;
            t.Click(Centre(again.Campaign!));
            t.To(t.Frame + 4);
            var mark = again.Chapters!.chapterButtons[0].otherObjects[0];
            Assert.True(mark.ActiveSelf, "chapter 1 is marked finished headless");
            return new Plan(listShot, start, second, victoryShot, t.Frame, picture, Centre(mark.Transform), lore, t.Script);
        }
        finally
        {
            DataFolder.CommandLinePath = previous;
        }
    }

    [Fact]
    public void Chapter_1_is_played_from_the_menu_to_its_victory_and_the_menu_marks_it()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        using var run = new TovelRun();
        var plan = Play(run.PathOf("headless"));
        Assert.Equal(nameof(LangKeys.CAMPAIGN_01_VICTORY), plan.Lore);

        var path = run.PathOf("play.txt");
        File.WriteAllText(path, plan.Script);
        int[] frames = [plan.List, plan.Start, plan.Second, plan.Victory, plan.Marked];
        string Shot(int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));
        var (code, output) = run.Run("--scene", MainScene.Name, "--fps", "240", "--script", path,
            "--frames", (plan.Marked + 4).ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', frames.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(f)}"))));
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        var error = output.IndexOf("[error]", StringComparison.Ordinal);
        Assert.True(error < 0, "the run logged an error:\n" + (error < 0 ? "" : output[error..Math.Min(output.Length, error + 3000)]));
        var shots = frames.Select(f => Png.Load(Shot(f))).ToArray();
        var (list, start, second, victory, marked) = (shots[0], shots[1], shots[2], shots[3], shots[4]);

        // The chapter list shows the chapter's picture; the first halt, the second and the victory are pictures of their own.
        Assert.True(Colours(list, plan.Picture, 120) > 3, "the chapter's picture is drawn");
        Assert.True(Colours(start, new Vector2(Width / 2f, Height / 2f), 300) > 6, "the first halt's map is drawn");
        Assert.True(DifferingPoints(start, second) > 40, "the second halt's map is not the first's");
        Assert.True(DifferingPoints(second, victory) > 20, "the victory window covers the map");
        // Back on the menu, chapter 1's button carries its finished mark where the first list had none.
        Assert.True(Png.Differs(list, marked, plan.Mark, 6), $"chapter 1's mark is drawn at {plan.Mark}");
    }

    private static int Colours(Png png, Vector2 at, int half)
    {
        var colours = new HashSet<(int, int, int)>();
        for (var y = (int)at.Y - half; y <= at.Y + half; y += 20)
        {
            for (var x = (int)at.X - half; x <= at.X + half; x += 20)
            {
                if (x >= 0 && y >= 0 && x < Width && y < Height)
                {
                    var (r, g, b) = png[x, Height - 1 - y];
                    colours.Add((r / 16, g / 16, b / 16));
                }
            }
        }
        return colours.Count;
    }

    private static int DifferingPoints(Png a, Png b)
    {
        var differing = 0;
        for (var y = 60; y < Height - 60; y += 40)
        {
            for (var x = 60; x < Width - 60; x += 40)
            {
                differing += Png.Differs(a, b, new Vector2(x, y), 0) ? 1 : 0;
            }
        }
        return differing;
    }
}
