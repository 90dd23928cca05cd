namespace Tovel.Commands;

/// <summary><c>tovel check-lang</c>: per language, the missing and extra keys and the bad placeholders (<see cref="LangCheck"/>).</summary>
public sealed class CheckLangCommand(string folder) : IDeveloperCommand
{
    private readonly ArgumentReader _reader = new("check-lang");

    /// <summary>The command on the shipped language files.</summary>
    public CheckLangCommand()
        : this(Path.Combine(AppContext.BaseDirectory, "assets", "lang"))
    {
    }

    public string Name => "check-lang";

    public string Usage => "check-lang";

    public string Summary => "per language: missing and extra keys, bad placeholders";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
        => _reader.Read(args, this, error) is null ? CommandExit.BadArguments : LangCheck.Run(folder, output);
}
