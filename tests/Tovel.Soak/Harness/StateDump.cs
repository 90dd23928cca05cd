using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using BrixTools;
using Tovel.Buildings;
using Tovel.Campaign;
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Events;
using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Scenes.Templates;
using Tovel.World;

namespace Tovel.Soak.Harness;

/// <summary>
/// The canonical text of the running game's state: every manager's statics, the running game's
/// root, the journey, every unit, building, point of interest and cell, one field a line, in a
/// fixed order, so that two dumps of the same state are the same text and the first line where
/// two dumps part says what differs. Entities inside other values are written by their id (a cell
/// by its place), definitions by their name; engine objects (meshes, transforms, effects) and
/// delegates are left out, and so is what the engine's unseeded cosmetic generator draws or
/// follows from it: the selection, the flag marker and the building's yaw (both on engine
/// objects), the journey's tips and dashes (drawn by the journey window, never dumped).
/// </summary>
public static class StateDump
{
    // Deep enough for every record the rules keep (a halt's connection's path's costs).
    private const int MaxDepth = 8;

    // The managers whose statics are not dumped, each with why. Every other type whose statics
    // GameState.Reset brings back is dumped, so a new manager is in the dump by construction.
    private static readonly Dictionary<Type, string> _notDumped = new()
    {
        [typeof(TimerManager)] = "the clock's pending calls are delegates; what they change is dumped where it lands",
        [typeof(DayDraws)] = "the day's own generator is made again from the map, day and phase at its first draw; what it draws is dumped where it lands",
        [typeof(TimeSystem)] = "the frame clock, the process's and not the run's",
        [typeof(MainScene)] = "the main menu's look",
        [typeof(Lang)] = "the texts of the chosen language",
        [typeof(TemplateCatalogue)] = "the templates, the same in every game of the process",
        [typeof(TemplateBanks)] = "the templates' holder object",
        [typeof(Tovel.World.Selectable)] = "the highlight's switch and colour: looks",
        [typeof(CameraControlsScript)] = "the map camera's switch, the player's view",
        [typeof(UnitSystem)] = "the walking speed setting and the scene's system; the steps it notes are empty at a day's end",
        [typeof(AudioManager)] = "the sound system",
        [typeof(SelectionManager)] = "the selection, which follows the engine's unseeded shuffle and is no rule's input",
        [typeof(InputSystem)] = "the input gate, the interface's",
        [typeof(InputManager)] = "the input gate, the interface's",
        [typeof(Loader)] = "the process's save counter and the format version",
        [typeof(LoadingCanvas)] = "the loading screen",
        [typeof(GameSystem)] = "the scene's game system",
        [typeof(GameSettings)] = "the generation ranges of a new journey, read only when one is made",
        [typeof(CaravanInventoryManager)] = "fixed sizes and the packing screen's slots; the screen's state is dumped with the game",
    };

    // The managers dumped, in GameState.Reset's order, each with all its statics: every reset type
    // of the game but the interface's (the shell, the HUD, the pop-up) and those above.
    private static readonly Type[] _managers = [.. GameState.ResetTypes.Distinct()
        .Where(static t => !_notDumped.ContainsKey(t) && !IsBank(t) && !IsInterface(t))];

    /// <summary>The managers whose statics the dump writes, by construction from <see cref="GameState.ResetTypes"/>.</summary>
    public static IReadOnlyList<Type> Managers => _managers;

    /// <summary>The reset types the dump leaves out, each with its reason (the banks and the interface's types are left out as groups).</summary>
    public static IReadOnlyDictionary<Type, string> NotDumped => _notDumped;

    // The banks: the designer data's registries and the templates, the same in every game of the process.
    private static bool IsBank(Type t) => t.Name.EndsWith("Bank", StringComparison.Ordinal);

    // The interface's own types: what a window or the shell shows, never a rule's state.
    private static bool IsInterface(Type t) => t.Namespace is "Tovel.Shell" or "Tovel.Hud" || t == typeof(UI_SoundPlayer);

