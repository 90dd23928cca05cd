using Tovel.Engine.Core;
using Tovel.Engine.Scenes;
using Tovel.Flow;
using Tovel.Game.Tests.Flow;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// The main menu headless, as the menu scene builds it, in a data folder of its own, with a
/// loading screen to hand the run over to and a "Game" scene that only records how it was asked
/// for (the loading screen then finds no run to start).
/// </summary>
public abstract class MainMenuFixture : IDisposable
{
    private readonly ShellFixture _fixture = new();
    private readonly TemporaryDataFolder _folder = new();

    /// <summary>The game scene's loads, each as the test's <c>Asked</c> describes it.</summary>
    protected List<string> Loads { get; } = [];

    protected LoadingCanvas Loading { get; private set; } = null!;

    /// <summary>How a load of the game scene is recorded, from the loading screen's fields.</summary>
    protected virtual string Asked(LoadingCanvas loading) => "Game:" + loading.gameModeEnum;

    /// <summary>The main menu built and laid out (two frames).</summary>
    protected MenuWidgets.Menu BuildMenu()
    {
        SceneManager.Register("Game", _ => Loads.Add(Asked(Loading)));
        var holder = new GameObject("Loading");
        holder.DontDestroyOnLoad();
        Loading = holder.AddComponent<LoadingCanvas>();
        var menu = MenuWidgets.BuildMainMenu();
        ShellFixture.Frame(2);
        return menu;
    }

    public void Dispose()
    {
        _folder.Dispose();
        _fixture.Dispose();
        GC.SuppressFinalize(this);
    }
}
