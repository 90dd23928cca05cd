using System.Collections;
using System.Reflection;
using Tovel.Engine.Serialization;

namespace Tovel.Rules.Saves;

/// <summary>
/// Checks a graph just read from a file before any manager restores from it. The reader already
/// guarantees the types and members; this refuses what the game itself never writes and what would
/// break a restore halfway: missing lists, empty entries where only records belong, maps whose key
/// and value arrays differ in length, a building nested inside itself, a generator without its
/// 56 words of state.
/// </summary>
internal static partial class SaveRecordCheck
{
    // Arrays that hold one entry per entry of the first array of their group. Every *Key array
    // and its *Value array form a group too (found by name).
    private static readonly Dictionary<Type, string[][]> Parallel = new()
    {
        [typeof(GameSaveData)] =
        [
            ["eventAleaId", "eventTurn", "eventKnown"],
            ["ongoingEventsId", "ongoingEventsTurn"],
            ["windowsActive", "windowsId"],
        ],
        [typeof(HaltSaveData)] = [["connectionsId", "connectionsPosX", "connectionsPosY"]],
        [typeof(ProfileSaveData)] =
        [
            ["gameWonPerTribe", "winStreakPerTribe", "highScorePerTribe", "totalPupilSavedPerTribe", "totalPupilDeathPerTribe", "harmonyPerTribe"],
        ],
    };

    private static readonly Dictionary<Type, Plan> Plans = [];
    private static readonly Lock PlansLock = new();

    /// <summary>Throws when the save cannot be restored.</summary>
    /// <exception cref="NrbfFormatException">The first fault found, with where it is.</exception>
    public static void Check(GameSaveData save)
    {
        if (save.rng is null)
        {
            throw Fault("GameSaveData.rng", "is missing: the run's generator cannot continue");
        }

        if (save.stats is null)
        {
            throw Fault("GameSaveData.stats", "is missing");
        }

        Walk(save, nameof(GameSaveData));
    }

    /// <summary>Throws when the profile cannot be used.</summary>
    /// <exception cref="NrbfFormatException">The first fault found, with where it is.</exception>
    public static void Check(ProfileSaveData profile) => Walk(profile, nameof(ProfileSaveData));

