using Tovel.Engine.Logging;

namespace Tovel.Engine.Tests.Logs;

/// <summary>A capture keeps the lines of the work that opened it, never a stray line from elsewhere.</summary>
public sealed class LogCaptureTests
{
    [Fact]
    public void A_capture_keeps_what_its_own_tasks_write_and_not_a_line_from_outside_its_flow()
    {
        using var log = Log.Capture();

        Log.Warning("from the test");
        var started = new Thread(static () => Log.Warning("from a thread it started"));
        started.Start();
        started.Join();
        // A thread that does not carry the test's context, like the finalizer that reports a task
        // fault left over by an earlier test.
        var outside = new Thread(static () => Log.Warning("from outside"));
        outside.UnsafeStart();
        outside.Join();

        Assert.Equal(["from the test", "from a thread it started"], log.Warnings);
    }
}
