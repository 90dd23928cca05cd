using System.Numerics;

#pragma warning disable IDE0130 // The entity components and their records sit with the rule tables in the rules' namespace.
namespace Tovel.Rules;
#pragma warning restore IDE0130

/// <summary>
/// A foreign caravan met on the way. Before its unit exists it serves as the bare record of a
/// scheduled encounter (only the day, the offers and the scripted fields set).
/// </summary>
/// <remarks>
/// Fields marked [NotCopied] are run-time state: an encounter made from a template starts them at
/// their initial value whatever the template holds.
/// </remarks>
public class EncounterData : Behaviour
{
    /// <summary>Day of the halt on which the encounter spawns.</summary>
    public int spawnTurn;

    /// <summary>The encounter's unit on the map (an encounter unit, not owned).</summary>
    public UnitData? unit;

    /// <summary>Full ids of the encounter effects it offers.</summary>
    public List<int> effects = [];

    /// <summary>The tribe has met it.</summary>
    public bool met;

    /// <summary>Its cell.</summary>
    [NotCopied] public CellInfo? currentCell;

    /// <summary>Placed by a campaign chapter.</summary>
    public bool scripted;

    /// <summary>The four numbers that locate the encounter's record in the campaign data.</summary>
    public Vector4 scripted_campaignCoord;

    /// <summary>For a scripted encounter: x = index of its spawn cell, y = index of its destination cell in the map's cell array.</summary>
    public Vector2Int scripted_cells;
}
