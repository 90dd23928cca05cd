/*
 * Guards EngineState.Reset from two sides. MutableStatics.Uncovered lists the static state of an
 * assembly that is neither among EngineState.ResetTypes nor in a list of kept names, and that list
 * must be empty for the engine and for the showcase. Cases then tests the reset itself: Dirty
 * changes a manager, Clean tells whether it is at its starting values, and the reset must turn
 * Clean from false to true. A new mutable static therefore needs a reset with its type in
 * ResetTypes, or an entry in Kept.
 */
using System.Numerics;
using Tovel.Engine.Assets;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.UI;
using Tovel.Tests;

namespace Tovel.Engine.Tests.Core;

/// <summary>The one reset of the platform: every stateful static is brought back, and a new one cannot be forgotten.</summary>
public sealed class EngineStateTests : EngineTestBase
{
    /// <summary>
    /// Statics the reset keeps on purpose, each with its reason. Caches and constant tables hold the
    /// same values in every process; configuration belongs to the process, not to a game.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Kept = new Dictionary<string, string>
    {
        ["Tovel.Engine.Assets.AssetPaths"] = "process configuration: the assets folder the process was given",
        ["Tovel.Engine.Storage.DataFolder"] = "process configuration: the data folder of the command line",
        ["Tovel.Engine.Logging.Log"] = "process configuration: level, file and console echo; captures belong to their scopes",
        ["Tovel.Engine.Core.EngineObject"] = "identity counter: ids stay unique across a reset, templates held by static fields survive it",
        ["Tovel.Engine.Core.CopyPlan"] = "cache: copy plans compiled per type",
        ["Tovel.Engine.Core.Instantiator"] = "scratch: the copy maps of instantiation, emptied after each one and reused",
        ["Tovel.Engine.UI.Font"] = "cache: the default font read from assets/fonts",
        ["Tovel.Engine.UI.RichText"] = "constant table: colour names of rich text",
        ["Tovel.Engine.UI.PngDecoder"] = "constant table: the CRC table",
        ["Tovel.Engine.Audio.OggCrc"] = "constant table: the CRC table of Ogg pages",
        ["Tovel.Engine.Serialization.NrbfAccessors"] = "cache: write methods by type",
        ["Tovel.Engine.Serialization.NrbfDump"] = "constant table: the jagged array types",
        ["Tovel.Engine.Serialization.NrbfShape"] = "constant table: a list's members",
        ["Tovel.Engine.Serialization.NrbfTypeRegistry"] = "constant table: the primitive types",
        ["Tovel.Engine.Storage.FileKinds"] = "cache: whether the kernel answers the file-type query, learnt once per process",
    };

    // Stands for a class added later whose static nobody resets.
    private static class Forgotten
    {
        /// <summary>
        /// The guard test expects this field and its class by name in the report, so renaming
        /// either means changing the expected text there.
        /// </summary>
        public static int Count;
    }

    [Fact]
    public void Every_stateful_static_of_the_platform_is_reset_or_kept_for_a_reason()
    {
        // Only the keys of Kept are passed on, and they are type names, not field names, so an
        // entry speaks for its whole type. The reasons are there for the reader and play no part
        // in the check.
        var uncovered = MutableStatics.Uncovered(typeof(EngineState).Assembly, EngineState.ResetTypes, Kept.Keys);
        // The condition is asserted with a message, so that a failure lists each uncovered static
        // along with the two ways to settle it.
        Assert.True(uncovered.Count == 0,
            "Statics nobody resets (reset them in EngineState, or keep them with a reason):\n" + string.Join("\n", uncovered));
    }

    [Fact]
    public void The_showcase_keeps_no_state_between_games()
    {
        // The showcase resets nothing of its own: what it holds statically is only constant tables.
        var kept = new[] { "Tovel.Showcase.StartScene" };
        // The showcase is measured against the engine's own ResetTypes, with a single kept type.
        // State added to the showcase must be reset by EngineState or named in this list.
        var uncovered = MutableStatics.Uncovered(typeof(Tovel.Showcase.ShowcaseScenes).Assembly, EngineState.ResetTypes, kept);
        Assert.True(uncovered.Count == 0,
            "Statics of the showcase nobody resets (reset them in EngineState, or keep them with a reason):\n" + string.Join("\n", uncovered));
    }

