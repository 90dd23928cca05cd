using System.CommandLine;

namespace Tovel.Commands;

/// <summary><c>tovel check-lang</c>: per language, the missing and extra keys and the bad placeholders (<see cref="LangCheck"/>).</summary>
public sealed class CheckLangCommand : IDeveloperCommand
{
    private readonly string _folder;
    private readonly ArgumentReader _reader = new("check-lang");
    private readonly Option<bool> _used;

    /// <summary>The command on the language files of <paramref name="folder"/>.</summary>
    public CheckLangCommand(string folder)
    {
        _folder = folder;
        _used = _reader.Flag("--used");
    }

    /// <summary>The command on the shipped language files.</summary>
    public CheckLangCommand()
        : this(Path.Combine(AppContext.BaseDirectory, "assets", "lang"))
    {
    }

    public string Name => "check-lang";

    public string Usage => "check-lang [--used]";

    public string Summary => "per language: missing and extra keys, bad placeholders; --used: only the keys the code and data use that lack an English text";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var values = _reader.Read(args, this, error);
        if (values is null)
        {
            return CommandExit.BadArguments;
        }
        return values.Get(_used) ? LangCheck.RunUsed(_folder, output) : LangCheck.Run(_folder, output);
    }
}
