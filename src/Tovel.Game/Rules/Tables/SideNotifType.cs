/*
 * Tells side notifications apart by number, with no none or length value.
 */
namespace Tovel.Rules;

/// <summary>The kinds of side notification.</summary>
public enum SideNotifType
{
    /// <summary>
    /// Zero, so an unset field reads as this kind.
    /// </summary>
    newJobBonus = 0,
    resourceDepleted = 1,
    poiDiscovered = 2,
    poiExplored = 3,
    buildingBuilt = 4,
    caravanSettled = 5,
    newAlea = 6,
    caravanSeen = 7,
    pupilDeath = 8,
    newPupil = 9,
    goalMet = 10,
    buildingDestroyed = 11,
}
