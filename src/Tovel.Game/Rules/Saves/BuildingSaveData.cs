namespace Tovel.Rules.Saves;

/// <summary>One building, with its sub-buildings nested as records of their own.</summary>
[Serializable]
public class BuildingSaveData
{
    /// <summary>Building id.</summary>
    public int id;

    /// <summary>Building type value.</summary>
    public int type;

    /// <summary>Rotation about the vertical axis, degrees.</summary>
    public float yAngle;

    /// <summary>Current proximity bonus.</summary>
    public float proximityBonus;

    /// <summary>The building belongs to the player.</summary>
    public bool owned;

    /// <summary>Health lost.</summary>
    public int damage;

    /// <summary>Tier.</summary>
    public int tier;

    /// <summary>Permanent (not mobile) building.</summary>
    public bool permanent;

    /// <summary>Deployed at the current halt.</summary>
    public bool deployedThisHalt;

    /// <summary>Still under construction.</summary>
    public bool constructing;

    /// <summary>Packed in the caravan.</summary>
    public bool packed;

    /// <summary>The exploited cell was chosen by the player.</summary>
    public bool forcedExploitingCell;

    /// <summary>Coordinates of the exploited cell (only when chosen by the player).</summary>
    public SavedVector2Int? exploitedCellCoord;

    /// <summary>Ids of the worker units.</summary>
    public List<int> workers = [];

    /// <summary>Sub-buildings, one nested record each.</summary>
    public List<BuildingSaveData> subBuildings = [];

    /// <summary>What the building cost.</summary>
    public List<ResourceQuantity> cost = [];

    /// <summary>The building's modifiers.</summary>
    public List<ModifierData> activeMods = [];

    /// <summary>Sources that stop the building.</summary>
    public List<ModifierData> stopped = [];

    /// <summary>Fire counter.</summary>
    public int burning;
}
