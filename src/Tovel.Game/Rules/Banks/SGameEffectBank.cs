using System.Globalization;

namespace Tovel.Rules;

/// <summary>
/// The game effect registry: instant bonuses, permanent bonuses and random events, and the random
/// draws the game makes among them. Filled once by <see cref="GameEffectBank"/>.
/// </summary>
public static class SGameEffectBank
{
    /// <summary>The kinds of positive bonus offered at the start of a game.</summary>
    private static readonly List<InstantEffectType> gameStartTypes =
    [
        InstantEffectType.aura, InstantEffectType.beast, InstantEffectType.caravanCapacity, InstantEffectType.exp,
        InstantEffectType.gainTrait, InstantEffectType.haltTime, InstantEffectType.loseTrait, InstantEffectType.majorAlea,
        InstantEffectType.map, InstantEffectType.mobileBuilding, InstantEffectType.path, InstantEffectType.pathCost,
        InstantEffectType.remains, InstantEffectType.sacredSites,
    ];

    /// <summary>Instant bonuses by full id.</summary>
    public static readonly Dictionary<int, InstantBonusSO> instantBonusByFullId = [];

    /// <summary>Permanent bonuses by full id.</summary>
    public static readonly Dictionary<int, PermanentBonusSO> permaBonusByFullId = [];

    /// <summary>Random events by id.</summary>
    public static readonly Dictionary<int, AleaSO> aleaById = [];

    /// <summary>The kinds of positive bonus offered at the start of a game, in order.</summary>
    internal static IReadOnlyList<InstantEffectType> GameStartTypes => gameStartTypes;

    /// <summary>The top-level instant bonuses of a type, in registration order.</summary>
    public static List<InstantBonusSO> GetSpecificInstantBonusList(InstantBonusType type) =>
        [.. instantBonusByFullId.Values.Where(b => b.subId == 0 && b.type == type)];

    /// <summary>The start offers: positive start bonuses in shuffled order, each resolved to a leaf, the first count.</summary>
    public static List<InstantBonusSO> GetRandomGameStartBonus(int count)
    {
        var candidates = GameStartCandidates();
        if (candidates.Count < count)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"The game start offers {count} bonuses but the designer data has only {candidates.Count} candidates."));
        }
        // The whole shuffle is taken, one draw per candidate, before any sub-effect is drawn.
        var list = candidates.Shuffle(RulePicks.Rng).ToList();
        for (var i = 0; i < count; i++)
        {
            while (list[i].subEffects.Count > 0)
            {
                list[i] = RulePicks.Pick(list[i].subEffects, "the sub-effects of " + list[i].name);
            }
        }
        return list.GetRange(0, count);
    }

    /// <summary>A random top-level instant bonus of a type, descending into sub-effects down to a leaf.</summary>
    public static InstantBonusSO GetRandomInstantBonus(InstantBonusType type) =>
        Descend(RulePicks.Pick(GetSpecificInstantBonusList(type), "instant bonuses of type " + type));

    /// <summary>A random top-level instant bonus of any type, descending into sub-effects down to a leaf.</summary>
    public static InstantBonusSO GetRandomInstantBonus() =>
        Descend(RulePicks.Pick(instantBonusByFullId.Values.Where(b => b.subId == 0).ToList(), "instant bonuses"));

    /// <summary>A temple's offers: prayer, plunder and curse, offering and blessing, drawn in that order.</summary>
    public static SacredSiteData GetRandomSacredData()
    {
        var rng = RulePicks.Rng;
        var data = new SacredSiteData();
        var g = Constants.gatherableResources.Shuffle(rng).ToList();
        data.prayer.Add(new ResourceQuantity(g[0], Constants.PRAYER_QTY));
        var n = Extensions.Int(rng, 1, 3);
        var h = g.Shuffle(rng).ToList();
        for (var i = 0; i < n; i++)
        {
            data.plunder.Add(new ResourceQuantity(h[i], Constants.PLUNDER_QTY / n));
        }
        var n2 = Extensions.Int(rng, 1, 3);
        var k = h.Shuffle(rng).ToList();
        for (var i = 0; i < n2; i++)
        {
            data.offering.Add(new ResourceQuantity(k[i], Constants.OFFERING_QTY / n2));
        }
        data.curseId = GetRandomInstantBonus(InstantBonusType.negative).GetFullId;
        data.blessingId = GetRandomInstantBonus(InstantBonusType.positive).GetFullId;
        return data;
    }

    /// <summary>The effect text of an instant bonus; resource gains are scaled by <paramref name="mult"/>.</summary>
    public static string GetInstantBonusEffect(InstantBonusSO b, float mult)
    {
        var v = b.value;
        if (b.resources.Any(r => r.quantity > 0))
        {
            v = MathF.Round(v * mult, MidpointRounding.ToEven);
        }
        var t = string.Empty;
        if (b.trait is not null)
        {
            t = SJobsAssetBank.GetTraitName(b.trait);
            if (b.trait.type == TraitType.negative)
            {
                t = string.Format(CultureInfo.InvariantCulture, "<color=#FFA3F2>{0}</color>", t);
            }
        }
        var building = b.building != BuildingType.none
            ? Lang.GetText(Constants.buildingAffix + b.building.ToString().ToUpperInvariant())
            : string.Empty;
        return Helper.CFormat(Lang.GetText(b.effectKey), string.Empty, v, b.resource.ToString(), building,
            Lang.GetText(Constants.jobAffix + b.job.ToString().ToUpperInvariant()), t);
    }

    /// <summary>A random major event (id below 100).</summary>
    public static AleaSO GetRandomMajorAlea() =>
        RulePicks.Pick(aleaById.Values.Where(a => a.id < 100).ToList(), "major aleas");

    /// <summary>A random minor event (id 100 to 9999); one that selects at random stands for one of its sub-effects.</summary>
    public static AleaSO GetRandomMinorAlea()
    {
        var alea = RulePicks.Pick(aleaById.Values.Where(a => a.id >= 100 && a.id <= 9999).ToList(), "minor aleas");
        return alea.selectOneAtRandom && alea.subEffects.Count > 0
            ? RulePicks.Pick(alea.subEffects, "the sub-effects of " + alea.name)
            : alea;
    }

    /// <summary>The positive top-level bonuses of the start kinds, in registration order.</summary>
    internal static List<InstantBonusSO> GameStartCandidates() =>
        [.. instantBonusByFullId.Values.Where(b => b.subId == 0 && b.type == InstantBonusType.positive && gameStartTypes.Contains(b.specialType))];

    /// <summary>Empties every lookup. The game never calls it; tests and the data check do.</summary>
    internal static void Reset()
    {
        instantBonusByFullId.Clear();
        permaBonusByFullId.Clear();
        aleaById.Clear();
    }

    private static InstantBonusSO Descend(InstantBonusSO bonus)
    {
        // Each level down costs one more draw.
        while (bonus.subEffects.Count > 0)
        {
            bonus = RulePicks.Pick(bonus.subEffects, "the sub-effects of " + bonus.name);
        }
        return bonus;
    }
}
