using Tovel.Engine.Core;

namespace Tovel.Engine.Scenes;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    // PERF: templates pile up as roots of one scene; membership tests stay constant-time.
    private readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name)
    {
        Name = name;
    }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public static Scene Persistent { get; } = new("Persistent");

    /// <summary>Holds templates: they belong to no loaded scene and never run or draw.</summary>
    internal static Scene Templates { get; } = new("Templates");

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (_rootSet.Add(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!_rootSet.Remove(go))
        {
            return;
        }
        // A copy under construction is the newest root: take it off the end without a scan.
        if (_roots.Count > 0 && ReferenceEquals(_roots[^1], go))
        {
            _roots.RemoveAt(_roots.Count - 1);
        }
        else
        {
            _roots.Remove(go);
        }
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_rootSet.Contains(go))
        {
            return;
        }
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>The first component of a type under the scene's roots.</summary>
    public T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
