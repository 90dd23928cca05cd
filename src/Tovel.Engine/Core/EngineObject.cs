namespace Tovel.Engine.Core;

/// <summary>
/// Base of every object the engine owns (game objects and components). A destroyed object reads
/// as dead: <see cref="IsAlive"/> is false and it compares equal to null with == and !=, which is
/// how game code asks whether something "still exists". Use <c>is null</c> only to ask whether a
/// reference was ever set.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A process-wide unique number, increasing with creation.</summary>
    public int InstanceId { get; }

    /// <summary>False once the object has been destroyed (at the end of the frame it was asked).</summary>
    public bool IsAlive { get; private protected set; } = true;

    /// <summary>True from the moment destruction was asked until it happens.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aDead = a is null || !a.IsAlive;
        var bDead = b is null || !b.IsAlive;
        if (aDead || bDead)
        {
            return aDead && bDead;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the object exists and is alive.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && o.IsAlive;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Asks for the destruction of a game object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? target) => SceneObjects.Destroy(target, 0f);

    /// <summary>Asks for the destruction after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? target, float delay) => SceneObjects.Destroy(target, delay);

    /// <summary>Destroys at once; for tools, scene unloading and templates only.</summary>
    public static void DestroyImmediate(EngineObject? target) => SceneObjects.DestroyNow(target);

    /// <summary>Deep-copies a template object tree (see <see cref="Instantiator"/>).</summary>
    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Instantiator.Instantiate(template, parent, worldPositionStays);

    /// <summary>Deep-copies a template and places the copy's root at a world position and rotation.</summary>
    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Instantiator.Instantiate(template, parent, false, position, rotation);
        return copy;
    }

    internal void MarkDead() => IsAlive = false;
}
