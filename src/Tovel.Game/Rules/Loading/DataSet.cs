namespace Tovel.Rules;

/// <summary>
/// Everything the designer data defines: the definitions of each kind in load order, where each
/// one was written, and the bank components with their lists set, ready to register.
/// </summary>
public sealed class DataSet
{
    private readonly Dictionary<Type, Dictionary<string, Definition>> _byName = [];
    private readonly Dictionary<Definition, DataOrigin> _origins = new(ReferenceEqualityComparer.Instance);

    /// <summary>The bank components, one per bank file read, in the order of <see cref="DataLoader.BankFiles"/>.</summary>
    public List<Behaviour> Banks { get; } = [];

    /// <summary>Every definition of a kind, in load order.</summary>
    public IEnumerable<T> All<T>() where T : Definition =>
        _byName.TryGetValue(typeof(T), out var map) ? map.Values.Cast<T>() : [];

    /// <summary>The bank of a type, when its file was read.</summary>
    public T? Bank<T>() where T : Behaviour => Banks.OfType<T>().FirstOrDefault();

    /// <summary>The definition of a kind with a name, or null.</summary>
    public Definition? Find(Type kind, string name) =>
        _byName.TryGetValue(kind, out var map) && map.TryGetValue(name, out var d) ? d : null;

    /// <summary>Where a definition was written.</summary>
    public DataOrigin OriginOf(Definition definition) =>
        _origins.TryGetValue(definition, out var origin) ? origin : new DataOrigin("?", "$", 0);

    /// <summary>Adds a definition; false when its kind already has one with that name.</summary>
    internal bool Add(Definition definition, DataOrigin origin)
    {
        var kind = definition.GetType();
        if (!_byName.TryGetValue(kind, out var map))
        {
            map = new Dictionary<string, Definition>(StringComparer.Ordinal);
            _byName[kind] = map;
        }
        if (!map.TryAdd(definition.name, definition))
        {
            return false;
        }
        _origins[definition] = origin;
        return true;
    }

    /// <summary>Every definition of every kind.</summary>
    internal IEnumerable<Definition> AllDefinitions() => _byName.Values.SelectMany(static map => map.Values);

    /// <summary>Number of definitions of every kind.</summary>
    internal IEnumerable<(Type Kind, int Count)> Counts() => _byName.Select(p => (p.Key, p.Value.Count));
}

/// <summary>Where a definition was written: file, JSON path and line.</summary>
public readonly record struct DataOrigin(string File, string Path, int Line);
