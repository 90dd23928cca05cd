using Tovel.Commands;
using Tovel.Engine.Serialization;

namespace Tovel.Rules.Saves;

/// <summary>
/// <c>tovel nrbf-dump</c>: prints the record tree of a save or profile file, each object with its
/// record name and members in file order. <c>--sample</c> dumps a sample save and profile instead,
/// and with a folder also writes them there under the game's file names, atomically; files already
/// there are replaced only with <c>--force</c>.
/// </summary>
public static class NrbfDumpCommand
{
    // The game's one argument reader: --sample and --force are flags, in any order.
    private static readonly ArgumentReader _reader = new("nrbf-dump", keepsExtras: true);
    private static readonly System.CommandLine.Option<bool> _sample = _reader.Flag("--sample");
    private static readonly System.CommandLine.Option<bool> _force = _reader.Flag("--force");

    /// <summary>The usage line.</summary>
    public const string Usage = "usage: tovel nrbf-dump FILE | --sample [FOLDER [--force]]";

    /// <summary>Runs the command; returns the process exit code (0 done, 1 failed, 2 bad arguments).</summary>
    /// <param name="args">The arguments after the command name.</param>
    /// <param name="output">Where the tree is printed.</param>
    /// <param name="error">Where failures are reported; <paramref name="output"/> when not given.</param>
    public static int Run(string[] args, TextWriter output, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        error ??= output;
        if (_reader.Read(args, out var problem) is not { } values)
        {
            return Fail(error, "nrbf-dump: " + problem + "\n" + Usage, 2);
        }
        var sample = values.Get(_sample);
        var force = values.Get(_force);
        return (sample, force, values.Extras) switch
        {
            (_, _, [var word, ..]) when word.StartsWith("--", StringComparison.Ordinal) => Fail(error, "nrbf-dump: unknown option " + word + "\n" + Usage, 2),
            (true, false, []) => Sample(null, false, output, error),
            (true, _, [var folder]) => Sample(folder, force, output, error),
            (false, false, [var file]) => DumpFile(file, output, error),
            _ => Fail(error, Usage, 2),
        };
    }

    private static int DumpFile(string file, TextWriter output, TextWriter error)
    {
        byte[] bytes;
        try
        {
            bytes = NrbfDump.ReadFile(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(error, $"nrbf-dump: cannot read {file}: {e.Message}", 1);
        }
        catch (NrbfFormatException e)
        {
            return Fail(error, $"nrbf-dump: {file}: {e.Message}", 1);
        }

        return Dump(file, bytes, output, error);
    }

    private static int Sample(string? folder, bool force, TextWriter output, TextWriter error)
    {
        var save = SaveRecords.Write(SaveSamples.Game());
        var profile = SaveRecords.Write(SaveSamples.Profile());
        if (folder is not null)
        {
            try
            {
                if (SampleFiles.Write(folder, save, profile, force) is { } refused)
                {
                    return Fail(error, "nrbf-dump: " + refused, 1);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail(error, $"nrbf-dump: cannot write the samples to {folder}: {e.Message}", 1);
            }
        }

        var result = Dump(SaveFileNames.Save, save, output, error);
        output.WriteLine();
        return Math.Max(result, Dump(SaveFileNames.Profile, profile, output, error));
    }

    private static int Dump(string name, byte[] bytes, TextWriter output, TextWriter error)
    {
        output.WriteLine($"== {name} ({bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)} bytes)");
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            NrbfDump.Write(stream, output);
            return 0;
        }
        catch (NrbfFormatException e)
        {
            return Fail(error, $"nrbf-dump: {name}: {e.Message}", 1);
        }
    }

    private static int Fail(TextWriter error, string message, int code)
    {
        error.WriteLine(message);
        return code;
    }
}
