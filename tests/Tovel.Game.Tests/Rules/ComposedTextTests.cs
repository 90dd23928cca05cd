/*
 * Compares whole composed texts with the wording they should have in the shipped English file. The
 * constructor resets the game state and loads that language, after which Compose turns a case's
 * label into the call that builds its text. Road and Halt supply the small map objects those calls
 * need. A last test goes through the build menu's lists and checks each building's description
 * against its name.
 */
using BrixTools;
using Tovel.Buildings;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Hud;
using Tovel.Rules;
using Tovel.Shell;
using Tovel.World;

namespace Tovel.Game.Tests.Rules;

/// <summary>
/// Texts the game puts together from the shipped English: a road's tooltip (its destination, its
/// cost only when it has one, its jobs), a halt's name (the size, then the kind in lower case), a
/// pupil's activity with its days, a building's description and the unreadable profile's message.
/// </summary>
[Collection("Static")]
public sealed class ComposedTextTests : IDisposable
{
    public ComposedTextTests()
    {
        GameState.Reset();
        // This must be set before Init, which reads the language through it. Any code other than
        // en_US gets null.
        Lang.ReadResource = static code => code == "en_US" ? File.ReadAllText(Path.Combine(DataLoader.DefaultDataDir(), "..", "lang", "en_US.json")) : null;
        Lang.Init(Shell.ShellFixture.English);
        // The origin halt sits at x 0 and its size multiplier is 1 as well, so a road cost comes
        // out as entered: 20 stays 20.
        JourneyManager.multByX[0] = 1f;
    }

    public void Dispose() => GameState.Reset();

    private static HaltData Halt(string size, string type, int x = 0) => new()
    {
        xy = new Vector2Int(x, 2),
        size = new HaltSizeSO { nameKey = "HALT_SIZE_" + size, costMultiplier = 1f },
        type = new HaltTypeSO { nameKey = "HALT_TYPE_" + type },
    };

    private static string Road(int wood, Job job, string? to)
    {
        var from = Halt("MEDIUM", "FERTILE");
        var path = new HaltPathSO();
        if (wood > 0)
        {
            // Costs are stored as negative amounts, so 20 wood goes in as -20 and the tooltip
            // shows it as 20.
            path.additionalCosts.Add(new ResourceQuantity(ResourceType.wood, -wood));
        }
        if (job != Job.none)
        {
            path.requiredJobs.Add(new JobLevel { job = job, level = 1 });
        }
        // A null destination stands for the end of the journey, which the tooltip calls "The Eye".
        // This is the only connection, hence index 0 below.
        from.connections.Add(new Connection { path = path, origin = from, destination = to is null ? null : Halt("BIG", to, 1) });
        return from.FromDesc(0);
    }

    /// <summary>
    /// The labels must match the theory's rows letter for letter; an unknown one throws instead of
    /// comparing an empty text.
    /// </summary>
    private static string Compose(string what) => what switch
    {
        "a road with a cost" => Road(20, Job.none, "PROTECTED"),
        "a free road to the end" => Road(0, Job.none, null),
        "a free road that wants a job" => Road(0, Job.gatherer, "CANYON"),
        "a halt's name" => Halt("TINY", "SACREDLAKES").Desc,
        "an activity with days left" => UnitWindowScript.Subtitle(nameof(LangKeys.GAMEPLAY_ACTION_GATHER), 2),
        "a building's description" => Lang.GetText(nameof(LangKeys.BUILDINGDESC_SAWMILL)),
        "the unreadable profile" => Lang.GetText(MainMenuScript.UnreadableProfileText),
        _ => throw new ArgumentOutOfRangeException(nameof(what), what, null),
    };

    [Theory]
    [InlineData("a road with a cost", "From: Medium fertile plains\nTo: Vast sheltered valley\nCost: 20\u00A0[img:wood]")]
    [InlineData("a free road to the end", "From: Medium fertile plains\nTo: The Eye")]
    [InlineData("a free road that wants a job", "From: Medium fertile plains\nTo: Vast canyon\nRequires: Gatherer 1")]
    [InlineData("a halt's name", "Tiny sacred lakes")]
    [InlineData("an activity with days left", "Gathering (2 [img:nextday])")]
    [InlineData("a building's description", "Its lumberjacks fell the nearby forests for wood.")]
    [InlineData("the unreadable profile", "Your profile could not be read. It was kept aside, and a new profile is used.")]
    public void A_composed_text_reads_as_written(string what, string expected)
    {
        var composed = Compose(what);
        // The full composed text goes into the message, so a failure shows line breaks and icon
        // tags uncut.
        Assert.True(expected == composed, $"{what}: \"{composed}\"");
    }

    [Fact]
    public void No_building_of_the_build_menu_is_described_by_its_name_alone()
    {
        foreach (var type in Constants.materialBuildings.Concat(Constants.foodBuildings).Concat(Constants.appendixBuildings))
        {
            var name = Lang.GetText("BUILDINGTYPE_" + type.ToString().ToUpperInvariant());
            var desc = Lang.GetText("BUILDINGDESC_" + type.ToString().ToUpperInvariant());
            // The description must be more than ten characters longer than the name, so a name of
            // 7 needs at least 18, and it may not open with the name as a sentence of its own.
            Assert.True(desc.Length > name.Length + 10 && !desc.StartsWith(name + ".", StringComparison.Ordinal), $"{type}: \"{desc}\"");
        }
    }
}
