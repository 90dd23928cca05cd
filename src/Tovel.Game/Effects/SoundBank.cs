/*
 * Turns a JSON bank file into lists of sound records, opening the clips along the way and
 * gathering faults as text instead of stopping at the first. Load creates the bank, parses the
 * file and hands the root element to a Reader, which walks the fields, fills the bank's lists and
 * music settings, and appends to Problems and Names. CheckCoverage then compares the filled lists
 * with the enums, so it has to run after the Reader. Clips come from SoundFiles.Open, and only
 * when the sound folder exists; without it the records are still parsed and their names still
 * recorded.
 */
using System.Globalization;
using System.Text.Json;
using Tovel.Engine.Audio;
using Tovel.Rules;

namespace Tovel.Effects;

/// <summary>
/// The designer's sound records (banks/sounds.json of the designer data): which files make each
/// interface sound, each building's selection sound, each cell effect's set and the music. Clips are
/// named by their path under assets/sounds without the extension. Every fault (a missing file, a
/// record without clips, a sound or building type without a record) is collected when the bank
/// loads; what does not load plays nothing.
/// </summary>
public sealed class SoundBank
{
    /// <summary>The bank file, relative to the designer data folder.</summary>
    public const string FileName = "banks/sounds.json";

    /// <summary>The interface sounds' records, in file order.</summary>
    public List<UIClipData> audioclip { get; } = [];

    /// <summary>The building selection sounds, in file order.</summary>
    public List<BuildingSoundData> buildingSounds { get; } = [];

    /// <summary>The cell effects' sets, in file order.</summary>
    public List<CellEffectData> cellEffects { get; } = [];

    /// <summary>The music player's clips and timing.</summary>
    public MusicData music { get; } = new();

    /// <summary>Seconds of the start-up fade of the ambiances, 0.1 to 10.</summary>
    public float StartFade { get; private set; } = 2f;

    /// <summary>Every fault found while loading, one line each ("file: $.path: what").</summary>
    public List<string> Problems { get; } = [];

    /// <summary>Every clip name the records give, with the set it belongs to ("ui/click", "music/menu").</summary>
    public List<(string Set, string Clip)> Names { get; } = [];

    /// <summary>A bank without records; fill its lists (tests give their own clips).</summary>
    public SoundBank()
    {
    }

    /// <summary>An empty bank: every sound is silent.</summary>
    public static SoundBank Empty => new();

    /// <summary>The shipped bank, read from the shipped data and sound folders.</summary>
    public static SoundBank LoadShipped() => Load(Path.Combine(DataLoader.DefaultDataDir(), FileName), SoundFiles.DefaultSoundDir());

