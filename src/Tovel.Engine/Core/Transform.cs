/*
 * Keeps a tree of poses and converts between local and world space. The local position, rotation
 * and scale are what is stored; the world matrix is a cache, rebuilt on read from the parent's
 * matrix, while world rotation and scale are worked out by walking up the parents on each read.
 * Changes to the pose end in MarkDirty, which invalidates the whole subtree, so code that writes
 * the local fields directly must call it afterwards. SetParent moves a subtree with its scene,
 * template and activation state; the raw link methods leave those to their caller.
 */
using System.Numerics;

namespace Tovel.Engine.Core;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. The world is y up with
/// +z forward; a positive yaw turns +z towards +x (clockwise seen from above). Matrices use the
/// row-vector convention of System.Numerics: world = local * parent world.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = [];
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so that the first read of LocalToWorld builds the matrix.
    /// </summary>
    private bool _worldDirty = true;
    private int _version;

    public Transform? Parent => _parent;

    public ListView<Transform> Children => new(_children);

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    /// <summary>Increases whenever this transform's world pose may have changed (for caches of drawers).</summary>
    public int Version => _version;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized on every write, because LocalMatrix and the rotation products expect a
            // unit quaternion.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied z, x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// Another order would let the scale or rotation move the position.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                // Reading the parent's property refreshes stale ancestors first, so a matrix is
                // never built on an outdated parent.
                _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, yields the identity, so
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // The stored position is in the parent's space. Under an unrotated, unscaled parent at x =
        // 10, setting world x = 12 stores local x = 2.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // In a quaternion product the right factor applies first: the local turn, then the
        // parent's. The setter undoes this by multiplying with the parent's inverse on the left.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the vector keeps its
    /// length, unlike TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns the forward axis towards a world point, keeping up as close to +y as possible.</summary>
    public void LookAt(Vector3 target) => Rotation = MathUtil.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>
    /// The new turn is the right factor, so it is about the transform's own current axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    /// <summary>
    /// The delta is along world axes, since it goes through Position.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Changes the parent; by default the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }
        // Starts at the new parent itself, so making a transform its own parent is refused too. It
        // throws before any link changes, leaving the hierarchy intact.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
            }
        }
        // Read before relinking, as these values depend on the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var go = GameObject;
        if (_parent is null)
        {
            go.Scene?.RemoveRoot(go);
        }
        else
        {
            _parent._children.Remove(this);
        }
        _parent = parent;
        if (parent is null)
        {
            var scene = go.IsTemplate ? Scenes.Scene.Templates : Scenes.SceneManager.ActiveScene;
            go.SetSceneRecursive(scene);
            scene?.AddRoot(go);
        }
        else
        {
            parent._children.Add(this);
            go.SetSceneRecursive(parent.GameObject.Scene);
            if (parent.GameObject.IsTemplate && !go.IsTemplate)
            {
                SceneObjects.MarkTemplateRecursive(go);
            }
        }
        if (worldPositionStays)
        {
            Rotation = worldRot;
            Position = worldPos;
            // Without a parent the divisor is one and the world scale becomes the local scale.
            // World scale 6 under a parent of scale 2 gives local 3.
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Safe(worldScale.X, ps.X), Safe(worldScale.Y, ps.Y), Safe(worldScale.Z, ps.Z));
        }
        // Covers the direct write to the scale, and is the only invalidation when the world pose
        // is not kept.
        MarkDirty();
        OnParentChanged();
        // Comes last, when links, scene and pose are already those of the new place.
        SceneObjects.RefreshActivation(go);
    }

    /// <summary>Called after the parent changed (UI layout reacts to it).</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept as the local one.
    /// </summary>
    private static float Safe(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        // The order of roots is held by the scene, not by a child list.
        if (_parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // The count is taken after the removal: of three children, index 5 clamps to 2, which is
        // the end. This is also how int.MaxValue means last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called on the child that moved when its sibling order changed (UI draw order reacts).</summary>
    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first match in sibling order and does not backtrack: with two children of
            // the same name, only the first one's subtree is searched.
            foreach (var c in t._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    /// <summary>
    /// True for the transform itself as well as for any ancestor.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Copies the local pose of another transform (used by instantiation).</summary>
    internal void CopyLocalPose(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Changes the links only; scene, activation, hooks and the cached matrix are left as they are.
    /// </summary>
    internal void SetParentRawDetach()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>Sizes the child list once for a copy whose count is known.</summary>
    internal void ReserveChildren(int count) => _children.Capacity = Math.Max(_children.Capacity, count);

    /// <summary>
    /// Does not unlink the child from a previous parent or check for cycles, so pass a child that
    /// has no parent.
    /// </summary>
    internal void AddChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    protected void MarkDirty()
    {
        _version++;
        // A stale leaf has nobody to notify. With children the walk goes on even when already
        // stale, so that each descendant's version rises: two moves without a read between them
        // add 2.
        if (_worldDirty && _children.Count == 0)
        {
            return;
        }
        _worldDirty = true;
        foreach (var c in _children)
        {
            c.MarkDirty();
        }
    }
}
