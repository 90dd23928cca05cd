using System.Numerics;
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

    /// <summary>Where the wheel opens on the hud page, in canvas units from the bottom left.</summary>
    public static readonly Vector2 WheelAt = new(1100f, 520f);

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
        var hud = HudWidgets.Attach(canvas.Transform, goals);
        ResourceManager.Init();
        game.journey = Journey();
        var parts = new Parts { Canvas = canvas, Hud = hud, Tooltip = tooltip, Page = page };
        canvas.GameObject.AddComponent<Driver>().parts = parts;
        return parts;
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
        }
    }
}
