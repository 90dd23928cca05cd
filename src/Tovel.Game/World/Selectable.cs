using Tovel.Engine.UI;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;

namespace Tovel.World;

/// <summary>
/// On units, buildings, points of interest and cells: turns a click on the map into a selection
/// and, for a cell, into the target of the selected pupil's order; draws the highlight of a cell
/// and opens the tooltips of what stands on the map.
/// </summary>
public class Selectable : Behaviour, IPointerClickHandler
{
    /// <summary>While false, clicks on map objects do nothing (the build panel clears it while it is open).</summary>
    public static new bool Enabled = true;

    /// <summary>The unit of this object, if any.</summary>
    public UnitData? unit;

    /// <summary>The building of this object, if any.</summary>
    public BuildingData? building;

    /// <summary>The cell of this object, if any.</summary>
    public CellInfo? cell;

    /// <summary>The point of interest of this object, if any.</summary>
    public PointOfInterestData? poi;

    /// <summary>The material colour that draws the highlight.</summary>
    public static readonly int EmissionColor = Material.PropertyToId("_EmissionColor");

    /// <summary>The light a highlighted cell's ground adds, as a share of its main colour per channel.</summary>
    public static readonly Color HighlightTint = new(0.55f, 0.45f, 0.1f);

    /// <summary>The material keyword of the highlight.</summary>
    public const string MaterialEmissionKeyword = "_EMISSION";

    /// <summary>The emission the cell's material had when the highlight started, put back when it ends.</summary>
    public Color _initialMaterialColor = new(0f, 0f, 0f, 0f);

    /// <summary>A click on the object: a unit is selected; a cell is selected, highlighted and becomes the target of an order; anything else clears the selection.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Enabled)
        {
            return;
        }
        if (unit != null)
        {
            SelectionManager.Select(unit);
            return;
        }
        if (cell == null)
        {
            SelectionManager.Unselect();
            return;
        }
        SelectionManager.Select(cell);
        Highlight();
        if (SelectionManager.selectedEncounter != null)
        {
            SelectionManager.Secondary(SelectionManager.selectedEncounter);
        }
        if (SelectionManager.selectedPoI != null)
        {
            SelectionManager.Secondary(SelectionManager.selectedPoI);
            return;
        }
        if (cell.building != null)
        {
            if (!cell.building.constructing)
            {
                SelectionManager.Secondary(cell.building);
            }
            return;
        }
        SelectionManager.Secondary(cell);
    }

    /// <summary>Lights the cell up until the selection is cleared; a cell lit already stays as it is.</summary>
    public void Highlight()
    {
        if (cell == null || cell.highlighted)
        {
            return;
        }
        cell.highlighted = true;
        if (cell.baseMat is { } material)
        {
            // Our shader always adds the emission, so no keyword switches it on.
            _initialMaterialColor = material.GetColor(EmissionColor);
            // A warm tint added over the ground, not a glow that burns it white: the terrain, its
            // trees and its resources still read through the light, by day and by night.
            var main = material.BaseColor;
            material.SetColor(EmissionColor, new Color(main.R * HighlightTint.R, main.G * HighlightTint.G, main.B * HighlightTint.B, 0f));
        }
        SelectionManager.onUnselect += SelectionManager_OnUnselect;
        SelectionManager.onHoverCell(cell);
        ShowTooltip();
    }

    /// <summary>Ends the cell's highlight and closes this object's tooltip.</summary>
    public void RemoveHighlight()
    {
        if (cell != null)
        {
            cell.highlighted = false;
            cell.baseMat?.SetColor(EmissionColor, _initialMaterialColor);
        }
        TooltipScript.close(this);
    }

    /// <summary>The selection was cleared: the highlight ends, and this handler with it.</summary>
    public void SelectionManager_OnUnselect()
    {
        Unsubscribe();
        RemoveHighlight();
    }

    /// <summary>Clears the selection, unless clicks on the map are off.</summary>
    public void Deselect()
    {
        if (Enabled)
        {
            SelectionManager.Unselect();
        }
    }

    /// <summary>Opens the tooltip of the unit, building or point of interest of this object; a bare cell closes it.</summary>
    public void ShowTooltip()
    {
        var text = unit != null ? UnitManager.GetTooltipData(unit)
            : building != null ? BuildingManager.GetTooltipData(building)
            : poi != null ? PointOfInterestManager.GetTooltipData(poi)
            : null;
        if (text is null)
        {
            TooltipScript.close(this);
            return;
        }
        TooltipScript.openTooltip(this, text);
    }

    /// <summary>Clicks on the map back on, as at process start.</summary>
    internal static void Reset() => Enabled = true;

    protected override void OnDestroy()
    {
        // A highlighted cell that goes away leaves no handler behind on the selection.
        Unsubscribe();
    }

    private void Unsubscribe() => SelectionManager.onUnselect = (SelectionManager.onUnselect - SelectionManager_OnUnselect) ?? (static () => { });
}