    // Fields that are not the game's state, each with why.
    private static readonly HashSet<string> _excluded =
    [
        // The process's own counters and handles, which a save never claims to carry.
        "GameManager.profile",
        "GameManager.currentGame",
        "GameManager.currentMapSeed",
        "UnitManager.<Pools>",
        // The soft advance's timer is the clock's, re-armed on every request.
        "TurnManager.nextTurnTimer",
        // The name and colour pools are not in the file (its layout is fixed): a load refills
        // them and takes out the names and colours of the units it brings back, so those of the
        // dead come back. Both are looks; what must hold is dumped instead (below): no name or
        // colour in use is offered again.
        "UnitManager.colors",
        "UnitManager.names",
        // Presentation: the cells whose explored look was put on, for the new game's reveal.
        "CellManager.cellsToExplore",
        // The job change's animation, which the walk waits for: the file has no place for one
        // still playing at the day's end, so a load starts none (a walk of the next day may then
        // start up to 1.4 s sooner than in the game that goes on).
        "UnitData.inAnimation",
        // Looks drawn by the cosmetic generator: a plain cell's ground and a point of interest's
        // variant (kept in the save, so a load shows them again, yet no seed repeats them).
        "CellInfo.variationID",
        "PointOfInterestData.variation",
        // Presentation: the pulse of a selected unit and a cell under the pointer.
        "UnitData._isLighted",
        "UnitData._ownMaterials",
        "CellInfo.highlighted",
        // A loaded goal waits a frame to be set; the goal in effect is dumped instead (below).
        "JourneyManager._loadedGoal",
        "JourneyManager.currentGoal",
        "JourneyManager.currentGoalData",
        // A map template's prefab lists are drawn into the scene, never read by the rules.
        "BuildingManager.destroyedBuildings",
    ];

    /// <summary>The whole dump of the running game.</summary>
    public static string Take()
    {
        var w = new Writer();
        foreach (var manager in _managers)
        {
            w.Section(manager.Name);
            foreach (var f in StaticFields(manager))
            {
                var value = f.GetValue(null);
                if (value is Dictionary<int, float> byColumn && manager == typeof(JourneyManager) && f.Name == nameof(JourneyManager.multByX)
                    && GameManager.currentGame?.journey?.halts is { } columns)
                {
                    // A new journey gives every column the model makes active a multiplier, a load
                    // only those that hold a halt: a column without one is no road's origin.
                    value = byColumn.Where(p => p.Key < 0 || (p.Key < columns.Length && columns[p.Key].Any(static h => h != null)))
                        .ToDictionary(static p => p.Key, static p => p.Value);
                }
                w.Field(manager.Name, f.Name, value, f.FieldType);
            }
        }

        w.Section("names");
        var inUse = UnitManager.units.Values.Where(static u => u).Select(static u => u.GameObject.Name).Append(UnitManager.caravanName);
        w.Line("names in use still offered", "[" + string.Join(", ", UnitManager.names.Intersect(inUse).Order(StringComparer.Ordinal)) + "]");
        var worn = UnitManager.units.Values.Where(static u => u && u.type == UnitType.pupil).Select(UnitManager.GetColor);
        w.Line("colours worn still offered", "[" + string.Join(", ", UnitManager.colors.Intersect(worn).Select(static c => c.ToString()).Order(StringComparer.Ordinal)) + "]");

        var game = GameManager.currentGame;
        w.Section("game");
        if (game != null)
        {
            w.Line("gameName", Quote(game.gameName));
            w.Line("tribe", game.tribe == null ? "null" : Invariant($"{game.tribe.id} {game.tribe.name} seed {game.tribe.seed}"));
            w.Field("GameData", "rng", game.rng, typeof(CustomRandom));
            w.Field("GameData", "stats", game.stats, typeof(object));
            w.Line("inventory", game.gameUI?.caravanInventoryManager is { } inventory ? w.Fields(inventory, typeof(CaravanInventoryManager), 1) : "null");
            w.Line("globalFX", game.globalFX is { } fx ? w.Fields(fx, fx.GetType(), 1) : "null");
        }

        w.Section("journey");
        if (game?.journey is { } journey)
        {
            w.Line("goal", EffectiveGoal(journey).ToString(CultureInfo.InvariantCulture));
            w.Line("currentPos", Value(journey.currentPos));
            w.Line("indices", Value(journey.indices));
            for (var x = 0; x < (journey.halts?.Length ?? 0); x++)
            {
                var column = journey.halts![x];
                for (var y = 0; y < (column?.Length ?? 0); y++)
                {
                    var text = column![y] is { } h ? w.Fields(h, typeof(HaltData), 1) : "null";
                    if (column[y] is { } first && first.type == SHaltBank.startHaltData && SHaltBank.typeById.TryGetValue(first.type.id, out var same))
                    {
                        // The start type is none of the bank's halt types, and a load gives the
                        // start halt whichever type holds its id: the type as the save keeps it.
                        text = text.Replace("type=HaltTypeSO:" + first.type.name, "type=HaltTypeSO:" + same.name, StringComparison.Ordinal);
                    }
                    w.Line(Invariant($"halt({x},{y})"), text);
                }
            }
        }

        w.Section("units");
        foreach (var u in UnitManager.units.Values)
        {
            w.Entity("unit#" + Id(u?.id), u);
        }

        w.Section("buildings");
        foreach (var b in BuildingManager.buildings.Values)
        {
            w.Entity("building#" + Id(b?.id), b);
        }
        w.Section("packed");
        foreach (var b in ResourceManager.packedBuildings)
        {
            w.Entity("packed#" + Id(b?.id), b);
        }

        w.Section("pois");
        foreach (var p in PointOfInterestManager.pois.Values.OrderBy(static p => p?.id ?? int.MinValue))
        {
            w.Entity("poi#" + Id(p?.id), p);
        }

        w.Section("map");
        if (game?.map is { } map)
        {
            w.Line("size", Invariant($"{map.width}x{map.height} fog {map.useFoW}"));
            foreach (var c in map.cells ?? [])
            {
                if (c != null)
                {
                    w.Entity(Ref(c), c);
                    if (c.encounter is { } e)
                    {
                        w.Entity("encounter@" + Ref(c), e);
                    }
                }
            }
        }
        return w.ToString();
    }

