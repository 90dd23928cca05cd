using System.Numerics;
using Tovel.Engine.Rendering;
using Tovel.Scenes.Templates;
using Tovel.Buildings;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Scenes;

/// <summary>
/// The pages of the shell gallery that show the game screen's pieces (<c>--page hud</c> and
/// <c>--page journey</c>): the resource bar with a stock that needs every abbreviation, the day
/// counter, and either the choice wheel open over a pupil's target with one refused entry, or the
/// journey map of a generated journey with the caravan part of the way along.
/// </summary>
public static class HudGalleryPage
{
    /// <summary>The scene argument that picks a page of the gallery.</summary>
    public const string PageArgument = "page";

    public const int JourneySeed = 2024;

    /// <summary>Where the wheel opens on the hud page, in canvas units from the bottom left: over the forest beside the pupil.</summary>
    public static readonly Vector2 WheelAt = new(1250f, 585f);

    /// <summary>The top-left corner of the picture of the pupil and the forest, from the canvas's top left.</summary>
    public static readonly Vector2 MapViewAt = new(720f, -320f);

    /// <summary>The stock shown on both pages: short numbers and every suffix.</summary>
    public static readonly IReadOnlyList<(ResourceType Type, int Amount)> Stock =
    [
        (ResourceType.ration, 87), (ResourceType.fruits, 9999), (ResourceType.wood, 12345), (ResourceType.stone, 1234567),
        (ResourceType.venison, 2147483647), (ResourceType.fish, 5), (ResourceType.knowledge, 42),
    ];

    /// <summary>The wheel's entries on the hud page; the third is refused with its reason.</summary>
    public static readonly IReadOnlyList<(string Label, string Icon, bool Available)> Entries =
    [
        ("Gather wood", "txt_wood", true), ("Move here", "txt_move", true), ("Build", "txt_build", false), ("Fish", "txt_fish", true),
    ];

    public const string Refusal = "No builder in the tribe";

    public static readonly Color Background = new(0.1f, 0.13f, 0.12f);

    /// <summary>The pieces built, for tests that find them on screen.</summary>
    public sealed class Parts
    {
        public required Canvas Canvas { get; init; }
        public required HudWidgets.Hud Hud { get; init; }
        public required TooltipScript Tooltip { get; init; }
        public required string Page { get; init; }

        /// <summary>The hud page's picture of a pupil beside a forest, under the wheel; none on the journey page.</summary>
        public RawImage? MapView { get; init; }
        public List<string> Orders { get; } = [];
    }

    /// <summary>Whether the gallery's arguments ask for one of these pages.</summary>
    public static bool Asked() => SceneArguments.Get(PageArgument, "") is "hud" or "journey";

    /// <summary>Builds the page the arguments name.</summary>
    public static Parts Build() => Build(SceneArguments.Get(PageArgument, "hud"));

    public static Parts Build(string page)
    {
        MapPreviewScene.EnsureData();
        new GameObject("Time").AddComponent<TimeSystem>();
        var game = Tovel.Commands.CommandData.NewGame(JourneySeed);
        var canvas = ShellWidgets.Canvas("HudGallery");
        var data = canvas.GameObject.AddComponent<CanvasData>();
        data.canvas = canvas.RectTransform;
        var bg = ShellWidgets.Child(canvas.Transform, "Background");
        bg.Stretch();
        bg.GameObject.AddComponent<Image>().Color = Background;
        var tooltip = ShellWidgets.Tooltip();
        var goals = ShellWidgets.TopLeft(canvas.Transform, "Goals", new Vector2(1500f, -12f), new Vector2(400f, 120f));
        goals.GameObject.AddComponent<Image>().Color = HudWidgets.BarColor;
        var view = page == "hud" ? MapView(canvas.Transform) : null;
        var hud = HudWidgets.Attach(canvas.Transform, goals);
        ResourceManager.Init();
        game.journey = Journey();
        var parts = new Parts { Canvas = canvas, Hud = hud, Tooltip = tooltip, Page = page, MapView = view };
        canvas.GameObject.AddComponent<Driver>().parts = parts;
        return parts;
    }

    /// <summary>Where the pupil and its target stand in the picture's world, away from everything else.</summary>
    public static readonly Vector3 PictureOrigin = new(300f, 0f, 300f);

