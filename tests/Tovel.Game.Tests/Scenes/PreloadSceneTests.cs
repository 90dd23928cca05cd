/*
 * Boots the game headless through the step list inherited from SceneStepTest and looks at the
 * registries, scenes and log it leaves. Boot, Until and Check merely queue work; RunSteps executes
 * it in order, so state such as BootedScene has to be read inside the lambdas. Boot itself queues
 * three steps: start the load, wait for it, then take its result.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Scenes;

/// <summary>The game's boot: "Preload" filling the registries from a data folder, then the scene asked for.</summary>
[Collection("Static")]
public sealed class PreloadSceneTests : SceneStepTest
{
    private static readonly string _bootData = Path.Combine(AppContext.BaseDirectory, "Resources", "Scenes", "boot");

    [Fact]
    public void A_bank_in_the_preload_scene_registers_then_removes_itself()
    {
        Boot();
        Check("the registries are filled", () =>
        {
            Assert.NotEmpty(SJobsAssetBank.jobBonusById);
            Assert.NotEmpty(SHaltBank.typeById);
        });
        Check("a bank that empties its lists is gone", () => Assert.Null(BootedScene!.Find<JobsAssetBank>()));
        Check("a bank that keeps its lists stays", () => Assert.NotNull(BootedScene!.Find<TribesBank>()));
        RunSteps();
    }

    [Fact]
    public void The_game_boots_from_a_data_folder_into_a_scene_with_its_arguments()
    {
        using var log = Log.Capture();
        Boot(MapPreviewScene.Name, new Dictionary<string, string> { ["halt-type"] = "0", ["size"] = "tiny", ["explored"] = "1" }, seed: 5, dataDir: _bootData);
        // The checks that follow run no frame, so they see the map as this wait left it.
        // Assert.All passes on an empty list; this condition guarantees at least one typed cell
        // for them.
        Until("the map is built", () => SceneObjects.FindAll<CellInfo>().Any(c => c.type != CellType.none && c.explored), 100);
        Check("the registries hold the folder's data", () =>
        {
            // Assert.Single also returns the one entry, so this proves that nothing besides the
            // folder's halt type was registered.
            Assert.Equal("halt_boot_plains", Assert.Single(SHaltBank.typeById).Value.name);
            Assert.Equal(HaltSize.tiny, Assert.Single(SHaltBank.sizeBySizeId).Key);
        });
        Check("the map is the folder's halt type in the size asked for, every cell seen", () =>
        {
            var typed = SceneObjects.FindAll<CellInfo>().Where(c => c.type != CellType.none).ToList();
            Assert.All(typed, c => Assert.True(c.xy.X < 10 && c.xy.Y < 8, "a tiny map is 10 by 8, not " + c.xy));
            Assert.All(typed, c => Assert.Equal(CellType.plain, c.type));
            Assert.All(typed, c => Assert.True(c.explored));
        });
        // The small folder lacks what a whole game needs: that is reported as data problems, and nothing else goes wrong.
        Check("only the folder's data problems are reported", () =>
            Assert.All(log.Entries.Where(e => e.Level >= LogLevel.Warning), e => Assert.StartsWith("[DATA] ", e.Message, StringComparison.Ordinal)));
        RunSteps();
    }

    [Fact]
    public void A_boot_into_a_scene_nobody_registered_fails_at_its_step_after_the_registries_are_filled()
    {
        using var log = Log.Capture();
        Boot("nowhere");

        // The load's exception is held in its task and rethrown by Boot's third step, hence step
        // 3. The first step ran one frame and the wait needed none, hence frame 1.
        var failure = Assert.Throws<SceneStepException>(RunSteps);

        Assert.Equal("step 3 \"nowhere loaded without a fault\" failed at frame 1: InvalidOperationException: No scene is registered under the name 'nowhere'.", failure.Message);
        // The process is reset in Dispose, so what Preload registered can still be read after the
        // failure.
        Assert.NotEmpty(SHaltBank.typeById);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Loading scene 'nowhere' failed", StringComparison.Ordinal));
    }
}
