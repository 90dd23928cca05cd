using System.Globalization;
using System.Numerics;
using Tovel.Buildings;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Hud;

/// <summary>
/// One building card of the build menu's row. The menu fills it with a building type; when it
/// becomes the interface's selection it grows a little and shows the building's two ways of being
/// raised, each with its cost and, when it cannot be done now, why: permanent (for good) and mobile
/// (packable into the caravan later). Appendix buildings are mobile only and need a free place
/// next to the settled caravan. Picking an option starts the map's placement preview and closes
/// the menu.
/// </summary>
public class BuildWindow : Behaviour
{
    /// <summary>The scale of the card that holds the selection.</summary>
    public const float SelectedScale = 1.1f;

    /// <summary>The slot that shows the ration on the bakery's and the cookhouse's cards.</summary>
    public const int RationSlot = 2;

    /// <summary>Raised each time a card's options are filled, with the card's type.</summary>
    public static Action<BuildingType> onBuildingButtonOpen = static _ => { };

    /// <summary>The building: icon, name, description; on a packed building's card also the deploy action.</summary>
    public DynamicButtonScript? mainIcon;

    /// <summary>The permanent option: its label the cost, its description the invitation or the reasons it cannot.</summary>
    public DynamicButtonScript? permaCost;

    /// <summary>The mobile option, as the permanent one.</summary>
    public DynamicButtonScript? mobileCost;

    /// <summary>The resources the building produces; at least three, slot 2 used for rations.</summary>
    public DynamicButtonScript[] resources = [];

    /// <summary>The building shown; none leaves the card untouched.</summary>
    public BuildingType currentType;

    /// <summary>The build menu the card belongs to.</summary>
    public BuildPanel? panel;

    [NotCopied] private RectTransform? _rectTransform;
    [NotCopied] private UnitData? _builder;

    /// <summary>The permanent option.</summary>
    public DynamicButtonScript? PermaButton => permaCost;

    /// <summary>The mobile option.</summary>
    public DynamicButtonScript? MobileButton => mobileCost;

    /// <summary>The pupil the card was filled for.</summary>
    public UnitData? Builder => _builder;

    /// <inheritdoc/>
    protected override void OnAwake() => _rectTransform = Transform as RectTransform;

    /// <summary>Fills the card with a type (the menu calls it); the options wait for the card to be opened.</summary>
    public void Set(BuildingType type, UActionInfo action, UnitData? builder)
    {
        _builder = builder;
        if (type == BuildingType.none)
        {
            return;
        }
        currentType = type;
        mainIcon?.Set(action);
        FillResources(false);
        // Options filled for another type would act on the wrong building: they come back when the card is opened.
        permaCost?.Hide();
        mobileCost?.Hide();
        GameObject.SetActive(true);
    }

    /// <summary>The card takes the selection: it grows, becomes the menu's selected card and fills its options.</summary>
    public void OpenSelected()
    {
        (_rectTransform ?? Transform).LocalScale = new Vector3(SelectedScale, SelectedScale, 1f);
        if (panel is not null)
        {
            panel.selectedButton = this;
        }
        Open();
    }

    /// <summary>The card loses the selection and shrinks back.</summary>
    public void Deselected() => (_rectTransform ?? Transform).LocalScale = Vector3.One;