    [Fact]
    public void The_guard_reports_a_static_that_nobody_resets()
    {
        Forgotten.Count++;
        // Runs the search over the test assembly itself, where Forgotten is known to be uncovered.
        // Without this, an empty result in the tests above could also mean that the search finds
        // nothing at all.
        var uncovered = MutableStatics.Uncovered(typeof(EngineStateTests).Assembly, EngineState.ResetTypes, Kept.Keys);
        // The entry reads as the full type name, with a dot before the nested class, then the
        // field in brackets. Contains is used because this assembly has other statics, such as
        // _calls, which may be listed too.
        Assert.Contains("Tovel.Engine.Tests.Core.EngineStateTests.Forgotten (Count)", uncovered);
    }

    /// <summary>
    /// This is computed on each access, so Cases is filled by the time it is read. A static field
    /// initialised here would run before Cases, which is declared further down, and would find
    /// null. The theory receives names and looks the delegates up itself.
    /// </summary>
    public static TheoryData<string> Managers => [.. Cases.Keys];

    // For each manager: what a test or a game leaves behind, and whether it is back to process start.
    private static readonly Dictionary<string, (Action Dirty, Func<bool> Clean)> Cases = new()
    {
        ["loop systems"] = (
            static () => EngineLoop.AddSystem(LoopPhase.Frame, static () => _calls++),
            static () => { _calls = 0; EngineLoop.RunFrame(0.1f); return _calls == 0; }),
        ["clock"] = (
            static () => { EngineLoop.RunFrames(3, 0.5f); Time.TimeScale = 2f; },
            static () => Time.FrameCount == 0 && Time.Elapsed == 0 && Time.TimeScale == 1f),
        ["scene objects"] = (
            static () => _ = new GameObject("left over"),
            static () => SceneManager.ActiveScene.Roots.All(static r => r.Name != "left over")),
        ["scenes"] = (
            static () => SceneManager.Register("left over", static _ => { }),
            static () => !SceneManager.IsRegistered("left over")),
        ["scene arguments"] = (
            static () => { SceneArguments.Set([new("size", "BIG")]); SceneArguments.Seed = 7; },
            static () => SceneArguments.All.Count == 0 && SceneArguments.Seed is null),
        ["asset catalogue"] = (
            static () => AssetCatalogue.Register("left/over", new object()),
            static () => AssetCatalogue.TryLoad<object>("left/over") is null),
        ["event system"] = (
            static () => { EventSystem.DragThreshold = 1f; EventSystem.SendNavigationEvents = false; },
            static () => EventSystem.DragThreshold == 10f && EventSystem.SendNavigationEvents),
        ["ambient light"] = (
            static () => RenderSettings.AmbientColor = Color.Red,
            static () => RenderSettings.AmbientColor == new Color(0.35f, 0.37f, 0.42f)),
        ["shader globals"] = (
            static () => ShaderIds.SetGlobalFloat("_Wind", 3f),
            static () => ShaderIds.GetGlobalFloat("_Wind") == 0f),
        ["particle gravity"] = (
            static () => ParticleSystem.Gravity = Vector3.Zero,
            static () => ParticleSystem.Gravity == new Vector3(0f, -9.81f, 0f)),
        ["screen"] = (
            static () => { Screen.Width = 640; Screen.Height = 480; Screen.TargetFrameRate = 30; Screen.VSync = true; },
            static () => Screen.Width == 1280 && Screen.Height == 720 && Screen.TargetFrameRate == 60 && !Screen.VSync),
    };

    /// <summary>
    /// Counts the runs of the system that the "loop systems" case leaves behind. Clean sets it to 0
    /// and runs one frame: a surviving system raises it to 1, while after a reset it stays 0. It is
    /// a field because the static lambdas of Cases cannot capture a local.
    /// </summary>
    private static int _calls;

    [Theory]
    [MemberData(nameof(Managers))]
    public void A_manager_left_dirty_is_back_to_process_start_after_the_reset(string manager)
    {
        var (dirty, clean) = Cases[manager];
        dirty();
        // Proves that the case is worth running: if Clean already held here, the final assertion
        // would pass even with a reset that did nothing. Clean may have effects of its own, such
        // as running a frame, and the reset that follows has to undo those as well.
        Assert.False(clean(), "the case does not leave anything behind");
        EngineState.Reset();
        // Clean compares with start values written out in Cases, for example a screen of 1280 by
        // 720 at 60 frames, so a changed default has to be changed there too.
        Assert.True(clean());
    }
}
