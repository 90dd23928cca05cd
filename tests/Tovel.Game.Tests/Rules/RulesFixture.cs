using Tovel.Engine.Core;
using Tovel.Foundation;
using Tovel.Flow;
using Tovel.Rules;

namespace Tovel.Game.Tests.Rules;

/// <summary>Resets the game and the engine, and gives the tests a running game with a seeded generator.</summary>
internal static class RulesFixture
{
    public const int Seed = 1234;

    public static void Reset()
    {
        GameState.Reset();
        GameManager.currentGame = new GameObject("Game").AddComponent<GameData>();
        GameManager.currentGame.rng = new CustomRandom(Seed);
    }

    /// <summary>A generator in the same state as the run's at the start of a test.</summary>
    public static CustomRandom Twin() => new(Seed);

    public static void AssertSameState(CustomRandom expected)
    {
        var actual = GameManager.currentGame!.rng;
        Assert.Equal(expected.inext, actual.inext);
        Assert.Equal(expected.inextp, actual.inextp);
    }
}
