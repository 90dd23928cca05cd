using Tovel.Rules;

#pragma warning disable IDE0130 // The map generator keeps the namespace the game's design gives it, Map.
namespace Map;
#pragma warning restore IDE0130

/// <summary>
/// Base of the map generators: its own copy of the configuration, the grid it builds and the one
/// seeded random sequence every draw of the map comes from (terrain, then per cell the resource
/// roll and the rotation, in id order). The same configuration and seed always give the same map.
/// </summary>
public abstract partial class MapGenerator
{
    /// <summary>The generator's own copy of the configuration.</summary>
    public GeneratorConfig Config;

    /// <summary>Optional heights per cell; left empty by the budget generator.</summary>
    public float[] MapHeights = [];

    /// <summary>Optional colours per cell; left empty by the budget generator.</summary>
    public Color[] CellColors = [];

    /// <summary>Optional colours per biome; left empty by the budget generator.</summary>
    public Color[] BiomeColors = [];

    /// <summary>The grid being built.</summary>
    public Map Map;

    /// <summary>The map's random sequence, seeded with <see cref="GeneratorConfig.Seed"/>.</summary>
    public CustomRandom rng;

    /// <summary>Copies the configuration and seeds the random sequence.</summary>
    protected MapGenerator(GeneratorConfig config)
    {
        Config = config;
        Map = new Map(0, 0);
        Constants.Log(Config.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        rng = new CustomRandom(Config.Seed);
    }

    /// <summary>The type of a grid cell drawn uniformly with the engine's unseeded generator; not part of generation.</summary>
    public CellType GetRandomCell() => Map.GetCellFromId(CosmeticRandom.Range(0, Map.Cells.Length));

    /// <summary>The settings of one generated map; a value, copied wherever it is passed.</summary>
    [Serializable]
    public struct GeneratorConfig
    {
        /// <summary>Default settings with no biome.</summary>
        public GeneratorConfig()
        {
        }

        /// <summary>Cells of generated maps start explored.</summary>
        public bool explored;

        /// <summary>Grid columns; the map manager overwrites it with the halt size.</summary>
        public int Width;

        /// <summary>Grid rows; the map manager overwrites it with the halt size.</summary>
        public int Height;

        /// <summary>Seed of the generator's random sequence, set per halt.</summary>
        public int Seed;

        /// <summary>Not consulted; the caller always provides the seed.</summary>
        public bool UseRandomSeed;

        /// <summary>Upper bound of the size of one grown chunk.</summary>
        public int MaxChunkSize;

        /// <summary>Lower bound of the size of one grown chunk.</summary>
        public int MinChunkSize;

        /// <summary>The biomes grown over the playable cells.</summary>
        public List<BiomeConfig> Biomes = [];

        /// <summary>How strongly rows are trimmed at their ends.</summary>
        public float RemovalPercent;

        /// <summary>Resource rules.</summary>
        public ResourceSpawnData resourceSpawnData = new();
    }

    /// <summary>A biome: its share of the playable cells and its weighted terrains.</summary>
    [Serializable]
    public class BiomeConfig
    {
        /// <summary>The biome's share of the playable cells.</summary>
        public float Chance;

        /// <summary>Its terrains, weighted.</summary>
        public List<CellConfig> Cells = [];

        /// <summary>
        /// A weighted pick among <see cref="Cells"/> in list order, one draw; null when no running
        /// total passes the drawn value (no cell, or zero weights).
        /// </summary>
        public CellConfig? GetRandomCell(CustomRandom rng)
        {
            // Single precision throughout: the running totals are compared with a float draw.
            var sum = 0f;
            foreach (var cell in Cells)
            {
                sum += cell.Chance;
            }
            var t = sum * (float)rng.NextDouble();
            var total = 0f;
            foreach (var cell in Cells)
            {
                total += cell.Chance;
                if (total > t)
                {
                    return cell;
                }
            }
            return null;
        }
    }

    /// <summary>A weighted terrain of a biome.</summary>
    [Serializable]
    public class CellConfig
    {
        /// <summary>Weight, 1 by default.</summary>
        public float Chance = 1f;

        /// <summary>The terrain.</summary>
        public CellType Type;
    }
}
