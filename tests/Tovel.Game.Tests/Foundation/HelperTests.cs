/*
 * Pins the rules of the static Helper functions: text and colour parsing, packed ids, hex-grid
 * geometry, modifier countdowns and resource arithmetic. Most cases are tables of input and
 * expected output, with Mods and Durations converting between plain numbers and modifier lists.
 * The hex tests build on each other, as distances follow from the cube coordinates that
 * OffsetToCube delivers. Tic, RemoveFirst, RemoveMatching, ModUnique and AddUnique change the list
 * they are given, whereas Multiply returns a new one, and the tests check both sides of that
 * contract.
 */
using Tovel.Buildings;
using Tovel.Foundation;
using Tovel.Rules;

namespace Tovel.Game.Tests.Foundation;

public class HelperTests
{
    [Fact]
    public void CFormat_passes_run_in_index_order()
    {
        Assert.Equal("x/x", Helper.CFormat("[0]/[1]", "[1]", "x"));
        // A placeholder without a value stays in the text, and a value without a placeholder is
        // ignored.
        Assert.Equal("a [2]", Helper.CFormat("[0] [2]", "a", "b"));

        // [1] does not match inside [10]: the closing bracket is part of the placeholder.
        var values = Enumerable.Range(0, 11).Select(i => (object)("v" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal("v1 v10", Helper.CFormat("[1] [10]", values));
    }

    [Fact]
    public void FromHex_reads_three_channels()
    {
        // The channels are pairs of hex digits: 19 is 25, 21 is 33 and C8 is 200, each divided by
        // 255. Six digits carry no alpha, so it is 1.
        var c = Helper.FromHex("1921C8");
        Assert.Equal(25f / 255f, c.R);
        Assert.Equal(33f / 255f, c.G);
        Assert.Equal(200f / 255f, c.B);
        Assert.Equal(1f, c.A);
        Assert.Equal(Helper.FromHex("1921c8"), c);
        // Both a wrong length and a digit outside the hex range raise FormatException instead of
        // yielding a default colour.
        Assert.Throws<FormatException>(() => Helper.FromHex("1921C"));
        Assert.Throws<FormatException>(() => Helper.FromHex("1921G8"));
    }

    /// <summary>
    /// The parts sit in decimal places: 3 × 1000 + 2 × 100 + 5 = 3205.
    /// </summary>
    [Fact]
    public void GetBonusId_packs_job_level_and_id() => Assert.Equal(3205, Helper.GetBonusId((Job)3, 2, 5));

    /// <summary>
    /// The order of the resources does not matter, as both orders of wood and stone give 14010, but
    /// a repeated resource does count. An empty set gives 0, the same as a null one.
    /// </summary>
    [Theory]
    [InlineData(new ResourceType[0], 0)]
    [InlineData(new[] { ResourceType.stone }, 5)]
    [InlineData(new[] { ResourceType.wood, ResourceType.stone }, 14010)]
    [InlineData(new[] { ResourceType.stone, ResourceType.wood }, 14010)]
    [InlineData(new[] { ResourceType.wood, ResourceType.wood }, 8004)]
    public void GetResourceCombinedId(ResourceType[] resources, int expected) =>
        Assert.Equal(expected, Helper.GetResourceCombinedId(resources));

    [Fact]
    public void GetResourceCombinedId_of_a_missing_set_is_zero() => Assert.Equal(0, Helper.GetResourceCombinedId(null));

    /// <summary>
    /// Here r is y, q is x minus half of y rounded up, and s makes the three sum to zero. For (5,
    /// 7) that is q = 5 - 4 = 1 and s = -8. Negative rows follow the same rounding: y = -1 takes
    /// nothing off x, and y = -2 adds 1.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0, -3, 3)]
    [InlineData(5, 7, 1, -8, 7)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(3, -1, 3, -2, -1)]
    [InlineData(0, -2, 1, 1, -2)]
    public void OffsetToCube(int x, int y, int q, int s, int r)
    {
        // The vector holds q, s, r in that order, so the row ends up in its last component.
        Assert.Equal(new Vector3Int(q, s, r), Helper.OffsetToCube(x, y));
        Assert.Equal(new Vector3Int(q, s, r), Helper.OffsetToCube(new Vector2Int(x, y)));
    }

    /// <summary>
    /// The distance is the largest difference among the cube coordinates. (2, 3) is (0, -3, 3) and
    /// (5, 7) is (1, -8, 7), with differences 1, 5 and 4, hence 5. The swapped pair checks
    /// symmetry.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 1)]
    [InlineData(0, 0, 0, 1, 1)]
    [InlineData(1, 0, 0, 1, 2)]
    [InlineData(1, 1, 0, 2, 1)]
    [InlineData(1, 1, 1, 2, 1)]
    [InlineData(1, 1, 2, 2, 2)]
    [InlineData(0, 0, 0, 2, 2)]
    [InlineData(0, 0, 3, 0, 3)]
    [InlineData(2, 3, 5, 7, 5)]
    [InlineData(5, 7, 2, 3, 5)]
    public void HexDist_on_offsets(int x1, int y1, int x2, int y2, int expected) =>
        Assert.Equal(expected, Helper.HexDist(new Vector2Int(x1, y1), new Vector2Int(x2, y2)));

    [Theory]
    // Even rows sit half a cell right of odd rows: from an even row the touching cells of the rows
    // above and below are (x, y ± 1) and (x + 1, y ± 1); from an odd row (x − 1, y ± 1) and (x, y ± 1).
    [InlineData(2, 2, new[] { 1, 2, 3, 2, 2, 3, 3, 3, 2, 1, 3, 1 })]
    [InlineData(2, 3, new[] { 1, 3, 3, 3, 1, 4, 2, 4, 1, 2, 2, 2 })]
    public void The_six_touching_cells_are_exactly_those_one_away(int x, int y, int[] flat)
    {
        var touching = Enumerable.Range(0, flat.Length / 2).Select(i => new Vector2Int(flat[2 * i], flat[(2 * i) + 1])).ToHashSet();
        // The window also holds the cell itself and cells two columns away, so the test fails if a
        // cell that does not touch is reported at distance 1.
        for (var dx = -2; dx <= 2; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                var other = new Vector2Int(x + dx, y + dy);
                Assert.Equal(touching.Contains(other), Helper.HexDist(new Vector2Int(x, y), other) == 1);
            }
        }
    }

    [Fact]
    public void OneDimToTwoDim_fills_rows_and_pads_with_defaults()
    {
        // The size is rows by columns: five items fill 2 × 3 cells and the sixth becomes false.
        // Items beyond the grid are dropped, as the 2 × 1 case below shows.
        var grid = Helper.OneDimToTwoDim([true, true, true, true, true], new Vector2Int(2, 3));
        Assert.Equal([true, true, true], grid[0]);
        Assert.Equal([true, true, false], grid[1]);
        Assert.Empty(Helper.OneDimToTwoDim([1, 2, 3], new Vector2Int(0, 3)));
        Assert.Equal([[1], [2]], Helper.OneDimToTwoDim([1, 2, 3], new Vector2Int(2, 1)));
    }

    /// <summary>
    /// Each id is the starting index, which lets a test tell modifiers of equal duration apart
    /// after a removal.
    /// </summary>
    private static List<ModifierData> Mods(params int[] durations) =>
        [.. durations.Select((d, i) => new ModifierData { type = ModifierType.alea, id = i, duration = d })];

    private static int[] Durations(List<ModifierData> mods) => [.. mods.Select(m => m.duration)];

    /// <summary>
    /// An entry at 0 is removed, and the others drop by one, negative ones included. With clear
    /// set, entries of 0 or more go at once and negative ones stay unchanged. The result is true
    /// only if this call emptied the list, so a list that was already empty gives false.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, -1, 3 }, false, new[] { 0, -2, 2 }, false)]
    [InlineData(new[] { 0 }, false, new int[0], true)]
    [InlineData(new int[0], false, new int[0], false)]
    [InlineData(new[] { 0, 5, -1 }, true, new[] { -1 }, false)]
    [InlineData(new[] { 2 }, true, new int[0], true)]
    public void Tic(int[] before, bool clear, int[] after, bool emptied)
    {
        var mods = Mods(before);
        Assert.Equal(emptied, Helper.Tic(mods, clear));
        Assert.Equal(after, Durations(mods));
    }

    [Fact]
    public void A_modifier_of_d_days_lasts_d_ticks()
    {
        var mods = Mods(0, 1, -1, 3);
        Helper.Tic(mods, false);
        Helper.Tic(mods, false);
        // The second tick removes the entry that had reached 0. The one that began at -1 moves on
        // to -3 and is kept, since only exactly 0 expires.
        Assert.Equal([-3, 1], Durations(mods));

        var three = Mods(3);
        // Three ticks bring the duration from 3 to 0 with the modifier still in the list; the
        // fourth call removes it.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(Helper.Tic(three, false));
        }

        Assert.True(Helper.Tic(three, false));
    }

