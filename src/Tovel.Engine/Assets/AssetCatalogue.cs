using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;

namespace Tovel.Engine.Assets;

/// <summary>
/// Resolves a text address to a template object (a <see cref="GameObject.CreateTemplate"/> tree,
/// or any object). Resolvers are registered by exact address or by <see cref="AddressPattern"/>,
/// so a whole family of addresses (every terrain cell) can be built from its parts; exact
/// addresses win, then patterns in the order they were registered, and a resolver that returns
/// null passes the address on. A built asset is kept and given again for the same address.
/// Addresses can carry labels, and a load of several keys (addresses or labels) returns every
/// match. The catalogue holds two kinds of asset. A template it holds (a builder or a pattern,
/// built in memory on the main thread) is given at once, to a blocking load and to an
/// asynchronous one alike: the task is already complete, so the awaiting code goes on in the same
/// frame and a map of hundreds of cells is laid in one frame, not one cell per frame. An
/// asynchronous source (<see cref="RegisterAsync"/>: a file read, a download) is a real
/// asynchronous load: its task completes on a later frame, through the engine loop, never in the
/// frame that asked. An unknown address fails as the caller asked, on a later frame: a faulted
/// task, or null with an error line in the log.
/// </summary>
public static class AssetCatalogue
{
    private static readonly Dictionary<string, Func<object?>> _exact = new(StringComparer.Ordinal);
    private static readonly List<(AddressPattern Pattern, Func<AddressMatch, object?> Build)> _patterns = [];
    private static readonly Dictionary<string, List<string>> _labels = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<Task<object?>>> _sources = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task<object?>> _loading = new(StringComparer.Ordinal);
    private static readonly List<(int Frame, Func<bool> Ready, Action Complete)> _pending = [];
    private static IDisposable? _pump;

    /// <summary>Number of built assets kept.</summary>
    public static int CachedCount => _cache.Count;

