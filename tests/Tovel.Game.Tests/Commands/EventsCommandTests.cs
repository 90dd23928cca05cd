using Tovel.Commands;
using Tovel.Flow;

namespace Tovel.Game.Tests.Commands;

/// <summary>
/// <c>tovel events</c>: a later halt's schedule for a turn limit and a karma, printed with the
/// karma it leaves, then the cleanups' strikes; the same on every run and with a save and load
/// half-way; a bad argument refused.
/// </summary>
[Collection("Static")]
public sealed class EventsCommandTests : IDisposable
{
    public EventsCommandTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    private static (int Code, string Output) Run(params string[] args)
    {
        GameState.Reset();
        var output = new StringWriter();
        var code = new EventsCommand().Run(args, output, TextWriter.Null);
        return (code, output.ToString());
    }

    [Fact]
    public void A_schedule_and_its_strikes_print_the_same_twice_and_after_a_load_half_way()
    {
        string[] args = ["--seed", "3", "--halt-index", "1", "--turn-limit", "30", "--karma", "-1000", "--days", "14"];
        var (code, first) = Run(args);
        var (_, again) = Run(args);
        var (_, reloaded) = Run([.. args, "--reload"]);

        Assert.Equal(CommandExit.Done, code);
        Assert.Equal(first, again);
        Assert.Equal(first, reloaded);
        var lines = first.Split('\n');
        // Bad karma buys aleas back at 50 each: k drawn in [-10, -4) gives the two aleas a limit of 30 allows.
        Assert.Equal("seed 3, tribe 0, halt index 1, turn limit 30, karma -900", lines[0]);
        var schedule = lines.Skip(1).TakeWhile(static l => l.StartsWith("turn ", StringComparison.Ordinal)).ToList();
        Assert.Single(schedule, static l => l.Contains(" major ", StringComparison.Ordinal));
        Assert.Contains(lines, static l => l.StartsWith("alea ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--turn-limit", "0")]
    [InlineData("--halt-index", "-1")]
    public void A_bad_argument_is_refused(string option, string value)
    {
        Assert.Equal(CommandExit.BadArguments, Run("--seed", "1", option, value).Code);
    }
}
