/*
 * Runs the data loader and the code built on it over fixture folders with planted defects, and
 * pins the file, JSON path, line and text each defect is reported with. The first tests call
 * DataLoader.Load and search the DataProblem list it fills; the later ones go through
 * DataCheck.Run, the preload scene or the mapgen command and read exit codes, printed text or the
 * static lookups. Fixtures are found by folder name, so a name in an attribute must match a
 * folder. The banks register into statics, so the class shares the "Static" collection, whose
 * tests xUnit does not run in parallel with each other.
 */
using Tovel.Commands;
using Tovel.Engine.Scenes;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Rules;

[Collection("Static")]
public sealed class DataLoaderTests
{
    /// <summary>
    /// The path starts at the test assembly's output folder, so a new fixture has to be copied
    /// there by the build before a test can name it.
    /// </summary>
    private static string Broken(string name) => Path.Combine(AppContext.BaseDirectory, "Resources", "Rules", "broken", name);

    /// <summary>
    /// Gives the loader an empty list to fill and ignores the data it returns. Problems arrive
    /// through the list and not as an exception, so a test can search them all.
    /// </summary>
    private static List<DataProblem> Load(string name)
    {
        var problems = new List<DataProblem>();
        DataLoader.Load(Broken(name), problems);
        return problems;
    }

