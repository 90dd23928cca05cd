/*
 * Checks how open windows share control of the game: each one claims some of pause, camera, mouse
 * wheel, selection and the input gate, and a claim is given back when no open window holds it any
 * longer. The tests use plain objects as windows, since the stack only needs an identity to open
 * and close. State reads the five effects in one go, and the constructor's hooks record the camera
 * and wheel notices. All of it is static, so the fixture is created before the hooks are set and
 * disposed after each test.
 */
using Tovel.Engine.Core;
using Tovel.Rules;
using BrixTools;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

[Collection("Static")]
public sealed class ModalStackTests : IDisposable
{
    private readonly ShellFixture _fixture = new();
    private readonly List<bool> _camera = [];
    private int _wheelCloses;

    public ModalStackTests()
    {
        ModalStack.onCameraToggle = _camera.Add;
        ModalStack.onWheelClose = () => _wheelCloses++;
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// In the tuple, Paused is true when the claim is held, but the other four are true when it is
    /// free. An empty stack therefore reads (false, true, true, true, true).
    /// </summary>
    private static (bool Paused, bool Camera, bool Wheel, bool Selection, bool Gate) State() =>
        (TimerManager.paused, ModalStack.cameraOn, ModalStack.WheelAllowed, ModalStack.SelectionAllowed, InputSystem.on);

    /// <summary>
    /// Every kind here pauses the game and takes the camera; they differ in the rest. A popup takes
    /// nothing more, a journey adds wheel and selection, the pause menu adds the gate, and covering
    /// adds all three.
    /// </summary>
    [Theory]
    // paused, camera on, wheel allowed, selection allowed, gate open
    [InlineData(ModalClaim.popup, true, false, true, true, true)]
    [InlineData(ModalClaim.journey, true, false, false, false, true)]
    [InlineData(ModalClaim.pauseMenu, true, false, true, true, false)]
    [InlineData(ModalClaim.covering, true, false, false, false, false)]
    public void Each_kind_of_window_takes_what_it_declares(ModalClaim claims, bool paused, bool camera, bool wheel, bool selection, bool gate)
    {
        var w = new object();
        ModalStack.Open(w, claims);
        Assert.Equal((paused, camera, wheel, selection, gate), State());
        ModalStack.Close(w);
        Assert.Equal((false, true, true, true, true), State());
    }

    /// <summary>
    /// With all three windows open, pause and camera are held three times, the gate twice, and
    /// wheel and selection once. Closing the jobs window therefore frees wheel and selection at
    /// once but leaves the gate with one holder, the menu.
    /// </summary>
    [Fact]
    public void Claims_come_back_only_when_the_last_window_holding_them_closes()
    {
        var popup = new object();
        var jobs = new object();
        var menu = new object();

        Assert.True(ModalStack.Open(popup, ModalClaim.popup));
        Assert.Equal((true, false, true, true, true), State());
        Assert.True(ModalStack.Open(jobs, ModalClaim.covering));
        Assert.Equal((true, false, false, false, false), State());
        Assert.True(ModalStack.Open(menu, ModalClaim.pauseMenu));

        // The jobs window closes under the menu: the menu still holds pause, camera and gate,
        // but nothing holds the wheel or the selection any more.
        Assert.True(ModalStack.Close(jobs));
        Assert.Equal((true, false, true, true, false), State());
        Assert.True(ModalStack.Close(menu));
        Assert.Equal((true, false, true, true, true), State());
        Assert.True(ModalStack.Close(popup));
        Assert.Equal((false, true, true, true, true), State());

        // The camera switched once off and once on, the wheel closed once.
        Assert.Equal([false, true], _camera);
        Assert.Equal(1, _wheelCloses);
        Assert.Equal(0, ModalStack.Count);
    }

    [Fact]
    public void Closing_a_window_that_is_not_open_or_twice_changes_nothing_and_opening_twice_counts_once()
    {
        var journey = new object();
        var popup = new object();
        ModalStack.Open(journey, ModalClaim.journey);
        ModalStack.Open(popup, ModalClaim.popup);
        Assert.False(ModalStack.Open(popup, ModalClaim.popup));
        // Journey and popup make two holds. A third from the repeated Open would leave the game
        // paused after both had closed, because one Close takes back one hold.
        Assert.Equal(2, ModalStack.HoldCount(ModalClaim.pause));

        Assert.True(ModalStack.Close(popup));
        Assert.False(ModalStack.Close(popup));
        Assert.False(ModalStack.Close(new object()));
        // The journey window still holds the game paused.
        Assert.Equal((true, false, false, false, true), State());
        Assert.True(ModalStack.IsOpen(journey));
        Assert.Same(journey, ModalStack.Top);
    }

    /// <summary>
    /// Both windows take the selection, but only the first finds it free, so the unselect event is
    /// raised once. The reset then empties the stack without any Close call, and the hold counts
    /// must go with the windows or the next close would not free the claims.
    /// </summary>
    [Fact]
    public void Taking_the_selection_unselects_once_keeps_the_unit_for_orders_and_the_input_reset_empties_the_stack()
    {
        var unselects = 0;
        SelectionManager.onUnselect += () => unselects++;
        var unit = new GameObject("Pupil").AddComponent<UnitData>();
        SelectionManager.selectedUnit = unit;
        SelectionManager.selectedCell = new GameObject("Cell").AddComponent<CellInfo>();

        ModalStack.Open(new object(), ModalClaim.covering);
        ModalStack.Open(new object(), ModalClaim.journey);

        // The selection's own clear: the lit cell hears it and goes dark, the unit stays selected.
        Assert.Null(SelectionManager.selectedCell);
        Assert.Same(unit, SelectionManager.selectedUnit);
        Assert.Equal(1, unselects);

        InputManager.Init();
        Assert.Equal(0, ModalStack.Count);
        Assert.Equal((false, true, true, true, true), State());
        // Counting starts afresh: one window and one close give everything back.
        var w = new object();
        ModalStack.Open(w, ModalClaim.covering);
        ModalStack.Close(w);
        Assert.Equal((false, true, true, true, true), State());
    }

    /// <summary>
    /// Each window remembers what was focused as it opened: the popup keeps the Hud button and the
    /// menu keeps PopupOk. Closing in reverse order walks that chain back.
    /// </summary>
    [Fact]
    public void The_focus_goes_to_the_window_and_back_to_what_was_focused_below_it()
    {
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        Button Make(string name)
        {
            var go = new GameObject(name, new RectTransform());
            go.Transform.SetParent(canvas.Transform, false);
            return go.AddComponent<Button>();
        }
        var hud = Make("Hud");
        var first = Make("PopupOk");
        var second = Make("MenuResume");
        ShellFixture.Frame();
        EventSystem.SetSelected(hud.GameObject);

        var popup = new object();
        var menu = new object();
        ModalStack.Open(popup, ModalClaim.popup, first.GameObject);
        Assert.Same(first.GameObject, EventSystem.CurrentSelected);
        ModalStack.Open(menu, ModalClaim.pauseMenu, second.GameObject);
        ModalStack.Close(menu);
        Assert.Same(first.GameObject, EventSystem.CurrentSelected);
        ModalStack.Close(popup);
        Assert.Same(hud.GameObject, EventSystem.CurrentSelected);
    }
}
