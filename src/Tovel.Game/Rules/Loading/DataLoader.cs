/*
 * Turns a data folder into a DataSet by matching JSON properties to fields through reflection.
 * Load reads the definition folders, then the bank files, through one Loading object, whose
 * ReadObject and ReadValue call each other down the JSON tree. A reference may name something not
 * read yet, so it waits in _fixups until ResolveReferences; only after that may DropEmptyEntries
 * shorten lists, and DataChecks sees the result. Open sets the current file name and line map that
 * later problem reports use, so files are read one at a time.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Tovel.Engine.UI;

namespace Tovel.Rules;

/// <summary>
/// Reads the designer data: JSON under the data folder, one folder per definition kind (each file
/// one definition or an array of them), and one file per bank listing, by name, what the bank
/// registers. Field names are the definitions' field names; references to other definitions are
/// names, resolved once everything is read. Every problem is collected, with its file, JSON path
/// and line, before the loader returns.
/// </summary>
public static partial class DataLoader
{
    /// <summary>The definition kinds and their folders, in load order.</summary>
    public static readonly IReadOnlyList<(string Folder, Type Kind)> Kinds =
    [
        ("jobBonuses", typeof(JobBonusSO)),
        ("traits", typeof(TraitSO)),
        ("tribes", typeof(TribeSO)),
        ("buildings", typeof(BuildingDataSO)),
        ("buildingBonuses", typeof(BuildingBonusSO)),
        ("knowledge", typeof(KnowledgeSO)),
        ("aleas", typeof(AleaSO)),
        ("instantBonuses", typeof(InstantBonusSO)),
        ("permanentBonuses", typeof(PermanentBonusSO)),
        ("encounterEffects", typeof(EncounterEffectSO)),
        ("haltTypes", typeof(HaltTypeSO)),
        ("haltSizes", typeof(HaltSizeSO)),
        ("haltPaths", typeof(HaltPathSO)),
        ("inventoryObjects", typeof(InventoryObjectSO)),
        ("campaign", typeof(Tovel.Campaign.Chapter)),
    ];

    /// <summary>The bank files and the bank components they set up, in registration order.</summary>
    public static readonly IReadOnlyList<(string File, Type Bank)> BankFiles =
    [
        ("banks/jobs.json", typeof(JobsAssetBank)),
        ("banks/gameEffects.json", typeof(GameEffectBank)),
        ("banks/buildings.json", typeof(BuildingsAssetBank)),
        ("banks/encounterEffects.json", typeof(EncounterEffectBank)),
        ("banks/knowledge.json", typeof(KnowledgeAssetBank)),
        ("banks/inventory.json", typeof(InventoryBank)),
        ("banks/tribes.json", typeof(TribesBank)),
        ("banks/halts.json", typeof(HaltBank)),
        ("banks/icons.json", typeof(IconBank)),
        ("campaign/campaign.json", typeof(Tovel.Campaign.CampaignBank)),
    ];

    /// <summary>
    /// Designers may write comments and trailing commas, which the parser refuses by default.
    /// </summary>
    private static readonly JsonDocumentOptions _jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Filled by DataFields, one entry per type, so the reflection over a type's fields is not
    /// repeated for each definition.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> _fieldCache = [];

    /// <summary>The shipped data folder: assets/data next to the binaries, else in the source tree above them.</summary>
    public static string DefaultDataDir()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets", "data");
        if (Directory.Exists(beside))
        {
            return beside;
        }
        // Walks up from the binaries to the drive root. A folder counts only when it holds both
        // the solution file and assets/data, so an unrelated assets folder on the way up is passed
        // over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "data");
            if (File.Exists(Path.Combine(dir.FullName, "Tovel.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        // Nothing was found, so the path returned does not exist. Load then skips the definition
        // folders and reports each bank file as missing.
        return beside;
    }

    /// <summary>Reads every definition and bank file of a data folder; the problems found are appended to <paramref name="problems"/>.</summary>
    public static DataSet Load(string dataDir, List<DataProblem> problems)
    {
        var loading = new Loading(dataDir, problems);
        foreach (var (folder, kind) in Kinds)
        {
            var dir = Path.Combine(dataDir, folder);
            if (!Directory.Exists(dir))
            {
                // A kind without a folder is simply empty and gives no problem, unlike a missing
                // bank file.
                continue;
            }
            // Ordinal order makes the load order independent of the file system. It also settles
            // which of two definitions with the same name is kept, since the first one added
            // stays.
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                // A bank's own file may sit among the definitions it lists.
                if (BankFiles.Any(b => b.File == folder + "/" + Path.GetFileName(file)))
                {
                    // With the tables above this is campaign/campaign.json: it sits in the Chapter
                    // folder but is read below as a CampaignBank.
                    continue;
                }
                loading.ReadDefinitions(file, kind);
            }
        }
        foreach (var (file, bank) in BankFiles)
        {
            loading.ReadBank(file, bank);
        }
        // The order of these steps matters. Pending references write to list slots by index, so
        // removing empty slots before they are resolved would shift the indexes and throw away
        // entries still waiting for their target. The checks come last, on lists without gaps.
        loading.ResolveReferences();
        DropEmptyEntries(loading.Data);
        DataChecks.Run(loading.Data, problems);
        return loading.Data;
    }

    /// <summary>
    /// Takes out of every list the entries that stayed empty (a dangling name, a definition whose
    /// file did not read, a record that did not read): each was reported where it was read, and
    /// the checks and registrations after this see only what did load.
    /// </summary>
    private static void DropEmptyEntries(DataSet data)
    {
        foreach (var bank in data.Banks)
        {
            DropEmptyEntries(bank);
        }
        foreach (var definition in data.AllDefinitions())
        {
            DropEmptyEntries(definition);
        }
    }

    /// <summary>
    /// Cleans the lists of one object and goes down into the records it holds. It does not follow
    /// references to definitions: the overload above visits every definition itself, and following
    /// them could go round in circles.
    /// </summary>
    private static void DropEmptyEntries(object target)
    {
        foreach (var field in DataFields(target.GetType()).Values)
        {
            var type = field.FieldType;
            var value = field.GetValue(target);
            if (value is null || type == typeof(string) || typeof(Definition).IsAssignableFrom(type))
            {
                continue;
            }
            if (value is IList list)
            {
                var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                // A list of value types has no null to remove. An int that did not read stays in
                // its slot as 0.
                if (!elementType.IsValueType)
                {
                    // An array cannot shrink, so the entries left are copied to a new one of the
                    // same element type: [a, null, b] becomes an array of length 2, and the field
                    // is pointed at it.
                    if (type.IsArray && list.Contains(null))
                    {
                        var kept = list.Cast<object?>().Where(static v => v is not null).ToArray();
                        var array = Array.CreateInstance(elementType, kept.Length);
                        Array.Copy(kept, array, kept.Length);
                        field.SetValue(target, array);
                        // The record pass below must work on the new array, not on the one just
                        // replaced.
                        list = array;
                    }
                    else
                    {
                        // Goes backwards, so that a removal moves only entries already looked at.
                        for (var i = list.Count - 1; i >= 0; i--)
                        {
                            if (list[i] is null)
                            {
                                list.RemoveAt(i);
                            }
                        }
                    }
                }
                if (IsRecord(elementType))
                {
                    for (var i = 0; i < list.Count; i++)
                    {
                        // For a value record, list[i] gives a boxed copy, and changes to it are
                        // lost unless it is stored again. For a class the same object is put back.
                        list[i] = DropEmptyEntriesIn(list[i]!);
                    }
                }
                continue;
            }
            if (IsRecord(type))
            {
                field.SetValue(target, DropEmptyEntriesIn(value));
            }
        }
    }

    // A value record is boxed here: the cleaned copy is what goes back.
    private static object DropEmptyEntriesIn(object record)
    {
        DropEmptyEntries(record);
        return record;
    }

    /// <summary>
    /// Tells the game's own data records, whose fields are worth walking, from values handled
    /// whole. Vector2Int and Sprite are ruled out by name, enums and definitions by kind.
    /// </summary>
    private static bool IsRecord(Type t) =>
        t.Assembly == typeof(DataLoader).Assembly && !t.IsEnum && !typeof(Definition).IsAssignableFrom(t)
        && t != typeof(Vector2Int) && t != typeof(Sprite);

    /// <summary>The fields designers set on a type, by name.</summary>
    internal static Dictionary<string, FieldInfo> DataFields(Type type)
    {
        // The result is the cached dictionary itself, shared by later callers, so callers must not
        // change it.
        if (_fieldCache.TryGetValue(type, out var fields))
        {
            return fields;
        }
        // A bank keeps its designer lists private; a definition or record shows its fields.
        var flags = typeof(Component).IsAssignableFrom(type)
            ? BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly
            : BindingFlags.Instance | BindingFlags.Public;
        // Readonly fields and the hidden backing fields of auto-properties are left out, as are
        // types ReadValue is not meant to fill. The ordinal comparer makes field names in the JSON
        // case-sensitive. A new field that passes this filter can be set from the data at once.
        fields = type.GetFields(flags)
            .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && IsDataType(f.FieldType))
            .ToDictionary(f => f.Name, StringComparer.Ordinal);
        _fieldCache[type] = fields;
        return fields;
    }

    /// <summary>
    /// Decides by type whether a field can come from JSON, looking through arrays and lists to
    /// their elements. List&lt;int[]&gt; passes by way of int[] and int, while a
    /// Dictionary&lt;string, int&gt; or a long falls to the last test and fails, since neither
    /// belongs to the game's assembly.
    /// </summary>
    private static bool IsDataType(Type t)
    {
        // Keep this list in step with the branches of ReadValue: a type accepted here but not
        // handled there would be read as a record, field by field.
        if (t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(string) || t.IsEnum
            || t == typeof(Vector2Int) || t == typeof(Color) || t == typeof(Sprite) || t == typeof(Material) || typeof(Definition).IsAssignableFrom(t))
        {
            return true;
        }
        if (t.IsArray)
        {
            return IsDataType(t.GetElementType()!);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsDataType(t.GetGenericArguments()[0]);
        }
        // Records of the game itself; engine objects, materials and callbacks are set by scene code.
        return t.Assembly == typeof(DataLoader).Assembly && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);
    }

    private sealed partial class Loading(string dataDir, List<DataProblem> problems)
    {
        /// <summary>
        /// References waiting for their target. Each Assign closure remembers the object and field,
        /// or the list and slot, to write to.
        /// </summary>
        private readonly List<(IDefRef Ref, Action<object?> Assign, bool Required)> _fixups = [];
        /// <summary>
        /// The file being read, relative to the data folder and with forward slashes; Open sets it
        /// and the problem reports use it.
        /// </summary>
        private string _file = string.Empty;
        /// <summary>
        /// Maps JSON paths to lines for the last file that opened; null until one has.
        /// </summary>
        private JsonLineMap? _lines;

        public DataSet Data { get; } = new();

        public void ReadDefinitions(string path, Type kind)
        {
            if (!Open(path, out var root))
            {
                return;
            }
            // The elements are readable only until the document is disposed. Pending references
            // outlive it because they hold strings and target objects, not JSON elements.
            using (root)
            {
                if (root.RootElement.ValueKind == JsonValueKind.Array)
                {
                    // Counts entries for the JSON path, so the third definition of an array is
                    // reported as $[2].
                    var i = 0;
                    foreach (var element in root.RootElement.EnumerateArray())
                    {
                        ReadDefinition(element, kind, "$[" + i.ToString(CultureInfo.InvariantCulture) + "]");
                        i++;
                    }
                }
                else
                {
                    ReadDefinition(root.RootElement, kind, "$");
                }
            }
        }

        public void ReadBank(string relative, Type bankType)
        {
            var path = Path.Combine(dataDir, relative);
            if (!File.Exists(path))
            {
                // Built directly rather than through Problem, because no file is open here and
                // _file still names the one read before.
                problems.Add(new DataProblem(relative.Replace('\\', '/'), "$", 0, "missing bank file"));
                return;
            }
            if (!Open(path, out var root))
            {
                return;
            }
            using (root)
            {
                var bank = (Behaviour)Activator.CreateInstance(bankType)!;
                // False only when the root is not an object. A bank with some bad fields is still
                // added, with whatever did read.
                if (ReadObject(root.RootElement, bank, "$"))
                {
                    Data.Banks.Add(bank);
                }
            }
        }

        public void ResolveReferences()
        {
            foreach (var (reference, assign, required) in _fixups)
            {
                // By now all definitions are in Data, so neither file order nor references that
                // point at each other matter.
                var target = reference.Resolve(Data);
                if (target is null)
                {
                    problems.Add(new DataProblem(reference.File, reference.Path, reference.Line,
                        string.Create(CultureInfo.InvariantCulture, $"dangling reference: no {reference.Kind.Name} is named '{reference.Name}'")));
                    // The field or slot keeps what it had. A list slot was left null, and
                    // DropEmptyEntries takes it out afterwards.
                    continue;
                }
                assign(target);
            }
            // An assignment must not run again later, when the list it points into may have been
            // shortened.
            _ = _fixups.RemoveAll(static _ => true);
        }

        private bool Open(string path, out JsonDocument document)
        {
            // Set before the read, since the handlers below name the file in their reports.
            _file = Path.GetRelativePath(dataDir, path).Replace('\\', '/');
            document = null!;
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
                document = JsonDocument.Parse(bytes, _jsonOptions);
            }
            catch (JsonException e)
            {
                // The parser counts lines from 0 and DataProblem from 1: LineNumber 4 becomes 5,
                // and an unknown line becomes -1 + 1 = 0. Problem is not used here because _lines
                // does not belong to this file yet.
                problems.Add(new DataProblem(_file, e.Path ?? "$", (int)(e.LineNumber ?? -1) + 1, "malformed JSON: " + e.Message));
                return false;
            }
            catch (IOException e)
            {
                problems.Add(new DataProblem(_file, "$", 0, "cannot read: " + e.Message));
                return false;
            }
            // Built from the same bytes as the document, and only once they have parsed. When Open
            // returns false, document is null and must not be used.
            _lines = JsonLineMap.Build(bytes);
            return true;
        }

        private void Problem(string path, string message) => problems.Add(new DataProblem(_file, path, _lines?.LineOf(path) ?? 0, message));

        private void ReadDefinition(JsonElement element, Type kind, string path)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                Problem(path, "expected a " + kind.Name + " object");
                return;
            }
            // Checked before anything is created, because the name is the key under which DataSet
            // stores the definition and references find it.
            if (!element.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String
                || string.IsNullOrWhiteSpace(nameElement.GetString()))
            {
                Problem(path, "missing field 'name': every definition needs a unique name");
                return;
            }
            var definition = (Definition)Activator.CreateInstance(kind)!;
            // The result can be ignored, as the element is known to be an object. A definition
            // with bad fields is still added, so references to it do not turn into further
            // problems.
            ReadObject(element, definition, path);
            // On a duplicate the earlier definition stays and this one is dropped. References
            // already queued for the dropped one are still resolved, so a dangling name in it is
            // reported too.
            if (!Data.Add(definition, new DataOrigin(_file, path, _lines?.LineOf(path) ?? 0)))
            {
                // Find cannot return null here: Add has just refused the name because this kind
                // already holds it.
                var first = Data.OriginOf(Data.Find(kind, definition.name)!);
                Problem(path + ".name", string.Create(CultureInfo.InvariantCulture,
                    $"duplicate name '{definition.name}': a {kind.Name} of that name is already defined in {first.File} at {first.Path}"));
            }
        }

        /// <summary>Sets the fields of <paramref name="target"/> from a JSON object; false when it is not an object.</summary>
        private bool ReadObject(JsonElement element, object target, string path)
        {
            var type = target.GetType();
            if (element.ValueKind != JsonValueKind.Object)
            {
                Problem(path, "expected a " + type.Name + " object, found " + Describe(element));
                return false;
            }
            var fields = DataFields(type);
            // Goes by the properties in the JSON, not by the fields, so a field that is not
            // mentioned keeps the value its constructor gave it.
            foreach (var property in element.EnumerateObject())
            {
                var fieldPath = path + "." + property.Name;
                if (!fields.TryGetValue(property.Name, out var field))
                {
                    Problem(fieldPath, "unknown field '" + property.Name + "' of " + type.Name);
                    continue;
                }
                // A value record is filled in a box and copied when stored. A reference assigned
                // later would reach the box and not the stored copy, so such a field is refused.
                if (type.IsValueType && typeof(Definition).IsAssignableFrom(field.FieldType))
                {
                    Problem(fieldPath, "a value record cannot hold a reference");
                    continue;
                }
                // These arrays are written as an object of resource names to amounts, so they must
                // be caught before ReadValue, which would expect a list.
                if (field.FieldType == typeof(int[]) && field.IsDefined(typeof(IndexedByResourceAttribute), false))
                {
                    if (ReadResourceAmounts(property.Value, fieldPath, out var amounts))
                    {
                        field.SetValue(target, amounts);
                    }
                    continue;
                }
                // False means either a reported problem or a reference still pending; in both
                // cases the field is left alone for now. The lambda is what sets it once the
                // reference resolves.
                if (ReadValue(property.Value, field.FieldType, fieldPath, v => field.SetValue(target, v), out var value))
                {
                    field.SetValue(target, value);
                }
            }
            return true;
        }

        /// <summary>
        /// Reads one value of a type. A reference yields null now and is assigned through
        /// <paramref name="late"/> once every definition is known.
        /// </summary>
        private bool ReadValue(JsonElement e, Type t, string path, Action<object?> late, out object? value)
        {
            // The caller stores the value only when this method returns true, so a null with true
            // is a real null.
            value = null;
            if (t == typeof(int))
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for 2.5 and for values beyond 32 bits.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i))
                {
                    value = i;
                    return true;
                }
                return Fail(path, "expected an integer", e);
            }
            if (t == typeof(float))
            {
                // A number too large for a float, such as 1e40, can come out as infinity, which
                // IsFinite turns away.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    value = f;
                    return true;
                }
                return Fail(path, "expected a number", e);
            }
            if (t == typeof(bool))
            {
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = e.GetBoolean();
                    return true;
                }
                return Fail(path, "expected true or false", e);
            }
            if (t == typeof(string))
            {
                if (e.ValueKind is JsonValueKind.String or JsonValueKind.Null)
                {
                    // GetString gives null for a JSON null, so a text field may be cleared on
                    // purpose.
                    value = e.GetString();
                    return true;
                }
                return Fail(path, "expected a text", e);
            }
            if (t.IsEnum)
            {
                // Anything but a string becomes null and fails the test below. IsDefined is needed
                // as well, because TryParse also takes comma-separated names and may combine them
                // into a value no member has.
                var text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                // Names only: a number would silently keep meaning whatever value sits there.
                if (!string.IsNullOrEmpty(text) && !char.IsDigit(text[0]) && text[0] != '-'
                    && Enum.TryParse(t, text, false, out var parsed) && Enum.IsDefined(t, parsed))
                {
                    value = parsed;
                    return true;
                }
                return Fail(path, "value out of range: expected a name of " + t.Name, e);
            }
            if (t == typeof(Vector2Int))
            {
                if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
                    && e[0].ValueKind == JsonValueKind.Number && e[0].TryGetInt32(out var x)
                    && e[1].ValueKind == JsonValueKind.Number && e[1].TryGetInt32(out var y))
                {
                    value = new Vector2Int(x, y);
                    return true;
                }
                return Fail(path, "expected [x, y]", e);
            }
            if (t == typeof(Color))
            {
                if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var color))
                {
                    value = color;
                    return true;
                }
                return Fail(path, "expected a colour \"#RRGGBB\"", e);
            }
            if (t == typeof(Sprite))
            {
                return ReadSprite(e, path, out value);
            }
            if (t == typeof(Material))
            {
                // A look is a flat colour until the art replaces it: the material is that colour.
                if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var tint))
                {
                    value = new Material(e.GetString()!) { BaseColor = tint };
                    return true;
                }
                return Fail(path, "expected a material colour \"#RRGGBB\"", e);
            }
            if (typeof(Definition).IsAssignableFrom(t))
            {
                if (e.ValueKind == JsonValueKind.Null)
                {
                    // An explicit null means no reference: null is stored and nothing is queued.
                    return true;
                }
                if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
                {
                    return Fail(path, "missing reference: expected the name of a " + t.Name, e);
                }
                // The target type is known only at run time, so DefRef is closed over it by
                // reflection. File and path are captured now, as _file will have moved on when the
                // reference is resolved.
                var reference = (IDefRef)Activator.CreateInstance(typeof(DefRef<>).MakeGenericType(t), e.GetString()!, _file, path)!;
                _fixups.Add((new LocatedRef(reference, _lines?.LineOf(path) ?? 0), late, true));
                // False without a problem: there is nothing to store yet, and late will do it.
                return false;
            }
            if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            {
                if (e.ValueKind != JsonValueKind.Array)
                {
                    return Fail(path, "expected a list", e);
                }
                var elementType = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                var count = e.GetArrayLength();
                // An array has all its slots from the start. A List gets count only as capacity
                // and is still empty, so the loop adds a placeholder before it writes a slot.
                IList list = t.IsArray ? Array.CreateInstance(elementType, count) : (IList)Activator.CreateInstance(t, count)!;
                var index = 0;
                foreach (var item in e.EnumerateArray())
                {
                    // The lambda below may run long after the loop, when index has moved on, so
                    // each entry needs its own copy.
                    var slot = index;
                    if (!t.IsArray)
                    {
                        list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                    }
                    if (item.ValueKind == JsonValueKind.Null && !elementType.IsValueType)
                    {
                        // The slot stays null for now to keep later indexes right. For the
                        // references ["A", null, "B"], slots 0 and 2 are filled on resolving, and
                        // then the gap is removed, leaving two entries.
                        Problem(path + "[" + slot.ToString(CultureInfo.InvariantCulture) + "]", "empty entry: expected a " + elementType.Name);
                        index++;
                        continue;
                    }
                    if (ReadValue(item, elementType, path + "[" + slot.ToString(CultureInfo.InvariantCulture) + "]", v => list[slot] = v, out var v))
                    {
                        list[slot] = v;
                    }
                    index++;
                }
                value = list;
                return true;
            }
            // What is left is a record, which needs a parameterless constructor if it is a class.
            // A struct is boxed here, so ReadObject fills this box and the caller stores a copy of
            // it.
            var record = Activator.CreateInstance(t)!;
            if (!ReadObject(e, record, path))
            {
                return false;
            }
            value = record;
            return true;
        }

        // Resource names to amounts, into an array by resource value as the rules read it.
        private bool ReadResourceAmounts(JsonElement e, string path, out int[]? amounts)
        {
            amounts = null;
            if (e.ValueKind == JsonValueKind.Null)
            {
                return true;
            }
            if (e.ValueKind != JsonValueKind.Object)
            {
                return Fail(path, "expected resource names to amounts", e);
            }
            // Collected first, because the array's length depends on the highest resource value
            // named.
            var read = new List<(int Index, int Amount)>();
            foreach (var property in e.EnumerateObject())
            {
                var entryPath = path + "." + property.Name;
                // TryParse refuses an empty name, so property.Name[0] is only reached when there
                // is a character. Numbers written as names and the length member are turned away
                // as well.
                if (!Enum.TryParse<ResourceType>(property.Name, false, out var resource) || !Enum.IsDefined(resource)
                    || char.IsDigit(property.Name[0]) || resource == ResourceType.length)
                {
                    Problem(entryPath, "unknown resource '" + property.Name + "'");
                    continue;
                }
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var amount))
                {
                    _ = Fail(entryPath, "expected an integer", property.Value);
                    continue;
                }
                read.Add(((int)resource, amount));
            }
            // Just long enough for the highest resource named: amounts 5 and 2 for values 1 and 3
            // give [0, 5, 0, 2]. Resources left out in between count 0, an empty object gives an
            // empty array, and readers must check the length before indexing.
            amounts = new int[read.Count == 0 ? 0 : read.Max(static r => r.Index) + 1];
            foreach (var (index, amount) in read)
            {
                // If a resource is named twice, the later amount wins.
                amounts[index] = amount;
            }
            return true;
        }

        /// <summary>
        /// Returns false so that a reader can report and give up in one statement.
        /// </summary>
        private bool Fail(string path, string message, JsonElement e)
        {
            Problem(path, message + ", found " + Describe(e));
            return false;
        }

        /// <summary>
        /// Scalars are shown as written, so the designer can search for them; lists and objects are
        /// only named, which keeps messages short.
        /// </summary>
        private static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => "\"" + e.GetString() + "\"",
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => e.ValueKind.ToString(),
        };
    }

    /// <summary>A reference with the line it was read on.</summary>
    private sealed class LocatedRef(IDefRef inner, int line) : IDefRef
    {
        /// <summary>
        /// Passes everything but Line through to the wrapped reference, which is created without a
        /// line.
        /// </summary>
        public Type Kind => inner.Kind;
        public string Name => inner.Name;
        public string File => inner.File;
        public string Path => inner.Path;
        public int Line => line;
        public Definition? Resolve(DataSet data) => inner.Resolve(data);
    }
}

/// <summary>A reference by name to a definition of some kind; see <see cref="DefRef{T}"/>.</summary>
internal interface IDefRef
{
    Type Kind { get; }
    string Name { get; }
    string File { get; }
    string Path { get; }
    /// <summary>
    /// Defaults to 0, which DataProblem prints as a location without a line number.
    /// </summary>
    int Line => 0;
    Definition? Resolve(DataSet data);
}
