namespace Tovel.Commands;

/// <summary>The exit codes every developer command and the executable share.</summary>
public static class CommandExit
{
    /// <summary>Done, nothing wrong found.</summary>
    public const int Done = 0;

    /// <summary>The command ran and failed, or found problems.</summary>
    public const int Failed = 1;

    /// <summary>The command line itself was wrong: an unknown option, a missing or bad value.</summary>
    public const int BadArguments = 2;
}
