using System.Globalization;
using Tovel.Rules;

#pragma warning disable IDE0130 // The map generator keeps the namespace the game's design gives it, Map.
namespace Map;
#pragma warning restore IDE0130

/// <summary>
/// The per-cell draws the map manager makes while it turns the grid into cells: the resource roll
/// and the rotation. They draw from the generator's sequence, after the terrain, cell by cell in id
/// order, so they belong to the map's seed as much as the terrain does.
/// </summary>
public abstract partial class MapGenerator
{
    /// <summary>
    /// The spawn tables by cell type, in array order (a later table for the same type replaces an
    /// earlier one). A guaranteed table that could never finish its roll is refused here.
    /// </summary>
    /// <exception cref="InvalidOperationException">A guaranteed table of three or more entries names fewer than two resources, or one of one or two entries names a resource twice.</exception>
    public static Dictionary<CellType, CellResourceSpawnData> BuildSpawnData(ResourceSpawnData data)
    {
        var byType = new Dictionary<CellType, CellResourceSpawnData>();
        foreach (var entry in data.cellResourceSpawnData ?? [])
        {
            var guaranteed = entry.guaranteed ?? [];
            var distinct = guaranteed.Select(g => g.resource).Distinct().Count();
            if (guaranteed.Length >= 3 && distinct < 2)
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"The guaranteed resources of {entry.cell} cells name fewer than two resources among {guaranteed.Length} entries, so a cell could never get its two."));
            }
            if (guaranteed.Length is 1 or 2 && distinct < guaranteed.Length)
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"The guaranteed resources of {entry.cell} cells name {guaranteed[0].resource} twice."));
            }
            byType[entry.cell] = entry;
        }
        return byType;
    }

    /// <summary>
    /// The resource roll of cell <paramref name="i"/> of grid type <paramref name="type"/>: at most
    /// two resources with their quantities, in the order they were rolled. <paramref name="spawned"/>
    /// collects every resource rolled on the map so far and is updated.
    /// </summary>
    /// <param name="i">The cell's id; cells are rolled in id order.</param>
    /// <param name="type">The cell's type in the grid.</param>
    /// <param name="third">A third of the map's cell count, fixed for the map.</param>
    /// <param name="spawned">Every resource rolled on the map so far.</param>
    /// <param name="spawnDataByCellType">The tables of <see cref="BuildSpawnData"/>.</param>
    public List<ResourceQuantity> RollResources(int i, CellType type, int third, List<ResourceType> spawned,
        Dictionary<CellType, CellResourceSpawnData> spawnDataByCellType)
    {
        var result = new List<ResourceQuantity>(2);
        if (!spawnDataByCellType.TryGetValue(type, out var entry))
        {
            return result;
        }
        var data = Config.resourceSpawnData;
        var guaranteed = entry.guaranteed ?? [];
        var resources = entry.resources ?? [];

        if (guaranteed.Length >= 3)
        {
            while (result.Count < 2)
            {
                // A repeated pick still uses up its draw.
                var e = guaranteed[rng.Next(0, guaranteed.Length)];
                if (!Holds(result, e.resource))
                {
                    result.Add(Quantity(e));
                }
            }
        }
        else
        {
            foreach (var e in guaranteed)
            {
                result.Add(Quantity(e));
            }
        }

        if (result.Count < 2)
        {
            // t keeps the odds of every optional entry, present ones included, less those picked.
            var t = 0f;
            foreach (var e in resources)
            {
                // Drawn for every entry, whether it can be forced or not.
                var r = rng.Next(0, third);
                t += e.odds;
                // Late in the id order, a resource the map has not shown yet is forced in.
                if (r + third < i && data.ensureOneOfEach && result.Count < 2 && !Holds(result, e.resource)
                    && !spawned.Contains(e.resource))
                {
                    result.Add(Quantity(e));
                    t -= e.odds;
                }
            }

            var rolls = 2 - result.Count;
            for (var roll = 0; roll < rolls; roll++)
            {
                var u = rng.NextDouble();
                if (u >= data.resourceDensity)
                {
                    continue;
                }
                var v = rng.NextDouble();
                if (resources.Length == 0)
                {
                    continue;
                }
                var threshold = t * (float)v;
                var total = 0f;
                foreach (var e in resources)
                {
                    if (Holds(result, e.resource))
                    {
                        continue;
                    }
                    total += e.odds;
                    if (total > threshold)
                    {
                        result.Add(Quantity(e));
                        t -= e.odds;
                        break;
                    }
                }
            }
        }

        foreach (var q in result)
        {
            if (!spawned.Contains(q.resource))
            {
                spawned.Add(q.resource);
            }
        }
        return result;
    }

    /// <summary>The rotation draw of one cell: a multiple of 60 degrees, as the number of steps 0 to 5.</summary>
    public int RollRotation() => rng.Next(0, 6);

    private ResourceQuantity Quantity(ResourceChance e)
    {
        var q = rng.Next(e.min, e.max);
        // Single-precision product, rounded half to even.
        var product = Config.resourceSpawnData.resourceQuantity * (float)q;
        return new ResourceQuantity(e.resource, Helper.RoundToInt(product));
    }

    private static bool Holds(List<ResourceQuantity> list, ResourceType resource)
    {
        foreach (var q in list)
        {
            if (q.resource == resource)
            {
                return true;
            }
        }
        return false;
    }
}
