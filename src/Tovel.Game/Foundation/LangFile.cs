using System.Text.Json;

namespace Tovel.Foundation;

/// <summary>
/// The reader of a language resource: one JSON object whose members map a key to its text. Only
/// the top level counts; the two reserved keys may not appear, nor a key twice.
/// </summary>
public static class LangFile
{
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
