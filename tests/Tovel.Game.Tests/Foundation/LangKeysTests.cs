/*
 * Pins the LangKeys enum by its names and numbers: the total, the order at chosen points, exact
 * spellings and the size of each name family. Adding, removing or renaming a key therefore usually
 * means changing several of these tests together. For example, one more MENU_ key changes the
 * count of 1878, the range of values and the MENU row. The tests only read the enum, so they share
 * no state that needs a reset.
 */
using Tovel.Foundation;

namespace Tovel.Game.Tests.Foundation;

public class LangKeysTests
{
    private static readonly string[] Names = Enum.GetNames<LangKeys>();

    // The filed list runs from MISSING to STATS_; the game's own keys follow it.
    [Fact]
    public void Numbered_in_declaration_order_from_MISSING_to_STATS_()
    {
        Assert.Equal(1878, Names.Length);
        // GetValues sorts by value and keeps duplicates, so equality with 0 to 1877 shows that
        // there are no gaps and no two names with one number.
        Assert.Equal(Enumerable.Range(0, 1878), Enum.GetValues<LangKeys>().Select(k => (int)k));
        Assert.Equal(LangKeys.MISSING, (LangKeys)0);
        Assert.Equal(LangKeys.DYNAMIC, (LangKeys)1);
        Assert.Equal(LangKeys.STATS_, (LangKeys)1876);
        Assert.Equal(LangKeys.MENU_PROFILE_UNREADABLE, (LangKeys)1877);
    }

    /// <summary>
    /// The comparison is case-sensitive and letter for letter: CAMPAIGN_01_24b ends in a small b,
    /// REMAINS_EFFECT_35B in a capital one. Respelling a name such as GAMPLAY_IMPURE would fail
    /// here and in the family table, where GAMPLAY has a row of its own.
    /// </summary>
    [Theory]
    [InlineData("GAMPLAY_IMPURE")]
    [InlineData("TOOTLTIP_PUPIL_NAME")]
    [InlineData("GAMEPLAY_WARNING_BULDING_FARM")]
    [InlineData("CAMPAIGN_01_24b")]
    [InlineData("REMAINS_EFFECT_35B")]
    [InlineData("TRAIT_DESC_104")]
    [InlineData("HALT_PATH_060")]
    public void Names_are_spelled_as_filed(string name) => Assert.Contains(name, Names);

    [Fact]
    public void Runs_and_the_remains_block_expand_in_order()
    {
        Assert.Equal(LangKeys.REMAINS_TITLE_01 + 1, LangKeys.REMAINS_ANAL_01);
        Assert.Equal(LangKeys.REMAINS_EFFECT_01 + 1, LangKeys.REMAINS_TITLE_01B);
        Assert.Equal(LangKeys.REMAINS_EFFECT_01B + 1, LangKeys.REMAINS_TITLE_02);
        // First to last makes 280 keys, the whole REMAINS family: 35 numbers, each plain and with
        // B, at four keys apiece.
        Assert.Equal(LangKeys.REMAINS_TITLE_01 + 279, LangKeys.REMAINS_EFFECT_35B);
        // The extra 24b shifts the campaign keys after it by one, so their offsets do not follow
        // from the number in the name.
        Assert.Equal(LangKeys.CAMPAIGN_01_24 + 1, LangKeys.CAMPAIGN_01_24b);
        Assert.Equal(LangKeys.CAMPAIGN_01_24b + 1, LangKeys.CAMPAIGN_01_25);
        // An offset of 99 from 001 to 100 leaves no room for a gap or an inserted key.
        Assert.Equal(LangKeys.TRAIT_001 + 99, LangKeys.TRAIT_100);
    }

    [Fact]
    public void Family_sizes_by_first_word()
    {
        // The sizes add up to 1878, the total checked above.
        var expected = new Dictionary<string, int>
        {
            ["REMAINS"] = 280, ["CAMPAIGN"] = 209, ["TRAIT"] = 204, ["GAMEPLAY"] = 196, ["JOBBONUS"] = 99,
            ["ALEA"] = 95, ["KP"] = 82, ["HALT"] = 74, ["GENERIC"] = 70, ["SET"] = 62, ["HELP"] = 37,
            ["TIPS"] = 35, ["BUILDINGBONUS"] = 30, ["TRIBE"] = 28, ["MEET"] = 25, ["LOG"] = 25, ["JOB"] = 23,
            ["TOOLTIP"] = 22, ["JOBDESC"] = 22, ["STATS"] = 22, ["JOBTITLE"] = 20, ["BONUS"] = 20,
            ["RECIPE"] = 19, ["RESOURCETYPE"] = 17, ["BUILDINGTYPE"] = 17, ["BUILDINGDESC"] = 17,
            ["SACRED"] = 16, ["MENU"] = 15, ["RESOURCEDESC"] = 14, ["SAVE"] = 11, ["POILORE"] = 8,
            ["CELLTYPE"] = 7, ["CELLDESC"] = 6, ["SETTINGS"] = 5, ["JOURNEY"] = 5, ["WINMODE"] = 4,
            ["TURNPHASE"] = 4, ["INFLUENCE"] = 4, ["MAP"] = 4, ["TUTOLEVEL"] = 3, ["HOVER"] = 3,
            ["POITYPE"] = 3, ["POIDESC"] = 3, ["POIINTRO"] = 3, ["GAME"] = 2, ["STATUS"] = 2, ["MISSING"] = 1,
            ["DYNAMIC"] = 1, ["CARAVAN"] = 1, ["COUNCIL"] = 1, ["GAMPLAY"] = 1, ["TOOTLTIP"] = 1,
        };
        // The family is what stands before the first underscore: STATS_ counts under STATS, and
        // MISSING, which has none, is a family by itself.
        var actual = Names.GroupBy(n => n.Split('_')[0]).ToDictionary(g => g.Key, g => g.Count());
        // Both sides are sorted because the sequences are compared in order, and the two
        // dictionaries are filled in different orders.
        Assert.Equal(expected.OrderBy(p => p.Key), actual.OrderBy(p => p.Key));
    }
}
