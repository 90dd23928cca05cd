using Tovel.Foundation;

namespace Tovel.Flow;

/// <summary>
/// The draws of the rules that stand outside the run's generator (whether a fire spreads or goes
/// out), so that no other rule draw depends on them, yet must repeat through a save and its load:
/// a generator of the day's own, made afresh whenever the map, the day or the phase changes, from
/// what a save keeps (the tribe's seed, the halt's place on the journey, the day, the phase). The
/// autosave ends a phase, so a loaded game draws from the next phase's generator just as the game
/// that went on.
/// </summary>
public static class DayDraws
{
    private static CustomRandom? _generator;
    private static (int Map, int Day, TurnPhase Phase) _key;

    /// <summary>A value in [0, 1) from the generator of the current map, day and phase.</summary>
    public static float Value()
    {
        var game = GameManager.currentGame;
        var key = (GameManager.MapSeed(game?.tribe?.seed ?? 0, game?.journey?.currentPos ?? default), TurnManager.currentMapTurnCount, TurnManager.CurrentPhase);
        if (_generator is null || key != _key)
        {
            _key = key;
            // Apart from the event rules' own day generator, which is seeded from the same map and day.
            _generator = new CustomRandom(unchecked((((key.Item1 * 31) + key.Item2) * 7) + (int)key.Item3 + 1009) & int.MaxValue);
        }
        return (float)_generator.NextDouble();
    }

    /// <summary>No generator, as at process start.</summary>
    internal static void Reset()
    {
        _generator = null;
        _key = default;
    }
}
