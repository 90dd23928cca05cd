/*
 * Routes a developer's command line to the class that does the work. TryRun matches the first
 * word, hands over the rest where the command takes options, and passes that class's exit code
 * back through the out parameter. Output goes to the console's writers. Usage is written by hand
 * apart from the switch, so a new command needs an entry in both.
 */
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.World;

namespace Tovel.App;

/// <summary>Developer commands that print state and exit: data and text checks, the save-file dump.</summary>
public static class Subcommands
{
    public const string Usage = """
        Commands:
          tovel check-data          load every designer definition and report every problem
          tovel check-lang          report missing and extra keys and bad placeholders per language
          tovel nrbf-dump FILE      print a save or profile file as a record tree
          tovel nrbf-dump --sample [FOLDER [--force]]
                                    write a sample save and profile (into FOLDER if given; --force replaces files there) and print them
          tovel mapgen --halt-type N --size S --seed K [--reload]
                                    generate a halt's map and print it with its hash
          tovel path --halt-type N --size S --seed K --from X,Y --to X,Y [--fow 0|1]
                                    the route of a pupil across a generated map and its cost
          tovel journey --seed K [--length L]
                                    the grid of halts and the roads of a generated journey
        """;

    /// <summary>Runs the command named by the first argument; false when it names none.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        // Gives the out parameter a value for the path that returns false; there the 0 does not
        // mean success, so go by the return value first.
        exitCode = 0;
        // Needs at least one argument, as args[0] is read unchecked. The match is exact and
        // case-sensitive.
        switch (args[0])
        {
            case "check-data":
                exitCode = DataCheck.Run(Console.Out);
                return true;
            // The folder is found from the program's own directory, so the working directory does
            // not matter.
            case "check-lang":
                exitCode = LangCheck.Run(Path.Combine(AppContext.BaseDirectory, "assets", "lang"), Console.Out);
                return true;
            // The slice drops the command's name: "nrbf-dump --sample out" passes on "--sample",
            // "out".
            case "nrbf-dump":
                exitCode = NrbfDumpCommand.Run(args[1..], Console.Out, Console.Error);
                return true;
            case "mapgen":
                exitCode = MapGenCommand.Run(args[1..], Console.Out);
                return true;
            case "path":
                // Set before Run, so the generator is in place when the command starts.
                PathCommand.MapSource = PathCommand.Generate;
                exitCode = PathCommand.Run(args[1..], Console.Out);
                return true;
            case "journey":
                exitCode = JourneyCommand.Run(args[1..], Console.Out);
                return true;
            default:
                return false;
        }
    }
}
