using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The victory window on a canvas of its own, over the game screen and the packing screen: a veil
/// over the map, then the box with the title, the victory text, the score area (the seven lines'
/// names beside their values, the total under them), the unlock area (the tribe button, the trait
/// buttons in two rows, the marker for more) and the close button.
/// </summary>
public static class VictoryWidgets
{
    public const int SortingOrder = 190;

    /// <summary>The box, in canvas units: it fits the smallest window the game supports.</summary>
    public static readonly Vector2 BoxSize = new(1100f, 860f);

    public static readonly Vector2 TraitSize = new(330f, 58f);

    public const int TraitButtons = 6;

    /// <summary>Builds the window, hidden, and hangs it into the interface root's victory component.</summary>
    public static VictoryDisplay Attach(GameUIScript ui)
    {
        var display = ui.victoryDisplay ??= ui.GameObject.AddComponent<VictoryDisplay>();
        var canvas = ShellWidgets.Canvas("VictoryCanvas", SortingOrder);
        var host = ShellWidgets.Child(canvas.Transform, "Victory");
        host.Stretch();
        var veil = ShellWidgets.Child(host, "Veil");
        veil.Stretch();
        veil.GameObject.AddComponent<Image>().Color = PopupWidgets.Veil;
        var rim = ShellWidgets.Child(host, "Rim");
        rim.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, BoxSize + new Vector2(6f, 6f));
        rim.GameObject.AddComponent<Image>().Color = PopupWidgets.TitleColor with { A = 0.7f };
        var box = ShellWidgets.Child(host, "Box");
        box.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, BoxSize);
        box.GameObject.AddComponent<Image>().Color = PopupWidgets.BoxColor;

        var title = Band(box, "Title", -20f, 64f);
        ShellWidgets.Label(title, nameof(LangKeys.GAMEPLAY_VICTORY_TITLE), 44, TextAnchor.MiddleCenter).Color = PopupWidgets.TitleColor;
        var loreRt = Band(box, "Lore", -92f, 72f);
        var lore = ShellWidgets.Label(loreRt, string.Empty, 26, TextAnchor.MiddleCenter, 60f);
        lore.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // The score: names on the left, values on the right, one line each, in one font size so the lines meet.
        var score = Band(box, "Score", -176f, 340f);
        var names = ShellWidgets.Child(score, "Names");
        names.Set(new Vector2(0f, 1f), new Vector2(0.62f, 1f), new Vector2(0f, 1f), new Vector2(120f, 0f), new Vector2(-120f, 280f));
        ShellWidgets.Label(names, nameof(LangKeys.GAMEPLAY_SCORE_DETAIL), 28, TextAnchor.UpperLeft);
        var values = ShellWidgets.Child(score, "Values");
        values.Set(new Vector2(0.62f, 1f), Vector2.One, new Vector2(1f, 1f), new Vector2(-120f, 0f), new Vector2(-120f, 280f));
        var detail = ShellWidgets.Label(values, string.Empty, 28, TextAnchor.UpperRight);
        var totalRow = ShellWidgets.Child(score, "Total");
        totalRow.Set(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, Vector2.Zero, new Vector2(0f, 52f));
        var totalName = ShellWidgets.Child(totalRow, "Name");
        totalName.Stretch(120f, 0f, 0f, 0f);
        ShellWidgets.Label(totalName, nameof(LangKeys.GAMEPLAY_VICTORY_SCORE), 36).Color = PopupWidgets.TitleColor;
        var totalValue = ShellWidgets.Child(totalRow, "Value");
        totalValue.Stretch(0f, 0f, 120f, 0f);
        var total = ShellWidgets.Label(totalValue, string.Empty, 36, TextAnchor.MiddleRight);
        total.Color = PopupWidgets.TitleColor;

        // The unlocks: a header, the tribe, then the traits in two rows of three.
        var unlocks = Band(box, "Unlocks", -528f, 236f);
        var header = Band(unlocks, "Header", 0f, 40f);
        ShellWidgets.Label(header, nameof(LangKeys.GENERIC_UNLOCKED), 28, TextAnchor.MiddleCenter);
        var tribe = ShellWidgets.Button(unlocks, "Tribe", new Vector2((BoxSize.X - 400f) / 2f, -46f), new Vector2(400f, 58f), 26);
        var left = (BoxSize.X - (3f * TraitSize.X) - 40f) / 2f;
        var traits = new DynamicButtonScript[TraitButtons];
        for (var i = 0; i < TraitButtons; i++)
        {
            var at = new Vector2(left + ((i % 3) * (TraitSize.X + 20f)), -112f - ((i / 3) * (TraitSize.Y + 8f)));
            traits[i] = ShellWidgets.Button(unlocks, "Trait" + i, at, TraitSize, 22);
        }
        var more = ShellWidgets.TopLeft(unlocks, "More", new Vector2(BoxSize.X - left + 4f, -112f - TraitSize.Y - 8f), new Vector2(left - 8f, TraitSize.Y));
        ShellWidgets.Label(more, "+…", 32, TextAnchor.MiddleLeft).Color = PopupWidgets.TitleColor;

        var close = ShellWidgets.Button(box, "Close", new Vector2((BoxSize.X - 320f) / 2f, -(BoxSize.Y - 24f - 64f)), new Vector2(320f, 64f), 28);

        display.window = host.GameObject;
        display.scoreArea = score.GameObject;
        display.unlocksArea = unlocks.GameObject;
        display.loreText = lore;
        display.scoreText = detail;
        display.totalText = total;
        display.tribeButton = tribe;
        display.traitButtons = traits;
        display.plusMarker = more.GameObject;
        display.closeButton = close;
        display.BindWindow();
        return display;
    }

    // A band across the box (or an area) from its top, full width.
    private static RectTransform Band(RectTransform parent, string name, float top, float height)
    {
        var rt = ShellWidgets.Child(parent, name);
        rt.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(0f, height));
        return rt;
    }
}