    /// <summary>Reads a bank file and opens its clips under <paramref name="soundDir"/>; a broken file gives an empty bank with its fault.</summary>
    public static SoundBank Load(string bankFile, string soundDir)
    {
        var bank = new SoundBank();
        // Tested once and passed to the Reader, where it decides both whether clips are opened and
        // whether a record left without clips is worth a fault.
        var openFiles = Directory.Exists(soundDir);
        if (!openFiles)
        {
            // One line, not one per file: a tree without its generated sounds plays silent, and
            // its records still say where a cell's sound draws from the run.
            bank.Problems.Add($"{soundDir}: no sound folder: the game plays no sound (tools/sounds writes it)");
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(bankFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // A missing file lands here too, since its exception is an IOException. Other
            // exception types pass through to the caller.
            bank.Problems.Add($"{bankFile}: the sound bank does not read ({e.Message})");
            // Runs even without a sound folder. The lists are still empty here, so each interface
            // sound, building type other than none, cell effect and music list gets its own line
            // after the parse fault.
            bank.CheckCoverage(bankFile);
            return bank;
        }
        using (doc)
        {
            // The records keep strings, numbers and clips but no JsonElement, so the document can
            // be disposed as soon as Read returns.
            new Reader(bank, bankFile, soundDir, openFiles).Read(doc.RootElement);
        }
        if (openFiles)
        {
            // Without the folder no clip opens, and interface and building records without a clip
            // are dropped. Checking then would report each of them as missing, though the folder's
            // single line already gives the cause.
            bank.CheckCoverage(bankFile);
        }
        return bank;
    }

    /// <summary>Every sound the game plays by value needs a record, and so does every building type.</summary>
    private void CheckCoverage(string file)
    {
        foreach (var sound in Enum.GetValues<UISound>())
        {
            if (!audioclip.Exists(r => r.type == sound))
            {
                Problems.Add($"{file}: $.audioclip: no record for the interface sound {sound}");
            }
        }
        foreach (var type in Enum.GetValues<BuildingType>())
        {
            // The value none stands for no building, so it needs no sound.
            if (type != BuildingType.none && !buildingSounds.Exists(r => r.type == type))
            {
                Problems.Add($"{file}: $.buildingSounds: no record for the building type {type}");
            }
        }
        foreach (var effect in Enum.GetValues<CellSoundEffect>())
        {
            // A cell record whose loops did not open still counts as present, because ReadCell
            // keeps it and has reported the empty loop itself.
            if (!cellEffects.Exists(r => r.effect == effect))
            {
                Problems.Add($"{file}: $.cellEffects: no record for the cell effect {effect}");
            }
        }
        foreach (var (name, clips) in new[] { ("MusicClips", music.MusicClips), ("MusicAlea", music.MusicAlea), ("MusicMenu", music.MusicMenu), ("PadsClips", music.PadsClips) })
        {
            // A list is empty when its field is absent as well as when none of its names opened;
            // in the second case this line follows the faults of the single clips.
            if (clips.Length == 0)
            {
                Problems.Add($"{file}: $.music.{name}: no clip plays");
            }
        }
    }

    /// <summary>
    /// Reads one parsed document into the given bank. A bad value is reported and replaced by a
    /// default or left out, and reading goes on with the next field, so one load shows the faults
    /// of the whole file.
    /// </summary>
    private sealed class Reader(SoundBank bank, string file, string soundDir, bool openFiles)
    {
        public void Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                Fault("$", "the bank is not an object");
                return;
            }
            // Fields are taken in file order and may be absent, in which case the bank keeps its
            // initial values. A list field given twice adds its records twice, while for StartFade
            // the last valid value stays.
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "audioclip":
                        Each(p.Value, "$.audioclip", ReadUi);
                        break;
                    case "buildingSounds":
                        Each(p.Value, "$.buildingSounds", ReadBuilding);
                        break;
                    case "cellEffects":
                        Each(p.Value, "$.cellEffects", ReadCell);
                        break;
                    case "music":
                        ReadMusic(p.Value, "$.music");
                        break;
                    case "StartFade":
                        // The current value is the fallback: with the initial 2, a StartFade of 12
                        // is reported and 2 stays.
                        bank.StartFade = Number(p.Value, "$.StartFade", 0.1f, 10f, bank.StartFade);
                        break;
                    default:
                        Fault("$." + p.Name, "unknown field");
                        break;
                }
            }
        }

        private void ReadUi(JsonElement e, string path)
        {
            // These values stand for fields the record leaves out. A plain default struct would
            // have volume and pitch 0 and a null clip array.
            var r = new UIClipData { clip = [], volume = 1f, pitchMin = 1f, pitchMax = 1f };
            var typed = false;
            foreach (var p in Fields(e, path))
            {
                var at = path + "." + p.Name;
                switch (p.Name)
                {
                    // Writes straight into the local struct's field. An unknown value returns
                    // false, so the record gets a second fault below and is dropped.
                    case "type": typed = Enum(p.Value, at, out r.type); break;
                    // The set name is looked up in the element and not taken from r.type, because
                    // clip may come before type in the file.
                    case "clip": r.clip = Clips(p.Value, at, "ui/" + TypeName(e)); break;
                    case "volume": r.volume = Number(p.Value, at, 0f, 1f, 1f); break;
                    case "pitchMin": r.pitchMin = Number(p.Value, at, 0f, 3f, 1f); break;
                    case "pitchMax": r.pitchMax = Number(p.Value, at, 0f, 3f, 1f); break;
                    default: Fault(at, "unknown field"); break;
                }
            }
            // Also reached when the record is not an object: Fields has reported that and given no
            // properties, so typed is still false.
            if (!typed)
            {
                Fault(path, "no type");
                return;
            }
            if (r.clip.Length == 0)
            {
                // Without a sound folder the record is dropped without a line of its own; its clip
                // names are already in Names.
                if (openFiles)
                {
                    Fault(path + ".clip", $"the interface sound {r.type} has no clip that plays");
                }
                return;
            }
            // The list stores a copy of the struct, so the record must be complete before it is
            // added.
            bank.audioclip.Add(r);
        }

        private void ReadBuilding(JsonElement e, string path)
        {
            var r = new BuildingSoundData { volume = 1f, minPitch = 1f, maxPitch = 1f };
            var typed = false;
            AudioClip? clip = null;
            foreach (var p in Fields(e, path))
            {
                var at = path + "." + p.Name;
                switch (p.Name)
                {
                    case "type": typed = Enum(p.Value, at, out r.type); break;
                    // A building has one clip, given as a text and not as a list. The result is
                    // null when the name was refused or its file did not open.
                    case "clip": clip = Clips(p.Value, at, "building/" + TypeName(e), single: true).FirstOrDefault(); break;
                    case "volume": r.volume = Number(p.Value, at, 0f, 1f, 1f); break;
                    case "minPitch": r.minPitch = Number(p.Value, at, 0f, 3f, 1f); break;
                    case "maxPitch": r.maxPitch = Number(p.Value, at, 0f, 3f, 1f); break;
                    default: Fault(at, "unknown field"); break;
                }
            }
            if (!typed)
            {
                Fault(path, "no type");
                return;
            }
            if (clip is null)
            {
                if (openFiles)
                {
                    Fault(path + ".clip", $"the building type {r.type} has no clip that plays");
                }
                return;
            }
            // The struct's clip is set only here, after the null check, so a stored building
            // record has a clip.
            r.clip = clip;
            bank.buildingSounds.Add(r);
        }

        private void ReadCell(JsonElement e, string path)
        {
            var r = new CellEffectData { loopStart = [], loop = [], loopEnd = [], volume = 1f, pitchMin = 1f, pitchMax = 1f };
            var typed = false;
            var set = "cell/" + TypeName(e, "effect");
            foreach (var p in Fields(e, path))
            {
                var at = path + "." + p.Name;
                switch (p.Name)
                {
                    case "effect": typed = Enum(p.Value, at, out r.effect); break;
                    // Slots keeps a null for a name that does not open, where Clips drops it. If
                    // the second of three intros fails, loopStart still has length 3, so a draw
                    // over its length keeps its range.
                    case "loopStart": r.loopStart = Slots(p.Value, at, set + "_intro"); break;
                    case "loop": r.loop = Clips(p.Value, at, set + "_loop"); break;
                    case "loopEnd": r.loopEnd = Clips(p.Value, at, set + "_close"); break;
                    case "volume": r.volume = Number(p.Value, at, 0f, 1f, 1f); break;
                    case "pitchMin": r.pitchMin = Number(p.Value, at, 0f, 3f, 1f); break;
                    case "pitchMax": r.pitchMax = Number(p.Value, at, 0f, 3f, 1f); break;
                    default: Fault(at, "unknown field"); break;
                }
            }
            if (!typed)
            {
                Fault(path, "no effect");
                return;
            }
            if (r.loop.Length == 0 && openFiles)
            {
                Fault(path + ".loop", $"the cell effect {r.effect} has no loop clip that plays");
            }
            // Kept even without a clip that plays: its intro draw from the run stays in place.
            bank.cellEffects.Add(r);
        }

        private void ReadMusic(JsonElement e, string path)
        {
            // MusicData is a class and the bank's own instance, so values take effect at once, and
            // a number out of range leaves the earlier one in place.
            var m = bank.music;
            foreach (var p in Fields(e, path))
            {
                var at = path + "." + p.Name;
                switch (p.Name)
                {
                    case "MusicClips": m.MusicClips = Clips(p.Value, at, "music/normal"); break;
                    case "MusicAlea": m.MusicAlea = Clips(p.Value, at, "music/alea"); break;
                    case "MusicMenu": m.MusicMenu = Clips(p.Value, at, "music/menu"); break;
                    case "PadsClips": m.PadsClips = Clips(p.Value, at, "music/pad"); break;
                    case "SilenceTime": m.SilenceTime = Number(p.Value, at, 0f, 60f, m.SilenceTime); break;
                    case "WaitOnStart": m.WaitOnStart = Number(p.Value, at, 0f, 60f, m.WaitOnStart); break;
                    case "TimeToFade": m.TimeToFade = Number(p.Value, at, 0.1f, 5f, m.TimeToFade); break;
                    // The cast cuts a fraction toward zero, so 0.5 becomes 0 and 1.9 becomes 1.
                    case "playfirst": m.playfirst = (int)Number(p.Value, at, int.MinValue, int.MaxValue, 0); break;
                    default: Fault(at, "unknown field"); break;
                }
            }
        }

        /// <summary>
        /// Drops the nulls and keeps the order, so indexes can shift: a, null, c becomes a, c.
        /// </summary>
        private AudioClip[] Clips(JsonElement e, string path, string set, bool single = false)
            => [.. Slots(e, path, set, single).OfType<AudioClip>()];

        /// <summary>The clips of a list of names, a null in place of each that does not open.</summary>
        private AudioClip?[] Slots(JsonElement e, string path, string set, bool single = false)
        {
            var names = new List<(string Name, string At)>();
            if (single && e.ValueKind == JsonValueKind.String)
            {
                names.Add((e.GetString()!, path));
            }
            else if (!single && e.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    // The index advances for faulty items too, so the path matches the place in
                    // the file. In "a", 5, "b" the 5 is reported at [1] and gets no slot, and "b"
                    // is at [2], though its slot is the second.
                    var at = path + "[" + i++.ToString(CultureInfo.InvariantCulture) + "]";
                    if (item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } name)
                    {
                        names.Add((name, at));
                    }
                    else
                    {
                        Fault(at, "a clip is named by a text");
                    }
                }
            }
            else
            {
                Fault(path, single ? "a clip is named by a text" : "a list of clip names is needed");
            }
            var clips = new List<AudioClip?>();
            foreach (var (name, at) in names)
            {
                // Recorded before the name is checked or opened, so Names also holds names that
                // give no clip.
                bank.Names.Add((set, name));
                AudioClip? clip = null;
                // Path.Combine drops the folder before a rooted name, and ".." can climb out of
                // it. Both are refused, and the slot stays null.
                if (name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
                {
                    Fault(at, $"{name}: a clip is named by its path under the sound folder");
                }
                else if (openFiles)
                {
                    // Clips are kept by file path, so records that give the same name share one
                    // AudioClip.
                    clip = SoundFiles.Open(soundDir, name, out var fault);
                    if (fault is not null)
                    {
                        Fault(at, fault);
                    }
                }
                clips.Add(clip);
            }
            return [.. clips];
        }

        /// <summary>
        /// Not an iterator itself, so the fault is added once, at the call, and the caller's loop
        /// simply runs zero times.
        /// </summary>
        private IEnumerable<JsonProperty> Fields(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Fault(path, "a record is an object");
                return [];
            }
            return e.EnumerateObject();
        }

        /// <summary>
        /// Passes each item on with its indexed path, so a fault in the fourth interface record
        /// starts at $.audioclip[3].
        /// </summary>
        private void Each(JsonElement e, string path, Action<JsonElement, string> read)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                Fault(path, "a list of records is needed");
                return;
            }
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                read(item, path + "[" + i++.ToString(CultureInfo.InvariantCulture) + "]");
            }
        }

        /// <summary>
        /// Gives the raw text without checking it against the enum, so a misspelled type still
        /// shows up in the set name; "?" stands for a missing or non-text field.
        /// </summary>
        private static string TypeName(JsonElement e, string field = "type")
            => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(field, out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "?";

        private bool Enum<T>(JsonElement e, string path, out T value)
            where T : struct, System.Enum
        {
            // Names must match in case. TryParse also accepts digits, so a text such as "1" would
            // pass as a defined value; the int test turns it down. System.Enum is written out
            // because this method's name hides it.
            if (e.ValueKind == JsonValueKind.String && System.Enum.TryParse(e.GetString(), false, out value) && System.Enum.IsDefined(value)
                && !int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                return true;
            }
            Fault(path, $"not a value of {typeof(T).Name}: {e}");
            value = default;
            return false;
        }

        /// <summary>
        /// A value out of range is replaced by the fallback, not moved to the nearest limit. For a
        /// volume, 0 and 1 pass, while 1.5 is reported and gives 1.
        /// </summary>
        private float Number(JsonElement e, string path, float min, float max, float fallback)
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && d >= min && d <= max)
            {
                return (float)d;
            }
            // The invariant culture keeps the decimal point in the limits the same on every
            // machine.
            Fault(path, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max} is needed, not {e}"));
            return fallback;
        }

        private void Fault(string path, string what) => bank.Problems.Add($"{file}: {path}: {what}");
    }
}
