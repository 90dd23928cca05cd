/*
 * Checks how command-line text becomes typed values. NamedValues turns a name or number into an
 * enum value, ArgumentReader registers options and reads them all in one Read call, and the map
 * scene takes its size by the same naming rule. Read returns null and one error message when
 * anything is refused, so the tests compare either the values or that message. The current culture
 * and the static scene arguments would outlast a test, so both are put back in finally blocks.
 */
using System.Globalization;
using Tovel.Commands;
using Tovel.Engine.Scenes;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Commands;

public sealed class ArgumentReaderTests
{
    /// <summary>
    /// Ends in a count member like the game's own enums. The values must run without gaps from 0,
    /// because the described range, "0 to 2", is taken from the count of 3.
    /// </summary>
    private enum Colour
    {
        red = 0,
        green = 1,
        blue = 2,
        count = 3,
    }

    /// <summary>
    /// A null expectation means refused. The number 4 is refused because it equals HaltSize.length,
    /// the limit, just as its name is. The signed and padded forms are listed because the
    /// framework's enum parser would accept them.
    /// </summary>
    [Theory]
    [InlineData("big", HaltSize.big)]
    [InlineData("BIG", HaltSize.big)]
    [InlineData("Small", HaltSize.small)]
    [InlineData("0", HaltSize.tiny)]
    [InlineData("3", HaltSize.big)]
    [InlineData("length", null)]   // excluded: a count, not a size
    [InlineData("4", null)]
    [InlineData("-1", null)]
    [InlineData("+1", null)]
    [InlineData(" 1", null)]
    [InlineData("1,2", null)]      // a list of flags to the framework's own parser
    [InlineData("tiny,big", null)]
    [InlineData("huge", null)]
    [InlineData("", null)]
    public void A_size_is_its_name_in_any_case_or_its_number(string text, HaltSize? expected)
    {
        // The last argument is an exclusive limit: values from it upwards are not allowed.
        var parsed = NamedValues.TryParse(text, out var size, HaltSize.length);

        // A refused text counts as null, so whatever the failed parse left in size is not mistaken
        // for a result.
        Assert.Equal(expected, parsed ? size : null);
    }

    [Fact]
    public void The_allowed_values_are_described_in_order_with_their_numbers()
    {
        Assert.Equal("tiny, small, medium or big (or 0 to 3)", NamedValues.Describe(HaltSize.length));
        Assert.Equal("red, green or blue (or 0 to 2)", NamedValues.Describe(Colour.count));
    }

    /// <summary>
    /// The second column holds either the values read or the error. In the first row -7 follows
    /// --seed and is taken as its value despite the dash, whereas --on after --seed is recognised
    /// as an option and refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "-7", "--density", "0.25", "--colour", "BLUE", "--at", "3,-4", "--on" }, "-7 0.25 blue (3, -4) True")]
    [InlineData(new[] { "--seed=2" }, "2   False")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number from -10 to 10, not 'x'")]
    [InlineData(new[] { "--seed", "11" }, "--seed needs a whole number from -10 to 10, not '11'")]
    [InlineData(new[] { "--seed", "1.0" }, "--seed needs a whole number from -10 to 10, not '1.0'")]
    [InlineData(new[] { "--density", "0,5" }, "--density needs a number such as 0.5, not '0,5'")]
    [InlineData(new[] { "--density", "Infinity" }, "--density needs a number such as 0.5, not 'Infinity'")]
    [InlineData(new[] { "--colour", "count" }, "--colour needs red, green or blue (or 0 to 2), not 'count'")]
    [InlineData(new[] { "--at", "3;4" }, "--at needs a position X,Y, not '3;4'")]
    [InlineData(new[] { "--name", "" }, "--name needs a name, not an empty text")]
    [InlineData(new[] { "--seed" }, "Required argument missing for option: '--seed'.")]
    [InlineData(new[] { "--seed", "--on" }, "--seed needs a value before --on")]
    [InlineData(new[] { "--name", "--on" }, "--name needs a value before --on")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "Option '--seed' expects a single argument but 2 were provided.")]
    [InlineData(new[] { "--on", "true" }, "Unrecognized command or argument 'true'.")]
    [InlineData(new[] { "@args.txt" }, "Unrecognized command or argument '@args.txt'.")]
    [InlineData(new[] { "--colour", "red", "--shade" }, "Unrecognized command or argument '--shade'.")]
    public void Options_read_invariant_numbers_named_values_and_refuse_anything_else_with_one_message(string[] args, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // A culture that writes 0,5 must not change what 0.5 means on the command line.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var reader = new ArgumentReader("test");
            // Options have to be registered before Read; the handles returned here are what Get
            // later uses to fetch each value.
            var seed = reader.Int("--seed", min: -10, max: 10);
            var density = reader.Number("--density");
            var colour = reader.Named("--colour", false, Colour.count);
            var at = reader.Position("--at");
            var name = reader.Text("--name", "a name");
            var on = reader.Flag("--on");

            var values = reader.Read(args, out var error);

            // Options left out print as nothing, leaving runs of spaces. For --seed=2 the four
            // spaces in a row shrink to two, and so do the three in the expected text, which makes
            // them equal.
            var read = values is null
                ? error
                : string.Create(CultureInfo.InvariantCulture, $"{values.Get(seed)} {values.Get(density)} {values.Get(colour)} {(values.Get(at) is { } p ? $"({p.X}, {p.Y})" : "")} {values.Get(on)}").Replace("  ", " ", StringComparison.Ordinal);
            Assert.Equal(expected.Replace("  ", " ", StringComparison.Ordinal), read);
            _ = name;
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_required_option_left_out_is_named()
    {
        var reader = new ArgumentReader("test");
        // The handle is not kept, because Read is expected to fail before there is any value to
        // fetch.
        reader.Int("--seed", required: true);

        Assert.Null(reader.Read([], out var error));
        Assert.Equal("Option '--seed' is required.", error);
    }

    /// <summary>
    /// Unlike a command, the scene does not refuse a bad size: the excluded name "length" gives its
    /// default size.
    /// </summary>
    [Theory]
    [InlineData("BIG", HaltSize.big)]
    [InlineData("small", HaltSize.small)]
    [InlineData("2", HaltSize.medium)]
    [InlineData("length", MapPreviewScene.DefaultSize)]
    public void The_map_scene_reads_its_size_by_the_same_rule(string text, HaltSize expected)
    {
        // The arguments are static, so without the Clear below they would reach whichever scene
        // reads them next.
        SceneArguments.Set([new("size", text)]);
        try
        {
            Assert.Equal(expected, MapPreviewScene.ReadArguments().Size);
        }
        finally
        {
            SceneArguments.Clear();
        }
    }
}
