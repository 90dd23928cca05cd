namespace Tovel.Commands;

/// <summary>
/// A developer command of the executable (<c>tovel NAME ...</c>): it reads its own arguments,
/// prints what it finds to <c>output</c>, its failures to <c>error</c>, and returns the process's
/// exit code (<see cref="CommandExit"/>). Every command is listed once, in <see cref="CommandRegistry"/>.
/// </summary>
public interface IDeveloperCommand
{
    /// <summary>The word that names the command on the command line.</summary>
    string Name { get; }

    /// <summary>The command's arguments as they are typed, starting with its name (for example <c>journey --seed K [--length L]</c>).</summary>
    string Usage { get; }

    /// <summary>One line on what the command prints.</summary>
    string Summary { get; }

    /// <summary>Runs the command on the arguments after its name.</summary>
    int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error);
}
