using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The drawn controls of the in-game interface root, laid out as a designer would: the top bar's
/// menu button (top right), the next-day button (bottom right) and the pause menu (a veil and a
/// panel with resume, settings and quit). The game scene links the settings entry to its settings menu.
/// </summary>
public static class GameUIWidgets
{
    /// <summary>The in-game interface draws above the map, below pop-ups and tooltips.</summary>
    public const int SortingOrder = 100;

    /// <summary>The pause menu draws above the rest of the in-game interface.</summary>
    public const int MenuSortingOrder = 200;

    /// <summary>
    /// The navigation group of the game screen's own controls (the top bar, the resource bar, the
    /// unit window, the next day): a row linked among itself goes on with the arrows to the
    /// nearest of the others, so every control is reached from every other.
    /// </summary>
    public const string ScreenGroup = "GameScreen";

    public static readonly Vector2 TopButtonSize = new(200f, 64f);
    public static readonly Vector2 NextDaySize = new(260f, 96f);
    public static readonly Vector2 MenuSize = new(560f, 380f);
    public static readonly Vector2 MenuButtonSize = new(400f, 72f);
    public static readonly Color MenuColor = new(0.12f, 0.14f, 0.18f);
    public static readonly Color NextDayColor = new(0.2f, 0.45f, 0.3f);

    /// <summary>The controls built, for tests that find them on screen.</summary>
    public sealed class Parts
    {
        public required GameUIScript Root { get; init; }
        public required DynamicButtonScript MenuButton { get; init; }
        public required DynamicButtonScript NextDay { get; init; }
        public required GameObject Menu { get; init; }
        public required DynamicButtonScript Resume { get; init; }
        public required DynamicButtonScript Settings { get; init; }
        public required DynamicButtonScript Quit { get; init; }
    }

    /// <summary>
    /// Draws the controls for a root (made by the game scene, awake or not) and wires them to it:
    /// the next-day button becomes the drawn face of the root's <see cref="NextTurnButton"/>.
    /// </summary>
    public static Parts Build(GameUIScript ui)
    {
        var canvas = ShellWidgets.Canvas("GameUICanvas", SortingOrder);
        var root = canvas.Transform;

        var menuButton = ShellWidgets.Button(root, "MenuButton", Vector2.Zero, TopButtonSize, 26);
        menuButton.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-24f, -24f), TopButtonSize);
        menuButton.SetText(nameof(LangKeys.MENU_MENU));

        var nextDay = ShellWidgets.Button(root, "NextDay", Vector2.Zero, NextDaySize, 28);
        nextDay.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 24f), NextDaySize);
        nextDay.SetBgColor(NextDayColor);

        var menuCanvas = ShellWidgets.Canvas("PauseMenuCanvas", MenuSortingOrder);
        var menu = ShellWidgets.Child(menuCanvas.Transform, "PauseMenu");
        menu.Stretch();
        var veil = ShellWidgets.Child(menu, "Veil");
        veil.Stretch();
        veil.GameObject.AddComponent<Image>().Color = PopupWidgets.Veil;
        var panel = ShellWidgets.Child(menu, "Panel");
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, MenuSize);
        panel.GameObject.AddComponent<Image>().Color = MenuColor;
        var titleRt = ShellWidgets.Child(panel, "Title");
        titleRt.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(0f, 60f));
        ShellWidgets.Label(titleRt, nameof(LangKeys.MENU_MENU), 36, TextAnchor.MiddleCenter).Color = PopupWidgets.TitleColor;

        var x = (MenuSize.X - MenuButtonSize.X) / 2f;
        var resume = ShellWidgets.Button(panel, "Resume", new Vector2(x, -120f), MenuButtonSize, 28);
        resume.Set(ui.CloseMenu, nameof(LangKeys.MENU_RESUME), null, true, null);
        var settings = ShellWidgets.Button(panel, "Settings", new Vector2(x, -312f), MenuButtonSize, 28);
        // The scene gives it the settings menu to open (SettingsWidgets.AttachToPauseMenu).
        settings.SetText(nameof(LangKeys.MENU_SETTINGS));
        var quit = ShellWidgets.Button(panel, "Quit", new Vector2(x, -216f), MenuButtonSize, 28);
        quit.Set(ui.Quit, nameof(LangKeys.MENU_SAVEANDEXIT), null, true, null);
        Link(resume, up: settings, down: quit);
        Link(quit, up: resume, down: settings);
        Link(settings, up: quit, down: resume);
        menu.GameObject.AddComponent<PauseMenuPanel>().ui = ui;

        ui.menu = menu.GameObject;
        ui.firstMenuButton = resume.GameObject;
        ui.quitButton = quit;
        ui.settingButton = menuButton;
        ui.firstTopButton = menuButton.GameObject;
        ui.nextTurnButton ??= ui.GameObject.AddComponent<NextTurnButton>();
        ui.nextTurnButton.Bind(nextDay);
        ui.nextTurnButtonTr = nextDay.RectTransform;
        var unitWindow = UnitWindowWidgets.Attach(ui);
        JoinScreen(menuButton.GameObject, nextDay.GameObject, unitWindow.Window.GameObject, unitWindow.TribeButton.GameObject);
        ui.Bind();
        return new Parts { Root = ui, MenuButton = menuButton, NextDay = nextDay, Menu = menu.GameObject, Resume = resume, Settings = settings, Quit = quit };
    }

    /// <summary>Puts every selectable under the objects, hidden ones included, in the game screen's navigation group.</summary>
    public static void JoinScreen(params GameObject[] roots)
    {
        foreach (var root in roots)
        {
            foreach (var s in root.GetComponentsInChildren<Selectable>(includeInactive: true))
            {
                s.NavigationGroup = ScreenGroup;
            }
        }
    }

    private static void Link(Selectable from, Selectable? up = null, Selectable? down = null)
        => from.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = up, SelectOnDown = down };
}
