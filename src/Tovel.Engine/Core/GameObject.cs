using Tovel.Engine.Scenes;

namespace Tovel.Engine.Core;

/// <summary>
/// A named node of the scene tree: it always has a <see cref="Transform"/> (or a subclass such as
/// a UI rectangle transform), holds ordered components and is active on its own and in its hierarchy.
/// </summary>
/// <remarks>
/// Components wake the first time their object becomes active in its hierarchy, so a builder
/// creates an object inactive (or as a template), sets its fields, and activates it last.
/// </remarks>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private string _name;

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject(string? name = null) : this(name, null, true) { }

    /// <summary>Creates a root object with a given transform kind (for example a UI rectangle transform).</summary>
    public GameObject(string? name, Transform? transform, bool active = true) : this(name, transform, active, null) { }

    private GameObject(string? name, Transform? transform, bool active, Scene? scene)
    {
        _name = name ?? "GameObject";
        _activeSelf = active;
        var t = transform ?? new Transform();
        t.Attach(this);
        Transform = t;
        _components.Add(t);
        Scene = scene ?? SceneManager.ActiveScene;
        if (Scene is not null)
        {
            Scene.AddRoot(this);
        }
        ActiveInHierarchy = _activeSelf && !IsTemplate;
    }

    /// <summary>
    /// Creates an object that is a template: it and its children never wake, run or draw, and
    /// belong to no scene. <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> copies it into the world.
    /// </summary>
    public static GameObject CreateTemplate(string name, Transform? transform = null)
    {
        var go = new GameObject(name, transform, true, Scene.Templates);
        go.IsTemplate = true;
        go.ActiveInHierarchy = false;
        return go;
    }

    public override string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>A free-form tag that game code may test.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>A layer number for ray casters and cameras (0 = default).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; private set; }

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for templates and everything under them.</summary>
    public bool IsTemplate { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every parent active; false for templates.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True once the object has been active at least once (its components woke).</summary>
    internal bool HasWoken { get; set; }

    public ListView<Component> Components => new(_components);

    /// <summary>Kept when scenes are replaced.</summary>
    public bool IsPersistent => Scene == Scene.Persistent;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        SceneObjects.RefreshActivation(this);
    }

    /// <summary>Moves this root object into the persistent scene, kept across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var root = Transform.Root.GameObject;
        if (root.Scene == Scene.Persistent || root.IsTemplate)
        {
            return;
        }
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Scene.Persistent);
        Scene.Persistent.AddRoot(root);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component instance built by the caller; it wakes now if the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
        {
            throw new InvalidOperationException("A game object has exactly one transform; pass it to the constructor.");
        }
        if (component.GameObjectOrNull is not null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }
        component.Attach(this);
        _components.Add(component);
        SceneObjects.OnComponentAdded(component);
        return component;
    }

    internal void InsertComponentRaw(Component component) => _components.Add(component);

    /// <summary>Sizes the component list once for a copy whose count is known.</summary>
    internal void ReserveComponents(int count) => _components.Capacity = Math.Max(_components.Capacity, count);

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    internal void ReplaceTransformRaw(Transform transform)
    {
        _components[0] = transform;
        Transform = transform;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                list.Add(t);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void MarkDeadRecursive()
    {
        foreach (var c in _components)
        {
            c.MarkDead();
        }
        MarkDead();
        foreach (var child in Transform.Children)
        {
            child.GameObject.MarkDeadRecursive();
        }
    }
}
