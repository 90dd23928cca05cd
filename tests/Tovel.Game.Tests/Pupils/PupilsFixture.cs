using BrixTools;
using Tovel.Buildings;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>
/// A running game with a seeded generator, an empty stock and hand-made job bonuses and traits, so
/// each test states exactly the definitions its pupils carry. Reset before and after every test.
/// </summary>
public abstract class PupilsFixture : IDisposable
{
    public const int Seed = 2718;

    protected readonly GameData Game;

    protected PupilsFixture()
    {
        GameState.Reset();
        Game = new GameObject("Game").AddComponent<GameData>();
        Game.rng = new CustomRandom(Seed);
        Game.tribe = new TribeSO { id = 1 };
        GameManager.currentGame = Game;
        ResourceManager.Init();
    }

    public void Dispose()
    {
        GameState.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>A generator in the state of the run's at the start of a test.</summary>
    protected static CustomRandom Twin() => new(Seed);

    /// <summary>A pupil in the registry with 0 experience in every job, as the pupil set-up leaves it.</summary>
    protected static UnitData Pupil(string name = "Pupil", Job job = Job.none)
    {
        var u = new GameObject(name).AddComponent<UnitData>();
        for (var j = Job.gatherer; j < Job.length; j++)
        {
            u.xpByJob[j] = 0;
        }
        for (var r = ResourceType.fruits; r < ResourceType.length; r++)
        {
            u.transportCapacityByResource[r] = 0;
        }
        u.currentJob = job;
        u.id = UnitManager.units.Count;
        UnitManager.units[u.id] = u;
        return u;
    }

    /// <summary>A registered job bonus; <paramref name="set"/> fills its fields.</summary>
    protected static JobBonusSO Bonus(Job job, int level, int id = 0, Action<JobBonusSO>? set = null)
    {
        var b = new JobBonusSO { job = job, level = level, id = id, name = $"bonus_{job}_{level}_{id}" };
        set?.Invoke(b);
        SJobsAssetBank.jobBonusById[b.GetFullId] = b;
        return b;
    }

    /// <summary>A registered trait, unlocked in the profile; <paramref name="set"/> fills its fields.</summary>
    protected static TraitSO Trait(int id, Action<TraitSO>? set = null, TraitType type = TraitType.neutral)
    {
        var t = new TraitSO { id = id, type = type, name = $"trait_{id}" };
        set?.Invoke(t);
        SJobsAssetBank.traitById[id] = t;
        GameManager.profile.unlockedTraits.Add(id);
        return t;
    }

    protected static ModifierData TraitMod(TraitSO t) => new() { type = ModifierType.trait, id = t.id, duration = -1 };

    protected static ModifierData BonusMod(JobBonusSO b) => new() { type = ModifierType.job, id = b.GetFullId, duration = -1 };

    protected static List<int> TraitIds(UnitData u) =>
        [.. u.activeMods.Where(static m => m.type == ModifierType.trait).Select(static m => m.id)];

    protected static List<int> BonusIds(UnitData u) =>
        [.. u.activeMods.Where(static m => m.type == ModifierType.job).Select(static m => m.id)];

    /// <summary>Runs the timers for <paramref name="seconds"/> of fixed steps.</summary>
    protected static void RunTimers(float seconds)
    {
        for (var t = 0f; t < seconds - 0.001f; t += Time.FixedStep)
        {
            TimerManager.FixedStepPump(Time.FixedStep);
        }
    }
}
