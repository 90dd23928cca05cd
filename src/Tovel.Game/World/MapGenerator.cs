using Tovel.Rules;

#pragma warning disable IDE0130 // The map generator keeps the namespace the game's design gives it, Map.
namespace Map;
#pragma warning restore IDE0130

/// <summary>
/// Base of the map generators. Only the configuration that halt types carry is here so far; the
/// generation itself belongs to the world subsystem.
/// </summary>
public abstract class MapGenerator
{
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
