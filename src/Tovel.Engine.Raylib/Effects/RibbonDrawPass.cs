/*
 * Turns line renderers and object trails into one list of coloured triangles per camera, then
 * draws the list in a single rlgl run. AddLine and AddTrail fetch points, have Ribbon cut them
 * into dash pieces, and have it widen the pieces into _triangles. The lists are scratch storage
 * kept between calls, so the pass handles one camera at a time.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tovel.Engine.Raylib.Effects;

/// <summary>Draws line renderers and object trails as flat ribbons, with their dashes.</summary>
internal sealed class RibbonDrawPass : IWorldDrawPass
{
    private readonly List<Vector3> _points = [];
    private readonly List<float> _ages = [];
    private readonly List<RibbonPoint> _pieces = [];
    private readonly List<RibbonVertex> _triangles = [];
    private Camera _camera = null!;

    public int Order => EffectsDrawing.RibbonOrder;

    public void DrawWorld(Camera camera)
    {
        _camera = camera;
        _triangles.Clear();
        ActiveEffects.ForEach(AddLine);
        ActiveEffects.ForEach(AddTrail);
        // Leaves before any render state is touched, so there is nothing to restore.
        if (_triangles.Count == 0)
        {
            return;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Triangles);
        foreach (var v in _triangles)
        {
            var (r, g, b, a) = v.Color.ToBytes();
            Rl.Rlgl.Color4ub(r, g, b, a);
            Rl.Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        Rl.Rlgl.End();
        // The ribbons must be flushed before depth writes and culling return, or they would be
        // drawn with both on.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    private void AddLine(LineRenderer line)
    {
        if (!_camera.Sees(line.GameObject))
        {
            return;
        }
        line.GetWorldPositions(_points);
        // The span looks straight into the list's storage, so _points must not grow or shrink
        // while it is in use.
        Ribbon.Pieces(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points), line.DashLength, line.GapLength, line.CurrentDashOffset, _pieces);
        var tint = line.Material?.BaseColor ?? Color.White;
        // Width and colour run linearly along the line: from width 1 to 3, a = 0.25 gives 1.5.
        Ribbon.Triangles(_pieces, line.Alignment, _camera.Transform.Forward,
            a => line.StartWidth + (line.EndWidth - line.StartWidth) * a,
            a => Color.Lerp(line.StartColor, line.EndColor, a) * tint,
            _triangles);
    }

    private void AddTrail(TrailRenderer trail)
    {
        if (!_camera.Sees(trail.GameObject))
        {
            return;
        }
        trail.GetDrawPoints(_points, _ages);
        // A single point has no segment to widen.
        if (_points.Count < 2)
        {
            return;
        }
        // The dash offset is fixed at 0 here, while lines pass their current offset.
        Ribbon.Pieces(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points), trail.DashLength, trail.GapLength, 0f, _pieces);
        var tint = trail.Material?.BaseColor ?? Color.White;
        // Along the ribbon 0 is the oldest point; the start width and colour belong to the object's end.
        Ribbon.Triangles(_pieces, trail.Alignment, _camera.Transform.Forward,
            a => trail.EndWidth + (trail.StartWidth - trail.EndWidth) * a,
            a => Color.Lerp(trail.EndColor, trail.StartColor, a) * tint,
            _triangles);
    }
}
