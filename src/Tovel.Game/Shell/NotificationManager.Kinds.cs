/*
 * Turns a notification kind and its subject lists into the text key, placeholder values, icon and
 * click of a card. Content takes the subjects it needs from the lists, and one switch arm per kind
 * builds the result with the small helpers at the end. Names and translated words are read when
 * the card is built, whereas a click runs later and so tests its subject again before it selects
 * it or moves the camera. Translation keys are built from enum member names, so renaming a member
 * changes the key that is looked up.
 */
using System.Globalization;
using System.Numerics;
using Tovel.Flow;
using Tovel.Pupils;

namespace Tovel.Shell;

/// <summary>What a card of one kind shows and does: its text key (or finished text), the placeholder values, the icon and the click.</summary>
public readonly record struct SideNotifContent(string Key, string[] Variables, IconType? Icon, Action? Click);

public partial class NotificationManager
{
    /// <summary>
    /// The card of a kind with its subjects. The subject of a kind is the first element of its
    /// list; a list that is absent or empty gives no subject, so its placeholders stay empty and
    /// its click does nothing.
    /// </summary>
    public static SideNotifContent Content(SideNotifType type, List<UnitData>? units, List<CellInfo>? cells, List<BuildingData>? buildings,
        List<PointOfInterestData>? pois, List<ResourceType>? resources, List<Job>? jobs, List<AleaSO>? aleas, string? desc)
    {
        // Two tests are used on these subjects. "is null" decides whether the card gets a click at
        // all; the plain truth test also fails for an object that was destroyed but is still
        // referenced.
        var unit = First(units);
        var cell = First(cells);
        var building = First(buildings);
        var poi = First(pois);
        switch (type)
        {
            case SideNotifType.newJobBonus:
            {
                // Kept nullable because the enum's zero value could not be told from a missing
                // job.
                var job = jobs is { Count: > 0 } ? jobs[0] : (Job?)null;
                var level = unit && job is { } j ? UnitManager.GetJobLevel(unit!, j).ToString(CultureInfo.InvariantCulture) : string.Empty;
                return new(nameof(LangKeys.GAMEPLAY_NOTIF_BONUSAVAILABLE),
                    [NameOf(unit), job is { } jb ? Lang.GetText("JOB_" + Upper(jb)) : string.Empty, level], IconType.levelUp,
                    unit is null ? null : () =>
                    {
                        // The closure holds the unit for as long as the card keeps its click, so
                        // the unit may be gone by then.
                        if (unit)
                        {
                            SelectionManager.Select(unit);
                            GameManager.currentGame?.gameUI?.jobsWindow?.Open(unit);
                        }
                    });
            }
            case SideNotifType.resourceDepleted:
            {
                var resource = resources is { Count: > 0 } ? resources[0] : (ResourceType?)null;
                return new(nameof(LangKeys.GAMEPLAY_NOTIF_RESDEPLETED),
                    [resource is { } r ? Lang.GetText("RESOURCETYPE_" + Upper(r)) : string.Empty, cell ? Lang.GetText("CELLTYPE_" + Upper(cell!.type)) : string.Empty],
                    IconType.resourceDepleted,
                    cell is null ? null : () =>
                    {
                        if (cell)
                        {
                            Focus(cell.Transform.Position);
                            SelectionManager.Select(cell);
                        }
                    });
            }
            case SideNotifType.poiDiscovered:
                return new(nameof(LangKeys.GAMEPLAY_NOTIF_POIFOUND), [PoiName(poi)], IconType.poi, PoiClick(poi));
            case SideNotifType.poiExplored:
                // The whole unit list counts here, not just its head, so the card names every unit
                // that took part.
                return new(nameof(LangKeys.GAMEPLAY_NOTIF_EXPLORED), [JoinNames(units), PoiName(poi)], IconType.pupil, PoiClick(poi));
            case SideNotifType.buildingBuilt:
                return new(nameof(LangKeys.GAMEPLAY_NOTIF_BUILDDONE),
                    [NameOf(unit), building ? Lang.GetText("BUILDINGTYPE_" + Upper(building!.type)) : string.Empty], IconType.build, BuildingClick(building));
            case SideNotifType.caravanSettled:
                return new(nameof(LangKeys.GAMEPLAY_NOTIF_SETTLED), [], IconType.caravan, BuildingClick(building));
            case SideNotifType.newAlea:
            {
                var alea = First(aleas);
                return new(nameof(LangKeys.GAMEPLAY_NOTIF_ALEA), [alea is null ? string.Empty : Lang.GetText("ALEA_TITLE_" + alea.nameKey)],
                    alea is { IsMajor: true } ? IconType.newMajorAlea : IconType.newMinorAlea, null);
            }
            case SideNotifType.caravanSeen:
                return new(nameof(LangKeys.GAMEPLAY_NOTIF_ENCOUNTER), [], IconType.newCaravan,
                    unit is null ? null : () =>
                    {
                        // The cell is read at the time of the click: a unit that by then stands on
                        // no cell, or on an unexplored one, is neither selected nor shown.
                        if (unit && unit.currentCell is { explored: true })
                        {
                            SelectionManager.Select(unit);
                            Focus(unit.Transform.Position);
                        }
                    });
            case SideNotifType.pupilDeath:
                // The finished text travels in the key's place, so there are no placeholder values
                // to fill.
                return new(desc ?? string.Empty, [], IconType.pupilDeath, null);
            case SideNotifType.newPupil:
                return new(nameof(LangKeys.GAMEPLAY_NOTIF_NEWPUPIL), [], IconType.newPupil,
                    unit is null ? null : () =>
                    {
                        if (unit)
                        {
                            SelectionManager.Select(unit);
                            Focus(unit.Transform.Position);
                        }
                    });
            case SideNotifType.buildingDestroyed:
                // The building's text comes from desc and the click uses only the cell, so no
                // building object is needed.
                return new(nameof(LangKeys.GAMEPLAY_NOTIF_BUILDINGDESTROYED), [desc ?? string.Empty], IconType.buildingDestroyed,
                    cell is null ? null : () =>
                    {
                        if (cell)
                        {
                            Focus(cell.Transform.Position);
                        }
                    });
            default:
                // goalMet, and anything else: an empty card without icon or action.
                return new(string.Empty, [], null, null);
        }
    }

