/*
 * Tests how a path is classified, with and without following links, and how a regular file is read
 * up to a size limit. Each case builds its kind of path in a temporary folder, or uses a system
 * device, and then asks FileKinds about it. Pipes and devices are checked only on Linux.
 */
using System.Diagnostics;
using Tovel.Engine.Storage;

namespace Tovel.Engine.Tests.Storage;

public sealed class FileKindsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovel-kinds-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The second kind is the answer when links are followed. The two differ only for links: a link
    /// to nothing is itself a SymbolicLink, but followed it is Missing.
    /// </summary>
    [Theory]
    [InlineData("nothing", FileKind.Missing, FileKind.Missing)]
    [InlineData("inside a missing folder", FileKind.Missing, FileKind.Missing)]
    [InlineData("a file", FileKind.Regular, FileKind.Regular)]
    [InlineData("a folder", FileKind.Directory, FileKind.Directory)]
    [InlineData("a link to a file", FileKind.SymbolicLink, FileKind.Regular)]
    [InlineData("a link to nothing", FileKind.SymbolicLink, FileKind.Missing)]
    [InlineData("a named pipe", FileKind.Other, FileKind.Other)]
    [InlineData("a device", FileKind.Other, FileKind.Other)]
    public void Tells_what_a_path_is_without_opening_it(string what, FileKind itself, FileKind followed)
    {
        var path = Path.Combine(_folder, "x");
        // "nothing" has no case of its own, since the path does not exist to begin with.
        switch (what)
        {
            case "inside a missing folder":
                path = Path.Combine(_folder, "no", "x");
                break;
            case "a file":
                File.WriteAllText(path, "x");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to a file":
                File.WriteAllText(path + ".target", "x");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case "a link to nothing":
                // The target is not written, so the link dangles.
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case "a named pipe":
                Assert.SkipUnless(OperatingSystem.IsLinux(), "pipes are told apart on Linux");
                // .NET has no call that makes a named pipe at a path, so the system's mkfifo
                // command does it.
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    // Without the wait the path could be looked at before the pipe exists.
                    mkfifo.WaitForExit();
                }

                break;
            case "a device":
                Assert.SkipUnless(OperatingSystem.IsLinux(), "devices are told apart on Linux");
                path = "/dev/null";
                break;
        }

        // Opening a pipe for reading blocks until a writer comes, so this line would hang if the
        // kind were found by opening the path.
        Assert.Equal((itself, followed), (FileKinds.Of(path, followLinks: false), FileKinds.Of(path, followLinks: true)));
    }

    [Fact]
    public void Reads_a_regular_file_within_its_bound_and_refuses_a_device()
    {
        var path = Path.Combine(_folder, "x");
        // A missing file gives null, while a file that is refused throws.
        Assert.Null(FileKinds.ReadRegular(path, 10));
        File.WriteAllBytes(path, [1, 2, 3]);
        // The limit is inclusive: 3 bytes pass with a limit of 3 and are refused with 2.
        Assert.Equal([1, 2, 3], FileKinds.ReadRegular(path, 3));
        Assert.Throws<IOException>(() => FileKinds.ReadRegular(path, 2));
        if (OperatingSystem.IsLinux())
        {
            // /dev/zero never ends, so it has to be refused for its kind. The message is checked
            // because exceeding the limit throws an IOException too.
            Assert.Contains("not a regular file", Assert.Throws<IOException>(() => FileKinds.ReadRegular("/dev/zero", 10)).Message, StringComparison.Ordinal);
        }
    }
}
