namespace Tovel.Rules;

/// <summary>A unit (pupil, caravan or encounter). Only the fields the registries read are here so far.</summary>
public class UnitData : Behaviour
{
    /// <summary>The unit's own effects, counted before the tribe-wide ones.</summary>
    public List<ModifierData> activeMods = [];

    /// <summary>The unit's own factor of build costs.</summary>
    public float buildCostMultiplier = 1f;
}
