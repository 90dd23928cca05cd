using Tovel.Engine.Storage;

namespace Tovel.Rules.Saves;

/// <summary>
/// The sample save and profile written into a folder under the game's file names, for a developer
/// to load or inspect. The folder may be a player's real data folder, so a file already there is
/// replaced only when asked, and every write is atomic: a full disk leaves the old file whole.
/// </summary>
public static class SampleFiles
{
    /// <summary>
    /// Writes <paramref name="save"/> and <paramref name="profile"/> into <paramref name="folder"/>;
    /// returns null when both are written, else why nothing (or, in a race, only the first) was.
    /// </summary>
    /// <exception cref="IOException">A write failed; the file it replaced, if any, is whole.</exception>
    /// <exception cref="UnauthorizedAccessException">Writing is refused.</exception>
    public static string? Write(string folder, byte[] save, byte[] profile, bool replace)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        (string Path, byte[] Bytes)[] files = [(Path.Combine(folder, SaveFileNames.Save), save), (Path.Combine(folder, SaveFileNames.Profile), profile)];

        // Both names are looked at before either is written: no half sample beside a real profile.
        if (!replace && files.FirstOrDefault(f => FileKinds.Of(f.Path, followLinks: false) != FileKind.Missing).Path is { } existing)
        {
            return $"{existing} exists; give --force to replace it";
        }

        foreach (var (path, bytes) in files)
        {
            if (!DataFiles.WriteFile(path, bytes, overwrite: replace))
            {
                return $"{path} exists; give --force to replace it";
            }
        }

        return null;
    }
}
