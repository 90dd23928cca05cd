namespace Tovel.Engine.Storage;

/// <summary>
/// Files in the private data folder, by name. Writes are atomic: the bytes go to a temporary
/// file in the same folder, are flushed to disk, then the temporary file is renamed over the old
/// one, so a crash at any point leaves either the old file or the new one, never half of one.
/// Each write has a temporary name of its own (the process and a fresh token in it), so two games
/// on one folder never rename each other's half-written file into place, and a temporary file a
/// killed process left is never taken for anything: a later write of the same file deletes it.
/// </summary>
public static class DataFiles
{
    /// <summary>Suffix of the temporary file a write goes through.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Called with the temporary file's path after it is flushed and before the rename, on the
    /// thread that writes; tests throw here to stand for a crash, or hold the write to kill the
    /// process inside it.
    /// </summary>
    public static Action<string>? BeforeRename { get; set; }

    /// <summary>
    /// The temporary file one write of <paramref name="path"/> goes through: the path, this
    /// process's id and a token no other write has, then <see cref="TemporarySuffix"/>.
    /// </summary>
    public static string TemporaryPathOf(string path) =>
        path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "."
        + Guid.NewGuid().ToString("N")[..12] + TemporarySuffix;

    /// <summary>
    /// Whether <paramref name="file"/> is a temporary file of a write of <paramref name="path"/>
    /// (any process's, also the old shared name); its process id, when it names one.
    /// </summary>
    public static bool IsTemporaryOf(string path, string file, out int processId)
    {
        processId = 0;
        var name = Path.GetFileName(file);
        var target = Path.GetFileName(path);
        if (!name.StartsWith(target, StringComparison.Ordinal) || !name.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return false;
        }
        var middle = name[target.Length..^TemporarySuffix.Length];
        if (middle.Length == 0)
        {
            return true;
        }
        var parts = middle.Split('.');
        return parts is ["", var pid, { Length: > 0 }]
            && int.TryParse(pid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out processId);
    }

    /// <summary>The full path of a file of the data folder.</summary>
    public static string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Path.IsPathRooted(name) || name.Replace('\\', '/').Split('/').Contains(".."))
        {
            throw new ArgumentException($"'{name}' is not a name inside the data folder.", nameof(name));
        }
        return Path.Combine(DataFolder.Path, name);
    }

    public static bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Largest file read from the data folder: far above any save, far below what would exhaust memory.</summary>
    public const long MaxReadBytes = 256L * 1024 * 1024;

    /// <summary>
    /// The file's bytes, or null when it does not exist. Only a regular file is read: a pipe or a
    /// device put in its place is refused with an <see cref="IOException"/> instead of blocking the game.
    /// </summary>
    public static byte[]? ReadAllBytes(string name) => FileKinds.ReadRegular(PathOf(name), MaxReadBytes);

    /// <summary>The file's UTF-8 text, or null when it does not exist.</summary>
    public static string? ReadAllText(string name)
    {
        var bytes = ReadAllBytes(name);
        return bytes is null ? null : new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>Replaces the file's content atomically, creating the data folder when needed.</summary>
    public static void WriteAllBytes(string name, ReadOnlySpan<byte> data) => WriteFile(PathOf(name), data, overwrite: true);

    /// <summary>
    /// Writes a new file atomically and returns true, or returns false and writes nothing when a
    /// file of that name is already there (checked again just before the rename).
    /// </summary>
    public static bool WriteNew(string name, ReadOnlySpan<byte> data) => WriteFile(PathOf(name), data, overwrite: false);

    /// <summary>
    /// Writes <paramref name="data"/> to any path the same atomic way, creating its folder when
    /// needed. Without <paramref name="overwrite"/> an existing file is left alone and false is
    /// returned; a full disk or any other failure leaves the old file, if any, whole.
    /// </summary>
    public static bool WriteFile(string path, ReadOnlySpan<byte> data, bool overwrite)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!overwrite && FileKinds.Of(path, followLinks: false) != FileKind.Missing)
        {
            return false;
        }

        DeleteStaleTemporaries(path);
        var temporary = TemporaryPathOf(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temporary);
            if (!overwrite && FileKinds.Of(path, followLinks: false) != FileKind.Missing)
            {
                TryDelete(temporary);
                return false;
            }
            File.Move(temporary, path, overwrite);
            return true;
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Replaces the file's content with UTF-8 text (no byte-order mark), atomically.</summary>
    public static void WriteAllText(string name, string text)
        => WriteAllBytes(name, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Renames the file <paramref name="name"/> to <paramref name="newName"/> and returns true, or
    /// returns false and leaves both alone when a file of the new name is already there.
    /// </summary>
    public static bool MoveNew(string name, string newName)
    {
        var path = PathOf(name);
        var target = PathOf(newName);
        if (FileKinds.Of(target, followLinks: false) != FileKind.Missing)
        {
            return false;
        }
        try
        {
            File.Move(path, target, overwrite: false);
            return true;
        }
        catch (IOException) when (FileKinds.Of(target, followLinks: false) != FileKind.Missing)
        {
            // Another file took the name between the look and the rename.
            return false;
        }
    }

    /// <summary>Deletes the file; returns whether it existed.</summary>
    public static bool Delete(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path))
        {
            return false;
        }
        File.Delete(path);
        return true;
    }

    // What killed processes left half written: the temporary files of this path whose process is
    // gone (a live process's, this one's included, may still be writing).
    private static void DeleteStaleTemporaries(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder, Path.GetFileName(path) + "*" + TemporarySuffix).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            if (IsTemporaryOf(path, file, out var processId) && (processId == 0 || !IsRunning(processId)))
            {
                TryDelete(file);
            }
        }
    }

    private static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId)
        {
            return true;
        }
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The temporary file is rewritten by the next write; leaving it is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
