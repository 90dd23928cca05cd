namespace Tovel.Rules;

/// <summary>Fills <see cref="SBuildingsAssetBank"/> when it wakes in the "Preload" scene, then removes itself.</summary>
public class BuildingsAssetBank : Behaviour
{
    /// <summary>One definition per building type; the list keeps its entries after registration.</summary>
    internal List<BuildingDataSO> buildingDatas = [];

    /// <summary>Building bonuses.</summary>
    internal List<BuildingBonusSO> buildingBonus = [];

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        Register();
        Destroy(this);
    }

    /// <summary>Registers both lists in order; a duplicate type or full id raises and stops the filling there.</summary>
    internal void Register()
    {
        foreach (var data in buildingDatas)
        {
            SBuildingsAssetBank.buildingDataByType.Add(data.type, data);
        }
        foreach (var bonus in buildingBonus)
        {
            SBuildingsAssetBank.buildingBonusById.Add(bonus.GetFullId, bonus);
        }
        buildingBonus.Clear();
    }
}
