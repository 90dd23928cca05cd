/*
 * Pins the exact number sequence of CustomRandom, so that a change in seeding, stepping or range
 * scaling is noticed. Fixed expected values cover single seeds and edge cases, while a long mixed
 * run is compared with the platform's seeded Random. Each draw advances the generator's state, so
 * the order and number of calls in a test are part of what it checks. Several tests reuse the
 * first draws of seed 0 to tell how many steps were consumed.
 */
using Tovel.Foundation;

namespace Tovel.Game.Tests.Foundation;

public class CustomRandomTests
{
    // Expected values worked out step by step from the seeding and core-step rules.
    [Theory]
    [InlineData(0, new[] { 1559595546, 1755192844, 1649316166, 1198642031, 442452829 })]
    [InlineData(1, new[] { 534011718, 237820880, 1002897798, 1657007234, 1412011072 })]
    [InlineData(42, new[] { 1434747710, 302596119, 269548474, 1122627734, 361709742 })]
    [InlineData(7, new[] { 822959691, 1871007331, 1419354884, 112231158, 786909589 })]
    [InlineData(-7, new[] { 822959691, 1871007331, 1419354884, 112231158, 786909589 })]
    // 161803398 − 2147483647 wraps; the third draw shows it.
    [InlineData(int.MaxValue, new[] { 1559595546, 1755192844, 1649316172, 1198642031, 442452829 })]
    [InlineData(int.MinValue, new[] { 1559595546, 1755192844, 1649316172, 1198642031, 442452829 })]
    public void First_draws_of_a_seed(int seed, int[] expected)
    {
        // Seeds 7 and -7 share their draws because the sign of the seed is dropped; int.MinValue,
        // which has no positive counterpart, behaves like int.MaxValue.
        var rng = new CustomRandom(seed);
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(_ => rng.Next()));
    }

    [Fact]
    public void Bounded_draws_and_doubles_of_seed_42()
    {
        var rng = new CustomRandom(42);
        // Each result is a raw draw scaled to the range and truncated: 1434747710 / 2147483647 is
        // about 0.668, which gives 66 of 100.
        Assert.Equal([66, 14, 12, 52, 16, 26], Enumerable.Range(0, 6).Select(_ => rng.Next(0, 100)));

        rng = new CustomRandom(42);
        Assert.Equal(0.6681064659115423, rng.NextDouble());
        Assert.Equal(0.14090729837348093, rng.NextDouble());
    }

    [Fact]
    public void Large_range_uses_two_core_steps_and_spans_the_signed_range()
    {
        // The range is wider than an int, so one step supplies the magnitude and the next the
        // sign. For seed 0, 1559595546 is followed by the even 1755192844 and turns negative;
        // 1649316166 is followed by the odd 1198642031 and stays positive. Rescaling to the range
        // shifts the results by one or two.
        var rng = new CustomRandom(0);
        Assert.Equal([-1559595548, 1649316165, 442452828, -1945678310],
            Enumerable.Range(0, 4).Select(_ => rng.Next(int.MinValue, int.MaxValue)));

        // Four large-range draws consumed eight core steps: the ninth step comes next.
        var reference = new CustomRandom(0);
        for (var i = 0; i < 8; i++)
        {
            reference.Next();
        }

        Assert.Equal(reference.Next(), rng.Next());
    }

    [Fact]
    public void Reversed_bounds_go_through_the_same_formula()
    {
        // The width is -2, so a sample below 1 scales to a value above -2 and truncates towards
        // zero to 0 or -1. The results are therefore 5 or 4, never the bound 3.
        var rng = new CustomRandom(0);
        Assert.Equal([4, 4, 4, 4, 5, 4, 4, 5], Enumerable.Range(0, 8).Select(_ => rng.Next(5, 3)));

        rng = new CustomRandom(3);
        for (var i = 0; i < 1000; i++)
        {
            // A single negative bound works the same way: truncation keeps the result above -10
            // and lets it reach 0.
            Assert.InRange(rng.Next(-10), -9, 0);
        }
    }

    [Fact]
    public void Empty_ranges_still_consume_a_step()
    {
        var rng = new CustomRandom(0);
        Assert.Equal(5, rng.Next(5, 5));
        Assert.Equal(0, rng.Next(0));
        // This is the third draw of seed 0, which proves that the two empty ranges took one step
        // each.
        Assert.Equal(1649316166, rng.Next());
    }

    [Fact]
    public void A_restored_state_continues_the_sequence()
    {
        var uninterrupted = new CustomRandom(2024);
        var saved = new CustomRandom(2024);
        for (var i = 0; i < 137; i++)
        {
            uninterrupted.Next(0, 10);
            saved.Next(0, 10);
        }

        // The two indices and the seed array make up the state. The array is cloned because
        // drawing writes to it, and a shared one would tie both generators together.
        var restored = new CustomRandom { inext = saved.inext, inextp = saved.inextp, SeedArray = (int[])saved.SeedArray.Clone() };
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(uninterrupted.Next(0, 1000), restored.Next(0, 1000));
        }
    }

    [Fact]
    public void NextBytes_refuses_null_and_draws_nothing_for_an_empty_buffer()
    {
        var rng = new CustomRandom(0);
        Assert.Throws<ArgumentNullException>(() => rng.NextBytes(null!));
        rng.NextBytes([]);
        // The first draw of seed 0 is still to come, so neither call advanced the state.
        Assert.Equal(1559595546, rng.Next());
    }

    // .NET's own seeded generator follows the same subtractive algorithm; with valid bounds it is
    // an oracle over long runs of every operation, mixed so that the state paths interleave.
#pragma warning disable RS0030 // System.Random is the reference here, never a source of game draws.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(123456789)]
    [InlineData(-987654)]
    [InlineData(int.MaxValue)]
    public void Matches_the_seeded_platform_generator_draw_for_draw(int seed)
    {
        var ours = new CustomRandom(seed);
        var oracle = new Random(seed);
        var bytesA = new byte[7];
        var bytesB = new byte[7];
        // Both generators must receive the same calls in the same order, as a single extra step
        // would shift every later comparison. Cases 4 and 5 have ranges wider than int.MaxValue
        // and take the two-step path; case 1 also meets a bound of 0, at i = 6000 for example.
        for (var i = 0; i < 20_000; i++)
        {
            switch (i % 7)
            {
                case 0: Assert.Equal(oracle.Next(), ours.Next()); break;
                case 1: Assert.Equal(oracle.Next(i % 1000), ours.Next(i % 1000)); break;
                case 2: Assert.Equal(oracle.Next(-i, i * 3), ours.Next(-i, i * 3)); break;
                case 3: Assert.Equal(oracle.NextDouble(), ours.NextDouble()); break;
                case 4: Assert.Equal(oracle.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue)); break;
                case 5: Assert.Equal(oracle.Next(-5, int.MaxValue), ours.Next(-5, int.MaxValue)); break;
                default:
                    oracle.NextBytes(bytesA);
                    ours.NextBytes(bytesB);
                    Assert.Equal(bytesA, bytesB);
                    break;
            }
        }
    }
#pragma warning restore RS0030
}
