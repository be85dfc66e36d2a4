/*
 * Copies a template in two passes that share one map from originals to copies. CopyTree walks the
 * tree depth first, cloning objects and components and recording each pair; Remap then visits the
 * reference fields of every cloned component, and RemapValue swaps what the map knows. FieldsOf
 * finds those fields by reflection, once per type in the usual case. The result belongs to no
 * scene, so it stays dormant until it joins a live one.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Foamstrike.Engine.Core;

/// <summary>
/// Deep copies of object trees: every object and component is copied, and references that point
/// into the copied tree are remapped to the copies. References outside it are kept.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fieldCache = new();

    internal static SceneObject Copy(SceneObject template, GameHost host)
    {
        // Keys compare by identity, so a type that overrides Equals cannot make two distinct
        // originals share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        SceneObject root = CopyTree(template, host, map, copies, parent: null);
        // References are remapped once every copy exists, so forward references land too.
        foreach (Component copy in copies)
        {
            Remap(copy, map);
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, GameHost host, Dictionary<object, object> map,
        List<Component> copies, Node? parent)
    {
        var copy = new SceneObject(host, source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Node.CopyLocalFrom(source.Node);
        map[source] = copy;
        // Fields may hold the node rather than its object, so both need an entry.
        map[source.Node] = copy.Node;
        parent?.AttachChildUnchecked(copy.Node);
        foreach (Component c in source.Components)
        {
            // A skipped component gets no map entry, so a field that names it keeps pointing at
            // the original.
            if (c.IsDestroyed)
            {
                continue;
            }
            Component clone = c.CloneShallow();
            clone.ResetCloneState();
            map[c] = clone;
            copies.Add(clone);
            // No hook may run here, because the clone's fields can still point into the template
            // until Remap.
            copy.AttachDormant(clone);
        }
        foreach (Node child in source.Node.Children)
        {
            CopyTree(child.SceneObject, host, map, copies, copy.Node);
        }
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in FieldsOf(copy.GetType()))
        {
            object? value = field.GetValue(copy);
            if (value is null)
            {
                continue;
            }
            object? remapped = RemapValue(value, field.FieldType, map);
            if (!ReferenceEquals(remapped, value))
            {
                field.SetValue(copy, remapped);
            }
        }
    }

    private static object? RemapValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out object? mapped))
        {
            return mapped;
        }
        if (value is ActionList actions)
        {
            // A copied button must call the copies of the components its template's list names.
            return actions.CopyRemapped(map);
        }
        // Takes arrays of reference types other than string. With A inside the tree and X outside,
        // [A, X, null] becomes a new [A', X, null].
        if (value is Array array && array.GetType().GetElementType() is { IsValueType: false } elementType && elementType != typeof(string))
        {
            var copy = Array.CreateInstance(elementType, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                object? item = array.GetValue(i);
                copy.SetValue(item is null ? null : RemapValue(item, elementType, map), i);
            }
            return copy;
        }
        if (value is Array valueArray)
        {
            return valueArray.Clone();
        }
        Type type = value.GetType();
        // Matches List<> itself only; a class derived from it, or another collection, falls
        // through and stays shared with the template. New lists are not entered in the map, so two
        // fields sharing one list end up with separate lists.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Each copy gets its own list, with references into the copy remapped.
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            Type itemType = type.GetGenericArguments()[0];
            foreach (object? item in list)
            {
                copy.Add(item is null || itemType.IsValueType ? item : RemapValue(item, itemType, map));
            }
            return copy;
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => _fieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up the base types because GetFields leaves out a base class's private fields;
        // DeclaredOnly keeps inherited ones from appearing twice. Component's own fields are left
        // out.
        for (Type? current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (FieldInfo f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Fields skipped here keep whatever the clone already holds.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    });
}
