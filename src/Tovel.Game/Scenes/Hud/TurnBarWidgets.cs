using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Hud;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The turn bar under the top bar of the game screen, put together as a designer would: the gauge
/// with the water marker and the flood and caravan buttons at its right end, the alea markers in a
/// row under it (the running major first), the warning lines stacked at the right under the
/// buttons, and the pupil strip in the top bar right of the tribe counters. The unit window and
/// the next-day button keep the bottom of the screen.
/// </summary>
public static class TurnBarWidgets
{
    public const float GaugeHeight = 22f;

    /// <summary>The gauge's top, down from the screen's: under the resource bar.</summary>
    public const float GaugeTop = 222f;
    public static readonly Vector2 MarkerSize = new(64f, 84f);
    public static readonly Vector2 WarningSize = new(380f, 40f);
    public static readonly Vector2 PupilSize = new(64f, 64f);

    /// <summary>Where the pupil strip starts in the top bar: right of the tribe counters, which stand right of the journey button.</summary>
    public static readonly Vector2 StripAt = new(OverlayWidgets.TribeAt.X + OverlayWidgets.TribeSize.X + 12f, -4f);
    public static readonly Color GaugeColor = new(0.12f, 0.2f, 0.32f, 0.92f);
    public static readonly Color WaterColor = new(0.35f, 0.72f, 0.95f, 1f);
    public static readonly Color WarningColor = new(0.1f, 0.1f, 0.12f, 0.88f);

    private static readonly Vector2 TopLeftCorner = new(0f, 1f);

