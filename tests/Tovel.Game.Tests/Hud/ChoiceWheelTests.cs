/*
 * Plays the choice wheel through whole sequences of input and checks its slots, focus, orders,
 * sounds and tooltip. Setup, Open, ClickSlot, Key and Pad line up named steps, Check adds the
 * assertions between them, and RunSteps at the end of each test plays the sequence. Setup must
 * therefore come first and RunSteps last, and anything built by a step has to be read inside a
 * later step's lambda. The entries made by Entries write into _orders when their action runs,
 * which is how a test sees what was picked.
 */
using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using BrixTools;
using Tovel.Game.Tests.Scenes;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// The choice wheel driven as the player drives it: the pointer and the keys go through the input
/// queue and the interface's event dispatch, a frame at a time, on a 1280 x 720 window (a canvas
/// scale of two thirds, so the wheel's place is the pointer divided by it).
/// </summary>
[Collection("Static")]
public sealed class ChoiceWheelTests : SceneStepTest
{
    /// <summary>
    /// These fields are filled when Setup's step runs, not when Setup is called, so the test bodies
    /// may use them just inside steps and checks.
    /// </summary>
    private Canvas _canvas = null!;
    private ChoiceWheelScript _wheel = null!;
    private TooltipScript _tooltip = null!;
    /// <summary>
    /// Orders and sounds are logged in the sequence they happen, so comparing the whole list also
    /// catches one that ran twice or should not have run.
    /// </summary>
    private readonly List<string> _orders = [];
    private readonly List<UISound> _sounds = [];
    private UnitData _caravan = null!;

    private void Setup(bool game = true)
    {
        Step("a game screen with its wheel", () =>
        {
            Screen.Width = 1280;
            Screen.Height = 720;
            UI_SoundPlayer.onPlay = _sounds.Add;
            new GameObject("Time").AddComponent<TimeSystem>();
            if (game)
            {
                // Without this object no game counts as running, which is the condition the static
                // calls of the wheel depend on.
                GameManager.currentGame = new GameObject("Game").AddComponent<GameData>();
            }
            _tooltip = ShellWidgets.Tooltip();
            _canvas = ShellWidgets.Canvas("Game UI");
            _wheel = HudWidgets.ChoiceWheel(_canvas.Transform);
            // After every order the relevant unit is selected again: in planning, the caravan counts.
            TurnManager.currentPhase = (int)TurnPhase.planning;
            _caravan = new GameObject("Caravan").AddComponent<UnitData>();
            _caravan.type = UnitType.caravan;
            UnitManager.units[1] = _caravan;
        });
    }

    /// <summary>
    /// Builds n entries numbered from 0. The entry at index refused is unavailable and carries the
    /// reason as its description; the default of -1 matches no index. A refused entry still has a
    /// working action, so an empty _orders proves that the wheel held it back.
    /// </summary>
    private UActionInfo[] Entries(int n, int refused = -1) =>
    [
        .. Enumerable.Range(0, n).Select(i => new UActionInfo
        {
            action = () => _orders.Add("order " + i),
            nameKey = "Order " + i,
            available = i != refused,
            descKey = i == refused ? "No builder in the tribe" : "Does order " + i,
        }),
    ];

    private static void Queue(params InputEvent[] events)
    {
        foreach (var e in events)
        {
            InputState.Queue(e);
        }
    }

    private static Vector2 Centre(DynamicButtonScript b) => b.RectTransform.WorldRect.Center;

    /// <summary>
    /// The pointer moves one step before the wheel opens, because the wheel takes its place from
    /// the pointer position known at that moment.
    /// </summary>
    private void Open(string name, Vector2 pointer, UActionInfo[] entries)
    {
        Step("pointer to " + name, () => Queue(InputEvent.Move(pointer)));
        Step("tap opens the wheel at " + name, () => ChoiceWheelScript.StaticOpen(entries));
    }

