using BrixTools;
using Tovel.Buildings;
using Tovel.Commands;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.World;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// A running game on a small map of explored plain cells of cost 1 (7 × 5, laid out and linked as a
/// generated map is), with the game's own templates: pupils made from the pupil template (balloons,
/// gathering effect, animator), buildings from theirs, and terrain for the cells a step transforms.
/// A day's action phase runs as the game runs it: the phase call, then frames of the unit system
/// until every body stands, then the cleanup's queued releases. Reset before and after every test.
/// </summary>
public abstract class WorkFixture : IDisposable
{
    public const int Seed = 1618;
    public const int Width = 7;
    public const int Height = 5;

    protected readonly GameData Game;
    protected readonly CellInfo[,] Cells;
    protected readonly List<string> Errors = [];

    protected WorkFixture()
    {
        GameState.Reset();
        MapGenCommand.SetUpTemplates();
        // The continuations of a cell's transformation come back on the frames' main thread.
        MainThreadContext.Install();
        Log.LineWritten += OnLine;
        Game = new GameObject("Game").AddComponent<GameData>();
        Game.rng = new CustomRandom(Seed);
        Game.tribe = new TribeSO { id = 0 };
        Game.mapRoot = new GameObject("Map").Transform;
        GameManager.currentGame = Game;
        Cells = TestGame.PlainMap(Game, Width, Height);
        Game.GameObject.AddComponent<TimeSystem>();
        Game.GameObject.AddComponent<UnitSystem>();
        TurnManager.Init((int)TurnPhase.action, 30);
        ResourceManager.Init();
        BuildingManager.Init(null);
        EngineLoop.RunFrame(0f);
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        GameState.Reset();
        GC.SuppressFinalize(this);
    }

    private void OnLine(LogEntry e)
    {
        if (e.Level >= LogLevel.Error)
        {
            Errors.Add(e.Message);
        }
    }

    /// <summary>The errors logged by failed work steps (the bare pupils have no job looks, which is logged too).</summary>
    protected List<string> StepErrors => [.. Errors.Where(static e => e.StartsWith("The work step of ", StringComparison.Ordinal))];

    /// <summary>A generator in the state of the run's at the start of a test.</summary>
    protected static CustomRandom Twin() => new(Seed);

    /// <summary>The cell at the column and row now (a transformation replaces the cell object).</summary>
    protected CellInfo At(int x, int y) => Game.map!.cells![x + (Width * y)];

    /// <summary>A new pupil of the tribe from the pupil template, on the first free place of the cell.</summary>
    protected UnitData PupilOn(int x, int y)
    {
        var cell = At(x, y);
        var place = cell.FirstFreePlace;
        var u = UnitManager.NewUnit(cell);
        cell.units[place] = u;
        return u;
    }

    /// <summary>A finished building of the type on the cell.</summary>
    protected BuildingData Built(BuildingType type, int x, int y, bool permanent = true)
    {
        var b = BuildingManager.NewBuilding(type, At(x, y));
        b.permanent = permanent;
        BuildingManager.Build(b);
        return b;
    }

    /// <summary>Makes the cell a forest holding the wood.</summary>
    protected CellInfo Forest(int x, int y, int wood)
    {
        var c = At(x, y);
        c.type = CellType.forest;
        c.quantityByResource[ResourceType.wood] = wood;
        return c;
    }

    /// <summary>A registered job bonus; <paramref name="set"/> fills its fields.</summary>
    protected static JobBonusSO Bonus(Job job, int level, int id = 0, Action<JobBonusSO>? set = null)
    {
        var b = new JobBonusSO { job = job, level = level, id = id, name = $"bonus_{job}_{level}_{id}" };
        set?.Invoke(b);
        SJobsAssetBank.jobBonusById[b.GetFullId] = b;
        return b;
    }

    protected static ModifierData BonusMod(JobBonusSO b) => new() { type = ModifierType.job, id = b.GetFullId, duration = -1 };

    /// <summary>A registered trait, unlocked in the profile; <paramref name="set"/> fills its fields.</summary>
    protected static ModifierData TraitMod(int id, Action<TraitSO> set)
    {
        var t = new TraitSO { id = id, name = $"trait_{id}" };
        set(t);
        SJobsAssetBank.traitById[id] = t;
        GameManager.profile.unlockedTraits.Add(id);
        return new ModifierData { type = ModifierType.trait, id = id, duration = -1 };
    }

    /// <summary>Stock of a resource.</summary>
    protected static int Stock(ResourceType r) => ResourceManager.GetResource(r);

    /// <summary>
    /// One day's action phase: every unit with a fresh day of movement points, the phase's call
    /// (the day's knowledge, every unit's step), frames until every body stands, then the releases
    /// the cleanup carries out.
    /// </summary>
    protected static void ActionPhase()
    {
        foreach (var u in UnitManager.units.Values)
        {
            u.MPSpent = 0;
        }
        UnitSystem.ActivateAll();
        Frames(300);
        Cleanup();
    }

    /// <summary>The end of the cleanup: the queued releases.</summary>
    protected static void Cleanup()
    {
        foreach (var u in UnitManager.removeWorkeplaceOnCleanup.ToList())
        {
            UnitManager.RemoveWorkplace(u, true, true);
        }
        UnitManager.removeWorkeplaceOnCleanup.Clear();
    }

    /// <summary>Frames of 0.02 s: bodies walk, arrivals work, timers and continuations run.</summary>
    protected static void Frames(int count) => EngineLoop.RunFrames(count, 0.02f);
}
