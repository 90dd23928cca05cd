/*
 * Checks how focus moves between buttons and how windows and the cell cursor react to it. The
 * first tests call the ConsoleUtils link builders on plain buttons and read the four neighbours
 * back through Links. The window test then sends real key events through Press, so the links, the
 * focus, the button actions, the sounds and the modal claims are tested together. The last test
 * watches the cell cursor through Lit, a component that only records its calls.
 */
using BrixTools;
using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.UI;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

[Collection("Static")]
public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the fixture is in place before the canvas is
    /// created; keep this order.
    /// </summary>
    private readonly ShellFixture _fixture = new();
    private readonly Canvas _canvas = ShellWidgets.Canvas("Canvas");

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The buttons stand 120 apart and are 100 wide, which leaves a gap of 20: B0 is at x 100, B1
    /// at 220 and B4 at 580.
    /// </summary>
    private DynamicButtonScript[] Buttons(int n, Transform? parent = null)
        => [.. Enumerable.Range(0, n).Select(i => ShellWidgets.Button(parent ?? _canvas.Transform, "B" + i, new Vector2(100f + (120f * i), -100f), new Vector2(100f, 50f)))];

    /// <summary>
    /// The order is up, down, left, right, and null means that the key leads nowhere.
    /// </summary>
    private static (Selectable? Up, Selectable? Down, Selectable? Left, Selectable? Right) Links(Selectable b)
        => (b.Navigation.SelectOnUp, b.Navigation.SelectOnDown, b.Navigation.SelectOnLeft, b.Navigation.SelectOnRight);

    /// <summary>
    /// With n = 3 the column closes on itself within the first three: up from 0 leads to 2 and down
    /// from 2 leads to 0. Button 4 keeps its very Navigation object, and a later call with n = 0
    /// leaves even the existing links alone.
    /// </summary>
    [Fact]
    public void A_row_wraps_one_button_links_to_itself_and_only_the_first_n_of_a_pool_are_linked()
    {
        var one = Buttons(1);
        ConsoleUtils.SetHorizontalNavigation(one, 1);
        Assert.Equal((null, null, one[0], one[0]), Links(one[0]));

        var pool = Buttons(5);
        var old = pool[4].Navigation;
        ConsoleUtils.SetVerticalNavigation(pool, 3);
        Assert.Equal((pool[2], pool[1], null, null), Links(pool[0]));
        Assert.Equal((pool[1], pool[0], null, null), Links(pool[2]));
        Assert.Same(old, pool[4].Navigation);
        Assert.Equal(NavigationMode.Explicit, pool[0].Navigation.Mode);

        ConsoleUtils.SetHorizontalNavigation(pool, 0);
        Assert.Equal((pool[2], pool[1], null, null), Links(pool[0]));
    }

    [Fact]
    public void A_grid_does_not_wrap()
    {
        var b = Buttons(6);
        // The rows are 0 1 2 and 3 4 5. Button 2 is at the top right, so it has nothing above or
        // to its right; button 4 is in the middle of the bottom row and has only its downward link
        // missing.
        ConsoleUtils.SetGridNavigation([[b[0], b[1], b[2]], [b[3], b[4], b[5]]]);
        Assert.Equal((null, b[5], b[1], null), Links(b[2]));
        Assert.Equal((b[1], null, b[3], b[5]), Links(b[4]));
    }

    [Fact]
    public void The_journey_map_links_halts_by_their_paths()
    {
        // Halts a, b, c: a leads to c, b to c, c to the final destination.
        HaltData a = new(), b = new(), c = new();
        a.connections.Add(new Connection { origin = a, destination = c });
        b.connections.Add(new Connection { origin = b, destination = c });
        c.connections.Add(new Connection { origin = c, destination = null });
        // Three halts need five buttons: m[0] is the start, m[1] to m[3] are the halts in list
        // order, and m[4] is the final destination, so halt i sits at i + 1. Left and right follow
        // the paths, while up and down step through the buttons in order.
        var m = Buttons(5);
        ConsoleUtils.SetHaltsNavigation(m, [a, b, c]);
        Assert.Equal((null, null, m[4], m[1]), Links(m[0]));
        Assert.Equal((null, null, m[3], m[0]), Links(m[4]));
        // a: nothing earlier leads to it (start); its path leads to c.
        Assert.Equal((m[0], m[2], m[0], m[3]), Links(m[1]));
        // c: a is the first earlier halt leading to it; it leads straight to the final destination.
        Assert.Equal((m[2], m[4], m[1], m[4]), Links(m[3]));
    }

    [Fact]
    public void A_window_is_used_with_the_arrow_keys_enter_and_escape_alone_through_the_input_path()
    {
        var root = ShellWidgets.TopLeft(_canvas.Transform, "Window", new Vector2(200f, -200f), new Vector2(800f, 200f), active: false);
        var window = root.GameObject.AddComponent<ModalWindow>();
        window.claims = ModalClaim.covering;
        window.openSound = UISound.jobOpen;
        window.closeSound = UISound.jobClose;
        var picked = new List<int>();
        var buttons = Buttons(3, root);
        for (var i = 0; i < buttons.Length; i++)
        {
            // A copy for each pass, because the loop has a single i: callbacks capturing it
            // directly would all add 3, its value after the loop.
            var k = i;
            buttons[i].Set(() => picked.Add(k), "B" + i, null, k != 1, k == 1 ? "REFUSED_TIRED" : "");
        }
        ConsoleUtils.SetHorizontalNavigation(buttons, 3);
        window.firstButton = buttons[0];
        ShellFixture.Frame();

        window.Open();
        Assert.True(TimerManager.paused);
        Assert.Same(buttons[0].GameObject, EventSystem.CurrentSelected);
        // Left from button 0 wraps round to 2, where Enter performs the action, and a further Left
        // reaches 1, the refused entry. That is why one click sound and one picked number are
        // expected after two presses of Enter.
        Press(Key.Left);
        Assert.Same(buttons[2].GameObject, EventSystem.CurrentSelected);
        Press(Key.Enter);
        Press(Key.Left);
        // The refused entry takes the focus and Enter shows its reason but performs nothing.
        Press(Key.Enter);
        Assert.Same(buttons[1].GameObject, EventSystem.CurrentSelected);
        Assert.Equal([UISound.jobOpen, UISound.click], _fixture.Sounds);
        Assert.Equal([2], picked);
        Press(Key.Escape);
        Assert.False(window.IsOpen);
        Assert.False(root.GameObject.ActiveSelf);
        Assert.False(TimerManager.paused);
        Assert.True(Tovel.Flow.InputSystem.on);
        Assert.Equal([UISound.jobOpen, UISound.click, UISound.jobClose], _fixture.Sounds);
    }

    private sealed class Lit : Behaviour, ICellHighlight
    {
        public List<string> Calls { get; } = [];
        public void Highlight() => Calls.Add("on");
        public void RemoveHighlight() => Calls.Add("off");
        public void Deselect() => Calls.Add("deselect");
    }

    [Fact]
    public void The_cell_cursor_selects_and_lights_its_cell_once_and_unlights_it_keeping_the_cell()
    {
        var go = new GameObject("Cell");
        var cell = go.AddComponent<CellInfo>();
        var lit = go.AddComponent<Lit>();
        var selections = 0;
        Tovel.Flow.SelectionManager.onSelect += () => selections++;
        // Null is accepted and leaves no cell, and it raises no selection event, as the count of 1
        // below includes this call.
        Selector.SetPositionToCell(null);
        Assert.Null(Selector.cellInfo);
        Selector.SetPositionToCell(cell);
        Selector.SetPositionToCell(cell);
        Assert.Equal(1, selections);
        Assert.Equal(["on"], lit.Calls);
        // Only the first call has something to unlight. It sends deselect before off and keeps
        // cellInfo, so the cursor still knows its place while dark.
        Selector.UnlightCell();
        Selector.UnlightCell();
        Assert.Equal(["on", "deselect", "off"], lit.Calls);
        Assert.Same(cell, Selector.cellInfo);
    }

    /// <summary>
    /// Down and up go into separate frames, so the game sees the key held for one frame and
    /// released before the next press; pressing Enter twice in a row relies on this.
    /// </summary>
    private static void Press(Key key)
    {
        InputState.Queue(InputEvent.Down(key));
        EngineLoop.RunFrame(1f / 60f);
        InputState.Queue(InputEvent.Up(key));
        EngineLoop.RunFrame(1f / 60f);
    }
}
