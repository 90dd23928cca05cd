/*
 * Checks the geometry behind trails and lines. Trail tests move an object with Mover, step the
 * engine and read back the recorded points and their ages. Dash tests need no frames: they pass a
 * polyline to Ribbon.Pieces, which cuts it into RibbonPoints, and one feeds that output on to
 * Ribbon.Triangles. The last test reads a LineRenderer's points in world space after its object
 * has moved.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.Tests.Rendering;

public class LinesAndTrailsTests : EffectsTestBase
{
    /// <summary>
    /// Velocity is in units per second, because each frame adds only its share for that frame's
    /// Delta.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;

        protected override void OnFrame() => Transform.Position += Velocity * Loop.Time.Delta;
    }

    [Fact]
    public void A_trail_keeps_points_for_its_time_oldest_first_and_fades_out_once_it_stops_emitting()
    {
        var go = new GameObject("hand");
        go.AddComponent(new Mover { Velocity = new Vector3(1f, 0f, 0f) });
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.05f;
        RunSeconds(1f);

        Span<Vector3> points = stackalloc Vector3[64];
        Span<float> ages = stackalloc float[64];
        var n = trail.GetPositions(points, ages);
        // At 0.02 units a frame, the 0.05 minimum is first passed every third frame, so points lie
        // about 0.06 units and 0.06 s apart. Half a second holds about nine.
        Assert.InRange(n, 9, 11);
        for (var i = 1; i < n; i++)
        {
            Assert.True(ages[i] < ages[i - 1]);
            Assert.True(points[i].X > points[i - 1].X);
        }
        Assert.InRange(ages[0], 0.44f, 0.5f + 1e-4f);
        Assert.InRange(ages[n - 1], 0f, 0.06f);
        // What is drawn ends at the object itself.
        var drawn = new List<Vector3>();
        trail.GetDrawPoints(drawn, []);
        Assert.Equal(go.Transform.Position, drawn[^1]);

        trail.Emitting = false;
        RunSeconds(0.3f);
        // With no new points, 0.3 s of ageing removes about five at 0.06 s spacing. A further 0.3
        // s takes even the newest past the 0.5 s limit.
        Assert.InRange(trail.PositionCount, 1, n - 3);
        RunSeconds(0.3f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Clearing_a_trail_forgets_its_points_and_a_still_object_records_only_one()
    {
        var go = new GameObject("hand");
        var mover = go.AddComponent(new Mover { Velocity = new Vector3(0f, 0f, 2f) });
        var trail = go.AddComponent<TrailRenderer>();
        RunSeconds(0.2f);
        Assert.True(trail.PositionCount > 3);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        // The first point after Clear needs no distance, but a still object never moves far enough
        // to earn a second.
        mover.Velocity = Vector3.Zero;
        RunSeconds(0.2f);
        Assert.Equal(1, trail.PositionCount);
    }

    /// <summary>
    /// A positive offset moves the pattern forward: 0.5 starts the first dash at 0.5 and the line's
    /// end cuts the last to 4.5–5. With −0.5 the first dash would run from −0.5 to 0.5, so only
    /// 0–0.5 remains. Zero dash and gap leave the line whole.
    /// </summary>
    public static TheoryData<float, float, float, float[]> DashCases => new()
    {
        // dash, gap, offset, expected (start, end) pairs along a straight line of length 5
        { 0f, 0f, 0f, [0f, 5f] },
        { 1f, 1f, 0f, [0f, 1f, 2f, 3f, 4f, 5f] },
        { 1f, 1f, 0.5f, [0.5f, 1.5f, 2.5f, 3.5f, 4.5f, 5f] },
        { 2f, 0.5f, 0f, [0f, 2f, 2.5f, 4.5f] },
        { 1f, 1f, -0.5f, [0f, 0.5f, 1.5f, 2.5f, 3.5f, 4.5f] },
    };

    [Theory]
    [MemberData(nameof(DashCases))]
    public void Dashes_cut_a_line_by_length_and_an_offset_shifts_them(float dash, float gap, float offset, float[] expected)
    {
        var output = new List<RibbonPoint>();
        Ribbon.Pieces([Vector3.Zero, new Vector3(5f, 0f, 0f)], dash, gap, offset, output);
        var ends = new List<float>();
        for (var i = 0; i < output.Count; i++)
        {
            // Keeps only the points where a piece begins or ends; the last point of the list has
            // no successor to check.
            if (output[i].StartsPiece || i + 1 == output.Count || output[i + 1].StartsPiece)
            {
                ends.Add(output[i].Position.X);
            }
        }
        Assert.Equal(expected.Length, ends.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], ends[i], 1e-4f);
        }
    }

    [Fact]
    public void A_dash_across_a_corner_keeps_the_corner_and_its_place_along_the_line()
    {
        var output = new List<RibbonPoint>();
        // The line is 1.5 + 2.5 = 4 long, so the corner lies at 1.5 / 4 = 0.375. The second dash
        // would run from 3 to 5 and is cut at 4.
        Ribbon.Pieces([Vector3.Zero, new Vector3(1.5f, 0f, 0f), new Vector3(1.5f, 0f, 2.5f)], 2f, 1f, 0f, output);
        Assert.Equal(
            [new(Vector3.Zero, 0f, true), new(new Vector3(1.5f, 0f, 0f), 0.375f, false), new(new Vector3(1.5f, 0f, 0.5f), 0.5f, false),
             new(new Vector3(1.5f, 0f, 1.5f), 0.75f, true), new(new Vector3(1.5f, 0f, 2.5f), 1f, false)],
            output);
        var tris = new List<RibbonVertex>();
        Ribbon.Triangles(output, LineAlignment.Flat, -Vector3.UnitY, _ => 0.2f, _ => Color.White, tris);
        // Three drawn steps, two triangles each: the gap draws nothing.
        Assert.Equal(3 * 6, tris.Count);
        Assert.All(tris, v => Assert.Equal(0f, v.Position.Y));
    }

    [Fact]
    public void A_line_in_local_space_moves_with_its_object_and_a_loop_closes_it()
    {
        var go = new GameObject("path");
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        // Moving the object after setting the points shows that the transform is applied on
        // reading.
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        var world = new List<Vector3>();
        line.GetWorldPositions(world);
        Assert.Equal([new(10f, 0f, 0f), new(11f, 0f, 0f), new(10f, 0f, 1f), new(10f, 0f, 0f)], world);
        // Loop is still on, yet two points get no closing point. The count of 2 also shows that
        // the reused list is emptied first.
        line.PositionCount = 2;
        line.GetWorldPositions(world);
        Assert.Equal(2, world.Count);
    }
}