    [Theory]
    [InlineData("unknownField", "traits/t.json", "$[0].colour", 3, "unknown field 'colour' of TraitSO")]
    [InlineData("danglingReference", "traits/t.json", "$[0].effects[0]", 2, "dangling reference: no JobBonusSO is named 'bonus_missing'")]
    [InlineData("duplicateFullId", "jobBonuses/b.json", "$[2]", 4, "duplicate full id 12203: bonus_b collides with bonus_a")]
    [InlineData("idOutOfRange", "knowledge/k.json", "$[0].id", 2, "id out of range: id is 140")]
    [InlineData("emptyPool", "banks/gameEffects.json", "$.aleas", 0, "empty pick pool: the game draws from minor aleas")]
    [InlineData("levelZeroEffects", "jobBonuses/b.json", "$[1].level", 3, "a job bonus at level 0 is given to every pupil")]
    [InlineData("subEffectCycle", "instantBonuses/i.json", "$[0].subEffects", 2, "cycle of sub-effects: instant_a -> instant_b -> instant_a")]
    [InlineData("malformed", "traits/t.json", "$", 2, "malformed JSON")]
    [InlineData("badEnum", "traits/t.json", "$[0].type", 2, "value out of range: expected a name of TraitType, found \"splendid\"")]
    [InlineData("missingName", "traits/t.json", "$[0]", 2, "missing field 'name'")]
    [InlineData("duplicateName", "traits/t.json", "$[1].name", 3, "duplicate name 'trait_a'")]
    [InlineData("aleaWrongSign", "aleas/a.json", "$[0].damage", 2, "wrong sign: damage is 20")]
    [InlineData("aleaWrongSign", "aleas/a.json", "$[1].increaseNextTravelCost", 3, "wrong sign: increaseNextTravelCost is 0.5")]
    [InlineData("unknownSprite", "banks/icons.json", "$.genericIcons[0].icon", 3, "unknown sprite 'icon_no_such_picture'")]
    public void A_broken_fixture_is_reported_with_its_file_path_and_line(string fixture, string file, string path, int line, string message)
    {
        var problems = Load(fixture);

        // All four conditions sit in one predicate, so a single problem has to meet them together;
        // the right message under the wrong file does not count. Further problems in the same
        // fixture are allowed.
        Assert.Contains(problems, p => p.File == file && p.Path.StartsWith(path, StringComparison.Ordinal)
            && (line == 0 || p.Line == line) && p.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_is_collected_before_the_loader_stops()
    {
        // The two expected messages concern different defects, an unknown field and a dangling
        // reference. Finding both shows that the first one met did not end the load.
        var problems = Load("severalProblems");

        Assert.Contains(problems, p => p.Message.Contains("unknown field 'colour'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Message.Contains("no TraitSO is named 'trait_c'", StringComparison.Ordinal));
    }

    [Fact]
    public void References_may_form_cycles_across_kinds()
    {
        var problems = new List<DataProblem>();
        var data = DataLoader.Load(Broken("crossKindCycle"), problems);

        // Absent bank files are reported as problems too, and a small fixture may lack some. Those
        // messages are let through; any other problem means the cycle itself was rejected.
        Assert.DoesNotContain(problems, p => !p.Message.Contains("missing bank file", StringComparison.Ordinal));
        var trait = data.All<TraitSO>().Single();
        var bonus = trait.effects.Single();
        // Assert.Same compares references, so following bonusToBuildingBuilt and workerBonus must
        // lead back to the very object it started from. A loader that built a second copy for the
        // inner reference would fail here, even with equal fields.
        Assert.Same(bonus, bonus.bonusToBuildingBuilt.Single().workerBonus.Single());
        Assert.Same(trait, data.All<InstantBonusSO>().Single().trait);
    }

    [Fact]
    public void The_data_check_names_the_problem_and_fails()
    {
        var output = new StringWriter();

        var code = DataCheck.Run(output, Broken("duplicateFullId"));

        Assert.Equal(1, code);
        Assert.Contains("error: jobBonuses/b.json:4: $[2]: duplicate full id 12203", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row names a fixture, one problem it must print, and a lookup with the number of entries
    /// that still register. In brokenBankedFile the traits file cannot be parsed, so traits[0] in
    /// the bank dangles and traitById ends at 0, while jobBonusById still gets its 2 bonuses.
    /// </summary>
    [Theory]
    [InlineData("danglingBankEntry", "banks/jobs.json:3: $.jobBonus[1]: dangling reference: no JobBonusSO is named 'bonus_missing'", "SJobsAssetBank.jobBonusById", 2)]
    [InlineData("danglingBankEntry", "banks/jobs.json:3: $.jobBonus[2]: empty entry: expected a JobBonusSO", "SJobsAssetBank.traitById", 1)]
    [InlineData("danglingBankEntry", "banks/jobs.json:4: $.traits[1]: dangling reference: no TraitSO is named 'trait_missing'", "SJobsAssetBank.traitById", 1)]
    [InlineData("brokenBankedFile", "traits/t.json:4: $: malformed JSON", "SJobsAssetBank.jobBonusById", 2)]
    [InlineData("brokenBankedFile", "banks/jobs.json:4: $.traits[0]: dangling reference: no TraitSO is named 'trait_a'", "SJobsAssetBank.traitById", 0)]
    [InlineData("haltListHole", "banks/halts.json:1: $.types[0]: dangling reference: no HaltTypeSO is named 'halt_missing'", "SHaltBank.typeById", 1)]
    public void A_hole_in_a_bank_list_is_reported_and_the_rest_registers(string fixture, string problem, string lookup, int count)
    {
        var output = new StringWriter();

        var code = DataCheck.Run(output, Broken(fixture));

        var text = output.ToString();
        Assert.Equal(1, code);
        // The full output is passed as the failure message, so a mismatch shows what was printed
        // instead.
        Assert.True(text.Contains("error: " + problem, StringComparison.Ordinal), text);
        // Matches one whole summary line: two spaces, the lookup name, padding, the count. (?m)
        // makes ^ and $ work per line, Escape keeps the dot in the name literal, and \r? accepts
        // Windows line ends, because $ in .NET stops only before \n. Without the end anchor a
        // count of 1 would also match 12.
        Assert.Matches(@"(?m)^  " + System.Text.RegularExpressions.Regex.Escape(lookup) + @" +" + count + @"\r?$", text);
        Assert.Contains("problem(s) found.", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_preload_scene_registers_what_did_load_around_a_hole()
    {
        // The assertions below compare whole lookups, so entries left by another test would break
        // them; the statics are cleared before the scene fills them.
        RulesFixture.Reset();
        SceneManager.Reset();
        SceneManager.Register(Tovel.Scenes.PreloadScene.Name, scene => Tovel.Scenes.PreloadScene.Build(scene, Broken("danglingBankEntry")));

        _ = SceneManager.LoadNow(Tovel.Scenes.PreloadScene.Name);

        // The holes in this fixture are jobBonus[1] and jobBonus[2]. Assert.Equal compares
        // sequences here, so the two good bonuses must also come out in this order.
        Assert.Equal(["bonus_caravan", "bonus_a"], SJobsAssetBank.jobBonusById.Values.Select(b => b.name));
        Assert.Equal("trait_a", Assert.Single(SJobsAssetBank.traitById.Values).name);
    }

    [Fact]
    public void Mapgen_prints_the_map_of_what_loaded_and_fails_on_broken_data()
    {
        // Two writers keep the map and the data errors apart: the map is still printed in full to
        // one while the problem goes to the other, and the exit code is 1 all the same.
        var output = new StringWriter();
        var error = new StringWriter();

        var code = new MapGenCommand(Broken("haltListHole")).Run(["--halt-type", "0", "--size", "tiny", "--seed", "1"], output, error);

        var text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains("mapgen: data error: banks/halts.json:1: $.types[0]: dangling reference", error.ToString(), StringComparison.Ordinal);
        // Type 0 resolves to halt_flat although types[0] in the bank is the dangling entry, so a
        // hole uses up no number.
        Assert.Contains("halt type halt_flat, size tiny", text, StringComparison.Ordinal);
        Assert.Contains("sha256 ", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Several rows may share a fixture, each looking for one message among those printed, which
    /// also shows that one defect does not hide the next. The banks/jobs.json rows carry no line
    /// number: they report an entry that is absent, so the path stops at the list that lacks it.
    /// </summary>
    [Theory]
    [InlineData("traitEffectIds", "traits/t.json:2: $[0].effects: unregistered job bonus: teffect_a (full id 22000) is given by trait_a")]
    [InlineData("traitEffectIds", "traits/t.json:3: $[1].effects: duplicate full id 22000: teffect_b, given by trait_b, collides with teffect_a")]
    [InlineData("traitEffectIds", "traits/t.json:4: $[2].effects: duplicate full id 22100: teffect_twin, given by trait_c, collides with teffect_kept, registered first")]
    [InlineData("knowledgeIds", "knowledge/k.json:3: $[1]: duplicate full id 104: knowledge_b collides with knowledge_a")]
    [InlineData("unreachableRecipe", "jobBonuses/b.json:2: $[0].recipes[0]: unreachable recipe RECIPE_COOK00")]
    [InlineData("unreachableRecipe", "jobBonuses/b.json:6: $[2].enabledMorphing[0]: unreachable cell transformation 7")]
    [InlineData("missingLooks", "banks/jobs.json: $.jobCustomization: missing job look: no entry for job healer")]
    [InlineData("missingLooks", "banks/jobs.json: $.jobCustomization: missing job look: no entry for job grower")]
    [InlineData("missingLooks", "banks/jobs.json: $.workerMaterials: missing worker look: no entry for none")]
    [InlineData("missingLooks", "banks/jobs.json: $.workerMaterials: missing worker look: no entry for virtualEngineer")]
    [InlineData("missingLooks", "banks/jobs.json: $.workerMaterials: missing worker look: no entry for dispensary")]
    [InlineData("poiRestrictions", "banks/jobs.json: $.jobRestrictions: missing restriction: analysing remains needs an entry")]
    [InlineData("poiRestrictions", "banks/jobs.json: $.jobRestrictions: missing restriction: analysing temple needs an entry")]
    [InlineData("repeatedResource", "haltTypes/t.json:2: $[0].generatorConfig.resourceSpawnData.cellResourceSpawnData[1].resources[1]: repeated resource: wood is guaranteed on forest")]
    public void A_definition_the_game_cannot_use_as_written_fails_the_check(string fixture, string problem)
    {
        var output = new StringWriter();

        var code = DataCheck.Run(output, Broken(fixture));

        Assert.Equal(1, code);
        Assert.Contains("error: " + problem, output.ToString(), StringComparison.Ordinal);
    }
}
