using Tovel.Rules.Saves;

namespace Tovel.Buildings;

// The registry's own state in the save: what Init reads back on a load. The buildings themselves
// are written by their cells and by the packed list.
public static partial class BuildingManager
{
    /// <summary>Writes the next id and the six modifier lists (the live lists themselves).</summary>
    public static void Save(GameSaveData save)
    {
        save.buildingIndex = index;
        save.permaBuildPreventionSources = permaBuildPreventionSources;
        save.mobileBuildPreventionSources = mobileBuildPreventionSources;
        save.appendBuildPreventionSources = appendBuildPreventionSources;
        save.disabledResourceTypes = disabledResourceTypes;
        save.globalBuildingMods = globalBuildingMods;
        save.settleableMods = settleableMods;
    }
}
