using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tovel.Buildings;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.World;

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

    /// <summary>
    /// A process as it starts and the registries filled from <paramref name="dataDir"/>, then the
    /// tribe of <paramref name="tribeId"/>; false, with the reason written to <paramref name="error"/>
    /// as "<c>command: ...</c>", when the data has problems or the tribe is unknown.
    /// </summary>
    public static bool TryLoadTribe(string command, string dataDir, int tribeId, TextWriter error, [NotNullWhen(true)] out TribeSO? tribe)
    {
        // A game of its own: nothing of an earlier run in this process shows through.
        GameState.Reset();
        if (!Load(dataDir, error, command))
        {
            tribe = null;
            return false;
        }
        if (STribesBank.tribeById.TryGetValue(tribeId, out tribe))
        {
            return true;
        }
        var known = string.Join(", ", STribesBank.tribeById.Keys.Order().Select(k => k.ToString(CultureInfo.InvariantCulture)));
        error.WriteLine(command + ": no tribe " + tribeId.ToString(CultureInfo.InvariantCulture) + " (known: " + known + ")");
        return false;
    }

    /// <summary>
    /// A process as it starts, the registries filled from <paramref name="dataDir"/> and a new run of
    /// the tribe built headless (<see cref="StartNewGame"/>); false, with the reason written to
    /// <paramref name="error"/> as "<c>command: ...</c>", when the data has problems, the tribe is
    /// unknown or the run cannot be built.
    /// </summary>
    public static bool TryStartNewGame(string command, string dataDir, int tribeId, int seed, int? pupils, TextWriter error,
        [NotNullWhen(true)] out TribeSO? tribe, [NotNullWhen(true)] out CellInfo? start)
    {
        start = null;
        if (!TryLoadTribe(command, dataDir, tribeId, error, out tribe))
        {
            return false;
        }
        MapGenCommand.SetUpTemplates();
        try
        {
            start = StartNewGame(tribe, seed, pupils);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or KeyNotFoundException)
        {
            error.WriteLine(command + ": " + e.Message);
            tribe = null;
            return false;
        }
    }

    /// <summary>
    /// A new run of the tribe built headless, a frame at a time, through the game's own new game
    /// (<see cref="GameManager.NewGame"/>) on the game scene's objects, <paramref name="seed"/>
    /// standing for the tribe's seed. <paramref name="pupils"/> replaces the tribe's pupil count
    /// when given. Nothing is saved. The pupils end hidden in the caravan on the start cell, which
    /// is returned.
    /// </summary>
    public static CellInfo StartNewGame(TribeSO tribe, int seed, int? pupils = null)
    {
        HeadlessGame.Build();
        var run = tribe.WithSeed(seed);
        if (pupils is { } count)
        {
            run = run.WithPupilCount(count);
        }
        var task = GameScript.OnLoop(() => GameManager.NewGame(Constants.saveName, run));
        const int frames = 2000;
        if (!EngineLoop.RunUntil(() => task.IsCompleted, frames, 0f))
        {
            throw new TimeoutException("the new game was not ready after " + frames.ToString(CultureInfo.InvariantCulture) + " frames");
        }
        task.GetAwaiter().GetResult();
        var caravan = UnitManager.units.Values.FirstOrDefault(static u => u && u.type == UnitType.caravan);
        return caravan?.currentCell ?? throw new InvalidOperationException("The new game has no caravan on the map.");
    }

    /// <summary>
    /// The most pupils a command's run may start with: the unit registry numbers every pupil's
    /// body and windows, and a run of more is minutes of building for nothing a test needs.
    /// </summary>
    public const int MaxPupils = 100;

    /// <summary>A running game with the run's generator seeded with <paramref name="seed"/>.</summary>
    public static GameData NewGame(int seed)
    {
        var game = new GameObject("Game").AddComponent<GameData>();
        game.rng = new CustomRandom(seed);
        GameManager.currentGame = game;
        return game;
    }
}
