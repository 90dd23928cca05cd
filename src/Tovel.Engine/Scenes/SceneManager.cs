using Tovel.Engine.Core;
using Tovel.Engine.Logging;

namespace Tovel.Engine.Scenes;

/// <summary>
/// Scenes are built by code and registered by name. A load replaces the loaded scenes (keeping
/// persistent objects), runs on the next frame, and completes in the order the loads were asked.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private static readonly Queue<PendingLoad> _pending = new();
    private static readonly List<Scene> _loaded = [];
    private static Scene _default = new("Untitled") { IsLoaded = true };

    /// <summary>Raised after a scene has been built and woken.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>The scene new root objects go to: the last one loaded.</summary>
    public static Scene ActiveScene => _loaded.Count > 0 ? _loaded[^1] : _default;

    public static IReadOnlyList<Scene> LoadedScenes => _loaded.Count > 0 ? _loaded : [_default];

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Registers the code that builds a scene; a second registration of a name replaces the first.</summary>
    public static void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>Forgets loaded scenes, pending loads and builders; for tests (after SceneObjects.Reset).</summary>
    public static void Reset()
    {
        _pending.Clear();
        _loaded.Clear();
        _builders.Clear();
        _default = new Scene("Untitled") { IsLoaded = true };
        SceneLoaded = null;
    }

    /// <summary>Asks for a scene load on the next frame; <paramref name="completed"/> runs once it is built.</summary>
    public static Task<Scene> LoadAsync(string name, Action<Scene>? completed = null)
    {
        var tcs = new TaskCompletionSource<Scene>();
        _pending.Enqueue(new PendingLoad(name, completed, tcs));
        return tcs.Task;
    }

    /// <summary>How many loads wait for their frame.</summary>
    public static int PendingCount => _pending.Count;

    /// <summary>Runs the loads asked so far, in order (a load asked while they run waits for the next call).</summary>
    public static void ProcessPendingLoads() => ProcessPendingLoads(_pending.Count);

    /// <summary>
    /// Runs the first <paramref name="count"/> loads asked, in order. The loop passes the loads asked
    /// before its frame began, so a load asked by this frame's input (a click on a button) runs on
    /// the next frame, and the frame of the click is drawn first.
    /// </summary>
    public static void ProcessPendingLoads(int count)
    {
        count = Math.Min(count, _pending.Count);
        for (var i = 0; i < count; i++)
        {
            var load = _pending.Dequeue();
            try
            {
                var scene = LoadNow(load.Name);
                load.Completed?.Invoke(scene);
                load.Task.TrySetResult(scene);
            }
            catch (Exception e)
            {
                Log.Error(e, $"Loading scene '{load.Name}' failed");
                load.Task.TrySetException(e);
            }
        }
    }

    /// <summary>Builds a scene at once, replacing the loaded ones.</summary>
    public static Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            throw new InvalidOperationException($"No scene is registered under the name '{name}'.");
        }
        foreach (var old in LoadedScenes.ToArray())
        {
            foreach (var root in old.Roots.ToArray())
            {
                SceneObjects.DestroyNow(root);
            }
            old.IsLoaded = false;
        }
        _loaded.Clear();
        var scene = new Scene(name) { IsLoaded = true };
        _loaded.Add(scene);
        SceneObjects.BeginBatch();
        try
        {
            builder(scene);
        }
        finally
        {
            SceneObjects.EndBatch();
        }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in LoadedScenes)
        {
            yield return s;
        }
        yield return Scene.Persistent;
        yield return Scene.Templates;
    }

    internal static IEnumerable<Scene> LoadedAndPersistent()
    {
        foreach (var s in LoadedScenes)
        {
            yield return s;
        }
        yield return Scene.Persistent;
    }

    private sealed record PendingLoad(string Name, Action<Scene>? Completed, TaskCompletionSource<Scene> Task);
}
