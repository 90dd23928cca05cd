using System.Numerics;
using Tovel.Engine.Assets;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Scenes;
using Tovel.Flow;
using Tovel.Game.Tests.Flow;
using Tovel.Scenes;
using Tovel.Scenes.Templates;

namespace Tovel.Game.Tests.Scenes;

/// <summary>
/// A scene test written as named steps on the headless loop: the test adds its steps, then
/// <see cref="RunSteps"/> runs them in order. A <see cref="Step"/> acts and then one frame runs; an
/// <see cref="Until"/> runs frames until its condition holds; a <see cref="Check"/> looks at the
/// frame the steps before it left and runs none, so checks in a row see the same state. A failure
/// names the step, its place in the list and the frame it happened at. Every test starts, and ends,
/// with the whole process reset; the game's scenes come up with <see cref="Boot"/>, the way the
/// game brings them up.
/// </summary>
public abstract class SceneStepTest : IDisposable
{
    private readonly List<(string Name, Func<string?> Run)> _steps = [];
    private bool _ran;

    private readonly TemporaryDataFolder? _folder;

    protected SceneStepTest() => ResetProcess();

    /// <summary>With <paramref name="ownDataFolder"/>, the test's saves, profile and settings go to a data folder of its own, deleted after.</summary>
    protected SceneStepTest(bool ownDataFolder)
    {
        if (ownDataFolder)
        {
            _folder = new TemporaryDataFolder();
        }
        ResetProcess();
    }

    /// <summary>The length of every frame the steps run, in unscaled seconds.</summary>
    protected virtual float FrameDelta => 1f / 60f;

    /// <summary>Frames run so far by this test's steps.</summary>
    protected int Frame { get; private set; }

    /// <summary>The scene <see cref="Boot"/> loaded last, once its step has run.</summary>
    protected Scene? BootedScene { get; private set; }

    /// <summary>Runs <paramref name="action"/>, then one frame.</summary>
    protected void Step(string name, Action action) => Add(name, () =>
    {
        OnMainThread(action);
        RunFrame();
        return null;
    });

