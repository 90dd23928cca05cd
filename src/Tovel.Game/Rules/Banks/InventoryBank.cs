using System.Globalization;

namespace Tovel.Rules;

/// <summary>Fills <see cref="SInventoryBank"/> when it wakes in the "Preload" scene, then removes itself.</summary>
public class InventoryBank : Behaviour
{
    /// <summary>Resource stacks, packed buildings and free shapes.</summary>
    internal List<InventoryObjectSO> inventoryObjects = [];

    /// <summary>The small footprints of packed buildings.</summary>
    internal List<InventoryObjectSO> smallBuildings = [];

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        Register();
        Destroy(this);
    }

    /// <summary>Registers both lists in order; a second object for the same key is logged and skipped.</summary>
    internal void Register()
    {
        foreach (var item in inventoryObjects)
        {
            if (item.resource != ResourceType.none)
            {
                if (!SInventoryBank.inventoryObjectByResource.TryAdd(item.resource, item))
                {
                    Log.Info(Format("Inventory Object with resource {0} has already been added ({1})!", item.resource, item.name));
                }
            }
            else if (item.building != BuildingType.none)
            {
                AddBuilding(SInventoryBank.inventoryObjectByBuilding, item);
            }
            else
            {
                SInventoryBank.inventoryShapes.Add(item);
            }
        }
        foreach (var item in smallBuildings)
        {
            AddBuilding(SInventoryBank.smallInventoryObjectByBuilding, item);
        }
        inventoryObjects.Clear();
        smallBuildings.Clear();
    }

    private static void AddBuilding(Dictionary<BuildingType, InventoryObjectSO> map, InventoryObjectSO item)
    {
        if (!map.TryAdd(item.building, item))
        {
            Log.Info(Format("Inventory Object with building {0} has already been added ({1})!", item.building, item.name));
        }
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
