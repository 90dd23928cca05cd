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

    /// <summary>The file's bytes, or null when it does not exist.</summary>
    public static byte[]? ReadAllBytes(string name)
    {
        var path = PathOf(name);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The file's UTF-8 text, or null when it does not exist.</summary>
    public static string? ReadAllText(string name)
    {
        var bytes = ReadAllBytes(name);
        return bytes is null ? null : new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>Replaces the file's content atomically, creating the data folder when needed.</summary>
    public static void WriteAllBytes(string name, ReadOnlySpan<byte> data)
    {
        var path = PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temporary);
            File.Move(temporary, path, overwrite: true);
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
