using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Scenes;

namespace Tovel.Window.Tests.Shell;

/// <summary>
/// A window test that lays the game's screens out headless as a model of what the window draws:
/// a data folder of its own, and the game, the interface and the screen brought back afterwards.
/// </summary>
public abstract class HeadlessModelTest : IDisposable
{
    private readonly string? _previous = DataFolder.CommandLinePath;

    /// <summary>The test's own data folder, deleted afterwards.</summary>
    protected string Data { get; } = Directory.CreateTempSubdirectory("tovel-model-").FullName;

    /// <summary>The main menu laid out headless at the window's size, in a fresh process.</summary>
    protected MenuWidgets.Menu MainMenuModel(int width, int height)
    {
        FreshModel(width, height);
        var menu = MenuScenes.BuildMain();
        EngineLoop.RunFrames(3);
        return menu;
    }

    /// <summary>A screen of the menu preview scene laid out headless at the window's size, in a fresh process.</summary>
    protected void PreviewModel(string screen, int width, int height)
    {
        FreshModel(width, height);
        MenuScenes.BuildPreview(screen);
        EngineLoop.RunFrames(4);
    }

    // The game and the interface reset, the profile read from the test's folder (the menu reads it).
    private void FreshModel(int width, int height)
    {
        GameState.Reset();
        UISystem.Reset();
        DataFolder.CommandLinePath = Data;
        Screen.Width = width;
        Screen.Height = height;
    }

    public void Dispose()
    {
        GameState.Reset();
        UISystem.Reset();
        Screen.Reset();
        DataFolder.CommandLinePath = _previous;
        Directory.Delete(Data, recursive: true);
        GC.SuppressFinalize(this);
    }
}