    [Fact]
    public void RemoveFirst_takes_the_highest_matching_index()
    {
        var mods = Mods(1, 2, 1);
        Assert.True(Helper.RemoveFirst(mods, m => m.duration == 1));
        // Ids 0 and 2 both match and 2 is the one removed, so the search runs from the end. True
        // here means that something was removed, not that the list is empty.
        Assert.Equal([0, 1], mods.Select(m => m.id));
        Assert.False(Helper.RemoveFirst([], _ => true));
    }

    [Fact]
    public void RemoveMatching_reports_an_emptied_list()
    {
        var mods = Mods(1, 2);
        Assert.False(Helper.RemoveMatching(mods, _ => false));
        Assert.Equal(2, mods.Count);
        Assert.True(Helper.RemoveMatching(mods, _ => true));
        // The list is already empty, so nothing was removed by this call and the result is false.
        Assert.False(Helper.RemoveMatching(mods, _ => true));
    }

    /// <summary>
    /// Ties go to the even neighbour: 5 × 0.5 = 2.5 gives 2, 7 × 0.5 = 3.5 gives 4, and -2.5 gives
    /// -2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 3, 7, -5 }, 0.5f, new[] { 2, 2, 4, -2 })]
    [InlineData(new[] { 3, 5 }, 1.5f, new[] { 4, 8 })]
    // 5 × 0.1f is exactly 0.5f in single precision and rounds to even; a double product gives 1.
    [InlineData(new[] { 5, 25, 45 }, 0.1f, new[] { 0, 2, 4 })]
    [InlineData(new[] { 7, 0 }, 0f, new[] { 0, 0 })]
    public void Multiply_rounds_the_float_product_half_to_even(int[] quantities, float multiplier, int[] expected)
    {
        var list = quantities.Select(q => new ResourceQuantity(ResourceType.wood, q)).ToList();
        var result = Helper.Multiply(list, multiplier);
        Assert.Equal(expected, result.Select(r => r.quantity));
        // The source list must keep its quantities, since callers may go on using it.
        Assert.Equal(quantities, list.Select(r => r.quantity));
    }

