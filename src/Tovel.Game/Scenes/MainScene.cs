using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The "Main" scene until the main menu takes its place: the game's name and a column of buttons,
/// a quick game with the first tribe, continue (only when the autosave exists) and quit. The
/// buttons take the mouse, and the keyboard or a gamepad: the first is selected when the scene
/// opens, the arrows move between them and Enter presses the selected one.
/// </summary>
public static class MainScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = LoadingCanvas.MainScene;

    /// <summary>The tribe a quick game is played with.</summary>
    public const int QuickGameTribe = 0;

    /// <summary>The colour behind the menu.</summary>
    public static readonly Color Background = new(0.1f, 0.13f, 0.16f);

    /// <summary>The size of a button in reference pixels (the canvas is 1920x1080).</summary>
    public static readonly Vector2 ButtonSize = new(520f, 84f);

    /// <summary>The menu built, for tests that find its buttons.</summary>
    public sealed class Parts
    {
        public required Canvas Canvas { get; init; }
        public required DynamicButtonScript QuickGame { get; init; }
        public required DynamicButtonScript? Continue { get; init; }
        public required DynamicButtonScript Quit { get; init; }
    }

    /// <summary>The menu of the scene opened last; none before the first.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>Registers the scene's builder.</summary>
    public static void Register() => SceneManager.Register(Name, _ => Current = Build());

    /// <summary>Forgets the menu, as at process start.</summary>
    internal static void Reset() => Current = null;

    /// <summary>Builds the menu; continue is offered only when the autosave exists.</summary>
    public static Parts Build()
    {
        var canvas = ShellWidgets.Canvas("MainMenu");
        var root = canvas.Transform;
        var bg = ShellWidgets.Child(root, "Background");
        bg.Stretch();
        bg.GameObject.AddComponent<Image>().Color = Background;

        var title = ShellWidgets.Child(root, "Title");
        title.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(1200f, 160f));
        ShellWidgets.Label(title, "Tovel", 120, TextAnchor.MiddleCenter);

        var column = ShellWidgets.Child(root, "Buttons");
        column.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(ButtonSize.X, 3f * (ButtonSize.Y + 24f)));
        var buttons = new List<DynamicButtonScript>();
        DynamicButtonScript Add(string name, Action click, string textKey, string tooltipKey)
        {
            var button = ShellWidgets.Button(column, name, new Vector2(0f, -buttons.Count * (ButtonSize.Y + 24f)), ButtonSize, 36);
            button.Set(click, textKey, null, true, tooltipKey);
            buttons.Add(button);
            return button;
        }

        DynamicButtonScript? resume = null;
        if (Loader.SaveExists())
        {
            resume = Add("Continue", ContinueGame, nameof(LangKeys.MENU_LOAD), nameof(LangKeys.TOOLTIP_MENU_LOAD));
        }
        var quick = Add("QuickGame", QuickGame, nameof(LangKeys.MENU_QUICKGAME), nameof(LangKeys.TOOLTIP_MENU_PLAY));
        var quit = Add("Quit", Application.Quit, nameof(LangKeys.MENU_EXIT), string.Empty);
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = buttons[(i + buttons.Count - 1) % buttons.Count],
                SelectOnDown = buttons[(i + 1) % buttons.Count],
            };
        }
        canvas.GameObject.AddComponent<FirstSelection>().first = buttons[0];
        return new Parts { Canvas = canvas, QuickGame = quick, Continue = resume, Quit = quit };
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

    // The keyboard and the gamepad start on the first button, once every button is awake.
    private sealed class FirstSelection : Behaviour
    {
        public DynamicButtonScript? first;

        protected override void OnStart()
        {
            if (first != null)
            {
                first.SetShowTooltipOnSelect(false);
                EventSystem.SetSelected(first.GameObject);
            }
        }
    }
}
