namespace Tovel.Commands;

/// <summary><c>tovel check-data</c>: loads every designer definition and reports every problem (<see cref="DataCheck"/>).</summary>
public sealed class CheckDataCommand(string dataDir) : IDeveloperCommand
{
    private readonly ArgumentReader _reader = new("check-data");

    /// <summary>The command on the shipped data.</summary>
    public CheckDataCommand()
        : this(DataLoader.DefaultDataDir())
    {
    }

    public string Name => "check-data";

    public string Usage => "check-data";

    public string Summary => "every problem in the designer data, with file and path";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
        => _reader.Read(args, this, error) is null ? CommandExit.BadArguments : DataCheck.Run(output, dataDir);
}
