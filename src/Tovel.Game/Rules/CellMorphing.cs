namespace Tovel.Rules;

/// <summary>A cell transformation a pupil can do.</summary>
[Serializable]
public class CellMorphing
{
    /// <summary>Unique id of the transformation.</summary>
    public int id;

    /// <summary>Language key of the action.</summary>
    public string actionKey = string.Empty;

    /// <summary>Icon sprite name.</summary>
    public string? icon;

    /// <summary>The type a cell must have.</summary>
    public CellType condition;

    /// <summary>The type it becomes.</summary>
    public CellType result;

    /// <summary>The resources the transformation concerns.</summary>
    public List<ResourceType> resources = [];

    /// <summary>Its cost (negative quantities).</summary>
    public List<ResourceQuantity> cost = [];
}
