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

    private static readonly Dictionary<Type, FieldInfo[]> Fields = [];
    private static readonly Lock FieldsLock = new();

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

    private static void Walk(object root, string rootPath)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<(object Record, string Path)>();
        pending.Push((root, rootPath));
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

            var type = item.Record.GetType();
            CheckParallel(item.Record, type, item.Path);
            foreach (var field in FieldsOf(type))
            {
                var value = field.GetValue(item.Record);
                var path = item.Path + "." + field.Name;
                var fieldType = field.FieldType;
                if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    if (value is null)
                    {
                        throw Fault(path, "is missing");
                    }

                    // An empty unit slot of a cell is a free standing place; nowhere else is an empty entry meaningful.
                    Elements((IList)value, path, allowNull: type == typeof(CellSaveData) && field.Name == nameof(CellSaveData.units), pending);
                }
                else if (fieldType.IsArray)
                {
                    if (value is not null && !fieldType.GetElementType()!.IsValueType)
                    {
                        Elements((IList)value, path, allowNull: false, pending);
                    }
                }
                else if (value is not null && !fieldType.IsValueType && fieldType != typeof(string))
                {
                    pending.Push((value, path));
                }
            }
        }
    }

    private static void Elements(IList list, string path, bool allowNull, Stack<(object, string)> pending)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element is null)
            {
                if (!allowNull)
                {
                    throw Fault(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}[{i}]"), "is empty");
                }

                continue;
            }

            // Arrays of arrays hold numbers only; their elements need no walk.
            if (element is not (Array or ValueType or string))
            {
                pending.Push((element, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}[{i}]")));
            }
        }
    }

    private static void CheckParallel(object record, Type type, string path)
    {
        var groups = new List<string[]>(Parallel.GetValueOrDefault(type) ?? []);
        foreach (var field in FieldsOf(type))
        {
            if (field.Name.EndsWith("Key", StringComparison.Ordinal) && field.FieldType.IsArray)
            {
                groups.Add([field.Name, field.Name[..^3] + "Value"]);
            }
        }

        foreach (var group in groups)
        {
            var first = (Array?)type.GetField(group[0])!.GetValue(record);
            foreach (var name in group.Skip(1))
            {
                var other = (Array?)type.GetField(name)!.GetValue(record);
                if ((first is null) != (other is null) || (first is not null && first.Length != other!.Length))
                {
                    throw Fault(
                        path,
                        $"has {Describe(first)} in {group[0]} but {Describe(other)} in {name}; they must match one for one");
                }
            }
        }
    }

    private static string Describe(Array? array) => array is null
        ? "no entries"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{array.Length} entries");

    // A building that holds itself, directly or further down, would be restored without end.
    private static void CheckNotNested(BuildingSaveData top, string path)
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

    private static void CheckGenerator(CustomRandom rng, string path)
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

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldsLock)
        {
            if (!Fields.TryGetValue(type, out var fields))
            {
                fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
                Fields[type] = fields;
            }

            return fields;
        }
    }

    private static NrbfFormatException Fault(string path, string problem) => new($"The file does not hold a usable record: {path} {problem}.");
}
