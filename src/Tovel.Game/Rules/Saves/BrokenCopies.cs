using System.Globalization;

namespace Tovel.Rules.Saves;

/// <summary>
/// The copies kept of files of the data folder that could not be read, so a hand edit or a damaged
/// file is never lost when the game writes a fresh one: "save_settings.bad" first, then
/// "save_settings.2.bad" on, each under a name of its own.
/// </summary>
public static class BrokenCopies
{
    /// <summary>Suffix of a copy kept of a file that could not be read.</summary>
    public const string Suffix = ".bad";

    /// <summary>Most copies kept of one file; past it the newest is not kept, with a warning.</summary>
    public const int MaxCopies = 100;

    /// <summary>The name of the <paramref name="copy"/>-th copy kept of <paramref name="fileName"/>.</summary>
    public static string Name(string fileName, int copy) =>
        copy <= 1 ? fileName + Suffix : fileName + "." + copy.ToString(CultureInfo.InvariantCulture) + Suffix;

    /// <summary>
    /// Puts the unreadable <paramref name="fileName"/> aside under the first free copy name through
    /// <paramref name="place"/> (which returns false when that name is already taken) and returns
    /// the name used; or returns null, with a warning naming <paramref name="what"/>, when it could
    /// not be kept.
    /// </summary>
    public static string? Keep(string fileName, string what, Func<string, bool> place)
    {
        try
        {
            // Each unreadable file gets a name of its own: an earlier copy may hold the only trace of a hand edit.
            for (var copy = 1; copy <= MaxCopies; copy++)
            {
                var name = Name(fileName, copy);
                if (place(name))
                {
                    return name;
                }
            }

            Log.Warning($"The unreadable {what} was not kept aside: {MaxCopies} earlier copies are already there.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The unreadable {what} could not be kept aside ({e.Message}).");
        }
        return null;
    }
}
