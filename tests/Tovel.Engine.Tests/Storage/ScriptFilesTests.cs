/*
 * Runs ScriptFiles.ReadLines on a path of each kind and expects either the same four lines or a
 * refusal whose message names the reason. The switch prepares the path, and the refusal text in
 * the test data decides which of the two checks applies.
 */
using System.Diagnostics;
using Tovel.Engine.Storage;

namespace Tovel.Engine.Tests.Storage;

/// <summary>Every script (timed input, a scenario, a building script) is read as a bounded regular file: a pipe or a device never blocks or floods.</summary>
public sealed class ScriptFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-scripts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("lines", "")]
    [InlineData("a byte-order mark", "")]
    [InlineData("too long", "a script may have at most 1048576 bytes")]
    [InlineData("nothing", "does not exist")]
    [InlineData("a folder", "is a folder")]
    [InlineData("a named pipe", "not a regular file")]
    [InlineData("/dev/zero", "not a regular file")]
    public void A_script_is_a_regular_file_of_at_most_a_mebibyte(string what, string refusal)
    {
        var path = Path.Combine(_folder, "script.txt");
        switch (what)
        {
            case "lines":
                // Mixes both line endings and has an empty line, which must be kept so that later
                // lines keep their numbers. The last line has no line end.
                File.WriteAllText(path, "settle\r\nnext\n\nday 3");
                break;
            case "a byte-order mark":
                // The three bytes are the UTF-8 mark. It must not end up in the first line, which
                // would then no longer equal "settle".
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "settle\nnext\n\nday 3"u8]);
                break;
            case "too long":
                // Each '#' is one byte and WriteAllText adds no mark, so the file is 1048577
                // bytes, one more than allowed.
                File.WriteAllText(path, new string('#', ScriptFiles.MaxBytes + 1));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a named pipe":
                Assert.SkipUnless(OperatingSystem.IsLinux(), "pipes are told apart on Linux");
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    // The pipe has to exist before the script is read, or the refusal would be
                    // "does not exist".
                    mkfifo.WaitForExit();
                }
                break;
            case "/dev/zero":
                Assert.SkipUnless(OperatingSystem.IsLinux(), "devices are told apart on Linux");
                path = what;
                break;
        }

        // An empty refusal marks the cases that must be readable.
        if (refusal.Length == 0)
        {
            Assert.Equal(["settle", "next", "", "day 3"], ScriptFiles.ReadLines(path));
        }
        else
        {
            // ThrowsAny accepts derived types, as the exception differs with the reason; the next
            // check narrows it to three families.
            var e = Assert.ThrowsAny<Exception>(() => ScriptFiles.ReadLines(path));
            Assert.True(e is IOException or FormatException or UnauthorizedAccessException, e.ToString());
            Assert.Contains(refusal, e.Message, StringComparison.Ordinal);
        }
    }
}
