using System.Reflection;

namespace KnottyDays.Platform.Core;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a <see cref="Transform"/> and components.
/// A new object joins the active scene (or the scene being built) as a root.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool activeInHierarchy = true;
    internal bool destroying;
    internal bool destroyQueued;
    internal Scene scene;

    /// <summary>Creates an active object as a root of the active scene.</summary>
    public SceneObject(string name = "New Object")
        : this(name, Engine.Current.Scenes.CreationScene)
    {
    }

    /// <summary>Creates an object and adds components of the given types.</summary>
    public SceneObject(string name, params Type[] componentTypes)
        : this(name)
    {
        ArgumentNullException.ThrowIfNull(componentTypes);
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
    }

    /// <summary>Creates an active object as the last child of <paramref name="parent"/> (a root of the active scene when null), keeping its local placement at zero.</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        if (parent is null)
        {
            return new SceneObject(name);
        }

        var obj = new SceneObject(name, parent.SceneObject.scene);
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    internal SceneObject(string name, Scene scene)
        : base(name)
    {
        Engine = scene.Engine;
        this.scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        scene.roots.Add(this);
    }

    internal Engine Engine { get; }

    /// <summary>The object's placement; a UI element's transform is a rectangle transform.</summary>
    public Transform Transform { get; private set; }

    /// <summary>The scene this object belongs to.</summary>
    public Scene Scene => scene;

    /// <summary>Tag used by <see cref="FindWithTag"/> and by trigger handlers to recognise the other party.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>A free layer number kept for content that sets it.</summary>
    public int Layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when the object and all its parents are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroying;

    /// <summary>True when the object takes part in the frame: active in hierarchy in a running scene.</summary>
    internal bool IsLive => activeInHierarchy && !destroying && scene.IsLive;

    /// <summary>The object's components in the order they were added (the transform first).</summary>
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Activates or deactivates the object. Deactivating disables its behaviours and those of its
    /// children and stops their timed sequences and pending invokes.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        Engine.Lifecycle.OnHierarchyStateChanged(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component of a type with a parameterless constructor. Adding a transform type (for
    /// example a rectangle transform) replaces the object's transform and keeps its placement and children.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {type.Name} to the destroyed object '{Name}'.");
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (Transform.GetType() == type)
            {
                return Transform;
            }

            var replacement = (Transform)CreateInstance(type);
            replacement.Attach(this);
            Transform.ReplaceWith(replacement);
            var index = components.IndexOf(Transform);
            components[index] = replacement;
            Transform.IsDestroyed = true;
            Transform = replacement;
            return replacement;
        }

        var component = (Component)CreateInstance(type);
        component.Attach(this);
        components.Add(component);
        Engine.Lifecycle.Refresh(component);
        return component;
    }

    private static object CreateInstance(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)
                ?? throw new InvalidOperationException($"{type.Name} could not be created.");
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InvalidOperationException($"{type.Name} could not be created: {e.InnerException.Message}", e.InnerException);
        }
    }

    /// <summary>The first component of a type (or implementing an interface) on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every component of a type on this object.</summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>Appends every component of a type on this object to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// The first component of a type on this object or below it, depth first in hierarchy order.
    /// Inactive objects (and what is under them) are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => FindInChildren<T>(this, includeInactive);

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return null;
        }

        var found = obj.GetComponent<T>();
        if (found is not null)
        {
            return found;
        }

        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            found = FindInChildren<T>(children[i].SceneObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of a type on this object and below it, depth first in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return [.. results];
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectInChildren(this, includeInactive, results);
    }

    private static void CollectInChildren<T>(SceneObject obj, bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return;
        }

        obj.GetComponents(results);
        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectInChildren(children[i].SceneObject, includeInactive, results);
        }
    }

    /// <summary>The first component of a type on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy)
            {
                continue;
            }

            var found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        for (var t = Transform; t is not null; t = t.parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
            {
                t.SceneObject.GetComponents(results);
            }
        }

        return [.. results];
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> (public or not) on every component of this
    /// object, with <paramref name="text"/> as its argument when given; which overload runs, and what
    /// happens to a missing method or a failing one, is the one rule of calls by name
    /// (<see cref="NamedCalls"/>). An inactive object receives nothing.
    /// </summary>
    public void SendMessage(string methodName, string? text = null) =>
        NamedCalls.Deliver(this, methodName, CallArgument.Text(text), NamedCalls.Message);

    /// <summary>Like <see cref="SendMessage"/>, then the same on every child, depth first.</summary>
    public void BroadcastMessage(string methodName, string? text = null)
    {
        SendMessage(methodName, text);
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.BroadcastMessage(methodName, text);
        }
    }

    /// <summary>
    /// The active object of that name in the loaded scenes, in hierarchy order; a name with "/" is a
    /// path from a root object ("Panel/Button"). Null when none is active.
    /// </summary>
    public static SceneObject? Find(string name) => Engine.Current.Scenes.Find(name);

    /// <summary>Every active object that <see cref="Find"/> could answer for the name or path, in hierarchy order.</summary>
    public static List<SceneObject> FindAll(string name)
    {
        var results = new List<SceneObject>();
        Engine.Current.Scenes.FindAll(name, results);
        return results;
    }

    /// <summary>The first active object carrying the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => Engine.Current.Scenes.FindWithTag(tag);

    /// <summary>Every active object carrying the tag, in hierarchy order.</summary>
    public static SceneObject[] FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        Engine.Current.Scenes.FindAllWithTag(tag, results);
        return [.. results];
    }

    /// <summary>Creates an object that is a template only: it never runs, is never found, and is copied with Instantiate.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, Engine.Current.Scenes.Templates);

    /// <summary>
    /// Opens a construction scope: objects and components created inside it get their creation and
    /// enable callbacks only when the scope ends, after every field has been set. Scene builders,
    /// Instantiate and the scene file loader use it.
    /// </summary>
    public static ConstructionScope BeginConstruction() => new(Engine.Current.Lifecycle);
}
