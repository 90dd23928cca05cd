/*
 * Checks the one shared pop-up: where its buttons sit, which of them can be pressed, and in which
 * order it closes and acts. Tests open it with the static openMessage and openPopup, then choose a
 * button by real input through PlayerInput or by its key through ConfigurablePopupScript.Press.
 * Entry gives a button an action that writes its key to _ran, so that list tells which actions ran
 * and in what order. Opening pauses the timers and takes the camera, and closing has to give both
 * back.
 */
using BrixTools;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Scenes;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// The pop-up, the timers and the modal stack are static, so these tests share a collection with
/// the other shell tests, which keeps xUnit from running them side by side.
/// </summary>
[Collection("Static")]
public sealed class PopupTests : IDisposable
{
    private readonly ShellFixture _fixture = new();
    private readonly List<string> _ran = [];

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Usable only once something has created the pop-up, since Instance can be null before that.
    /// </summary>
    private static ConfigurablePopupScript Popup => ConfigurablePopupScript.Instance!;

    /// <summary>
    /// Half the distance between two button centres, gap included: 140 for a 240 wide button and a
    /// 40 gap.
    /// </summary>
    private static float H => Popup.halfButtonWidth;

    private UActionInfo Entry(string key) => new() { nameKey = key, action = () => _ran.Add(key) };

    /// <summary>
    /// Hidden buttons stay in the list, so only the active ones count. The result is a new array,
    /// which a later reopening cannot change.
    /// </summary>
    private static float[] ShownPositions() => Popup.buttons.Where(static b => b.GameObject.ActiveSelf)
        .Select(static b => b.RectTransform.AnchoredPosition.X).ToArray();

    [Fact]
    public void A_message_has_one_centred_OK_that_only_closes_it_and_gives_back_pause_and_camera_not_the_gate()
    {
        ConfigurablePopupScript.openMessage("GENERIC_OK", "The caravan waits for the dawn.");
        ShellFixture.Frame();

        Assert.True(Popup.IsShown);
        Assert.Equal([0f], ShownPositions());
        Assert.Equal("OK", Popup.buttons[0].buttonLabel!.Content);
        // A text that is no key is shown as it is.
        Assert.Equal("The caravan waits for the dawn.", Popup.text!.Content);
        // Unlike the pause menu, the pop-up leaves the input gate open, so the third value is true
        // before and after.
        Assert.Equal((true, false, true), (TimerManager.paused, ModalStack.cameraOn, InputSystem.on));

        PlayerInput.Click(Popup.buttons[0]);

        Assert.False(Popup.IsShown);
        Assert.Null(ConfigurablePopupScript.current);
        Assert.Equal((false, true, true), (TimerManager.paused, ModalStack.cameraOn, InputSystem.on));
        // The closing sound comes before the click sound: the box has already closed when the
        // click is heard.
        Assert.Equal([UISound.windowIn, UISound.windowOut, UISound.click], _fixture.Sounds.Where(static s => s is UISound.windowIn or UISound.windowOut or UISound.click));
    }

    /// <summary>
    /// The places are given in half steps, so they hold for any width: two full buttons sit at -140
    /// and 140, three at -280, 0 and 280.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -1f, 1f })]
    [InlineData(3, new[] { -2f, 0f, 2f })]
    [InlineData(4, new[] { -3f, -1f, 1f, 3f })]
    public void Buttons_sit_centred_one_button_and_a_gap_apart_and_a_reopening_puts_them_in_the_same_places(int n, float[] halves)
    {
        var keys = new[] { "GENERIC_YES", "GENERIC_NO", "GENERIC_CANCEL", "GENERIC_SELECT" }[..n];
        ConfigurablePopupScript.openPopup("T", "first", [.. keys.Select(Entry)]);
        var first = ShownPositions();
        // Reopened while shown, and again after a wider pop-up: the places never drift.
        ConfigurablePopupScript.openPopup("T", "second", [.. keys.Select(Entry)]);
        var again = ShownPositions();
        // Four buttons are narrowed, so the reopening after this one must bring back the full
        // width as well as the places.
        ConfigurablePopupScript.openPopup("T", "wide", [.. new[] { "A", "B", "C", "D" }.Select(Entry)]);
        ConfigurablePopupScript.openPopup("T", "third", [.. keys.Select(Entry)]);

        // Up to three buttons keep their width; four are narrowed to fit, the same gap between them.
        var (width, half) = Popup.RowFit(n);
        var expected = halves.Select(x => x * half).ToArray();
        Assert.Equal(280f, 2 * H);
        Assert.Equal(n < 4 ? H : half, half);
        Assert.Equal(40f, (2 * half) - width, 3);
        Assert.Equal(expected, first);
        Assert.Equal(expected, again);
        Assert.Equal(expected, ShownPositions());
        // The row stays inside the box, whatever the count.
        var box = Tovel.Scenes.PopupWidgets.BoxSize.X / 2f;
        // A button's outer edge is its distance from the centre plus half its width, and it must
        // stay 40 inside the box. The 0.01 absorbs float rounding.
        Assert.All(Popup.buttons.Where(static b => b.GameObject.ActiveSelf),
            b => Assert.True(MathF.Abs(b.RectTransform.AnchoredPosition.X) + (b.RectTransform.SizeDelta.X / 2f) <= box - 40f + 0.01f,
                $"{b.GameObject.Name} at {b.RectTransform.AnchoredPosition.X} ({b.RectTransform.SizeDelta.X} wide) runs past the box's {box}"));
    }

