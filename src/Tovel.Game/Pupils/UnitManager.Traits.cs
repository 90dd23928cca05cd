using System.Globalization;
using Tovel.Flow;

namespace Tovel.Pupils;

// Traits: lasting qualities of a pupil. A trait stands in the unit's own modifiers and acts through
// every statistic fold; adding one also has one-time effects (its job bonuses, resources, karma, an
// expert's bonuses, and the extra random traits it brings).
public static partial class UnitManager
{
    /// <summary>The most traits a unit holds.</summary>
    public const int MAX_TRAITS = 9;

    /// <summary>The number of traits in the unit's own modifiers (the tribe-wide ones are not counted).</summary>
    public static int GetTraitCount(UnitData u)
    {
        var count = 0;
        foreach (var m in u.activeMods)
        {
            if (m.type == ModifierType.trait)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Adds a trait: a family adds one of its members instead; a unit at the limit receives nothing.
    /// With <paramref name="copy"/> (taken from another unit) it brings no extra random traits.
    /// </summary>
    public static void AddTrait(UnitData u, TraitSO trait, bool copy)
    {
        if (GetTraitCount(u) >= MAX_TRAITS)
        {
            return;
        }
        Constants.Log("Adding trait " + trait.id.ToString(CultureInfo.InvariantCulture));
        if (trait.subTraits.Length > 0)
        {
            AddTrait(u, Draw(trait.subTraits), false);
            return;
        }
        u.activeMods.Add(new ModifierData { type = ModifierType.trait, id = trait.id, duration = -1 });
        foreach (var effect in trait.effects)
        {
            AddJobBonus(u, effect);
        }
        foreach (var resource in trait.bonusResources)
        {
            ResourceManager.ModResource(resource, false);
        }
        if (trait.karma != 0 && GameManager.currentGame is { } game)
        {
            game.stats.karma += trait.karma;
        }
        if (trait.expertJob != Job.none)
        {
            var level = GetJobLevel(u, trait.expertJob);
            for (var l = 1; l <= level; l++)
            {
                foreach (var b in SJobsAssetBank.GetBonusOfJobAndLevel(trait.expertJob, l))
                {
                    if (!HoldsJobBonus(u, b.GetFullId))
                    {
                        AddJobBonus(u, b);
                    }
                }
            }
        }
        if (copy || trait.additionalPositiveTraits + trait.additionalNegativeTraits <= 0)
        {
            return;
        }
        var incompatible = IncompatibleSet(u);
        if (trait.additionalNegativeTraits > 0)
        {
            AddExtraTraits(u, SJobsAssetBank.GetNegativeTraits(incompatible), trait.additionalNegativeTraits, ref incompatible);
        }
        if (trait.additionalPositiveTraits > 0)
        {
            AddExtraTraits(u, SJobsAssetBank.GetPositiveTraits(incompatible), trait.additionalPositiveTraits, ref incompatible);
        }
    }

    /// <summary>Adds the registered trait of id <paramref name="traitId"/>.</summary>
    public static void AddTrait(UnitData u, int traitId, bool copy)
    {
        if (SJobsAssetBank.traitById.TryGetValue(traitId, out var trait))
        {
            AddTrait(u, trait, copy);
            return;
        }
        Log.Error("No trait of id " + traitId.ToString(CultureInfo.InvariantCulture) + " to give.");
    }

    /// <summary>
    /// Adds up to <paramref name="count"/> random traits that fit the unit's (type above 0 positive or
    /// neutral, below 0 negative or neutral, 0 any), never beyond the limit, and returns the ids drawn.
    /// </summary>
    public static List<int> AddRandomTrait(UnitData u, int count, int type, List<int>? additionalRestriction)
    {
        var result = new List<int>();
        if (count <= 0)
        {
            return result;
        }
        var incompatible = IncompatibleSet(u);
        if (additionalRestriction != null)
        {
            incompatible.AddRange(additionalRestriction);
        }
        var candidates = type > 0 ? SJobsAssetBank.GetPositiveTraits(incompatible)
            : type < 0 ? SJobsAssetBank.GetNegativeTraits(incompatible)
            : SJobsAssetBank.GetTraits(incompatible);
        for (var pass = 0; pass < count && GetTraitCount(u) < MAX_TRAITS && candidates.Count > 0; pass++)
        {
            var t = Draw(candidates);
            AddTrait(u, t, false);
            result.Add(t.id);
            Exclude(u, t, ref incompatible);
            candidates.RemoveAll(c => incompatible.Contains(c.id));
        }
        return result;
    }

    /// <summary>
    /// Removes the last copy of a trait and every job bonus of its effects, gives its karma back and
    /// takes an expert's bonuses of levels 1 to 3 of its job; resources and extra traits it brought stay.
    /// </summary>
    public static void RemoveTrait(UnitData u, TraitSO trait)
    {
        if (!Helper.RemoveFirst(u.activeMods, m => m.type == ModifierType.trait && m.id == trait.id))
        {
            return;
        }
        foreach (var effect in trait.effects)
        {
            DeleteJobBonus(u, effect);
        }
        if (trait.karma != 0 && GameManager.currentGame is { } game)
        {
            game.stats.karma -= trait.karma;
        }
        if (trait.expertJob != Job.none)
        {
            var job = trait.expertJob;
            // Whether it came from the expertise or from a level-up choice; an unregistered id stays.
            Helper.RemoveMatching(u.activeMods, m => m.type == ModifierType.job
                && SJobsAssetBank.jobBonusById.TryGetValue(m.id, out var b)
                && b.job == job && b.level is >= 1 and <= Constants.MAX_LEVEL);
        }
    }

    /// <summary>Removes the last copy of the registered trait of id <paramref name="traitId"/>.</summary>
    public static void RemoveTrait(UnitData u, int traitId)
    {
        if (SJobsAssetBank.traitById.TryGetValue(traitId, out var trait))
        {
            RemoveTrait(u, trait);
            return;
        }
        Log.Error("No trait of id " + traitId.ToString(CultureInfo.InvariantCulture) + " to remove.");
    }

    /// <summary>
    /// Removes one of the unit's traits drawn at random (type 0 any, -1 negative, 1 positive); never
    /// one the tribe gives every pupil.
    /// </summary>
    public static void RemoveRandomTrait(UnitData u, int type)
    {
        var tribe = GameManager.currentGame?.tribe;
        var candidates = new List<TraitSO>();
        foreach (var m in u.activeMods)
        {
            if (m.type != ModifierType.trait || !SJobsAssetBank.traitById.TryGetValue(m.id, out var t))
            {
                continue;
            }
            if (tribe != null && tribe.traitsOnEach.Exists(x => x.id == t.id))
            {
                continue;
            }
            var fits = type switch
            {
                0 => true,
                -1 => t.type == TraitType.negative,
                1 => t.type == TraitType.positive,
                _ => false,
            };
            if (fits)
            {
                candidates.Add(t);
            }
        }
        if (candidates.Count > 0)
        {
            RemoveTrait(u, Draw(candidates).id);
        }
    }

    // The ids a random draw must avoid: every held trait's exclusions followed by its id.
    private static List<int> IncompatibleSet(UnitData u)
    {
        var result = new List<int>();
        foreach (var m in u.activeMods)
        {
            if (m.type == ModifierType.trait && SJobsAssetBank.traitById.TryGetValue(m.id, out var t))
            {
                result.AddRange(t.excludeTraits);
                result.Add(t.id);
            }
        }
        return result;
    }

    private static void AddExtraTraits(UnitData u, List<TraitSO> candidates, int passes, ref List<int> incompatible)
    {
        for (var pass = 0; pass < passes; pass++)
        {
            if (candidates.Count == 0)
            {
                continue;
            }
            var t = Draw(candidates);
            AddTrait(u, t, false);
            Exclude(u, t, ref incompatible);
            var excluded = incompatible;
            candidates.RemoveAll(c => excluded.Contains(c.id));
        }
    }

    // After a draw: a trait that brought traits of its own changed the unit's set, so the set is read
    // again; otherwise the drawn trait's exclusions and id join the list.
    private static void Exclude(UnitData u, TraitSO drawn, ref List<int> incompatible)
    {
        if (drawn.additionalPositiveTraits + drawn.additionalNegativeTraits != 0)
        {
            incompatible = IncompatibleSet(u);
            return;
        }
        incompatible.AddRange(drawn.excludeTraits);
        incompatible.Add(drawn.id);
    }

    private static bool HoldsJobBonus(UnitData u, int fullId)
    {
        foreach (var m in u.activeMods)
        {
            if (m.type == ModifierType.job && m.id == fullId)
            {
                return true;
            }
        }
        return false;
    }

    // One draw of the run's generator: the first of a lazy shuffle.
    private static T Draw<T>(IReadOnlyCollection<T> candidates) => candidates.Shuffle(RulePicks.Rng).First();
}
