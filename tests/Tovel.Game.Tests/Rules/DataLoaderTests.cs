using Tovel.Rules;

namespace Tovel.Game.Tests.Rules;

[Collection("Static")]
public sealed class DataLoaderTests
{
    private static string Broken(string name) => Path.Combine(AppContext.BaseDirectory, "Resources", "Rules", "broken", name);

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
    [InlineData("unknownSprite", "banks/icons.json", "$.genericIcons[0].icon", 3, "unknown sprite 'icon_no_such_picture'")]
    public void A_broken_fixture_is_reported_with_its_file_path_and_line(string fixture, string file, string path, int line, string message)
    {
        var problems = Load(fixture);

        Assert.Contains(problems, p => p.File == file && p.Path.StartsWith(path, StringComparison.Ordinal)
            && (line == 0 || p.Line == line) && p.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_is_collected_before_the_loader_stops()
    {
        var problems = Load("severalProblems");

        Assert.Contains(problems, p => p.Message.Contains("unknown field 'colour'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Message.Contains("no TraitSO is named 'trait_c'", StringComparison.Ordinal));
    }

    [Fact]
    public void References_may_form_cycles_across_kinds()
    {
        var problems = new List<DataProblem>();
        var data = DataLoader.Load(Broken("crossKindCycle"), problems);

        Assert.DoesNotContain(problems, p => !p.Message.Contains("missing bank file", StringComparison.Ordinal));
        var trait = data.All<TraitSO>().Single();
        var bonus = trait.effects.Single();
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
}
