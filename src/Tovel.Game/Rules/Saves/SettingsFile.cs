using System.Globalization;
using System.Text;
using System.Text.Json;
using Tovel.Engine.Storage;

namespace Tovel.Rules.Saves;

/// <summary>What a settings write did.</summary>
public enum SettingsWriteResult
{
    /// <summary>The file holds the settings.</summary>
    Written,

    /// <summary>The file or its folder may not be written; the old file, if any, is unchanged.</summary>
    AccessRefused,

    /// <summary>Another failure; the old file, if any, is unchanged.</summary>
    Failed,
}

/// <summary>The settings a load gives, and whether the file was refused to the game.</summary>
/// <param name="Settings">The settings to apply: the file's values, with defaults where it had none usable.</param>
/// <param name="AccessRefused">The file could not be read or written because access was refused (the settings screen tells the player).</param>
public sealed record SettingsLoadResult(SettingsSaveData Settings, bool AccessRefused);

/// <summary>
/// The settings file: one JSON object holding the members of <see cref="SettingsSaveData"/> in
/// order, in UTF-8 with a byte-order mark. Reading is tolerant: a missing member keeps its default,
/// an unknown one is ignored, a member of the wrong type or out of range takes its default with a
/// warning (except two: the language is left unset, so the system language applies, and the
/// tutorial level becomes one without tutorial), and a file that is unreadable as a whole gives the
/// defaults with a warning. The game always goes on with usable settings; nothing here throws for
/// a bad file.
/// </summary>
public static class SettingsFile
{
    /// <summary>Longest activation interval kept, in milliseconds.</summary>
    public const float MaxActivationDelay = 10_000f;

    /// <summary>Slowest walking speed kept: a unit at 0 would never arrive.</summary>
    public const float MinUnitSpeed = 0.1f;

    /// <summary>Fastest walking speed kept.</summary>
    public const float MaxUnitSpeed = 100f;

    /// <summary>Suffix of the copy kept of a file that could not be read, so a hand edit is not lost.</summary>
    public const string BrokenSuffix = BrokenCopies.Suffix;

    /// <summary>Most copies of unreadable files kept; past it the newest is not kept, with a warning.</summary>
    public const int MaxBrokenCopies = BrokenCopies.MaxCopies;

    /// <summary>
    /// The language a file gives when its value is unusable: none, so the language falls back to
    /// the system's as at a first start, rather than to English.
    /// </summary>
    public const int UnsetLanguage = -1;

    /// <summary>
    /// The tutorial level a file gives when its value is unusable: any level but the first means no
    /// tutorial, so a damaged value never starts the tutorial for a player who turned it off.
    /// </summary>
    public const int UnusableTutoLevel = (int)TutoLevel.TUTOLEVEL_INTERMEDIATE;

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    private static readonly Member[] Members =
    [
        Number("master", s => s.master, (s, v) => s.master = (float)v, 0, 100),
        Number("music", s => s.music, (s, v) => s.music = (float)v, 0, 100),
        Number("sound", s => s.sound, (s, v) => s.sound = (float)v, 0, 100),
        Number("ui", s => s.ui, (s, v) => s.ui = (float)v, 0, 100),
        Number("ambient", s => s.ambient, (s, v) => s.ambient = (float)v, 0, 100),
        Whole("language", s => s.language, (s, v) => s.language = v, 0, LangDatas.LangNames.Length - 1, UnsetLanguage, "the system language"),
        Whole("tutoLevel", s => s.tutoLevel, (s, v) => s.tutoLevel = v, 0, (int)Enum.GetValues<TutoLevel>().Max(), UnusableTutoLevel),
        Flag("confineMouseToWindow", s => s.confineMouseToWindow, (s, v) => s.confineMouseToWindow = v),
        Flag("selectInactiveOnAssign", s => s.selectInactiveOnAssign, (s, v) => s.selectInactiveOnAssign = v),
        Flag("simultAutoMove", s => s.simultAutoMove, (s, v) => s.simultAutoMove = v),
        Flag("focusOnActivate", s => s.focusOnActivate, (s, v) => s.focusOnActivate = v),
        Number("activationDelay", s => s.activationDelay, (s, v) => s.activationDelay = (float)v, 0, MaxActivationDelay),
        Number("unitSpeed", s => s.unitSpeed, (s, v) => s.unitSpeed = (float)v, MinUnitSpeed, MaxUnitSpeed),
    ];

