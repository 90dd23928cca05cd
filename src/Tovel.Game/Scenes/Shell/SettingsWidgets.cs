using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The settings window as a designer would lay it out, on a canvas of its own over the menus: a
/// veil that keeps the pointer off what lies below, two tabs (the volumes; the language, the
/// tutorial, the followed action and the walking speed) and a close button. The form controls
/// (sliders with their value, lists, toggles, a text field) are also the custom game window's.
/// </summary>
public static class SettingsWidgets
{
    /// <summary>Over the main menu and the pause menu, under the loading screen and the pop-up.</summary>
    public const int SortingOrder = 250;

    /// <summary>The label of the interface volume and of the walking speed: texts of this game's own.</summary>
    public const string InterfaceVolumeKey = "SET_SD_UIVOL";
    public const string UnitSpeedKey = "SET_GAME_UNITSPEED";

    /// <summary>The keys the window names beyond the fixed list.</summary>
    public static IEnumerable<string> TextKeys() => [InterfaceVolumeKey, UnitSpeedKey];

    public static readonly Vector2 WindowSize = new(1200f, 820f);
    public static readonly Vector2 RowSize = new(1080f, 64f);
    public static readonly Color Control = new(0.2f, 0.24f, 0.3f);
    public static readonly Color Accent = new(0.98f, 0.78f, 0.3f);

    /// <summary>The window's parts, for tests that find them on screen.</summary>
    public sealed class Parts
    {
        public required SettingsScript Script { get; init; }
        public required Canvas Canvas { get; init; }
        public required DynamicButtonScript CloseButton { get; init; }
        public required DynamicButtonScript[] TabButtons { get; init; }
    }

    /// <summary>Gives <paramref name="script"/> its window, hidden, on a canvas of its own; the script reads the controls when it starts.</summary>
    public static Parts Attach(SettingsScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        var canvas = ShellWidgets.Canvas("SettingsCanvas", SortingOrder);
        var window = new GameObject("Settings", new RectTransform(), active: false);
        var root = (RectTransform)window.Transform;
        root.SetParent(canvas.Transform, false);
        root.Stretch();
        var veil = ShellWidgets.Child(root, "Veil");
        veil.Stretch();
        veil.GameObject.AddComponent<Image>().Color = PopupWidgets.Veil;
        var box = ShellWidgets.Child(root, "SettingsBox");
        box.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, WindowSize);
        box.GameObject.AddComponent<Image>().Color = MenuWidgets.WindowColor;
        var titleRt = ShellWidgets.TopLeft(box, "Title", new Vector2(40f, -20f), new Vector2(800f, 64f));
        ShellWidgets.Label(titleRt, nameof(LangKeys.MENU_SETTINGS), 44).Color = PopupWidgets.TitleColor;

        var soundTab = ShellWidgets.TopLeft(box, "SoundTab", new Vector2(60f, -200f), new Vector2(1080f, 480f));
        var gameTab = ShellWidgets.TopLeft(box, "GameTab", new Vector2(60f, -200f), new Vector2(1080f, 480f));
        var tab0 = ShellWidgets.Button(box, "Tab0", new Vector2(60f, -100f), new Vector2(360f, 70f), 30);
        tab0.SetText(nameof(LangKeys.SETTINGS_SOUND));
        var tab1 = ShellWidgets.Button(box, "Tab1", new Vector2(440f, -100f), new Vector2(360f, 70f), 30);
        tab1.SetText(nameof(LangKeys.SETTINGS_GAMEPLAY));

        script.master = SliderRow(soundTab, "Master", nameof(LangKeys.SET_SD_MASTERVOL), 0, 0f, 100f);
        script.music = SliderRow(soundTab, "Music", nameof(LangKeys.SET_SD_MUSICVOL), 1, 0f, 100f);
        script.sound = SliderRow(soundTab, "Sound", nameof(LangKeys.SET_SD_SOUNDVOL), 2, 0f, 100f);
        script.ui = SliderRow(soundTab, "UI", InterfaceVolumeKey, 3, 0f, 100f);
        script.ambient = SliderRow(soundTab, "Ambient", nameof(LangKeys.SET_SD_AMBIENTVOL), 4, 0f, 100f);
        script.language = DropdownRow(gameTab, "Language", nameof(LangKeys.SET_UI_LANG), 0);
        script.tutoLevel = DropdownRow(gameTab, "TutoLevel", nameof(LangKeys.SET_GAME_TUTORIAL), 1);
        script.focusOnActivate = ToggleRow(gameTab, "FocusOnActivate", nameof(LangKeys.SET_GAME_FOCUSONACTIVATE), 2);
        // The walking speed the settings file keeps (0.1 to 100); a slider up to 20 covers every pace a player wants.
        script.unitSpeed = SliderRow(gameTab, "UnitSpeed", UnitSpeedKey, 3, 1f, 20f);

