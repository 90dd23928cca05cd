using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// The credits on the fake clock, at a tenth of a second a frame: the first frame's step, the
/// spacer's collapse while the list waits, the steady scroll to the bottom and no further, the
/// player's drags through the input path and the two seconds after the last release, and the top
/// again at every showing.
/// </summary>
[Collection("Static")]
public sealed class CreditViewTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly CreditWidgets.Parts _parts;

    public CreditViewTests()
    {
        GameState.Reset();
        Screen.Width = 1920;
        Screen.Height = 1080;
        var canvas = ShellWidgets.Canvas("Menu");
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        _parts = CreditWidgets.Build(canvas.Transform, group);
        // The menu has been drawn before the credits are asked for.
        Frames(1);
    }

    public void Dispose() => GameState.Reset();

    private CreditViewScroll Scroll => _parts.Scroll;

    private float P => Scroll._scrollRect!.VerticalNormalizedPosition;

    private float ContentHeight => Scroll._scrollRect!.Content!.Rect.Height;

    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            EngineLoop.RunFrame(Dt);
        }
    }

    private void RunUntilCollapsed()
    {
        for (var i = 0; i < 200 && _parts.Spacer.Height > 0f; i++)
        {
            Frames(1);
        }
        Assert.Equal(0f, _parts.Spacer.Height);
    }

    // A drag of the list through the input path: press in its middle, move past the drag threshold, release.
    private void Drag(float dy)
    {
        var at = ((RectTransform)Scroll.Transform).WorldRect.Center;
        InputState.Queue(InputEvent.Move(at));
        Frames(1);
        InputState.Queue(InputEvent.Down(MouseButton.Left));
        Frames(1);
        InputState.Queue(InputEvent.Move(at + new Vector2(0f, dy)));
        Frames(1);
        InputState.Queue(InputEvent.Up(MouseButton.Left));
        Frames(1);
    }

    [Fact]
    public void A_shown_list_steps_once_then_waits_for_its_spacer_then_scrolls_steadily_to_the_bottom_and_stays()
    {
        _parts.View.Open();
        Assert.Equal((CreditViewScroll.ScrollType.Auto, CreditWidgets.SpacerHeight), (Scroll._scrollType, _parts.Spacer.Height));

        Frames(1);

        // From the top, one frame's step over the content as it was before the spacer's first shrink.
        Assert.Equal(1f - (60f * Dt / (ContentHeight + (60f * Dt))), Scroll._scrollValue, 5);
        var content = Scroll._scrollRect!.Content!;
        var scrolled = content.AnchoredPosition.Y;
        var spacer = _parts.Spacer.Height;
        Frames(5);
        // The spacer shrinks at 60 units a second while the list does not move.
        Assert.Equal(spacer - (5 * 60f * Dt), _parts.Spacer.Height, 3);
        Assert.Equal(scrolled, content.AnchoredPosition.Y);
        Assert.True(_parts.Spacer.IsShrinking);

        RunUntilCollapsed();
        Frames(1);
        var before = P;
        Frames(1);
        Assert.Equal(before - (60f * Dt / ContentHeight), P, 5);

        Frames(2000);
        Assert.Equal((0f, CreditViewScroll.ScrollType.Auto), (P, Scroll._scrollType));
        Frames(10);
        Assert.Equal(0f, P);
    }

    [Fact]
    public void A_drag_stops_the_scroll_and_only_the_last_release_starts_it_again_two_seconds_later()
    {
        _parts.View.Open();
        RunUntilCollapsed();
        Frames(20);

        Drag(40f);
        Assert.Equal(CreditViewScroll.ScrollType.User, Scroll._scrollType);
        Frames(6);
        // A second drag a second after the first release: the first release's start is dropped.
        Drag(40f);
        Frames(16);
        Assert.Equal(CreditViewScroll.ScrollType.User, Scroll._scrollType);
        var held = P;
        Frames(2);
        Assert.Equal(held, P);

        Frames(4);
        Assert.Equal(CreditViewScroll.ScrollType.Auto, Scroll._scrollType);
        var before = P;
        Frames(1);
        Assert.True(P < before, $"{P} is not below {before}");
    }

    [Fact]
    public void Dragging_while_the_spacer_collapses_lets_it_go_on_collapsing()
    {
        _parts.View.Open();
        Frames(3);

        Drag(-30f);
        var spacer = _parts.Spacer.Height;
        Frames(2);

        Assert.Equal(CreditViewScroll.ScrollType.User, Scroll._scrollType);
        Assert.True(P >= 0.2f);
        Assert.Equal(spacer - (2 * 60f * Dt), _parts.Spacer.Height, 3);
    }

    [Fact]
    public void Every_showing_starts_at_the_top_with_the_spacer_whole()
    {
        _parts.View.Open();
        RunUntilCollapsed();
        Frames(30);
        Assert.True(P < 1f);

        _parts.View.Close();
        Assert.Equal(CreditViewScroll.ScrollType.None, Scroll._scrollType);
        _parts.View.Open();

        Assert.Equal((1f, CreditViewScroll.ScrollType.Auto, CreditWidgets.SpacerHeight), (P, Scroll._scrollType, _parts.Spacer.Height));
        Frames(1);
        Assert.Equal(1f - (60f * Dt / (ContentHeight + (60f * Dt))), Scroll._scrollValue, 5);
    }
}
