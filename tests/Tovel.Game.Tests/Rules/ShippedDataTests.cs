/*
 * Loads the game's shipped data and checks that it is complete and consistent with the enums,
 * registries and English texts that refer to it. The tests in ShippedDataTests that need the
 * registries call DataBanks.LoadAll first, because it fills the static banks they then read, such
 * as SJobsAssetBank and STribesBank. ShippedTextTests loads the definitions through
 * DataLoader.Load, gathers the text keys they lead to and looks each one up. Both classes belong
 * to the "Static" collection, so they do not run in parallel while sharing those banks.
 */
using System.Globalization;
using Tovel.Foundation;
using Tovel.Rules;

namespace Tovel.Game.Tests.Rules;

[Collection("Static")]
public sealed class ShippedDataTests
{
    [Fact]
    public void The_shipped_data_loads_fills_every_registry_and_has_no_problem()
    {
        var output = new StringWriter();
        var code = DataCheck.Run(output);
        TestContext.Current.TestOutputHelper?.WriteLine(output.ToString());
        // The whole report doubles as the failure message, so a non-zero code shows which problems
        // were found.
        Assert.True(code == 0, output.ToString());
        Assert.Contains("No problem found.", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Both sides are sorted lists, not sets, so their lengths count too: two bonuses with the same
    /// full id would share one entry in jobBonusById and leave that side short.
    /// </summary>
    [Fact]
    public void Every_job_bonus_has_its_own_full_id_and_every_recipe_key_its_recipe()
    {
        var data = DataBanks.LoadAll(DataLoader.DefaultDataDir(), []).Data;

        // Trait effects and starting bonuses included: a modifier names each one by its full id.
        Assert.Equal(data.All<JobBonusSO>().Select(b => b.name).Order(), SJobsAssetBank.jobBonusById.Values.Select(b => b.name).Order());
        // RECIPE_UNLOCK has the prefix but names no recipe, so it is taken out before the
        // comparison.
        var recipeKeys = Enum.GetNames<LangKeys>().Where(k => k.StartsWith("RECIPE_", StringComparison.Ordinal) && k != "RECIPE_UNLOCK");
        Assert.Equal(recipeKeys.Order(), SJobsAssetBank.recipeByName.Keys.Order());
        // A pupil with no level cooks fruit into rations in a cookhouse.
        var basics = SJobsAssetBank.startingBonus.SelectMany(b => b.recipes).Single(r => r.nameKey == "RECIPE_COOK00");
        Assert.Equal(BuildingType.cookhouse, basics.building);
        Assert.Equal(ResourceType.fruits, Assert.Single(basics.ingredients).resource);
        Assert.Equal(ResourceType.ration, Assert.Single(basics.result).resource);
    }

    [Fact]
    public void Every_job_and_every_workplace_has_its_look()
    {
        _ = DataBanks.LoadAll(DataLoader.DefaultDataDir(), []);

        Assert.All(Enum.GetValues<Job>().Where(j => j != Job.length), j => Assert.NotNull(SJobsAssetBank.customizationDataByJob[j].bodyMat));
        // No building type is filtered out, so even BuildingType.none needs an entry with a
        // material.
        Assert.All(Enum.GetValues<BuildingType>(), b => Assert.NotNull(SJobsAssetBank.materialByBuilding[b].mat));
        Assert.NotNull(SJobsAssetBank.baseJobMat);
        // A building site shows its builder's colours; a point of interest shows the druid's.
        Assert.Equal(SJobsAssetBank.customizationDataByJob[Job.architect].bodyMat!.BaseColor, SJobsAssetBank.materialByBuilding[BuildingType.virtualArchitect].color);
        Assert.Equal(SJobsAssetBank.customizationDataByJob[Job.druid].bodyMat!.BaseColor, SJobsAssetBank.materialByBuilding[BuildingType.dispensary].color);
    }

    [Fact]
    public void The_long_journey_of_each_tribe_is_the_same_tribe_on_a_longer_road()
    {
        _ = DataBanks.LoadAll(DataLoader.DefaultDataDir(), []);

        // Ids 0 to 7 form four pairs, t with t + 4, such as tribe 1 with tribe 5. The loop below
        // relies on this when it indexes the bank.
        Assert.Equal(Enumerable.Range(0, 8), STribesBank.tribeById.Keys.Order());
        Assert.Equal([0], Constants.baseTribes);
        for (var t = 0; t < 4; t++)
        {
            var (tribe, longer) = (STribesBank.tribeById[t], STribesBank.tribeById[t + 4]);
            Assert.True(longer.journeyLength > tribe.journeyLength, longer.name);
            // Together with the line above, this keeps every ordinary journey shorter than 9.
            Assert.Equal(9, longer.journeyLength);
            Assert.Equal((tribe.nameKey, tribe.loreKey, tribe.numberOfPupil, tribe.startingResources.Count), (longer.nameKey, longer.loreKey, longer.numberOfPupil, longer.startingResources.Count));
        }
    }

    [Theory]
    [InlineData(PoIType.remains, "bonus_builder_1_0")]
    [InlineData(PoIType.temple, "bonus_herbalist_1_0")]
    public void Analysing_remains_or_a_temple_asks_for_a_bonus_a_pupil_can_earn(PoIType poi, string bonus)
    {
        _ = DataBanks.LoadAll(DataLoader.DefaultDataDir(), []);

        // Two lookups are chained: the point of interest gives a bonus id, and that id has to
        // exist in jobBonusById.
        Assert.Equal(bonus, SJobsAssetBank.jobBonusById[SJobsAssetBank.restrictionByPoI[poi].bonusid].name);
    }
}

[Collection("Static")]
public sealed class ShippedTextTests
{
    /// <summary>
    /// Keys are collected the way the game composes them, from prefixes, ids and enum names, and
    /// are judged together at the end. New content with a text of its own needs its key added to
    /// the list, or a missing text goes unnoticed.
    /// </summary>
    [Fact]
    public void Every_text_key_the_shipped_content_uses_is_a_fixed_key_with_an_english_text()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "lang", "en_US.json");
        var texts = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        var data = DataLoader.Load(DataLoader.DefaultDataDir(), []);
        var keys = new List<string>();
        string Number(int n, string format) => n.ToString(format, CultureInfo.InvariantCulture);
        foreach (var t in data.All<TraitSO>())
        {
            // Ids from 1000 up share the text of their thousands: 12 gives "012", while 3002 gives
            // 3002 / 1000 = 3 and so "003".
            var n = Number(t.id < 1000 ? t.id : t.id / 1000, "D3");
            keys.Add(Constants.traitAffix + n);
            keys.Add(Constants.traitDescAffix + n);
        }
        var jobs = data.Bank<JobsAssetBank>()!;
        // The jobs window offers the bonuses of levels 1 to 3; special bonuses carry their own key.
        keys.AddRange(jobs.jobBonus.Concat(jobs.guilds).Append(jobs.caravanBaseBonus!)
            .Where(b => b.special || b.level > 0).Select(SJobsAssetBank.GetBonusDescription));
        // Guilds are left out here, unlike in the description keys above; only job bonuses and the
        // caravan's base bonus are searched for recipes and morphings.
        var taught = jobs.jobBonus.Append(jobs.caravanBaseBonus!).ToList();
        keys.AddRange(taught.SelectMany(b => b.recipes).Select(r => r.nameKey));
        keys.AddRange(taught.SelectMany(b => b.enabledMorphing).Select(m => m.actionKey));
        keys.AddRange(data.All<InstantBonusSO>().SelectMany(b => new[] { b.nameKey, b.analyseKey, b.exploreKey, b.effectKey }));
        keys.AddRange(data.All<KnowledgeSO>().SelectMany(k => new[] { k.nameKey, k.descKey }));
        keys.AddRange(data.All<AleaSO>().SelectMany(a => new[] { Constants.aleaTitleAffix + a.nameKey, Constants.aleaDescAffix + a.nameKey }));
        foreach (var e in data.All<EncounterEffectSO>())
        {
            keys.Add(e.loreKey);
            // A recruit's nameKey is the newcomer's name.
            if (e.type == EncounterType.recruit)
            {
                Assert.Contains(e.nameKey, Constants.unitNames);
            }
            else
            {
                keys.Add(e.nameKey);
            }
        }
        // Tribe 5 gives 5 % 4 + 1 = 2, hence TRIBE_NAME_02 and TRIBE_DESC_02, the same keys as
        // tribe 1.
        foreach (var t in data.All<TribeSO>())
        {
            // The tribe screen composes the keys from the id; the definition must name the same texts.
            // The long journey of tribe t (tribe t + 4) keeps tribe t's texts.
            Assert.Equal("TRIBE_NAME_" + Number((t.id % 4) + 1, "00"), t.nameKey);
            Assert.Equal("TRIBE_DESC_" + Number((t.id % 4) + 1, "00"), t.loreKey);
            keys.AddRange([t.nameKey!, t.loreKey!]);
        }
        keys.AddRange(data.All<HaltTypeSO>().Select(h => h.nameKey).Concat(data.All<HaltSizeSO>().Select(s => s.nameKey)).Concat(data.All<HaltPathSO>().Select(p => p.nameKey)));
        // The upgrade tooltip of upgrade t names the tier bonus it brings.
        keys.AddRange(data.All<BuildingBonusSO>().Where(b => b.id == 0 && b.level > 1)
            .Select(b => Constants.buildingBonusAffix + b.building.ToString().ToUpperInvariant() + "_" + Number(b.level - 1, "D")));
        var named = data.All<BuildingDataSO>().Select(b => b.type.ToString().ToUpperInvariant()).ToList();
        keys.AddRange(named.Select(b => Constants.buildingAffix + b).Concat(named.Select(b => Constants.buildingDescAffix + b)));
        // Jobs come from the bonuses and from the halt paths that require them, so a job named in
        // only one of the two still needs its text.
        keys.AddRange(data.All<JobBonusSO>().Select(b => b.job).Concat(data.All<HaltPathSO>().SelectMany(p => p.requiredJobs).Select(j => j.job))
            .Where(j => j != Job.length).Select(j => Constants.jobAffix + j.ToString().ToUpperInvariant()));
        keys.AddRange(["HALT_AREA", "GENERIC_TO", "GENERIC_FROM", "GENERIC_THEEYE", "GAMEPLAY_COST", "GAMEPLAY_REQUIRE", "GENERIC_TURN", "GENERIC_TURNS", "GENERIC_COMINGSOON", "GENERIC_AND"]);

        var fixedKeys = Enum.GetNames<LangKeys>().ToHashSet(StringComparer.Ordinal);
        // Each key must pass two separate checks: it is a LangKeys name, and the English file
        // gives it a text that is not blank. Assert.Empty lists the offending keys, with
        // duplicates removed.
        Assert.Empty(keys.Where(k => !fixedKeys.Contains(k)).Distinct());
        Assert.Empty(keys.Where(k => !texts.TryGetValue(k, out var text) || string.IsNullOrWhiteSpace(text)).Distinct());
    }
}
