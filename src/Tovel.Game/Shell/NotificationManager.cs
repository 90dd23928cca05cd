using System.Numerics;
using Tovel.Effects;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Pupils;

namespace Tovel.Shell;

/// <summary>
/// The side notifications and the floating texts of a run. Cards stack at the side of the screen,
/// the newest at the bottom, each closing by itself after five seconds; the cards on screen are
/// saved with the game and come back on loading. Floating texts rise from a place on the map, texts
/// that start at one place half a second apart. Reached as the running game's
/// <c>gameUI.notificationManager</c>; the static entry points do nothing without one.
/// </summary>
public partial class NotificationManager : Behaviour
{
    /// <summary>Cards on screen, oldest first.</summary>
    [NotCopied] public List<SideNotifDisplay> activeSideNotif = [];

    /// <summary>Hidden cards kept for reuse.</summary>
    [NotCopied] public List<SideNotifDisplay> availableSideNotif = [];

    /// <summary>Template of a card.</summary>
    public SideNotifDisplay? sideNotifPrefab;

    /// <summary>Holds the cards.</summary>
    public RectTransform? sideNotifContainer;

    /// <summary>Height of one card slot: the template's height once the manager starts.</summary>
    public float notifHeight = 50f;

    /// <summary>The container of the cards (the campaign's arrows point at it).</summary>
    public RectTransform? notifTr => sideNotifContainer;

    /// <summary>The running game's notification manager, or null outside a run.</summary>
    public static NotificationManager? Current
        => GameManager.currentGame?.gameUI?.notificationManager is { IsAlive: true } n ? n : null;

    /// <summary>Posts a card through the running game's manager; nothing outside a run.</summary>
    public static void StaticNewSideNotif(SideNotifType type, List<UnitData>? units = null, List<CellInfo>? cells = null,
        List<BuildingData>? buildings = null, List<PointOfInterestData>? pois = null, List<ResourceType>? resources = null,
        List<Job>? jobs = null, List<AleaSO>? aleas = null, string desc = "")
        => Current?.NewSideNotif(type, units, cells, buildings, pois, resources, jobs, aleas, desc, null);

    /// <summary>Empties the floating texts and removes every card of the running game's manager.</summary>
    public static void StaticClear() => Current?.Clear();

    /// <summary>
    /// Posts a card: the sound, a card from the pool (or a new one), its text, icon and click from
    /// its kind, its payload (<paramref name="data"/> when a saved card is rebuilt), then the stack
    /// laid out again. The card, or null when there is no template to make one from.
    /// </summary>
    public SideNotifDisplay? NewSideNotif(SideNotifType type, List<UnitData>? units, List<CellInfo>? cells, List<BuildingData>? buildings,
        List<PointOfInterestData>? pois, List<ResourceType>? resources, List<Job>? jobs, List<AleaSO>? aleas, string? desc, SideNotifData? data)
    {
        UI_SoundPlayer.PlaySound(UISound.notif);
        var card = TakeCard();
        if (card is null)
        {
            return null;
        }
        var content = Content(type, units, cells, buildings, pois, resources, jobs, aleas, desc);
        card.Init(content.Key, content.Click, content.Icon is { } i ? SIconBank.genericIconByType.GetValueOrDefault(i) : null, content.Variables);
        card.data = data ?? new SideNotifData(type, units?.ConvertAll(static u => u.id), buildings?.ConvertAll(static b => b.id),
            cells?.ConvertAll(static c => c.xy), pois?.ConvertAll(static p => p.id), jobs is null ? null : [.. jobs],
            resources is null ? null : [.. resources], aleas?.ConvertAll(static a => a.id), desc);
        card.onRemove = RemoveSideNotif;
        activeSideNotif.Add(card);
        Restack();
        return card;
    }

    /// <summary>Takes a card off the stack into the pool.</summary>
    public void RemoveSideNotif(SideNotifDisplay card)
    {
        card.StopTimer();
        card.GameObject.SetActive(false);
        activeSideNotif.Remove(card);
        if (!availableSideNotif.Contains(card))
        {
            availableSideNotif.Add(card);
        }
        Restack();
    }

    /// <summary>Empties the floating texts, then removes every card from the newest to the oldest.</summary>
    public void Clear()
    {
        ClearFloating();
        for (var i = activeSideNotif.Count - 1; i >= 0; i--)
        {
            if (i < activeSideNotif.Count)
            {
                RemoveSideNotif(activeSideNotif[i]);
            }
        }
    }

    /// <summary>Card i (0 the oldest) of c sits at y = height × (c − 1 − i); the container is c cards high.</summary>
    public void Restack()
    {
        var c = activeSideNotif.Count;
        for (var i = 0; i < c; i++)
        {
            if (activeSideNotif[i].tr is { } rt)
            {
                rt.AnchoredPosition = new Vector2(0f, notifHeight * (c - 1 - i));
            }
        }
        if (sideNotifContainer is not null)
        {
            sideNotifContainer.SizeDelta = new Vector2(0f, notifHeight * c);
        }
    }

    protected override void OnStart()
    {
        if (sideNotifPrefab?.tr is { } rt)
        {
            notifHeight = rt.SizeDelta.Y;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var card in activeSideNotif)
        {
            card.StopTimer();
        }
        activeSideNotif.Clear();
        availableSideNotif.Clear();
    }

    private SideNotifDisplay? TakeCard()
    {
        while (availableSideNotif.Count > 0)
        {
            var pooled = availableSideNotif[0];
            availableSideNotif.RemoveAt(0);
            if (pooled)
            {
                return pooled;
            }
        }
        if (sideNotifPrefab is null || sideNotifContainer is null)
        {
            return null;
        }
        var card = EngineObject.Instantiate(sideNotifPrefab, sideNotifContainer);
        card.GameObject.Name = "SideNotif";
        return card;
    }
}
