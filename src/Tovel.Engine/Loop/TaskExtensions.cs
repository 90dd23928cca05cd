using Tovel.Engine.Logging;

namespace Tovel.Engine.Loop;

/// <summary>Helpers for the game's fire-and-forget tasks.</summary>
public static class TaskExtensions
{
    /// <summary>Lets a task run without awaiting it; a fault is logged as an error, never lost.</summary>
    public static void Forget(this Task task, string? what = null)
    {
        if (task.IsCompleted)
        {
            Report(task, what);
            return;
        }
        task.ContinueWith(t => Report(t, what), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task t, string? what)
    {
        if (t.IsFaulted && t.Exception is { } e)
        {
            Log.Error(e.InnerExceptions.Count == 1 ? e.InnerException! : e, what ?? "Unhandled fault in a task");
        }
    }
}