    /// <summary>
    /// The first line where two dumps part, as "line N: before | after" with the section it is
    /// in; null when they are the same.
    /// </summary>
    public static string? FirstDifference(string before, string after)
    {
        var a = before.Split('\n');
        var b = after.Split('\n');
        var section = "";
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : "<end>";
            var y = i < b.Length ? b[i] : "<end>";
            if (x.StartsWith("== ", StringComparison.Ordinal))
            {
                section = x;
            }
            if (x != y)
            {
                return Invariant($"line {i + 1} in {section}: before `{x}` after `{y}`");
            }
        }
        return null;
    }

    // The goal the journey has, or the one a load is about to set on the next frame (what a save
    // writes meanwhile).
    private static int EffectiveGoal(JourneyData journey)
    {
        var pending = typeof(JourneyManager).GetField("_loadedGoal", BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null);
        return pending is ValueTuple<JourneyData, int> p && p.Item1 == journey && JourneyManager.currentGoal == -1 ? p.Item2 : JourneyManager.currentGoal;
    }

    private static IEnumerable<FieldInfo> StaticFields(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(static f => !f.IsLiteral && !typeof(Delegate).IsAssignableFrom(f.FieldType))
            .OrderBy(static f => f.Name, StringComparer.Ordinal);

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        // Base classes first, each class's fields by name; the platform's own classes are not the game's state.
        var chain = new List<Type>();
        for (var t = type; t != null && t.Assembly != typeof(Behaviour).Assembly && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        return chain.SelectMany(static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(static f => !typeof(Delegate).IsAssignableFrom(f.FieldType))
            .OrderBy(static f => f.Name, StringComparer.Ordinal));
    }

    private static string FieldName(FieldInfo f) => f.Name.StartsWith('<') && f.Name.Contains('>') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    private static string Id(int? id) => id?.ToString(CultureInfo.InvariantCulture) ?? "null";

    private static string Ref(CellInfo c) => Invariant($"cell({c.xy.X},{c.xy.Y})");

    private static string Quote(string? s) => s == null ? "null" : "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "\"";

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static string Value(object v) => new Writer().Format(v, v.GetType(), 0);

    private sealed class Writer
    {
        private readonly StringBuilder _text = new();
        private readonly HashSet<object> _open = new(ReferenceEqualityComparer.Instance);

        public override string ToString() => _text.ToString();

        public void Section(string name) => _text.Append("== ").Append(name).Append('\n');

        public void Line(string name, string value) => _text.Append(name).Append(" = ").Append(value).Append('\n');

        public void Field(string owner, string name, object? value, Type declared)
        {
            var clean = name.StartsWith('<') && name.Contains('>') ? name[1..name.IndexOf('>')] : name;
            if (_excluded.Contains(owner + "." + clean) || (value != null && Skipped(value.GetType())) || Skipped(declared))
            {
                return;
            }
            Line(clean, Format(value, declared, 0));
        }

        /// <summary>An entity's own fields, one a line, under its name, with whether its object is switched on.</summary>
        public void Entity(string name, EngineObject? e)
        {
            if (e is null || !e.IsAlive)
            {
                Line(name, e is null ? "null" : "dead");
                return;
            }
            _open.Add(e);
            if (e is Component c)
            {
                Line(name + ".active", c.GameObject.ActiveSelf ? "true" : "false");
            }
            if (e is UnitData placed)
            {
                // Where a unit stands is the rules' too: an arrival takes the free place nearest to it.
                Line(name + ".position", Format(placed.Transform.Position, typeof(Vector3), 1));
            }
            var type = e.GetType();
            foreach (var f in InstanceFields(type))
            {
                var owner = f.DeclaringType!.Name;
                var clean = FieldName(f);
                var value = f.GetValue(e);
                if (e is UnitData && clean == nameof(UnitData.transportCapacityByResource) && value is Dictionary<ResourceType, int> carry)
                {
                    // A caravan made at a halt has no capacities, the same caravan restored has
                    // every resource at 0: a capacity of 0 is none.
                    value = carry.Where(static p => p.Value != 0).ToDictionary(static p => p.Key, static p => p.Value);
                }
                if (_excluded.Contains(owner + "." + clean) || Skipped(f.FieldType) || (value != null && Skipped(value.GetType())))
                {
                    continue;
                }
                Line(name + "." + clean, Format(value, f.FieldType, 1));
            }
            _open.Remove(e);
        }

        /// <summary>An object's fields on one line, "{a=1, b=2}".</summary>
        public string Fields(object o, Type type, int depth)
        {
            if (!_open.Add(o))
            {
                return "<cycle>";
            }
            var parts = new List<string>();
            foreach (var f in InstanceFields(type.IsAssignableFrom(o.GetType()) ? o.GetType() : type))
            {
                var clean = FieldName(f);
                var value = f.GetValue(o);
                if (_excluded.Contains(f.DeclaringType!.Name + "." + clean) || Skipped(f.FieldType) || (value != null && Skipped(value.GetType())))
                {
                    continue;
                }
                parts.Add(clean + "=" + Format(value, f.FieldType, depth + 1));
            }
            _open.Remove(o);
            return "{" + string.Join(", ", parts) + "}";
        }

        public string Format(object? v, Type declared, int depth)
        {
            switch (v)
            {
                case null:
                    return "null";
                case string s:
                    return Quote(s);
                case bool b:
                    return b ? "true" : "false";
                case float f:
                    return f.ToString("R", CultureInfo.InvariantCulture);
                case double d:
                    return d.ToString("R", CultureInfo.InvariantCulture);
                case Enum e:
                    return e.ToString();
                case IFormattable p when v.GetType().IsPrimitive || v is decimal:
                    return p.ToString(null, CultureInfo.InvariantCulture);
                case UnitData u:
                    return u.IsAlive ? "unit#" + Id(u.id) : "dead unit";
                case BuildingData b:
                    return b.IsAlive ? "building#" + Id(b.id) : "dead building";
                case CellInfo c:
                    return c.IsAlive ? Ref(c) : "dead cell";
                case PointOfInterestData p:
                    return p.IsAlive ? "poi#" + Id(p.id) : "dead poi";
                case EncounterData e:
                    return e.IsAlive ? "encounter@" + (e.currentCell is { } ec ? Ref(ec) : "none") : "dead encounter";
                case HaltData h when depth > 1:
                    return Invariant($"halt({h.xy.X},{h.xy.Y})");
                case Definition def:
                    return def.GetType().Name + ":" + def.name;
                case EngineObject:
                    return "<engine object>";
            }
            if (depth > MaxDepth)
            {
                return "<deep>";
            }
            var type = v.GetType();
            if (type.IsValueType && type.Assembly == typeof(Behaviour).Assembly)
            {
                // The platform's values (a colour) keep their parts to themselves: their text.
                return v is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : v.ToString() ?? "";
            }
            if (v is IDictionary dict)
            {
                var entries = new List<string>();
                foreach (DictionaryEntry entry in dict)
                {
                    entries.Add(Format(entry.Key, typeof(object), depth + 1) + ": " + Format(entry.Value, typeof(object), depth + 1));
                }
                // A map's order is how it was filled, which a load need not repeat: keys sorted.
                entries.Sort(StringComparer.Ordinal);
                return "{" + string.Join(", ", entries) + "}";
            }
            if (v is IEnumerable items)
            {
                var list = new List<string>();
                foreach (var item in items)
                {
                    list.Add(Format(item, typeof(object), depth + 1));
                }
                if (IsSet(type))
                {
                    list.Sort(StringComparer.Ordinal);
                }
                return "[" + string.Join(", ", list) + "]";
            }
            return Fields(v, type, depth);
        }

        private static bool IsSet(Type type) =>
            type.GetInterfaces().Any(static i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ISet<>));

        // Delegates, and the platform's own objects that are not plain values (routines, waits,
        // timers of the loop, materials): none is the game's state.
        private static bool Skipped(Type t)
        {
            if (typeof(Delegate).IsAssignableFrom(t))
            {
                return true;
            }
            if (t.IsArray)
            {
                return Skipped(t.GetElementType()!);
            }
            if (t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t))
            {
                return t.GetGenericArguments().Any(Skipped);
            }
            if (typeof(UnitData).IsAssignableFrom(t) || typeof(BuildingData).IsAssignableFrom(t)
                || typeof(CellInfo).IsAssignableFrom(t) || typeof(PointOfInterestData).IsAssignableFrom(t)
                || typeof(EncounterData).IsAssignableFrom(t))
            {
                return false;
            }
            return typeof(EngineObject).IsAssignableFrom(t)
                || (t.Assembly == typeof(Behaviour).Assembly && !t.IsValueType && !t.IsEnum);
        }
    }
}
