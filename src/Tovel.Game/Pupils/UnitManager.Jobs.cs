using System.Globalization;
using Tovel.Campaign;
using Tovel.Effects;
using Tovel.Flow;

namespace Tovel.Pupils;

// Experience, levels, jobs and job bonuses. A pupil learns by working: every job has its own
// experience counter, levels follow from it by a threshold table and are never stored, and each
// level reached gives the job's bonuses of that level (or a choice of them).
public static partial class UnitManager
{
    /// <summary>Raised with the experience added to a job.</summary>
    public static Action<UnitData, Job, int> onXpGained = static (_, _, _) => { };

    /// <summary>Raised once per level a unit reaches, several times in a row for a gain over several levels.</summary>
    public static Action<UnitData, Job> onLevelGained = static (_, _) => { };

    /// <summary>Raised when a level offers the unit a choice among its job bonuses; the jobs window adds the one picked.</summary>
    public static Action<UnitData, Job> onBonusChoiceAvailable = static (_, _) => { };

    /// <summary>Raised when a unit changes job, with the job it now holds.</summary>
    public static Action<UnitData, Job> onJobChange = static (_, _) => { };

    // Seconds: the automatic switch after a maxed job, the retry while an animation plays, the look swap.
    private const float AutoSwitchDelay = 2f;
    private const float AnimationRetryDelay = 0.5f;
    private const float LookSwapDelay = 0.5f;
    private const float TransformDuration = 1.4f;

    // ---- Levels ------------------------------------------------------------------------------

    /// <summary>The level the unit's experience in <paramref name="job"/> has reached, 0 to 3; 0 without an entry.</summary>
    public static int GetJobLevel(UnitData u, Job job) => u.xpByJob.TryGetValue(job, out var xp) ? LevelOf(job, xp) : 0;

    /// <summary>The level, and in <paramref name="progress"/> the fraction of the way to the next one (1 at the last level).</summary>
    public static int GetJobLevel(UnitData u, Job job, out float progress)
    {
        var xp = u.xpByJob.TryGetValue(job, out var v) ? v : 0;
        var level = LevelOf(job, xp);
        if (level >= Constants.MAX_LEVEL)
        {
            progress = 1f;
            return level;
        }
        var low = SJobsAssetBank.GetTotalXpNeeded(job, level);
        var high = SJobsAssetBank.GetTotalXpNeeded(job, level + 1);
        progress = (float)(xp - low) / (high - low);
        return level;
    }

    // One less than the index of the first threshold above the experience; a count below 0 (a
    // damaged save) is level 0, not -1.
    private static int LevelOf(Job job, int xp)
    {
        for (var level = 1; level <= Constants.MAX_LEVEL; level++)
        {
            if (SJobsAssetBank.GetTotalXpNeeded(job, level) > xp)
            {
                return level - 1;
            }
        }
        return Constants.MAX_LEVEL;
    }

    // ---- Trait folds that shape experience ---------------------------------------------------

    /// <summary>
    /// The experience multiplier: the unit's own, plus each counting job bonus's, times each counting
    /// trait's, in set order, so a bonus after a trait is not multiplied by it.
    /// </summary>
    public static float GetXPMult(UnitData u)
    {
        var mult = u.xpMultiplier;
        foreach (var m in Effective(u))
        {
            if (CountingBonus(u, m) is { } b)
            {
                mult += b.xpMultiplier;
            }
            else if (CountingTrait(u, m) is { } t)
            {
                mult *= t.xpMult;
            }
        }
        return mult;
    }

    /// <summary>The share of gained experience paid to the tribe as knowledge.</summary>
    public static float GainXpAsBonusKP(UnitData u) => SumTraits(u, 0f, static t => t.xpAsBonusKP);

    /// <summary>The knowledge multiplier; 0 while an event that stops knowledge gains stands in the set.</summary>
    public static float GetKPMult(UnitData u)
    {
        var mult = 1f;
        foreach (var m in Effective(u))
        {
            if (Alea(m) is { disableKPGains: true })
            {
                return 0f;
            }
            if (CountingTrait(u, m) is { } t)
            {
                mult *= t.KPMult;
            }
        }
        return mult;
    }

