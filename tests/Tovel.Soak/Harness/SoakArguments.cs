using System.CommandLine;
using Tovel.Commands;

namespace Tovel.Soak.Harness;

/// <summary>
/// What the bench's <c>soak</c> is asked to play, read by the game's one argument reader:
/// <c>--seeds N</c> (100) seeds per tribe from <c>--first K</c> (1), <c>--tribes 0,4</c> (all eight),
/// or one run <c>--seed K [--tribe T] [--trace] [--day-dumps DIR]</c> (each day's state dump, saved and unsaved, as files in DIR); <c>--no-saves</c>, <c>--data DIR</c>.
/// </summary>
public sealed record SoakArguments(int Seeds, int First, IReadOnlyList<int> Tribes, int? Seed, int Tribe, bool Trace, bool Saves, string? Data, string? DayDumps = null)
{
    /// <summary>The usage line.</summary>
    public const string Usage = "soak [--seeds N] [--first K] [--tribes T,T] [--seed K [--tribe T] [--trace] [--day-dumps DIR]] [--no-saves] [--data DIR]";

    /// <summary>The tribe ids a run can name: four tribes, each with a short and a long journey.</summary>
    public const int TribeCount = 8;

    /// <summary>The arguments read; null, with the first problem in <paramref name="error"/>, when they are wrong.</summary>
    public static SoakArguments? Read(IReadOnlyList<string> args, out string? error)
    {
        var reader = new ArgumentReader("soak");
        var seeds = reader.Int("--seeds", min: 1);
        var first = reader.Int("--first");
        var tribes = reader.Struct<TribeList>("--tribes", false, ParseTribes, "--tribes needs tribe ids from 0 to 7 such as 0,4");
        var seed = reader.Int("--seed");
        var tribe = reader.Int("--tribe", min: 0, max: TribeCount - 1);
        var trace = reader.Flag("--trace");
        var noSaves = reader.Flag("--no-saves");
        var data = reader.Text("--data", "a folder");
        var dumps = reader.Text("--day-dumps", "a folder");
        if (reader.Read(args, out error) is not { } values)
        {
            return null;
        }
        if (values.Get(seed) is null && (values.Has(tribe) || values.Get(trace)))
        {
            error = "--tribe and --trace go with --seed K (one run)";
            return null;
        }
        if (values.Get(seed) is null && values.Has(dumps))
        {
            error = "--day-dumps goes with --seed K (one run)";
            return null;
        }
        return new SoakArguments(
            values.Get(seeds) ?? 100,
            values.Get(first) ?? 1,
            values.Get(tribes)?.Ids ?? [.. Enumerable.Range(0, TribeCount)],
            values.Get(seed),
            values.Get(tribe) ?? 0,
            values.Get(trace),
            !values.Get(noSaves),
            values.Get(data) is { } dir ? Path.GetFullPath(dir) : null,
            values.Get(dumps) is { } dumpDir ? Path.GetFullPath(dumpDir) : null);
    }

    // A list of tribe ids, each once at most.
    private readonly record struct TribeList(int[] Ids);

    private static TribeList? ParseTribes(string text)
    {
        var ids = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
                || id >= TribeCount || ids.Contains(id))
            {
                return null;
            }
            ids.Add(id);
        }
        return new TribeList([.. ids]);
    }
}
