/*
 * Exercises the engine's log file on a real temporary folder, with the trouble a game may meet
 * there: full disks, odd file types, leftover logs and a second running game. Most tests prepare
 * the folder, call Log.OpenFolderLog, write a line, close the file and read back what is on disk.
 * When the usual file cannot be used, the log goes to one named after the process. Log and Console
 * are static, so the constructor redirects them and Dispose puts them back around each test.
 */
using System.Diagnostics;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;

namespace Tovel.Engine.Tests.Logs;

/// <summary>The log file: it never takes the game down, never writes where it should not, and never erases another run's log.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-log-").FullName;
    private readonly TextWriter _standardError = Console.Error;
    /// <summary>
    /// Stands in for standard error, so that a test can read the notice written when the log file
    /// fails.
    /// </summary>
    private readonly StringWriter _console = new();
    private readonly LogCapture _log;

    public LogFileTests()
    {
        // Ordinary log lines are kept off the console, leaving only the failure notice for the
        // test to find in the redirected standard error.
        Log.WriteToConsole = false;
        Console.SetError(_console);
        _log = Log.Capture();
    }

    private string Main => Path.Combine(_folder, Log.FileName);

    /// <summary>
    /// The fallback name holds the process id, so two games running at once in one folder do not
    /// pick the same file.
    /// </summary>
    private string OwnLog => Path.Combine(_folder, $"tovel.{Environment.ProcessId}.log");

    public void Dispose()
    {
        // The file is closed first because an open file can stop the folder from being deleted on
        // some systems. Console and Log settings are restored for the tests that follow.
        Log.CloseFile();
        _log.Dispose();
        Console.SetError(_standardError);
        Log.WriteToConsole = true;
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string> Failures => ["a stream that refuses", "a full disk"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_write_closes_the_file_and_goes_on_to_standard_error_without_throwing(string failure)
    {
        Stream stream;
        if (failure == "a full disk")
        {
            // On Linux every write to /dev/full fails as if the disk were full; systems without it
            // skip this case.
            Assert.SkipUnless(File.Exists("/dev/full"), "no /dev/full here");
            stream = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        }
        else
        {
            stream = new RefusingStream();
        }

        // The path is only a label for the notice; nothing is opened there, as writes go to the
        // given stream.
        Log.AttachForTest(stream, "/somewhere/tovel.log");

        // The handler of a fault nobody awaited logs as its last act: that must not become a crash.
        Task.FromException(new InvalidOperationException("boom")).Forget("a background load");
        // By now the file has been given up. A second line must neither throw nor bring out a
        // second notice, which is what Assert.Single checks below.
        Log.Error("a second line");

        Assert.Null(Log.FilePath);
        var notice = Assert.Single(_console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("The log file /somewhere/tovel.log could not be written", notice, StringComparison.Ordinal);
        Assert.Contains("standard error only", notice, StringComparison.Ordinal);
        // Losing the file must not lose the lines themselves: the capture still holds both.
        Assert.Contains(_log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.Contains("a second line", _log.Errors);
    }

    public static TheoryData<string> NotRegular => ["a named pipe", "a folder", "a link to a file", "a link to nothing"];

    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task A_log_path_that_is_not_a_regular_file_is_left_alone_and_the_run_logs_to_its_own_file(string what)
    {
        // For the two link cases this is where the link points, so any write that followed the
        // link would show up here.
        var target = Path.Combine(_folder, "precious.txt");
        switch (what)
        {
            case "a named pipe":
                Assert.SkipUnless(MakePipe(Main), "mkfifo is not available");
                break;
            case "a folder":
                Directory.CreateDirectory(Main);
                break;
            case "a link to a file":
                File.WriteAllText(target, "not a log");
                File.CreateSymbolicLink(Main, target);
                break;
            // The target is never created, which leaves a link to nothing.
            default:
                File.CreateSymbolicLink(Main, target);
                break;
        }

        // Opening a pipe for writing blocks until a reader comes; the time-out only stops a hung run.
        var cancel = TestContext.Current.CancellationToken;
        var used = await Task.Run(() => Log.OpenFolderLog(_folder), cancel).WaitAsync(TimeSpan.FromSeconds(20), cancel);
        Log.Info("a line");
        // Closing releases the file and puts its text on disk before it is read back.
        Log.CloseFile();

        Assert.Equal(OwnLog, used);
        Assert.Contains("a line", File.ReadAllText(OwnLog), StringComparison.Ordinal);
        Assert.Contains(_log.Warnings, w => w.Contains("not a regular file", StringComparison.Ordinal));
        // The linked file must keep its text. In the other cases the target must still not exist,
        // since opening a dangling link for writing could create it.
        Assert.Equal(what == "a link to a file" ? "not a log" : null, File.Exists(target) ? File.ReadAllText(target) : null);
        // The odd entry must not be moved aside as though it were the log of an earlier run.
        Assert.False(File.Exists(Path.Combine(_folder, Log.PreviousFileName)));
    }

    [Fact]
    public void A_new_run_keeps_the_previous_run_log()
    {
        File.WriteAllText(Main, "[error] what happened before the crash\n");

        Assert.Equal(Main, Log.OpenFolderLog(_folder));
        Log.Info("the new run");
        Log.CloseFile();

        // The old log has moved to the previous-log name with its text unchanged, and the main
        // file holds only the new line.
        Assert.Equal("[error] what happened before the crash\n", File.ReadAllText(Path.Combine(_folder, Log.PreviousFileName)));
        Assert.Equal("[info] the new run" + Environment.NewLine, File.ReadAllText(Main));
    }

    [Fact]
    public void A_previous_log_that_cannot_be_kept_is_left_whole_and_the_run_logs_to_its_own_file()
    {
        File.WriteAllText(Main, "[error] the crash\n");
        // A folder that is not empty sits at the previous-log name, so the old log cannot be moved
        // there.
        Directory.CreateDirectory(Path.Combine(_folder, Log.PreviousFileName, "in the way"));

        // With no way to keep the old log, overwriting it would lose the crash report, so the run
        // uses its own file.
        Assert.Equal(OwnLog, Log.OpenFolderLog(_folder));
        Log.CloseFile();

        Assert.Equal("[error] the crash\n", File.ReadAllText(Main));
        Assert.Contains(_log.Warnings, w => w.Contains("could not be kept as tovel.prev.log", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_writes_its_own_log_and_leaves_the_first_one_whole()
    {
        // The first game holds its log as the game does: an exclusive lock for the whole run.
        File.WriteAllText(Main, "[info] the first game\n");
        using (var first = new FileStream(Main, FileMode.Open, FileAccess.Write, FileShare.None))
        {
            // The call is made while the first stream is still open, so it meets the lock as a
            // second game would.
            Assert.Equal(OwnLog, Log.OpenFolderLog(_folder));
            Log.Info("the second game");
            Log.CloseFile();
        }

        Assert.Equal("[info] the first game\n", File.ReadAllText(Main));
        // Unix lets an open file be renamed, so this checks that the lock was respected and the
        // first game's log was not moved away.
        Assert.False(File.Exists(Path.Combine(_folder, Log.PreviousFileName)));
        Assert.Contains("the second game", File.ReadAllText(OwnLog), StringComparison.Ordinal);
        // Two games sharing a folder is an ordinary case, so unlike the other fallbacks it logs no
        // warning.
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_open_log_is_held_against_a_second_open()
    {
        Assert.Equal(Main, Log.OpenFolderLog(_folder));
        // Asks for the same exclusive access a second game would. The Dispose runs only if the
        // open succeeds, so that a failing test leaves no handle behind.
        Assert.Throws<IOException>(() => new FileStream(Main, FileMode.Open, FileAccess.Write, FileShare.None).Dispose());
    }

    /// <summary>
    /// Returns false where mkfifo is not expected or reports an error, and the caller then skips
    /// its case. The path is passed as a separate argument, so spaces in it need no quoting.
    /// </summary>
    private static bool MakePipe(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return false;
        }

        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false });
        process!.WaitForExit();
        return process.ExitCode == 0;
    }

    /// <summary>A file whose every write fails, as a disk that has just filled up.</summary>
    private sealed class RefusingStream : MemoryStream
    {
        /// <summary>
        /// Both Write overloads throw, because a writer may use either the array or the span form.
        /// Flush does nothing, so the failure comes from the write itself.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");

        public override void Flush()
        {
        }
    }
}
