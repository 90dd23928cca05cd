using System.Globalization;
using Tovel.Flow;
using Tovel.Pupils;

namespace Tovel.Rules;

/// <summary>
/// The job and trait registry: job bonuses by full id, traits, recipes, cell transformations,
/// guild bonuses, job looks, job restrictions, the fixed job tree, and the texts of traits, job
/// bonuses and recipes. Filled once by <see cref="JobsAssetBank"/>, then only read.
/// </summary>
public static class SJobsAssetBank
{
    /// <summary>Traits by id.</summary>
    public static readonly Dictionary<int, TraitSO> traitById = [];

    /// <summary>The material of a unit without a job.</summary>
    public static Material? baseJobMat;

    /// <summary>The job bonuses of level 0, in registration order.</summary>
    public static readonly List<JobBonusSO> startingBonus = [];

    /// <summary>Job looks by job.</summary>
    public static readonly Dictionary<Job, JobCustomizationData> customizationDataByJob = [];

    /// <summary>Worker looks by building type.</summary>
    public static readonly Dictionary<BuildingType, WorkerData> materialByBuilding = [];

    /// <summary>Guild bonuses by guild.</summary>
    public static readonly Dictionary<Guild, JobBonusSO> bonusByGuild = [];

    /// <summary>Job bonuses by full id; the caravan's own bonus comes first.</summary>
    public static readonly Dictionary<int, JobBonusSO> jobBonusById = [];

    /// <summary>Recipes by name key.</summary>
    public static readonly Dictionary<string, Recipe> recipeByName = new(StringComparer.Ordinal);

    /// <summary>Cell transformations by id.</summary>
    public static readonly Dictionary<int, CellMorphing> morphingById = [];

    /// <summary>The base job of each specialisation.</summary>
    public static readonly Dictionary<Job, Job> parentByJob = new()
    {
        [Job.architect] = Job.builder,
        [Job.engineer] = Job.builder,
        [Job.chef] = Job.cook,
        [Job.baker] = Job.cook,
        [Job.druid] = Job.herbalist,
        [Job.hunter] = Job.trapper,
        [Job.fisherman] = Job.trapper,
        [Job.fruitGatherer] = Job.gatherer,
        [Job.lumberjack] = Job.gatherer,
        [Job.ironMiner] = Job.stoneGatherer,
        [Job.stoneMiner] = Job.stoneGatherer,
        [Job.shepherd] = Job.farmer,
        [Job.grower] = Job.farmer,
    };

    /// <summary>The specialisations of each base job; the healer belongs to no branch.</summary>
    public static readonly Dictionary<Job, List<Job>> childrenByJob = new()
    {
        [Job.builder] = [Job.architect, Job.engineer],
        [Job.cook] = [Job.chef, Job.baker],
        [Job.herbalist] = [Job.druid],
        [Job.trapper] = [Job.fisherman, Job.hunter],
        [Job.gatherer] = [Job.lumberjack, Job.fruitGatherer],
        [Job.stoneGatherer] = [Job.stoneMiner, Job.ironMiner],
        [Job.farmer] = [Job.grower, Job.shepherd],
    };

    /// <summary>What a unit needs to gather a resource.</summary>
    public static readonly Dictionary<ResourceType, JobRestriction> restrictionByResource = [];

    /// <summary>What a unit needs to analyse a kind of point of interest.</summary>
    public static readonly Dictionary<PoIType, JobRestriction> restrictionByPoI = [];

    /// <summary>True when job is otherJob, otherJob is length (any job), or otherJob is job's base job.</summary>
    public static bool IsJob(Job job, Job otherJob) =>
        job == otherJob || otherJob == Job.length || (parentByJob.TryGetValue(job, out var parent) && parent == otherJob);

    /// <summary>The registered job bonuses of a job at a level, in registration order.</summary>
    public static List<JobBonusSO> GetBonusOfJobAndLevel(Job job, int level)
    {
        var low = ((int)job * 1000) + (level * 100);
        return [.. jobBonusById.Where(p => p.Key >= low && p.Key < low + 100).Select(p => p.Value)];
    }