    [Fact]
    public void A_reopening_with_fewer_buttons_leaves_no_button_of_the_box_before_it_to_click()
    {
        ConfigurablePopupScript.openPopup("T", "three", [Entry("A"), Entry("B"), Entry("C")]);
        ShellFixture.Frame();
        // Taken while it is shown, so the test still holds the button after the smaller box has
        // hidden it.
        var third = Popup.buttons[2];
        ConfigurablePopupScript.openPopup("T", "one", [Entry("D")]);
        ShellFixture.Frame();

        Assert.False(third.GameObject.ActiveSelf);
        // The direct call skips the pointer's hit test, so the hidden button itself must refuse;
        // the real click then tries its old place on the screen.
        third.Click();
        PlayerInput.Click(third);
        Assert.Empty(_ran);
        // A key that is not on the present box is refused with false, and the box stays open.
        Assert.False(ConfigurablePopupScript.Press("C"));
        Assert.True(Popup.IsShown);

        Assert.True(ConfigurablePopupScript.Press("D"));
        Assert.Equal(["D"], _ran);
    }

    [Fact]
    public void A_pop_up_given_no_button_gets_an_OK_so_it_can_always_be_closed()
    {
        ConfigurablePopupScript.openPopup("T", "nothing to choose", []);

        Assert.Equal(["GENERIC_OK"], ConfigurablePopupScript.current!.ButtonKeys);
        Assert.True(ConfigurablePopupScript.Press("GENERIC_OK"));
        Assert.Null(ConfigurablePopupScript.current);
        Assert.False(TimerManager.paused);
    }

    [Fact]
    public void The_box_closes_before_the_action_runs_so_the_action_finds_the_game_running_and_may_open_another()
    {
        (bool Paused, bool Shown, bool Camera) seen = default;
        var chained = new UActionInfo
        {
            nameKey = "GENERIC_YES",
            action = () =>
            {
                // Read inside the action. If the action ran before the closing, this would be
                // (true, true, false).
                seen = (TimerManager.paused, Popup.IsShown, ModalStack.cameraOn);
                ConfigurablePopupScript.openMessage("T", "next");
            },
        };
        var silent = new UActionInfo { nameKey = "GENERIC_NO" };
        ConfigurablePopupScript.openPopup("T", "ask", [chained, silent]);

        Assert.True(ConfigurablePopupScript.Press("GENERIC_YES"));
        Assert.Equal((false, false, true), seen);
        // The chained message is still open, so nothing closes the box after the action has run.
        Assert.Equal("next", ConfigurablePopupScript.current!.text);
        Assert.True(TimerManager.paused);
        // The caller's records are left as they were given.
        Assert.Null(silent.action);

        Assert.True(ConfigurablePopupScript.Press("GENERIC_OK"));
        // The same record is used a second time, and a button without an action must simply close
        // the box.
        ConfigurablePopupScript.openPopup("T", "no action", [silent]);
        Assert.True(ConfigurablePopupScript.Press("GENERIC_NO"));
        Assert.Null(ConfigurablePopupScript.current);
        Assert.Equal(0, ModalStack.Count);
    }

    [Fact]
    public void The_keyboard_alone_moves_along_the_row_and_picks_a_button()
    {
        ConfigurablePopupScript.openPopup("T", "ask", [Entry("A"), Entry("B"), Entry("C")]);
        ShellFixture.Frame();

        // The first button is selected on opening, so two steps to the right go from A to C.
        PlayerInput.Press(Key.Right);
        PlayerInput.Press(Key.Right);
        PlayerInput.Press(Key.Enter);

        Assert.Equal(["C"], _ran);
        Assert.False(Popup.IsShown);
    }

    [Fact]
    public void The_one_pop_up_outlives_a_scene_change_and_a_key_follows_the_language()
    {
        SceneManager.Register("empty", static _ => { });
        ConfigurablePopupScript.openMessage("MENU_PLAY", "GENERIC_OK");
        var popup = Popup;
        SceneManager.LoadAsync("empty");
        ShellFixture.Frame(2);

        Assert.True(popup.IsAlive);
        Assert.Same(popup, ConfigurablePopupScript.Instance);
        // Both arguments are keys this time, so each is shown as its English text.
        Assert.Equal(("Play", "OK"), (popup.title!.Content, popup.text!.Content));
        ConfigurablePopupScript.openMessage("T", "again");
        Assert.Same(popup, ConfigurablePopupScript.Instance);
        // The list holds one entry for each opening, though a single object showed both.
        Assert.Equal(2, ConfigurablePopupScript.shown.Count);
    }
}
