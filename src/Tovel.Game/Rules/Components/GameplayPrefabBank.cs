#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// The scene's bank of unit and building templates. So far only the two tables that restoring a
/// cell reads; the loads by address of points of interest and encounters come with the object templates.
/// </summary>
// TODO: stands in until the object templates land with the whole bank.
public class GameplayPrefabBank : Behaviour
{
    /// <summary>The bank of the running scene; set when it wakes, cleared when it is destroyed.</summary>
    public static GameplayPrefabBank? instance;

    /// <summary>The unit template of each unit type.</summary>
    public Dictionary<UnitType, UnitData> unitPrefabByType = [];

    /// <summary>The building template of each building type.</summary>
    public BuildingsDict buildings = new();

    /// <summary>The building template of the type.</summary>
    public BuildingData LoadBuilding(BuildingType type) => buildings[type];

    /// <inheritdoc/>
    protected override void OnAwake() => instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
