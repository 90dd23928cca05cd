/*
 * Turns the engine clock into tasks: each wait is stored with its due frame or time, and Tick
 * completes those that are due. EngineLoop calls Tick once a frame, then drains MainThreadContext,
 * so code awaiting under that context resumes in the same frame. The lists take no lock, so use
 * them from the loop's thread.
 */
namespace Tovel.Engine.Loop;

/// <summary>Awaitable waits measured by the engine's loop.</summary>
public static class Frames
{
    private static readonly List<(int Frame, TaskCompletionSource Tcs)> _frameWaits = [];
    private static readonly List<(double Time, bool Unscaled, TaskCompletionSource Tcs)> _timeWaits = [];

    /// <summary>Completes during the next frame.</summary>
    public static Task Next() => Wait(1);

    /// <summary>Completes after <paramref name="frames"/> frames.</summary>
    public static Task Wait(int frames)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Zero or negative counts become 1; Wait(3) asked in frame 10 is due in frame 13.
        _frameWaits.Add((Time.FrameCount + Math.Max(1, frames), tcs));
        return tcs.Task;
    }

    /// <summary>Completes after the given seconds of scaled (or unscaled) time.</summary>
    public static Task Seconds(float seconds, bool unscaled = false)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var now = unscaled ? Time.UnscaledElapsed : Time.Elapsed;
        // A scaled wait stands still while TimeScale is 0.
        _timeWaits.Add((now + seconds, unscaled, tcs));
        return tcs.Task;
    }

    internal static void Tick()
    {
        // Runs backwards so RemoveAt shifts only entries already visited; waits due together
        // complete newest first.
        for (var i = _frameWaits.Count - 1; i >= 0; i--)
        {
            if (_frameWaits[i].Frame <= Time.FrameCount)
            {
                var tcs = _frameWaits[i].Tcs;
                _frameWaits.RemoveAt(i);
                tcs.TrySetResult();
            }
        }
        for (var i = _timeWaits.Count - 1; i >= 0; i--)
        {
            var (t, unscaled, tcs) = _timeWaits[i];
            if ((unscaled ? Time.UnscaledElapsed : Time.Elapsed) >= t)
            {
                _timeWaits.RemoveAt(i);
                tcs.TrySetResult();
            }
        }
    }

    /// <summary>
    /// Dropped waits are not completed or cancelled, so code awaiting them never resumes.
    /// </summary>
    internal static void Clear()
    {
        _frameWaits.Clear();
        _timeWaits.Clear();
    }
}
