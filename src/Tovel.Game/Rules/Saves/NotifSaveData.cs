namespace Tovel.Rules.Saves;

/// <summary>One side notification. Which members carry data depends on <see cref="type"/>; <see cref="desc"/> is always kept.</summary>
[Serializable]
public class NotifSaveData
{
    /// <summary>Side notification type value.</summary>
    public int type;

    /// <summary>The unit (new job bonus, building built, caravan seen, new pupil).</summary>
    public int unit;

    /// <summary>The building (building built, caravan settled).</summary>
    public int building;

    /// <summary>The random event (new random event).</summary>
    public int alea;

    /// <summary>The job value (new job bonus).</summary>
    public int job;

    /// <summary>The cell (resource depleted, building destroyed).</summary>
    public SavedVector2Int? cellPos;

    /// <summary>The resource type value (resource depleted).</summary>
    public int resources;

    /// <summary>The point of interest (discovered, explored).</summary>
    public int poi;

    /// <summary>Number of units (point of interest explored).</summary>
    public int unitsCount;

    /// <summary>The units (point of interest explored).</summary>
    public int[]? units;

    /// <summary>The notification's description.</summary>
    public string? desc;
}
