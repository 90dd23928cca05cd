using System.Globalization;
using Tovel.Engine.Assets;

namespace Tovel.World;

/// <summary>The terrain templates the map manager instantiates, by asset address.</summary>
public static partial class MapManager
{
    /// <summary>The address that stands for the border template in save records.</summary>
    public const string BorderAddress = "Set1/none/none/0";

    // TODO: ask the terrain bank (its border template and its random variation by address) once the
    // object templates exist; until then the catalogue is asked directly, with the same addresses.
    private static Task<CellInfo> GetRandomVariation(int tribeId, CellType type, int resourcesID)
    {
        var set = tribeId + 1;
        switch (type)
        {
            case CellType.none:
                return Task.FromResult(BorderTemplate());
            case CellType.aura:
                return AssetCatalogue.LoadAsync<CellInfo>(string.Create(CultureInfo.InvariantCulture, $"Set{set}/plain/none/0"));
            default:
                // Cosmetic: plains without resources come in seven looks, not part of the seed.
                var variation = type == CellType.plain && resourcesID == 0 ? CosmeticRandom.Range(0, 7) : 0;
                return AssetCatalogue.LoadAsync<CellInfo>(TerrainAddress(set, type, resourcesID, variation));
        }
    }

    /// <summary>"Set{set}/{type}/{mix}/{variation}", the mix by its name, or its number when it has none.</summary>
    internal static string TerrainAddress(int set, CellType type, int resourcesID, int variation)
    {
        var mix = ((ResourceCombinaison)resourcesID).ToString().ToLowerInvariant();
        return string.Create(CultureInfo.InvariantCulture, $"Set{set}/{type.ToString().ToLowerInvariant()}/{mix}/{variation}");
    }

    private static CellInfo BorderTemplate() =>
        AssetCatalogue.Load<CellInfo>(BorderAddress)
            ?? throw new InvalidOperationException("No border cell template is known at " + BorderAddress + ".");

    private static CellInfo? GetPrefab(string path) =>
        path == BorderAddress ? AssetCatalogue.Load<CellInfo>(BorderAddress) : AssetCatalogue.Load<CellInfo>(path);
}
