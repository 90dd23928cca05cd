/*
 * Checks EngineRandom's ranges by drawing many values, its end points by feeding in the extreme
 * raw draws, and its seeding by replaying a sequence. The generator is static and shared, so
 * Dispose calls Seed(null) after each test to keep a fixed seed from reaching the next one.
 */
using Tovel.Engine.Core;

namespace Tovel.Engine.Tests.Core;

public sealed class EngineRandomTests : IDisposable
{
    public void Dispose() => EngineRandom.Seed(null);

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 1)]
    public void An_integer_range_excludes_its_upper_bound_and_reaches_every_other_value(int min, int max)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = EngineRandom.Range(min, max);
            // InRange includes both of its bounds, hence max - 1. For -2 and 2 the allowed values
            // are -2, -1, 0 and 1, and the set must end up with 4 entries.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
        // An empty range gives back its bound instead of throwing.
        Assert.Equal(5, EngineRandom.Range(5, 5));
    }

    [Fact]
    public void A_float_range_includes_both_ends()
    {
        for (var i = 0; i < 10000; i++)
        {
            Assert.InRange(EngineRandom.Range(0.1f, 0.7f), 0.1f, 0.7f);
            Assert.InRange(EngineRandom.Value, 0f, 1f);
        }
        // The extreme raw draws map onto the ends themselves, with no rounding past them.
        Assert.Equal(0f, EngineRandom.Unit(0));
        Assert.Equal(1f, EngineRandom.Unit(EngineRandom.UnitSteps));
        Assert.Equal(0.1f, EngineRandom.Lerp(0.1f, 0.7f, EngineRandom.Unit(0)));
        Assert.Equal(0.7f, EngineRandom.Lerp(0.1f, 0.7f, EngineRandom.Unit(EngineRandom.UnitSteps)));
    }

    [Fact]
    public void A_seed_makes_the_draws_repeatable()
    {
        EngineRandom.Seed(42);
        // ToArray makes the draws happen now. A lazy query would draw only during the comparison,
        // after the second seeding.
        var first = Enumerable.Range(0, 8).Select(_ => EngineRandom.Range(0, 1000)).ToArray();
        EngineRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => EngineRandom.Range(0, 1000)));
    }
}
