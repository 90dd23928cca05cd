using System.Numerics;
using Tovel.Engine.Input;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The build menu laid out as a designer would: a panel at the bottom of the screen, left of the
/// next-day button, with its four category tabs above it (in <see cref="BuildPanel.BuildCat"/>
/// order), a row of seven building cards and a close button. Each card has its main button, three
/// resource slots and the permanent and mobile options. The keys of <see cref="Keys"/> drive it
/// without the pointer.
/// </summary>
public static class BuildPanelWidgets
{
    /// <summary>The build menu draws above the game screen, below the in-game controls and pop-ups.</summary>
    public const int SortingOrder = 50;

    /// <summary>How many cards the row holds: the longest fixed category.</summary>
    public const int CardCount = 7;

    public static readonly Vector2 CardSize = new(200f, 300f);
    public const float CardGap = 16f;
    public const float Padding = 20f;
    public static readonly Vector2 TabSize = new(220f, 60f);
    public static readonly Vector2 SlotSize = new(44f, 44f);
    public static readonly Vector2 OptionSize = new(184f, 40f);

    /// <summary>The panel's size: the row of cards and its padding.</summary>
    public static readonly Vector2 PanelSize = new((CardCount * CardSize.X) + ((CardCount - 1) * CardGap) + (2f * Padding), CardSize.Y + (2f * Padding));

