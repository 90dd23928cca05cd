/*
 * Turns rule events into on-screen feedback through two calls on the notification manager: a
 * floating text at a world position, or a side card about units, cells, resources and the like.
 * OnStart finds the manager and adds the handlers to static delegate fields of the manager
 * classes; OnDestroy must take the same ones off, because those fields outlive this component. The
 * handlers choose what to show, its colour and sometimes whether to show it, then send floating
 * texts mostly through Text, Gains and Gain. They change no game state, and without a notification
 * manager they show nothing.
 */
using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Campaign;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Hud;

/// <summary>
/// The switchboard between the rules and the player's feedback: it listens to fifteen events of
/// the managers and turns each into floating texts over the map or a side notification card. It
/// subscribes when the game scene starts and lets go of every event when the scene goes.
/// </summary>
public class GameEventSystem : Behaviour
{
    /// <summary>Losses and costs.</summary>
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>Gains.</summary>
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>Experience and levels.</summary>
    public static readonly Color Cyan = new(0f, 1f, 1f, 1f);

    /// <summary>The notification manager it talks to, taken from the running game's interface when it starts.</summary>
    public NotificationManager? notifs;

    protected override void OnStart()
    {
        // A manager assigned beforehand is kept. The lookup happens only here: if it finds none,
        // the handlers still subscribe but their calls do nothing.
        notifs ??= GameManager.currentGame?.gameUI?.notificationManager;
        UnitManager.onMPSpent += OnMPSpent;
        UnitManager.onWorkCycleEnd += OnWorkCycleEnd;
        UnitManager.onOtherResourceGain += OnUnitResourceGain;
        BuildingManager.onOtherResourceGain += OnBuildingResourceGain;
        BuildingManager.onWorkersChange += OnWorkersChange;
        UnitManager.onXpGained += OnXpGained;
        UnitManager.onLevelGained += OnLevelGained;
        UnitManager.onBonusChoiceAvailable += OnBonusChoiceAvailable;
        CellManager.onResourceDepleted += OnResourceDepleted;
        CellManager.onPoIDiscovered += OnPoIDiscovered;
        InGameEventManager.onEventKnown += OnEventKnown;
        ResourceManager.onResourceSpent += OnResourceSpent;
        BuildingManager.onBuildingDestroyed += OnBuildingDestroyed;
        EncounterManager.onEncounterSpawn += OnEncounterSpawn;
        EncounterManager.onNewUnit += OnNewUnit;
    }

