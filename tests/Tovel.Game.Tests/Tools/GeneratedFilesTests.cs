using System.ComponentModel;
using System.Diagnostics;

namespace Tovel.Game.Tests.Tools;

/// <summary>
/// Committed files that a tool under tools/ writes: each tool runs again on a copy of its inputs in
/// a temporary folder, and what it writes must be exactly what is committed. A difference means
/// the output was edited by hand or the tool's input changed without running it.
/// </summary>
public sealed class GeneratedFilesTests : IDisposable
{
    private readonly string _scratch = Directory.CreateTempSubdirectory("tovel-regen-").FullName;

    public void Dispose() => Directory.Delete(_scratch, true);

    /// <summary>The repository's root above the test binaries (the tools and their inputs are sources, not copied to the output).</summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")))
            {
                return dir.FullName;
            }
        }
        Assert.Skip("the repository's sources are not above the test binaries, so the tools cannot run");
        return "";
    }

    /// <summary>Copies files of the repository into the scratch folder under the same relative paths.</summary>
    private void Copy(string root, params string[] relative)
    {
        foreach (var path in relative)
        {
            var target = Path.Combine(_scratch, path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(root, path), target);
        }
    }

    private static (int Code, string Output) Run(string file, string workingDir, params string[] args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = workingDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Bytecode caches would land beside the copied scripts; nothing needs them.
        start.Environment["PYTHONDONTWRITEBYTECODE"] = "1";
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout + stderr.GetAwaiter().GetResult());
    }

    /// <summary>Every file under a folder by its path relative to it, with '/' between parts.</summary>
    private static SortedDictionary<string, byte[]> Tree(string dir) => new(
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f).Replace('\\', '/'), File.ReadAllBytes),
        StringComparer.Ordinal);

    private static void AssertSameFiles(string committed, string regenerated, string what)
    {
        var (want, got) = (Tree(committed), Tree(regenerated));
        var faults = new List<string>();
        faults.AddRange(want.Keys.Except(got.Keys).Select(f => f + " is committed but not written"));
        faults.AddRange(got.Keys.Except(want.Keys).Select(f => f + " is written but not committed"));
        faults.AddRange(want.Keys.Intersect(got.Keys).Where(f => !want[f].AsSpan().SequenceEqual(got[f])).Select(f => f + " differs"));
        Assert.True(faults.Count == 0, what + ":\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_text_key_list_regenerates_the_committed_LangKeys_file()
    {
        var root = Root();
        const string output = "src/Tovel.Game/Foundation/LangKeys.cs";
        Copy(root, "tools/langkeys/GenerateLangKeys.cs", "tools/langkeys/keys.txt");
        // The tool writes beside the folder it sits in, so its copy writes into the scratch folder.
        Directory.CreateDirectory(Path.Combine(_scratch, Path.GetDirectoryName(output)!));
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

        var (code, text) = Run(dotnet, _scratch, "run", Path.Combine(_scratch, "tools/langkeys/GenerateLangKeys.cs"));

        Assert.True(code == 0, "tools/langkeys failed:\n" + text);
        Assert.True(File.ReadAllBytes(Path.Combine(root, output)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_scratch, output))),
            output + " is not what tools/langkeys writes from keys.txt: run dotnet run tools/langkeys/GenerateLangKeys.cs");
    }

    [Fact]
    public void The_content_generator_regenerates_the_committed_designer_data_and_English_texts()
    {
        var root = Root();
        var scripts = Directory.GetFiles(Path.Combine(root, "tools", "data"), "*.py").Select(f => Path.GetRelativePath(root, f)).ToArray();
        // Its inputs besides the scripts: the fixed text keys, the English file it merges into,
        // the icon bank that the icon tool writes and the generator keeps, and the enumerations the sound bank has a record for each value of.
        Copy(root, [.. scripts, "src/Tovel.Game/Foundation/LangKeys.cs", "assets/lang/en_US.json", "assets/data/banks/icons.json",
            "src/Tovel.Game/Effects/UISound.cs", "src/Tovel.Game/Rules/Tables/BuildingType.cs"]);

        (int Code, string Output) result;
        try
        {
            result = Run("python3", _scratch, Path.Combine(_scratch, "tools", "data", "generate.py"));
        }
        catch (Win32Exception e)
        {
            Assert.Skip("python3 cannot be started (" + e.Message + "), so tools/data cannot run");
            return;
        }

        Assert.True(result.Code == 0, "tools/data/generate.py failed:\n" + result.Output);
        const string hint = "run python3 tools/data/generate.py";
        AssertSameFiles(Path.Combine(root, "assets", "data"), Path.Combine(_scratch, "assets", "data"), "assets/data is not what the generator writes (" + hint + ")");
        Assert.True(File.ReadAllBytes(Path.Combine(root, "assets/lang/en_US.json")).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_scratch, "assets/lang/en_US.json"))),
            "assets/lang/en_US.json is not what the generator leaves it (" + hint + ")");
    }
}
