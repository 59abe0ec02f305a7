/*
 * Copies a scene object and all that hangs below it in two passes. CloneTree first builds the new
 * hierarchy and records each source object and component with its copy in one map; CopyFields then
 * fills the new components, and CloneValue looks references up in that map. The passes stay apart
 * because a field may refer to a component that comes later in the tree. Both run inside one
 * ConstructionScope, and the field lists found by reflection are cached by type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Core;

/// <summary>
/// Deep copies of object trees for Instantiate. Saved fields (public, or marked
/// <see cref="SerializeFieldAttribute"/>) are copied; references to objects and components inside the
/// copied tree point at their copies, references outside it are kept; arrays, lists and
/// [Serializable] plain classes are copied by value; assets (sprites, materials, clips) are shared.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Ends the recursion through nested arrays, lists and plain classes, which could otherwise run
    /// forever on a cycle. A field's own value has depth 0, so levels 0 to 15 are copied and a
    /// value at depth 16 is shared with the source.
    /// </summary>
    private const int MaxValueDepth = 16;

    /// <summary>
    /// SavedFields hands out the cached array itself, so callers must only read it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"The object to copy ('{original.Name}') was destroyed.", nameof(original));
        }

        // A component stands for its whole object: the object is copied, and the last line picks
        // the matching component out of the map.
        var source = original switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated.", nameof(original)),
        };
        using var cost = FrameCosts.Measure("instantiate", source.Name);
        // Copies go to the running engine, even from a template cached by an earlier one.
        var engine = Engine.Current;
        // The copy starts in its parent's scene, so one made under a template stays a template.
        var scene = parent?.SceneObject.scene ?? engine.Scenes.CreationScene;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject root;
        using (new ConstructionScope(engine.Lifecycle))
        {
            root = CloneTree(source, scene, map);
            // Only the root's name changes, so paths below it still match the source; copying
            // "Crate(Clone)" gives "Crate(Clone)(Clone)".
            root.Name = source.Name + "(Clone)";
            foreach (var pair in map)
            {
                if (pair.Key is Component from && pair.Value is Component to)
                {
                    CopyFields(from, to, map);
                }
            }

            // A separate loop, so that OnDeserialized runs only once all components of the copy
            // have their fields.
            foreach (var pair in map)
            {
                if (pair.Value is Component to)
                {
                    to.OnDeserialized();
                }
            }

            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }

            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }

            engine.Lifecycle.OnHierarchyStateChanged(root);
        }

        return (T)map[original];
    }

    private static SceneObject CloneTree(SceneObject source, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(source.Name, scene)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        // Set directly because SetActive would notify the lifecycle for each object; Instantiate
        // does that once, for the root, after the tree is complete.
        copy.activeSelf = source.activeSelf;
        map[source] = copy;
        foreach (var c in source.components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            // For the transform, AddComponent returns the one the new object already has, or
            // replaces it when the type differs, so no second transform appears.
            var cloned = copy.AddComponent(c.GetType());
            map[c] = cloned;
        }

        foreach (var child in source.Transform.children)
        {
            var childCopy = CloneTree(child.SceneObject, scene, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }

        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in SavedFields(from.GetType()))
        {
            field.SetValue(to, CloneValue(field.GetValue(from), map, 0));
        }
    }

    /// <summary>The saved fields of a type, base classes included, down to (not including) <see cref="Component"/>.</summary>
    public static FieldInfo[] SavedFields(Type type) => s_fields.GetOrAdd(type, static t => CollectFields(t));

    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Reflection does not list the private fields of base classes, so each level is read by
        // itself. Stopping at Component leaves engine state out; stopping at object serves the
        // plain classes that CloneValue passes in.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSaved(f))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }

    private static bool IsSaved(FieldInfo f)
    {
        // Skipped fields keep what the copy's constructor gave them, so event subscriptions do not
        // carry over.
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
        {
            return false;
        }

        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true);
    }

    private static object? CloneValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // The map holds only what was copied, so a miss means an asset or an object
                // outside the tree.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
        }

        var type = value.GetType();
        if (type.IsValueType || depth >= MaxValueDepth)
        {
            return value;
        }

        // Arrays of higher rank match none of the branches and end up shared.
        if (value is Array array && array.Rank == 1)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CloneValue(array.GetValue(i), map, depth + 1), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                list.Add(CloneValue(item, map, depth + 1));
            }

            return list;
        }

        // Without a public parameterless constructor the instance is shared. The runtime type is
        // used, so a derived object in a base-typed field keeps its class.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in SavedFields(type))
            {
                f.SetValue(copy, CloneValue(f.GetValue(value), map, depth + 1));
            }

            return copy;
        }

        return value;
    }
}