    /// <summary>
    /// Mirrors OnStart line by line: a handler added there and not removed here would still be
    /// called on the destroyed component. Subtracting the last handler from a delegate gives null,
    /// so an empty lambda with the same number of parameters takes its place. Subtracting a handler
    /// that was not added changes nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        // Each event keeps a handler, so raising it never needs a check.
        UnitManager.onMPSpent = (UnitManager.onMPSpent - OnMPSpent) ?? (static (_, _) => { });
        UnitManager.onWorkCycleEnd = (UnitManager.onWorkCycleEnd - OnWorkCycleEnd) ?? (static (_, _) => { });
        UnitManager.onOtherResourceGain = (UnitManager.onOtherResourceGain - OnUnitResourceGain) ?? (static (_, _) => { });
        BuildingManager.onOtherResourceGain = (BuildingManager.onOtherResourceGain - OnBuildingResourceGain) ?? (static (_, _) => { });
        BuildingManager.onWorkersChange = (BuildingManager.onWorkersChange - OnWorkersChange) ?? (static (_, _) => { });
        UnitManager.onXpGained = (UnitManager.onXpGained - OnXpGained) ?? (static (_, _, _) => { });
        UnitManager.onLevelGained = (UnitManager.onLevelGained - OnLevelGained) ?? (static (_, _) => { });
        UnitManager.onBonusChoiceAvailable = (UnitManager.onBonusChoiceAvailable - OnBonusChoiceAvailable) ?? (static (_, _) => { });
        CellManager.onResourceDepleted = (CellManager.onResourceDepleted - OnResourceDepleted) ?? (static (_, _) => { });
        CellManager.onPoIDiscovered = (CellManager.onPoIDiscovered - OnPoIDiscovered) ?? (static _ => { });
        InGameEventManager.onEventKnown = (InGameEventManager.onEventKnown - OnEventKnown) ?? (static _ => { });
        ResourceManager.onResourceSpent = (ResourceManager.onResourceSpent - OnResourceSpent) ?? (static (_, _) => { });
        BuildingManager.onBuildingDestroyed = (BuildingManager.onBuildingDestroyed - OnBuildingDestroyed) ?? (static _ => { });
        EncounterManager.onEncounterSpawn = (EncounterManager.onEncounterSpawn - OnEncounterSpawn) ?? (static _ => { });
        EncounterManager.onNewUnit = (EncounterManager.onNewUnit - OnNewUnit) ?? (static _ => { });
    }

    /// <summary>Before the first day of the journey's first halt, experience and levels show nothing.</summary>
    public static bool BeforeJourney()
        => TurnManager.currentMapTurnCount <= 0 && (GameManager.currentGame?.journey?.indices ?? default) == default;

    private void OnMPSpent(UnitData unit, int loss) => Text(Extensions.SignedString(loss), Red, Generic(IconType.mp), unit);

    /// <summary>
    /// Goes through Gain entry by entry instead of using Gains, since one resource may have to be
    /// left out.
    /// </summary>
    private void OnWorkCycleEnd(UnitData unit, List<ResourceQuantity> gains)
    {
        // The building may be gone by the end of the cycle: the texts then rise from the unit.
        var at = unit.workingBuilding ? unit.workingBuilding!.Transform.Position : unit.Transform.Position;
        var blocked = CampaignManager.currentGameIsCampaign && CampaignManager.blockTurnKnowledgeEarning;
        foreach (var g in gains)
        {
            // Only the knowledge text is dropped: a cycle that yields knowledge and one other
            // resource still shows the other.
            if (blocked && g.resource == ResourceType.knowledge)
            {
                continue;
            }
            Gain(g, Green, at);
        }
    }

    private void OnUnitResourceGain(UnitData unit, List<ResourceQuantity> gains) => Gains(gains, Green, unit.Transform.Position);

    private void OnBuildingResourceGain(BuildingData building, List<ResourceQuantity> gains) => Gains(gains, Green, building.Transform.Position);

    /// <summary>
    /// Zero counts with the losses: a change of 1 is green, 0 and -1 are red.
    /// </summary>
    private void OnWorkersChange(BuildingData building, int change)
        => notifs?.NewFloatingNotif(Extensions.SignedString(change), change <= 0 ? Red : Green, Generic(IconType.pupil), building.Transform.Position, null);

    private void OnXpGained(UnitData unit, Job job, int xp)
    {
        // Both conditions of BeforeJourney must hold to silence the text: on turn 0 of a later
        // halt, or on turn 1 of the first, it appears. With no game running, the journey position
        // counts as the first halt.
        if (!BeforeJourney())
        {
            Text(Extensions.SignedString(xp) + "XP", Cyan, null, unit);
        }
    }

    private void OnLevelGained(UnitData unit, Job job)
    {
        if (!BeforeJourney())
        {
            // The event carries no level number, so each raise shows a single level gained.
            Text("+1", Cyan, Generic(IconType.lvlup), unit);
        }
    }

    /// <summary>
    /// The card's subjects go in by position: units, cells, an argument unused here, points of
    /// interest, resources, jobs, aleas, then a text. Lists that do not apply are null, so a value
    /// one place off would describe another kind of subject.
    /// </summary>
    private void OnBonusChoiceAvailable(UnitData unit, Job job)
        => notifs?.NewSideNotif(SideNotifType.newJobBonus, [unit], null, null, null, null, [job], null, string.Empty, null);

    private void OnResourceDepleted(CellInfo cell, ResourceType resource)
    {
        // A cell the player has not explored runs out without a card, which would otherwise reveal
        // it.
        if (cell.explored)
        {
            notifs?.NewSideNotif(SideNotifType.resourceDepleted, null, [cell], null, null, [resource], null, null, string.Empty, null);
        }
    }

    private void OnPoIDiscovered(PointOfInterestData poi)
        => notifs?.NewSideNotif(SideNotifType.poiDiscovered, null, null, null, [poi], null, null, null, string.Empty, null);

    /// <summary>
    /// An event without an alea still gets its card, with a null list rather than a list holding
    /// null.
    /// </summary>
    private void OnEventKnown(InGameEventData e)
        => notifs?.NewSideNotif(SideNotifType.newAlea, null, null, null, null, null, null, e.alea is { } a ? [a] : null, string.Empty, null);

    /// <summary>
    /// Only the colour marks these as costs: the quantities are passed on as the list holds them,
    /// with no sign flipped.
    /// </summary>
    private void OnResourceSpent(List<ResourceQuantity> costs, Vector3 position) => Gains(costs, Red, position);

    private void OnBuildingDestroyed(BuildingData building)
    {
        // A building still under construction, or a virtual one, goes without a card.
        if (building.constructing || building.IsVirtual)
        {
            return;
        }
        // Builds the translation key from the enum name, so bakery gives BUILDINGTYPE_BAKERY; the
        // invariant upper case keeps the key the same in every system language.
        var name = Lang.GetText("BUILDINGTYPE_" + building.type.ToString().ToUpperInvariant());
        notifs?.NewSideNotif(SideNotifType.buildingDestroyed, null, building.currentCell is { } c ? [c] : null, null, null, null, null, null, name, null);
    }

    private void OnEncounterSpawn(UnitData unit)
        => notifs?.NewSideNotif(SideNotifType.caravanSeen, [unit], null, null, null, null, null, null, string.Empty, null);

    private void OnNewUnit(UnitData unit)
        => notifs?.NewSideNotif(SideNotifType.newPupil, [unit], null, null, null, null, null, null, string.Empty, null);

    private void Text(string text, Color color, Sprite? icon, UnitData unit) => notifs?.NewFloatingNotif(text, color, icon, unit.Transform.Position, null);

    /// <summary>
    /// Sends one text per entry, all from the same point; entries of the same resource are not
    /// added up, and an empty list shows nothing.
    /// </summary>
    private void Gains(List<ResourceQuantity> list, Color color, Vector3 at)
    {
        foreach (var g in list)
        {
            Gain(g, color, at);
        }
    }

    /// <summary>
    /// A resource with no icon in the bank gives a null sprite instead of an exception, and its
    /// text is still sent.
    /// </summary>
    private void Gain(ResourceQuantity g, Color color, Vector3 at)
        => notifs?.NewFloatingNotif(Extensions.SignedString(g.quantity), color, SIconBank.resourceIconByType.GetValueOrDefault(g.resource), at, null);

    private static Sprite? Generic(IconType type) => SIconBank.genericIconByType.GetValueOrDefault(type);
}
