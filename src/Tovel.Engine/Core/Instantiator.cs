using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tovel.Engine.Core;

/// <summary>
/// Deep-copies a template's object tree and components. References that point inside the
/// template are remapped to their copies; references to objects outside it and to shared assets
/// are kept; every other mutable value (lists, arrays, dictionaries, plain data objects) is copied,
/// so a copy never shares mutable state with its template.
/// </summary>
public static class Instantiator
{
    private static readonly Dictionary<Type, (FieldInfo Field, bool Shared)[]> _fieldsByType = [];
    private static readonly Dictionary<Type, bool> _plainValueTypes = [];
    private static readonly Func<object, object> _memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    internal static T Instantiate<T>(T template, Transform? parent, bool worldPositionStays, Vector3? position = null, Quaternion? rotation = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsAlive)
        {
            throw new InvalidOperationException("Cannot instantiate a destroyed object.");
        }
        var sourceRoot = template switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only game objects and components can be instantiated.", nameof(template)),
        };

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        SceneObjects.BeginBatch();
        try
        {
            var copyRoot = CopyTree(sourceRoot, null, map, pairs);
            foreach (var (source, copy) in pairs)
            {
                CopyFields(source, copy, map);
            }
            copyRoot.Name = sourceRoot.Name + "(Clone)";

            // Place it: a copy is never a template, unless it goes under one.
            SceneObjects.UnmarkTemplateRecursive(copyRoot);
            var ct = copyRoot.Transform;
            var scene = Scenes.SceneManager.ActiveScene;
            Scenes.Scene.Templates.RemoveRoot(copyRoot);
            if (parent is null)
            {
                copyRoot.SetSceneRecursive(scene);
                scene.AddRoot(copyRoot);
            }
            else
            {
                parent.AddChildRaw(ct);
                copyRoot.SetSceneRecursive(parent.GameObject.Scene);
                if (worldPositionStays)
                {
                    ct.Rotation = sourceRoot.Transform.Rotation;
                    ct.Position = sourceRoot.Transform.Position;
                }
                if (parent.GameObject.IsTemplate)
                {
                    SceneObjects.MarkTemplateRecursive(copyRoot);
                }
            }
            if (rotation is { } r)
            {
                ct.Rotation = r;
            }
            if (position is { } p)
            {
                ct.Position = p;
            }
            foreach (var (_, copy) in pairs)
            {
                copy.InvokeInstantiated();
            }
            MarkInactive(copyRoot);
            SceneObjects.RefreshActivation(copyRoot);
            return template is GameObject ? (T)(object)copyRoot : (T)map[template];
        }
        finally
        {
            SceneObjects.EndBatch();
        }
    }

    private static void MarkInactive(GameObject go)
    {
        go.ActiveInHierarchy = false;
        foreach (var c in go.Transform.Children)
        {
            MarkInactive(c.GameObject);
        }
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType(), nonPublic: true)!;
        var copy = GameObject.CreateTemplate(source.Name, transform);
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        map[source] = copy;
        map[source.Transform] = transform;
        transform.CopyLocalPose(source.Transform);
        pairs.Add((source.Transform, transform));
        if (parent is not null)
        {
            Scenes.Scene.Templates.RemoveRoot(copy);
            parent.AddChildRaw(transform);
        }
        foreach (var c in source.Components)
        {
            if (c is Transform || !c.IsAlive)
            {
                continue;
            }
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(copy);
            copy.InsertComponentRaw(cc);
            if (c is Behaviour sb)
            {
                ((Behaviour)cc).SetEnabledRaw(sb.Enabled);
            }
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.GameObject, transform, map, pairs);
        }
        return copy;
    }

    private static void CopyFields(object source, object copy, Dictionary<object, object> map)
    {
        foreach (var (f, shared) in FieldsOf(source.GetType()))
        {
            var value = f.GetValue(source);
            f.SetValue(copy, shared ? value : CopyValue(value, map));
        }
    }

    /// <summary>Instance fields to copy: everything below the engine's own bookkeeping types.</summary>
    private static (FieldInfo Field, bool Shared)[] FieldsOf(Type type)
    {
        // PERF: attribute lookups cost more than the copy itself; each field is asked once per type.
        if (_fieldsByType.TryGetValue(type, out var cached))
        {
            return cached;
        }
        var list = new List<(FieldInfo, bool)>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform))
            {
                continue;
            }
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NotCopiedAttribute)))
                {
                    list.Add((f, f.IsDefined(typeof(SharedReferenceAttribute))));
                }
            }
        }
        var result = list.ToArray();
        _fieldsByType[type] = result;
        return result;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string or decimal or Type or MemberInfo or ISharedAsset)
        {
            return value;
        }
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }
        switch (value)
        {
            case EngineObject:
                // Outside the template: keep the reference.
                return value;
            case Delegate d:
                return CopyDelegate(d, map);
            case Task or CancellationToken or SynchronizationContext:
                return value;
        }
        if (type.IsValueType)
        {
            if (IsPlainValueType(type))
            {
                return value;
            }
            var boxed = _memberwiseClone(value);
            CopyFields(value, boxed, map);
            return boxed;
        }
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            map[value] = copy;
            var elementType = type.GetElementType()!;
            if (!(elementType.IsPrimitive || elementType.IsEnum || elementType == typeof(string) || (elementType.IsValueType && IsPlainValueType(elementType))))
            {
                if (array.Rank == 1)
                {
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), map), i);
                    }
                }
                else
                {
                    foreach (var index in Indices(array))
                    {
                        copy.SetValue(CopyValue(array.GetValue(index), map), index);
                    }
                }
            }
            return copy;
        }
        if (value is IDictionary dictionary && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            // Rebuilt rather than field-copied: remapped keys hash differently.
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry e in dictionary)
            {
                copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            var add = type.GetMethod("Add")!;
            foreach (var item in (IEnumerable)value)
            {
                add.Invoke(copy, [CopyValue(item, map)]);
            }
            return copy;
        }
        var clone = _memberwiseClone(value);
        map[value] = clone;
        CopyFields(value, clone, map);
        return clone;
    }

    private static Delegate? CopyDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var single in d.GetInvocationList())
        {
            var target = single.Target;
            var rebound = single;
            if (target is not null && map.TryGetValue(target, out var newTarget))
            {
                rebound = Delegate.CreateDelegate(single.GetType(), newTarget, single.Method);
            }
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }

    private static bool IsPlainValueType(Type type)
    {
        if (_plainValueTypes.TryGetValue(type, out var plain))
        {
            return plain;
        }
        plain = IsPlain(type);
        _plainValueTypes[type] = plain;
        return plain;
    }

    private static bool IsPlain(Type type)
    {
        if (type.IsPrimitive || type.IsEnum)
        {
            return true;
        }
        if (!type.IsValueType)
        {
            return false;
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!IsPlain(f.FieldType))
            {
                return false;
            }
        }
        return true;
    }

    private static IEnumerable<int[]> Indices(Array array)
    {
        var index = new int[array.Rank];
        var total = array.Length;
        for (var n = 0; n < total; n++)
        {
            var rem = n;
            for (var d = array.Rank - 1; d >= 0; d--)
            {
                var len = array.GetLength(d);
                index[d] = rem % len;
                rem /= len;
            }
            yield return (int[])index.Clone();
        }
    }
}
