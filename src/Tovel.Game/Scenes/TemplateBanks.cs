using Tovel.Scenes.Templates;

namespace Tovel.Scenes;

/// <summary>
/// The scene's two template banks, filled as a designer would fill them: the terrain bank with the
/// border cell, the fog, the plain ground, the puff and the aura tint; the gameplay bank with the
/// unit templates, a building and a placement ghost for every building type, and the burned
/// remnant. The banks live on one object kept across scene loads, so the game sets them up once
/// at start-up; any scene or tool that needs them calls <see cref="Ensure"/>.
/// </summary>
public static class TemplateBanks
{
    private static GameObject? _holder;

    /// <summary>Forgets the banks' object, as at process start (the engine's reset destroys it).</summary>
    internal static void Reset() => _holder = null;

    /// <summary>
    /// The banks' object, made (with the template addresses registered) unless it is alive from an
    /// earlier call. The banks wake, and become the running ones, when their object first activates.
    /// </summary>
    public static GameObject Ensure()
    {
        TemplateCatalogue.EnsureRegistered();
        if (_holder is { IsAlive: true })
        {
            return _holder;
        }
        // Made inactive, so that both banks wake with their tables filled.
        var holder = new GameObject("Template banks", null, active: false);
        var terrain = holder.AddComponent<TerrainAssetBank>();
        terrain.borderCell = TemplateCatalogue.BorderCell;
        terrain.mapMat = TemplateCatalogue.FogMaterial;
        terrain.baseCellMesh = TemplateCatalogue.BaseCellMesh;
        terrain.FXpoof = TemplateCatalogue.Puff;
        terrain.AuraCellPrefab = TemplateCatalogue.AuraCellPrefab;

        var gameplay = holder.AddComponent<GameplayPrefabBank>();
        gameplay.unitPrefabs.AddRange(TemplateCatalogue.UnitTemplates);
        foreach (var type in Enum.GetValues<BuildingType>())
        {
            if (type != BuildingType.none)
            {
                gameplay.buildings[type] = TemplateCatalogue.Building(type);
                gameplay.ghostBuildings[type] = TemplateCatalogue.Ghost(type);
            }
        }
        gameplay.burnedBuildingPrefab = TemplateCatalogue.BurnedBuilding;

        holder.DontDestroyOnLoad();
        holder.SetActive(true);
        return _holder = holder;
    }
}
