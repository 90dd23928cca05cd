namespace Tovel.Buildings;

/// <summary>The kinds of packing grid. The caravan makes grids of the kinds caravan, beast and pupil; a bag is never given.</summary>
public enum InventoryType
{
    none = 0,
    caravan = 1,
    beast = 2,
    bag = 3,
    pupil = 4,
    length = 5,
}
