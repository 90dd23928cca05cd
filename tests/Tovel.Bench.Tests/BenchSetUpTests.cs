using System.Diagnostics;
using System.Globalization;

namespace Tovel.Bench.Tests;

/// <summary>
/// Every bench case listed runs its set-up and one pass of each measure (<c>Tovel.Bench CASE
/// --once</c>) in a process of its own, as the bench runs it: a case that no longer starts fails
/// here rather than when someone next measures. The window cases run only where a display is.
/// </summary>
public sealed class BenchSetUpTests
{
    // The longest set-up (a soak run) takes seconds; only a case that hangs comes near this.
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(3);

    public static TheoryData<string> Cases => [.. BenchCases.All.Select(static c => c.Name)];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bench_case_sets_up_and_measures_once(string name)
    {
        var bench = BenchCases.Find(name)!;
        if (bench.Kind == BenchKind.window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Skip("no display: DISPLAY is not set; the window cases run under xvfb-run");
        }

        var (code, output) = Run(bench.Kind == BenchKind.window, name, "--once");

        Assert.True(code == 0, string.Create(CultureInfo.InvariantCulture, $"{name} --once exited with {code}:\n{Tail(output)}"));
    }

    [Fact]
    public void The_case_names_are_unique_and_every_BenchmarkDotNet_case_names_its_class()
    {
        Assert.Equal(BenchCases.All.Count, BenchCases.All.Select(static c => c.Name).Distinct().Count());
        Assert.All(BenchCases.All, static c => Assert.Equal(c.Kind == BenchKind.headless, c.Benchmarks != null));
        // Every class with benchmarks in the bench is a listed case.
        var listed = BenchCases.All.Select(static c => c.Benchmarks).OfType<Type>().ToHashSet();
        var classes = typeof(BenchCases).Assembly.GetTypes()
            .Where(static t => t.GetMethods().Any(static m => m.IsDefined(typeof(BenchmarkDotNet.Attributes.BenchmarkAttribute), false)));
        Assert.All(classes, t => Assert.Contains(t, listed));
    }

    private static string Tail(string output) => output.Length <= 4000 ? output : output[^4000..];

    // A window case gets a virtual display of its own where xvfb-run is there: the window tests
    // that run beside these drive the shared display's pointer, which a bench window would take.
    // Every case runs at the lowest priority where nice is there: the window tests beside these
    // wait for a game's frames in real time, and a set-up check is in no hurry.
    private static (int Code, string Output) Run(bool window, params string[] args)
    {
        List<string> command = [DotnetHost(), BenchDll(), .. args];
        if (window && OnPath("xvfb-run"))
        {
            command = ["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", .. command];
        }
        if (OnPath("nice"))
        {
            command = ["nice", "-n", "19", .. command];
        }
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1))
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(HangLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"Tovel.Bench {args[0]} did not finish within {HangLimit.TotalSeconds} s"));
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static bool OnPath(string file) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, file)));

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        return !string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet")) ? Path.Combine(root, "dotnet") : "dotnet";
    }

    // The bench's own build output, of the configuration of these tests, found from the repository root.
    private static string BenchDll()
    {
        var baseDir = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(baseDir).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(baseDir); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")))
            {
                var dll = Path.Combine(dir.FullName, "bench", "Tovel.Bench", "bin", configuration, "net10.0", "Tovel.Bench.dll");
                return File.Exists(dll) ? dll : throw new FileNotFoundException("build the solution first: the bench's Tovel.Bench.dll is missing", dll);
            }
        }
        throw new DirectoryNotFoundException("the repository root (Tovel.slnx) was not found above " + baseDir);
    }
}
