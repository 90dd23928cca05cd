using System.Runtime.CompilerServices;

namespace Tovel.Tests;

/// <summary>
/// Every test process keeps the game's files (saves, profile, settings, log) in a folder of its
/// own, so a test that saves, or builds a game that reads its settings, without naming a data
/// folder never writes into the player's. A folder named by the environment is kept.
/// </summary>
internal static class OwnDataFolder
{
#pragma warning disable CA2255 // The test process's data folder must be set before any test starts a game.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Set()
    {
        if (Environment.GetEnvironmentVariable("TOVEL_DATA_DIR") is { Length: > 0 })
        {
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "tovel-tests-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable("TOVEL_DATA_DIR", dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
    }
}
