using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Rules.Saves;

namespace Tovel.App;

/// <summary>Developer commands that print state and exit: data and text checks, the save-file dump.</summary>
public static class Subcommands
{
    public const string Usage = """
        Commands:
          tovel check-data          load every designer definition and report every problem
          tovel check-lang          report missing and extra keys and bad placeholders per language
          tovel nrbf-dump FILE      print a save or profile file as a record tree
          tovel nrbf-dump --sample [FOLDER]
                                    write a sample save and profile (into FOLDER if given) and print them
        """;

    /// <summary>Runs the command named by the first argument; false when it names none.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        switch (args[0])
        {
            case "check-data":
                exitCode = DataCheck.Run(Console.Out);
                return true;
            case "check-lang":
                exitCode = LangCheck.Run(Path.Combine(AppContext.BaseDirectory, "assets", "lang"), Console.Out);
                return true;
            case "nrbf-dump":
                exitCode = NrbfDumpCommand.Run(args[1..], Console.Out, Console.Error);
                return true;
            default:
                return false;
        }
    }
}
