/*
 * Checks the journey map window through real frames: its opening and closing, what its markers
 * show, how a goal is picked and paid for, and how roads are drawn. A test lays out halts and
 * roads with Build and Road, then opens the map by raising the game start or calling the window
 * directly. Click, Press and Pad turn into input events that Frame queues before running one
 * engine step, so focus and clicks take the player's path. The constructor hooks static callbacks
 * to two lists, and the tests read the order of sounds and open or close events from them. Much of
 * the state is static, so a flag set for one check is put back before the next check in the same
 * test.
 */
using System.Numerics;
using BrixTools;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Game.Tests.World.Journey;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The journey map window on the journey fixture's small journeys (medium halts of one type, the
/// start halt big), built as the game screen builds it and driven through the input path.
/// </summary>
[Collection("Static")]
public sealed class JourneyWindowTests : JourneyFixture
{
    /// <summary>
    /// Sounds in the order the window asks for them. xUnit builds a new instance per test, so the
    /// list starts empty.
    /// </summary>
    private readonly List<UISound> _sounds = [];
    private readonly RectTransform _goals;
    private readonly JourneyDisplay _window;
    /// <summary>
    /// Holds "open" and "close" in the order the window raises them, which shows a missing or
    /// doubled event as well as a wrong one.
    /// </summary>
    private readonly List<string> _events = [];

