using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// How the game comes up, the same for the executable, the developer commands and the tests: every
/// scene the game builds is registered by name; the boot's object, kept across every scene load,
/// holds the clock of the timers and the loading screen; the loading screen then asks for
/// "Preload", which fills the registries from the designer data, and for the first scene right
/// after it, in the same frame.
/// </summary>
public static class GameBoot
{
    /// <summary>The name of the boot's persistent object.</summary>
    public const string BootObjectName = "Boot";

    /// <summary>The loading screen draws above every scene's canvases, under the tooltip only.</summary>
    public const int LoadingSortingOrder = 30000;

    /// <summary>The message of a failed start draws above the loading screen.</summary>
    public const int MessageSortingOrder = 30001;

    /// <summary>The colour behind the loading screen.</summary>
    public static readonly Color LoadingBackground = new(0.06f, 0.07f, 0.09f);

    /// <summary>The colour of the loading bar's empty part.</summary>
    public static readonly Color BarBackground = new(0.18f, 0.2f, 0.24f);

    /// <summary>The colour of the loading bar's filled part.</summary>
    public static readonly Color BarFill = new(0.98f, 0.78f, 0.3f);

    /// <summary>The colour of an error message.</summary>
    public static readonly Color ErrorColor = new(1f, 0.55f, 0.45f);

    /// <summary>The size of the bar in reference pixels (the canvas is 1920x1080).</summary>
    public static readonly Vector2 BarSize = new(900f, 28f);

    /// <summary>
    /// Registers every scene the game builds ("Preload", "Main", "Game", "map", "templates",
    /// "shell-gallery"), so the command line can open one by name; "Preload" reads
    /// <paramref name="dataDir"/>, the shipped data by default.
    /// </summary>
    public static void RegisterScenes(string? dataDir = null)
    {
        PreloadScene.Register(dataDir);
        MainScene.Register();
        GameScene.Register();
        MapPreviewScene.Register();
        TemplatesGalleryScene.Register();
        ShellGalleryScene.Register();
        MenuScenes.Register();
    }

    /// <summary>
    /// Brings the game up: the boot's object (made once), then "Preload" and then
    /// <paramref name="sceneName"/> through the loading screen; both load in the next frame, in that
    /// order, so the scene wakes with the registries filled. Without a scene name only "Preload"
    /// loads. "Game" given a pupil count (<see cref="LoadingCanvas.PupilsParameter"/>) starts a
    /// quick game of that many pupils; without one it continues the autosave. The task ends with the last scene loaded, or faults with its load.
    /// </summary>
    public static Task<Scene> Start(string? sceneName = null)
    {
        var loading = EnsureBootObject();
        if (sceneName is null or PreloadScene.Name)
        {
            return loading.Request(PreloadScene.Name);
        }
        loading.LoadPreloadScene();
        if (sceneName == GameScene.Name && SceneArguments.GetInt(LoadingCanvas.PupilsParameter, 0) > 0)
        {
            // A pupil count asks for a new run of that size: a quick game, not the autosave.
            loading.tribe = MainScene.QuickGameTribe;
            loading.runSeed = SceneArguments.Seed ?? 0;
            return loading.Request(sceneName, GameModeEnum.QUICK);
        }
        return loading.Request(sceneName);
    }

    /// <summary>
    /// The boot's object, made unless it is alive: kept across scene loads, it holds the time
    /// system (so timers and queued calls run in every scene), the loading screen with its canvas
    /// and bar, and the line that shows the message of a failed start.
    /// </summary>
    public static LoadingCanvas EnsureBootObject()
    {
        if (LoadingCanvas.instance is { IsAlive: true } existing)
        {
            return existing;
        }
        // Built inactive, so that every component wakes with its references set.
        var boot = new GameObject(BootObjectName, null, active: false);
        boot.AddComponent<TimeSystem>();
        var loading = boot.AddComponent<LoadingCanvas>();

        var canvas = ShellWidgets.Canvas("LoadingCanvas", LoadingSortingOrder);
        canvas.Transform.SetParent(boot.Transform, false);
        var background = ShellWidgets.Child(canvas.Transform, "Background");
        background.Stretch();
        // Takes the pointer while the screen shows, so nothing under it is clicked during a load.
        background.GameObject.AddComponent<Image>().Color = LoadingBackground;
        var title = ShellWidgets.Child(canvas.Transform, "Title");
        title.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 70f), new Vector2(BarSize.X, 60f));
        var titleText = ShellWidgets.Label(title, nameof(LangKeys.SAVE_LOADING), 40, TextAnchor.MiddleCenter);
        // One line, never cut short, whatever the language's word for it.
        titleText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        titleText.VerticalOverflow = VerticalWrapMode.Overflow;
        titleText.RaycastTarget = false;
        var bar = ShellWidgets.Child(canvas.Transform, "Bar");
        bar.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, BarSize);
        var barImage = bar.GameObject.AddComponent<Image>();
        barImage.Color = BarBackground;
        barImage.RaycastTarget = false;
        var fillRt = ShellWidgets.Child(bar, "Fill");
        fillRt.Stretch(4f, 4f, 4f, 4f);
        var fill = fillRt.GameObject.AddComponent<Image>();
        fill.Color = BarFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        loading.loadingCanvas = canvas;
        loading.fillImage = fill;

        var messageCanvas = ShellWidgets.Canvas("MessageCanvas", MessageSortingOrder);
        messageCanvas.Transform.SetParent(boot.Transform, false);
        var message = ShellWidgets.Child(messageCanvas.Transform, "Message");
        message.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1400f, 80f));
        var messageBg = message.GameObject.AddComponent<Image>();
        messageBg.Color = ShellWidgets.TooltipColor;
        messageBg.RaycastTarget = false;
        var messageText = ShellWidgets.Label(message, string.Empty, 28, TextAnchor.MiddleCenter, 20f);
        messageText.RaycastTarget = false;
        var display = message.GameObject.AddComponent<InfoMessageDisplay>();
        display.messageText = messageText;
        display.typeColors = [ShellWidgets.Ink, ShellWidgets.Ink, ShellWidgets.HighlightColor, ErrorColor];
        loading.messageDisplay = display;

        // Once the whole tree is under it: a child parented later would stay in the scene it was made in.
        boot.DontDestroyOnLoad();
        boot.SetActive(true);
        Effects.AudioSystem.Ensure();
        return loading;
    }
}
