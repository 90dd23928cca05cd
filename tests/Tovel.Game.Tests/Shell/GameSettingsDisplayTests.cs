/*
 * Checks the custom game window from its sliders through to the tribe handed to the loading
 * screen. Most tests build a menu with the inherited BuildMenu, open the window and assign to a
 * control's Value, which runs its handler: that applies the trait cap and copies the counts into
 * customSaveData. Rounding and seed parsing are called directly as static functions, without a
 * menu. The start test goes furthest, running frames after StartGame and then reading the recorded
 * scene load and the loading screen's tribeSO.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Scenes;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Shell;

namespace Tovel.Game.Tests.Shell;

/// <summary>
/// The custom game window on the main menu, headless: the trait cap on its sliders, the counts
/// rounded half to even, the seed text, the values kept while the menu lives, and the run asked
/// for in mode CUSTOM with the tribe built from them.
/// </summary>
[Collection("Static")]
public sealed class GameSettingsDisplayTests : MainMenuFixture
{
    /// <summary>
    /// Builds the menu only; the window itself still has to be opened, by its own Open or by the
    /// menu's custom button.
    /// </summary>
    private MenuWidgets.Menu Open() => BuildMenu();

    /// <summary>
    /// The order positive, negative, random is also the slider index 0, 1, 2 used by the tests
    /// below.
    /// </summary>
    private static (float Pos, float Neg, float Rand) Traits(GameSettingsDisplay d) => (d.posTrait!.Value, d.negTrait!.Value, d.randTrait!.Value);

    /// <summary>
    /// In the first row, random raised to 1 over (4, 2, 0) would total 7: positive keeps its 4 and
    /// negative gets 6 - 1 - 4 = 1. In the second, positive raised to 5 leaves 1 for negative and
    /// nothing for random.
    /// </summary>
    [Theory]
    // The two worked examples: raising random cuts negative to what is left; raising positive past what negative leaves zeroes random.
    [InlineData(4, 2, 0, 2, 1, 4, 1, 1)]
    [InlineData(2, 4, 0, 0, 5, 5, 1, 0)]
    // A change to 0 takes nothing from the others.
    [InlineData(3, 2, 1, 0, 0, 0, 2, 1)]
    // The cap is the sum of exactly 6: a raise that fits changes nothing else.
    [InlineData(1, 1, 0, 2, 4, 1, 1, 4)]
    [InlineData(0, 0, 0, 1, 6, 0, 6, 0)]
    public void Raising_one_trait_count_makes_the_others_give_way_to_a_total_of_six(int pos, int neg, int rand, int slider, int to, int ePos, int eNeg, int eRand)
    {
        var d = Open().CustomGame.Display;
        d.Open();
        // From zero upwards, a start that fits the cap is set through the handlers unchanged.
        d.posTrait!.Value = d.negTrait!.Value = d.randTrait!.Value = 0f;
        (d.posTrait.Value, d.negTrait.Value, d.randTrait.Value) = (pos, neg, rand);
        // Confirms the start before the move, so a start changed by the cap fails here and not as
        // a wrong result further down.
        Assert.Equal(((float)pos, (float)neg, (float)rand), Traits(d));

        new[] { d.posTrait, d.negTrait, d.randTrait }[slider].Value = to;

        Assert.Equal(((float)ePos, (float)eNeg, (float)eRand), Traits(d));
        // The stored counts must follow the sliders that gave way as well as the one that was
        // moved.
        Assert.Equal(((float)ePos, (float)eNeg, (float)eRand), (d.customSaveData!.posTrait, d.customSaveData.negTrait, d.customSaveData.randTrait));
    }

    [Fact]
    public void With_sliders_from_zero_to_six_the_three_counts_never_pass_six()
    {
        var d = Open().CustomGame.Display;
        d.Open();
        var sliders = new[] { d.posTrait!, d.negTrait!, d.randTrait! };
        var bad = new List<string>();
        for (var start = 0; start < 7 * 7 * 7; start++)
        {
            // Reads the start number as three base-7 digits, so every triple from 0 to 6 comes up
            // once: 100 gives (2, 0, 2).
            var (p, n, r) = (start % 7, start / 7 % 7, start / 49);
            if (p + n + r > 6)
            {
                continue;
            }
            for (var s = 0; s < 3; s++)
            {
                for (var v = 0; v <= 6; v++)
                {
                    // The start is set without notifying, so no handler trims it against values
                    // left by the previous round; only the assignment to Value below runs one.
                    sliders[0].SetValueWithoutNotify(p);
                    sliders[1].SetValueWithoutNotify(n);
                    sliders[2].SetValueWithoutNotify(r);
                    sliders[s].Value = v;
                    var (a, b, c) = Traits(d);
                    // Two rules at once: the total stays within six, and the moved slider keeps
                    // exactly the value asked for, so only the others may give way.
                    if (a + b + c > 6 || sliders[s].Value != v)
                    {
                        bad.Add($"({p},{n},{r}) slider {s} to {v}: ({a},{b},{c})");
                    }
                }
            }
        }
        Assert.Empty(bad);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(4.5f, 4)]
    [InlineData(4.49f, 4)]
    [InlineData(4.51f, 5)]
    public void Counts_round_to_the_nearest_whole_number_a_half_to_the_even_one(float value, int expected) =>
        Assert.Equal(expected, GameSettingsDisplay.N(value));

    /// <summary>
    /// The whole text must be a number that fits 32 bits. "12abc" is not read as 12, and
    /// 2147483648, one past the largest int, gives 0 instead of wrapping to a negative seed.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("abc", 0)]
    [InlineData("12abc", 0)]
    [InlineData("-12", -12)]
    [InlineData("42", 42)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", 0)]
    [InlineData("-99999999999", 0)]
    public void The_seed_text_gives_its_32_bit_number_and_anything_else_a_random_map(string? text, int seed) =>
        Assert.Equal(seed, GameSettingsDisplay.ParseSeed(text));

    [Fact]
    public void The_values_survive_a_reopening_within_the_menu_but_not_a_new_menu()
    {
        var d = Open().CustomGame.Display;
        d.Open();
        d.nbPupil!.Value = 7f;
        d.food!.IsOn = false;
        d.posTrait!.Value = 3f;
        d.Close();

        d.Open();

        Assert.Equal((7f, false, 3f), (d.nbPupil.Value, d.food.IsOn, d.posTrait.Value));
        // The reset comes before the second menu is built, so that menu starts from a fresh
        // CustomSaveData, which is also where the expected values are taken from.
        GameState.Reset();
        var again = Open().CustomGame.Display;
        again.Open();
        var initial = new CustomSaveData();
        Assert.Equal((initial.nbPupil, initial.food, initial.posTrait), (again.nbPupil!.Value, again.food!.IsOn, again.posTrait!.Value));
    }

    [Fact]
    public void Starting_keeps_the_menu_idle_andLoads_a_custom_run_of_the_values()
    {
        var menu = Open();
        menu.Script.CustomClick();
        var d = menu.CustomGame.Display;
        Assert.True(d.IsOpen);
        Assert.Same(d.setButtons[0].GameObject, EventSystem.CurrentSelected);
        d.nbPupil!.Value = 5f;
        // Rations are set in hundreds: 2.5 here becomes a quantity of 250 in the tribe's starting
        // resources.
        d.startingRation!.Value = 2.5f;
        d.journeyLength!.Value = 8f;
        d.food!.IsOn = false;
        d.alea!.IsOn = false;
        // The final counts, 0 + 2 + 3 = 5, fit the cap, so the last assignment cuts nothing set
        // before it.
        d.negTrait!.Value = 0f;
        d.posTrait!.Value = 2f;
        d.randTrait!.Value = 3f;
        d.seed!.Text = "42";
        d.setButtons[2].OnClick.Invoke();

        d.StartGame();
        ShellFixture.Frame(2);

        Assert.False(d.IsOpen);
        Assert.False(d.mainMenuGroup!.Interactable);
        Assert.Equal(["Game:CUSTOM"], Loads);
        var tribe = Loading.tribeSO!;
        // The two switches are stored inverted: food and alea turned off arrive as noFood and
        // noAlea true.
        Assert.Equal((GameSettingsDisplay.CustomTribeId, 2, 5, 8, 2, 0, 3, true, true, 42),
            (tribe.id, tribe.setId, tribe.numberOfPupil, tribe.journeyLength, tribe.addPositiveTraitsOnEach, tribe.addNegativeTraitsOnEach,
             tribe.addRandomTraitsOnEach, tribe.noFood, tribe.noAlea, tribe.seed));
        Assert.True(tribe.id < 0);
        var ration = Assert.Single(tribe.startingResources);
        Assert.Equal((ResourceType.ration, 250), (ration.resource, ration.quantity));
    }

    [Fact]
    public void The_chosen_set_is_tinted_and_the_others_white()
    {
        var d = Open().CustomGame.Display;
        d.Open();

        d.SetSetId(3);

        // Set ids count from zero, so id 3 tints the fourth button.
        Assert.Equal([Color.White, Color.White, Color.White, GameSettingsDisplay.Chosen], d.setButtons.Select(static b => b.otherGraphics[0].Color));
    }
}
