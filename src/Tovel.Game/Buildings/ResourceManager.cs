using System.Numerics;
using Tovel.Flow;

namespace Tovel.Buildings;

/// <summary>
/// The tribe's shared stock of resources: gains and withdrawals, the pending amounts paid at the
/// next phase change (the tribe's food), the conversion of fruits into rations when a payment runs
/// short, the resources granted again at every halt and the buildings carried packed in the caravan.
/// </summary>
/// <remarks>
/// The stock lives in ResourceManager.Stock.cs (gains, costs and their tests) and
/// ResourceManager.Save.cs (departure clearing and the save).
/// </remarks>
public static partial class ResourceManager
{
    /// <summary>The highest type kept in the stock; <see cref="ResourceType.length"/> never is.</summary>
    private const ResourceType LAST_STOCKED = ResourceType.knowledge;

    /// <summary>The tribe's stock; after <see cref="Init"/> it holds every type from none to knowledge.</summary>
    public static Dictionary<ResourceType, int> stockByResource = [];

    /// <summary>Pending amounts per type, same keys; negative for queued costs.</summary>
    public static Dictionary<ResourceType, int> costPreviewByResource = [];

    /// <summary>Resources granted again each time the tribe departs to a new halt.</summary>
    public static List<ResourceQuantity> haltStartResources = [];

    /// <summary>Buildings carried packed in the caravan (hidden, without a cell).</summary>
    public static List<BuildingData> packedBuildings = [];

    /// <summary>
    /// Conversion sources per type: a source (s, r) lets r units of s stand in for one unit of the
    /// type. One fruit pays one ration.
    /// </summary>
    public static readonly Dictionary<ResourceType, List<ResourceQuantity>> autoConvert = new()
    {
        [ResourceType.ration] = [new ResourceQuantity(ResourceType.fruits, 1)],
    };

    /// <summary>Raised on every change of stock or pending amounts.</summary>
    public static Action onResourceChange = static () => { };

    /// <summary>Raised by a cost test asked to notify, with the first type that cannot be covered.</summary>
    public static Action<ResourceType> onNotEnoughResource = static _ => { };

    /// <summary>Raised by whoever paid a cost, with the cost and the world position where it was paid.</summary>
    public static Action<List<ResourceQuantity>, Vector3> onResourceSpent = static (_, _) => { };

    /// <summary>
    /// A new game (and the first step of a load): pending costs paid at every phase change, no
    /// packed building, no halt-start resource, every stock and pending amount at 0.
    /// </summary>
    public static void Init()
    {
        // Each call adds one more subscription; a second one finds the pending amounts already paid.
        DaySchedule.Register(nameof(ResourceManager), (Action<TurnPhase>)OnPhaseChange);
        packedBuildings.Clear();
        haltStartResources.Clear();
        stockByResource.Clear();
        costPreviewByResource.Clear();
        for (var t = ResourceType.none; t <= LAST_STOCKED; t++)
        {
            stockByResource[t] = 0;
            costPreviewByResource[t] = 0;
        }
        onResourceChange();
    }

    /// <summary>The start of a campaign chapter: the same steps as a new game.</summary>
    public static void InitCampaign() => Init();

    internal static void OnPhaseChange(TurnPhase phase)
    {
        _ = phase;
        ApplyCosts();
    }

    /// <summary>An empty stock and no subscribers, as at process start; for tests and commands, never the game.</summary>
    internal static void Reset()
    {
        stockByResource = [];
        costPreviewByResource = [];
        haltStartResources = [];
        packedBuildings = [];
        onResourceChange = static () => { };
        onNotEnoughResource = static _ => { };
        onResourceSpent = static (_, _) => { };
    }

    /// <summary>The stock of a type; pending amounts are not included.</summary>
    public static int GetResource(ResourceType type) => stockByResource.TryGetValue(type, out var q) ? q : 0;

    private static int Pending(ResourceType type) => costPreviewByResource.TryGetValue(type, out var q) ? q : 0;

    /// <summary>Stock plus pending amount of a type.</summary>
    private static int Covered(ResourceType type) => GetResource(type) + Pending(type);

    /// <summary>What the type's conversion sources can stand in for, in whole units.</summary>
    private static int Convertible(ResourceType type)
    {
        if (!autoConvert.TryGetValue(type, out var sources))
        {
            return 0;
        }
        var sum = 0;
        foreach (var s in sources)
        {
            sum += Covered(s.resource) / s.quantity;
        }
        return sum;
    }
}
