using Tovel.Flow;

namespace Tovel.World;

/// <summary>What the world's developer commands share: the designer data and a running game to draw from.</summary>
internal static class CommandData
{
    /// <summary>Fills the registries from the shipped data; false, with every problem written, when it has any.</summary>
    public static bool Load(TextWriter output, string command)
    {
        var problems = new List<DataProblem>();
        var data = DataLoader.Load(DataLoader.DefaultDataDir(), problems);
        DataBanks.ResetAll();
        DataBanks.Fill(data, problems);
        foreach (var problem in problems)
        {
            output.WriteLine(command + ": data error: " + problem);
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
