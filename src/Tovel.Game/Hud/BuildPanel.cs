using System.Numerics;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Engine.UI;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Hud;

/// <summary>
/// The build menu: the panel in which a builder pupil picks what to raise, one category at a time
/// as a row of building cards (<see cref="BuildWindow"/>), or one of the buildings carried packed.
/// It is not a modal window: the game runs on, the world input gate stays open and the choice
/// wheel stays; while it is open only the map camera is off and the map ignores clicks. Picking an
/// option on a card starts the map's placement preview and closes the menu.
/// </summary>
public class BuildPanel : Behaviour
{
    /// <summary>The menu's categories, in tab order.</summary>
    public enum BuildCat
    {
        material = 0,
        food = 1,
        appendix = 2,
        packed = 3,
    }

    /// <summary>How far the tab of the category shown drops towards the cards.</summary>
    public const float SelectedTabY = -20f;

    /// <summary>Raised at the end of every opening.</summary>
    public static Action onOpen = static () => { };

    /// <summary>Raised at the end of every opening with the category shown (never by a category change).</summary>
    public static Action<BuildCat> onCatOpen = static _ => { };

    /// <summary>Raised each time the appendix category is filled.</summary>
    public static Action onOpenAppend = static () => { };

    /// <summary>Raised each time the packed category is filled.</summary>
    public static Action onOpenPacked = static () => { };

    /// <summary>The panel shown and hidden; the component's own object when none is given.</summary>
    public GameObject? panel;

    /// <summary>One tab per category, in <see cref="BuildCat"/> order.</summary>
    public DynamicButtonScript[] categories = [];

    /// <summary>The building cards, at least as many as the longest fixed category (7).</summary>
    public List<BuildWindow> buttons = [];

    /// <summary>The category shown; kept between openings.</summary>
    public BuildCat lastOpen = BuildCat.material;

    /// <summary>The pupil the menu was last opened for.</summary>
    public UnitData? lastBuilder;

    /// <summary>The pupil the menu builds with: <see cref="lastBuilder"/>, by the name the unit window reads.</summary>
    public UnitData? builder => lastBuilder;

    /// <summary>The card selected last (written by the card).</summary>
    public BuildWindow? selectedButton;

    /// <summary>The type of the card opened last (written by the card).</summary>
    public BuildingType buildingType;

    /// <summary>The mobile cost of the card opened last (negative quantities).</summary>
    public List<ResourceQuantity> mCost = [];

    /// <summary>The permanent cost of the card opened last (negative quantities).</summary>
    public List<ResourceQuantity> pCost = [];

    /// <summary>True between <see cref="Open"/> and <see cref="Close"/>.</summary>
    public bool isOpen;

    /// <summary>The category index last asked for through <see cref="ChangeCategory"/>.</summary>
    public int index;

    [NotCopied] private int _catLength = Enum.GetValues<BuildCat>().Length;

    /// <summary>The category tabs.</summary>
    public DynamicButtonScript[] Categories => categories;

    // A panel already gone with its scene counts as none: closing still gives the map back.
    private GameObject Panel => panel is { IsAlive: true } p ? p : GameObject;

    /// <summary>Whether the panel is shown.</summary>
    public bool IsShown => Panel.ActiveSelf;

    /// <summary>The fixed categories' buildings, in card order; none for the packed category.</summary>
    public static List<BuildingType> BuildingsOf(BuildCat cat) => cat switch
    {
        BuildCat.material => Constants.materialBuildings,
        BuildCat.food => Constants.foodBuildings,
        BuildCat.appendix => Constants.appendixBuildings,
        _ => [],
    };

