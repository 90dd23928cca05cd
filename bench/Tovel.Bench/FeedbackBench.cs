using System.Diagnostics;
using System.Numerics;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Bench;

/// <summary>
/// The feedback at the end of a day of 30 working pupils, headless on the game screen's
/// notification column and floating texts: through the switchboard, 200 floating texts (each
/// pupil's cycle at its own building) and 20 cards posted in one frame, then the frames while they
/// rise, queue and close. Measured: the posting, each later frame's interface work, and the pools
/// after the first day and after the last.
/// </summary>
public static class FeedbackBench
{
    private const int Pupils = 30;
    private const int Texts = 200;
    private const int Cards = 20;
    private static int Days => Program.Frames(8);

    // Seconds of frames after each day's posting: the longest queue (7 texts at a building) and the cards' close.
    private const float PlaySeconds = 6f;

    public static int Run(string[] args)
    {
        _ = args;
        GameState.Reset();
        Screen.Width = 1920;
        Screen.Height = 1080;
        MapPreviewScene.EnsureData();
        new GameObject("Time").AddComponent<BrixTools.TimeSystem>();
        var eye = new GameObject("Camera");
        eye.Transform.Position = new Vector3(0f, 20f, -20f);
        eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        eye.AddComponent<Camera>().OrthographicSize = 12f;
        var game = new GameObject("Game").AddComponent<GameData>();
        game.gameUI = new GameObject("UI").AddComponent<GameUIScript>();
        GameManager.currentGame = game;
        var manager = NotificationWidgets.Attach(game.gameUI);

        var units = new UnitData[Pupils];
        for (var i = 0; i < Pupils; i++)
        {
            units[i] = new GameObject("Pupil" + i).AddComponent<UnitData>();
            units[i].id = i + 1;
            var work = new GameObject("Work" + i).AddComponent<BuildingData>();
            work.Transform.Position = new Vector3((i % 6) * 2f - 5f, 0f, (i / 6) * 2f - 4f);
            units[i].workingBuilding = work;
        }
        // 200 texts over 30 cycles: 20 cycles of 7 and 10 of 6.
        var cycles = new List<ResourceQuantity>[Pupils];
        for (var i = 0; i < Pupils; i++)
        {
            var n = i < Texts - (Pupils * 6) ? 7 : 6;
            cycles[i] = [.. Enumerable.Range(0, n).Select(k => new ResourceQuantity((ResourceType)(1 + k), k + 1))];
        }
        EngineLoop.RunFrames(3);

        var posting = new List<double>();
        var frames = new List<double>();
        var firstDayPool = 0;
        var firstDayCards = 0;
        var sw = new Stopwatch();
        for (var day = 0; day < Days; day++)
        {
            sw.Restart();
            for (var i = 0; i < Pupils; i++)
            {
                UnitManager.onWorkCycleEnd(units[i], cycles[i]);
            }
            for (var c = 0; c < Cards; c++)
            {
                UnitManager.onBonusChoiceAvailable(units[c], Job.gatherer);
            }
            posting.Add(sw.Elapsed.TotalMilliseconds);
            for (var f = 0; f < (int)(PlaySeconds * 60f); f++)
            {
                sw.Restart();
                EngineLoop.RunFrame(1f / 60f);
                frames.Add(sw.Elapsed.TotalMilliseconds);
                if (Program.Once && f > 2)
                {
                    break;
                }
            }
            if (day == 0)
            {
                firstDayPool = manager.floatingTextNotifs.Count;
                firstDayCards = manager.activeSideNotif.Count + manager.availableSideNotif.Count;
            }
        }
        var pool = manager.floatingTextNotifs.Count;
        var cardPool = manager.activeSideNotif.Count + manager.availableSideNotif.Count;
        frames.Sort();
        var p95 = frames[(int)(frames.Count * 0.95)];
        Console.WriteLine($"feedback: the end of a day of {Pupils} working pupils, {Texts} floating texts and {Cards} cards posted in one frame, {Days} days, headless");
        Console.WriteLine($"  posting (switchboard, texts queued, cards filled)  median {Program.F(Program.Median(posting))} ms (target under 2 ms)");
        Console.WriteLine($"  each later frame while they play                  median {Program.F(Program.Median(frames))} ms, 95th percentile {Program.F(p95)} ms, max {Program.F(frames[^1])} ms (target under 1 ms)");
        Console.WriteLine($"  pools: floating texts {firstDayPool} after the first day, {pool} after the last; cards {firstDayCards} and {cardPool} (target: no growth)");
        return pool == firstDayPool && cardPool == firstDayCards ? 0 : 1;
    }
}
