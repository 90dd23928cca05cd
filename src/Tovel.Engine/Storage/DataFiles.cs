namespace Tovel.Engine.Storage;

/// <summary>
/// Files in the private data folder, by name. Writes are atomic: the bytes go to a temporary
/// file in the same folder, are flushed to disk, then the temporary file is renamed over the old
/// one, so a crash at any point leaves either the old file or the new one, never half of one.
/// </summary>
public static class DataFiles
{
    /// <summary>Suffix of the temporary file a write goes through.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Called after the temporary file is flushed and before the rename; tests throw here to stand for a crash.</summary>
    internal static Action<string>? BeforeRename { get; set; }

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

        var temporary = path + TemporarySuffix;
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
