/*
 * Carries notification cards into and out of a save. Serialize flattens the payload of each active
 * card with Record; Deserialize clears the manager, turns each record back into a payload with
 * Payload and passes it to Restore, which looks up the live subjects and posts the card through
 * NewSideNotif. Records hold ids, cell coordinates and enum numbers instead of objects, so the map
 * and the subjects must be loaded before Deserialize runs, or the cards that name them are
 * dropped. Record and Payload must agree, kind by kind, on the fields they use.
 */
using System.Globalization;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.Shell;

public partial class NotificationManager
{
    /// <summary>Writes the running game's cards on screen, oldest first; none outside a run.</summary>
    public static void Serialize(GameSaveData save)
    {
        // Set before the manager check, so that a save made outside a run gets an empty list.
        save.notifSaveData = [];
        if (Current is not { } manager)
        {
            return;
        }
        foreach (var card in manager.activeSideNotif)
        {
            // A card without a payload has nothing to rebuild it from and is left out.
            if (card.data is { } data)
            {
                save.notifSaveData.Add(Record(data));
            }
        }
    }

    /// <summary>
    /// Rebuilds the saved cards on the running game's manager. A record that names a subject no
    /// longer there is dropped without a sound; a record that is not a card at all (an unknown
    /// kind, a unit count outside its list, a cell missing) is dropped with a warning, and the
    /// load goes on.
    /// </summary>
    public static void Deserialize(GameSaveData save)
    {
        // This return comes before the clearing, so a save without a notification list leaves the
        // cards on screen alone.
        if (Current is not { } manager || save.notifSaveData is not { } records)
        {
            return;
        }
        // The cards on screen belong to the run the load replaces.
        manager.Clear();
        foreach (var record in records)
        {
            if (record is null)
            {
                Log.Warning("[NOTIF] An empty notification record in the save is skipped.");
                continue;
            }
            if (Payload(record, out var why) is not { } data)
            {
                Log.Warning("[NOTIF] A saved notification is skipped: " + why);
                continue;
            }
            // The null that Restore gives for a missing subject is ignored on purpose: a subject
            // that is gone is no damage to the save, so no warning is logged.
            manager.Restore(data);
        }
    }

    /// <summary>The save record of a card's payload.</summary>
    public static NotifSaveData Record(SideNotifData data)
    {
        // The kind is stored as its number, so the order of SideNotifType is part of the save
        // format: a member inserted in the middle would change what existing records mean.
        var r = new NotifSaveData { type = (int)data.type, desc = data.desc };
        var unit = data.units is { Count: > 0 } u ? u[0] : (int?)null;
        // Kinds without an arm, such as pupilDeath, need only the type and desc set above.
        switch (data.type)
        {
            case SideNotifType.newJobBonus:
                r.unit = unit ?? 0;
                r.job = data.jobs is { Count: > 0 } j ? (int)j[0] : 0;
                break;
            case SideNotifType.resourceDepleted:
                // A missing cell stays null, and Payload refuses such a record.
                r.cellPos = data.cells is { Count: > 0 } c ? new SavedVector2Int(c[0]) : null;
                r.resources = data.resources is { Count: > 0 } res ? (int)res[0] : 0;
                break;
            case SideNotifType.poiDiscovered:
                r.poi = data.pois is { Count: > 0 } p ? p[0] : 0;
                break;
            case SideNotifType.poiExplored:
                r.poi = data.pois is { Count: > 0 } pe ? pe[0] : 0;
                r.unitsCount = data.units?.Count ?? 0;
                r.units = data.units is null ? [] : [.. data.units];
                break;
            case SideNotifType.buildingBuilt:
                r.building = data.buildings is { Count: > 0 } b ? b[0] : 0;
                r.unit = unit ?? 0;
                break;
            case SideNotifType.caravanSettled:
                r.building = data.buildings is { Count: > 0 } cb ? cb[0] : 0;
                break;
            case SideNotifType.newAlea:
                r.alea = data.aleas is { Count: > 0 } a ? a[0] : 0;
                break;
            case SideNotifType.caravanSeen:
                if (unit is { } seen)
                {
                    r.unit = seen;
                }
                break;
            case SideNotifType.newPupil:
                r.unit = unit ?? 0;
                break;
            case SideNotifType.buildingDestroyed:
                r.cellPos = data.cells is { Count: > 0 } dc ? new SavedVector2Int(dc[0]) : null;
                break;
        }
        return r;
    }