    /// <summary>The names from the last unit to the first: "C, B and A", with the translated conjunction.</summary>
    public static string JoinNames(List<UnitData>? units)
    {
        if (units is not { Count: > 0 })
        {
            return string.Empty;
        }
        var names = new List<string>(units.Count);
        // Walking backwards puts the head of the list last: [A, B] becomes B, A. A destroyed unit
        // adds an empty name and still counts.
        for (var i = units.Count - 1; i >= 0; i--)
        {
            names.Add(NameOf(units[i]));
        }
        // Without this return a single name A would come out as " and A", since the part before
        // the conjunction would be empty.
        if (names.Count == 1)
        {
            return names[0];
        }
        return string.Join(", ", names.Take(names.Count - 1)) + " " + Lang.GetText(nameof(LangKeys.GENERIC_AND)) + " " + names[^1];
    }

    private static T? First<T>(List<T>? list) where T : class => list is { Count: > 0 } ? list[0] : null;

    private static string NameOf(UnitData? u) => u ? u!.GameObject.Name : string.Empty;

    /// <summary>
    /// The invariant culture keeps keys the same on every machine; under Turkish rules "i" would
    /// become a dotted capital and the key would not match.
    /// </summary>
    private static string Upper<T>(T value) where T : struct, Enum => value.ToString().ToUpperInvariant();

    private static string PoiName(PointOfInterestData? poi) => poi ? Lang.GetText("POITYPE_" + Upper(poi!.type)) : string.Empty;

    /// <summary>
    /// Null in, null out, so a card without a subject has no action. A point of interest that
    /// stands on no cell is still selected; only the camera move is left out.
    /// </summary>
    private static Action? PoiClick(PointOfInterestData? poi) => poi is null ? null : () =>
    {
        if (poi)
        {
            if (poi.currentCell is { } c)
            {
                Focus(c.Transform.Position);
            }
            SelectionManager.Select(poi);
        }
    };

    private static Action? BuildingClick(BuildingData? building) => building is null ? null : () =>
    {
        if (building)
        {
            if (building.currentCell is { } c)
            {
                Focus(c.Transform.Position);
            }
            SelectionManager.Select(building);
        }
    };

    /// <summary>
    /// Does nothing when no game is running or the game has no camera.
    /// </summary>
    private static void Focus(Vector3 position) => GameManager.currentGame?.cam?.FocusOnPos(position, true);
}
