/*
 * Reads the command line, has SoundBank generate the sounds into the output folder, and prints the
 * slowest, the written files and a summary. It returns 0 on success and 2 on a bad argument,
 * before anything is generated.
 */
using System.Diagnostics;
using System.Globalization;
using Tovel.Sounds;

// Makes the game's sounds: dotnet run -c Release --project tools/sounds [-- --out DIR] [--only PREFIX]
var output = default(string);
var only = default(string);
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a value after the option, so a trailing --out falls to the default case
        // and is reported as unknown.
        case "--out" when i + 1 < args.Length:
            // Stepping i here consumes the value, so the loop doesn't read it as an option.
            output = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: tovel-sounds [--out DIR] [--only PREFIX]");
            return 2;
    }
}
output ??= Path.Combine(FindRepositoryRoot(), "assets", "sounds");
var clock = Stopwatch.StartNew();
// Half the processors, but at least one: with a single processor 1 / 2 is 0.
var result = SoundBank.Generate(output, only, Math.Max(1, Environment.ProcessorCount / 2));
foreach (var (name, seconds) in result.Times.Take(5))
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest: {name} {seconds:0.00} s"));
}
foreach (var file in result.Written)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {file}"));
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{result.Manifest.Count} sounds, {result.TotalBytes / 1048576.0:0.00} MiB, {result.Written.Count} files changed, {clock.Elapsed.TotalSeconds:0.0} s, in {output}"));
return 0;

static string FindRepositoryRoot()
{
    // Climbs from the program's own folder, not the working directory, until the solution file
    // turns up.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")))
        {
            return dir.FullName;
        }
    }
    // With no solution file above, the working directory serves as the root.
    return Directory.GetCurrentDirectory();
}
