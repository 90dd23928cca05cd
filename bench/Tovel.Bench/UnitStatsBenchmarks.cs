using BenchmarkDotNet.Attributes;
using Tovel.Engine.Core;
using Tovel.Flow;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Bench;

/// <summary>
/// <c>unit-stats</c>: one tribe-wide query over 30 pupils, each carrying nine of the shipped traits,
/// the starting job bonuses and a level bonus of its job, with two tribe-wide modifiers; half of
/// them at work. Every modifier of every pupil is looked up and tested for the query. Target: under
/// 50 µs per query.
/// </summary>
public class UnitStatsBenchmarks
{
    private const int Pupils = 30;
    private const int TraitsEach = 9;

    [GlobalSetup]
    public void Setup()
    {
        GameState.Reset();
        if (DataCheck.Run(TextWriter.Null, DataLoader.DefaultDataDir()) != 0 || SJobsAssetBank.traitById.Count == 0)
        {
            throw new InvalidOperationException("unit-stats: the shipped designer data has problems");
        }
        var traits = SJobsAssetBank.traitById.Values.ToList();
        var bonuses = SJobsAssetBank.jobBonusById.Values.Where(static b => b.level == 1).ToList();
        var workplace = new GameObject("Farm").AddComponent<BuildingData>();
        workplace.type = BuildingType.farm;
        for (var i = 0; i < Pupils; i++)
        {
            var u = new GameObject("Pupil " + i).AddComponent<UnitData>();
            u.id = i;
            var bonus = bonuses[i % bonuses.Count];
            u.currentJob = bonus.job;
            foreach (var start in SJobsAssetBank.startingBonus)
            {
                u.activeMods.Add(UnitManager.GetModData(start));
            }
            u.activeMods.Add(UnitManager.GetModData(bonus));
            for (var t = 0; t < TraitsEach; t++)
            {
                u.activeMods.Add(new ModifierData { type = ModifierType.trait, id = traits[((i * TraitsEach) + t) % traits.Count].id });
            }
            if (i % 2 == 0)
            {
                u.workingBuilding = workplace;
                workplace.workers.Add(u);
            }
            UnitManager.units[i] = u;
        }
        UnitManager.globalUnitMods.Add(UnitManager.GetModData(bonuses[0]));
        UnitManager.globalUnitMods.Add(new ModifierData { type = ModifierType.trait, id = traits[0].id });
    }

    [GlobalCleanup]
    public void Cleanup() => GameState.Reset();

    /// <summary>A fold over job bonuses: the forecast horizon of major events.</summary>
    [Benchmark(Baseline = true)]
    public int TribeForecast() => UnitManager.GetTotalMajorPrevision();

    /// <summary>A fold over traits: the factor of a new halt's turn limit.</summary>
    [Benchmark]
    public float TribeHaltTime() => UnitManager.GetHaltTimeMult();

    /// <summary>A fold over every kind: the transport capacity of each of the 30 pupils, one after the other.</summary>
    [Benchmark]
    public int EveryPupilsCapacity()
    {
        var sum = 0;
        foreach (var u in UnitManager.units.Values)
        {
            sum += UnitManager.GetTransportCapacity(u, ResourceType.wood);
        }
        return sum;
    }
}