    public JourneyWindowTests()
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
        // Assigned rather than added, so this list replaces whatever handler was there before.
        UI_SoundPlayer.onPlay = _sounds.Add;
        new GameObject("Time").AddComponent<TimeSystem>();
        var canvas = ShellWidgets.Canvas("Game UI");
        _goals = ShellWidgets.TopLeft(canvas.Transform, "Goals", new Vector2(1500f, -12f), new Vector2(400f, 120f));
        // The window is given the goal panel because it moves it away on opening and puts it back
        // on closing.
        _window = HudWidgets.JourneyWindow(canvas.Transform, _goals);
        // The base constructor has already made Game and its gameUI. The window is registered
        // there so that game code reaching it through gameUI finds this one.
        Game.gameUI!.journeyDisplay = _window;
        JourneyDisplay.onJourneyOpen += () => _events.Add("open");
        JourneyDisplay.onJourneyClose += () => _events.Add("close");
        // One frame without input runs before a test body touches the window.
        Frame();
    }

    /// <summary>
    /// Queues the events first and then runs a single step of 1/60 second, so events passed
    /// together are handled in the same frame. With no arguments it only lets a frame pass.
    /// </summary>
    private static void Frame(params InputEvent[] events)
    {
        foreach (var e in events)
        {
            InputState.Queue(e);
        }
        EngineLoop.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Takes three frames: the pointer must rest on the target before the button goes down, and the
    /// release comes in a frame of its own. The centre is read at the call, so the target must
    /// already be in its place.
    /// </summary>
    private static void Click(RectTransform target)
    {
        Frame(InputEvent.Move(target.WorldRect.Center));
        Frame(InputEvent.Down(MouseButton.Left));
        Frame(InputEvent.Up(MouseButton.Left));
    }

    /// <summary>
    /// Down and up go into the same frame, so a key press costs one frame where a click costs
    /// three.
    /// </summary>
    private static void Press(Key key) => Frame(InputEvent.Down(key), InputEvent.Up(key));

    /// <summary>
    /// The start has a marker of its own, outside the lookup by halt data. For other names Single
    /// throws when no marker, or more than one, carries the halt, so a wrong layout fails here and
    /// not in a later assertion.
    /// </summary>
    private HaltDisplay Marker(JourneyData journey, string at)
    {
        var h = Halt(journey, at);
        return at == "S" ? _window.start! : _window.halts.Single(m => m.currentData == h);
    }

    /// <summary>
    /// Counts active icons only, since the icons a halt does not use stay in typeIcons, switched
    /// off.
    /// </summary>
    private static int IconsShown(HaltDisplay m) => m.typeIcons.Count(i => i.GameObject.ActiveSelf);

    /// <summary>Two branches from the start: S to 0,1 and 0,3, each two halts deep.</summary>
    private JourneyData Branches(string current = "S")
    {
        // The two branches meet only at E, so a caravan that steps onto one has no road to the
        // halts of the other.
        var journey = Build("0,1 0,3 1,1 1,3 2,1 2,3", current);
        Road(journey, "S", "0,1");
        Road(journey, "S", "0,3");
        Road(journey, "0,1", "1,1");
        Road(journey, "0,3", "1,3");
        Road(journey, "1,1", "2,1");
        Road(journey, "1,3", "2,3");
        Road(journey, "2,1", "E");
        Road(journey, "2,3", "E");
        return journey;
    }

    [Fact]
    public void A_new_game_opens_the_map_with_a_tip_and_the_goal_panel_away_and_closing_brings_the_panel_back()
    {
        Branches();
        // Differs from the position given in the constructor, so the check after closing proves
        // that the window restores what it found at opening and not a fixed place.
        _goals.AnchoredPosition = new Vector2(-420f, -12f);

        // Raising the game start is enough: the window listens to it and opens without a call from
        // the test.
        GameManager.onGameStart();

        Assert.True(_window.IsOpen);
        Assert.True(_window.window!.ActiveSelf);
        Assert.True(ModalStack.IsOpen(_window));
        Assert.True(TimerManager.paused);
        Assert.Equal(JourneyDisplay.GoalsAway, _goals.AnchoredPosition);
        Assert.Contains(_window.TipKey, JourneyDisplay.TipKeys());
        Assert.Equal(_window.TipKey, _window.tips!.locKey);
        Assert.Equal([UISound.mapOpen], _sounds);
        Assert.Equal(["open"], _events);
        // The caravan stands on the start: its marker has the focus and the pin.
        Assert.Same(_window.start!.button!.GameObject, EventSystem.CurrentSelected);
        Assert.Same(_window.start.Tr, _window.start.pin!.Parent);
        Assert.Same(_window.halts[0].Tr, _window.CaravanTr);

        Press(Key.Escape);

        Assert.False(_window.IsOpen);
        Assert.False(_window.window.ActiveSelf);
        Assert.False(ModalStack.IsOpen(_window));
        Assert.False(TimerManager.paused);
        Assert.Equal(new Vector2(-420f, -12f), _goals.AnchoredPosition);
        Assert.Equal([UISound.mapOpen, UISound.mapClose], _sounds);
        Assert.Equal(["open", "close"], _events);
    }

    [Fact]
    public void Only_the_first_planning_of_a_halt_opens_the_map_by_itself()
    {
        Branches();
        // The action phase stands in for a game resumed after planning, so the same game start
        // must leave the window shut.
        TurnManager.Init((int)TurnPhase.action, 10);
        GameManager.onGameStart();
        Assert.False(_window.IsOpen);
        // The map is filled even though it stays closed: six active markers for the six halts
        // named in Branches.
        Assert.Equal(6, _window.halts.Count(m => m.GameObject.ActiveSelf));
    }

    [Fact]
    public void Halts_in_view_and_passed_are_known_and_a_branch_left_behind_turns_unknown_again()
    {
        var journey = Branches();
        _window.LoadJourney();
        // View range 2 from the start: both branches two roads deep.
        Assert.Equal(["0,1", "0,3", "1,1", "1,3"], _window.halts.Where(m => m.known).Select(m => Name(m.currentData!)));
        // A known halt shows two icons per step of its size, while an unknown one shows three
        // whatever its size is.
        Assert.Equal(2 * (int)HaltSize.medium, IconsShown(Marker(journey, "1,1")));
        Assert.Equal(3, IconsShown(Marker(journey, "2,1")));
        Assert.Equal(2 * (int)HaltSize.big, IconsShown(_window.start!));

        _window.Close();
        // The position is held in both currentPos and indices, so a test that moves the caravan by
        // hand sets the two together.
        journey.currentPos = new Vector2Int(0, 1);
        journey.indices = new Vector2Int(0, 1);
        _window.Refresh();

        // 0,3 stands in a column the caravan has reached: known whatever the range; 1,3 is out of it again.
        Assert.Equal(["0,1", "0,3", "1,1", "2,1"], _window.halts.Where(m => m.known).Select(m => Name(m.currentData!)));
        Assert.Equal(3, IconsShown(Marker(journey, "1,3")));
        // The smallest known halt still shows one look, never an empty box.
        Halt(journey, "1,1")!.size = Sizes[0];
        _window.Refresh();
        Assert.Equal(1, IconsShown(Marker(journey, "1,1")));
        // The start, left behind, shows its land faded: no row of marks of another kind.
        var start = _window.start!;
        var shown = start.typeIcons.Where(static i => i.GameObject.ActiveSelf).ToList();
        Assert.Equal(2 * (int)HaltSize.big, shown.Count);
        Assert.All(shown, static i => Assert.Equal(HaltDisplay.PassedTint, i.Color));
        Assert.All(shown, static i => Assert.StartsWith("cell_", i.OverrideSprite!.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_halt_ahead_tells_the_way_from_the_caravan_or_every_way_in_from_a_known_halt()
    {
        var journey = Build("0,1 0,3 1,2 2,2");
        var start = Halt(journey, "S")!;
        Road(journey, "S", "0,1");
        Road(journey, "S", "0,3");
        // Road 1 is used for one way in and the default for the other, so the two descriptions
        // joined below come from different roads.
        Road(journey, "0,1", "1,2", path: 1);
        Road(journey, "0,3", "1,2");
        Road(journey, "1,2", "2,2");
        _window.LoadJourney();

        // The argument is the road's index in the order added: 0 leads to 0,1 and 1 leads to 0,3.
        Assert.Equal(start.DestDesc(1), Marker(journey, "0,3").button!.tooltipKey);
        // 1,2 is two roads away, so its tooltip lists the ways in from both halts before it,
        // parted by an empty line. 2,2 is three roads away, beyond the range of 2, and tells
        // nothing.
        var ways = Halt(journey, "0,1")!.FromDesc(0) + "\n\n" + Halt(journey, "0,3")!.FromDesc(0);
        Assert.Equal(ways, Marker(journey, "1,2").button!.tooltipKey);
        Assert.Equal("GENERIC_UNKNOWN", Marker(journey, "2,2").button!.tooltipKey);
        Assert.Equal(start.Desc, _window.start!.button!.tooltipKey);
    }

    [Fact]
    public void A_first_tap_on_a_connected_halt_makes_it_the_goal_and_a_tap_on_the_goal_pays_and_opens_the_packing()
    {
        var journey = Build("0,1 0,3");
        Road(journey, "S", "0,1", path: 1);
        Road(journey, "S", "0,3");
        ResourceManager.stockByResource[ResourceType.wood] = 50;
        // The road of path 1 asks for a fisherman as well as wood, so the tribe needs one before
        // the packing can open.
        AddFisherman();
        GameManager.onGameStart();
        var target = Marker(journey, "0,1");
        var other = Marker(journey, "0,3");

        Click(target.button!.RectTransform);
        // currentGoal is the index of the road out of the current halt, not of the halt: 0 for 0,1
        // and 1 for 0,3.
        Assert.Equal(0, JourneyManager.currentGoal);
        Assert.Same(target.Tr, target.selector!.Parent);
        Assert.False(PackingScreen.IsOpen);

        Click(other.button!.RectTransform);
        Assert.Equal(1, JourneyManager.currentGoal);
        // The markers share one selector object, which is moved under the chosen marker. That is
        // why it can be read through target after other was picked.
        Assert.Same(other.Tr, target.selector.Parent);

        // The goal is 0,3 by now, so the first click only moves it back to 0,1 and the second, on
        // the goal itself, pays and opens the packing.
        Click(target.button.RectTransform);
        Click(target.button.RectTransform);
        Assert.True(PackingScreen.IsOpen);
        // The start halt is big: 10 wood × 2.
        Assert.Equal(30, ResourceManager.stockByResource[ResourceType.wood]);
        // The window stays while the caravan is packed.
        Press(Key.Escape);
        Assert.True(_window.IsOpen);
    }

    [Fact]
    public void Cancelling_the_packing_screen_gives_the_cost_back_and_yes_to_the_leave_buttons_question_travels()
    {
        var journey = Build("0,1");
        Road(journey, "S", "0,1", path: 1);
        ResourceManager.stockByResource[ResourceType.wood] = 50;
        AddFisherman();
        GameManager.onGameStart();
        var target = Marker(journey, "0,1");
        Click(target.button!.RectTransform);
        Click(target.button.RectTransform);
        Assert.True(PackingScreen.IsOpen);

        PackingScreen.Close();
        Assert.False(PackingScreen.IsOpen);
        // Opening took 20 of the 50 wood and cancelling gave the 20 back.
        Assert.Equal(50, ResourceManager.stockByResource[ResourceType.wood]);
        Assert.True(_window.IsOpen);

        // One click is enough this time, because cancelling the packing left 0,1 as the goal. The
        // 20 wood is taken again.
        Click(target.button.RectTransform);
        Assert.True(PackingScreen.IsOpen);
        // The new halt's map is not this test's subject: a campaign game's halt change builds none.
        CampaignManager.currentGameIsCampaign = true;
        PackAll(ResourceType.wood);
        PackingScreen.Validate();
        // Validating does not travel yet: it raises a question, and the caravan moves only after
        // the yes.
        Assert.Equal("JOURNEY_TRAVEL_CONFIRMTITLE", ConfigurablePopupScript.current!.title);
        Assert.True(ConfigurablePopupScript.Press("GENERIC_YES"));
        Assert.False(PackingScreen.IsOpen);
        Assert.Equal(new Vector2Int(0, 1), journey.currentPos);
        // The packed wood travelled.
        Assert.Equal(30, ResourceManager.stockByResource[ResourceType.wood]);
    }

    [Fact]
    public void The_map_is_used_with_the_keyboard_or_the_gamepad_alone()
    {
        var journey = Build("0,1 0,3");
        Road(journey, "S", "0,1");
        Road(journey, "S", "0,3");
        GameManager.onGameStart();
        // The focus begins on the start marker, so right reaches the first column. 0,3 lies below
        // 0,1 on the map, hence the step down.
        Press(Key.Right);
        Assert.Same(Marker(journey, "0,1").button!.GameObject, EventSystem.CurrentSelected);
        Press(Key.Down);
        Assert.Same(Marker(journey, "0,3").button!.GameObject, EventSystem.CurrentSelected);
        Press(Key.Enter);
        Assert.Equal(1, JourneyManager.currentGoal);
        Assert.Same(Marker(journey, "0,3").Tr, _window.start!.selector!.Parent);
        Press(Key.Escape);
        Assert.False(_window.IsOpen);

        // The gamepad the same way: the pad moves, south picks, east closes.
        _window.Open();
        // The goal is still 1 from the keyboard part, so the 0 checked below can only come from
        // the pad.
        Pad(GamepadButton.DpadRight);
        Pad(GamepadButton.South);
        Assert.Equal(0, JourneyManager.currentGoal);
        Pad(GamepadButton.East);
        Assert.False(_window.IsOpen);
    }

    private static void Pad(GamepadButton button) =>
        Frame(new InputEvent(InputEventKind.GamepadButtonDown, Pad: button), new InputEvent(InputEventKind.GamepadButtonUp, Pad: button));

    [Fact]
    public void The_map_never_opens_in_a_defeat_or_while_packing_and_never_closes_while_packing_or_held_by_a_chapter()
    {
        Branches();
        GameManager.defeat = true;
        _window.Open();
        Assert.False(_window.IsOpen);
        // Defeat is lifted so that the next refusal can only be due to the packing screen.
        GameManager.defeat = false;

        PackingScreen.Open(static () => { }, static () => { });
        _window.Open();
        Assert.False(_window.IsOpen);
        PackingScreen.Close();

        _window.Open();
        PackingScreen.Open(static () => { }, static () => { });
        _window.Close();
        Assert.True(_window.IsOpen);
        // The packing must be closed before the next check, or it would refuse the closing by
        // itself and hide what canCloseJourneyDisplay does.
        PackingScreen.Close();

        JourneyManager.canCloseJourneyDisplay = false;
        _window.Close();
        Assert.True(_window.IsOpen);
        // A single opening sound for the whole test: the refused openings and closings are silent.
        Assert.Equal([UISound.mapOpen], _sounds);
    }

    [Fact]
    public void Closing_a_hidden_map_still_sounds_and_tells_its_listeners_and_leaves_the_goal_panel()
    {
        Branches();
        // A position of the test's own, which would be lost if Close put back a saved one without
        // a matching opening.
        _goals.AnchoredPosition = new Vector2(7f, 8f);
        _window.Close();
        Assert.Equal([UISound.mapClose], _sounds);
        Assert.Equal(["close"], _events);
        Assert.Equal(new Vector2(7f, 8f), _goals.AnchoredPosition);
        Assert.False(TimerManager.paused);
    }

    [Fact]
    public void Tips_twelve_thirteen_seventeen_nineteen_and_twenty_never_appear_and_twenty_one_can()
    {
        // A fixed seed makes the 2000 draws the same in each run, and the set then holds every id
        // that came up.
        EngineRandom.Seed(99);
        var drawn = Enumerable.Range(0, 2000).Select(_ => JourneyDisplay.DrawTipId()).ToHashSet();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 14, 15, 16, 18, 21], drawn.Order());
        // The number is padded to two digits, so 7 gives 07. The 16 keys are the ids 1 to 21
        // without the five left out.
        Assert.Equal("TIPS_07", JourneyDisplay.TipKeyOf(7));
        Assert.Equal(16, JourneyDisplay.TipKeys().Count());
    }

    [Theory]
    // From a halt at (2, 1) to (3, 0): 150 across and 150 up, 212.13 long, 11 dashes (10.6 rounds up).
    [InlineData(150f, 150f, 11, 212.1320f, -45f)]
    [InlineData(0f, 50f, 2, 50f, 0f)]    // 2.5 rounds half to even: 2
    [InlineData(0f, 70f, 4, 70f, 0f)]    // 3.5 rounds half to even: 4
    [InlineData(-150f, 0f, 8, 150f, 90f)] // 7.5 rounds to 8; a road to the left turns a quarter counter-clockwise
    [InlineData(150f, -300f, 17, 335.4102f, -153.43495f)]
    public void A_road_is_dashed_along_its_length_and_turned_onto_its_direction(float dx, float dy, int dashes, float length, float angle)
    {
        // Any path mesh will do, since DashPath gets both ends as arguments. A dash and its gap
        // take 20 together, so the count is the length over 20, rounded: 335.41 / 20 = 16.77 gives
        // 17.
        var mesh = _window.halts[0].paths[0];
        HaltDisplay.DashPath(mesh, Vector3.Zero, new Vector3(dx, dy, 0f), Constants.JOURNEY_DASH_SIZE, HaltDisplay.DashWidth);
        Assert.Equal(dashes, mesh.quads.Count);
        Assert.Equal(30f, mesh.RectTransform.Size.X);
        Assert.Equal(length, mesh.RectTransform.Size.Y, 3);
        // The angle is measured from straight up, with clockwise negative: up and right is -45,
        // and left is 90.
        Assert.Equal(angle, HaltDisplay.SignedAngle(new Vector3(dx, dy, 0f)), 3);
        // The first dash stands straight up from the start, 5 wide and 10 long; the next begins after a gap as long.
        var first = mesh.quads[0];
        Assert.Equal([new Vector2(2.5f, 0f), new Vector2(-2.5f, 0f), new Vector2(-2.5f, 10f), new Vector2(2.5f, 10f)], first.Select(v => v.Position));
        if (dashes > 1)
        {
            // Averaging the two lower corners gives the middle of the second dash's near end, at
            // 10 of dash plus 10 of gap.
            Assert.Equal(new Vector2(0f, 20f), (mesh.quads[1][0].Position + mesh.quads[1][1].Position) / 2f);
        }
    }

    [Fact]
    public void A_halt_sits_on_its_grid_place_with_its_roads_toward_its_destinations()
    {
        var journey = Build("2,1 3,0 3,2");
        Road(journey, "2,1", "3,0");
        Road(journey, "2,1", "3,2");
        _window.LoadJourney();
        var m = Marker(journey, "2,1");
        // A column or a row is 150 wide, so 3,0 lies 150 right and 150 up from here, and 3,2 lies
        // 150 right and 150 down.
        Assert.Equal(new Vector2(600f, -150f), m.Tr.AnchoredPosition);
        Assert.Equal(11, m.paths[0].quads.Count);
        // The angles go through Signed because a rotation may be read back as 315 where -45 is
        // meant.
        Assert.Equal(-45f, Signed(m.paths[0].RectTransform.RotationZ), 3);
        Assert.Equal(-135f, Signed(m.paths[1].RectTransform.RotationZ), 3);
        // The third path has no road to draw, so it must hold no dashes.
        Assert.Empty(m.paths[2].quads);
        Assert.Equal(HaltDisplay.basic, m.paths[0].Color);
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180. Adding 540 keeps the
    /// value positive, as % keeps the sign of its left side: 315 becomes 855, then 135, then -45.
    /// </summary>
    private static float Signed(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    private static void AddFisherman()
    {
        var u = new GameObject("Pupil").AddComponent<UnitData>();
        // 2000 experience is enough for the level 1 fisherman that the road of path 1 asks for.
        u.xpByJob[Job.fisherman] = 2000;
        // The next key is the count plus one, which is free as long as the units are numbered from
        // 1 without gaps.
        Tovel.Pupils.UnitManager.units[Tovel.Pupils.UnitManager.units.Count + 1] = u;
    }
}