    // A pupil on a plain cell beside a forest cell, seen by a camera of its own into a picture,
    // the wheel open over them as a tap on the forest opens it.
    private static RawImage MapView(Transform root)
    {
        TemplateBanks.Ensure();
        var texture = new RenderTexture(760, 480) { ClearColor = new Color(0.12f, 0.16f, 0.22f) };
        var camGo = new GameObject("MapViewCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 2.6f;
        cam.TargetTexture = texture;
        camGo.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50f, 20f, 0f));
        var centre = PictureOrigin + new Vector3(1.73f, 0f, 0f);
        camGo.Transform.Position = centre - (camGo.Transform.Forward * 30f);
        var sun = new GameObject("MapViewSun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(55f, 35f, 0f));
        var plain = Engine.Assets.AssetCatalogue.Load<CellInfo>("Set1/plain/none/0")!;
        var forest = Engine.Assets.AssetCatalogue.Load<CellInfo>("Set1/forest/wood/0")!;
        EngineObject.Instantiate(plain.GameObject, PictureOrigin, Quaternion.Identity);
        EngineObject.Instantiate(forest.GameObject, PictureOrigin + new Vector3(2f * 1.73f, 0f, 0f), Quaternion.Identity);
        var pupil = TemplateCatalogue.UnitTemplates[0];
        EngineObject.Instantiate(pupil.GameObject, PictureOrigin + new Vector3(0f, Templates.Palette.GroundHeight(CellType.plain), 0f), MathUtil.FromEulerDegrees(new Vector3(0f, 120f, 0f)));

        var frame = ShellWidgets.TopLeft(root, "MapView", MapViewAt, new Vector2(760f, 480f));
        var raw = frame.GameObject.AddComponent<RawImage>();
        raw.RenderTexture = texture;
        raw.RaycastTarget = false;
        return raw;
    }

    // A journey of the shipped halts, the caravan moved two halts along its first roads.
    private static Rules.JourneyData Journey()
    {
        JourneyManager.Reset();
        JourneyManager.multByX.Clear();
        var start = new HaltData
        {
            xy = new Vector2Int(-1, 2),
            type = SHaltBank.startHaltData!,
            size = SHaltBank.sizeBySizeId[HaltSize.big],
            connections = [],
        };
        var journey = JourneyManager.GenerateJourney(7, 0.6f, 2, start, new Vector2Int(0, 0));
        var at = start;
        for (var step = 0; step < 2 && at.connections.Count > 0 && at.connections[0].destination is { } next; step++)
        {
            at = next;
        }
        journey.currentPos = at.xy;
        journey.indices = at == start ? new Vector2Int(0, 0) : at.xy;
        return journey;
    }

    /// <summary>What needs every piece awake: the stock and the day shown, then the wheel or the journey map opened.</summary>
    private sealed class Driver : Behaviour
    {
        public Parts? parts;

        protected override void OnStart()
        {
            if (parts is null)
            {
                return;
            }
            foreach (var (type, amount) in Stock)
            {
                ResourceManager.stockByResource[type] = amount;
            }
            ResourceManager.onResourceChange();
            parts.Hud.Day.Refresh();
            if (parts.Page == "journey")
            {
                parts.Hud.Journey.LoadJourney();
                parts.Hud.Journey.Open();
                return;
            }
            var entries = new UActionInfo[Entries.Count];
            for (var i = 0; i < entries.Length; i++)
            {
                var (label, icon, available) = Entries[i];
                entries[i] = new UActionInfo
                {
                    action = () => parts.Orders.Add(label),
                    nameKey = label,
                    icon = icon,
                    available = available,
                    descKey = available ? label : Refusal,
                    bgColor = available ? ShellWidgets.ButtonColor : ShellGalleryScene.Unavailable,
                };
            }
            // A tap opens the wheel at the pointer; the page holds it still at one place instead.
            parts.Hud.Wheel.Open(entries);
            parts.Hud.Wheel.tr!.AnchoredPosition = WheelAt;
            // The page shows the focused entry as the keys reach it, its tooltip with it.
            parts.Hud.Wheel.buttons[0].ShowTooltip();
        }
    }
}
