namespace Tovel.Rules;

/// <summary>
/// The lasting production effect of an aura.
/// </summary>
public class PermanentBonusSO : Definition
{
    /// <summary>Its kind.</summary>
    public PermanentBonusType type;

    /// <summary>Index within its type.</summary>
    public int id;

    /// <summary>The changes of production within the aura.</summary>
    public List<ProductionBonus> productionMods = [];

    /// <summary>The registry key: type × 1000000 + id.</summary>
    public int GetFullId => ((int)type * 1000000) + id;
}
