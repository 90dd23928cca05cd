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

        var (map, pairs) = RentScratch();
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
            ReturnScratch(map, pairs);
        }
    }

    // PERF: a restore instantiates a tree per cell; the copy map and the component pairs are
    // reused from one instantiation to the next instead of regrown each time. A stack, since a
    // copy's instantiation hook may instantiate in turn.
    [ThreadStatic]
    private static Stack<(Dictionary<object, object> Map, List<(Component Source, Component Copy)> Pairs)>? _scratch;

    private const int ScratchKeptEntries = 4096;

    private static (Dictionary<object, object> Map, List<(Component Source, Component Copy)> Pairs) RentScratch()
    {
        var stack = _scratch ??= new();
        return stack.TryPop(out var scratch)
            ? scratch
            : (new Dictionary<object, object>(ReferenceEqualityComparer.Instance), new List<(Component Source, Component Copy)>());
    }

    private static void ReturnScratch(Dictionary<object, object> map, List<(Component Source, Component Copy)> pairs)
    {
        // A very large tree's scratch is let go, so it does not hold memory (or slow every clear) afterwards.
        if (map.Count > ScratchKeptEntries)
        {
            return;
        }
        map.Clear();
        pairs.Clear();
        _scratch!.Push((map, pairs));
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
        copy.ReserveComponents(source.Components.Count);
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
        transform.ReserveChildren(source.Transform.ChildCount);
        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.GameObject, transform, map, pairs);
        }
        return copy;
    }

    private static void CopyFields(object source, object copy, Dictionary<object, object> map) =>
        CopyPlan.For(source.GetType()).AllFields(source, copy, map);

    /// <summary>
    /// The copy of a field's value into a component just made, whose constructor gave the field
    /// <paramref name="current"/>. PERF: an empty list, dictionary or set of the template is copied
    /// as the new component's own empty one of the same type, instead of a second new one (a map's
    /// cells hold several each); a collection the template shares is still shared, as the map
    /// remembers the first copy.
    /// </summary>
    internal static object? CopyValueInto(object? value, object? current, Dictionary<object, object> map)
    {
        if (value is ICollection { Count: 0 } && current is ICollection { Count: 0 } && current.GetType() == value.GetType()
            && !ReferenceEquals(value, current) && !map.ContainsKey(value))
        {
            map[value] = current;
            return current;
        }
        return CopyValue(value, map);
    }

    /// <summary>The copy of one field's value; compiled field copiers call it for every field that holds a reference.</summary>
    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }
        var plan = CopyPlan.For(value.GetType());
        switch (plan.Kind)
        {
            case CopyKind.Keep:
                return value;
            case CopyKind.Delegate:
                return CopyDelegate((Delegate)value, map);
            case CopyKind.Struct:
            {
                // Boxes are never shared between fields, so a struct is never looked up.
                var boxed = _memberwiseClone(value);
                plan.ReferenceFields(value, boxed, map);
                return boxed;
            }
        }
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }
        switch (plan.Kind)
        {
            case CopyKind.EngineObject:
                // Outside the template: keep the reference.
                return value;
            case CopyKind.Array:
                return CopyArray((Array)value, plan, map);
            case CopyKind.Dictionary when plan.CopyDictionary is { } rebuild:
                return rebuild(value, map);
            case CopyKind.Dictionary:
            {
                // Rebuilt rather than field-copied: remapped keys hash differently.
                var copy = (IDictionary)Activator.CreateInstance(plan.Type)!;
                map[value] = copy;
                foreach (DictionaryEntry e in (IDictionary)value)
                {
                    copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
                }
                return copy;
            }
            case CopyKind.HashSet:
            {
                var copy = Activator.CreateInstance(plan.Type)!;
                map[value] = copy;
                foreach (var item in (IEnumerable)value)
                {
                    plan.Add!.Invoke(copy, [CopyValue(item, map)]);
                }
                return copy;
            }
        }
        var clone = _memberwiseClone(value);
        map[value] = clone;
        if (plan.Kind == CopyKind.Object)
        {
            plan.ReferenceFields(value, clone, map);
        }
        return clone;
    }

    private static Array CopyArray(Array array, CopyPlan plan, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        map[array] = copy;
        if (plan.PlainElements)
        {
            return copy;
        }
        if (array is object?[] source && !plan.Type.GetElementType()!.IsValueType)
        {
            var target = (object?[])copy;
            for (var i = 0; i < source.Length; i++)
            {
                target[i] = CopyValue(source[i], map);
            }
        }
        else if (array.Rank == 1)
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
        return copy;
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
