/*
 * Raises the rules' events by hand and checks what the feedback switchboard makes of them on a
 * real notification manager: floating texts, side cards or nothing. The constructor prepares one
 * unit, one sawmill, a journey past its start and day 1; the data rows then name a situation that
 * Raise or the card test turns into an event call. Floating texts are collected frame by frame and
 * compared with their source and time, while cards are read at once. Icon banks and event
 * delegates are static, so Dispose takes the icons out again and the last test counts handlers
 * before and after the switchboard is destroyed.
 */
using System.Numerics;
using BrixTools;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.Core;
using Tovel.Engine.UI;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.Shell;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The feedback switchboard on the game screen's notifications: each event of the rules gives its
/// floating texts (text, colour, icon, place, time) or its card, and the switchboard lets go of
/// every event when it goes.
/// </summary>
[Collection("Static")]
public sealed class GameEventSystemTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Cyan = new(0f, 1f, 1f, 1f);
    /// <summary>
    /// The three places must lie far enough apart on screen for Source to tell them from each
    /// other. A new one has to be added to its list too.
    /// </summary>
    private static readonly Vector3 UnitAt = new(1f, 0f, 1f);
    private static readonly Vector3 BuildingAt = new(-2f, 0f, 3f);
    private static readonly Vector3 Spent = new(4f, 0f, -1f);
    /// <summary>
    /// The sprites share one white texture and differ by name, because the tests identify an icon
    /// by its sprite's name.
    /// </summary>
    private static readonly Dictionary<IconType, Sprite> Icons = new()
    {
        [IconType.mp] = new Sprite("mp", UITexture.White),
        [IconType.pupil] = new Sprite("pupil", UITexture.White),
        [IconType.lvlup] = new Sprite("lvlup", UITexture.White),
    };
    private static readonly Dictionary<ResourceType, Sprite> ResourceIcons = new()
    {
        [ResourceType.wood] = new Sprite("wood", UITexture.White),
        [ResourceType.fruits] = new Sprite("fruits", UITexture.White),
        [ResourceType.knowledge] = new Sprite("knowledge", UITexture.White),
    };

    /// <summary>
    /// The field initialiser runs before the constructor body, so the notification screen and its
    /// game exist when the unit and the journey are set up.
    /// </summary>
    private readonly NotificationFixture _f = new();
    private readonly UnitData _unit;
    private readonly BuildingData _building;

    public GameEventSystemTests()
    {
        foreach (var (k, v) in Icons)
        {
            SIconBank.genericIconByType[k] = v;
        }
        foreach (var (k, v) in ResourceIcons)
        {
            SIconBank.resourceIconByType[k] = v;
        }
        _unit = NotificationFixture.Unit(1, "Ada");
        _unit.Transform.Position = UnitAt;
        _building = new GameObject("Sawmill").AddComponent<BuildingData>();
        _building.type = BuildingType.sawmill;
        _building.Transform.Position = BuildingAt;
        // Indices other than (0, 0) place the journey past its first halt. The rows about the
        // journey's very start reset them to the default.
        _f.Game.journey = new JourneyData { indices = new Vector2Int(0, 1) };
        SetDay(1);
    }

    public void Dispose()
    {
        // The icon banks outlive this test, so exactly the keys added by the constructor are
        // removed. The fixture goes last.
        foreach (var k in Icons.Keys)
        {
            SIconBank.genericIconByType.Remove(k);
        }
        foreach (var k in ResourceIcons.Keys)
        {
            SIconBank.resourceIconByType.Remove(k);
        }
        _f.Dispose();
    }

    /// <summary>
    /// Loads a minimal save to set the day, which also puts the game in the planning phase. Day 0
    /// stands for the time before the first day of a halt.
    /// </summary>
    private static void SetDay(int day) => TurnManager.Deserialize(new GameSaveData { currentPhase = (int)TurnPhase.planning, maxTurn = 20, currentMapTurnCount = day });

    private static List<ResourceQuantity> Q(params (ResourceType R, int N)[] list) => [.. list.Select(static p => new ResourceQuantity(p.R, p.N))];

    /// <summary>One floating text as the player sees it: its text, colour, icon (by name, none when clear), source and second it shows.</summary>
    public readonly record struct Shown(string Text, Color Color, string? Icon, Vector3 From, float At);

    /// <summary>
    /// The last value of each text is the second at which it appears: texts of one event follow
    /// each other by 0.5 seconds. An empty list means that the event must show nothing.
    /// </summary>
    public static TheoryData<string, Shown[]> Texts => new()
    {
        { "a move of 2", [new("-2", Red, "mp", UnitAt, 0f)] },
        { "a move of 0", [new("0", Red, "mp", UnitAt, 0f)] },
        { "a cycle of 3 wood and 2 fruits", [new("+3", Green, "wood", BuildingAt, 0f), new("+2", Green, "fruits", BuildingAt, 0.5f)] },
        { "a cycle with the building gone", [new("+3", Green, "wood", UnitAt, 0f)] },
        { "a cycle with knowledge in a blocking chapter", [new("+1", Green, "wood", BuildingAt, 0f)] },
        { "a cycle with knowledge outside a campaign", [new("+2", Green, "knowledge", BuildingAt, 0f), new("+1", Green, "wood", BuildingAt, 0.5f)] },
        { "a unit's other gain", [new("+3", Green, "wood", UnitAt, 0f)] },
        { "a building's other gain", [new("+4", Green, "fruits", BuildingAt, 0f)] },
        { "a worker removed", [new("-1", Red, "pupil", BuildingAt, 0f)] },
        { "a worker added", [new("+1", Green, "pupil", BuildingAt, 0f)] },
        { "experience", [new("+20XP", Cyan, null, UnitAt, 0f)] },
        { "experience before the journey's first day", [] },
        { "experience at day 0 of a later halt", [new("+20XP", Cyan, null, UnitAt, 0f)] },
        { "a level", [new("+1", Cyan, "lvlup", UnitAt, 0f)] },
        { "a level before the journey's first day", [] },
        { "a cost", [new("-4", Red, "wood", Spent, 0f), new("-1", Red, "fruits", Spent, 0.5f)] },
    };

    /// <summary>
    /// Calls the delegates directly with the values the rules would pass, so no game turn has to be
    /// played. Rows that need another state set it just before their call.
    /// </summary>
    private void Raise(string what)
    {
        switch (what)
        {
            case "a move of 2":
                // The amount arrives with its sign, so -2 is shown as "-2". A move of 0 still
                // gives a red text, "0" without a sign.
                UnitManager.onMPSpent(_unit, -2);
                break;
            case "a move of 0":
                UnitManager.onMPSpent(_unit, 0);
                break;
            case "a cycle of 3 wood and 2 fruits":
                _unit.workingBuilding = _building;
                UnitManager.onWorkCycleEnd(_unit, Q((ResourceType.wood, 3), (ResourceType.fruits, 2)));
                break;
            case "a cycle with the building gone":
                // With no building to rise from, the text must fall back to the unit's own
                // position.
                _unit.workingBuilding = null;
                UnitManager.onWorkCycleEnd(_unit, Q((ResourceType.wood, 3)));
                break;
            case "a cycle with knowledge in a blocking chapter":
                CampaignManager.currentGameIsCampaign = true;
                // Both flags are needed to hold knowledge back. Of 2 knowledge and 1 wood just
                // "+1" wood remains, and it shows at 0 seconds, so the dropped entry leaves no gap
                // in the timing.
                CampaignManager.blockTurnKnowledgeEarning = true;
                _unit.workingBuilding = _building;
                UnitManager.onWorkCycleEnd(_unit, Q((ResourceType.knowledge, 2), (ResourceType.wood, 1)));
                break;
            case "a cycle with knowledge outside a campaign":
                // The blocking flag is set but the game is no campaign, so the knowledge is shown
                // first and the wood follows at 0.5 seconds.
                CampaignManager.blockTurnKnowledgeEarning = true;
                _unit.workingBuilding = _building;
                UnitManager.onWorkCycleEnd(_unit, Q((ResourceType.knowledge, 2), (ResourceType.wood, 1)));
                break;
            case "a unit's other gain":
                UnitManager.onOtherResourceGain(_unit, Q((ResourceType.wood, 3)));
                break;
            case "a building's other gain":
                BuildingManager.onOtherResourceGain(_building, Q((ResourceType.fruits, 4)));
                break;
            case "a worker removed":
                BuildingManager.onWorkersChange(_building, -1);
                break;
            case "a worker added":
                BuildingManager.onWorkersChange(_building, 1);
                break;
            case "experience":
                UnitManager.onXpGained(_unit, Job.gatherer, 20);
                break;
            case "experience before the journey's first day":
                // Day 0 and indices of (0, 0) together mean that the journey has not begun, and
                // the gain stays silent.
                SetDay(0);
                _f.Game.journey!.indices = default;
                UnitManager.onXpGained(_unit, Job.gatherer, 20);
                break;
            case "experience at day 0 of a later halt":
                // Just the day is changed here; the indices stay at (0, 1), so the same day 0 does
                // show its text.
                SetDay(0);
                UnitManager.onXpGained(_unit, Job.gatherer, 20);
                break;
            case "a level":
                UnitManager.onLevelGained(_unit, Job.gatherer);
                break;
            case "a level before the journey's first day":
                SetDay(0);
                _f.Game.journey!.indices = default;
                UnitManager.onLevelGained(_unit, Job.gatherer);
                break;
            case "a cost":
                ResourceManager.onResourceSpent(Q((ResourceType.wood, -4), (ResourceType.fruits, -1)), Spent);
                break;
            default:
                // A misspelt row name must fail loudly: for a row that expects no text, raising
                // nothing would otherwise look like a pass.
                throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_event_rises_as_its_floating_texts(string what, Shown[] expected)
    {
        Raise(what);
        var seen = new List<Shown>();
        var was = new HashSet<FloatingTextDisplay>();
        for (var frame = 0; frame <= 60; frame++)
        {
            // Add answers true once per display, so a text is recorded in the first frame it is
            // active and not again while it rises. Inactive displays are filtered out before they
            // reach the set, so a text waiting for its turn is still caught later.
            foreach (var t in _f.Manager.floatingTextNotifs.Where(t => t.GameObject.ActiveSelf && was.Add(t)))
            {
                // A fully transparent icon counts as none, whatever sprite it holds, as with the
                // experience texts.
                var icon = t.icon!.Color.A == 0f ? null : t.icon.Sprite?.Name;
                // The frame number times the frame step gives the time, rounded to a tenth so that
                // float error does not break the comparison with 0.5.
                seen.Add(new(t.text!.Content, t.text.Color, icon, Source(t), MathF.Round(frame * NotificationFixture.Step, 1)));
            }
            // The frame runs after the look, so a text that shows at once is recorded at 0
            // seconds.
            NotificationFixture.Frame();
        }
        Assert.Equal(expected, seen);
        Assert.Empty(_f.Manager.activeSideNotif);
    }

    // The world point among the test's three whose place the text was put at.
    private Vector3 Source(FloatingTextDisplay t)
    {
        var scale = CanvasData.CanvasScale();
        foreach (var p in new[] { UnitAt, BuildingAt, Spent })
        {
            // Repeats the placement for each candidate: the point one unit above it, projected by
            // the camera and converted with the canvas scale. Half a canvas unit of tolerance
            // absorbs rounding.
            var place = NotificationManager.FloatingPlace(_f.Camera.WorldToScreenPoint(p + new Vector3(0f, 1f, 0f)), scale);
            if (Vector2.Distance(place, t.tr!.AnchoredPosition) < 0.5f)
            {
                return p;
            }
        }
        // NaN equals none of the expected places, so a text put anywhere else fails the
        // comparison.
        return new Vector3(float.NaN);
    }

    /// <summary>
    /// A null type means that the event must post no card.
    /// </summary>
    public static TheoryData<string, SideNotifType?> Cards => new()
    {
        { "a bonus to choose", SideNotifType.newJobBonus },
        { "a spot dry on an explored cell", SideNotifType.resourceDepleted },
        { "a spot dry on an unexplored cell", null },
        { "a point of interest found", SideNotifType.poiDiscovered },
        { "an event known", SideNotifType.newAlea },
        { "a building destroyed", SideNotifType.buildingDestroyed },
        { "a site destroyed", null },
        { "a gathering spot destroyed", null },
        { "a caravan in sight", SideNotifType.caravanSeen },
        { "a pupil reborn", SideNotifType.newPupil },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Each_event_posts_its_card_or_none(string what, SideNotifType? expected)
    {
        // The cell is explored in all rows but one, so the two dry-spot rows raise the same event
        // and differ in nothing but this flag.
        var cell = NotificationFixture.Cell(3, 4, explored: what != "a spot dry on an unexplored cell");
        // The building needs its cell because the card of a destroyed building carries that cell's
        // coordinates.
        _building.currentCell = cell;
        switch (what)
        {
            case "a bonus to choose":
                UnitManager.onBonusChoiceAvailable(_unit, Job.gatherer);
                break;
            case "a spot dry on an explored cell" or "a spot dry on an unexplored cell":
                CellManager.onResourceDepleted(cell, ResourceType.wood);
                break;
            case "a point of interest found":
                CellManager.onPoIDiscovered(new GameObject("Poi").AddComponent<PointOfInterestData>());
                break;
            case "an event known":
                InGameEventManager.onEventKnown(new InGameEventData { alea = new AleaSO { id = 5, nameKey = "STORM" } });
                break;
            case "a building destroyed":
                BuildingManager.onBuildingDestroyed(_building);
                break;
            case "a site destroyed":
                // A building still under construction is a mere site, and its loss is not
                // announced.
                _building.constructing = true;
                BuildingManager.onBuildingDestroyed(_building);
                break;
            case "a gathering spot destroyed":
                // A virtual building type stands for a gathering spot here, which gives no card
                // either.
                _building.type = Constants.virtualBuildings[0];
                BuildingManager.onBuildingDestroyed(_building);
                break;
            case "a caravan in sight":
                EncounterManager.onEncounterSpawn(_unit);
                break;
            case "a pupil reborn":
                EncounterManager.onNewUnit(_unit);
                break;
        }
        if (expected is not { } type)
        {
            Assert.Empty(_f.Manager.activeSideNotif);
            return;
        }
        // Single fails on no card as well as on two, so each event must post exactly one.
        var card = Assert.Single(_f.Manager.activeSideNotif);
        Assert.Equal(type, card.data!.type);
        if (type == SideNotifType.buildingDestroyed)
        {
            Assert.Equal("Destroyed: Sawmill", NotificationFixture.Text(card));
            Assert.Equal([cell.xy], card.data.cells);
        }
        Assert.Empty(_f.Manager.floatingTextNotifs);
    }

    [Fact]
    public void The_switchboard_holds_one_handler_on_each_of_its_fifteen_events_and_lets_go_of_all_of_them()
    {
        // The counters are functions because adding or removing a handler replaces the delegate;
        // each call reads the static member afresh. GetInvocationList also needs a non-null
        // delegate, so every event must keep a handler of its own even after the switchboard is
        // gone.
        Func<int>[] counts =
        [
            static () => UnitManager.onMPSpent.GetInvocationList().Length,
            static () => UnitManager.onWorkCycleEnd.GetInvocationList().Length,
            static () => UnitManager.onOtherResourceGain.GetInvocationList().Length,
            static () => BuildingManager.onOtherResourceGain.GetInvocationList().Length,
            static () => BuildingManager.onWorkersChange.GetInvocationList().Length,
            static () => UnitManager.onXpGained.GetInvocationList().Length,
            static () => UnitManager.onLevelGained.GetInvocationList().Length,
            static () => UnitManager.onBonusChoiceAvailable.GetInvocationList().Length,
            static () => CellManager.onResourceDepleted.GetInvocationList().Length,
            static () => CellManager.onPoIDiscovered.GetInvocationList().Length,
            static () => InGameEventManager.onEventKnown.GetInvocationList().Length,
            static () => ResourceManager.onResourceSpent.GetInvocationList().Length,
            static () => BuildingManager.onBuildingDestroyed.GetInvocationList().Length,
            static () => EncounterManager.onEncounterSpawn.GetInvocationList().Length,
            static () => EncounterManager.onNewUnit.GetInvocationList().Length,
        ];
        var system = _f.Ui.GameObject.GetComponent<GameEventSystem>()!;
        var with = counts.Select(static c => c()).ToArray();
        EngineObject.Destroy(system);
        // The destruction is given a frame to take effect before the handlers are counted again.
        NotificationFixture.Frame();
        var without = counts.Select(static c => c()).ToArray();

        // Differences are compared, not totals, so handlers attached by others do not matter.
        // Fifteen ones mean that each event lost exactly one handler; a 0 marks an event that was
        // not let go, a 2 one that was held twice.
        Assert.Equal(Enumerable.Repeat(1, 15), with.Zip(without, static (a, b) => a - b));
        // The event is still raised without error after the switchboard has gone, and no text may
        // come of it.
        UnitManager.onMPSpent(_unit, -1);
        NotificationFixture.Frame();
        Assert.Empty(_f.Manager.floatingTextNotifs);
    }
}