    /// <summary>The language key of a bonus's description.</summary>
    public static string GetBonusDescription(JobBonusSO bonus)
    {
        if (bonus.special)
        {
            return bonus.speDescKey;
        }
        var key = Constants.jobBonusAffix + bonus.job.ToString().ToUpperInvariant() + bonus.level.ToString(CultureInfo.InvariantCulture);
        // Base jobs have one bonus per level; specialisations number theirs.
        return childrenByJob.ContainsKey(bonus.job) ? key : key + bonus.id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The language key of the description of a registered bonus; an unknown id raises.</summary>
    public static string GetBonusDescription(int bonusID) => GetBonusDescription(jobBonusById[bonusID]);

    /// <summary>The recipe's text for a unit: name, ingredients, and results scaled by the unit's recipe bonuses.</summary>
    public static string GetRecipeDescription(Recipe recipe, UnitData unit)
    {
        var job = Constants.jobByBuilding[recipe.building];
        var parent = parentByJob.TryGetValue(job, out var p) ? p : Job.length;
        var mult = 1f;
        foreach (var modifier in unit.activeMods.Concat(UnitManager.globalUnitMods))
        {
            if (modifier.type != ModifierType.job)
            {
                continue;
            }
            var bonus = jobBonusById[modifier.id];
            if (bonus.job == job || bonus.job == parent || bonus.permanent)
            {
                mult += bonus.recipeResultMultiplier;
            }
        }
        var text = Lang.GetText(recipe.nameKey);
        foreach (var ingredient in recipe.ingredients)
        {
            text += string.Format(CultureInfo.InvariantCulture, "\n\t{0}", ingredient.ImagedDesc);
        }
        foreach (var result in recipe.result)
        {
            text += string.Format(CultureInfo.InvariantCulture, "\n\t{0}", Helper.Multiply(result, mult).ImagedDesc);
        }
        return text;
    }

    /// <summary>Unlocked traits that may be drawn as negative (negative and neutral ones).</summary>
    public static List<TraitSO> GetNegativeTraits() => GetNegativeTraits(null);

    /// <summary>The same without the traits whose id is in <paramref name="excludes"/>.</summary>
    public static List<TraitSO> GetNegativeTraits(List<int>? excludes) => Drawable(excludes, t => t.type != TraitType.positive);

    /// <summary>Unlocked traits that may be drawn as positive (positive and neutral ones).</summary>
    public static List<TraitSO> GetPositiveTraits() => GetPositiveTraits(null);

    /// <summary>The same without the traits whose id is in <paramref name="excludes"/>.</summary>
    public static List<TraitSO> GetPositiveTraits(List<int>? excludes) => Drawable(excludes, t => t.type != TraitType.negative);

    /// <summary>Unlocked traits of every type, without those whose id is in <paramref name="excludes"/>.</summary>
    public static List<TraitSO> GetTraits(List<int>? excludes = null) => Drawable(excludes, static _ => true);

    /// <summary>The displayed name of a trait, with its job or resource suffix.</summary>
    public static string GetTraitName(TraitSO t)
    {
        var suffix = string.Empty;
        var job = t.halfXpGainedFor != Job.none ? t.halfXpGainedFor : t.expertJob;
        if (job != Job.none)
        {
            suffix = string.Format(CultureInfo.InvariantCulture, " ({0})", JobText(job));
        }
        else if (t.disabledResources.Count > 0)
        {
            suffix = string.Format(CultureInfo.InvariantCulture, " ([img:{0}])", t.value);
        }
        return Lang.GetText(Constants.traitAffix + TraitNumber(t)) + suffix;
    }

    /// <summary>The displayed description of a trait: its value at "[0]", its job or restricted jobs at "[3]".</summary>
    public static string GetTraitDesc(TraitSO t)
    {
        var job = t.halfXpGainedFor != Job.none ? t.halfXpGainedFor : t.expertJob;
        string jobs;
        if (job != Job.none)
        {
            jobs = JobText(job);
        }
        else if (t.restrictedJobs.Length > 0)
        {
            jobs = Extensions.List(t.restrictedJobs, JobText);
        }
        else
        {
            jobs = string.Empty;
        }
        return Lang.GetText(Constants.traitDescAffix + TraitNumber(t))
            .Replace("[0]", t.value, StringComparison.Ordinal)
            .Replace("[3]", jobs, StringComparison.Ordinal);
    }

    /// <summary>Name, line break, description.</summary>
    public static string GetTraitsInfo(TraitSO t) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", GetTraitName(t), GetTraitDesc(t));

    /// <summary>
    /// Total experience needed for a level: the job's own curve, else the base-job curve (under
    /// none) for a job with specialisations, else the specialised curve (under length).
    /// </summary>
    public static int GetTotalXpNeeded(Job job, int level)
    {
        if (!Constants.totalXPNeededByLevelByJob.TryGetValue(job, out var curve))
        {
            curve = Constants.totalXPNeededByLevelByJob[childrenByJob.ContainsKey(job) ? Job.none : Job.length];
        }
        return curve[level];
    }

    /// <summary>Empties every lookup (the fixed job tree stays). The game never calls it; tests and the data check do.</summary>
    internal static void Reset()
    {
        traitById.Clear();
        baseJobMat = null;
        startingBonus.Clear();
        customizationDataByJob.Clear();
        materialByBuilding.Clear();
        bonusByGuild.Clear();
        jobBonusById.Clear();
        recipeByName.Clear();
        morphingById.Clear();
        restrictionByResource.Clear();
        restrictionByPoI.Clear();
    }

    private static string TraitNumber(TraitSO t) =>
        (t.id < 1000 ? t.id : t.id / 1000).ToString("D3", CultureInfo.InvariantCulture);

    private static string JobText(Job job) => Lang.GetText(Constants.jobAffix + job.ToString().ToUpperInvariant());

    private static List<TraitSO> Drawable(List<int>? excludes, Func<TraitSO, bool> kind)
    {
        var anyTrait = GameManager.currentGame?.tribe is { id: < 0 };
        var unlocked = GameManager.profile.unlockedTraits;
        return [.. traitById.Values.Where(t => t.id < 1000
            && (anyTrait || unlocked.Contains(t.id))
            && kind(t)
            && (excludes is null || !excludes.Contains(t.id)))];
    }
}
