using Tovel.Campaign;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Chapters;

/// <summary>
/// The shipped data and the game scene's objects, built headless, for a chapter to be launched on:
/// the shipped campaign, or a small chapter of the test's own made from a few halts of plain
/// cells drawn as the chapter data draws them.
/// </summary>
public abstract class CampaignFixture : IDisposable
{
    protected readonly LogCapture Logged;
    protected readonly CampaignSystem System;

    protected CampaignFixture()
    {
        GameState.Reset();
        var problems = new List<DataProblem>();
        DataBanks.LoadAll(DataLoader.DefaultDataDir(), problems);
        Assert.Empty(problems);
        MapGenCommand.SetUpTemplates();
        HeadlessGame.Build();
        System = CampaignManager.system!;
        Logged = Log.Capture();
    }

    public void Dispose()
    {
        Logged.Dispose();
        GameState.Reset();
        GC.SuppressFinalize(this);
    }

    protected static HaltSizeSO Tiny => SHaltBank.sizeBySizeId[HaltSize.tiny];

    /// <summary>Runs the loop until the task ends, then gives its result.</summary>
    protected static T Await<T>(Func<Task<T>> start)
    {
        var task = GameScript.OnLoop(start);
        Assert.True(EngineLoop.RunUntil(() => task.IsCompleted, 2000, 0f), "the task did not end");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Launches chapter <paramref name="index"/> of the campaign the system plays.</summary>
    protected bool Launch(int index = 0) => Await(() => System.LaunchTutorial(index));

    /// <summary>Plays <paramref name="chapters"/> as the campaign, with the shipped seed.</summary>
    protected void Play(params Chapter[] chapters) => System.campaign = new CampaignSO { seed = 7, chapters = [.. chapters] };

    /// <summary>A tiny halt of plain cells at a grid position, the caravan arriving on cell 45, everything explored.</summary>
    protected static CampaignHalt Halt(int x, int y, int turnLimit = 10, Func<int, CampaignCell>? cell = null) => new()
    {
        xy = new Vector2Int(x, y),
        type = SHaltBank.typeById[0],
        size = Tiny,
        turnLimit = turnLimit,
        startingCellIndex = 45,
        cells = [.. Enumerable.Range(0, Tiny.size.X * Tiny.size.Y).Select(i => cell?.Invoke(i) ?? new CampaignCell { type = CellType.plain, explored = true })],
    };

    /// <summary>A chapter of the halts, each road from one to the next and the last to the end.</summary>
    protected static Chapter Chapter(params CampaignHalt[] halts)
    {
        var paths = new List<CampaignPath>();
        for (var i = 0; i < halts.Length; i++)
        {
            paths.Add(new CampaignPath
            {
                startCoord = halts[i].xy,
                destCoord = i + 1 < halts.Length ? halts[i + 1].xy : new Vector2Int(9, 2),
                pathSO = SHaltBank.pathById[0],
            });
        }
        return new Chapter
        {
            name = "test",
            tribe = STribesBank.tribeById[0],
            halts = [.. halts],
            paths = paths,
            startHaltIndex = halts[0].xy,
            // Enough of everything for any road's cost.
            startResources = [.. Enumerable.Repeat(200, (int)ResourceType.length)],
        };
    }

    protected static CampaignUnit Pupil(string name, int cell, bool owned = true) =>
        new() { type = UnitType.pupil, name = name, startingCellIndex = cell, controlledAtStart = owned, canBuild = true };

    protected static UnitData Unit(string name) => UnitManager.units.Values.First(u => u && u.GameObject.Name == name);

    /// <summary>Travels as a player does: the goal picked, the road taken, the packing screen left.</summary>
    protected static void TravelTo(HaltData? dest)
    {
        // On the loop, as a click is: the halt's load resumes there, frame by frame.
        _ = GameScript.OnLoop(() =>
        {
            Tovel.World.JourneyManager.GoTo(dest);
            Tovel.World.JourneyManager.GoTo(dest);
            GameManager.currentGame!.gameUI!.caravanInventoryManager!.Depart();
            return Task.CompletedTask;
        });
        EngineLoop.RunFrames(5, 0f);
    }
}
