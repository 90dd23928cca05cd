using Tovel.Flow;

namespace Tovel.Commands;

/// <summary>What the developer commands that build a world share: the designer data and a running game to draw from.</summary>
internal static class CommandData
{
    /// <summary>
    /// Fills the registries from the data of <paramref name="dataDir"/>; false, with every problem
    /// written to <paramref name="error"/> as "<c>command: data error: ...</c>", when it has any.
    /// </summary>
    public static bool Load(string dataDir, TextWriter error, string command)
    {
        var problems = new List<DataProblem>();
        DataBanks.LoadAll(dataDir, problems);
        foreach (var problem in problems)
        {
            error.WriteLine(command + ": data error: " + problem);
        }
        return problems.Count == 0;
    }

    /// <summary>A running game with the run's generator seeded with <paramref name="seed"/>.</summary>
    public static GameData NewGame(int seed)
    {
        var game = new GameObject("Game").AddComponent<GameData>();
        game.rng = new CustomRandom(seed);
        GameManager.currentGame = game;
        return game;
    }
}
