using System.Diagnostics;

namespace Tovel.Game.Tests;

/// <summary>Special files the tests put where the game expects an ordinary one.</summary>
public static class FileFixtures
{
    /// <summary>Makes a named pipe at <paramref name="path"/>; false where the system has no mkfifo.</summary>
    public static bool MakePipe(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return false;
        }

        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false });
        process!.WaitForExit();
        return process.ExitCode == 0;
    }
}