    /// <summary>Fills the options of the card: nothing for no type or in the packed category.</summary>
    public void Open()
    {
        if (currentType == BuildingType.none || panel is { lastOpen: BuildPanel.BuildCat.packed })
        {
            return;
        }
        var type = currentType;
        var builder = _builder;
        var name = type.ToString().ToUpperInvariant();
        var mobile = SBuildingsAssetBank.GetBuildCost(type, builder, false);
        var mobileLabel = CostText(mobile);
        mainIcon?.Set(null, Constants.buildingAffix + name, SIconBank.buildingIconByType.GetValueOrDefault(type), true,
            Constants.buildingDescAffix + name, false, null, null, true);

        if (Constants.appendixBuildings.Contains(type))
        {
            var reason = MapManager.FindAllCells(GameManager.currentGame?.map, c => BuildingManager.IsValidBuildLocation(type, c)).Count > 0
                ? string.Empty : Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_NOSPACEFORAPPENDIX));
            reason += PreventionLines(BuildingManager.appendBuildPreventionSources);
            if (reason.Length > 0)
            {
                reason = Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_CANTBUILD)) + " " + reason;
            }
            permaCost?.Hide();
            mobileCost?.Set(() => Place(mobile, false), mobileLabel, null, reason.Length == 0, reason, false, null, null, true);
            if (panel is not null)
            {
                panel.mCost = mobile;
                panel.buildingType = type;
            }
            foreach (var slot in resources)
            {
                slot.Hide();
            }
        }
        else
        {
            FillResources(true);
            var permanent = SBuildingsAssetBank.GetBuildCost(type, builder, true);
            var permanentReason = BlockingText(BuildingManager.permaBuildPreventionSources);
            var mobileReason = builder != null && UnitManager.CanAlwaysBuildAndDeploy(builder)
                ? string.Empty : BlockingText(BuildingManager.mobileBuildPreventionSources);
            var shownName = Lang.GetText(Constants.buildingAffix + name);
            permaCost?.Set(() => Place(permanent, true), CostText(permanent), null, permanentReason.Length == 0,
                permanentReason.Length > 0 ? permanentReason : Helper.CFormat(Lang.GetText(nameof(LangKeys.GAMEPLAY_BUILD_PERMA)), shownName),
                false, null, null, true);
            mobileCost?.Set(() => Place(mobile, false), mobileLabel, null, mobileReason.Length == 0,
                mobileReason.Length > 0 ? mobileReason : Helper.CFormat(Lang.GetText(nameof(LangKeys.GAMEPLAY_BUILD_MOBILE)), shownName),
                false, null, null, true);
            if (panel is not null)
            {
                panel.mCost = mobile;
                panel.pCost = permanent;
                panel.buildingType = type;
            }
        }
        GameObject.SetActive(true);
        onBuildingButtonOpen(type);
    }

    // The option's action, installed whatever its availability: the button itself refuses a click
    // while it is shown unavailable, and the placement re-checks the stock and the free cells.
    private void Place(List<ResourceQuantity> cost, bool permanent)
    {
        BuildingManager.PreviewBuildingPlacement(currentType, cost, _builder, permanent);
        Close();
        panel?.Close();
    }

    /// <summary>Hides the card, and the tooltip of any of its buttons with it.</summary>
    public void Close()
    {
        // A hidden button hears no deselection, so its tooltip would stay on screen.
        foreach (var button in new[] { mainIcon, permaCost, mobileCost }.Concat(resources))
        {
            if (button is not null)
            {
                TooltipScript.close(button.GameObject);
            }
        }
        GameObject.SetActive(false);
    }

    /// <summary>Hides the card's main button.</summary>
    public void Hide() => mainIcon?.Hide();

    /// <summary>
    /// A cost list as the cards show it: each entry red when the stock alone cannot cover it, white
    /// otherwise (the placement's own check also counts what is already promised), joined by spaces.
    /// </summary>
    public static string CostText(List<ResourceQuantity> cost) =>
        Extensions.List(cost, static q => "<color=" + (ResourceManager.GetResource(q.resource) < -q.quantity ? "red" : "white") + ">"
            + q.MinusImagedDesc + "</color>", " ", " ");

    /// <summary>The titles of the events of a prevention list, one per line after "can't build"; empty when none.</summary>
    public static string BlockingText(List<ModifierData> sources)
    {
        var lines = PreventionLines(sources);
        return lines.Length == 0 ? string.Empty : Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_CANTBUILD)) + " " + lines;
    }

    private static string PreventionLines(List<ModifierData> sources)
    {
        var lines = string.Empty;
        foreach (var m in sources)
        {
            var title = SGameEffectBank.aleaById.TryGetValue(m.id, out var alea) ? alea.nameKey : m.id.ToString(CultureInfo.InvariantCulture);
            lines += "\n" + Lang.GetText("ALEA_TITLE_" + title);
        }
        return lines;
    }

    // The produced resources, one a slot: blue when the card is filled, orange once it is opened,
    // except the dispensary's potion and the rations of the bakery and the cookhouse, which stay blue.
    private void FillResources(bool opened)
    {
        var list = Constants.resourcesByBuilding.GetValueOrDefault(currentType) ?? [];
        var i = 0;
        for (; i < list.Count && i < resources.Length; i++)
        {
            var t = list[i];
            if (t == ResourceType.potion && currentType != BuildingType.dispensary)
            {
                resources[i].Hide();
                continue;
            }
            var keepsBlue = t == ResourceType.potion;
            SetSlot(resources[i], t, opened && !keepsBlue ? Constants.orange : Constants.blue);
        }
        for (; i < resources.Length; i++)
        {
            resources[i].Hide();
        }
        if (currentType is BuildingType.bakery or BuildingType.cookhouse && resources.Length > RationSlot)
        {
            SetSlot(resources[RationSlot], ResourceType.ration, Constants.blue);
        }
    }

    private static void SetSlot(DynamicButtonScript slot, ResourceType t, Color background) =>
        slot.Set(null, string.Empty, SIconBank.resourceIconByType.GetValueOrDefault(t), false,
            Constants.resourceAffix + t.ToString().ToUpperInvariant(), false, null, background, true, null);

    /// <summary>Takes the event's listeners away, as at process start; for tests and the reset, never the game.</summary>
    internal static void Reset() => onBuildingButtonOpen = static _ => { };
}

/// <summary>
/// On a card's main button: the card follows the button's selection, so the pointer and the
/// gamepad open a card the same way.
/// </summary>
public sealed class BuildCardFocus : Behaviour, ISelectHandler, IDeselectHandler
{
    /// <summary>The card whose main button this is.</summary>
    public BuildWindow? card;

    /// <inheritdoc/>
    public void OnSelect(BaseEventData e) => card?.OpenSelected();

    /// <inheritdoc/>
    public void OnDeselect(BaseEventData e) => card?.Deselected();
}
