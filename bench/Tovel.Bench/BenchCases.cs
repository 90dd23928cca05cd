using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Tovel.Bench;

/// <summary>How a bench case runs.</summary>
public enum BenchKind
{
    /// <summary>On BenchmarkDotNet, headless.</summary>
    headless,

    /// <summary>Its own timed loop, headless.</summary>
    loop,

    /// <summary>Its own timed loop in the window: it needs a display, and a process of its own (one window per process).</summary>
    window,
}

/// <summary>
/// One bench case: the name it is run by, how it runs, and its run with the arguments after the
/// name. A BenchmarkDotNet case names its class; <paramref name="OnceArgs"/> are the arguments of
/// its run in the set-up check (a smaller run where the full one takes minutes).
/// </summary>
public sealed record BenchCase(string Name, BenchKind Kind, Func<string[], int> Run, Type? Benchmarks = null, string[]? OnceArgs = null);

/// <summary>
/// Every bench case, in the order <c>Tovel.Bench</c> lists them; <c>headless</c> runs the
/// BenchmarkDotNet ones in this order. A new case is one line here, and the set-up check
/// (<see cref="RunOnce"/>, run by tests/Tovel.Bench.Tests for every case listed) covers it at once.
/// </summary>
public static class BenchCases
{
    public static readonly IReadOnlyList<BenchCase> All =
    [
        new("start-scene", BenchKind.window, static _ => Program.StartSceneBench.Run()),
        new("ui", BenchKind.window, UIBench.Run),
        new("map-scene", BenchKind.window, MapSceneBench.Run, OnceArgs: ["0"]),
        new("boot", BenchKind.window, static _ => BootBench.Run()),
        new("game-scene", BenchKind.window, GameSceneBench.Run),
        new("shell-buttons", BenchKind.loop, ShellButtonsBench.Run),
        new("menu", BenchKind.loop, MenuBench.Run),
        new("campaign", BenchKind.loop, CampaignBench.Run),
        new("settings", BenchKind.window, SettingsBench.Run),
        new("soak", BenchKind.loop, SoakBench.Run, OnceArgs: ["--seeds", "1", "--tribes", "0", "--no-saves"]),
        new("restore", BenchKind.loop, RestoreBench.Run, OnceArgs: ["--rounds", "1"]),
        new("mixer", BenchKind.loop, MixerBench.Run),
        new("feedback", BenchKind.loop, FeedbackBench.Run),
        Headless<RandomBenchmarks>("random"),
        Headless<NrbfBenchmarks>("nrbf"),
        Headless<PathBenchmarks>("path"),
        Headless<MapGenBenchmarks>("mapgen"),
        Headless<DataLoadBenchmarks>("data-load"),
        Headless<FrameBenchmarks>("frame"),
        Headless<TurnBenchmarks>("turn"),
        Headless<UnitStatsBenchmarks>("unit-stats"),
        Headless<UnitsBenchmarks>("units"),
        Headless<BuildingsBenchmarks>("buildings"),
        Headless<BuildingRecordsBenchmarks>("building-records"),
        Headless<SaveBenchmarks>("save"),
        Headless<WalkBenchmarks>("walk"),
        Headless<EligibilityBenchmarks>("eligibility"),
        Headless<ActionPhaseBenchmarks>("action"),
        Headless<UnitWindowBenchmarks>("unit-window"),
        Headless<BuildMenuBenchmarks>("build-menu"),
        Headless<JobsWindowBenchmarks>("jobs-window"),
        Headless<MapLabelsBenchmarks>("map-labels"),
        Headless<EventsBenchmarks>("events"),
    ];

    /// <summary>The case of a name; none for an unknown one.</summary>
    public static BenchCase? Find(string name) => All.FirstOrDefault(c => c.Name == name);

    /// <summary>The BenchmarkDotNet classes, in the list's order.</summary>
    public static Type[] HeadlessBenchmarks => [.. All.Select(static c => c.Benchmarks).OfType<Type>()];

    /// <summary>
    /// The set-up check of a case: a BenchmarkDotNet case runs its global set-up, each benchmark
    /// once (with its iteration set-up and clean-up) and its clean-up, for every combination of
    /// its parameters; a loop or window case runs with every timed loop cut to one pass. 0 when it
    /// ran; a failure throws or returns the case's own exit code.
    /// </summary>
    public static int RunOnce(BenchCase bench)
    {
        ArgumentNullException.ThrowIfNull(bench);
        Program.Once = true;
        try
        {
            if (bench.Benchmarks is { } type)
            {
                foreach (var values in Combinations(ParameterMembers(type)))
                {
                    SetUpOnce(type, values);
                }
                return 0;
            }
            return bench.Run(bench.OnceArgs ?? []);
        }
        finally
        {
            Program.Once = false;
        }
    }

    private static BenchCase Headless<T>(string name) => new(name, BenchKind.headless, static args => Program.RunHeadless([typeof(T)], args), typeof(T));

    private static void SetUpOnce(Type type, IReadOnlyList<(PropertyInfo Member, object? Value)> values)
    {
        var instance = Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name + " cannot be made");
        foreach (var (member, value) in values)
        {
            member.SetValue(instance, value);
        }
        Invoke<GlobalSetupAttribute>(type, instance);
        try
        {
            foreach (var benchmark in type.GetMethods().Where(static m => m.GetCustomAttribute<BenchmarkAttribute>() != null))
            {
                Invoke<IterationSetupAttribute>(type, instance);
                benchmark.Invoke(instance, null);
                Invoke<IterationCleanupAttribute>(type, instance);
            }
        }
        finally
        {
            Invoke<GlobalCleanupAttribute>(type, instance);
        }
    }

    private static void Invoke<TAttribute>(Type type, object instance)
        where TAttribute : Attribute
    {
        foreach (var method in type.GetMethods().Where(static m => m.GetCustomAttribute<TAttribute>() != null))
        {
            method.Invoke(instance, null);
        }
    }

    private static List<(PropertyInfo Member, object?[] Values)> ParameterMembers(Type type) =>
    [
        .. type.GetProperties()
            .Select(static p => (p, p.GetCustomAttribute<ParamsAttribute>()))
            .Where(static x => x.Item2 != null)
            .Select(static x => (x.p, x.Item2!.Values)),
    ];

    private static IEnumerable<IReadOnlyList<(PropertyInfo Member, object? Value)>> Combinations(List<(PropertyInfo Member, object?[] Values)> members)
    {
        IEnumerable<List<(PropertyInfo, object?)>> all = [[]];
        foreach (var (member, values) in members)
        {
            all = [.. all.SelectMany(c => values.Select(v => (List<(PropertyInfo, object?)>)[.. c, (member, v)]))];
        }
        return all;
    }
}
