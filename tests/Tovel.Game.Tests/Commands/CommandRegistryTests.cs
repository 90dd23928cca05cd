/*
 * Checks the command registry against what repeats its contents: the README's list, the help text,
 * the lookup by name and the dispatch of a command line. The README test finds the repository from
 * the test binaries' folder and compares the text exactly. The other tests call the registry, or a
 * command found in it, with string writers in place of the console, so both the exit code and the
 * printed text can be checked.
 */
using Tovel.Commands;

namespace Tovel.Game.Tests.Commands;

public sealed class CommandRegistryTests
{
    private static string RepositoryFile(string name)
    {
        // Walking up from the binaries' folder keeps the result independent of the working
        // directory. Parent is null above the root, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")))
            {
                return Path.Combine(dir.FullName, name);
            }
        }
        throw new DirectoryNotFoundException("No Tovel.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void README_lists_the_commands_of_the_registry()
    {
        var readme = File.ReadAllText(RepositoryFile("README.md")).ReplaceLineEndings("\n");
        var section = readme[readme.IndexOf("\n## Commands\n", StringComparison.Ordinal)..];
        // The search starts at 1 to pass the section's own heading at 0. Another heading must
        // follow Commands: without one IndexOf gives -1 and the slice throws.
        section = section[..section.IndexOf("\n## ", 1, StringComparison.Ordinal)];
        var listed = string.Concat(section.Split('\n').Where(l => l.StartsWith("    dotnet run", StringComparison.Ordinal)).Select(l => l + "\n"));

        // On a difference, paste the expected list into README's Commands section.
        Assert.Equal(CommandRegistry.ReadmeText(), listed);
    }

    [Fact]
    public void Every_command_has_its_own_name_its_usage_starts_with_it_and_help_lists_it()
    {
        var commands = CommandRegistry.All;
        var help = CommandRegistry.HelpText();

        Assert.Equal(commands.Count, commands.Select(c => c.Name).Distinct().Count());
        Assert.All(commands, c =>
        {
            Assert.StartsWith(c.Name, c.Usage, StringComparison.Ordinal);
            Assert.Contains("  tovel " + c.Usage + "\n", help, StringComparison.Ordinal);
            // Types are compared, not instances, so Find may return another object than the one in
            // All.
            Assert.Same(c.GetType(), CommandRegistry.Find(c.Name)!.GetType());
        });
        Assert.Null(CommandRegistry.Find("--help"));
    }

    [Theory]
    [InlineData("check-data")]
    [InlineData("check-lang")]
    [InlineData("mapgen")]
    [InlineData("path")]
    [InlineData("journey")]
    public void An_unknown_option_is_refused_with_the_usage_line_and_exit_code_2(string name)
    {
        var command = CommandRegistry.Find(name)!;
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(CommandExit.BadArguments, command.Run(["--colour", "red"], output, error));
        Assert.Equal("", output.ToString());
        Assert.StartsWith(name + ": ", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("'--colour'", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("usage: tovel " + command.Usage, error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Help counts only when it is the sole argument after the name: "journey --seed 1 --help" is
    /// refused with 2. A first argument that names no command gives false and code 0, and the empty
    /// start then matches any text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "journey", "--help" }, true, 0, "usage: tovel journey --seed K")]
    [InlineData(new[] { "mapgen", "-h" }, true, 0, "usage: tovel mapgen --halt-type")]
    [InlineData(new[] { "journey", "--seed", "1", "--help" }, true, 2, "journey: ")]
    [InlineData(new[] { "journey" }, true, 2, "journey: Option '--seed' is required.")]
    [InlineData(new[] { "--help" }, false, 0, "")]
    [InlineData(new[] { "no-such-command" }, false, 0, "")]
    [InlineData(new string[0], false, 0, "")]
    public void The_first_argument_names_the_command_and_help_alone_prints_its_usage(string[] args, bool isCommand, int expectedCode, string start)
    {
        var text = new StringWriter();

        Assert.Equal(isCommand, CommandRegistry.TryRun(args, text, text, out var code));
        Assert.Equal(expectedCode, code);
        Assert.StartsWith(start, text.ToString(), StringComparison.Ordinal);
    }
}
