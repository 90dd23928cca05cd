using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Tests;

/// <summary>
/// The tests' one way to bring up a run and move it on: a seeded new game of a tribe with its
/// pupils on the game scene's objects, the quick game from the menu as a player starts it, the
/// caravan settled as the settle key does, the first pupil out, a day ended as the next-day key
/// ends it, the run saved and loaded back, and a small map of plain cells for the fixtures that
/// build their own. Every call acts as the game does and runs no frame unless it says so, so a
/// scene test's steps and a plain test's frames both drive it.
/// </summary>
internal static class TestGame
{
    /// <summary>The game system of the last <see cref="NewGame"/>.</summary>
    public static GameSystem? System { get; private set; }

    /// <summary>
    /// The game scene's objects, with their unit system so bodies walk, and a new game of the
    /// tribe with the seed and, when given, that many pupils. Needs the registries filled (a boot).
    /// </summary>
    public static Task<bool> NewGame(int seed, int? pupils = null, int tribe = 0)
    {
        var system = HeadlessGame.Build();
        UnitSystem.Ensure(system.game!);
        System = system;
        var of = STribesBank.tribeById[tribe].WithSeed(seed);
        return system.NewGame(Constants.saveName, pupils is { } count ? of.WithPupilCount(count) : of);
    }

    /// <summary>A run has its map and the loading screen is gone: the moment a player can act.</summary>
    public static bool Started() => GameManager.currentGame?.map != null && !LoadingCanvas.instance!.IsShown;

    /// <summary>
    /// The quick game of the seed, as the real window plays it, built headless at a window's size:
    /// the boot, the menu's quick game entry, the map, then the camera's glide to the start cell.
    /// The data folder is <paramref name="dataDir"/> until the result is disposed.
    /// </summary>
    public static IDisposable StartQuickGame(string dataDir, int width, int height, int seed)
    {
        GameState.Reset();
        MainThreadContext.Install();
        Screen.Width = width;
        Screen.Height = height;
        Directory.CreateDirectory(dataDir);
        var folder = new DataFolderLease(DataFolder.CommandLinePath);
        DataFolder.CommandLinePath = dataDir;
        GameBoot.RegisterScenes();
        SceneArguments.Seed = seed;
        GameBoot.Start(MainScene.Name);
        Assert.True(EngineLoop.RunUntil(() => MainScene.Current != null, 20, 1f / 60f), "the menu did not open headless");
        MainScene.QuickGame();
        Assert.True(EngineLoop.RunUntil(Started, 120, 1f / 60f), "the quick game did not start headless");
        // The camera's glide to the start cell.
        EngineLoop.RunFrames(60);
        return folder;
    }

    /// <summary>
    /// The "Game" scene opened alone on the autosave of <paramref name="dataDir"/>, as the menu's
    /// continue opens it, headless at a window's size; the data folder is given back on dispose.
    /// </summary>
    public static IDisposable Continue(string dataDir, int width, int height)
    {
        GameState.Reset();
        MainThreadContext.Install();
        Screen.Width = width;
        Screen.Height = height;
        var folder = new DataFolderLease(DataFolder.CommandLinePath);
        DataFolder.CommandLinePath = dataDir;
        GameBoot.RegisterScenes();
        GameBoot.Start(GameScene.Name);
        Assert.True(EngineLoop.RunUntil(Started, 300, 1f / 60f), "the autosave did not load headless");
        return folder;
    }

    /// <summary>The caravan of the tribe put up as the settle key does it (through the unit window's entry); the camp.</summary>
    public static BuildingData Settle()
    {
        var camp = GameScene.SettleCaravan();
        Assert.NotNull(camp);
        return camp;
    }

    /// <summary>The first pupil of the tribe that is out on the map.</summary>
    public static UnitData FirstPupil()
        => UnitManager.units.Values.First(static u => u.type == UnitType.pupil && u.owned && u.Active && u.GameObject.ActiveInHierarchy);

    /// <summary>
    /// The journey map that a new game opens closed, as Escape does, the caravan settled, a few
    /// frames for the pupils to step out, and the first of them.
    /// </summary>
    public static UnitData SettleAndFirstPupil()
    {
        GameManager.currentGame!.gameUI!.journeyDisplay!.Close();
        Settle();
        EngineLoop.RunFrames(6);
        return FirstPupil();
    }

    /// <summary>Ends the day as the next-day key does: confirmed, and a pop-up about idle pupils answered "continue".</summary>
    public static void EndDay()
    {
        GameManager.ConfirmNextTurn();
        if (ConfigurablePopupScript.current != null)
        {
            ConfigurablePopupScript.Press(nameof(LangKeys.GENERIC_CONTINUE));
        }
    }

    /// <summary>Saves the run under the autosave's name, then loads it back into <paramref name="system"/>.</summary>
    public static Task<bool> SaveAndLoad(GameSystem system)
    {
        Loader.Save(Constants.saveName);
        return system.LoadGame(Constants.saveName);
    }

    /// <summary>
    /// A map of explored plain cells of cost 1, laid out and linked as a generated map is (hex
    /// neighbours by cube distance), set as the game's map; its cells by column and row.
    /// </summary>
    public static CellInfo[,] PlainMap(GameData game, int width, int height)
    {
        var cells = new CellInfo[width, height];
        var all = new CellInfo[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var cell = new GameObject($"Cell {x},{y}").AddComponent<CellInfo>();
                cell.type = CellType.plain;
                cell.explored = true;
                cell.xy = new Vector2Int(x, y);
                cell.Transform.Position = new Vector3((x * 3.464f) - (y % 2 == 1 ? 1.732f : 0f), 0f, -y * 3f);
                for (var i = 0; i < TerrainAssetBank.WAYPOINT_COUNTS; i++)
                {
                    cell.units.Add(null);
                }
                cells[x, y] = cell;
                all[x + (y * width)] = cell;
            }
        }
        foreach (var a in all)
        {
            var side = 0;
            foreach (var b in all)
            {
                if (Helper.HexDist(a.xy, b.xy) == 1)
                {
                    a.neighbourCells[side++] = b;
                }
            }
        }
        game.map = new MapData { cells = all, width = width, height = height };
        return cells;
    }

    /// <summary>Gives the data folder of the command line back.</summary>
    private sealed class DataFolderLease(string? previous) : IDisposable
    {
        public void Dispose() => DataFolder.CommandLinePath = previous;
    }
}