    /// <summary>The share of each gain given to a random specialised job.</summary>
    public static float GetRandomXpBonus(UnitData u) => SumTraits(u, 0f, static t => t.xpAsBonusInRandomJob);

    /// <summary>The jobs that receive half of each gain, in set order, repeats kept.</summary>
    public static List<Job> GetPassion(UnitData u)
    {
        var result = new List<Job>();
        foreach (var m in Effective(u))
        {
            if (CountingTrait(u, m) is { halfXpGainedFor: not Job.none } t)
            {
                result.Add(t.halfXpGainedFor);
            }
        }
        return result;
    }

    /// <summary>Whether a counting trait makes the unit an expert of <paramref name="job"/>, who takes every bonus of each level.</summary>
    public static bool IsExpert(UnitData u, Job job)
    {
        foreach (var m in Effective(u))
        {
            if (CountingTrait(u, m) is { } t && t.expertJob == job)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether the unit may hold <paramref name="job"/>: no counting trait forbids it, neither by its
    /// list of restricted jobs nor by allowing one specialised job only when another already has experience.
    /// </summary>
    public static bool CanHaveJob(UnitData u, Job job)
    {
        var baseJob = SJobsAssetBank.childrenByJob.ContainsKey(job);
        foreach (var m in Effective(u))
        {
            if (CountingTrait(u, m) is not { } t)
            {
                continue;
            }
            if (!baseJob && t.canOnlyHaveOneSpe)
            {
                foreach (var (other, xp) in u.xpByJob)
                {
                    if (xp >= 1 && other != job && SJobsAssetBank.parentByJob.ContainsKey(other))
                    {
                        return false;
                    }
                }
            }
            if (Array.IndexOf(t.restrictedJobs, job) >= 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the unit's job is not locked.</summary>
    public static bool CanChangeJob(UnitData u) => u.cannotChangeJob == 0;

    // ---- Experience --------------------------------------------------------------------------

    /// <summary>
    /// Experience for <paramref name="job"/>: scaled by the unit's multiplier, partly paid as knowledge
    /// whatever happens next, shared with a random specialised job and with passions (unless
    /// <paramref name="noLoop"/>), and turned into levels and their bonuses. A maxed job passes it to
    /// the job of the unit's workplace, which the unit takes up 2 seconds later once it has a level there.
    /// </summary>
    public static void AddXp(UnitData u, Job job, int value, bool noLoop)
    {
        var gain = Helper.RoundToInt(GetXPMult(u) * value);
        // The knowledge share is paid before any test, also for experience the unit cannot receive.
        var kp = Helper.RoundToInt(GainXpAsBonusKP(u) * gain * GetKPMult(u));
        if (kp > 0)
        {
            ResourceManager.ModResource(ResourceType.knowledge, kp, false);
        }
        // Units other than pupils keep no experience: theirs is lost like a forbidden job's.
        if (!CanHaveJob(u, job) || !u.xpByJob.ContainsKey(job))
        {
            return;
        }
        var level = GetJobLevel(u, job);
        if (level < Constants.MAX_LEVEL)
        {
            if (CampaignManager.currentGameIsCampaign && !CampaignManager.enableJobXp)
            {
                return;
            }
            Learn(u, job, job, level, gain, value, noLoop);
            return;
        }
        if (job != u.currentJob)
        {
            return;
        }
        var overflow = OverflowJob(u, job);
        if (overflow == job || !CanHaveJob(u, overflow) || !u.xpByJob.ContainsKey(overflow))
        {
            return;
        }
        var overflowLevel = GetJobLevel(u, overflow);
        if (overflowLevel < Constants.MAX_LEVEL)
        {
            Learn(u, overflow, job, overflowLevel, gain, value, noLoop);
        }
        if (GetJobLevel(u, overflow) >= 1)
        {
            ArmAutoSwitch(u, job, overflow);
        }
    }

    // The switch to the job a maxed one overflows into, a moment after the gain that earned it.
    private static void ArmAutoSwitch(UnitData u, Job job, Job overflow) =>
        TimerManager.NewTimer(AutoSwitchDelay, () =>
        {
            // Dropped when the unit changed job in between, or is gone.
            if (u && u.currentJob == job)
            {
                ChangeJob(u, overflow);
            }
        }, false, false);

    // A switch still to come when the game was saved died with the saved game's unit, and the file
    // has no place for what was left of its delay: armed again in full, it would wait past the next
    // day's start (or never come, when days are short) where the saved game's came a moment later.
    // So a loaded pupil whose maxed job already overflows into a learnt one takes that job on the
    // first frame after the load, the soonest the saved game's switch could come, without the
    // change's animation, which would hold a walk the saved game's switch (played in the day's
    // idle start) never held.
    private static void ResolveLoadedAutoSwitches()
    {
        foreach (var u in units.Values)
        {
            if (!u || u.type != UnitType.pupil || GetJobLevel(u, u.currentJob) < Constants.MAX_LEVEL)
            {
                continue;
            }
            var job = u.currentJob;
            var overflow = OverflowJob(u, job);
            if (overflow != job && CanHaveJob(u, overflow) && u.xpByJob.ContainsKey(overflow) && GetJobLevel(u, overflow) >= 1)
            {
                // After the loaded unit's own look call, queued before this, so the look swapped is the saved job's.
                TimerManager.CallNextUpdate(() =>
                {
                    if (u && u.currentJob == job)
                    {
                        TakeJobLook(u, job, overflow);
                    }
                });
            }
        }
    }

    // The shares, the gain and the level-ups for target; the shares skip and compare against the
    // job that was gained, which differs from target when a maxed job overflows.
    private static void Learn(UnitData u, Job target, Job gained, int level, int gain, int value, bool noLoop)
    {
        if (!noLoop)
        {
            ShareWithRandomJob(u, gained, value);
            foreach (var passion in GetPassion(u))
            {
                if (passion == Job.none || passion == gained)
                {
                    continue;
                }
                AddXp(u, ParentUnlessMaxed(u, passion), value / 2, true);
            }
        }
        u.xpByJob[target] += gain;
        onXpGained(u, target, gain);
        var reached = GetJobLevel(u, target);
        for (var l = level + 1; l <= reached; l++)
        {
            var bonuses = SJobsAssetBank.GetBonusOfJobAndLevel(target, l);
            if (bonuses.Count == 1)
            {
                AddJobBonus(u, bonuses[0]);
            }
            else if (IsExpert(u, target))
            {
                foreach (var b in bonuses)
                {
                    AddJobBonus(u, b);
                }
            }
            else if (bonuses.Count > 1)
            {
                // A level without any bonus offers nothing to choose.
                onBonusChoiceAvailable(u, target);
            }
            onLevelGained(u, target);
        }
    }

    private static void ShareWithRandomJob(UnitData u, Job gained, int value)
    {
        var share = Helper.RoundToInt(GetRandomXpBonus(u) * value);
        if (share <= 0)
        {
            return;
        }
        // The candidates in the job tree's order: it decides which job the one draw lands on.
        var candidates = new List<Job>();
        foreach (var (baseJob, children) in SJobsAssetBank.childrenByJob)
        {
            if (baseJob == gained)
            {
                continue;
            }
            foreach (var child in children)
            {
                if (child != gained)
                {
                    candidates.Add(child);
                }
            }
        }
        if (candidates.Count == 0 || GameManager.currentGame is not { } game)
        {
            return;
        }
        var drawn = candidates.Shuffle(game.rng).First();
        AddXp(u, ParentUnlessMaxed(u, drawn), share, true);
    }

    // A share goes to the job's base job while that one is below its last level, else to the job itself.
    private static Job ParentUnlessMaxed(UnitData u, Job job) =>
        SJobsAssetBank.parentByJob.TryGetValue(job, out var parent) && GetJobLevel(u, parent) < Constants.MAX_LEVEL ? parent : job;

    // The job a maxed unit's further experience goes to: the job of the place where it works.
    private static Job OverflowJob(UnitData u, Job job)
    {
        if (u.workingPoI != null)
        {
            return Job.druid;
        }
        var b = u.workingBuilding;
        if (b == null || b.IsCaravan)
        {
            return job;
        }
        if (b.constructing || u.currentRecipeKey == RepairKey)
        {
            return b.permanent ? Job.architect : Job.engineer;
        }
        return Constants.jobByBuilding.TryGetValue(b.type, out var j) ? j : job;
    }

    /// <summary>
    /// Experience lost in <paramref name="job"/> (never below 0); every bonus of each level lost goes,
    /// held or not. The current job stays.
    /// </summary>
    public static void RemoveXp(UnitData u, Job job, int value)
    {
        if (!u.xpByJob.TryGetValue(job, out var xp))
        {
            return;
        }
        var old = GetJobLevel(u, job);
        u.xpByJob[job] = Math.Max(0, xp - value);
        var now = GetJobLevel(u, job);
        for (var l = old; l > now; l--)
        {
            foreach (var b in SJobsAssetBank.GetBonusOfJobAndLevel(job, l))
            {
                DeleteJobBonus(u, b);
            }
        }
    }

    // ---- Job change --------------------------------------------------------------------------

    /// <summary>
    /// Gives the unit a job: a specialised job without a level falls back to its base job. The job
    /// holds at once and <see cref="onJobChange"/> is raised; the look follows 0.5 s later. A unit in
    /// an animation takes the job at once and tries the change again every 0.5 s.
    /// </summary>
    public static void ChangeJob(UnitData u, Job newJob)
    {
        var target = newJob;
        if (SJobsAssetBank.parentByJob.TryGetValue(target, out var parent) && GetJobLevel(u, target) <= 0)
        {
            target = parent;
        }
        if (target == u.currentJob)
        {
            return;
        }
        var name = u.GameObject.Name;
        if (u.inAnimation)
        {
            Constants.Log(name + " is currently in animation, retrying in 0.5s");
            u.currentJob = target;
            TimerManager.NewTimer(AnimationRetryDelay, () => RefreshJob(u), false, false);
            return;
        }
        Constants.Log(string.Format(CultureInfo.InvariantCulture, "{0} changing job from {1} to {2}", name, u.currentJob, target));
        var worker = WorkerLook(u, target);
        SetAnimTrigger(u, Constants.transformHash);
        SetInAnimation(u, TransformDuration);
        u.currentJob = target;
        var look = JobLook(target);
        SetHandTrailsColor(u, worker.color);
        TimerManager.NewTimer(LookSwapDelay, () => SwapLook(u, target, worker, look), false, false);
        onJobChange(u, target);
    }

    /// <summary>
    /// A loaded unit's look of the job it had when saved, at once: no change is played, so the unit
    /// is not held still by the change's animation as it never was in the game that was saved.
    /// Nothing when the template already wears that job.
    /// </summary>
    internal static void TakeJobLook(UnitData u, Job templateJob, Job job)
    {
        u.currentJob = job;
        if (job == templateJob)
        {
            return;
        }
        var worker = WorkerLook(u, job);
        SetHandTrailsColor(u, worker.color);
        SwapLook(u, job, worker, JobLook(job));
        onJobChange(u, job);
    }

    /// <summary>Applies the unit's current job again, look included.</summary>
    public static void RefreshJob(UnitData u)
    {
        if (!u)
        {
            return;
        }
        var old = u.currentJob;
        u.currentJob = Job.length;
        ChangeJob(u, old);
    }

    // The worker's clothes and tools follow the workplace: a building site dresses an architect or an
    // engineer, healing at a point of interest dresses like the dispensary.
    private static WorkerData WorkerLook(UnitData u, Job target)
    {
        BuildingType key;
        if (u.workingBuilding is { } b)
        {
            key = b.constructing || u.currentRecipeKey == RepairKey
                ? (b.permanent ? BuildingType.virtualArchitect : BuildingType.virtualEngineer)
                : b.type;
        }
        else
        {
            key = u.workingPoI != null && target is Job.herbalist or Job.druid ? BuildingType.dispensary : BuildingType.none;
        }
        if (SJobsAssetBank.materialByBuilding.TryGetValue(key, out var look))
        {
            return look;
        }
        Log.Error("No worker look for the building type " + key + "; the unit keeps its clothes.");
        return default;
    }

    private static JobCustomizationData JobLook(Job job)
    {
        if (SJobsAssetBank.customizationDataByJob.TryGetValue(job, out var look))
        {
            return look;
        }
        Log.Error("No look for the job " + job + "; the unit keeps its head and body.");
        return default;
    }

    private static void SwapLook(UnitData u, Job target, WorkerData worker, JobCustomizationData look)
    {
        if (!u)
        {
            return;
        }
        if (worker.mat != null)
        {
            foreach (var r in u.colorables)
            {
                if (r != null)
                {
                    // A copy per renderer: the selection pulse writes into these materials.
                    r.SharedMaterial = worker.mat.Clone();
                }
            }
        }
        if (SJobsAssetBank.childrenByJob.ContainsKey(target) && u.collar != null && SJobsAssetBank.baseJobMat != null)
        {
            u.collar.SharedMaterial = SJobsAssetBank.baseJobMat;
        }
        Replace(ref u.head, look.head, u.headRoot);
        Replace(ref u.tail, look.tail, u.tailRoot);
        Replace(ref u.lHandTool, worker.lHandTool, u.lHandRoot);
        Replace(ref u.rHandTool, worker.rHandTool, u.rHandRoot);
        if (u.body != null && look.bodyMat != null)
        {
            u.body.SharedMaterial = look.bodyMat;
        }
    }

    private static void Replace(ref AttachableHighlightable? worn, AttachableHighlightable? template, Transform? root)
    {
        if (worn)
        {
            EngineObject.Destroy(worn!.GameObject);
        }
        worn = template != null ? EngineObject.Instantiate(template, root) : null;
    }

    // ---- Job bonuses -------------------------------------------------------------------------

    /// <summary>The modifier that carries a job bonus: its full id, never expiring.</summary>
    public static ModifierData GetModData(JobBonusSO bonus) => new() { type = ModifierType.job, id = bonus.GetFullId, duration = -1 };

    /// <summary>Gives the unit a job bonus (held twice when given twice); a bonus that shaves beasts shaves them at once.</summary>
    public static void AddJobBonus(UnitData u, JobBonusSO bonus)
    {
        u.activeMods.Add(GetModData(bonus));
        if (bonus.canShaveBeasts)
        {
            GameManager.currentGame?.gameUI?.caravanInventoryManager?.ShaveBeasts();
        }
    }

    /// <summary>Gives the unit the registered job bonus of full id <paramref name="bonusID"/>; <paramref name="job"/> is not read.</summary>
    public static void AddJobBonus(UnitData u, Job job, int bonusID)
    {
        _ = job;
        if (SJobsAssetBank.jobBonusById.TryGetValue(bonusID, out var bonus))
        {
            AddJobBonus(u, bonus);
            return;
        }
        Log.Error("No job bonus of id " + bonusID.ToString(CultureInfo.InvariantCulture) + " to give.");
    }

    /// <summary>Takes every copy of a job bonus from the unit; nothing it did is undone.</summary>
    public static void DeleteJobBonus(UnitData u, JobBonusSO bonus)
    {
        var id = bonus.GetFullId;
        Helper.RemoveMatching(u.activeMods, m => m.type == ModifierType.job && m.id == id);
    }

    /// <summary>Takes every copy of the job bonus of full id <paramref name="bonusID"/> from the unit; <paramref name="job"/> is not read.</summary>
    public static void DeleteJobBonus(UnitData u, Job job, int bonusID)
    {
        _ = job;
        Helper.RemoveMatching(u.activeMods, m => m.type == ModifierType.job && m.id == bonusID);
    }

    /// <summary>The job events back to their empty handlers.</summary>
    internal static void ResetJobEvents()
    {
        onXpGained = static (_, _, _) => { };
        onLevelGained = static (_, _) => { };
        onBonusChoiceAvailable = static (_, _) => { };
        onJobChange = static (_, _) => { };
    }
}
