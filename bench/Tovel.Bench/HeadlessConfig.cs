using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Tovel.Bench;

/// <summary>
/// How the headless cases run on BenchmarkDotNet: a short job (a few warm-up and measured
/// iterations, one launch) inside this process, so a case takes seconds rather than the minutes
/// of a default job with a separately built runner; allocations are reported beside the times.
/// Options given after the case on the command line (for example <c>--filter '*Read*'</c>) are
/// BenchmarkDotNet's own.
/// </summary>
public static class HeadlessConfig
{
    public static IConfig Create() => DefaultConfig.Instance
        .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).AsDefault())
        .AddDiagnoser(MemoryDiagnoser.Default)
        // Reports land beside the binaries, never in the working tree.
        .WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"));
}
