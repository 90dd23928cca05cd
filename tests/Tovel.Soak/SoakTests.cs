using Tovel.Soak.Harness;

namespace Tovel.Soak;

/// <summary>
/// A few seeded whole runs headless, one per tribe and journey length: every day's save loaded back gives the same
/// dump, nothing is logged as an error, nothing hangs, and the run plays exactly as the same run played
/// without a single save and load, the same state at every day's autosave and the same end (a player
/// who continues every evening plays the run of one who never quits). The bench plays a hundred seeds
/// of each.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 5)]
    [InlineData(7, 6)]
    [InlineData(8, 7)]
    public void A_seeded_run_keeps_its_state_through_every_days_save_and_load(int seed, int tribe)
    {
        var result = SoakRun.Play(new SoakOptions(seed, tribe));
        output.WriteLine(result.ToString());
        if (result.Differing is { } d && Environment.GetEnvironmentVariable("TOVEL_SOAK_DUMPS") is { Length: > 0 } dir)
        {
            File.WriteAllText(Path.Combine(dir, $"soak-{seed}-{tribe}-before.txt"), d.Before);
            File.WriteAllText(Path.Combine(dir, $"soak-{seed}-{tribe}-after.txt"), d.After);
        }
        Assert.True(result.Passed, result.ToString());
        Assert.NotNull(result.Outcome);
        Assert.True(result.Reloads > 0 || result.Days == 0, "no day's save was loaded back");

        var unsaved = SoakRun.Play(new SoakOptions(seed, tribe) { CheckSaves = false });
        output.WriteLine("without saves: " + unsaved);
        Assert.True(unsaved.Passed, unsaved.ToString());
        Assert.Null(result.EndDiffersFrom(unsaved));
    }
}
