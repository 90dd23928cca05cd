namespace Tovel.Rules;

/// <summary>
/// A kind of halt and how its map is generated.
/// </summary>
public class HaltTypeSO : Definition
{
    /// <summary>Id of the halt type; the halt registry overwrites it with the index in its list.</summary>
    public int id;

    /// <summary>Language key of its name.</summary>
    public string nameKey = string.Empty;

    /// <summary>Pictures of the halt on the journey map, one list per look.</summary>
    public List<Sprites> spriteToUse = [];

    /// <summary>The settings of the map generated at halts of this type.</summary>
    public Map.MapGenerator.GeneratorConfig generatorConfig = new();
}
