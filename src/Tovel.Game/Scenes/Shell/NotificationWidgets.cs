using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The side notification column and the floating texts of the game screen, as a designer would lay
/// them out: the cards stack up the right side above the next-day button and slide in and out;
/// the floating texts rise from the map on a canvas under the windows. Also hangs the feedback
/// switchboard on the interface root.
/// </summary>
public static class NotificationWidgets
{
    /// <summary>The cards draw above the in-game interface and below the pause menu.</summary>
    public const int CardSortingOrder = 150;

    /// <summary>The floating texts draw over the map and under every window.</summary>
    public const int FloatingSortingOrder = 90;

    public static readonly Vector2 CardSize = new(460f, 64f);

    /// <summary>Where the column's bottom right corner sits, from the screen's bottom right.</summary>
    public static readonly Vector2 ColumnOffset = new(-24f, 140f);

    public static readonly Vector2 FloatingSize = new(200f, 44f);

    /// <summary>Seconds of a card's slide in or out.</summary>
    public const float SlideTime = 0.3f;

    /// <summary>Seconds a floating text takes to rise and fade.</summary>
    public const float RiseTime = 1f;

    /// <summary>How far a floating text rises, in canvas units.</summary>
    public const float RiseHeight = 70f;

    public static readonly Color CardColor = new(0.1f, 0.12f, 0.16f, 0.92f);

    /// <summary>
    /// Builds the column, the two templates and the floating root, and the manager and the
    /// switchboard on the interface root; the root's <c>notificationManager</c> is set.
    /// </summary>
    public static NotificationManager Attach(GameUIScript ui)
    {
        var manager = ui.notificationManager ??= ui.GameObject.AddComponent<NotificationManager>();

        var canvas = ShellWidgets.Canvas("NotificationCanvas", CardSortingOrder);
        var column = ShellWidgets.Child(canvas.Transform, "SideNotifications");
        column.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), ColumnOffset, new Vector2(CardSize.X, 0f));
        manager.sideNotifContainer = column;
        manager.sideNotifPrefab = Card(column);
        manager.notifHeight = CardSize.Y;

        var floating = ShellWidgets.Canvas("FloatingTextCanvas", FloatingSortingOrder);
        var root = ShellWidgets.Child(floating.Transform, "FloatingTexts");
        root.Stretch();
        manager.floatingRoot = root;
        manager.floatingNotifPrefab = Floating(root);

        if (!ui.GameObject.GetComponent<GameEventSystem>())
        {
            ui.GameObject.AddComponent<GameEventSystem>().notifs = manager;
        }
        return manager;
    }

    /// <summary>The card template, hidden: a dark box, the icon on the left, the text beside it.</summary>
    public static SideNotifDisplay Card(Transform parent)
    {
        var rt = ShellWidgets.Child(parent, "SideNotifTemplate", active: false);
        // Anchored at the column's bottom right: the manager's y is the card's slot.
        rt.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, CardSize);
        rt.GameObject.AddComponent<Image>().Color = CardColor;
        var iconRt = ShellWidgets.Child(rt, "Icon");
        var edge = CardSize.Y - 14f;
        iconRt.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(edge, edge));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var label = ShellWidgets.Label(rt, string.Empty, 22, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch(edge + 18f, 4f, 10f, 4f);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.RaycastTarget = false;

        var anim = rt.GameObject.AddComponent<UIAnimator>();
        anim.OpenClip = new UIAnimationClip("SideNotifOpen")
            .SetCurve(UIAnimatedProperty.PositionX, Curve.Smooth(new CurveKey(0f, CardSize.X + 40f), new CurveKey(SlideTime, 0f)))
            .SetCurve(UIAnimatedProperty.Alpha, Curve.Linear(new CurveKey(0f, 0f), new CurveKey(SlideTime, 1f)));
        anim.CloseClip = new UIAnimationClip("SideNotifClose")
            .SetCurve(UIAnimatedProperty.PositionX, Curve.Smooth(new CurveKey(0f, 0f), new CurveKey(SlideTime, CardSize.X + 40f)))
            .SetCurve(UIAnimatedProperty.Alpha, Curve.Linear(new CurveKey(0f, 1f), new CurveKey(SlideTime, 0f)));

        var card = rt.GameObject.AddComponent<SideNotifDisplay>();
        card.tr = rt;
        card.anim = anim;
        card.icon = icon;
        card.description = label;
        card.openhash = anim.ParameterHash;
        return card;
    }

    /// <summary>The floating text template, hidden: the text with the icon after it; it rises and fades, then hides itself.</summary>
    public static FloatingTextDisplay Floating(Transform parent)
    {
        var rt = ShellWidgets.Child(parent, "FloatingTextTemplate", active: false);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, FloatingSize);
        var textRt = ShellWidgets.Child(rt, "Text");
        textRt.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(110f, FloatingSize.Y));
        var text = textRt.GameObject.AddComponent<BrixTextScript>();
        text.FontSize = 32;
        text.Alignment = TextAnchor.MiddleRight;
        text.locKey = Lang.KEY_DYNAMIC;
        text.RaycastTarget = false;
        var iconRt = ShellWidgets.Child(rt, "Icon");
        iconRt.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(116f, 0f), new Vector2(FloatingSize.Y, FloatingSize.Y));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var anim = rt.GameObject.AddComponent<UIAnimator>();
        anim.OpenClip = new UIAnimationClip("FloatingRise")
            .SetCurve(UIAnimatedProperty.PositionY, Curve.Smooth(new CurveKey(0f, 0f), new CurveKey(RiseTime, RiseHeight)))
            .SetCurve(UIAnimatedProperty.Alpha, Curve.Linear(new CurveKey(0f, 1f), new CurveKey(RiseTime * 0.6f, 1f), new CurveKey(RiseTime, 0f)));
        var display = rt.GameObject.AddComponent<FloatingTextDisplay>();
        display.tr = rt;
        display.text = text;
        display.icon = icon;
        display.anim = anim;
        return display;
    }
}
