using Tovel.Engine.UI;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The scenes of the menus: "Splash", the first scene of a normal start (its logo fades in, then
/// the main menu loads), and "menu-preview", which shows one screen for a person to look at and
/// for the window's screenshot tests: the main menu (<c>--screen menu</c>), the quick game window
/// (<c>quick</c>), a pop-up over the menu (<c>popup</c>) or the pause menu over an empty run
/// (<c>pause</c>). <see cref="BuildMain"/> is what the "Main" scene shows.
/// </summary>
public static class MenuScenes
{
    public const string Splash = "Splash";
    public const string Preview = "menu-preview";

    /// <summary>The pop-up's texts on the preview.</summary>
    public const string PreviewTitle = "GENERIC_WARNING";
    public const string PreviewText = "The flood rises. Leave the halt now?";

    public static void Register()
    {
        SceneManager.Register(Splash, _ => BuildSplash());
        SceneManager.Register(Preview, _ => BuildPreview(SceneArguments.Get("screen", "menu")));
    }

    /// <summary>The splash: the pop-up made for the process (it outlives every scene), then the logos.</summary>
    public static SplashScreens BuildSplash()
    {
        TimeSystem.Ensure();
        ConfigurablePopupScript.Ensure();
        return MenuWidgets.BuildSplash();
    }

    /// <summary>The main menu scene's interface: the menu and its quick game window; the pop-up and the clock ensured.</summary>
    public static MenuWidgets.Menu BuildMain()
    {
        TimeSystem.Ensure();
        ConfigurablePopupScript.Ensure();
        ShellWidgets.Tooltip();
        return MenuWidgets.BuildMainMenu();
    }

    /// <summary>One screen as the player sees it; see the type's summary for the names.</summary>
    public static void BuildPreview(string screen)
    {
        MapPreviewScene.EnsureData();
        switch (screen)
        {
            case "pause":
                TimeSystem.Ensure();
                ConfigurablePopupScript.Ensure();
                var root = new GameObject("UI").AddComponent<GameUIScript>();
                GameUIWidgets.Build(root);
                ShellWidgets.Tooltip();
                TimerManager.CallNextUpdate(root.OpenMenu);
                break;
            case "quick":
                var menu = BuildMain();
                TimerManager.CallNextUpdate(menu.Script.StandardClick);
                break;
            case "popup":
                BuildMain();
                TimerManager.CallNextUpdate(static () => ConfigurablePopupScript.openPopup(PreviewTitle, PreviewText,
                [
                    new UActionInfo { nameKey = nameof(LangKeys.GENERIC_YES) },
                    new UActionInfo { nameKey = nameof(LangKeys.GENERIC_NO) },
                ]));
                break;
            default:
                BuildMain();
                break;
        }
        LayoutRebuilder.ForceRebuildAll();
    }
}
