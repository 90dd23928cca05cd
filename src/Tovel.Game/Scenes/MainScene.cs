using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The "Main" scene: the main menu (<see cref="MenuScenes.BuildMain"/>) with continue (only when the
/// autosave can be continued), the quick game window and quit, used with the mouse, the keyboard
/// or a gamepad. <see cref="QuickGame"/> and <see cref="ContinueGame"/> start a run as the menu's
/// entries do, for the developer's tools and tests.
/// </summary>
public static class MainScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = LoadingCanvas.MainScene;

    /// <summary>The tribe a quick game is played with.</summary>
    public const int QuickGameTribe = 0;

    /// <summary>The colour behind the menu.</summary>
    public static readonly Color Background = MenuWidgets.Backdrop;

    /// <summary>The menu built, for tests that find its buttons.</summary>
    public sealed class Parts
    {
        public required Canvas Canvas { get; init; }
        public required DynamicButtonScript QuickGame { get; init; }
        public required DynamicButtonScript? Continue { get; init; }
        public required DynamicButtonScript Quit { get; init; }

        /// <summary>The quick game window's play button, shown once the quick game entry opened the window.</summary>
        public required DynamicButtonScript Play { get; init; }

        /// <summary>The campaign entry, and the chapter list it opens.</summary>
        public DynamicButtonScript? Campaign { get; init; }

        /// <summary>The campaign's chapter list.</summary>
        public CampaignChapterDisplay? Chapters { get; init; }
    }

    /// <summary>The menu of the scene opened last; none before the first.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>Registers the scene's builder.</summary>
    public static void Register() => SceneManager.Register(Name, _ => Current = Build());

    /// <summary>Forgets the menu, as at process start.</summary>
    internal static void Reset() => Current = null;

    /// <summary>Builds the main menu (<see cref="MenuScenes.BuildMain"/>); continue is offered only when the autosave can be continued.</summary>
    public static Parts Build()
    {
        var menu = MenuScenes.BuildMain();
        return new Parts { Canvas = menu.Canvas, QuickGame = menu.QuickGame, Continue = MainMenuScript._saveExist ? menu.Continue : null, Quit = menu.Quit, Play = menu.Play, Campaign = menu.Campaign, Chapters = menu.Chapters };
    }

    /// <summary>A new quick game with the first tribe: the loading screen loads "Game" and starts it.</summary>
    public static void QuickGame()
    {
        if (LoadingCanvas.instance is not { } loading || loading.IsShown)
        {
            return;
        }
        loading.tribe = QuickGameTribe;
        loading.runSeed = SceneArguments.Seed ?? 0;
        loading.LoadScene(LoadingCanvas.GameScene, GameModeEnum.QUICK);
    }

    /// <summary>Continues the autosave: the loading screen loads "Game" and loads the save into it.</summary>
    public static void ContinueGame()
    {
        if (LoadingCanvas.instance is not { } loading || loading.IsShown)
        {
            return;
        }
        loading.LoadScene(LoadingCanvas.GameScene, GameModeEnum.LOAD);
    }
}
