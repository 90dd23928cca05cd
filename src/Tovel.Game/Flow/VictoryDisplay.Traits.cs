using Tovel.Events;
using Tovel.Rules.Saves;

namespace Tovel.Flow;

/// <summary>What the trait unlocks of a victory look at: the run, the survivors, the profile after the run went in.</summary>
/// <param name="Run">The run's statistics.</param>
/// <param name="Survivors">The survivors' counts and flags.</param>
/// <param name="Totals">The profile's totals after the run's counters went in.</param>
/// <param name="Tribe">The run's tribe.</param>
/// <param name="BonusesSaved">Job bonus full ids the profile has kept, this run's included.</param>
/// <param name="UnlockedTraits">How many traits the profile holds when the rule is tried.</param>
public sealed record UnlockFacts(GameStats Run, VictoryScore Survivors, Profile Totals, TribeSO Tribe, IReadOnlyCollection<int> BonusesSaved, int UnlockedTraits)
{
    /// <summary>Every level 1 to 3 of every specialised job has both its bonuses kept.</summary>
    public bool AllBonuses => SJobsAssetBank.parentByJob.Keys.All(j => Enumerable.Range(1, 3).All(l => Saved(j, l, 0) && Saved(j, l, 1)));

    /// <summary>Every specialised job has one of its master bonuses kept.</summary>
    public bool OneMasterBonusEach => SJobsAssetBank.parentByJob.Keys.All(j => Saved(j, 3, 0) || Saved(j, 3, 1));

    /// <summary>The four gathering specialisations each have their second master bonus kept.</summary>
    public bool MasterGatherers => Saved(Job.lumberjack, 3, 1) && Saved(Job.stoneMiner, 3, 1) && Saved(Job.ironMiner, 3, 1) && Saved(Job.fisherman, 3, 1);

    /// <summary>The knowledge is among the knowledge bought.</summary>
    public static bool Bought(int knowledge) => KnowledgeManager.boughtKnowledge.Contains(knowledge);

    private bool Saved(Job job, int level, int bonus) => BonusesSaved.Contains(((int)job * 1000) + (level * 100) + bonus);
}

/// <summary>One trait unlock: the traits a victory unlocks when the condition holds.</summary>
/// <param name="Holds">The condition.</param>
/// <param name="Traits">Trait ids unlocked, in order.</param>
public sealed record TraitRule(Func<UnlockFacts, bool> Holds, int[] Traits);

public partial class VictoryDisplay
{
    /// <summary>The trait unlocks of a victory, tried in this order.</summary>
    public static readonly IReadOnlyList<TraitRule> traitRules =
    [
        new(static f => f.Run.buildingsDestroyedByLight >= 1, [62]),
        new(static f => f.Run.highestDispensary >= 3, [16, 93, 94]),
        new(static f => f.OneMasterBonusEach, [96, 97]),
        new(static f => f.Totals.remainsAnalyzed >= 1 && f.Totals.sacredSitesAnalyzed >= 1 && f.Totals.auraSoothed >= 1, [40]),
        new(static _ => UnlockFacts.Bought(Constants.cancelAleaId), [26, 27]),
        new(static f => f.Run.highestWorkshop >= 3, [45, 47]),
        new(static f => f.Run.permAndAppenBuilt.Count(static t => !Constants.appendixBuildings.Contains(t)) > 10, [33]),
        new(static f => f.Run.knowledgeSpent > 5000, [98]),
        new(static f => f.Totals.mapExplored >= 1, [77, 78]),
        new(static f => f.Run.permAndAppenBuilt.Contains(BuildingType.market), [91]),
        new(static f => f.Run.hasOffered, [19, 29]),
        new(static f => f.Survivors.lowHealth, [43]),
        new(static f => f.Run.jobPathTaken, [95]),
        new(static f => f.Run.hasPlundered, [17, 30]),
        new(static f => f.MasterGatherers, [79]),
        new(static _ => UnlockFacts.Bought(Constants.seductionId), [3, 4]),
        new(static f => f.Survivors.P >= f.Tribe.numberOfPupil + 3, [67]),
        new(static f => f.Run.overworkedResolved, [35, 36]),
        new(static f => f.Run.maxInMajorAlea >= 10, [48, 81]),
        new(static f => f.Run.highestProxy >= 3, [46, 73, 74]),
        new(static f => f.Run.permAndAppenBuilt.Contains(BuildingType.camp), [55]),
        new(static f => f.Run.hasTraded, [20, 66]),
        new(static _ => UnlockFacts.Bought(Constants.tentId), [6, 7]),
        new(static f => f.Survivors.sick, [13, 14, 58]),
        new(static f => f.Survivors.negativeTraits, [57]),
        new(static f => f.Survivors.noBuilder, [5, 53]),
        new(static f => f.Run.potionCount >= 50, [99, 100]),
        new(static f => f.Run.dmgTaken == 0, [56]),
        new(static f => f.Survivors.trait10Or11, [64, 65]),
        new(static f => f.Run.wentBySacredLakes, [63]),
        new(static f => f.Run.leftLastTurn, [92]),
        new(static f => f.AllBonuses, [87]),
        new(static f => f.Tribe.id == 2, [49, 68, 85, 86]),
        new(static f => f.Run.aleaOnWorking, [24]),
        new(static f => f.Run.fireDamageTaken, [59, 60]),
        new(static f => f.Run.moskitoDamageTaken, [61]),
        new(static f => f.UnlockedTraits >= 79, [89, 90]),
    ];

    /// <summary>
    /// Shows a newly unlocked trait; with <paramref name="isAchiev"/> it is also an achievement. A
    /// trait with sub-traits shows those instead, without achievements of their own.
    /// </summary>
    public void AddTraitUnlocked(TraitSO t, bool isAchiev)
    {
        if (isAchiev)
        {
            GameManager.onAchievementUnlocked(t.id);
        }
        if (t.subTraits.Length > 0)
        {
            foreach (var sub in t.subTraits)
            {
                AddTraitUnlocked(sub, false);
            }
            return;
        }
        if (id < poolSize)
        {
            unlocksShown = true;
            traitsPool.Add((t, SJobsAssetBank.GetTraitsInfo(t)));
            id++;
        }
        else
        {
            plusTraits = true;
        }
    }

    private void UnlockTraits(VictoryScore survivors, GameStats run, TribeSO tribe)
    {
        var unlocked = GameManager.profile.unlockedTraits;
        foreach (var rule in traitRules)
        {
            var facts = new UnlockFacts(run, survivors, totals, tribe, totals.bonusesSaved, unlocked.Count);
            if (!rule.Holds(facts))
            {
                continue;
            }
            foreach (var traitId in rule.Traits)
            {
                if (unlocked.Contains(traitId))
                {
                    continue;
                }
                unlocked.Add(traitId);
                if (SJobsAssetBank.traitById.TryGetValue(traitId, out var t))
                {
                    AddTraitUnlocked(t, true);
                }
                else
                {
                    Log.Warning("[VICTORY] Trait " + traitId + " unlocked by a victory has no definition; it is not shown.");
                }
            }
        }
    }
}
