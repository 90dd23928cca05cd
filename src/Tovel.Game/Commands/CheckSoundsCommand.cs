/*
 * Loads the sound bank once and derives the report from it: the clip lines come from its names,
 * the fault marks, fault lines and exit code from its list of problems. Arguments are read first,
 * so a bad command line ends the run before any file is touched. The folder's size is measured
 * separately on disk and has no effect on the exit code.
 */
using System.Globalization;
using Tovel.Effects;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel check-sounds</c>: reads the sound bank and opens every file it names; prints every
/// record with its clips and whether each opens, the sound folder's size, then every fault, and
/// exits non-zero when there is one.
/// </summary>
public sealed class CheckSoundsCommand(string dataDir, string soundDir) : IDeveloperCommand
{
    private readonly ArgumentReader _reader = new("check-sounds");

    /// <summary>The command on the shipped data and sounds.</summary>
    public CheckSoundsCommand()
        : this(DataLoader.DefaultDataDir(), SoundFiles.DefaultSoundDir())
    {
    }

    public string Name => "check-sounds";

    public string Usage => "check-sounds";

    public string Summary => "every sound set and record of the sound bank, its files, and every fault";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (_reader.Read(args, this, error) is null)
        {
            return CommandExit.BadArguments;
        }
        var bank = SoundBank.Load(Path.Combine(dataDir, SoundBank.FileName), soundDir);
        // GroupBy keeps the order in which sets first appear and joins records of one set that lie
        // apart.
        foreach (var group in bank.Names.GroupBy(static n => n.Set))
        {
            output.Write(group.Key);
            output.Write(':');
            foreach (var (_, clip) in group)
            {
                // Faults are matched by their text, so this relies on problems holding ": clip:";
                // the colons keep "rain" from matching a fault of "rain2".
                var opens = bank.Problems.Exists(p => p.Contains(": " + clip + ":", StringComparison.Ordinal)) ? " (fault)" : "";
                output.Write(' ' + clip + opens);
            }
            output.WriteLine();
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bank.audioclip.Count} interface sounds, {bank.buildingSounds.Count} building sounds, {bank.cellEffects.Count} cell sets, {bank.music.MusicClips.Length + bank.music.MusicAlea.Length + bank.music.MusicMenu.Length} music pieces and {bank.music.PadsClips.Length} pads play"));
        // GetFiles throws on a missing folder, so only the size line is skipped then.
        if (Directory.Exists(soundDir))
        {
            var files = Directory.GetFiles(soundDir, "*", SearchOption.AllDirectories);
            var bytes = files.Sum(static f => new FileInfo(f).Length);
            // The double divisor keeps the fraction: 1572864 bytes print as 1.50 MB.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{soundDir}: {files.Length} files, {bytes / (1024d * 1024d):0.00} MB"));
        }
        foreach (var problem in bank.Problems)
        {
            output.WriteLine("fault: " + problem);
        }
        output.WriteLine(bank.Problems.Count == 0 ? "no fault" : string.Create(CultureInfo.InvariantCulture, $"{bank.Problems.Count} faults"));
        return bank.Problems.Count == 0 ? CommandExit.Done : CommandExit.Failed;
    }
}