    /// <summary>Puts the turn bar under <paramref name="root"/> (the in-game canvas) and wakes it.</summary>
    public static TurnProgressionDisplay Build(Transform root)
    {
        var bar = ShellWidgets.Child(root, "TurnBar", active: false);
        bar.Stretch();
        var display = bar.GameObject.AddComponent<TurnProgressionDisplay>();

        // The gauge runs from the left offset to the right margin; a day is one step along it.
        var gauge = ShellWidgets.Child(bar, "Gauge");
        gauge.Set(TopLeftCorner, Vector2.One, TopLeftCorner, Vector2.Zero, Vector2.Zero);
        gauge.OffsetMin = new Vector2(display.offsets.X, -GaugeTop - GaugeHeight);
        gauge.OffsetMax = new Vector2(-display.offsets.Y, -GaugeTop);
        var gaugeBg = gauge.GameObject.AddComponent<Image>();
        gaugeBg.Color = GaugeColor;
        gaugeBg.RaycastTarget = false;

        var water = ShellWidgets.Child(bar, "Water");
        water.Set(TopLeftCorner, TopLeftCorner, new Vector2(0.5f, 1f), new Vector2(display.offsets.X, -GaugeTop + 6f), new Vector2(14f, GaugeHeight + 12f));
        var waterImage = water.GameObject.AddComponent<Image>();
        waterImage.Color = WaterColor;
        waterImage.RaycastTarget = false;

        var wave = ShellWidgets.Button(bar, "Wave", Vector2.Zero, new Vector2(64f, 52f));
        ((RectTransform)wave.Transform).Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-display.offsets.Y + 12f + 64f, -GaugeTop + 15f), new Vector2(64f, 52f));
        wave.Set(null, null, ShellSprites.Find("icon_wave"), true, "");
        var caravan = ShellWidgets.Button(bar, "Caravan", Vector2.Zero, new Vector2(64f, 52f));
        ((RectTransform)caravan.Transform).Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-display.offsets.Y + 88f + 64f, -GaugeTop + 15f), new Vector2(64f, 52f));
        caravan.Set(null, null, ShellSprites.Find("icon_caravan"), true, "");

        // The markers: a row the layout arranges, the running major's marker first.
        var row = ShellWidgets.TopLeft(bar, "Events", new Vector2(display.offsets.X, -GaugeTop - GaugeHeight - 10f), new Vector2(1200f, MarkerSize.Y));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var template = Marker(row);

        // The warning lines, stacked downwards at the right under the gauge's buttons.
        var warnings = ShellWidgets.Child(bar, "Warnings");
        warnings.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-12f, -GaugeTop - GaugeHeight - 40f), new Vector2(WarningSize.X, 300f));
        var stack = warnings.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 4f;
        stack.ChildControlWidth = false;
        stack.ChildControlHeight = false;
        stack.ChildForceExpandWidth = false;
        stack.ChildForceExpandHeight = false;
        stack.ChildAlignment = TextAnchor.UpperRight;
        var line = ShellWidgets.Button(warnings, "Warning", Vector2.Zero, WarningSize, 20);
        line.buttonBg!.Color = WarningColor;
        line.GameObject.SetActive(false);

        // The pupil strip in the top bar.
        var strip = ShellWidgets.TopLeft(bar, "Pupils", StripAt, new Vector2(185f, PupilSize.Y + 16f));
        var stripBg = strip.GameObject.AddComponent<Image>();
        stripBg.Color = WarningColor;
        stripBg.RaycastTarget = false;
        var pupils = ShellWidgets.TopLeft(strip, "Buttons", new Vector2(28f, -8f), PupilSize);
        var pupil = ShellWidgets.Button(pupils, "Pupil", Vector2.Zero, PupilSize);
        ((RectTransform)pupil.Transform).Set(TopLeftCorner, TopLeftCorner, new Vector2(0f, 1f), Vector2.Zero, PupilSize);
        var colour = ShellWidgets.Child(pupil.Transform, "Colour");
        colour.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 6f));
        var colourImage = colour.GameObject.AddComponent<Image>();
        colourImage.RaycastTarget = false;
        pupil.otherObjects = [colour.GameObject];
        pupil.otherGraphics = [colourImage];
        pupil.buttonLabel?.GameObject.SetActive(false);
        pupil.GameObject.SetActive(false);

        display.water = water;
        display.wave = wave;
        display.caravan = caravan;
        display.currentEvent = template;
        display.warningRoot = warnings;
        display.warningPool = [line];
        display.pupilBar = strip;
        display.pupilPool = [pupil];
        display.gaugeElements = [gauge.GameObject, water.GameObject, wave.GameObject, caravan.GameObject];
        bar.GameObject.SetActive(true);
        return display;
    }

    // One alea marker: the coloured background, the icon, the trail under it, the days to go below.
    private static EventDisplay Marker(Transform row)
    {
        var rt = ShellWidgets.TopLeft(row, "Event", Vector2.Zero, MarkerSize, active: false);
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var bgRt = ShellWidgets.TopLeft(rt, "Bg", new Vector2(4f, -4f), new Vector2(MarkerSize.X - 8f, MarkerSize.X - 8f));
        var bg = bgRt.GameObject.AddComponent<Image>();
        bg.Color = EventDisplay.purple;
        bg.RaycastTarget = false;
        var trailRt = ShellWidgets.TopLeft(rt, "Trail", new Vector2(MarkerSize.X / 2f - 3f, -MarkerSize.X + 4f), new Vector2(6f, 10f));
        var trail = trailRt.GameObject.AddComponent<Image>();
        trail.Color = EventDisplay.purple;
        trail.RaycastTarget = false;
        var iconRt = ShellWidgets.TopLeft(bgRt, "Icon", new Vector2(6f, -6f), new Vector2(MarkerSize.X - 20f, MarkerSize.X - 20f));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var daysRt = ShellWidgets.TopLeft(rt, "Days", new Vector2(0f, -MarkerSize.X + 2f), new Vector2(MarkerSize.X, MarkerSize.Y - MarkerSize.X));
        var days = ShellWidgets.Label(daysRt, "", 16, TextAnchor.MiddleCenter);
        days.RaycastTarget = false;
        var marker = rt.GameObject.AddComponent<EventDisplay>();
        marker.tr = rt;
        marker.tooltip = rt.GameObject.AddComponent<Tooltipable>();
        marker.icon = icon;
        marker.bg = bg;
        marker.trail = trailRt.GameObject;
        marker.days = days;
        return marker;
    }
}
