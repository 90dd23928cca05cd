using Tovel.Flow;

namespace Tovel.Rules;

/// <summary>
/// The random picks of the registries: the candidates in registration order, shuffled lazily with
/// the run's generator, first element taken, so a pick costs exactly one draw.
/// </summary>
internal static class RulePicks
{
    /// <summary>The run's seeded generator.</summary>
    public static CustomRandom Rng =>
        GameManager.currentGame?.rng ?? throw new InvalidOperationException("A random pick needs a running game and its generator.");

    /// <summary>One candidate drawn at random; an empty pool is a designer-data error named by <paramref name="pool"/>.</summary>
    public static T Pick<T>(IReadOnlyCollection<T> candidates, string pool)
    {
        if (candidates.Count == 0)
        {
            throw new InvalidOperationException($"No candidate for a random pick of {pool}: the designer data must provide one.");
        }
        return candidates.Shuffle(Rng).First();
    }
}