    private void ClickSlot(int slot)
    {
        // The slot's centre is worked out when the step runs, since the wheel has no laid-out
        // slots while the test is still lining up its steps. Move, press and release are separate
        // steps, as in a real click.
        Step("pointer on slot " + slot, () => Queue(InputEvent.Move(Centre(_wheel.buttons[slot]))));
        Step("press on slot " + slot, () => Queue(InputEvent.Down(MouseButton.Left)));
        Step("release on slot " + slot, () => Queue(InputEvent.Up(MouseButton.Left)));
    }

    /// <summary>
    /// Press and release go into the same step, so one call is one key stroke. Because this method
    /// shares its name with the enum, callers must write the enum's full name; a bare Key would
    /// mean the method.
    /// </summary>
    private void Key(Key key) => Step("key " + key, () => Queue(InputEvent.Down(key), InputEvent.Up(key)));

    [Fact]
    public void A_tap_opens_the_wheel_at_the_pointer_and_a_click_on_an_entry_runs_its_order_then_closes_it()
    {
        Setup();
        Open("(640, 300)", new Vector2(640f, 300f), Entries(3));
        Check("opened at the pointer over the canvas scale, one entry a slot, the first focused", () =>
        {
            Assert.True(_wheel.IsVisible);
            Assert.True(_wheel.GameObject.ActiveSelf);
            // The scale is two thirds, so 640 becomes 960 and 300 becomes 450.
            Assert.Equal(new Vector2(960f, 450f), _wheel.tr!.AnchoredPosition);
            Assert.Equal([true, true, true, false, false, false, false, false], _wheel.buttons.Select(b => b.GameObject.ActiveSelf));
            Assert.Same(_wheel.buttons[0].GameObject, EventSystem.CurrentSelected);
            Assert.True(_wheel.buttons[0].IsSelected(), "the first entry shows the focus");
            Assert.Equal([UISound.radialOpen], _sounds);
        });
        ClickSlot(1);
        Check("the order ran once, then the relevant unit, then the wheel closed and hid its slots", () =>
        {
            Assert.Equal(["order 1"], _orders);
            // The caravan was not selected by the test. It is the relevant unit in the planning
            // phase, so finding it selected shows the step that follows an order.
            Assert.Same(_caravan, SelectionManager.selectedUnit);
            Assert.False(_wheel.IsVisible);
            Assert.False(_wheel.GameObject.ActiveSelf);
            Assert.All(_wheel.buttons, b => Assert.False(b.GameObject.ActiveSelf));
            Assert.Equal([UISound.radialOpen, UISound.click], _sounds);
        });
        RunSteps();
    }

    /// <summary>
    /// Three entries are shown, so the focus goes from 0 left to 2, right to 0 and right to 1, and
    /// Enter must run order 1. The hidden slots 3 to 7 are skipped in the wrap.
    /// </summary>
    [Fact]
    public void The_keyboard_moves_along_the_shown_entries_wrapping_and_enter_picks_one()
    {
        Setup();
        Open("(300, 200)", new Vector2(300f, 200f), Entries(3));
        Key(Tovel.Engine.Input.Key.Left);
        Check("left from the first entry wraps to the last shown one", () => Assert.Same(_wheel.buttons[2].GameObject, EventSystem.CurrentSelected));
        Key(Tovel.Engine.Input.Key.Right);
        Key(Tovel.Engine.Input.Key.Right);
        Key(Tovel.Engine.Input.Key.Enter);
        Check("Enter ran the focused entry's order and closed the wheel", () =>
        {
            Assert.Equal(["order 1"], _orders);
            Assert.False(_wheel.IsVisible);
        });
        RunSteps();
    }

    [Fact]
    public void The_gamepad_moves_along_the_entries_and_its_submit_picks_one()
    {
        Setup();
        Open("(300, 200)", new Vector2(300f, 200f), Entries(3));
        // The first entry has the focus on opening, so two moves to the right lead to index 2.
        Pad(GamepadButton.DpadRight);
        Pad(GamepadButton.DpadRight);
        Check("two to the right", () => Assert.Same(_wheel.buttons[2].GameObject, EventSystem.CurrentSelected));
        Pad(GamepadButton.South);
        Check("the submit ran the focused entry", () =>
        {
            Assert.Equal(["order 2"], _orders);
            Assert.False(_wheel.IsVisible);
        });
        RunSteps();
    }

