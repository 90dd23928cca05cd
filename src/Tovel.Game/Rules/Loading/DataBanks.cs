using System.Globalization;

namespace Tovel.Rules;

/// <summary>Fills the registries from loaded designer data, outside a scene: for the data check and for tests.</summary>
internal static class DataBanks
{
    /// <summary>The registries that Preload fills from the designer data, which <see cref="ResetAll"/> empties.</summary>
    public static IReadOnlyList<Type> Registries { get; } =
    [
        typeof(SJobsAssetBank), typeof(SGameEffectBank), typeof(SBuildingsAssetBank), typeof(SEncounterEffectBank),
        typeof(SKnowledgeAssetBank), typeof(SInventoryBank), typeof(STribesBank), typeof(SHaltBank), typeof(SIconBank),
        typeof(Tovel.Campaign.SCampaignBank),
    ];

    /// <summary>Empties every registry. The game itself never does: its registries are filled once per process.</summary>
    public static void ResetAll()
    {
        SJobsAssetBank.Reset();
        SGameEffectBank.Reset();
        SBuildingsAssetBank.Reset();
        SEncounterEffectBank.Reset();
        SKnowledgeAssetBank.Reset();
        SInventoryBank.Reset();
        STribesBank.Reset();
        SHaltBank.Reset();
        SIconBank.Reset();
        Tovel.Campaign.SCampaignBank.Reset();
    }

    /// <summary>
    /// Reads a data folder and fills every registry from it afresh, as the commands that need the
    /// designer data do; the problems found are appended to <paramref name="problems"/>. The result
    /// says whether there were any, so a command can still run on what did load and then fail.
    /// </summary>
    public static DataLoadResult LoadAll(string dataDir, List<DataProblem> problems)
    {
        var before = problems.Count;
        var data = DataLoader.Load(dataDir, problems);
        ResetAll();
        Fill(data, problems);
        return new DataLoadResult(data, problems.Count > before);
    }

    /// <summary>
    /// Runs the registration of every bank of the data, in order, as the banks do when they wake;
    /// a registration that fails is a problem, and the next bank still registers.
    /// </summary>
    public static void Fill(DataSet data, List<DataProblem> problems)
    {
        foreach (var bank in data.Banks)
        {
            try
            {
                Register(bank);
            }
            catch (ArgumentException e)
            {
                var file = DataLoader.BankFiles.First(b => b.Bank == bank.GetType()).File;
                problems.Add(new DataProblem(file, "$", 0, "registration stopped: " + e.Message));
            }
        }
    }

    /// <summary>The count of every lookup, by registry and field.</summary>
    public static IEnumerable<(string Lookup, int Count)> Counts()
    {
        yield return ("SJobsAssetBank.traitById", SJobsAssetBank.traitById.Count);
        yield return ("SJobsAssetBank.startingBonus", SJobsAssetBank.startingBonus.Count);
        yield return ("SJobsAssetBank.customizationDataByJob", SJobsAssetBank.customizationDataByJob.Count);
        yield return ("SJobsAssetBank.materialByBuilding", SJobsAssetBank.materialByBuilding.Count);
        yield return ("SJobsAssetBank.bonusByGuild", SJobsAssetBank.bonusByGuild.Count);
        yield return ("SJobsAssetBank.jobBonusById", SJobsAssetBank.jobBonusById.Count);
        yield return ("SJobsAssetBank.recipeByName", SJobsAssetBank.recipeByName.Count);
        yield return ("SJobsAssetBank.morphingById", SJobsAssetBank.morphingById.Count);
        yield return ("SJobsAssetBank.restrictionByResource", SJobsAssetBank.restrictionByResource.Count);
        yield return ("SJobsAssetBank.restrictionByPoI", SJobsAssetBank.restrictionByPoI.Count);
        yield return ("SGameEffectBank.instantBonusByFullId", SGameEffectBank.instantBonusByFullId.Count);
        yield return ("SGameEffectBank.permaBonusByFullId", SGameEffectBank.permaBonusByFullId.Count);
        yield return ("SGameEffectBank.aleaById", SGameEffectBank.aleaById.Count);
        yield return ("SBuildingsAssetBank.buildingDataByType", SBuildingsAssetBank.buildingDataByType.Count);
        yield return ("SBuildingsAssetBank.buildingBonusById", SBuildingsAssetBank.buildingBonusById.Count);
        yield return ("SEncounterEffectBank.encounterEffectByFullId", SEncounterEffectBank.encounterEffectByFullId.Count);
        yield return ("SKnowledgeAssetBank.knowledgeById", SKnowledgeAssetBank.knowledgeById.Count);
        yield return ("SInventoryBank.inventoryObjectByResource", SInventoryBank.inventoryObjectByResource.Count);
        yield return ("SInventoryBank.inventoryObjectByBuilding", SInventoryBank.inventoryObjectByBuilding.Count);
        yield return ("SInventoryBank.smallInventoryObjectByBuilding", SInventoryBank.smallInventoryObjectByBuilding.Count);
        yield return ("SInventoryBank.inventoryShapes", SInventoryBank.inventoryShapes.Count);
        yield return ("STribesBank.tribeById", STribesBank.tribeById.Count);
        yield return ("SHaltBank.typeById", SHaltBank.typeById.Count);
        yield return ("SHaltBank.pathById", SHaltBank.pathById.Count);
        yield return ("SHaltBank.sizeBySizeId", SHaltBank.sizeBySizeId.Count);
        yield return ("SIconBank.genericIconByType", SIconBank.genericIconByType.Count);
        yield return ("SIconBank.resourceIconByType", SIconBank.resourceIconByType.Count);
        yield return ("SIconBank.buildingIconByType", SIconBank.buildingIconByType.Count);
        yield return ("SIconBank.terrainIconByType", SIconBank.terrainIconByType.Count);
        yield return ("SIconBank.gatherIconByType", SIconBank.gatherIconByType.Count);
        yield return ("SIconBank.jobIconByJob", SIconBank.jobIconByJob.Count);
        yield return ("SIconBank.inTextIconByCode", SIconBank.inTextIconByCode.Count);
        yield return ("SIconBank.trapIconByResource", SIconBank.trapIconByResource.Count);
        yield return ("SCampaignBank.campaign.chapters", Tovel.Campaign.SCampaignBank.campaign.chapters.Count);
    }

    private static void Register(Behaviour bank)
    {
        switch (bank)
        {
            case JobsAssetBank b: b.Register(); break;
            case GameEffectBank b: b.Register(); break;
            case BuildingsAssetBank b: b.Register(); break;
            case EncounterEffectBank b: b.Register(); break;
            case KnowledgeAssetBank b: b.Register(); break;
            case InventoryBank b: b.Register(); break;
            case TribesBank b: b.Register(); break;
            case HaltBank b: b.Register(); break;
            case IconBank b: b.Register(); break;
            case Tovel.Campaign.CampaignBank b: b.Register(); break;
            default:
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{bank.GetType().Name} is not a bank."));
        }
    }
}

/// <summary>The designer data read by <see cref="DataBanks.LoadAll"/>, and whether it had problems.</summary>
/// <param name="Data">What did load.</param>
/// <param name="HasProblems">True when the data had any problem.</param>
internal readonly record struct DataLoadResult(DataSet Data, bool HasProblems);
