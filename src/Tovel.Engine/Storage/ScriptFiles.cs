using System.Globalization;
using System.Text;

namespace Tovel.Engine.Storage;

/// <summary>
/// The one read of a script file (timed input, a scenario, a building script): a regular file of
/// at most <see cref="MaxBytes"/>, looked at before it is opened, so a pipe that nobody writes to
/// or an endless device such as /dev/zero is refused instead of blocking or filling the memory.
/// </summary>
public static class ScriptFiles
{
    /// <summary>The largest script file read, in bytes: a script is typed by hand or by a test, never this long.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The script's text, read as <see cref="File.ReadAllText(string)"/> would: UTF-8, a byte-order mark skipped.</summary>
    /// <exception cref="FormatException">The file is longer than <see cref="MaxBytes"/>.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">The path is a pipe, device or socket, or reading failed.</exception>
    /// <exception cref="UnauthorizedAccessException">Reading is refused, or the path is a folder.</exception>
    public static string ReadText(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (FileKinds.Of(path, followLinks: true) == FileKind.Regular && new FileInfo(path).Length > MaxBytes)
        {
            throw TooLong(path);
        }
        byte[] bytes;
        try
        {
            bytes = FileKinds.ReadRegular(path, MaxBytes) ?? throw new FileNotFoundException($"'{path}' does not exist.", path);
        }
        catch (IOException) when (FileKinds.Of(path, followLinks: true) == FileKind.Regular && new FileInfo(path).Length > MaxBytes)
        {
            // The file grew while it was read.
            throw TooLong(path);
        }
        using var text = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return text.ReadToEnd();
    }

    /// <summary>The script's lines, split as <see cref="File.ReadAllLines(string)"/> splits them.</summary>
    public static string[] ReadLines(string path)
    {
        var lines = new List<string>();
        using var reader = new StringReader(ReadText(path));
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }
        return [.. lines];
    }

    private static FormatException TooLong(string path) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{path}: a script may have at most {MaxBytes} bytes"));
}