    private void Pad(GamepadButton button) => Step("pad " + button, () => Queue(
        new InputEvent(InputEventKind.GamepadButtonDown, Pad: button), new InputEvent(InputEventKind.GamepadButtonUp, Pad: button)));

    [Fact]
    public void A_refused_entry_shows_its_reason_on_a_click_or_enter_and_never_runs_its_order()
    {
        Setup();
        var selections = 0;
        // The handler is attached in a step after Setup, and counts selections to show that a
        // refused entry also skips the selection that follows an order.
        Step("selections counted", () => SelectionManager.onSelect += () => selections++);
        Open("(640, 360)", new Vector2(640f, 360f), Entries(3, refused: 2));
        ClickSlot(2);
        Check("nothing ran, the reason is on screen, the wheel is still open", () =>
        {
            Assert.Empty(_orders);
            Assert.Null(SelectionManager.selectedUnit);
            Assert.Equal(0, selections);
            Assert.True(_wheel.IsVisible);
            Assert.True(TooltipScript.tooltipTargetMatch(_wheel.buttons[2].GameObject));
            // The tooltip text is the entry's description, which for a refused entry holds the
            // reason.
            Assert.Equal("No builder in the tribe", _tooltip.text!.Content);
            // The click sound belongs to an accepted entry, so just the opening is heard.
            Assert.Equal([UISound.radialOpen], _sounds);
        });
        // No move is needed before this key: the click has left the focus on the refused slot.
        Key(Tovel.Engine.Input.Key.Enter);
        Check("Enter on the focused refused entry does nothing either", () =>
        {
            Assert.Same(_wheel.buttons[2].GameObject, EventSystem.CurrentSelected);
            Assert.Empty(_orders);
            Assert.True(_wheel.IsVisible);
        });
        RunSteps();
    }

    [Fact]
    public void With_the_pop_up_canvas_active_the_wheel_stays_open_after_an_order()
    {
        Setup();
        GameObject popup = null!;
        // In planning the relevant unit's selection closes the wheel anyway; in cleanup nothing is selected.
        Step("a pop-up canvas, hidden, in cleanup", () =>
        {
            // The pop-up canvas is recognised by this name, so the object must carry the wheel's
            // own constant. It starts hidden and is shown once the wheel is open.
            popup = new GameObject(ChoiceWheelScript.PopupCanvasName, new RectTransform(), active: false);
            TurnManager.currentPhase = (int)TurnPhase.cleanup;
        });
        Open("(640, 360)", new Vector2(640f, 360f), Entries(2));
        Step("the pop-up shows", () => popup.SetActive(true));
        ClickSlot(0);
        Check("the wheel stays with the same slots", () =>
        {
            Assert.Equal(["order 0"], _orders);
            Assert.True(_wheel.IsVisible);
            // The second slot must remain in place, since the test clicks it next on the same open
            // wheel.
            Assert.True(_wheel.buttons[1].GameObject.ActiveSelf);
        });
        // Nothing but the pop-up changes between the two clicks, so the different outcome comes
        // from it.
        Step("the pop-up goes", () => popup.SetActive(false));
        ClickSlot(1);
        Check("without it the wheel closes", () =>
        {
            Assert.Equal(["order 0", "order 1"], _orders);
            Assert.False(_wheel.IsVisible);
        });
        RunSteps();
    }

