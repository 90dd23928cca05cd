/*
 * Turns the designer's lists into static lookups that the rest of the game reads by key. OnAwake
 * calls Register, which writes straight into SJobsAssetBank, and only then destroys the component.
 * The order of the lists matters, because each lookup settles a repeated key by what is already
 * there: traits, job bonuses, morphings, guilds and restrictions keep the first entry and log the
 * later one, while recipes, job looks and worker looks keep the last without a log line.
 */
using System.Globalization;

namespace Tovel.Rules;

/// <summary>
/// Fills <see cref="SJobsAssetBank"/> from its designer lists when it wakes in the "Preload"
/// scene, then removes itself.
/// </summary>
public class JobsAssetBank : Behaviour
{
    /// <summary>The caravan's own bonus, registered first.</summary>
    internal JobBonusSO? caravanBaseBonus;

    /// <summary>Material of a unit without a job.</summary>
    internal Material? baseJobMaterial;

    /// <summary>Guild bonuses; a bonus's id is its guild.</summary>
    internal List<JobBonusSO> guilds = [];

    /// <summary>The job bonuses of the job tree.</summary>
    internal List<JobBonusSO> jobBonus = [];

    /// <summary>Every trait.</summary>
    internal List<TraitSO> traits = [];

    /// <summary>Job looks.</summary>
    internal List<JobCustomizationData> jobCustomization = [];

    /// <summary>Worker looks per building.</summary>
    internal List<WorkerData> workerMaterials = [];

    /// <summary>What gathering a resource or analysing a point of interest needs.</summary>
    internal List<JobRestriction> jobRestrictions = [];

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        // An exception in Register leaves this method before Destroy, so the component stays with
        // its lists.
        Register();
        Destroy(this);
    }

    /// <summary>Registers every list in order. A duplicate caravan bonus id raises and stops here.</summary>
    internal void Register()
    {
        // Going first reserves the id: an entry of jobBonus with the same full id is skipped
        // below. This bonus enters jobBonusById only, so its level, recipes and morphings are not
        // looked at. With it set, a second run on a filled registry raises here unless Reset ran
        // between.
        if (caravanBaseBonus is not null)
        {
            SJobsAssetBank.jobBonusById.Add(caravanBaseBonus.GetFullId, caravanBaseBonus);
        }
        SJobsAssetBank.baseJobMat = baseJobMaterial;
        foreach (var trait in traits)
        {
            if (SJobsAssetBank.traitById.TryGetValue(trait.id, out var kept))
            {
                Log.Info(Format("Trait {0} and {1} have the same id !", trait.name, kept.name));
                continue;
            }
            SJobsAssetBank.traitById.Add(trait.id, trait);
        }
        foreach (var bonus in jobBonus)
        {
            if (SJobsAssetBank.jobBonusById.TryGetValue(bonus.GetFullId, out var kept))
            {
                Log.Info(Format("Bonus {0} and {1} have the same full id !", bonus.name, kept.name));
                continue;
            }
            // Comes after the duplicate check, so a skipped bonus adds no starting bonus, recipe
            // or morphing.
            if (bonus.level == 0)
            {
                SJobsAssetBank.startingBonus.Add(bonus);
            }
            SJobsAssetBank.jobBonusById.Add(bonus.GetFullId, bonus);
            foreach (var recipe in bonus.recipes)
            {
                // The indexer replaces an earlier recipe with the same nameKey.
                SJobsAssetBank.recipeByName[recipe.nameKey] = recipe;
            }
            foreach (var morphing in bonus.enabledMorphing)
            {
                if (!SJobsAssetBank.morphingById.TryAdd(morphing.id, morphing))
                {
                    Log.Info(Format("Morphing with id {0} already exist !", morphing.id));
                }
            }
        }
        foreach (var bonus in guilds)
        {
            // The id is cast to Guild, so it must lie below Guild.length; an id equal to length is
            // already refused. Guild bonuses stay out of jobBonusById.
            if (bonus.id >= (int)Guild.length)
            {
                Log.Info(Format("Bonus {0} guild id does not exist !", bonus.name));
                continue;
            }
            if (SJobsAssetBank.bonusByGuild.TryGetValue((Guild)bonus.id, out var kept))
            {
                Log.Info(Format("Bonus {0} and {1} have the same guild id !", bonus.name, kept.name));
                continue;
            }
            SJobsAssetBank.bonusByGuild.Add((Guild)bonus.id, bonus);
        }
        foreach (var entry in jobCustomization)
        {
            SJobsAssetBank.customizationDataByJob[entry.job] = entry;
        }
        foreach (var entry in workerMaterials)
        {
            SJobsAssetBank.materialByBuilding[entry.building] = entry;
        }
        foreach (var restriction in jobRestrictions)
        {
            // A restriction has one key: a set resource wins and poiAnalysis is then ignored; with
            // none, poiAnalysis is the key.
            if (restriction.resource != ResourceType.none)
            {
                if (!SJobsAssetBank.restrictionByResource.TryAdd(restriction.resource, restriction))
                {
                    Log.Info(Format("Restriction already added for resource {0} !", restriction.resource));
                }
            }
            else if (!SJobsAssetBank.restrictionByPoI.TryAdd(restriction.poiAnalysis, restriction))
            {
                Log.Info(Format("Restriction already added for analysis of {0} !", restriction.poiAnalysis));
            }
        }
        // The lookups hold their own entries, so emptying these lists loses nothing registered.
        // The traits and jobRestrictions lists keep theirs.
        guilds.Clear();
        jobBonus.Clear();
        jobCustomization.Clear();
        workerMaterials.Clear();
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