        var close = ShellWidgets.Button(box, "Close", new Vector2(WindowSize.X - 420f, -WindowSize.Y + 110f), new Vector2(380f, 80f), 32);
        close.Set(script.Close, nameof(LangKeys.GENERIC_OK), null, true, null);

        // Down the column of each tab to the close button; up from the first row to the tabs.
        Selectable[] sounds = [script.master, script.music, script.sound, script.ui, script.ambient];
        Selectable[] games = [script.language, script.tutoLevel, script.focusOnActivate, script.unitSpeed];
        Column(sounds, tab0, close);
        Column(games, tab1, close);
        tab0.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = tab1, SelectOnLeft = tab1, SelectOnDown = sounds[0], SelectOnUp = close };
        tab1.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = tab0, SelectOnLeft = tab0, SelectOnDown = games[0], SelectOnUp = close };
        close.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = sounds[^1], SelectOnDown = tab0 };
        script.OnTabOpened = index =>
        {
            var last = index == 0 ? sounds[^1] : games[^1];
            close.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = last, SelectOnDown = index == 0 ? tab0 : tab1 };
        };

        script.tabs = [new SettingsScript.Tab { button = tab0, tab = soundTab.GameObject }, new SettingsScript.Tab { button = tab1, tab = gameTab.GameObject }];
        script.window = window;
        window.AddComponent<SettingsScript.CancelArea>().settings = script;
        return new Parts { Script = script, Canvas = canvas, CloseButton = close, TabButtons = [tab0, tab1] };
    }

    /// <summary>The game scene's settings menu: its window, opened by the pause menu's settings entry.</summary>
    public static Parts AttachToPauseMenu(SettingsScript script, DynamicButtonScript entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var parts = Attach(script);
        entry.SetClickCall(script.Open);
        return parts;
    }

    private static void Column(Selectable[] column, Selectable tab, Selectable close)
    {
        for (var i = 0; i < column.Length; i++)
        {
            column[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = i == 0 ? tab : column[i - 1],
                SelectOnDown = i == column.Length - 1 ? close : column[i + 1],
            };
        }
    }

    /// <summary>How a row is cut: the label's width, then the control's, then the written value's.</summary>
    public readonly record struct RowShape(float Label, float Control, float Value)
    {
        public float ControlX => Label + 20f;

        public float ValueX => ControlX + Control + 20f;

        public float Width => ValueX + Value;
    }

    /// <summary>The settings window's rows.</summary>
    public static readonly RowShape Wide = new(440f, 480f, 120f);

    private static RectTransform Row(RectTransform parent, string name, string labelKey, int index, RowShape shape)
    {
        var row = ShellWidgets.TopLeft(parent, name + "Row", new Vector2(0f, -index * (RowSize.Y + 26f)), new Vector2(shape.Width, RowSize.Y));
        var labelRt = ShellWidgets.TopLeft(row, "Name", Vector2.Zero, new Vector2(shape.Label, RowSize.Y));
        ShellWidgets.Label(labelRt, labelKey, 30);
        return row;
    }

    /// <summary>A labelled slider with its value written beside it.</summary>
    public static Slider SliderRow(RectTransform parent, string name, string labelKey, int index, float min, float max, bool whole = true, RowShape? shape = null)
    {
        var cut = shape ?? Wide;
        var row = Row(parent, name, labelKey, index, cut);
        var slider = Slider(row, name, new Vector2(cut.ControlX, -12f), new Vector2(cut.Control, 40f), min, max, whole);
        var valueRt = ShellWidgets.TopLeft(row, "Value", new Vector2(cut.ValueX, 0f), new Vector2(cut.Value, RowSize.Y));
        var value = ShellWidgets.Label(valueRt, string.Empty, 30, TextAnchor.MiddleRight);
        var caption = row.GameObject.AddComponent<SliderTextScript>();
        caption.text = value;
        caption.slider = slider;
        slider.OnValueChanged.AddListener(caption.ValueChange);
        return slider;
    }

    /// <summary>A slider bar with its fill and handle.</summary>
    public static Slider Slider(RectTransform parent, string name, Vector2 at, Vector2 size, float min, float max, bool whole)
    {
        var rt = ShellWidgets.TopLeft(parent, name, at, size, active: false);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = Control;
        var fillArea = ShellWidgets.Child(rt, "FillArea");
        fillArea.Stretch();
        var fill = ShellWidgets.Child(fillArea, "Fill");
        fill.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = Accent;
        fillImage.RaycastTarget = false;
        var handleArea = ShellWidgets.Child(rt, "HandleArea");
        handleArea.Stretch();
        var handle = ShellWidgets.Child(handleArea, "Handle");
        handle.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(24f, 16f));
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Color = Color.White;
        var s = rt.GameObject.AddComponent<Slider>();
        s.TargetGraphic = handleImage;
        s.FillRect = fill;
        s.HandleRect = handle;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Colors = FocusColors;
        rt.GameObject.SetActive(true);
        return s;
    }

    /// <summary>A labelled drop-down list.</summary>
    public static Dropdown DropdownRow(RectTransform parent, string name, string labelKey, int index)
    {
        var row = Row(parent, name, labelKey, index, Wide);
        var rt = ShellWidgets.TopLeft(row, name, new Vector2(Wide.ControlX, 0f), new Vector2(Wide.Control, RowSize.Y), active: false);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = Control;
        var d = rt.GameObject.AddComponent<Dropdown>();
        d.TargetGraphic = bg;
        d.Colors = FocusColors;
        d.ItemHeight = 44f;
        d.ItemFontSize = 26;
        var caption = ShellWidgets.Child(rt, "Caption");
        caption.Stretch(16f, 0f, 16f, 0f);
        var text = caption.GameObject.AddComponent<Text>();
        text.FontSize = 28;
        text.Color = ShellWidgets.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        d.CaptionText = text;
        rt.GameObject.SetActive(true);
        return d;
    }

    /// <summary>A labelled toggle: a box with its check.</summary>
    public static Toggle ToggleRow(RectTransform parent, string name, string labelKey, int index, RowShape? shape = null)
    {
        var cut = shape ?? Wide;
        var row = Row(parent, name, labelKey, index, cut);
        var rt = ShellWidgets.TopLeft(row, name, new Vector2(cut.ControlX, -4f), new Vector2(56f, 56f), active: false);
        var box = rt.GameObject.AddComponent<Image>();
        box.Color = Control;
        var check = ShellWidgets.Child(rt, "Check");
        check.Stretch(12f, 12f, 12f, 12f);
        var checkImage = check.GameObject.AddComponent<Image>();
        checkImage.Color = Accent;
        checkImage.RaycastTarget = false;
        var t = rt.GameObject.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.Graphic = checkImage;
        t.Colors = FocusColors;
        rt.GameObject.SetActive(true);
        return t;
    }

    /// <summary>A labelled one-line text field.</summary>
    public static InputField InputRow(RectTransform parent, string name, string labelKey, int index, int limit, RowShape? shape = null)
    {
        var cut = shape ?? Wide;
        var row = Row(parent, name, labelKey, index, cut);
        var rt = ShellWidgets.TopLeft(row, name, new Vector2(cut.ControlX, 0f), new Vector2(cut.Control, RowSize.Y), active: false);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = new Color(0.05f, 0.05f, 0.06f);
        var f = rt.GameObject.AddComponent<InputField>();
        f.TargetGraphic = bg;
        f.Colors = FocusColors;
        var textRt = ShellWidgets.Child(rt, "Text");
        textRt.Stretch(16f, 0f, 16f, 0f);
        var text = textRt.GameObject.AddComponent<Text>();
        text.FontSize = 28;
        text.Color = ShellWidgets.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        f.TextComponent = text;
        f.CharacterLimit = limit;
        rt.GameObject.SetActive(true);
        return f;
    }

    // The focused control brightens strongly, so the keyboard's place reads at a glance.
    private static ColorBlock FocusColors => new()
    {
        HighlightedColor = new Color(1.3f, 1.3f, 1.3f),
        PressedColor = new Color(0.7f, 0.7f, 0.7f),
        SelectedColor = new Color(1.6f, 1.5f, 1.1f),
    };
}