    /// <summary>Registers the builder of one address (replacing an earlier one), with optional labels.</summary>
    public static void Register(string address, Func<object?> build, params string[] labels)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(build);
        _exact[address] = build;
        _sources.Remove(address);
        _loading.Remove(address);
        _cache.Remove(address);
        foreach (var label in labels)
        {
            AddLabel(label, address);
        }
    }

    /// <summary>Registers an asset already built under one address, with optional labels.</summary>
    public static void Register(string address, object asset, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Register(address, () => asset, labels);
    }

    /// <summary>
    /// Registers an asynchronous source for one address (replacing an earlier builder or source),
    /// with optional labels. It is started by the first load and awaited once; every asynchronous
    /// load of the address completes on a later frame, and a blocking load gives it only once it
    /// has finished (before that: null and an error line saying it is still loading).
    /// </summary>
    public static void RegisterAsync(string address, Func<Task<object?>> load, params string[] labels)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(load);
        _exact.Remove(address);
        _sources[address] = load;
        _loading.Remove(address);
        _cache.Remove(address);
        foreach (var label in labels)
        {
            AddLabel(label, address);
        }
    }

    /// <summary>Registers a builder for every address that fits a template such as <c>"Set{0}/{1}/{2}/{3}"</c>.</summary>
    public static void RegisterPattern(string template, Func<AddressMatch, object?> build)
        => RegisterPattern(AddressPattern.FromTemplate(template), build);

    public static void RegisterPattern(AddressPattern pattern, Func<AddressMatch, object?> build)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(build);
        _patterns.Add((pattern, build));
    }

    /// <summary>Files an address (exact or built by a pattern) under a label; a label keeps the order addresses were added.</summary>
    public static void AddLabel(string label, string address)
    {
        ArgumentException.ThrowIfNullOrEmpty(label);
        ArgumentException.ThrowIfNullOrEmpty(address);
        if (!_labels.TryGetValue(label, out var list))
        {
            _labels[label] = list = [];
        }
        if (!list.Contains(address))
        {
            list.Add(address);
        }
    }

    /// <summary>Forgets every resolver, label, built asset and pending load; tests call it first.</summary>
    public static void Reset()
    {
        _exact.Clear();
        _patterns.Clear();
        _labels.Clear();
        _cache.Clear();
        _sources.Clear();
        _loading.Clear();
        _pending.Clear();
        _pump?.Dispose();
        _pump = null;
    }

    /// <summary>Loads at once (blocking). An unknown address, a failed build or a wrong type gives null and an error line.</summary>
    public static T? Load<T>(string address) where T : class
    {
        var asset = TryResolve<T>(address, out var failure);
        if (failure is not null)
        {
            LogFailure(failure);
        }
        return asset;
    }

    /// <summary>Loads at once (blocking), quietly: an address that gives nothing gives null and no log line.</summary>
    public static T? TryLoad<T>(string address) where T : class => TryResolve<T>(address, out _);

    /// <summary>
    /// Loads a template the catalogue holds at once (the task is complete), an asynchronous source
    /// on a later frame; the task faults with <see cref="AssetLoadException"/>, on a later frame,
    /// when the address gives nothing.
    /// </summary>
    public static Task<T> LoadAsync<T>(string address) where T : class
    {
        Func<bool> ready = () => true;
        if (!IsSource(address, ref ready))
        {
            var held = TryResolve<T>(address, out var fault);
            if (fault is null)
            {
                return Task.FromResult(held!);
            }
            var failed = new TaskCompletionSource<T>();
            Defer(() => failed.TrySetException(fault));
            return failed.Task;
        }
        var tcs = new TaskCompletionSource<T>();
        Defer(ready, () =>
        {
            var asset = TryResolve<T>(address, out var failure);
            if (failure is not null)
            {
                tcs.TrySetException(failure);
            }
            else
            {
                tcs.TrySetResult(asset!);
            }
        });
        return tcs.Task;
    }

    /// <summary>As <see cref="LoadAsync{T}"/>, but an address that gives nothing gives null and an error line, on a later frame.</summary>
    public static Task<T?> TryLoadAsync<T>(string address) where T : class
    {
        Func<bool> ready = () => true;
        var tcs = new TaskCompletionSource<T?>();
        if (!IsSource(address, ref ready))
        {
            var held = TryResolve<T>(address, out var fault);
            if (fault is null)
            {
                return Task.FromResult<T?>(held);
            }
            Defer(() =>
            {
                LogFailure(fault);
                tcs.TrySetResult(null);
            });
            return tcs.Task;
        }
        Defer(ready, () => tcs.TrySetResult(Load<T>(address)));
        return tcs.Task;
    }

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> under the keys (addresses or labels), at once,
    /// without repeats. Nothing found gives an empty list and an error line.
    /// </summary>
    public static IReadOnlyList<T> LoadAll<T>(IEnumerable<string> keys, MergeMode mode = MergeMode.Union) where T : class
    {
        var list = CollectAll<T>([.. keys], mode, out var failure);
        if (failure is not null)
        {
            LogFailure(failure);
        }
        return list;
    }

    /// <summary>
    /// As <see cref="LoadAll{T}"/>: at once when every match is a template the catalogue holds, on
    /// a later frame when one is an asynchronous source; the task faults, on a later frame, when
    /// nothing is found.
    /// </summary>
    public static Task<IReadOnlyList<T>> LoadAllAsync<T>(IEnumerable<string> keys, MergeMode mode = MergeMode.Union) where T : class
    {
        string[] copy = [.. keys];
        var tcs = new TaskCompletionSource<IReadOnlyList<T>>();
        Func<bool> ready = () => true;
        var waits = false;
        foreach (var key in copy)
        {
            waits |= IsSource(key, ref ready);
            foreach (var address in _labels.GetValueOrDefault(key) ?? [])
            {
                waits |= IsSource(address, ref ready);
            }
        }
        if (!waits)
        {
            var held = CollectAll<T>(copy, mode, out var fault);
            if (fault is null)
            {
                return Task.FromResult<IReadOnlyList<T>>(held);
            }
            Defer(() => tcs.TrySetException(fault));
            return tcs.Task;
        }
        Defer(ready, () =>
        {
            var list = CollectAll<T>(copy, mode, out var failure);
            if (failure is not null)
            {
                tcs.TrySetException(failure);
            }
            else
            {
                tcs.TrySetResult(list);
            }
        });
        return tcs.Task;
    }

    private static void LogFailure(AssetLoadException failure)
        => Log.Error(failure.InnerException is { } inner ? failure.Message + ": " + inner.Message : failure.Message);

    private static T? TryResolve<T>(string address, out AssetLoadException? failure) where T : class
    {
        var asset = Resolve(address, out failure);
        if (asset is null)
        {
            return null;
        }
        var typed = As<T>(asset);
        if (typed is null)
        {
            failure = new AssetLoadException($"The asset at '{address}' is a {asset.GetType().Name}, not a {typeof(T).Name}") { Key = address };
        }
        return typed;
    }

    /// <summary>The asset itself, or a component of the type on a game object, or a component's game object.</summary>
    private static T? As<T>(object asset) where T : class => asset switch
    {
        T t => t,
        GameObject go when typeof(Component).IsAssignableFrom(typeof(T)) => go.GetComponent<T>(),
        Component c when typeof(T) == typeof(GameObject) => c.GameObject as T,
        _ => null,
    };

    private static object? Resolve(string address, out AssetLoadException? failure)
    {
        failure = null;
        if (string.IsNullOrEmpty(address))
        {
            failure = new AssetLoadException("No asset address was given") { Key = "" };
            return null;
        }
        if (_cache.TryGetValue(address, out var cached))
        {
            return cached;
        }
        if (_sources.ContainsKey(address))
        {
            return FromSource(address, out failure);
        }
        object? built = null;
        try
        {
            if (_exact.TryGetValue(address, out var build))
            {
                built = build();
            }
            for (var i = 0; built is null && i < _patterns.Count; i++)
            {
                var (pattern, buildFromParts) = _patterns[i];
                if (pattern.Match(address) is { } match)
                {
                    built = buildFromParts(match);
                }
            }
        }
        catch (Exception e)
        {
            failure = new AssetLoadException($"Building the asset at '{address}' failed", e) { Key = address };
            return null;
        }
        if (built is null)
        {
            failure = new AssetLoadException($"No asset is known at the address '{address}'") { Key = address };
            return null;
        }
        _cache[address] = built;
        return built;
    }

    private static List<T> CollectAll<T>(string[] keys, MergeMode mode, out AssetLoadException? failure) where T : class
    {
        failure = null;
        var perKey = new List<List<(string Address, object Asset)>>();
        foreach (var key in keys)
        {
            var found = new List<(string, object)>();
            if (_labels.TryGetValue(key, out var addresses))
            {
                foreach (var address in addresses)
                {
                    var asset = Resolve(address, out var broken);
                    if (asset is not null)
                    {
                        found.Add((address, asset));
                    }
                    else if (broken is not null)
                    {
                        // A labelled address that does not build is a content fault: say so, keep the rest.
                        LogFailure(broken);
                    }
                }
            }
            else if (Resolve(key, out _) is { } asset)
            {
                found.Add((key, asset));
            }
            perKey.Add(found);
        }

        IEnumerable<(string Address, object Asset)> merged = mode switch
        {
            MergeMode.Intersection when perKey.Count > 0 => perKey[0].Where(a => perKey.All(k => k.Exists(b => b.Address == a.Address))),
            MergeMode.Intersection => [],
            _ => perKey.SelectMany(k => k),
        };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<T>();
        foreach (var (address, asset) in merged)
        {
            if (seen.Add(address) && As<T>(asset) is { } typed)
            {
                result.Add(typed);
            }
        }
        if (result.Count == 0)
        {
            var joined = string.Join("', '", keys);
            failure = new AssetLoadException($"No {typeof(T).Name} asset is known under the keys '{joined}' ({mode})") { Key = joined };
        }
        return result;
    }

    /// <summary>Whether the address is an asynchronous source; if so, starts its load and adds its end to what <paramref name="ready"/> waits for.</summary>
    private static bool IsSource(string address, ref Func<bool> ready)
    {
        if (string.IsNullOrEmpty(address) || !_sources.ContainsKey(address))
        {
            return false;
        }
        var loading = Start(address);
        var before = ready;
        ready = () => loading.IsCompleted && before();
        return true;
    }

    private static Task<object?> Start(string address)
    {
        if (!_loading.TryGetValue(address, out var loading))
        {
            try
            {
                loading = _sources[address]();
            }
            catch (Exception e)
            {
                loading = Task.FromException<object?>(e);
            }
            _loading[address] = loading;
        }
        return loading;
    }

    private static object? FromSource(string address, out AssetLoadException? failure)
    {
        failure = null;
        var loading = Start(address);
        if (!loading.IsCompleted)
        {
            failure = new AssetLoadException($"The asset at '{address}' is still loading") { Key = address };
            return null;
        }
        if (!loading.IsCompletedSuccessfully)
        {
            var cause = loading.Exception?.InnerException ?? new OperationCanceledException("the load was cancelled");
            failure = new AssetLoadException($"Building the asset at '{address}' failed", cause) { Key = address };
            return null;
        }
        if (loading.Result is not { } built)
        {
            failure = new AssetLoadException($"No asset is known at the address '{address}'") { Key = address };
            return null;
        }
        _cache[address] = built;
        return built;
    }

    private static void Defer(Action complete) => Defer(() => true, complete);

    private static void Defer(Func<bool> ready, Action complete)
    {
        // Completes at the first frame that begins after this one, once what it waits for is done:
        // never in the frame that asked.
        _pending.Add((Time.FrameCount, ready, complete));
        // Registered again on every request, since EngineLoop.Reset forgets every system.
        _pump?.Dispose();
        _pump = EngineLoop.AddSystem(LoopPhase.Frame, Pump);
    }

    private static void Pump()
    {
        var frame = Time.FrameCount;
        var due = new List<Action>();
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Frame < frame && _pending[i].Ready())
            {
                due.Add(_pending[i].Complete);
                _pending.RemoveAt(i--);
            }
        }
        if (_pending.Count == 0)
        {
            _pump?.Dispose();
            _pump = null;
        }
        // Continuations may run inline here, on the main thread, and may ask for more loads.
        foreach (var complete in due)
        {
            complete();
        }
    }
}
