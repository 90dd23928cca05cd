using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Rendering;

namespace Tovel.Showcase;

/// <summary>
/// Lights up the start scene's cell under the pointer: a ray from the main camera through the
/// pointer meets the plane of the cell tops, and the hexagon holding that point is the cell.
/// </summary>
public sealed class HoverHighlight : Behaviour
{
    private MeshRenderer? _lit;

    /// <summary>The field's renderers by column and row.</summary>
    public MeshRenderer[,] Cells { get; set; } = new MeshRenderer[0, 0];

    /// <summary>The hovered cell, or (-1, -1).</summary>
    public (int Column, int Row) Hovered { get; private set; } = (-1, -1);

    protected override void OnFrame()
    {
        var camera = Camera.Main;
        var hovered = (-1, -1);
        if (camera is not null && camera.PixelWidth > 0 && camera.PixelHeight > 0
            && camera.ScreenPointToRay(InputState.MousePosition).IntersectPlaneY(StartScene.CellHeight, out var hit)
            && StartScene.TryGetCell(hit, out var c, out var r)
            && c < Cells.GetLength(0) && r < Cells.GetLength(1))
        {
            hovered = (c, r);
        }
        if (hovered == Hovered)
        {
            return;
        }
        Hovered = hovered;
        if (_lit is not null)
        {
            _lit.Material.EmissionColor = Color.Black;
            _lit = null;
        }
        if (hovered.Item1 >= 0)
        {
            _lit = Cells[hovered.Item1, hovered.Item2];
            _lit.Material.EmissionColor = StartScene.HighlightEmission;
        }
    }
}