    [Fact]
    public void More_entries_than_slots_show_the_first_ones_and_an_empty_list_still_opens()
    {
        Setup();
        // Two entries more than there are slots. The wheel has eight, so the last slot carries
        // "Order 7" and entries 8 and 9 are not shown.
        Open("(100, 100)", new Vector2(100f, 100f), Entries(HudWidgets.WheelSlots + 2));
        Check("one entry a slot, the links over exactly the shown slots", () =>
        {
            Assert.All(_wheel.buttons, b => Assert.True(b.GameObject.ActiveSelf));
            Assert.Same(_wheel.buttons[^1], _wheel.buttons[0].Navigation.SelectOnLeft);
            Assert.Equal("Order 7", _wheel.buttons[^1].buttonLabel!.Content);
            // Every slot can be seen and clicked whole: no two of them overlap.
            var rects = _wheel.buttons.Select(b => b.RectTransform.WorldRect).ToList();
            for (var i = 0; i < rects.Count; i++)
            {
                // Starting at i + 1 compares each pair once and no slot with itself.
                for (var k = i + 1; k < rects.Count; k++)
                {
                    var overlap = rects[i].Intersect(rects[k]);
                    // The area is tested, not the width or height alone, so slots that merely
                    // touch along an edge pass.
                    Assert.True(overlap.Width * overlap.Height == 0f, $"slots {i} and {k} overlap: {rects[i]} and {rects[k]}");
                }
            }
        });
        // The wheel is still open here, so this also covers opening it again without a close.
        // Times 1.5, the pointer at (900, 500) gives (1350, 750).
        Open("(900, 500)", new Vector2(900f, 500f), Entries(0));
        Check("a second opening moves the wheel and hides every slot of an empty list", () =>
        {
            Assert.True(_wheel.IsVisible);
            Assert.Equal(new Vector2(1350f, 750f), _wheel.tr!.AnchoredPosition);
            Assert.All(_wheel.buttons, b => Assert.False(b.GameObject.ActiveSelf));
            Assert.Equal([UISound.radialOpen, UISound.radialOpen], _sounds);
        });
        RunSteps();
    }

    [Fact]
    public void The_static_close_closes_it_a_window_taking_the_wheel_closes_it_and_a_parent_is_left_again()
    {
        Setup();
        RectTransform other = null!;
        Step("a window with a canvas of its own", () => other = ShellWidgets.Child(ShellWidgets.Canvas("Council").Transform, "Council"));
        // The window is passed inside the lambda because the step before it creates the object.
        // With a parent given, the wheel leaves its own canvas for as long as it is open.
        Step("the wheel opened under it", () => ChoiceWheelScript.StaticOpen(Entries(2), other));
        Check("it hangs under the window", () => Assert.Same(other, _wheel.Transform.Parent));
        // Clearing the selection is enough to close the wheel; the test makes no direct call to
        // close it.
        Step("the selection cleared", () => SelectionManager.Unselect());
        Check("StaticClose closed it and it went back home", () =>
        {
            Assert.False(_wheel.IsVisible);
            Assert.Same(_canvas.Transform, _wheel.Transform.Parent);
            Assert.Same(_canvas.Transform, ChoiceWheelScript.OriginalParent);
        });
        Open("(640, 360)", new Vector2(640f, 360f), Entries(2));
        var window = new object();
        Step("a window takes the wheel", () => ModalStack.Open(window, ModalClaim.journey));
        Check("the wheel closed", () => Assert.False(_wheel.IsVisible));
        // The window is still on the stack, so the claim that closed the wheel must also keep a
        // new one from opening.
        Step("a tap while the window is open", () => ChoiceWheelScript.StaticOpen(Entries(2)));
        Check("opens nothing", () => Assert.False(_wheel.IsVisible));
        RunSteps();
    }

    [Fact]
    public void Without_a_running_game_the_static_calls_do_nothing()
    {
        Setup(game: false);
        Step("a tap", () => ChoiceWheelScript.StaticOpen(Entries(2)));
        Check("nothing opened", () => Assert.False(_wheel.IsVisible));
        // The instance method opens the wheel without a running game, unlike the static one. That
        // gives the static close something it could shut, so its doing nothing can be seen.
        Step("opened directly", () => _wheel.Open(Entries(2)));
        Step("static close", ChoiceWheelScript.StaticClose);
        Check("still open: no game is running to close it", () => Assert.True(_wheel.IsVisible));
        RunSteps();
    }
}
