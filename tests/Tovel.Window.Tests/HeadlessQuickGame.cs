using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Scenes;

namespace Tovel.Window.Tests;

/// <summary>
/// The window tests' plan of a run: the same quick game as the real window plays, built headless
/// at the window's size, from the boot through the menu to the map with the camera arrived on the
/// start cell. Disposing gives the data folder back.
/// </summary>
internal sealed class HeadlessQuickGame : IDisposable
{
    private readonly string? _previous;

    private HeadlessQuickGame(string? previous) => _previous = previous;

    public static HeadlessQuickGame Start(string dataDir, int width, int height, int seed)
    {
        GameState.Reset();
        MainThreadContext.Install();
        Screen.Width = width;
        Screen.Height = height;
        Directory.CreateDirectory(dataDir);
        var game = new HeadlessQuickGame(DataFolder.CommandLinePath);
        DataFolder.CommandLinePath = dataDir;
        GameBoot.RegisterScenes();
        SceneArguments.Seed = seed;
        GameBoot.Start(MainScene.Name);
        Assert.True(EngineLoop.RunUntil(() => MainScene.Current != null, 20, 1f / 60f), "the menu did not open headless");
        MainScene.QuickGame();
        Assert.True(EngineLoop.RunUntil(() => GameManager.currentGame?.map != null && !LoadingCanvas.instance!.IsShown, 120, 1f / 60f), "the quick game did not start headless");
        // The camera's glide to the start cell.
        EngineLoop.RunFrames(60);
        return game;
    }

    public void Dispose() => DataFolder.CommandLinePath = _previous;
}
