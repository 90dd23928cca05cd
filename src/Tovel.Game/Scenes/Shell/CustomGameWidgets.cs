using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The custom game window as a designer would lay it out over the main menu: the four tribe sets
/// in a row, then two columns of controls (pupils, rations, journey, food, events; the three
/// trait counts and the seed), and the start and back buttons at its foot.
/// </summary>
public static class CustomGameWidgets
{
    /// <summary>The labels of the window, texts of this game's own.</summary>
    public const string SetKey = "CUSTOM_SET";
    public const string PupilsKey = "CUSTOM_PUPILS";
    public const string RationsKey = "CUSTOM_RATIONS";
    public const string JourneyKey = "CUSTOM_JOURNEY";
    public const string FoodKey = "CUSTOM_FOOD";
    public const string AleaKey = "CUSTOM_ALEA";
    public const string PosTraitsKey = "CUSTOM_POSTRAITS";
    public const string NegTraitsKey = "CUSTOM_NEGTRAITS";
    public const string RandTraitsKey = "CUSTOM_RANDTRAITS";
    public const string SeedKey = "CUSTOM_SEED";

    /// <summary>The number of tribe sets offered: the looks of the four predefined tribes.</summary>
    public const int Sets = 4;

    /// <summary>The keys the window names beyond the fixed list.</summary>
    public static IEnumerable<string> TextKeys() =>
        [SetKey, PupilsKey, RationsKey, JourneyKey, FoodKey, AleaKey, PosTraitsKey, NegTraitsKey, RandTraitsKey, SeedKey];

    // A row as wide as its column (800): the right column's values stay inside the window's edge.
    private static readonly SettingsWidgets.RowShape Compact = new(320f, 340f, 100f);

    /// <summary>The window's parts, for tests that find them on screen.</summary>
    public sealed class Parts
    {
        public required GameSettingsDisplay Display { get; init; }
        public required DynamicButtonScript Start { get; init; }
        public required DynamicButtonScript Back { get; init; }
    }

    /// <summary>Builds the hidden window under <paramref name="parent"/>; the main menu group goes idle while it is open.</summary>
    public static Parts Build(Transform parent, CanvasGroup menuGroup)
    {
        var host = new GameObject("CustomGame", new RectTransform(), active: false);
        var root = (RectTransform)host.Transform;
        root.SetParent(parent, false);
        root.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(1720f, -140f));
        root.GameObject.AddComponent<Image>().Color = MenuWidgets.WindowColor;
        var titleRt = ShellWidgets.TopLeft(root, "WindowTitle", new Vector2(40f, -20f), new Vector2(800f, 70f));
        ShellWidgets.Label(titleRt, nameof(LangKeys.MENU_CUSTOM), 44).Color = PopupWidgets.TitleColor;

        var display = host.AddComponent<GameSettingsDisplay>();
        var setLabelRt = ShellWidgets.TopLeft(root, "SetName", new Vector2(40f, -110f), new Vector2(300f, 90f));
        ShellWidgets.Label(setLabelRt, SetKey, 30);
        var sets = new DynamicButtonScript[Sets];
        for (var id = 0; id < Sets; id++)
        {
            var b = ShellWidgets.Button(root, "Set" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(360f + (id * 330f), -110f), new Vector2(300f, 90f), 28);
            b.SetIcon(MenuWidgets.Picture("menu_tribe_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            b.SetText(TribeButton.TribeKey("TRIBE_NAME_", id));
            var tintRt = ShellWidgets.Child(b.RectTransform, "Chosen");
            tintRt.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 10f));
            var tint = tintRt.GameObject.AddComponent<Image>();
            tint.RaycastTarget = false;
            b.otherGraphics = [tint];
            var chosen = id;
            b.SetClickCall(() => display.SetSetId(chosen));
            sets[id] = b;
        }

        var left = ShellWidgets.TopLeft(root, "Left", new Vector2(40f, -250f), new Vector2(800f, 500f));
        var right = ShellWidgets.TopLeft(root, "Right", new Vector2(900f, -250f), new Vector2(800f, 500f));
        display.nbPupil = SettingsWidgets.SliderRow(left, "Pupils", PupilsKey, 0, 1f, 10f, shape: Compact);
        // Hundreds of rations; a step of the keys is a tenth of the range, 250 rations.
        display.startingRation = SettingsWidgets.SliderRow(left, "Rations", RationsKey, 1, 0f, 25f, whole: false, shape: Compact);
        display.startingRation.GameObject.GetComponentInParent<SliderTextScript>()!.mult = 100f;
        display.journeyLength = SettingsWidgets.SliderRow(left, "Journey", JourneyKey, 2, 3f, 12f, shape: Compact);
        display.food = SettingsWidgets.ToggleRow(left, "Food", FoodKey, 3, Compact);
        display.alea = SettingsWidgets.ToggleRow(left, "Alea", AleaKey, 4, Compact);
        display.posTrait = SettingsWidgets.SliderRow(right, "PosTraits", PosTraitsKey, 0, 0f, 6f, shape: Compact);
        display.negTrait = SettingsWidgets.SliderRow(right, "NegTraits", NegTraitsKey, 1, 0f, 6f, shape: Compact);
        display.randTrait = SettingsWidgets.SliderRow(right, "RandTraits", RandTraitsKey, 2, 0f, 6f, shape: Compact);
        display.seed = SettingsWidgets.InputRow(right, "Seed", SeedKey, 3, 11, Compact);
        display.seed.ContentType = ContentType.IntegerNumber;

        var start = ShellWidgets.Button(root, "Start", new Vector2(1300f, -830f), new Vector2(380f, 84f), 36);
        start.Set(display.StartGame, nameof(LangKeys.MENU_PLAY), null, true, null);
        var back = ShellWidgets.Button(root, "Back", new Vector2(40f, -830f), new Vector2(420f, 84f), 30);
        back.Set(display.Close, nameof(LangKeys.MENU_BACK_MAIN), null, true, null);

        // The sets are a row; below them the left column, then the right one, then start and back.
        Selectable[] leftColumn = [display.nbPupil, display.startingRation, display.journeyLength, display.food, display.alea];
        Selectable[] rightColumn = [display.posTrait, display.negTrait, display.randTrait, display.seed];
        for (var i = 0; i < sets.Length; i++)
        {
            sets[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnLeft = sets[(i + Sets - 1) % Sets],
                SelectOnRight = sets[(i + 1) % Sets],
                SelectOnDown = i < 2 ? leftColumn[0] : rightColumn[0],
                SelectOnUp = start,
            };
        }
        Column(leftColumn, sets[0], back, rightColumn);
        Column(rightColumn, sets[2], start, leftColumn);
        start.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = back, SelectOnRight = back, SelectOnUp = rightColumn[^1], SelectOnDown = sets[0] };
        back.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = start, SelectOnRight = start, SelectOnUp = leftColumn[^1], SelectOnDown = sets[0] };

        display.mainMenuGroup = menuGroup;
        display.setButtons = sets;
        return new Parts { Display = display, Start = start, Back = back };
    }

    // Up and down along the column; a toggle or the seed field passes left and right to the other
    // column (a slider keeps them for its value).
    private static void Column(Selectable[] column, Selectable top, Selectable bottom, Selectable[] other)
    {
        for (var i = 0; i < column.Length; i++)
        {
            var across = other[Math.Min(i, other.Length - 1)];
            column[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = i == 0 ? top : column[i - 1],
                SelectOnDown = i == column.Length - 1 ? bottom : column[i + 1],
                SelectOnLeft = across,
                SelectOnRight = across,
            };
        }
    }
}
