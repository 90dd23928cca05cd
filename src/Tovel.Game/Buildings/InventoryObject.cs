namespace Tovel.Buildings;

/// <summary>
/// One piece to pack: a stack of one resource, or a building taken out of the packed list. Never
/// both. A piece exists only while the packing screen is open.
/// </summary>
public class InventoryObject
{
    /// <summary>The occupied slots of the piece's bounding box, [column][row].</summary>
    public bool[][] shape = [];

    /// <summary>The sprite drawn in every cell the piece occupies.</summary>
    public string? icon;

    /// <summary>The grid cells it occupies while placed, in the order the placement collected them; empty while not placed.</summary>
    public List<InventoryCell> cells = [];

    /// <summary>For a stack, its resource and amount; resource none for a building piece.</summary>
    public ResourceQuantity resource;

    /// <summary>The building a building piece stands for, or null for a stack.</summary>
    public BuildingData? building;

    /// <summary>Whether the piece is a resource stack.</summary>
    public bool IsStack => resource.resource != ResourceType.none;
}
