using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// The walking pupils' small map with buildings made by hand (no templates, no looks), registered
/// with the building rules, and the building definitions the tests give them: each test states
/// the costs, workers and stock it needs.
/// </summary>
public abstract class WorkplaceFixture : WalkFixture
{
    /// <summary>A registered building of the type on the cell, finished unless told otherwise.</summary>
    protected BuildingData Building(BuildingType type, int x, int y, bool permanent = true, bool constructing = false, bool packed = false)
    {
        var b = new GameObject(type.ToString()).AddComponent<BuildingData>();
        b.type = type;
        b.permanent = permanent;
        b.constructing = constructing;
        b.packed = packed;
        BuildingManager.Initialize(b);
        BuildingManager.SetCurrentCell(b, Cells[x, y]);
        return b;
    }

    /// <summary>The type's build costs, as the designer data would give them.</summary>
    protected static void BuildCost(BuildingType type, params ResourceQuantity[] cost) =>
        SBuildingsAssetBank.buildingDataByType[type] = new BuildingDataSO { type = type, name = type.ToString(), pBuildCost = [.. cost], mBuildCost = [.. cost] };

    /// <summary>The unit works at the building with the recipe key (empty: gathering), standing on its cell.</summary>
    protected static void WorksAt(UnitData u, BuildingData b, string recipeKey = "")
    {
        u.workingBuilding = b;
        u.currentRecipeKey = recipeKey;
        b.workers.Add(u);
    }

    /// <summary>A registered camp housing that many pupils, so they have a roof.</summary>
    protected BuildingData Camp(int places, int x = 5, int y = 3)
    {
        var h = Building(BuildingType.camp, x, y);
        h.maxHousing = places;
        return h;
    }

    protected static void Stock(ResourceType type, int quantity) => ResourceManager.ModResource(type, quantity, false);

    protected static int Held(ResourceType type) => ResourceManager.GetResource(type);

    protected static ResourceQuantity Q(ResourceType type, int quantity) => new(type, quantity);
}
