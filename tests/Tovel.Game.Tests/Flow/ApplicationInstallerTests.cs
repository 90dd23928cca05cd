/*
 * Boots the application against a settings file, or none, in a temporary data folder and reads
 * back the static screen, cursor and walking speed values. The pacing is set to 144 with vertical
 * sync first, so an untouched value can't pass for a fixed one. These values belong to the whole
 * process, so the game state is reset before and after every test.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Rendering;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Game.Tests.Flow;

/// <summary>The start-up settings: frame pacing and sleep, and the two settings read from the file.</summary>
[Collection("Static")]
public sealed class ApplicationInstallerTests : IDisposable
{
    private readonly TemporaryDataFolder _folder = new();

    public ApplicationInstallerTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _folder.Dispose();
    }

    /// <summary>
    /// A null file means none is written. The second row shows both members being read; a speed of
    /// 0 and text that isn't JSON both end at the 5 that a missing file gives.
    /// </summary>
    [Theory]
    [InlineData(null, CursorLockMode.Confined, 5f)]
    [InlineData("""{ "confineMouseToWindow": false, "unitSpeed": 12.5 }""", CursorLockMode.None, 12.5f)]
    [InlineData("""{ "confineMouseToWindow": true, "unitSpeed": 0 }""", CursorLockMode.Confined, 5f)]
    [InlineData("not json at all", CursorLockMode.Confined, 5f)]
    public void The_boot_fixes_the_pacing_keeps_the_screen_awake_and_reads_the_cursor_and_walking_speed(string? file, CursorLockMode cursor, float speed)
    {
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(DataFolder.Path, SettingsFile.FileName), file);
        }
        Screen.TargetFrameRate = 144;
        Screen.VSync = true;

        ApplicationInstaller.Boot();

        Assert.Equal((60, false, Screen.NeverSleep), (Screen.TargetFrameRate, Screen.VSync, Screen.SleepTimeout));
        Assert.Equal(cursor, Cursor.lockState);
        Assert.Equal(speed, ApplicationInstaller.unitSpeed);
    }

    [Fact]
    public void A_developers_run_keeps_the_pacing_it_was_given_and_still_never_sleeps()
    {
        // Set after the constructor's reset and before Boot, which then leaves 144 and vertical
        // sync alone.
        Application.isDevelopment = true;
        Screen.TargetFrameRate = 144;
        Screen.VSync = true;

        ApplicationInstaller.Boot();

        Assert.Equal((144, true, Screen.NeverSleep), (Screen.TargetFrameRate, Screen.VSync, Screen.SleepTimeout));
    }
}
