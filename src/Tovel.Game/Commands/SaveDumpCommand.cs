using Tovel.Rules.Saves;

namespace Tovel.Commands;

/// <summary>
/// <c>tovel nrbf-dump</c>: a save or profile file as a record tree, or a sample save and profile.
/// The reading of its arguments and the dump itself are <see cref="NrbfDumpCommand"/>'s, beside
/// the save records it prints.
/// </summary>
public sealed class SaveDumpCommand : IDeveloperCommand
{
    public string Name => "nrbf-dump";

    // The body reads the arguments, so its usage line is the one shown.
    public string Usage => NrbfDumpCommand.Usage.Replace("usage: tovel ", "", StringComparison.Ordinal);

    public string Summary => "a save or profile file as a record tree; --sample: a sample save and profile, written into FOLDER if given (replacing files there only with --force)";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
        => NrbfDumpCommand.Run([.. args], output, error);
}
