namespace Tovel.Rules;

/// <summary>
/// A recipe a pupil can make in a building.
/// A value: whoever reads one from a job bonus or the registry holds a copy of its fields, so
/// setting them never changes the definition.
/// </summary>
[Serializable]
public struct Recipe
{
    /// <summary>An empty recipe.</summary>
    public Recipe()
    {
    }

    /// <summary>Language key and registry key of the recipe.</summary>
    public string nameKey = string.Empty;

    /// <summary>Icon sprite name.</summary>
    public string? icon;

    /// <summary>The building where it is made.</summary>
    public BuildingType building;

    /// <summary>What it uses.</summary>
    public List<ResourceQuantity> ingredients = [];

    /// <summary>What it yields.</summary>
    public List<ResourceQuantity> result = [];
}
