/*
 * Copies a GameObject tree in three passes, all inside one Runtime batch. CopyTree builds the new
 * objects and shallow component copies, recording each source and its copy in a map and the
 * component pairs in a list. Remap then rewrites the reference fields of the copied components
 * through that map, and only afterwards does each copy get OnInstantiated. The map must be
 * complete before the second pass, because a component may refer to something later in the tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Abductory.Engine.Core;

/// <summary>
/// Deep copy of an object tree: objects, transforms and components with their field values. References that
/// point inside the copied tree are re-pointed to the copies; lists and arrays are copied, not shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Shared between threads, since each may run its own world; it saves walking a component type
    /// by reflection for every copy.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        Runtime.BeginBatch();
        try
        {
            var root = CopyTree(source, parent, map, pairs);
            root.name = source.name + "(Clone)";
            if (position is { } p)
            {
                // The parent is already set here, so the requested position replaces the local
                // placement copied from the source.
                root.transform.position = p;
            }
            if (rotation is { } r)
            {
                root.transform.rotation = r;
            }
            foreach (var (_, copy) in pairs)
            {
                Remap(copy, map);
            }
            // A loop of its own, so a hook that looks at a sibling copy finds its references
            // already re-pointed. A hook that throws is reported and the rest still run.
            foreach (var (src, copy) in pairs)
            {
                try
                {
                    copy.OnInstantiated(src);
                }
                catch (Exception ex)
                {
                    Runtime.Report(ex, copy, "OnInstantiated");
                }
            }
            return root;
        }
        finally
        {
            Runtime.EndBatch();
        }
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var copy = GameObject.Create(source.name, null);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.SetSelfActiveRaw(source.activeSelf);
        copy.transform.CopyLocalFrom(source.transform);
        if (parent is not null)
        {
            copy.transform.SetParent(parent, false);
        }
        map[source] = copy;
        map[source.transform] = copy.transform;
        // Starts at 1 because index 0 is the Transform added by the GameObject constructor,
        // already handled by CopyLocalFrom.
        for (var i = 1; i < source.ComponentCount; i++)
        {
            var component = source.GetComponentAt(i);
            // A destroyed component gets no map entry either, so a reference to it keeps pointing
            // at the original.
            if (component.destroyed)
            {
                continue;
            }
            var clone = (Component)component.CloneShallow();
            map[component] = clone;
            pairs.Add((component, clone));
            // This calls OnJoinedWorld at once, before Remap, so that hook still sees the source's
            // references.
            copy.AddComponentInstance(clone);
        }
        var t = source.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = CopyTree(t.GetChild(i).gameObject, null, map, pairs);
            child.transform.SetParent(copy.transform, false);
        }
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null)
            {
                continue;
            }
            var replaced = RemapValue(value, map);
            if (!ReferenceEquals(replaced, value))
            {
                field.SetValue(copy, replaced);
            }
        }
    }

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        if (value is GameObject or Component)
        {
            // A target outside the copied tree is not in the map and stays as it is.
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Elements are looked up only for engine types or object: { child, outsider, null }
            // becomes { child's copy, outsider, null }. Other arrays are just duplicated.
            if (IsEngineReference(array.GetType().GetElementType()))
            {
                for (var i = 0; i < copy.Length; i++)
                {
                    var element = copy.GetValue(i);
                    if (element is not null)
                    {
                        copy.SetValue(RemapValue(element, map), i);
                    }
                }
            }
            return copy;
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            var remap = IsEngineReference(type.GetGenericArguments()[0]);
            foreach (var element in source)
            {
                copy.Add(remap && element is not null ? RemapValue(element, map) : element);
            }
            return copy;
        }
        return value;
    }

    private static bool IsEngineReference(Type? type) =>
        type is not null && (typeof(Component).IsAssignableFrom(type) || type == typeof(GameObject)
            || type == typeof(object));

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Stops below Component, whose own state CloneShallow resets. DeclaredOnly at each level
        // picks up private base fields, which GetFields on the derived type would not return.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public
                         | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.FieldType.IsValueType && !field.IsInitOnly)
                {
                    fields.Add(field);
                }
            }
        }
        return fields.ToArray();
    });
}
