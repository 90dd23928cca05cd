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
        Assert.True(code == 0, output.ToString());
        Assert.Contains("No problem found.", output.ToString(), StringComparison.Ordinal);
    }
}

[Collection("Static")]
public sealed class ShippedTextTests
{
    [Fact]
    public void Every_text_key_of_the_shipped_content_has_an_english_text_shipped_or_staged()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "lang", "en_US.json");
        var texts = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        // Content keys that are not yet fixed text keys wait, with their texts, beside the content generator.
        var staged = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(
            Path.Combine(RepositoryRoot(), "tools", "data", "staged_texts.en_US.json")))!;
        var data = DataLoader.Load(DataLoader.DefaultDataDir(), []);
        var keys = new List<string>();
        foreach (var t in data.All<TraitSO>())
        {
            var n = (t.id < 1000 ? t.id : t.id / 1000).ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
            keys.Add("TRAIT_" + n);
            keys.Add("TRAIT_DESC_" + n);
        }
        var jobs = data.Bank<JobsAssetBank>()!;
        keys.AddRange(jobs.jobBonus.Concat(jobs.guilds).Append(jobs.caravanBaseBonus!).Select(SJobsAssetBank.GetBonusDescription));
        keys.AddRange(jobs.jobBonus.SelectMany(b => b.recipes).Select(r => r.nameKey));
        keys.AddRange(data.All<InstantBonusSO>().SelectMany(b => new[] { b.nameKey, b.analyseKey, b.exploreKey, b.effectKey }));
        keys.AddRange(data.All<KnowledgeSO>().SelectMany(k => new[] { k.nameKey, k.descKey }));
        keys.AddRange(data.All<AleaSO>().Select(a => a.nameKey));
        keys.AddRange(data.All<EncounterEffectSO>().SelectMany(e => new[] { e.nameKey, e.loreKey }));
        keys.AddRange(data.All<TribeSO>().SelectMany(t => new[] { t.nameKey!, t.loreKey! }));
        keys.AddRange(data.All<HaltTypeSO>().Select(h => h.nameKey).Concat(data.All<HaltSizeSO>().Select(s => s.nameKey)).Concat(data.All<HaltPathSO>().Select(p => p.nameKey)));
        keys.AddRange(Constants.achievementById.Values.Where(v => v != "0"));
        keys.AddRange(Enum.GetNames<Job>().Select(j => "JOB_" + j.ToUpperInvariant()));
        keys.AddRange(["HALT_AREA", "GENERIC_TO", "GENERIC_FROM", "GENERIC_THEEYE", "GAMEPLAY_COST", "GAMEPLAY_REQUIRE", "GENERIC_TURN", "GENERIC_TURNS", "GENERIC_COMINGSOON", "GENERIC_AND"]);

        Assert.Empty(keys.Where(k => !texts.ContainsKey(k) && !staged.ContainsKey(k)).Distinct());
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")))
        {
            dir = dir.Parent!;
        }
        return dir.FullName;
    }
}