    // PERF: a load walks every record of the file; a record's path is only spelt out when a fault
    // names it, and fields of plain values are never read (reading one boxes it).
    private static void Walk(object root, string rootPath)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<(object Record, RecordPath Path)>();
        pending.Push((root, new RecordPath(null, rootPath, -1)));
        while (pending.TryPop(out var item))
        {
            if (!seen.Add(item.Record))
            {
                continue;
            }

            switch (item.Record)
            {
                case CustomRandom rng:
                    CheckGenerator(rng, item.Path);
                    continue;
                case ModifierData:
                    continue;
                case BuildingSaveData building:
                    CheckNotNested(building, item.Path);
                    break;
            }

            var plan = PlanOf(item.Record.GetType());
            CheckParallel(item.Record, plan, item.Path);
            foreach (var (field, kind) in plan.Walked)
            {
                var value = field.GetValue(item.Record);
                switch (kind)
                {
                    case FieldKind.List:
                        if (value is null)
                        {
                            throw Fault(new RecordPath(item.Path, field.Name, -1), "is missing");
                        }

                        Elements((IList)value, new RecordPath(item.Path, field.Name, -1), plan.NullableList == field, pending);
                        break;
                    case FieldKind.Array:
                        if (value is not null)
                        {
                            Elements((IList)value, new RecordPath(item.Path, field.Name, -1), allowNull: false, pending);
                        }
                        break;
                    default:
                        if (value is not null)
                        {
                            pending.Push((value, new RecordPath(item.Path, field.Name, -1)));
                        }
                        break;
                }
            }
        }
    }

    private static void Elements(IList list, RecordPath path, bool allowNull, Stack<(object, RecordPath)> pending)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element is null)
            {
                if (!allowNull)
                {
                    throw Fault(new RecordPath(path, null, i), "is empty");
                }

                continue;
            }

            // Arrays of arrays hold numbers only; their elements need no walk.
            if (element is not (Array or ValueType or string))
            {
                pending.Push((element, new RecordPath(path, null, i)));
            }
        }
    }

    private static void CheckParallel(object record, Plan plan, RecordPath path)
    {
        foreach (var group in plan.Groups)
        {
            var first = (Array?)group[0].GetValue(record);
            foreach (var field in group.AsSpan(1))
            {
                var other = (Array?)field.GetValue(record);
                if ((first is null) != (other is null) || (first is not null && first.Length != other!.Length))
                {
                    throw Fault(
                        path,
                        $"has {Describe(first)} in {group[0].Name} but {Describe(other)} in {field.Name}; they must match one for one");
                }
            }
        }
    }

    private static string Describe(Array? array) => array is null
        ? "no entries"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{array.Length} entries");

    // A building that holds itself, directly or further down, would be restored without end.
    private static void CheckNotNested(BuildingSaveData top, RecordPath path)
    {
        var onPath = new HashSet<BuildingSaveData>(ReferenceEqualityComparer.Instance) { top };
        var done = new HashSet<BuildingSaveData>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(BuildingSaveData Building, int Next)>();
        stack.Push((top, 0));
        while (stack.TryPop(out var frame))
        {
            var subs = frame.Building.subBuildings;
            if (subs is null || frame.Next >= subs.Count)
            {
                onPath.Remove(frame.Building);
                done.Add(frame.Building);
                continue;
            }

            stack.Push((frame.Building, frame.Next + 1));
            var sub = subs[frame.Next];
            if (sub is null || done.Contains(sub))
            {
                continue;
            }

            if (!onPath.Add(sub))
            {
                throw Fault(path + ".subBuildings", "holds its own building again");
            }

            stack.Push((sub, 0));
        }
    }

    private static void CheckGenerator(CustomRandom rng, RecordPath path)
    {
        if (rng.SeedArray is not { Length: 56 })
        {
            throw Fault(path + ".SeedArray", "must hold 56 words of state");
        }

        if (rng.inext is < 0 or > 55 || rng.inextp is < 0 or > 55)
        {
            throw Fault(path, "has its indices outside its state");
        }
    }

    private static Plan PlanOf(Type type)
    {
        lock (PlansLock)
        {
            if (!Plans.TryGetValue(type, out var plan))
            {
                plan = new Plan(type);
                Plans[type] = plan;
            }

            return plan;
        }
    }

    private enum FieldKind
    {
        List,
        Array,
        Record,
    }

    // What the walk reads of a record type: the fields that may hold records, lists or arrays of
    // records, and the groups of arrays that must match one for one.
    private sealed class Plan
    {
        public Plan(Type type)
        {
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            var walked = new List<(FieldInfo, FieldKind)>();
            foreach (var field in fields)
            {
                var fieldType = field.FieldType;
                if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    walked.Add((field, FieldKind.List));
                }
                else if (fieldType.IsArray)
                {
                    if (!fieldType.GetElementType()!.IsValueType)
                    {
                        walked.Add((field, FieldKind.Array));
                    }
                }
                else if (!fieldType.IsValueType && fieldType != typeof(string))
                {
                    walked.Add((field, FieldKind.Record));
                }
            }

            Walked = [.. walked];
            // An empty unit slot of a cell is a free standing place; nowhere else is an empty entry meaningful.
            NullableList = type == typeof(CellSaveData) ? type.GetField(nameof(CellSaveData.units)) : null;
            var groups = new List<string[]>(Parallel.GetValueOrDefault(type) ?? []);
            foreach (var field in fields)
            {
                if (field.Name.EndsWith("Key", StringComparison.Ordinal) && field.FieldType.IsArray)
                {
                    groups.Add([field.Name, field.Name[..^3] + "Value"]);
                }
            }

            Groups = [.. groups.Select(g => g.Select(name => type.GetField(name)!).ToArray())];
        }

        public (FieldInfo Field, FieldKind Kind)[] Walked { get; }

        public FieldInfo? NullableList { get; }

        public FieldInfo[][] Groups { get; }
    }

    // Where a record sits in the file, spelt out only for a fault: GameSaveData.cells[3].units.
    private sealed class RecordPath(RecordPath? parent, string? name, int index)
    {
        public static implicit operator RecordPath(string text) => new(null, text, -1);

        public override string ToString()
        {
            var text = new System.Text.StringBuilder();
            Append(this, text);
            return text.ToString();
        }

        private static void Append(RecordPath path, System.Text.StringBuilder text)
        {
            if (path._parent is { } p)
            {
                Append(p, text);
                text.Append(path._name is null ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{path._index}]") : "." + path._name);
            }
            else
            {
                text.Append(path._name);
            }
        }

        private readonly RecordPath? _parent = parent;
        private readonly string? _name = name;
        private readonly int _index = index;
    }

    private static NrbfFormatException Fault(RecordPath path, string problem) => Fault(path.ToString(), problem);

    private static NrbfFormatException Fault(string path, string problem) => new($"The file does not hold a usable record: {path} {problem}.");
}
