using Tovel.Engine.UI;
using Tovel.Flow;

namespace Tovel.Hud;

/// <summary>
/// The resource bar of the game screen: one counter per resource of the tribe's stock, in two
/// blocks, the gathered and crafted resources first, the beasts and knowledge points below. The
/// campaign shows and hides single counters and then lays the bar out again.
/// </summary>
public class ResourcesAllDisplay : Behaviour
{
    /// <summary>The bar's rectangle.</summary>
    public RectTransform? tr;

    /// <summary>The whole bar.</summary>
    public GameObject? wdwRoot;

    /// <summary>The block of gathered and crafted resources.</summary>
    public GameObject? classicRoot;

    /// <summary>The block of beasts and knowledge points.</summary>
    public GameObject? specialRoot;

    /// <summary>The special block's rectangle, moved by the layout.</summary>
    public RectTransform? specialRect;

    /// <summary>The counters, as the scene placed them.</summary>
    public ResourceDisplay[] resourcesArray = [];

    /// <summary>The same counters by resource, built when the bar wakes.</summary>
    public Dictionary<ResourceType, ResourceDisplay> resourcesUi = [];

    [NotCopied] private Action? _onGameStart;

    protected override void OnAwake()
    {
        tr ??= Transform as RectTransform;
        resourcesUi = [];
        foreach (var r in resourcesArray)
        {
            resourcesUi.TryAdd(r.type, r);
        }
        _onGameStart ??= OnGameStart;
        GameManager.onGameStart = (GameManager.onGameStart - _onGameStart) + _onGameStart;
    }

    protected override void OnDestroy()
    {
        if (_onGameStart is not null)
        {
            GameManager.onGameStart = (GameManager.onGameStart - _onGameStart) ?? (static () => { });
        }
    }

    /// <summary>Every game start: each counter follows the stock again and shows it at once.</summary>
    private void OnGameStart()
    {
        foreach (var r in resourcesArray)
        {
            r.Subscribe();
            r.Refresh();
        }
    }

    /// <summary>Shows or hides the counter of <paramref name="type"/>; nothing for a type without one.</summary>
    public void ShowResource(ResourceType type, bool show)
    {
        if (resourcesUi.TryGetValue(type, out var r))
        {
            r.GameObject.SetActive(show);
        }
    }

    /// <summary>Lays the bar out from the counters shown: an empty bar hides, and the special block follows the classic block's rows.</summary>
    public void Refresh()
    {
        try
        {
            var classic = 0;
            var special = 0;
            foreach (var r in resourcesArray)
            {
                if (!r.GameObject.ActiveSelf)
                {
                    continue;
                }
                if (IsSpecial(r.type))
                {
                    special++;
                }
                else
                {
                    classic++;
                }
            }
            if (classic == 0 && special == 0)
            {
                wdwRoot?.SetActive(false);
                return;
            }
            wdwRoot?.SetActive(true);
            classicRoot?.SetActive(classic > 0);
            specialRoot?.SetActive(special > 0);
            if (special > 0 && specialRect is not null)
            {
                specialRect.AnchoredPosition = specialRect.AnchoredPosition with { Y = SpecialY(classic) };
            }
        }
        catch (Exception e)
        {
            Log.Warning("Error refreshing resources display: " + e.Message);
        }
    }

    /// <summary>Beasts and knowledge points stand in the special block.</summary>
    public static bool IsSpecial(ResourceType type) => type is ResourceType.beast or ResourceType.knowledge;

    /// <summary>The special block's height on the bar for a number of classic counters in rows of four (none counts as one row).</summary>
    public static float SpecialY(int classic) => ((classic - 1) / 4 + 1) switch
    {
        3 => -10f,
        2 => 20f,
        _ => 40f,
    };
}