    [Fact]
    public void Multiply_by_one_is_an_equal_but_distinct_list()
    {
        var list = new List<ResourceQuantity> { new(ResourceType.wood, 3) };
        var result = Helper.Multiply(list, 1f);
        // Even a multiplier of 1 yields a new list, so changing the result cannot alter the
        // source.
        Assert.NotSame(list, result);
        Assert.Equal(list, result);
        Assert.Equal(new ResourceQuantity(ResourceType.stone, 7), Helper.Multiply(new ResourceQuantity(ResourceType.stone, 7), 1f));
    }

    /// <summary>
    /// Values outside the int range saturate at its limits and NaN becomes 0, instead of depending
    /// on an unchecked cast. Ties round to even.
    /// </summary>
    [Theory]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    [InlineData(float.NaN, 0)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    public void RoundToInt(float value, int expected) => Assert.Equal(expected, Helper.RoundToInt(value));

    /// <summary>
    /// The sign selects which totals may remain: -1 keeps negative ones, 1 positive ones and 0
    /// both, while a total of zero is dropped. Starting from wood -5 with sign -1, adding 2 leaves
    /// -3, but adding 10 gives 5 and removes the pair. A new resource is appended only if its
    /// quantity passes the same test.
    /// </summary>
    public static TheoryData<int, ResourceType, int, string> ModUniqueCases => new()
    {
        { -1, ResourceType.wood, 2, "wood:-3" },
        { -1, ResourceType.wood, 5, "" },
        { -1, ResourceType.wood, 10, "" },
        { -1, ResourceType.stone, -2, "wood:-5 stone:-2" },
        { -1, ResourceType.stone, 2, "wood:-5" },
        { 0, ResourceType.wood, 10, "wood:5" },
        { 0, ResourceType.wood, 5, "" },
        { 0, ResourceType.stone, 0, "wood:-5" },
        { 1, ResourceType.stone, -2, "wood:-5" },
        { 1, ResourceType.wood, 2, "" },
    };

    [Theory]
    [MemberData(nameof(ModUniqueCases))]
    public void ModUnique_on_wood_minus_five(int sign, ResourceType resource, int quantity, string expected)
    {
        var list = new List<ResourceQuantity> { new(ResourceType.wood, -5) };
        Helper.ModUnique(list, new ResourceQuantity(resource, quantity), sign);
        Assert.Equal(expected, string.Join(" ", list.Select(r => r.resource + ":" + r.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void AddUnique_changes_only_the_first_pair_and_keeps_zero()
    {
        var list = new List<ResourceQuantity> { new(ResourceType.wood, 3) };
        // Unlike ModUnique, a pair that reaches zero stays in the list, and a new pair of quantity
        // zero is still added.
        Helper.AddUnique(list, new ResourceQuantity(ResourceType.wood, -3));
        Assert.Equal([new ResourceQuantity(ResourceType.wood, 0)], list);

        var empty = new List<ResourceQuantity>();
        Helper.AddUnique(empty, ResourceType.stone, 0);
        Assert.Equal([new ResourceQuantity(ResourceType.stone, 0)], empty);

        var twice = new List<ResourceQuantity> { new(ResourceType.wood, 1), new(ResourceType.wood, 1) };
        Helper.AddUnique(twice, ResourceType.wood, 4);
        // Only the first of the two wood pairs grows, from 1 to 5; duplicates are not merged.
        Assert.Equal([5, 1], twice.Select(r => r.quantity));

        var wrap = new List<ResourceQuantity> { new(ResourceType.wood, int.MaxValue) };
        // The sum is neither checked nor capped, so int.MaxValue + 1 wraps to int.MinValue.
        Helper.AddUnique(wrap, ResourceType.wood, 1);
        Assert.Equal(int.MinValue, wrap[0].quantity);
    }
}
