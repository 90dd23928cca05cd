namespace Tovel.Engine.Core;

/// <summary>A part of a game object. Its name is its object's name.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    internal GameObject? GameObjectOrNull => _gameObject;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>True once the wake hook ran (for behaviours) or the object became active once.</summary>
    internal bool HasWoken { get; set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called on the copy after an instantiation has copied and remapped every field.</summary>
    protected virtual void OnInstantiated() { }

    internal void InvokeInstantiated() => OnInstantiated();
}
