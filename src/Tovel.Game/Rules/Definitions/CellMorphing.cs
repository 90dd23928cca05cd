namespace Tovel.Rules;

/// <summary>
/// A cell transformation a pupil can do.
/// A value: whoever reads one from a job bonus or the registry holds a copy of its fields, so
/// setting them never changes the definition.
/// </summary>
[Serializable]
public struct CellMorphing
{
    /// <summary>An empty transformation.</summary>
    public CellMorphing()
    {
    }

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
