namespace Tovel.Buildings;

/// <summary>What a halt change asks of the building rules not built yet: the clearing between halts.</summary>
public static partial class BuildingManager
{
    /// <summary>Before the next halt: buildings that are neither packed nor kept go; so far every building on the old map goes.</summary>
    [StandIn("Buildings, resources and caravan packing")]
    public static void ClearForNextHalt()
    {
        foreach (var b in buildings.Values.ToList())
        {
            if (b.currentCell != null)
            {
                RemoveBuilding(b, true);
            }
        }
    }
}