    /// <summary>The payload of a saved record, or null with the reason when the record is no card.</summary>
    public static SideNotifData? Payload(NotifSaveData r, out string why)
    {
        why = string.Empty;
        // The bound takes buildingDestroyed as the highest kind; a member added after it is
        // rejected on load until this test is changed too.
        if (r.type < 0 || r.type > (int)SideNotifType.buildingDestroyed)
        {
            why = "unknown kind " + r.type.ToString(CultureInfo.InvariantCulture);
            return null;
        }
        var type = (SideNotifType)r.type;
        var data = new SideNotifData { type = type, desc = r.desc };
        switch (type)
        {
            case SideNotifType.newJobBonus:
                data.units = [r.unit];
                data.jobs = [(Job)r.job];
                break;
            case SideNotifType.resourceDepleted or SideNotifType.buildingDestroyed:
                if (r.cellPos is null)
                {
                    why = type + " without its cell";
                    return null;
                }
                data.cells = [new Vector2Int(r.cellPos.x, r.cellPos.y)];
                if (type == SideNotifType.resourceDepleted)
                {
                    data.resources = [(ResourceType)r.resources];
                }
                break;
            case SideNotifType.poiDiscovered:
                data.pois = [r.poi];
                break;
            case SideNotifType.poiExplored:
                // A count of 3 with two ids is refused with "unit count 3 for 2 units".
                if (r.unitsCount < 0 || r.unitsCount > (r.units?.Length ?? 0))
                {
                    why = "unit count " + r.unitsCount.ToString(CultureInfo.InvariantCulture) + " for " + (r.units?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + " units";
                    return null;
                }
                data.pois = [r.poi];
                // The array may be longer than the count, and ids beyond it are ignored: a count
                // of 2 with [4, 7, 9] gives units 4 and 7.
                data.units = [.. r.units!.Take(r.unitsCount)];
                break;
            case SideNotifType.buildingBuilt:
                data.buildings = [r.building];
                data.units = [r.unit];
                break;
            case SideNotifType.caravanSettled:
                data.buildings = [r.building];
                break;
            case SideNotifType.newAlea:
                data.aleas = [r.alea];
                break;
            // Null units pass Resolve without a lookup, so such a card comes back without a click.
            // Loader.version must be set before this runs.
            case SideNotifType.caravanSeen:
                // Older saves wrote no unit for this kind.
                data.units = Loader.version > 1 ? [r.unit] : null;
                break;
            case SideNotifType.newPupil:
                data.units = [r.unit];
                break;
        }
        return data;
    }

    /// <summary>Posts a saved card again when every subject it names is found; otherwise nothing, not even the sound.</summary>
    public SideNotifDisplay? Restore(SideNotifData data)
    {
        var map = GameManager.currentGame?.map;
        // The first list that fails ends the chain. One missing unit among several is enough to
        // drop the whole card; it is not posted with the remaining names. Without a map, a payload
        // that names a cell fails as well.
        if (!Resolve(data.units, id => UnitManager.units.GetValueOrDefault(id), out var units)
            || !Resolve(data.buildings, id => BuildingManager.buildings.GetValueOrDefault(id), out var buildings)
            || !Resolve(data.pois, id => PointOfInterestManager.pois.GetValueOrDefault(id), out var pois)
            || !Resolve(data.aleas, id => SGameEffectBank.aleaById.GetValueOrDefault(id), out var aleas)
            || !Resolve(data.cells, xy => map is null ? null : MapManager.GetCellFromCoords(xy, map), out var cells))
        {
            return null;
        }
        return NewSideNotif(data.type, units, cells, buildings, pois, data.resources, data.jobs, aleas, data.desc, data);
    }

    /// <summary>
    /// Looks up each id in order. A null list succeeds and stays null, and an empty one succeeds as
    /// empty. After false the output may hold only part of the objects and must not be used.
    /// </summary>
    private static bool Resolve<TKey, T>(List<TKey>? ids, Func<TKey, T?> find, out List<T>? found) where T : class
    {
        found = null;
        if (ids is null)
        {
            return true;
        }
        found = new List<T>(ids.Count);
        foreach (var id in ids)
        {
            var o = find(id);
            // The second test catches an engine object that is still in its table but already
            // destroyed; other types only need to be found.
            if (o is null || (o is EngineObject e && !e))
            {
                return false;
            }
            found.Add(o);
        }
        return true;
    }
}
