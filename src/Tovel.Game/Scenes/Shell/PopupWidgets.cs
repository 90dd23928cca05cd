using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The pop-up as a designer would lay it out: its own canvas above every window but the tooltip,
/// a dimmed veil that keeps the pointer off what lies below, a box with the title, the message and
/// a row of four button slots at its foot. It is made once for the process and kept across scenes.
/// </summary>
public static class PopupWidgets
{
    /// <summary>Above every window of the menu and the game and the loading screen, below the tooltip.</summary>
    public const int SortingOrder = GameBoot.MessageSortingOrder + 1;

    /// <summary>The most buttons one pop-up shows.</summary>
    public const int Slots = 4;

    public static readonly Vector2 BoxSize = new(960f, 420f);
    public static readonly Vector2 ButtonSize = new(240f, 64f);
    public static readonly Color Veil = new(0f, 0f, 0f, 0.55f);
    public static readonly Color BoxColor = new(0.13f, 0.15f, 0.19f);
    public static readonly Color TitleColor = new(0.98f, 0.78f, 0.3f);

    /// <summary>Builds the hidden pop-up on its persistent canvas.</summary>
    public static ConfigurablePopupScript Build()
    {
        var canvas = ShellWidgets.Canvas("PopupLayer", SortingOrder);
        canvas.GameObject.DontDestroyOnLoad();
        // The object that is active exactly while the box shows carries the name the wheel looks for
        // ("PopupCanvas"): an action that opened the pop-up keeps the wheel from closing over it.
        var host = new GameObject("PopupCanvas", new RectTransform(), active: false);
        var hostRt = (RectTransform)host.Transform;
        hostRt.SetParent(canvas.Transform, false);
        hostRt.Stretch();

        var veil = ShellWidgets.Child(hostRt, "Veil");
        veil.Stretch();
        veil.GameObject.AddComponent<Image>().Color = Veil;

        var rim = ShellWidgets.Child(hostRt, "Rim");
        rim.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, BoxSize + new Vector2(6f, 6f));
        rim.GameObject.AddComponent<Image>().Color = TitleColor with { A = 0.7f };
        var box = ShellWidgets.Child(hostRt, "Box");
        box.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, BoxSize);
        box.GameObject.AddComponent<Image>().Color = BoxColor;

        var titleRt = ShellWidgets.Child(box, "Title");
        titleRt.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(-60f, 56f));
        var title = ShellWidgets.Label(titleRt, string.Empty, 36, TextAnchor.MiddleCenter);
        title.Color = TitleColor;

        var textRt = ShellWidgets.Child(box, "Text");
        textRt.Stretch(40f, 110f, 40f, 84f);
        var text = ShellWidgets.Label(textRt, string.Empty, 26, TextAnchor.MiddleCenter);

        var slots = new DynamicButtonScript[Slots];
        var row = ShellWidgets.Child(box, "Buttons");
        row.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(0f, ButtonSize.Y));
        for (var i = 0; i < Slots; i++)
        {
            var button = ShellWidgets.Button(row, "Button" + i, Vector2.Zero, ButtonSize, 26);
            // Centred on the row, so a slot's horizontal position is its offset from the middle.
            button.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, ButtonSize);
            slots[i] = button;
        }

        var popup = host.AddComponent<ConfigurablePopupScript>();
        popup.title = title;
        popup.text = text;
        popup.buttons = slots;
        popup.halfButtonWidth = ConfigurablePopupScript.HalfSpacing(slots);
        // The row keeps the text's margins inside the box.
        popup.rowWidth = BoxSize.X - 80f;
        host.SetActive(true);
        popup.Hide();
        return popup;
    }
}