    /// <summary>Runs frames until <paramref name="condition"/> holds (none if it holds already); fails after <paramref name="maxFrames"/> frames.</summary>
    protected void Until(string name, Func<bool> condition, int maxFrames = 600)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        Add(name, () =>
        {
            for (var i = 0; i < maxFrames; i++)
            {
                if (OnMainThread(condition))
                {
                    return null;
                }
                RunFrame();
            }
            return OnMainThread(condition) ? null : $"it did not hold within {maxFrames} frames";
        });
    }

    /// <summary>Fails unless <paramref name="condition"/> holds now; runs no frame.</summary>
    protected void Check(string name, Func<bool> condition)
        => Add(name, () => OnMainThread(condition) ? null : "it did not hold");

    /// <summary>Runs the assertions of <paramref name="assertion"/> now, with the step's name on a failure; runs no frame.</summary>
    protected void Check(string name, Action assertion) => Add(name, () =>
    {
        OnMainThread(assertion);
        return null;
    });

    /// <summary>
    /// The steps that bring the game up headless: the game's scenes registered, "Preload" filling
    /// the registries from <paramref name="dataDir"/> (the shipped data by default), then
    /// <paramref name="sceneName"/> with its arguments and seed, until it has loaded.
    /// </summary>
    protected void Boot(string? sceneName = null, IReadOnlyDictionary<string, string>? arguments = null, int? seed = null, string? dataDir = null)
    {
        Task<Scene>? loading = null;
        var shown = sceneName ?? Tovel.Scenes.PreloadScene.Name;
        Step("boot into " + shown, () => loading = HeadlessBoot.Start(sceneName, arguments, seed, dataDir));
        // Both loads run in the first frame; a few more leave room for a slower load.
        Until(shown + " has loaded", () => loading!.IsCompleted, HeadlessBoot.MaxLoadFrames);
        Check(shown + " loaded without a fault", () =>
        {
            BootedScene = loading!.GetAwaiter().GetResult();
        });
    }

    /// <summary>
    /// The steps of a seeded new game on the game scene's objects (<see cref="TestGame.NewGame"/>):
    /// the boot into "Preload", the new game of the tribe with its pupils, until it has started.
    /// </summary>
    protected void NewGame(int seed, int? pupils = null, int tribe = 0)
    {
        Task<bool>? started = null;
        Boot();
        Step("the game scene's objects and a new game", () => started = TestGame.NewGame(seed, pupils, tribe));
        Until("the game has started", () => started!.IsCompleted);
        Check("the new game started", () => Assert.True(started!.Result));
    }

    /// <summary>The steps of the menu's quick game entry, until the run has started and the loading screen is gone.</summary>
    protected void StartQuickGame()
    {
        Step("click the quick game", MainScene.QuickGame);
        Until("the run has started and the screen is hidden", TestGame.Started, 120);
    }

    /// <summary>The steps of a day ended (<see cref="TestGame.EndDay"/>) until the next day's planning.</summary>
    protected void EndDay(int maxFrames = 3000)
    {
        Step("the next day", TestGame.EndDay);
        Until("back in planning", static () => TurnManager.CurrentPhase == TurnPhase.planning, maxFrames);
    }

    /// <summary>A key pressed and released through the input path, a frame each.</summary>
    protected void Press(string name, Key key)
    {
        Step(name + ": key down", () => InputState.Queue(InputEvent.Down(key)));
        Step(name + ": key up", () => InputState.Queue(InputEvent.Up(key)));
    }

    /// <summary>The pointer onto the point, then the left button down and up: a frame each.</summary>
    protected void Click(string name, Func<Vector2> at)
    {
        Step(name + ": pointer", () => InputState.Queue(InputEvent.Move(at())));
        Step(name + ": press", () => InputState.Queue(InputEvent.Down(MouseButton.Left)));
        Step(name + ": release", () => InputState.Queue(InputEvent.Up(MouseButton.Left)));
    }

    /// <summary>Runs every step added so far, in order; the first failure ends the test.</summary>
    protected void RunSteps()
    {
        _ran = true;
        for (var i = 0; i < _steps.Count; i++)
        {
            var (name, run) = _steps[i];
            string? failure;
            try
            {
                failure = run();
            }
            catch (Exception e)
            {
                throw new SceneStepException(i + 1, name, Frame, e.GetType().Name + ": " + e.Message, e);
            }
            if (failure is not null)
            {
                throw new SceneStepException(i + 1, name, Frame, failure, null);
            }
        }
        _steps.Clear();
    }

    public void Dispose()
    {
        ResetProcess();
        _folder?.Dispose();
        GC.SuppressFinalize(this);
        // A test that adds steps and forgets to run them would pass without testing anything.
        if (!_ran && _steps.Count > 0)
        {
            throw new InvalidOperationException($"{_steps.Count} steps were added but never run (call RunSteps)");
        }
    }

    private static void ResetProcess()
    {
        GameState.Reset();
    }

    private void Add(string name, Func<string?> run)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _steps.Add((name, run));
    }

    private void RunFrame()
    {
        EngineLoop.RunFrame(FrameDelta);
        Frame++;
    }

    // A step acts as game code does, on the main thread's context: a task it starts resumes on the loop's frames.
    private static T OnMainThread<T>(Func<T> call)
    {
        var previous = SynchronizationContext.Current;
        MainThreadContext.Install();
        try
        {
            return call();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static void OnMainThread(Action call) => OnMainThread(() =>
    {
        call();
        return 0;
    });
}

/// <summary>A scene step that failed: its place in the list, its name, the frame and why.</summary>
public sealed class SceneStepException(int number, string step, int frame, string reason, Exception? inner)
    : Exception($"step {number} \"{step}\" failed at frame {frame}: {reason}", inner)
{
    public int Number { get; } = number;
    public string StepName { get; } = step;
    public int Frame { get; } = frame;
}
