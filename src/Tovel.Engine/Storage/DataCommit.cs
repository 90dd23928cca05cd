using System.Text;

namespace Tovel.Engine.Storage;

/// <summary>
/// Several files of one folder replaced as one: either every one of them takes its new bytes
/// or none does, whenever the process is killed. The new bytes of all of them are first written
/// in one atomic write to a journal file; once it is in place the files count as written, and each
/// is then replaced atomically and the journal deleted. A journal found later (the process died
/// between) is finished before the files are read again (<see cref="Recover"/>).
/// </summary>
public static class DataCommit
{
    private static readonly byte[] Magic = "TOVEL-COMMIT-1\n"u8.ToArray();

    /// <summary>
    /// Called on the writing thread with "journal" once the journal is in place, then with each
    /// file's name once it has its new bytes; tests throw or hold here to stand for a crash between.
    /// </summary>
    public static Action<string>? AfterStep { get; set; }

    /// <summary>
    /// Replaces every file of <paramref name="files"/> (full paths, all in the folder of
    /// <paramref name="journal"/>) together, through the journal. Throws when the journal cannot
    /// be written (no file has changed then); a failure after it leaves the journal, which the
    /// next <see cref="Recover"/> finishes.
    /// </summary>
    public static void Write(string journal, IReadOnlyList<(string Path, byte[] Bytes)> files)
    {
        ArgumentException.ThrowIfNullOrEmpty(journal);
        ArgumentNullException.ThrowIfNull(files);
        journal = Path.GetFullPath(journal);
        var folder = Path.GetDirectoryName(journal);
        foreach (var (path, _) in files)
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) != folder || Path.GetFullPath(path) == journal)
            {
                throw new ArgumentException($"'{path}' is not a file beside the journal {journal}.", nameof(files));
            }
        }
        DataFiles.WriteFile(journal, Encode(files), overwrite: true);
        AfterStep?.Invoke("journal");
        Apply(journal, files);
    }

    /// <summary>
    /// Finishes what a journal left by an interrupted <see cref="Write"/> holds: every file takes
    /// the bytes written there, and the journal goes. True when there was one. A journal that is
    /// not one (never written by <see cref="Write"/>, which writes it whole) is deleted unread.
    /// </summary>
    /// <exception cref="IOException">A file could not be replaced; the journal stays for the next try.</exception>
    /// <exception cref="InvalidDataException">The journal was not one; it is gone.</exception>
    public static bool Recover(string journal)
    {
        ArgumentException.ThrowIfNullOrEmpty(journal);
        journal = Path.GetFullPath(journal);
        if (FileKinds.ReadRegular(journal, 2 * DataFiles.MaxReadBytes) is not { } bytes)
        {
            return false;
        }
        if (Decode(bytes, Path.GetDirectoryName(journal)!) is not { } files)
        {
            File.Delete(journal);
            throw new InvalidDataException("The commit journal " + journal + " was not one and is deleted.");
        }
        Apply(journal, files);
        return true;
    }

    private static void Apply(string journal, IReadOnlyList<(string Path, byte[] Bytes)> files)
    {
        foreach (var (path, bytes) in files)
        {
            DataFiles.WriteFile(path, bytes, overwrite: true);
            AfterStep?.Invoke(Path.GetFileName(path));
        }
        File.Delete(journal);
    }

    // Each file under its name alone: the journal finishes its files beside itself, wherever the folder is.
    private static byte[] Encode(IReadOnlyList<(string Path, byte[] Bytes)> files)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(files.Count);
            foreach (var (path, bytes) in files)
            {
                writer.Write(Path.GetFileName(path));
                writer.Write(bytes.Length);
                writer.Write(bytes);
            }
        }
        return stream.ToArray();
    }

    // Null for anything but a whole journal naming plain files of its own folder.
    private static List<(string Path, byte[] Bytes)>? Decode(byte[] bytes, string folder)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, true));
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
            {
                return null;
            }
            var count = reader.ReadInt32();
            if (count is < 1 or > 16)
            {
                return null;
            }
            var files = new List<(string, byte[])>(count);
            for (var i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
                {
                    return null;
                }
                var length = reader.ReadInt32();
                if (length < 0 || length > bytes.Length)
                {
                    return null;
                }
                var content = reader.ReadBytes(length);
                if (content.Length != length)
                {
                    return null;
                }
                files.Add((Path.Combine(folder, name), content));
            }
            return reader.BaseStream.Position == bytes.Length ? files : null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or DecoderFallbackException)
        {
            return null;
        }
    }
}
