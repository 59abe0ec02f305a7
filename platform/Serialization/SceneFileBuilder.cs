/*
 * Turns a tree of ObjectOutline entries into live scene objects. Build calls Create on each root,
 * which walks the tree depth first, adds the components and records everything in _built; later
 * passes over that list apply transforms and members, call OnDeserialized and switch off inactive
 * objects. The constructor hooks Resolve and a path lookup into the shared read context, so
 * references met while values are converted come back to this class. A bad entry is reported to
 * the context and skipped, and the rest is still built.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// Builds scene objects and components from a file outline. Everything is created first (so
/// references can point anywhere in the file), then fields are set, then the objects start, all
/// inside one construction scope: components see their loaded fields and their siblings when
/// their creation callback runs.
/// </summary>
internal sealed class SceneFileBuilder
{
    private readonly SceneReadContext _context;
    /// <summary>
    /// Keyed by outline path, such as Box/Lid. The first object to claim a path keeps it, so
    /// lookups follow file order.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguousPaths = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept in a field so that the recursive Create can make children the same way as roots; Build
    /// replaces the initial value before any object is made.
    /// </summary>
    private Func<string, SceneObject> _create = SceneObject.CreateTemplate;
    /// <summary>
    /// Filled by Create, parent before child. Nothing empties it or the path index, so a builder
    /// serves one Build call: a second would run the earlier objects through every pass again.
    /// </summary>
    private readonly List<(ObjectOutline Outline, SceneObject Object, List<(ComponentOutline Outline, Component Component)> Components)> _built = [];

    public SceneFileBuilder(SceneReadContext context)
    {
        _context = context;
        context.ResolveReference = Resolve;
        context.ObjectFinder = path => _byPath.GetValueOrDefault(path);
    }

    /// <summary>Builds the roots; <paramref name="create"/> makes each object where it belongs (a scene, the template store) as a root; children are then parented.</summary>
    public List<SceneObject> Build(List<ObjectOutline> roots, Func<string, SceneObject> create)
    {
        _create = create;
        var result = new List<SceneObject>(roots.Count);
        using (SceneObject.BeginConstruction())
        {
            foreach (var root in roots)
            {
                var obj = create(root.Name);
                Create(root, obj);
                result.Add(obj);
            }

            foreach (var (outline, obj, components) in _built)
            {
                _context.ObjectPath = outline.Path;
                _context.CurrentObject = obj;
                if (outline.Transform != null)
                {
                    SetTransform(obj.Transform, outline.Transform);
                }

                foreach (var (componentOutline, component) in components)
                {
                    _context.PushMember(componentOutline.TypeName);
                    // The node is the whole component mapping, and its type key has already been
                    // used to pick the class, so that key is skipped here instead of being treated
                    // as a member.
                    _context.SetMembers(component, componentOutline.Node, skipKey: "type");
                    _context.PopMember();
                }
            }

            // The context still points at the last object visited; it is cleared because the
            // after-load work belongs to no single object. That work runs when all fields have
            // been handled and before any OnDeserialized call.
            _context.ObjectPath = string.Empty;
            _context.CurrentObject = null;
            _context.RunAfterLoad();
            // A separate pass, so that OnDeserialized on the first component already finds the
            // fields of later objects set.
            foreach (var (outline, obj, components) in _built)
            {
                foreach (var (componentOutline, component) in components)
                {
                    try
                    {
                        component.OnDeserialized();
                    }
                    catch (Exception ex) when (ex is not OutOfMemoryException)
                    {
                        // The component's own fault: report it at its entry and keep the level.
                        _context.ObjectPath = outline.Path;
                        _context.Error(componentOutline.TypeNode, $"{componentOutline.TypeName} failed after loading: {ex.Message}");
                    }
                }

                // Done last but still inside the construction scope, so an object marked inactive
                // is already off when the scope closes.
                if (!outline.Active)
                {
                    obj.SetActive(false);
                }
            }
        }

        return result;
    }

    private void Create(ObjectOutline outline, SceneObject obj)
    {
        _context.ObjectPath = outline.Path;
        obj.Tag = outline.Tag;
        // With two roots named Box, the first keeps the path and the second only marks it
        // ambiguous; if both have a child Lid, Box/Lid collides in the same way.
        if (!_byPath.TryAdd(outline.Path, obj))
        {
            _ambiguousPaths.Add(outline.Path);
        }

        var components = new List<(ComponentOutline, Component)>(outline.Components.Count);
        if (outline.Transform != null && outline.Transform.TryGetValue("type", out var transformType))
        {
            AddTransform(obj, transformType);
        }

        foreach (var entry in outline.Components)
        {
            var typeNode = entry.TypeNode;
            var type = TypeIndex.Current.Resolve(entry.TypeName, typeof(Component), "component", out string? problem);
            if (type == null)
            {
                _context.Error(typeNode, problem!);
                // A component left out here gets no entry in the recorded list, so the later
                // passes do not look at its fields.
                continue;
            }

            if (typeof(Transform).IsAssignableFrom(type))
            {
                _context.Error(typeNode, $"{entry.TypeName} is a transform: set it with the object's 'transform' entry");
                continue;
            }

            try
            {
                components.Add((entry, obj.AddComponent(type)));
            }
            catch (InvalidOperationException ex)
            {
                _context.Error(typeNode, $"component {entry.TypeName} could not be created: {ex.InnerException?.Message ?? ex.Message}");
            }
        }

        // Recorded before the children are visited, which keeps parents ahead of their children in
        // the later passes.
        _built.Add((outline, obj, components));
        foreach (var child in outline.Children)
        {
            var childObject = _create(child.Name);
            // Positions in the file are relative to the parent, so the child keeps its local
            // values: position x 2 under an unrotated, unscaled parent at x 10 ends up at x 12.
            childObject.Transform.SetParent(obj.Transform, worldPositionStays: false);
            Create(child, childObject);
        }
    }

    private void AddTransform(SceneObject obj, SceneNode typeNode)
    {
        string name = typeNode.Value ?? string.Empty;
        var type = TypeIndex.Current.Resolve(name, typeof(Component), "component", out string? problem);
        if (type == null || !typeof(Transform).IsAssignableFrom(type))
        {
            // The fallback text covers a class that was found but is not a transform. After an
            // error the other keys of the transform entry are still applied, to whatever transform
            // the object has.
            _context.Error(typeNode, problem ?? $"{name} is not a transform type");
            return;
        }

        try
        {
            obj.AddComponent(type);
        }
        catch (InvalidOperationException ex)
        {
            _context.Error(typeNode, $"transform {name} could not be created: {ex.InnerException?.Message ?? ex.Message}");
        }
    }

    private void SetTransform(Transform transform, SceneNode node)
    {
        _context.PushMember("transform");
        // The runtime class matters: keys other than the common ones are looked up on it, so a
        // RectTransform can take members that a plain Transform lacks.
        var type = transform.GetType();
        foreach (var entry in node.EntryList)
        {
            switch (entry.Key)
            {
                case "type":
                    break;
                case "position":
                    if (_context.TryConvert(entry.Value, typeof(Vector3), out object? position))
                    {
                        transform.LocalPosition = (Vector3)position!;
                    }

                    break;
                case "rotation":
                    if (_context.TryConvert(entry.Value, typeof(Vector3), out object? rotation))
                    {
                        transform.LocalEulerAngles = (Vector3)rotation!;
                    }

                    break;
                case "scale":
                    if (_context.TryConvert(entry.Value, typeof(Vector3), out object? scale))
                    {
                        transform.LocalScale = (Vector3)scale!;
                    }

                    break;
                default:
                    _context.PushMember(entry.Key);
                    _context.SetMember(transform, type, entry);
                    _context.PopMember();
                    break;
            }
        }

        _context.PopMember();
    }

    /// <summary>
    /// Turns a reference such as { ref: Box/Lid, component: SpriteRenderer } into the value for a
    /// field. Ok is false only after an error has been reported, and Value is then null.
    /// </summary>
    private (bool Ok, object? Value) Resolve(SceneNode map, Type fieldType, SceneReadContext context)
    {
        string? path = null;
        SceneNode? componentNode = null;
        foreach (var entry in map.EntryList)
        {
            switch (entry.Key)
            {
                case "ref":
                    path = entry.Value.Kind == SceneNodeKind.Scalar ? entry.Value.Value : null;
                    break;
                case "component":
                    componentNode = entry.Value;
                    break;
                default:
                    context.Error(entry.Value, $"unknown key '{entry.Key}' in a reference (expected ref and component)");
                    return (false, null);
            }
        }

        if (path == null || !_byPath.TryGetValue(path, out var target))
        {
            context.Error(map, $"dangling reference '{path}': no object at that path in this file");
            return (false, null);
        }

        if (_ambiguousPaths.Contains(path))
        {
            context.Warning(map, $"reference '{path}' is ambiguous: several objects have that path; the first one is used");
        }

        // Without a component key the field's own type decides what is fetched; with one, the
        // named class does, provided the field can hold it.
        Type wanted = fieldType;
        if (componentNode != null)
        {
            string name = componentNode.Value ?? string.Empty;
            var named = TypeIndex.Current.Resolve(name, typeof(Component), "component", out string? problem);
            if (named == null)
            {
                context.Error(componentNode, problem!);
                return (false, null);
            }

            if (!fieldType.IsAssignableFrom(named))
            {
                context.Error(componentNode, $"a {named.Name} does not fit a field of type {fieldType.Name}");
                return (false, null);
            }

            wanted = named;
        }

        if (wanted == typeof(SceneObject))
        {
            return (true, target);
        }

        if (typeof(Component).IsAssignableFrom(wanted) || wanted == typeof(EngineObject))
        {
            // A field of type EngineObject gets the object itself; to put a component there, the
            // reference has to name it, which makes wanted that component's class.
            var found = wanted == typeof(EngineObject) ? target : (object?)target.GetComponent(wanted);
            if (found != null)
            {
                return (true, found);
            }

            context.Error(map, $"dangling reference '{path}': the object has no {wanted.Name}");
            return (false, null);
        }

        // Reached for field types that are neither an object nor a component, such as a number.
        context.Error(map, $"a reference cannot fill a field of type {fieldType.Name}");
        return (false, null);
    }
}
