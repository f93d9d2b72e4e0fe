/*
 * Duplicates an object tree in two passes. CopyObject first builds the objects, transforms and
 * components and records each original with its copy in a map; RemapFields then uses the finished
 * map to redirect the reference fields of the cloned components. OnCopied runs last, when the
 * links of the whole tree are in place.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Wildshot.Runtime;

/// <summary>
/// Copies an object tree with its components. Fields of copied components that point at objects,
/// transforms or components inside the copied tree are pointed at their copies; links to anything
/// outside stay as they were. Arrays and lists are copied too, so copies never share them.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject CopyTree(SceneObject original)
    {
        // Compares by identity, so a type with its own Equals cannot be mistaken for another key.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copiedComponents = new List<Component>();
        SceneObject copy = CopyObject(original, map, copiedComponents);
        // Must wait for the whole tree: a component on the root may point at one on a child that
        // is copied later.
        foreach (Component c in copiedComponents)
            RemapFields(c, map);
        foreach (Component c in copiedComponents)
            c.OnCopied();
        return copy;
    }

    private static SceneObject CopyObject(SceneObject original, Dictionary<object, object> map, List<Component> copiedComponents)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        if (!original.ActiveSelf)
            copy.SetActive(false);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        map[original] = copy;
        map[original.Transform] = copy.Transform;

        foreach (Component c in original.Components)
        {
            // A removed component gets no map entry, so a link to it from elsewhere in the tree is
            // not redirected.
            if (c.IsRemoved)
                continue;
            Component clone = c.CloneForCopy();
            map[c] = clone;
            copy.Attach(clone);
            copiedComponents.Add(clone);
        }
        foreach (Transform child in original.Transform.Children)
        {
            SceneObject childCopy = CopyObject(child.Object, map, copiedComponents);
            // The link is made on both sides, first the child's parent and then the parent's list
            // of children.
            childCopy.Transform.SetParentRaw(copy.Transform);
            copy.Transform.AttachChild(childCopy.Transform);
        }
        return copy;
    }

    private static void RemapFields(Component clone, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in FieldsByType.GetOrAdd(clone.GetType(), CollectFields))
        {
            object? value = field.GetValue(clone);
            if (value is null)
                continue;
            object? remapped = Remap(value, map);
            if (!ReferenceEquals(remapped, value))
                field.SetValue(clone, remapped);
        }
    }

    /// <summary>
    /// Returns the mapped copy, a new array or list, or the same value when there is nothing to
    /// change. New collections are not added to the map, so two fields holding one list end up with
    /// two separate lists.
    /// </summary>
    private static object? Remap(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out object? mapped))
            return mapped;
        switch (value)
        {
            case Array array when array.Rank == 1:
            {
                var copy = (Array)array.Clone();
                // Clone has already copied value elements. Reference elements are only looked up
                // in the map, so an array nested inside this one stays shared.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is { } element && map.TryGetValue(element, out object? m))
                            copy.SetValue(m, i);
                    }
                }
                return copy;
            }
            case IList list when IsGenericList(value.GetType()):
            {
                // The count is passed as capacity; the new list starts empty and keeps the order
                // and any null elements.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? element in list)
                    copy.Add(element is not null && map.TryGetValue(element, out object? m) ? m : element);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Matches List&lt;T&gt; exactly; a class derived from it, like a dictionary or set, is left as
    /// the same instance.
    /// </summary>
    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Stops before Component, whose own fields are not remapped. Each level is read with
        // DeclaredOnly because reflection leaves out private fields of base types.
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType)
                    continue;
                // Value types are skipped whole, so a reference held inside a struct field is not
                // redirected. Readonly reference fields do pass and are set through reflection.
                if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                    continue;
                if (f.IsDefined(typeof(NotCopiedAttribute)))
                    continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}

/// <summary>Marks a component field whose value a copy keeps shared (no remapping, no array copy).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