    /// <summary>The panel's centre from the screen's bottom middle: left of the next-day button.</summary>
    public static readonly Vector2 PanelOffset = new(-170f, 24f);

    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.15f, 0.94f);
    public static readonly Color CardColor = new(0.2f, 0.24f, 0.3f);
    public static readonly Color CardInk = new(0.14f, 0.14f, 0.18f);

    /// <summary>The tabs' pictures, in category order.</summary>
    public static readonly IReadOnlyList<string> TabIcons = ["res_wood", "res_ration", "icon_appendix", "icon_repack"];

    /// <summary>The tabs' names and descriptions, in category order.</summary>
    public static readonly IReadOnlyList<(string Name, string Desc)> TabTexts =
    [
        (nameof(LangKeys.GAMEPLAY_BUILDCAT_MAT), nameof(LangKeys.GAMEPLAY_BUILDCAT_DESC_MAT)),
        (nameof(LangKeys.GAMEPLAY_BUILDCAT_FOOD), nameof(LangKeys.GAMEPLAY_BUILDCAT_DESC_FOOD)),
        (nameof(LangKeys.GAMEPLAY_BUILDCAT_APPENDIX), nameof(LangKeys.GAMEPLAY_BUILDCAT_DESC_APPENDIX)),
        (nameof(LangKeys.GAMEPLAY_BUILDCAT_MOBILE), nameof(LangKeys.GAMEPLAY_BUILDCAT_DESC_MOBILE)),
    ];

    /// <summary>The keys that pick a category by its place: 1 to 4.</summary>
    public static readonly IReadOnlyList<Key> CategoryKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    /// <summary>The key and gamepad button that raise the opened card's building as permanent.</summary>
    public const Key PermanentKey = Key.X;

    /// <summary>The key and gamepad button that raise the opened card's building as mobile.</summary>
    public const Key MobileKey = Key.Y;

    /// <summary>
    /// Draws the menu on a canvas of its own and wires it to <paramref name="panel"/> (the in-game
    /// root's build menu, awake or not): its panel, tabs and cards.
    /// </summary>
    public static BuildPanel Build(BuildPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var canvas = ShellWidgets.Canvas("BuildPanelCanvas", SortingOrder);
        var root = ShellWidgets.Child(canvas.Transform, "BuildPanel", active: false);
        root.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), PanelOffset, PanelSize);

        var bg = ShellWidgets.Child(root, "Background");
        bg.Stretch();
        bg.GameObject.AddComponent<Image>().Color = PanelColor;

        // The tabs over the panel's background: the chosen one drops into its top edge, joined to the cards.
        var tabs = new DynamicButtonScript[TabTexts.Count];
        for (var i = 0; i < tabs.Length; i++)
        {
            var tab = ShellWidgets.Button(root, "Tab" + i, Vector2.Zero, TabSize, 22);
            tab.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero, TabSize);
            // Tabs are placed by x alone; the menu moves their y.
            tab.RectTransform.AnchoredPosition = new Vector2(Padding + (i * (TabSize.X + 8f)), 0f);
            var index = i;
            tab.Set(() => panel.ChangeCategory(index), TabTexts[i].Name, ShellSprites.Find(TabIcons[i]), true, TabTexts[i].Desc);
            tabs[i] = tab;
        }

        var close = ShellWidgets.Button(root, "Close", Vector2.Zero, new Vector2(48f, 48f), 20);
        close.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-8f, 56f), new Vector2(48f, 48f));
        close.Set(panel.Close, string.Empty, ShellSprites.Find("icon_close"), true, nameof(LangKeys.GENERIC_CLOSE));
        if (close.buttonIcon?.RectTransform is { } closeIcon)
        {
            closeIcon.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(36f, 36f));
        }

        var cards = new List<BuildWindow>();
        for (var i = 0; i < CardCount; i++)
        {
            cards.Add(Card(root, i, panel));
        }

        root.GameObject.AddComponent<Keys>().panel = panel;
        panel.panel = root.GameObject;
        panel.categories = tabs;
        panel.buttons = cards;
        return panel;
    }

    private static BuildWindow Card(RectTransform parent, int i, BuildPanel panel)
    {
        var rt = ShellWidgets.Child(parent, "Card" + i, active: false);
        // Centred pivot: the chosen card grows about its middle.
        rt.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(Padding + (CardSize.X / 2f) + (i * (CardSize.X + CardGap)), 0f), CardSize);
        rt.GameObject.AddComponent<Image>().Color = CardColor;

        var main = ShellWidgets.Button(rt, "Main", new Vector2(8f, -8f), new Vector2(CardSize.X - 16f, 150f), 20);
        if (main.buttonIcon?.RectTransform is { } icon)
        {
            icon.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(96f, 96f));
        }
        // The name runs under the picture, not beside it: it keeps its own place whatever the icon.
        main.labelIconInset = 0f;
        // Beside the card, its tooltip leaves the tabs above it readable.
        main.GameObject.AddComponent<TooltipBeside>();
        if (main.buttonLabel?.RectTransform is { } label)
        {
            // The building's face is a light card: its name in dark ink.
            main.buttonLabel.Color = CardInk;
            label.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(-8f, 40f));
        }

        var slots = new DynamicButtonScript[3];
        var slotsX = (CardSize.X - ((3f * SlotSize.X) + 16f)) / 2f;
        for (var s = 0; s < slots.Length; s++)
        {
            var slot = ShellWidgets.Button(rt, "Resource" + s, new Vector2(slotsX + (s * (SlotSize.X + 8f)), -166f), SlotSize, 16);
            if (slot.buttonIcon?.RectTransform is { } slotIcon)
            {
                slotIcon.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, SlotSize - new Vector2(8f, 8f));
            }
            slots[s] = slot;
        }

        var perma = Option(rt, "Permanent", -210f, "icon_perma");
        var mobile = Option(rt, "Mobile", -254f, "icon_mobile");

        var card = rt.GameObject.AddComponent<BuildWindow>();
        card.mainIcon = main;
        card.permaCost = perma;
        card.mobileCost = mobile;
        card.resources = slots;
        card.panel = panel;
        main.GameObject.AddComponent<BuildCardFocus>().card = card;
        return card;
    }

    // An option: its picture says which one it is (the button's own icon is left free, so the
    // card's "no icon" never hides it) and its label is the cost.
    private static DynamicButtonScript Option(RectTransform card, string name, float y, string picture)
    {
        var option = ShellWidgets.Button(card, name, new Vector2(8f, y), OptionSize, 18);
        if (option.buttonIcon is { } mark)
        {
            mark.OverrideSprite = ShellSprites.Find(picture);
            mark.Color = Color.White;
            option.buttonIcon = null;
        }
        option.GameObject.SetActive(false);
        return option;
    }

    /// <summary>
    /// The menu's keys while it is shown and the world takes the player's input: 1 to 4 pick a
    /// category, Page Up and Page Down (or the shoulder buttons) step through them, X (or the
    /// gamepad's west button) raises the opened card's building as permanent and Y (north) as mobile.
    /// The arrows move along the cards, as the interface's own navigation does.
    /// </summary>
    public sealed class Keys : Behaviour
    {
        /// <summary>The menu the keys drive.</summary>
        public BuildPanel? panel;

        /// <inheritdoc/>
        protected override void OnFrame()
        {
            if (panel is not { isOpen: true } p || !InputSystem.on)
            {
                return;
            }
            for (var i = 0; i < CategoryKeys.Count; i++)
            {
                if (InputState.WasPressed(CategoryKeys[i]))
                {
                    p.ChangeCategory(i);
                }
            }
            if (InputState.WasPressed(Key.PageUp) || InputState.WasPressed(GamepadButton.LeftShoulder))
            {
                p.ChangeCategory((int)p.lastOpen - 1);
            }
            if (InputState.WasPressed(Key.PageDown) || InputState.WasPressed(GamepadButton.RightShoulder))
            {
                p.ChangeCategory((int)p.lastOpen + 1);
            }
            if (InputState.WasPressed(PermanentKey) || InputState.WasPressed(GamepadButton.West))
            {
                p.OnClickXButton();
            }
            else if (InputState.WasPressed(MobileKey) || InputState.WasPressed(GamepadButton.North))
            {
                p.OnClickYButton();
            }
        }
    }
}
