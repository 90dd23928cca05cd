/*
 * Runs the path command in-process against a filled test map or none, and checks its exit code and
 * printed text. MapSource is the seam: a test sets it to null or to a delegate, so no real map is
 * generated. One StringWriter serves as both output and error, so a message is found whichever
 * stream it went to. GameState is static and is reset before and after each test.
 */
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Commands;
using Tovel.Game.Tests.World.PathFinding;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Commands;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which matters because they
/// share the static GameState.
/// </summary>
[Collection("Static")]
public sealed class PathCommandTests : IDisposable
{
    public PathCommandTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
    }

    [Fact]
    public void Without_a_map_generator_the_command_says_so_and_fails()
    {
        var command = new PathCommand { MapSource = null };
        var output = new StringWriter();

        var code = command.Run(["--halt-type", "0", "--size", "big", "--seed", "3", "--from", "0,0", "--to", "5,5"], output, output);

        Assert.Equal(1, code);
        Assert.Contains("map generator not available", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void On_a_map_it_prints_each_step_and_the_costs()
    {
        // Records the size the command asks for, to show that the word "tiny" was resolved through
        // SHaltBank before the map was made.
        Vector2Int? asked = null;
        var command = new PathCommand
        {
            MapSource = (_, size, _) =>
            {
                asked = size;
                return TestMaps.Filled(size.X, size.Y, 'P');
            },
        };
        var output = new StringWriter();

        var code = command.Run(["--halt-type", "0", "--size", "tiny", "--seed", "3", "--from", "0,0", "--to", "3,0"], output, output);

        Assert.Equal(0, code);
        Assert.Equal(SHaltBank.sizeBySizeId[HaltSize.tiny].size, asked);
        var text = output.ToString();
        Assert.Contains("(3, 0) plain", text, StringComparison.Ordinal);
        // From (0, 0) to (3, 0) is three moves, so the starting cell is not counted as a step.
        Assert.Contains("steps: 3", text, StringComparison.Ordinal);
        Assert.Contains("ranking cost:", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Code 2 is for arguments that cannot be read: a missing option, an unknown size, "0;0" for a
    /// cell. Code 1 is for readable ones that name nothing: halt type 99, or x 50 on a tiny map.
    /// </summary>
    [Theory]
    [InlineData(2, "--size", "big", "--seed", "3", "--from", "0,0", "--to", "5,5")]
    [InlineData(2, "--halt-type", "0", "--size", "huge", "--seed", "3", "--from", "0,0", "--to", "5,5")]
    [InlineData(2, "--halt-type", "0", "--size", "big", "--seed", "3", "--from", "0;0", "--to", "5,5")]
    [InlineData(1, "--halt-type", "99", "--size", "big", "--seed", "3", "--from", "0,0", "--to", "5,5")]
    [InlineData(1, "--halt-type", "0", "--size", "tiny", "--seed", "3", "--from", "0,0", "--to", "50,5")]
    public void Bad_arguments_and_cells_off_the_map_fail_with_a_message(int expected, params string[] args)
    {
        var command = new PathCommand { MapSource = (_, size, _) => TestMaps.Filled(size.X, size.Y, 'P') };
        var output = new StringWriter();

        Assert.Equal(expected, command.Run(args, output, output));
        Assert.StartsWith("path: ", output.ToString(), StringComparison.Ordinal);
    }
}
