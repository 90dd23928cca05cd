/*
 * Covers the Extensions helpers for random draws, signed numbers, text formatting, list building
 * and clamping. The random helpers are compared with CustomRandom or with a second helper call,
 * using generators of equal seed so that both sides consume the same draws. Format is checked
 * against Helper.CFormat as well, which ties the two formatters to one replacement order. The
 * clamp tests include reversed bounds, where the float and vector forms differ in which limit they
 * test first.
 */
using System.Numerics;
using BrixTools;
using Tovel.Foundation;

namespace Tovel.Game.Tests.Foundation;

public class ExtensionsTests
{
    [Fact]
    public void Float_stays_in_single_precision()
    {
        // The double 4.1787298… is what a double computation would give; the rule value is the float.
        Assert.Equal(4.178730010986328f, Extensions.Float(new CustomRandom(0), 2f, 5f));
        // Widening to double exposes the exact bits of the float. A new generator is made for each
        // call, since a reused one would deliver its second draw.
        Assert.Equal(4.178730010986328, (double)Extensions.Float(new CustomRandom(0), 2f, 5f));
    }

    [Fact]
    public void Vector_ranges_draw_like_Float_and_Int()
    {
        Assert.Equal(Extensions.Float(new CustomRandom(0), 2f, 5f), Extensions.Random(new Vector2(2f, 5f), new CustomRandom(0)));
        var rng = new CustomRandom(11);
        for (var i = 0; i < 200; i++)
        {
            // The upper bound of an integer range is exclusive, so (5, 7) yields 5 or 6. The next
            // line checks the overload that takes no generator.
            Assert.InRange(Extensions.Random(new Vector2Int(5, 7), rng), 5, 6);
            Assert.InRange(Extensions.Random(new Vector2Int(5, 7)), 5, 6);
            Assert.InRange(Extensions.Random(new Vector2(-1f, 1f)), -1f, 1f);
        }
    }

    [Fact]
    public void The_unseeded_shuffle_delivers_every_element_once()
    {
        int[] source = [1, 2, 3, 4, 5, 6];
        // The order is not predictable without a seed, so the result is sorted and only its
        // contents are compared.
        Assert.Equal(source, Extensions.Shuffle(source).Order());
    }

    [Fact]
    public void Int_is_the_two_bound_draw()
    {
        var a = new CustomRandom(9);
        var b = new CustomRandom(9);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(b.Next(5, 7), Extensions.Int(a, 5, 7));
        }
    }

    [Theory]
    [InlineData(3, "+3")]
    [InlineData(1, "+1")]
    [InlineData(0, "0")]
    [InlineData(-2, "-2")]
    public void SignedString_of_ints(int value, string expected) => Assert.Equal(expected, Extensions.SignedString(value));

    [Theory]
    [InlineData(0.5f, "+0.5")]
    [InlineData(0f, "0")]
    [InlineData(-0.25f, "-0.25")]
    public void SignedString_of_floats(float value, string expected) => Assert.Equal(expected, Extensions.SignedString(value));

    /// <summary>
    /// The formatter builds the placeholder for each index, and one pass per value replaces it
    /// throughout the text. In the first case pass 0 gives "[1]/[1]" and pass 1 then turns both
    /// into "x". "{{{0}}}" builds "{0}" because doubled braces are literal. Placeholders without a
    /// value stay as they are.
    /// </summary>
    [Theory]
    [InlineData("[0]/[1]", "[{0}]", new object[] { "[1]", "x" }, "x/x")]
    [InlineData("[0] and [2]", "[{0}]", new object[] { "a", "b" }, "a and [2]")]
    [InlineData("{0}-{1}-[0]", "{{{0}}}", new object[] { "a", 7 }, "a-7-[0]")]
    [InlineData("no placeholder", "<{0}>", new object[] { "a" }, "no placeholder")]
    [InlineData("[0]", "[{0}]", new object[0], "[0]")]
    [InlineData("[0][0]", "[{0}]", new object[] { 1.5f }, "1.51.5")]
    public void Format_replaces_in_index_order(string format, string formatter, object[] values, string expected) =>
        Assert.Equal(expected, Extensions.Format(format, formatter, values));

    [Fact]
    public void Format_with_brackets_is_CFormat()
    {
        object[] values = ["one", 2, "[0]"];
        const string text = "[2] [1] [0] [3]";
        Assert.Equal(Helper.CFormat(text, values), Extensions.Format(text, "[{0}]", values));
        // A value is never scanned for placeholders already passed: "[0]" from value 2 stays.
        Assert.Equal("[0] 2 one [3]", Helper.CFormat(text, values));
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "a" }, "a")]
    [InlineData(new[] { "a", "b" }, "a & b")]
    [InlineData(new[] { "a", "b", "c" }, "a, b & c")]
    [InlineData(new[] { "a", "b", "c", "d" }, "a, b, c & d")]
    public void List_joins_with_the_final_separator_alone_before_the_last(string[] items, string expected) =>
        Assert.Equal(expected, Extensions.List(items, s => s, " & ", ", "));

    [Fact]
    public void AddUnique_and_Contains()
    {
        var list = new List<int> { 3, 5 };
        // The return value tells whether the item was appended; a duplicate leaves the list and
        // its order alone.
        Assert.False(list.AddUnique(5));
        Assert.True(list.AddUnique(4));
        Assert.Equal([3, 5, 4], list);

        var calls = 0;
        Assert.True(new List<string> { "x", "y", "z" }.Contains(s => { calls++; return s == "y"; }));
        // The search stops at the first match, so "z" is never passed to the predicate.
        Assert.Equal(2, calls);
        Assert.False(new List<string>().Contains(_ => true));
    }

    [Theory]
    [InlineData(7f, 0f, 5f, 5f)]
    [InlineData(-1f, 0f, 5f, 0f)]
    [InlineData(3f, 0f, 5f, 3f)]
    // Reversed bounds: the float form tests the maximum first.
    [InlineData(3f, 5f, 0f, 0f)]
    public void Clamp_of_a_float(float value, float min, float max, float expected)
    {
        // The value is passed by reference and changed in place, with X of the vector as minimum
        // and Y as maximum.
        Extensions.Clamp(ref value, new Vector2(min, max));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Clamp_of_vectors_tests_the_minimum_first()
    {
        var v2 = new Vector2(3f, 9f);
        // Components are clamped separately. X has reversed bounds 5 and 0: 3 is below the
        // minimum, so it becomes 5, where the float form would give 0. Y is capped from 9 to 5.
        Extensions.Clamp(ref v2, new Vector2(5f, 0f), new Vector2(0f, 5f));
        Assert.Equal(new Vector2(5f, 5f), v2);

        var v3 = new Vector3(-1f, 2f, 8f);
        Extensions.Clamp(ref v3, Vector3.Zero, new Vector3(5f));
        Assert.Equal(new Vector3(0f, 2f, 5f), v3);
    }
}
