/*
 * Pins the behaviour of Shuffle: the exact order for a given seed, and how many numbers it draws
 * and with which bounds. CountingRandom is passed in where a CustomRandom is wanted and logs its
 * draws, so a test can compare Draws with what the enumeration has delivered so far. Shuffle is
 * lazy, so the draws appear only while its result is being read.
 */
using BrixTools;
using Tovel.Foundation;

namespace Tovel.Game.Tests.Foundation;

public class ShuffleTests
{
    /// <summary>A generator that records the bounds of every two-bound draw it makes.</summary>
    private sealed class CountingRandom(int seed) : CustomRandom(seed)
    {
        public List<(int Min, int Max)> Draws { get; } = [];

        public override int Next(int minValue, int maxValue)
        {
            // The base result is returned unchanged, so the order is the one a plain CustomRandom
            // with the same seed gives.
            Draws.Add((minValue, maxValue));
            return base.Next(minValue, maxValue);
        }
    }

    [Theory]
    [InlineData(0, new[] { 7, 9, 6, 3, 1, 2, 8, 5, 4, 0 })]
    [InlineData(1, new[] { 2, 0, 3, 5, 7, 9, 1, 4, 8, 6 })]
    public void Full_shuffles_of_ten_numbers(int seed, int[] expected)
    {
        Assert.Equal(expected, Enumerable.Range(0, 10).Shuffle(new CustomRandom(seed)));
    }

    [Fact]
    public void Draws_once_per_element_delivered_with_shrinking_bounds()
    {
        var rng = new CountingRandom(0);
        var shuffled = new[] { "A", "B", "C", "D" }.Shuffle(rng);
        Assert.Empty(rng.Draws);

        Assert.Equal(["C", "D", "B", "A"], shuffled.ToList());
        Assert.Equal([(0, 4), (0, 3), (0, 2), (0, 1)], rng.Draws);

        // A second enumeration copies the source again and draws four more times.
        shuffled.ToList();
        Assert.Equal(8, rng.Draws.Count);
        Assert.Equal([(0, 4), (0, 3), (0, 2), (0, 1)], rng.Draws[4..]);
    }

    [Fact]
    public void Picking_the_first_element_is_one_draw()
    {
        var rng = new CountingRandom(0);
        Assert.Equal("C", new[] { "A", "B", "C", "D" }.Shuffle(rng).First());
        Assert.Equal([(0, 4)], rng.Draws);
        // This is the second number of seed 0: a further draw made by First would have moved the
        // generator on, even one that Draws does not record.
        Assert.Equal(8, rng.Next(0, 10));
    }

    [Fact]
    public void Asking_past_the_last_element_draws_nothing()
    {
        var rng = new CountingRandom(5);
        using var e = new[] { 1, 2 }.Shuffle(rng).GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        Assert.False(e.MoveNext());
        Assert.Equal(2, rng.Draws.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    public void Taking_k_elements_draws_k_times(int take, int expectedDraws)
    {
        var rng = new CountingRandom(0);
        // Take(3) on two elements still draws only twice, as the source runs out, and Take(0)
        // draws nothing.
        var taken = new[] { 10, 20 }.Shuffle(rng).Take(take).ToList();
        Assert.Equal(expectedDraws, rng.Draws.Count);
        Assert.Equal(expectedDraws, taken.Count);
    }

    [Fact]
    public void Empty_and_single_sources()
    {
        var rng = new CountingRandom(0);
        Assert.Empty(Array.Empty<int>().Shuffle(rng));
        Assert.Empty(rng.Draws);
        Assert.Equal([42], new[] { 42 }.Shuffle(rng));
        Assert.Equal([(0, 1)], rng.Draws);
    }

    [Fact]
    public void The_source_is_read_when_enumeration_starts()
    {
        var list = new List<int> { 1, 2, 3 };
        var shuffled = list.Shuffle(new CustomRandom(0));
        list.Add(4);
        // The 4 was added after the call to Shuffle but before Count reads the list, so it is
        // included.
        Assert.Equal(4, shuffled.Count());
    }
}
