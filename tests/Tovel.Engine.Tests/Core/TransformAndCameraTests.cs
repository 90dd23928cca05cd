/*
 * Pins down the engine's spatial conventions: which way angles turn, how child poses combine with
 * their parents, and how screen and world points map to each other. The tests build objects, set
 * local values and compare the resulting world values with ones worked out by hand. Comparisons
 * use a tolerance, since the poses go through floating-point rotations.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.Tests.Core;

public class TransformAndCameraTests : EngineTestBase
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_yaw_turns_forward_towards_plus_x()
    {
        var go = new GameObject("g");
        go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Unrotated, forward is +z and right is +x; a yaw of 90 degrees takes them to +x and -z.
        Near(Vector3.UnitX, go.Transform.Forward);
        Near(-Vector3.UnitZ, go.Transform.Right);
        Near(new Vector3(0, 90, 0), go.Transform.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void Parenting_composes_poses_and_keeps_the_world_pose_when_asked()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The child's (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by the yaw to (2, 0, 0), then
        // moved by the parent's (5, 0, 0) to (7, 0, 0).
        Near(new Vector3(7, 0, 0), child.Transform.Position);

        // Without the second argument the world pose is kept, so the inherited scale of 2 moves
        // into the child's own local scale.
        child.Transform.SetParent(null);
        Near(new Vector3(7, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector3(0, 0, 1))));
        // A transform that was its own parent would form a cycle, so the call has to throw.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(10f, 700f)]
    [InlineData(1270f, 5f)]
    public void A_pointer_ray_and_the_projection_of_its_hit_agree(float sx, float sy)
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 12f;
        camGo.Transform.Position = new Vector3(3, 30, -20);
        camGo.Transform.LocalEulerAngles = new Vector3(55, 20, 0);

        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        Assert.True(ray.IntersectPlaneY(0f, out var hit));
        // Projecting the hit must return the pixel the ray started from. The camera is both
        // pitched and yawed, so a swapped axis or wrong sign in either direction would show; a
        // positive Z means the point lies in front.
        var back = cam.WorldToScreenPoint(hit);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.True(back.Z > 0f);
    }

    [Fact]
    public void The_screen_is_not_mirrored_world_plus_x_is_right_and_far_z_is_up_on_a_camera_looking_down()
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 20, 0);
        camGo.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // looking straight down, up = +z
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > centre.X);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 1)).Y > centre.Y);
    }
}