    /// <inheritdoc/>
    protected override void OnStart()
    {
        _catLength = Enum.GetValues<BuildCat>().Length;
        if (panel is { IsAlive: true })
        {
            panel.SetActive(false);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => Close();

    /// <summary>Opens the menu for the builder, or refreshes it when it is open.</summary>
    public void Open(UnitData builder)
    {
        lastBuilder = builder;
        if (panel is { IsAlive: true })
        {
            panel.SetActive(true);
        }
        RefreshCat();
        if (!isOpen)
        {
            CameraControlsScript.Set(false);
            Tovel.World.Selectable.Enabled = false;
            RefreshCategoryAccess();
        }
        onOpen();
        onCatOpen(lastOpen);
        isOpen = true;
    }

    /// <summary>Closes the menu; nothing when it is hidden or not open.</summary>
    public void Close()
    {
        if (!isOpen || !Panel.ActiveSelf)
        {
            return;
        }
        if (EventSystem.CurrentSelected is { } focused)
        {
            TooltipScript.close(focused);
        }
        if (panel is { IsAlive: true })
        {
            panel.SetActive(false);
        }
        CameraControlsScript.Set(true);
        Tovel.World.Selectable.Enabled = true;
        isOpen = false;
    }

    /// <summary>Refills the category shown, only while the menu is shown and open.</summary>
    public void Refresh()
    {
        if (isOpen && Panel.ActiveSelf)
        {
            RefreshCat();
        }
    }

    /// <summary>Shows the category with that index (a value, not a step); past the ends it wraps.</summary>
    public void ChangeCategory(int indexModifier)
    {
        index = indexModifier;
        if (index >= _catLength)
        {
            index = 0;
        }
        else if (index < 0)
        {
            index = _catLength - 1;
        }
        lastOpen = (BuildCat)index;
        RefreshCat();
    }

    /// <summary>The shortcut that raises the opened card's building as permanent.</summary>
    public void OnClickXButton() => Place(true);

    /// <summary>The shortcut that raises the opened card's building as mobile.</summary>
    public void OnClickYButton() => Place(false);

    // The shortcut acts as a click on the option would: an option shown as not available (an event
    // forbids it, no free place for an appendix) refuses here too, not only on the card.
    private void Place(bool permanent)
    {
        var option = permanent ? selectedButton?.permaCost : selectedButton?.mobileCost;
        if (!HasMetCampaignRequirements() || option is not { GameObject.ActiveInHierarchy: true } || !option.available)
        {
            return;
        }
        var cost = permanent ? pCost : mCost;
        if (!ResourceManager.CheckCost(cost, false, true, false))
        {
            return;
        }
        BuildingManager.PreviewBuildingPlacement(buildingType, cost, lastBuilder, permanent);
        Close();
    }

    /// <summary>Whether the campaign allows the opened card's building: always outside a campaign and in the packed category.</summary>
    public bool HasMetCampaignRequirements()
    {
        if (!CampaignManager.currentGameIsCampaign || lastOpen == BuildCat.packed)
        {
            return true;
        }
        return CampaignManager.IsBuilWdwAvailable(lastOpen, BuildingsOf(lastOpen).IndexOf(buildingType));
    }

    /// <summary>The first card shown that holds the type; the first card when none does.</summary>
    public BuildWindow? GetButton(BuildingType type)
    {
        foreach (var card in buttons)
        {
            if (card.GameObject.ActiveInHierarchy && card.currentType == type)
            {
                return card;
            }
        }
        return buttons.Count > 0 ? buttons[0] : null;
    }

    /// <summary>Shows the tabs the campaign allows; every tab outside a campaign.</summary>
    public void RefreshCategoryAccess()
    {
        for (var i = 0; i < categories.Length; i++)
        {
            var cat = (BuildCat)i;
            var shown = !CampaignManager.currentGameIsCampaign || (cat == BuildCat.packed
                ? CampaignManager.IsInventoryAvailable()
                : Enumerable.Range(0, BuildingsOf(cat).Count).Any(k => CampaignManager.IsBuilWdwAvailable(cat, k)));
            categories[i].GameObject.SetActive(shown);
        }
    }

    /// <summary>Fills the cards of the category shown, then opens the first one.</summary>
    public void RefreshCat()
    {
        var n = 0;
        if (lastOpen == BuildCat.packed)
        {
            n = FillPacked();
        }
        else
        {
            var list = BuildingsOf(lastOpen);
            for (var k = 0; k < list.Count && n < buttons.Count; k++)
            {
                var t = list[k];
                if (CampaignManager.currentGameIsCampaign && !CampaignManager.IsBuilWdwAvailable(lastOpen, k))
                {
                    continue;
                }
                var name = t.ToString().ToUpperInvariant();
                var info = new UActionInfo
                {
                    icon = SIconBank.buildingIconByType.GetValueOrDefault(t)?.Name,
                    nameKey = Constants.buildingAffix + name,
                    descKey = Constants.buildingDescAffix + name,
                    action = null,
                    available = true,
                };
                buttons[n].Set(t, info, lastBuilder);
                if (n == 0)
                {
                    Focus(buttons[0]);
                }
                n++;
            }
            if (lastOpen == BuildCat.appendix)
            {
                onOpenAppend();
            }
        }
        for (var i = n; i < buttons.Count; i++)
        {
            buttons[i].Hide();
        }
        for (var i = 0; i < categories.Length; i++)
        {
            if (categories[i].RectTransform is { } rt)
            {
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, i == (int)lastOpen ? SelectedTabY : 0f);
            }
        }
        var mains = buttons.Take(n).Select(static b => b.mainIcon).OfType<DynamicButtonScript>().ToArray();
        ConsoleUtils.SetHorizontalNavigation(mains, mains.Length);
        if (buttons.Count > 0)
        {
            Focus(buttons[0]);
            buttons[0].OpenSelected();
        }
    }

    private int FillPacked()
    {
        var n = 0;
        var reason = BuildingManager.GetDeployBlockingReason(lastBuilder);
        if (reason.Length > 0)
        {
            reason = "\n" + reason;
        }
        foreach (var b in ResourceManager.packedBuildings)
        {
            if (n >= buttons.Count)
            {
                break;
            }
            b.packed = true;
            var packed = b;
            var info = new UActionInfo
            {
                icon = SIconBank.buildingIconByType.GetValueOrDefault(b.type)?.Name,
                nameKey = Constants.buildingAffix + b.type.ToString().ToUpperInvariant(),
                descKey = BuildingManager.GetTooltipData(b) + reason,
                available = reason.Length == 0,
                action = () => Deploy(packed),
            };
            var card = buttons[n];
            card.Set(b.type, info, lastBuilder);
            card.permaCost?.Hide();
            card.mobileCost?.Hide();
            if (n == 0)
            {
                Focus(card);
            }
            n++;
        }
        onOpenPacked();
        return n;
    }

    private void Deploy(BuildingData b)
    {
        BuildingManager.PreviewPackedBuildingPlacement(b);
        Close();
    }

    // The card's main button becomes the interface's selection, which runs the card's own
    // selection handling when it was not selected yet.
    private static void Focus(BuildWindow card)
    {
        if (card.mainIcon is { } main)
        {
            EventSystem.SetSelected(main.GameObject);
        }
    }

    /// <summary>Takes the events' listeners away, as at process start; for tests and the reset, never the game.</summary>
    internal static void Reset()
    {
        onOpen = static () => { };
        onCatOpen = static _ => { };
        onOpenAppend = static () => { };
        onOpenPacked = static () => { };
    }
}
