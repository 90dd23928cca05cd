using Tovel.Engine.Logging;

namespace Tovel.Engine.Loop;

/// <summary>
/// The synchronisation context of the main thread: continuations after <c>await</c> are queued
/// here and run once per frame by the loop, so game code never runs on another thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly object _gate = new();

    public static MainThreadContext Instance { get; } = new();

    public int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    /// <summary>Makes the calling thread the main thread and installs the context on it.</summary>
    public static void Install()
    {
        Instance.MainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(Instance);
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate)
        {
            _queue.Enqueue((d, state));
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(s =>
        {
            try
            {
                d(s);
            }
            finally
            {
                done.Set();
            }
        }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what is queued now; what those callbacks queue runs in the same drain.</summary>
    public void Drain()
    {
        // A bounded number of rounds keeps a continuation that re-posts itself from freezing the frame.
        for (var round = 0; round < 64; round++)
        {
            (SendOrPostCallback Callback, object? State)[] batch;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    return;
                }
                batch = [.. _queue];
                _queue.Clear();
            }
            foreach (var (callback, state) in batch)
            {
                try
                {
                    callback(state);
                }
                catch (Exception e)
                {
                    // An async void method's fault arrives here: log it, never lose it.
                    Log.Error(e, "Unhandled fault in an asynchronous call");
                }
            }
        }
    }

    internal void Clear()
    {
        lock (_gate)
        {
            _queue.Clear();
        }
    }
}
