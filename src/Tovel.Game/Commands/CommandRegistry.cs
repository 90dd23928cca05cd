using System.Text;

namespace Tovel.Commands;

/// <summary>
/// Every developer command of the executable, in the order <c>tovel --help</c> and README list
/// them. A new command is a class in this folder and a line here.
/// </summary>
public static class CommandRegistry
{
    /// <summary>The commands, made afresh on each call (a command keeps nothing between runs).</summary>
    public static IReadOnlyList<IDeveloperCommand> All =>
    [
        new CheckDataCommand(),
        new CheckLangCommand(),
        new CheckSoundsCommand(),
        new SaveDumpCommand(),
        new MapGenCommand(),
        new PathCommand { MapSource = PathCommand.Generate },
        new JourneyCommand(),
        new UnitsCommand(),
        new DaysCommand(),
        new BuildingsCommand(),
        new ScenarioCommand(),
        new CampaignCommand(),
        new EventsCommand(),
    ];

    /// <summary>The command named <paramref name="name"/>, or null.</summary>
    public static IDeveloperCommand? Find(string name) => All.FirstOrDefault(c => c.Name == name);

    /// <summary>
    /// Runs the command named by the first argument on the rest, or prints its usage and summary
    /// for <c>--help</c> alone; false when the first argument names no command.
    /// </summary>
    public static bool TryRun(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        if (args.Count == 0 || Find(args[0]) is not { } command)
        {
            exitCode = CommandExit.Done;
            return false;
        }
        if (args is [_, "--help" or "-h"])
        {
            output.WriteLine("usage: tovel " + command.Usage);
            output.WriteLine("  " + command.Summary);
            exitCode = CommandExit.Done;
            return true;
        }
        exitCode = command.Run([.. args.Skip(1)], output, error);
        return true;
    }

    /// <summary>The list of commands for <c>tovel --help</c>.</summary>
    public static string HelpText()
    {
        var text = new StringBuilder("Commands (each prints to standard output and exits 1 on failure, 2 on a bad argument):\n");
        foreach (var command in All)
        {
            text.Append("  tovel ").Append(command.Usage).Append('\n');
            text.Append("      ").Append(command.Summary).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The list of commands as README's Commands section shows it, one indented line each.</summary>
    public static string ReadmeText()
    {
        var text = new StringBuilder();
        foreach (var command in All)
        {
            text.Append("    dotnet run --project src/Tovel -- ").Append(command.Usage).Append("   # ").Append(command.Summary).Append('\n');
        }
        return text.ToString();
    }
}
