/*
 * Checks how the map camera pans, glides, zooms, turns and focuses by queuing input events,
 * running engine frames and reading the rig's state. Each test first calls View, which builds the
 * MapView and computes the limits for a map. Frame then queues a batch of events and runs one
 * frame, and Ground turns a screen point into the map point below it, which shows whether a place
 * stayed under the pointer. Screen size, input and the camera switch are static, so GameState is
 * reset before and after each test, and the collection keeps the tests from running side by side.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.World;

namespace Tovel.Game.Tests.World.MapCamera;

/// <summary>
/// The map camera on the map's view without a window, driven through the real input path: the
/// pointer and the fingers queued as the window queues them, one frame at a time.
/// </summary>
[Collection("Static")]
public sealed class CameraControlsTests : IDisposable
{
    /// <summary>
    /// With this step 30 frames make half a second and 60 a full one, which the loop counts below
    /// rely on.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Null until View runs, so Controls, Eye and Ground can't be used before it.
    /// </summary>
    private MapView _view = null!;

    public CameraControlsTests()
    {
        GameState.Reset();
        // The tests build on this size: its centre is (640, 360) and its ratio 16 by 9. A test
        // that wants another has to set it before View, because the zoom limit depends on it.
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public void Dispose() => GameState.Reset();

    private CameraControlsScript Controls => _view.Controls;

    private Tovel.Engine.Rendering.Camera Eye => _view.Camera;

    /// <summary>The view over a map of the size, zoomed to <paramref name="size"/>, its bounds computed.</summary>
    private CameraControlsScript View(int width = 20, int height = 20, float size = 10f)
    {
        _view = MapView.Build(size);
        Controls.CalculateBounds(new MapData { width = width, height = height });
        return Controls;
    }

    private static void Frame(params InputEvent[] events) => Frame(Dt, events);

    /// <summary>
    /// Events handed over in one call belong to the same frame, so a press and a move that must be
    /// seen one after the other need separate calls. Without events the frame only advances time.
    /// </summary>
    private static void Frame(float dt, params InputEvent[] events)
    {
        foreach (var e in events)
        {
            InputState.Queue(e);
        }
        EngineLoop.RunFrame(dt);
    }

    /// <summary>
    /// Casts the ray with the camera as it is now, so a point to compare with must be taken before
    /// the camera moves.
    /// </summary>
    private Vector3 Ground(Vector2 screen) => Controls.GetPoint(Eye.ScreenPointToRay(screen));

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.001f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The view's half diagonal is the size times the square root of 1 + ratio², a factor of about
    /// 2.04 at 16 by 9. Fitting the diagonal rather than the width keeps the view inside the square
    /// at any yaw. In the first row 18.388 gives a half diagonal of about 37.51, which is the half
    /// side of the square for a 20 by 20 map.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 1280, 720, 18.388f)]
    [InlineData(16, 14, 1280, 720, 14.992f)]
    [InlineData(10, 8, 1024, 768, 12.112f)]
    public void The_widest_zoom_fits_the_views_half_diagonal_in_the_maps_square_and_pins_the_rig_to_its_centre(int width, int height, int screenWidth, int screenHeight, float max)
    {
        Screen.Width = screenWidth;
        Screen.Height = screenHeight;
        var controls = View(width, height, size: 40f);
        Assert.Equal(max, controls.MaxOrthoSize, 0.001f);
        Assert.Equal(max, controls.OrthographicSize, 0.001f);
        // At that size the rig can sit only at the square's centre.
        controls.Position = new Vector3(30f, 0f, -25f);
        controls.OnPositionChanged();
        Near(new Vector3(0.866f, 0f, 0f), controls.Position);
    }

    /// <summary>
    /// At size 10 the half diagonal is about 20.40, so the rig may move 37.51 - 20.40 = 17.11 from
    /// the centre at x 0.866, z 0: x runs from -16.244 to 17.976 and z from -17.110 to 17.110. The
    /// height is left as it is, and a position inside the limits passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 100f, 17.976f, 0f, 17.110f)]
    [InlineData(-100f, 3f, -100f, -16.244f, 3f, -17.110f)]
    [InlineData(5f, 0f, -4f, 5f, 0f, -4f)]
    public void The_rig_is_kept_where_the_view_stays_inside_the_square(float x, float y, float z, float ex, float ey, float ez)
    {
        var controls = View(size: 10f);
        controls.Position = new Vector3(x, y, z);
        controls.OnPositionChanged();
        Near(new Vector3(ex, ey, ez), controls.Position);
    }

    [Fact]
    public void A_drag_pans_with_the_ground_under_the_pointer_and_glides_on_once_a_frame_after_release_until_it_is_slow()
    {
        var controls = View(size: 10f);
        var start = new Vector2(640f, 360f);
        var grabbed = Ground(start);
        Frame(InputEvent.Move(start));
        Frame(InputEvent.Down(MouseButton.Left));
        // Past the drag threshold: the drag begins where the pointer is now.
        Frame(InputEvent.Move(start + new Vector2(12f, 0f)));
        grabbed = Ground(start + new Vector2(12f, 0f));
        var before = controls.Position;
        Frame(InputEvent.Move(start + new Vector2(42f, 0f)));
        var d1 = controls.Position - before;
        Near(grabbed, Ground(start + new Vector2(42f, 0f)));
        Assert.True(d1.X < -0.5f, $"the view moved {d1} while the ground followed the pointer to the right");
        // The velocity moves halfway from its old value to the frame's movement: from 0 to d1 *
        // 0.5 here, then halfway from there to d2.
        Near(d1 * 0.5f, controls.Velocity);
        before = controls.Position;
        Frame(InputEvent.Move(start + new Vector2(52f, 0f)));
        var d2 = controls.Position - before;
        Near((d1 * 0.5f) + ((d2 - (d1 * 0.5f)) * 0.5f), controls.Velocity);

        // Released: each frame moves by the velocity whatever its length, and the velocity decays with the frame's time.
        var v = controls.Velocity;
        before = controls.Position;
        Frame(InputEvent.Up(MouseButton.Left));
        Near(before + v, controls.Position);
        // The share lost is 5 times the frame's time: 1/60 s keeps about 0.917 of the velocity,
        // 0.1 s keeps 0.5, and 0.3 s would take 1.5 times all of it, hence the clamp below.
        Near(v * (1f - (5f * Dt)), controls.Velocity);
        v = controls.Velocity;
        before = controls.Position;
        Frame(0.1f);
        Near(before + v, controls.Position);
        Near(v * 0.5f, controls.Velocity);
        // A long frame stops it dead: the decay is clamped at the whole velocity.
        v = controls.Velocity;
        Frame(0.3f);
        Assert.Equal(Vector3.Zero, controls.Velocity);

        // A glide stops once it is no faster than 0.001 a frame.
        controls.Position = new Vector3(0f, 0f, 0f);
        Frame(InputEvent.Move(start));
        Frame(InputEvent.Down(MouseButton.Left));
        Frame(InputEvent.Move(start + new Vector2(12f, 0f)));
        Frame(InputEvent.Move(start + new Vector2(14f, 0f)));
        Frame(InputEvent.Up(MouseButton.Left));
        for (var i = 0; i < 300 && controls.Velocity.Length() > 0.001f; i++)
        {
            Frame();
        }
        // It must be above 0 as well, so that the standstill checked next comes from the threshold
        // and not from a velocity of zero.
        Assert.True(controls.Velocity.Length() is > 0f and <= 0.001f, $"{controls.Velocity.Length()}");
        before = controls.Position;
        Frame();
        Assert.Equal(before, controls.Position);
    }

    [Fact]
    public void The_wheel_zooms_keeping_the_ground_point_under_the_pointer_and_stops_at_the_nearest_zoom()
    {
        var controls = View(size: 10f);
        var pointer = new Vector2(900f, 500f);
        var under = Ground(pointer);
        // The ground distance between the top and bottom of the screen; one wheel step changes the
        // size by a tenth of it. Reading it off Z works because the view isn't turned.
        var depth = MathF.Abs(Ground(new Vector2(1280f, 720f)).Z - Ground(Vector2.Zero).Z);
        Frame(InputEvent.Move(pointer));
        Frame(InputEvent.Scroll(1f));
        Assert.Equal(10f - (depth / 10f), controls.OrthographicSize, 0.001f);
        Near(under, Ground(pointer));
        // Forty steps of 3 run into the limit, so the size must stop exactly there and the
        // remaining steps must not shift the map.
        for (var i = 0; i < 40; i++)
        {
            Frame(InputEvent.Scroll(3f));
        }
        Assert.Equal(controls.MinOrthoSize, controls.OrthographicSize);
        Near(under, Ground(pointer), 0.01f);

        // A request within 0.001 of the size changes nothing, not even a running focus move.
        controls.FocusOnPos(new Vector3(5f, 0f, 5f), false);
        var at = controls.Position;
        controls.Zoom(controls.OrthographicSize + 0.0005f, pointer);
        Assert.Equal(at, controls.Position);
        // The focus move still runs to its end: 40 frames are 0.67 s and the move takes 0.5 s.
        for (var i = 0; i < 40; i++)
        {
            Frame();
        }
        Assert.Equal(new Vector3(5f, 0f, 5f), controls.Position);
    }

    [Fact]
    public void Two_fingers_moving_apart_zoom_in_around_their_midpoint_and_a_twist_turns_the_view_by_both_fingers_angles()
    {
        var controls = View(size: 12f);
        var centre = new Vector2(640f, 360f);
        var under = Ground(centre);
        Frame(InputEvent.TouchDown(0, centre - new Vector2(100f, 0f)), InputEvent.TouchDown(1, centre + new Vector2(100f, 0f)));
        // Each finger first moves 12 pixels to get past the drag threshold, so the size is read
        // only once the pinch is under way.
        Frame(InputEvent.TouchMove(0, centre - new Vector2(112f, 0f)), InputEvent.TouchMove(1, centre + new Vector2(112f, 0f)));
        var size = controls.OrthographicSize;
        for (var i = 1; i <= 5; i++)
        {
            Frame(InputEvent.TouchMove(0, centre - new Vector2(112f + (20f * i), 0f)), InputEvent.TouchMove(1, centre + new Vector2(112f + (20f * i), 0f)));
        }
        Assert.True(controls.OrthographicSize < size - 1f, $"spreading the fingers zoomed from {size} to {controls.OrthographicSize}");
        // Each finger's event zooms around the fingers' midpoint of that moment, a little off the centre.
        Near(under, Ground(centre), 0.25f);
        Assert.Equal(0f, controls.Rotation, 0.01f);

        // Both fingers turn 3 degrees a frame round their midpoint, counter-clockwise on the screen.
        var yaw = controls.Rotation;
        // Where the spread left the fingers, 112 + 20 * 5 = 212 pixels from the centre, so the
        // twist adds no pinch.
        const float radius = 212f;
        for (var i = 1; i <= 10; i++)
        {
            var a = 3f * i * MathF.PI / 180f;
            var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Frame(InputEvent.TouchMove(0, centre - offset), InputEvent.TouchMove(1, centre + offset));
        }
        // The two fingers' angles add up: 10 frames of 3 degrees each give 60, with 6 allowed
        // either way. Adding 360 before the remainder keeps a negative difference positive.
        var turned = ((controls.Rotation - yaw) + 360f) % 360f;
        Assert.InRange(turned, 54f, 66f);
        Frame(InputEvent.TouchUp(0), InputEvent.TouchUp(1));
    }

    [Fact]
    public void With_three_fingers_down_and_one_lifted_the_other_two_neither_pinch_nor_twist_until_a_finger_goes_down_again()
    {
        var controls = View(size: 12f);
        var c = new Vector2(640f, 360f);
        Frame(InputEvent.TouchDown(0, c - new Vector2(100f, 0f)), InputEvent.TouchDown(1, c + new Vector2(100f, 0f)), InputEvent.TouchDown(2, c + new Vector2(0f, 100f)));
        Frame(InputEvent.TouchMove(0, c - new Vector2(112f, 0f)), InputEvent.TouchMove(1, c + new Vector2(112f, 0f)), InputEvent.TouchMove(2, c + new Vector2(0f, 112f)));
        Frame(InputEvent.TouchUp(2));
        var (size, yaw) = (controls.OrthographicSize, controls.Rotation);
        for (var i = 1; i <= 5; i++)
        {
            // These moves both part the fingers and tilt the line between them, so a live gesture
            // would change size and yaw alike.
            Frame(InputEvent.TouchMove(0, c - new Vector2(112f + (20f * i), 10f * i)), InputEvent.TouchMove(1, c + new Vector2(112f + (20f * i), 10f * i)));
        }
        Assert.Equal(size, controls.OrthographicSize);
        Assert.Equal(yaw, controls.Rotation);

        // A finger down again starts the pinch anew.
        Frame(InputEvent.TouchDown(3, c + new Vector2(0f, -150f)));
        Frame(InputEvent.TouchMove(3, c + new Vector2(0f, -165f)));
        Frame(InputEvent.TouchMove(0, c - new Vector2(260f, 0f)), InputEvent.TouchMove(1, c + new Vector2(260f, 0f)));
        Assert.True(controls.OrthographicSize < size, $"{controls.OrthographicSize} after the pinch resumed");
    }

    [Fact]
    public void A_focus_move_reaches_its_place_in_half_a_second_unless_a_pan_cuts_it_short()
    {
        var controls = View(size: 10f);
        var target = new Vector3(6f, 0f, -4f);
        Frame();
        controls.FocusOnPos(target, true);
        Assert.NotEqual(Vector3.Zero, controls.Position);
        for (var i = 0; i < 32; i++)
        {
            Frame();
        }
        Assert.Equal(target, controls.Position);
        // With true the focus also zooms to halfway between the limits. The overload with a number
        // takes the fraction itself, 0.2 in the next move, and the 7 after it is held to 1, the
        // widest zoom.
        Assert.Equal(controls.MinOrthoSize + ((controls.MaxOrthoSize - controls.MinOrthoSize) * 0.5f), controls.OrthographicSize);
        Assert.Equal((target, true), (controls.focus!.Value, controls.zoomed));

        controls.FocusOnPos(Vector3.Zero, 0.2f);
        for (var i = 0; i < 32; i++)
        {
            Frame();
        }
        Assert.Equal(Vector3.Zero, controls.Position);
        Assert.Equal(controls.MinOrthoSize + ((controls.MaxOrthoSize - controls.MinOrthoSize) * 0.2f), controls.OrthographicSize, 0.0001f);
        controls.FocusOnPos(Vector3.Zero, 7f);
        for (var i = 0; i < 32; i++)
        {
            Frame();
        }
        Assert.Equal(controls.MaxOrthoSize, controls.OrthographicSize, 0.0001f);

        // The player pans while the view is on its way: it stays where the pan left it.
        controls.FocusOnPos(target, false);
        Frame(InputEvent.Move(new Vector2(640f, 360f)));
        Frame(InputEvent.Down(MouseButton.Left));
        Frame(InputEvent.Move(new Vector2(655f, 360f)));
        Frame(InputEvent.Move(new Vector2(675f, 360f)));
        var cut = controls.Position;
        Frame(InputEvent.Up(MouseButton.Left));
        for (var i = 0; i < 40; i++)
        {
            Frame();
        }
        Assert.NotEqual(target, controls.Position);
        // The pan has to cut in well before the target, or a move that had nearly arrived would
        // also pass the check above.
        Assert.True(Vector3.Distance(cut, target) > 0.5f, $"the pan cut the move at {cut}, next to {target}");
    }

    [Fact]
    public void Switching_the_camera_off_freezes_its_glide_and_switching_it_on_resumes_it()
    {
        var controls = View(size: 10f);
        var toggles = new List<bool>();
        CameraControlsScript.onToggle += toggles.Add;
        Frame(InputEvent.Move(new Vector2(640f, 360f)));
        Frame(InputEvent.Down(MouseButton.Left));
        Frame(InputEvent.Move(new Vector2(660f, 360f)));
        Frame(InputEvent.Move(new Vector2(700f, 360f)));
        Frame(InputEvent.Up(MouseButton.Left));
        var v = controls.Velocity;
        Assert.True(v.Length() > 0.1f);

        CameraControlsScript.Disable();
        // A second switch-off in a row must raise nothing: the toggles checked below hold a single
        // false.
        CameraControlsScript.Set(false);
        Assert.False(CameraControlsScript.IsOn);
        Assert.False(controls.Enabled);
        var frozen = controls.Position;
        for (var i = 0; i < 10; i++)
        {
            Frame(InputEvent.Down(Key.Q));
        }
        Assert.Equal(frozen, controls.Position);
        Assert.Equal(v, controls.Velocity);
        Assert.Equal(0f, controls.Rotation);
        // Q goes up while the camera is still off, so that only the glide acts once it is on
        // again.
        Frame(InputEvent.Up(Key.Q));

        CameraControlsScript.Enable();
        Frame();
        Near(frozen + v, controls.Position);
        Assert.Equal([false, true], toggles);

        // Leaving the game switches it off without a word; the next switch off finds nothing to change.
        GameManager.onReturnToMain();
        Assert.False(CameraControlsScript.IsOn);
        CameraControlsScript.Disable();
        Assert.Equal([false, true], toggles);
        GameManager.onGameStart();
        Assert.True(CameraControlsScript.IsOn);
    }

    [Fact]
    public void A_window_that_takes_the_camera_switches_it_off_until_the_last_such_window_closes()
    {
        var controls = View();
        var (first, second) = (new object(), new object());
        Tovel.Shell.ModalStack.Open(first, Tovel.Shell.ModalClaim.popup);
        Tovel.Shell.ModalStack.Open(second, Tovel.Shell.ModalClaim.popup);
        Assert.False(controls.Enabled);
        // The window opened first closes first, so the camera has to depend on whether any is
        // left, not on which one is on top.
        Tovel.Shell.ModalStack.Close(first);
        Assert.False(CameraControlsScript.IsOn);
        Tovel.Shell.ModalStack.Close(second);
        Assert.True(CameraControlsScript.IsOn);
        Assert.True(controls.Enabled);
    }

    [Fact]
    public void Q_and_E_turn_the_view_25_degrees_a_second()
    {
        var controls = View(size: 10f);
        // The frame of the press and the 59 after it make 60 frames, one second, hence 25 degrees.
        Frame(InputEvent.Down(Key.Q));
        for (var i = 0; i < 59; i++)
        {
            Frame();
        }
        Assert.Equal(25f, controls.Rotation, 0.01f);
        Frame(0.25f, InputEvent.Up(Key.Q), InputEvent.Down(Key.E));
        Frame(0.25f);
        Frame(0.25f);
        Frame(0.25f);
        Frame(InputEvent.Up(Key.E));
        // A yaw a hair under 0 reads as nearly 360; shifting by 180 around the remainder turns
        // 359.99 into -0.01, so the tolerance works on both sides of 0.
        Assert.Equal(0f, ((controls.Rotation + 180f) % 360f) - 180f, 0.01f);
        // The camera turns with the rig, still looking down at the ground.
        Assert.True(Eye.Transform.Forward.Y < -0.7f);

        // A turn past 0 reads back as a yaw from 0 to 360, the value the save keeps.
        Frame(InputEvent.Down(Key.E));
        for (var i = 0; i < 59; i++)
        {
            Frame();
        }
        Frame(InputEvent.Up(Key.E));
        Assert.Equal(335f, controls.Rotation, 0.1f);
    }

    [Theory]
    [InlineData(-25f, 335f)]
    [InlineData(335f, 335f)]
    [InlineData(385f, 25f)]
    [InlineData(-360f, 0f)]
    // Just below 0: the wrapped value rounds to 360 in single precision and must read 0.
    [InlineData(-1e-5f, 0f)]
    public void The_yaw_reads_back_from_0_up_to_360(float set, float read)
    {
        var controls = View(size: 10f);
        controls.Rotation = set;
        Assert.Equal(read, controls.Rotation, 0.01f);
    }

    [Fact]
    public void A_new_halts_smaller_map_shrinks_the_widest_zoom_and_the_view()
    {
        var controls = View(16, 14, size: 10f);
        var game = new GameObject("Game").AddComponent<GameData>();
        game.map = new MapData { width = 16, height = 14 };
        GameManager.currentGame = game;
        GameManager.onGameStart();
        controls.OrthographicSize = controls.MaxOrthoSize;
        var big = controls.MaxOrthoSize;
        game.map = new MapData { width = 10, height = 8 };
        // The limits are recomputed from the current game's map when this is raised, so the map
        // has to be swapped first. The view was fully zoomed out, so the smaller limit must pull
        // it in too.
        GameManager.onHaltStart();
        Assert.True(controls.MaxOrthoSize < big - 2f, $"{controls.MaxOrthoSize} after {big}");
        Assert.Equal(controls.MaxOrthoSize, controls.OrthographicSize);
    }

    /// <summary>
    /// The ratio is (size - min) / (max - min) held between 0 and 1: (6 - 1) / (11 - 1) = 0.5. With
    /// min equal to max that would be 0 / 0, so the first row requires 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(1f, 11f, 6f, 0.5f)]
    [InlineData(1f, 11f, 0.5f, 0f)]
    [InlineData(1f, 11f, 20f, 1f)]
    public void The_zoom_ratio_is_0_fully_in_and_1_fully_out(float min, float max, float size, float ratio)
    {
        var controls = View(size: 10f);
        controls.MinOrthoSize = min;
        controls.MaxOrthoSize = max;
        controls.OrthographicSize = size;
        Assert.Equal(ratio, controls.GetCurrentZoomRatio());
    }

    [Fact]
    public void A_ray_that_misses_the_ground_is_a_programming_error()
    {
        var controls = View();
        // One ray runs level with the ground and the next away from it; both must throw rather
        // than give a point. The third, straight down from (2, 5, 3), meets the plane y = 0 at (2,
        // 0, 3).
        Assert.Equal("No hit wtf!", Assert.Throws<InvalidOperationException>(() => controls.GetPoint(new Ray(new Vector3(0f, 5f, 0f), Vector3.UnitX))).Message);
        Assert.Equal("No hit wtf!", Assert.Throws<InvalidOperationException>(() => controls.GetPoint(new Ray(new Vector3(0f, 5f, 0f), Vector3.UnitY))).Message);
        Near(new Vector3(2f, 0f, 3f), controls.GetPoint(new Ray(new Vector3(2f, 5f, 3f), -Vector3.UnitY)));
    }
}
