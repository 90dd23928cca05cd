using System.Runtime.InteropServices;

namespace Tovel.Engine.Storage;

/// <summary>What a path names, told apart before anything opens it.</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>An ordinary file: the only kind the game reads or writes.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A symbolic link (only seen when links are not followed).</summary>
    SymbolicLink,

    /// <summary>A named pipe, device or socket: opening one can block for ever or never end.</summary>
    Other,
}

/// <summary>
/// Tells what a path is without opening it. Opening a named pipe blocks until someone writes to
/// it, and a device such as /dev/zero never ends, so a file of the player's folder is looked at
/// first. On Linux the type comes from the kernel (statx); elsewhere from what .NET can see, which
/// knows links and folders but not pipes.
/// </summary>
public static class FileKinds
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    private static bool _statxMissing;

    /// <summary>What <paramref name="path"/> is; with <paramref name="followLinks"/> false a link is reported as itself.</summary>
    public static FileKind Of(string path, bool followLinks)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                return FromStatx(path, followLinks);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _statxMissing = true;
            }
        }

        return FromManaged(path, followLinks);
    }

    /// <summary>The bytes of a regular file, at most <paramref name="maxBytes"/>; null when nothing is there.</summary>
    /// <exception cref="IOException">The path is not a regular file, it is longer than the bound, or reading failed.</exception>
    /// <exception cref="UnauthorizedAccessException">Reading is refused, or the path is a folder.</exception>
    public static byte[]? ReadRegular(string path, long maxBytes)
    {
        var kind = Of(path, followLinks: true);
        if (kind == FileKind.Missing)
        {
            return null;
        }

        if (kind == FileKind.Directory)
        {
            // As .NET itself reports opening a folder as a file.
            throw new UnauthorizedAccessException($"'{path}' is a folder, not a file.");
        }

        if (kind != FileKind.Regular)
        {
            throw new IOException($"'{path}' is not a regular file ({Describe(kind)}).");
        }

        try
        {
            // PERF: a save is read whole on every continue: the file's length sizes the buffer once
            // (no copy through a growing stream), and the stream itself buffers nothing. A file that
            // changes length while it is read is still read to its end, within the bound.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            var expected = stream.Length;
            if (expected > maxBytes)
            {
                throw new IOException($"'{path}' is longer than {maxBytes} bytes.");
            }

            var buffer = new byte[expected];
            var filled = 0;
            int read;
            while (filled < buffer.Length && (read = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
            {
                filled += read;
            }

            if (filled < buffer.Length)
            {
                return buffer[..filled];
            }

            var rest = new MemoryStream();
            var chunk = new byte[4096];
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + rest.Length + read > maxBytes)
                {
                    throw new IOException($"'{path}' is longer than {maxBytes} bytes.");
                }

                rest.Write(chunk, 0, read);
            }

            return rest.Length == 0 ? buffer : [.. buffer, .. rest.ToArray()];
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>How a kind is named in a message.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        _ => "a pipe, device or socket",
    };

    private static FileKind FromStatx(string path, bool followLinks)
    {
        // struct statx has the same layout on every Linux architecture: stx_mode is the 16 bits at byte 28.
        var buffer = new byte[256];
        if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR
                ? FileKind.Missing
                : throw new IOException($"'{path}' cannot be examined (error {errno.ToString(System.Globalization.CultureInfo.InvariantCulture)}).");
        }

        return (BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Other,
        };
    }

    private static FileKind FromManaged(string path, bool followLinks)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            if (!followLinks)
            {
                return FileKind.SymbolicLink;
            }

            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        }

        if (System.IO.Directory.Exists(info.FullName))
        {
            return FileKind.Directory;
        }

        return File.Exists(info.FullName) ? FileKind.Regular : FileKind.Missing;
    }

#pragma warning disable SYSLIB1054 // LibraryImport generates unsafe code, which this project does not allow; a byte buffer needs no unsafe marshalling.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
#pragma warning restore SYSLIB1054
}