    private enum Kind
    {
        Number,
        Whole,
        Flag,
    }

    /// <summary>The file's name in the data folder.</summary>
    public static string FileName => SaveFileNames.Settings;

    /// <summary>
    /// Reads the settings file. A missing or empty file gives the defaults, written at once; a file
    /// that cannot be read gives the defaults with a warning, and is kept aside under
    /// <see cref="BrokenSuffix"/> before the defaults are written over it.
    /// </summary>
    public static SettingsLoadResult Load()
    {
        byte[]? bytes;
        try
        {
            bytes = DataFiles.ReadAllBytes(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file cannot be read ({e.Message}); the default settings are used.");
            var defaults = new SettingsSaveData();
            Save(defaults);
            return new SettingsLoadResult(defaults, e is UnauthorizedAccessException);
        }

        if (bytes is null || IsBlank(bytes))
        {
            var defaults = new SettingsSaveData();
            var written = Save(defaults);
            return new SettingsLoadResult(defaults, written == SettingsWriteResult.AccessRefused);
        }

        var settings = Parse(bytes, out var problem);
        if (settings is not null)
        {
            return new SettingsLoadResult(settings, false);
        }

        Log.Warning($"The settings file is unreadable ({problem}); the default settings are used.");
        KeepBroken(bytes);
        var fresh = new SettingsSaveData();
        return new SettingsLoadResult(fresh, Save(fresh) == SettingsWriteResult.AccessRefused);
    }

    /// <summary>
    /// Replaces the settings file with <paramref name="settings"/>, atomically: a failed write
    /// leaves the old file whole. Values out of range are written as their defaults, with a
    /// warning. A file marked read-only is left alone and reported as refused.
    /// </summary>
    public static SettingsWriteResult Save(SettingsSaveData settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var text = ToJson(settings);
        try
        {
            var path = DataFiles.PathOf(FileName);

            // The write goes through a new file renamed over the old one, which a read-only mark on
            // the old file would not stop: the player's lock is honoured here instead.
            if (File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly))
            {
                throw new UnauthorizedAccessException($"'{path}' is read-only.");
            }

            DataFiles.WriteAllBytes(FileName, [.. Bom, .. Encoding.UTF8.GetBytes(text)]);
            return SettingsWriteResult.Written;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"The settings could not be saved ({e.Message}).");
            return SettingsWriteResult.AccessRefused;
        }
        catch (IOException e)
        {
            Log.Warning($"The settings could not be saved ({e.Message}).");
            return SettingsWriteResult.Failed;
        }
    }

    /// <summary>The JSON text of <paramref name="settings"/>: the members in order, out-of-range values as their defaults.</summary>
    public static string ToJson(SettingsSaveData settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var defaults = new SettingsSaveData();
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var member in Members)
            {
                if (member.Kind == Kind.Flag)
                {
                    json.WriteBoolean(member.Name, member.GetFlag!(settings));
                    continue;
                }

                var value = member.GetNumber!(settings);
                if (!member.Accepts(value))
                {
                    var saved = member.Fallback is { } fallback && member.Accepts(fallback) ? fallback : member.GetNumber(defaults);
                    Log.Warning($"Setting '{member.Name}' is {Format(value)}, outside {member.Range}; {Format(saved)} is saved instead.");
                    value = saved;
                }

                if (member.Kind == Kind.Whole)
                {
                    json.WriteNumber(member.Name, (int)value);
                }
                else
                {
                    json.WriteNumber(member.Name, (float)value);
                }
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The settings held by a file's bytes (with or without a byte-order mark), or null with the
    /// reason when they are not one JSON object. Member-level problems are warned about and
    /// replaced by defaults.
    /// </summary>
    public static SettingsSaveData? Parse(ReadOnlySpan<byte> bytes, out string problem)
    {
        if (bytes.StartsWith(Bom))
        {
            bytes = bytes[Bom.Length..];
        }

        JsonDocument document;
        try
        {
            // Strict decoding first: invalid UTF-8 is a damaged file, not text to guess at.
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"it holds a {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return null;
            }

            var settings = new SettingsSaveData();
            var defaults = new SettingsSaveData();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Unknown members are left for other versions of the game; only ours are read.
                if (Array.Find(Members, m => m.Name == property.Name) is { } member)
                {
                    Read(member, property.Value, settings, defaults);
                }
            }

            problem = "";
            return settings;
        }
    }

    private static void Read(Member member, JsonElement value, SettingsSaveData settings, SettingsSaveData defaults)
    {
        if (member.Kind == Kind.Flag)
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                member.SetFlag!(settings, value.GetBoolean());
            }
            else
            {
                Log.Warning($"Setting '{member.Name}' holds {Show(value)}, not true or false; {(member.GetFlag!(defaults) ? "true" : "false")} is used.");
            }

            return;
        }

        // A member with its own fallback takes it; the others keep the default already in place.
        var fallback = member.Fallback is { } own
            ? member.FallbackText ?? Format(own)
            : Format(member.GetNumber!(defaults));
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || (member.Kind == Kind.Whole && number != Math.Floor(number)))
        {
            Log.Warning($"Setting '{member.Name}' holds {Show(value)}, not a{(member.Kind == Kind.Whole ? " whole" : "")} number; {fallback} is used.");
            UseFallback(member, settings);
            return;
        }

        if (!member.Accepts(number))
        {
            Log.Warning($"Setting '{member.Name}' is {Format(number)}, outside {member.Range}; {fallback} is used.");
            UseFallback(member, settings);
            return;
        }

        member.SetNumber!(settings, number);
    }

    private static void UseFallback(Member member, SettingsSaveData settings)
    {
        if (member.Fallback is { } fallback)
        {
            member.SetNumber!(settings, fallback);
        }
    }

    private static string Show(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    private static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Bom))
        {
            bytes = bytes[Bom.Length..];
        }

        foreach (var b in bytes)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The name of the <paramref name="copy"/>-th copy kept of an unreadable file: the first is "save_settings.bad", then "save_settings.2.bad" on.</summary>
    public static string BrokenName(int copy) => BrokenCopies.Name(FileName, copy);

    private static void KeepBroken(byte[] bytes) =>
        BrokenCopies.Keep(FileName, "settings file", name => DataFiles.WriteNew(name, bytes));

    private static Member Number(string name, Func<SettingsSaveData, float> get, Action<SettingsSaveData, double> set, double min, double max) =>
        new(name, Kind.Number, s => get(s), set, null, null, min, max, null, null);

    private static Member Whole(string name, Func<SettingsSaveData, int> get, Action<SettingsSaveData, int> set, int min, int max, int? fallback = null, string? fallbackText = null) =>
        new(name, Kind.Whole, s => get(s), (s, v) => set(s, (int)v), null, null, min, max, fallback, fallbackText);

    private static Member Flag(string name, Func<SettingsSaveData, bool> get, Action<SettingsSaveData, bool> set) =>
        new(name, Kind.Flag, null, null, get, set, 0, 0, null, null);

    private sealed record Member(
        string Name,
        Kind Kind,
        Func<SettingsSaveData, double>? GetNumber,
        Action<SettingsSaveData, double>? SetNumber,
        Func<SettingsSaveData, bool>? GetFlag,
        Action<SettingsSaveData, bool>? SetFlag,
        double Min,
        double Max,
        double? Fallback,
        string? FallbackText)
    {
        public string Range => $"{Format(Min)} to {Format(Max)}";

        // NaN fails both comparisons, so it is out of range too.
        public bool Accepts(double value) => value >= Min && value <= Max;
    }
}
