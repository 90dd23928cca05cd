namespace Tovel.Rules.Saves;

/// <summary>
/// One cell of the current map. A border cell (no terrain type) keeps only its template address
/// and rotation; every other member stays as a new record has it.
/// </summary>
[Serializable]
public class CellSaveData
{
    /// <summary>Asset address of the cell's terrain template.</summary>
    public string? path;

    /// <summary>Rotation of the cell about the vertical axis, degrees.</summary>
    public float yAngle;

    /// <summary>Movement point cost of the cell.</summary>
    public int mpCost;

    /// <summary>The cell is explored.</summary>
    public bool explored;

    /// <summary>
    /// One entry per slot of the cell's unit list, null for an empty slot, so the count equals the
    /// number of slots and a unit comes back to the place it stood on.
    /// </summary>
    public List<UnitSaveData?> units = [];

    /// <summary>The building on the cell.</summary>
    public BuildingSaveData? building;

    /// <summary>The point of interest on the cell.</summary>
    public POISaveData? poi;

    /// <summary>The encounter on the cell.</summary>
    public EncounterSaveData? encounter;

    /// <summary>Resources of the cell: resource type values.</summary>
    public int[]? quantityByResourceKey;

    /// <summary>Resources of the cell: quantities.</summary>
    public int[]? quantityByResourceValue;

    /// <summary>Id of the building exploiting the cell; 0 for none.</summary>
    public int exploitingBuildingId;

    /// <summary>The cell is burned.</summary>
    public bool burned;

    /// <summary>Resources already gathered from the cell: resource type values.</summary>
    public int[]? pregatheredResourcesKey;

    /// <summary>Resources already gathered from the cell: quantities.</summary>
    public int[]? pregatheredResourcesValue;

    /// <summary>Sources that forbid exploiting the cell.</summary>
    public List<ModifierData> unexploitable = [];

    /// <summary>Infection of the cell.</summary>
    public List<ModifierData> infected = [];

    /// <summary>Fire on the cell.</summary>
    public List<ModifierData> burning = [];

    /// <summary>Frost on the cell.</summary>
    public List<ModifierData> frozen = [];
}
