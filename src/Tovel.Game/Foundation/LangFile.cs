using System.Globalization;
using System.Text;
using System.Text.Json;
using Tovel.Engine.Storage;

namespace Tovel.Foundation;

/// <summary>
/// The reader of a language resource: one JSON object whose members map a key to its text. Only
/// the top level counts; the two reserved keys may not appear, nor a key twice.
/// </summary>
public static class LangFile
{
    /// <summary>Largest language file read: the biggest shipped one is a small fraction of it.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The text of the language file at <paramref name="path"/>, or null when there is none. Only a
    /// regular file is read (a pipe would block the game), and only strict UTF-8: a file saved in
    /// another encoding would otherwise show replacement marks in place of its letters, unreported.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read, is not a regular file, is too long, or is not UTF-8.</exception>
    /// <exception cref="UnauthorizedAccessException">Reading is refused.</exception>
    public static string? ReadText(string path)
    {
        var bytes = FileKinds.ReadRegular(path, MaxBytes);
        if (bytes is null)
        {
            return null;
        }

        try
        {
            return Strict.GetString(bytes).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException e)
        {
            var at = e.Index >= 0 ? string.Create(CultureInfo.InvariantCulture, $" (at byte {e.Index})") : "";
            throw new IOException($"{Path.GetFileName(path)} is not valid UTF-8{at}.", e);
        }
    }

    /// <summary>
    /// Hands every member to <paramref name="add"/> in document order and returns null, or stops at
    /// the first fault and returns its description (the members before it have been handed over).
    /// <paramref name="add"/> returns false for a key it already holds.
    /// </summary>
    public static string? Read(string content, Func<string, string, bool> add)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(add);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(content);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Name is BrixTools.Lang.KEY_MISSING or BrixTools.Lang.KEY_DYNAMIC)
                {
                    return "the reserved key " + member.Name + " is set";
                }

                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    return "the text of " + member.Name + " is not a string";
                }

                if (!add(member.Name, member.Value.GetString()!))
                {
                    return "the key " + member.Name + " appears twice";
                }
            }
        }

        return null;
    }
}
