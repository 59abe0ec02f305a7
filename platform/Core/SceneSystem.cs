/*
 * Holds an engine's scenes, switches between them and searches them. A load enters the queue
 * through RequestLoad and ends in Switch, which destroys the old roots, builds the new scene and
 * finishes the operation; ProcessPendingLoads empties the queue, while LoadScene bypasses it
 * outside a frame. Searches walk the active scene and then the kept one, parents before children,
 * and skip an object that is not live together with everything below it. A scene's builder or
 * source has to be known by the time of the switch, not when the load is requested.
 */
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Core;

/// <summary>Scenes of one engine: the active scene, the kept-across-loads scene, templates, sources and pending loads.</summary>
internal sealed class SceneSystem
{
    public const string KeptSceneName = "KeepAcrossSceneLoads";

    private readonly Engine _engine;
    /// <summary>
    /// Consulted before the sources, so a code-built scene wins over a source's scene of the same
    /// name.
    /// </summary>
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    /// <summary>
    /// Asked in the order they were added; the first that has the name builds the scene.
    /// </summary>
    private readonly List<ISceneSource> _sources = [];
    private readonly List<SceneLoadOperation> _pending = [];

    public SceneSystem(Engine engine)
    {
        _engine = engine;
        // An empty live scene gives objects a place to go before the first load. It has no build
        // step, so it is marked loaded here.
        Active = new Scene(engine, "Untitled", live: true) { IsLoaded = true };
        Kept = new Scene(engine, KeptSceneName, live: true) { IsLoaded = true };
        // Not live, so the IsLive of every object in it is false and neither the frame nor a
        // search takes it up.
        Templates = new Scene(engine, "Templates", live: false);
    }

    public Scene Active { get; private set; }

    public Scene Kept { get; }

    public Scene Templates { get; }

    /// <summary>
    /// Switch replaces Active before it calls the builder, so objects created there without naming
    /// a scene join the new one.
    /// </summary>
    public Scene CreationScene => Active;

    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        // Registering a name again replaces its builder.
        _builders[name] = build;
    }

    public void AddSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    public bool HasScene(string name)
    {
        if (_builders.ContainsKey(name))
        {
            return true;
        }

        foreach (var s in _sources)
        {
            if (s.HasScene(name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The name is not checked against the known scenes here; an unknown one shows up at the
    /// switch, as an operation that is done but did not succeed.
    /// </summary>
    public SceneLoadOperation RequestLoad(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var op = new SceneLoadOperation(name);
        _pending.Add(op);
        return op;
    }

    public void LoadScene(string name)
    {
        var op = RequestLoad(name);
        if (!_engine.InFrame)
        {
            // Taken out of the queue so that ProcessPendingLoads does not carry out the same load
            // again. Requests queued earlier stay there.
            _pending.Remove(op);
            Switch(op);
        }
    }

    /// <summary>The scene-switch stage at the very end of the frame.</summary>
    public void ProcessPendingLoads()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // The queue is copied and emptied first, so a load requested by a builder or handler
        // during a switch waits for the next call. All requests of one frame are carried out in
        // order: after "A" and "B", A is built and torn down again, and B stays.
        var ops = _pending.ToArray();
        _pending.Clear();
        foreach (var op in ops)
        {
            Switch(op);
        }
    }

    private void Switch(SceneLoadOperation op)
    {
        var name = op.SceneName;
        using var cost = FrameCosts.Measure("scene switch", name);
        Action<Scene>? build = null;
        if (_builders.TryGetValue(name, out var builder))
        {
            build = builder;
        }
        else
        {
            foreach (var s in _sources)
            {
                if (s.HasScene(name))
                {
                    var source = s;
                    // Only wraps the call; the source builds later, once the old scene is gone.
                    build = scene => source.Build(name, scene);
                    break;
                }
            }
        }

        // Decided before anything is destroyed, so an unknown name leaves the active scene
        // running.
        if (build is null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no scene of that name is registered.");
            op.Finish(null);
            return;
        }

        var old = Active;
        // Iterates over a copy, so the root list may change while objects are destroyed. Kept
        // objects are in another scene's list and survive.
        foreach (var root in old.roots.ToArray())
        {
            _engine.Lifecycle.DestroyNow(root);
        }

        old.IsLoaded = false;
        old.IsLive = false;
        var scene = new Scene(_engine, name, live: true);
        Active = scene;
        // The scope closes before IsLoaded is set and before Finish, so callbacks released at its
        // end still see IsLoaded as false.
        using (new ConstructionScope(_engine.Lifecycle))
        {
            try
            {
                build(scene);
            }
            catch (Exception e)
            {
                // An exception does not bring the old scene back; the switch goes on with whatever
                // was built before it.
                Log.Error($"Scene '{name}' failed to build: {e}");
            }
        }

        scene.IsLoaded = true;
        // The operation's own handlers run before those of SceneLoaded.
        op.Finish(scene);
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            // Caught here so that the other loads of the same batch still go ahead.
            Log.Error($"Scene loaded handler for '{name}' failed: {e}");
        }
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (!ReferenceEquals(root, obj))
        {
            Log.Warning($"KeepAcrossSceneLoads only works for root objects: keeping '{root.Name}', the root of '{obj.Name}'.");
        }

        // Makes a second call harmless, and leaves templates where they are.
        if (ReferenceEquals(root.scene, Kept) || !root.scene.IsLive)
        {
            return;
        }

        // A root belongs to exactly one scene's list. Changing lists saves it from the next
        // switch; SetSceneRecursive then brings the scene of the objects below into line, which
        // IsLive depends on.
        root.scene.roots.Remove(root);
        Kept.roots.Add(root);
        Transform.SetSceneRecursive(root.Transform, Kept);
    }

    /// <summary>The loaded scenes in hierarchy order: the active scene, then the kept objects.</summary>
    private Scene LoadedScene(int index) => index == 0 ? Active : Kept;

    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            for (var s = 0; s < 2; s++)
            {
                var roots = LoadedScene(s).roots;
                for (var i = 0; i < roots.Count; i++)
                {
                    var found = FindByName(roots[i], name);
                    if (found is not null)
                    {
                        return found;
                    }
                }
            }

            return null;
        }

        var (rootOnly, first, rest) = SplitPath(name);
        for (var s = 0; s < 2; s++)
        {
            var roots = LoadedScene(s).roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindPath(roots[i], first, rest, rootOnly);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Every live object that <see cref="Find"/> could answer for the name or path, in hierarchy order
    /// (the active scene, then the kept objects), so a caller can choose among objects of one name.
    /// </summary>
    public void FindAll(string name, List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(results);
        // A plain name gets an empty remainder, so one walk handles names and paths alike.
        var (rootOnly, first, rest) = SplitPath(name);
        for (var s = 0; s < 2; s++)
        {
            var roots = LoadedScene(s).roots;
            for (var i = 0; i < roots.Count; i++)
            {
                CollectPath(roots[i], first, rest, rootOnly, results);
            }
        }
    }

    /// <summary>
    /// A name or path in its parts: "/Root/Child" is looked for from a root only, "Parent/Child" from any
    /// object of the first name; a plain name is a path of one part.
    /// </summary>
    private static (bool RootOnly, string First, string Remainder) SplitPath(string name)
    {
        // "/Root/Child" gives (true, "Root", "Child"), and "Panel/Row/Button" gives (false,
        // "Panel", "Row/Button"): only the first slash after the leading one splits.
        var rootOnly = name.StartsWith('/');
        var trimmed = rootOnly ? name[1..] : name;
        var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? (rootOnly, trimmed, string.Empty) : (rootOnly, trimmed[..slash], trimmed[(slash + 1)..]);
    }

    private static void CollectPath(SceneObject obj, string first, string rest, bool rootOnly, List<SceneObject> results)
    {
        if (!obj.IsLive)
        {
            return;
        }

        if (obj.Name == first)
        {
            var target = rest.Length == 0 ? obj.Transform : obj.Transform.Find(rest);
            // Only obj is known to be live at this point, so the object at the end of the path is
            // checked too.
            if (target is not null && target.SceneObject.IsLive)
            {
                results.Add(target.SceneObject);
            }
        }

        if (rootOnly)
        {
            return;
        }

        // Goes on below a match as well, so nested objects of the same name are also found.
        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectPath(children[i].SceneObject, first, rest, rootOnly, results);
        }
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.IsLive)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i].SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The same walk as CollectPath, but it stops at the first hit. When a "Panel" has no "Button",
    /// the search moves on to the next "Panel" instead of giving up.
    /// </summary>
    private static SceneObject? FindPath(SceneObject obj, string first, string rest, bool rootOnly)
    {
        if (!obj.IsLive)
        {
            return null;
        }

        if (obj.Name == first)
        {
            var target = rest.Length == 0 ? obj.Transform : obj.Transform.Find(rest);
            if (target is not null && target.SceneObject.IsLive)
            {
                return target.SceneObject;
            }
        }

        if (rootOnly)
        {
            return null;
        }

        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindPath(children[i].SceneObject, first, rest, rootOnly);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (var s = 0; s < 2; s++)
        {
            var roots = LoadedScene(s).roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindTagged(roots[i], tag, null);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (var s = 0; s < 2; s++)
        {
            foreach (var root in LoadedScene(s).roots)
            {
                FindTagged(root, tag, results);
            }
        }
    }

    /// <summary>
    /// One walk with two uses. Without a list it returns the first match; with one it adds each
    /// match and returns null throughout, so no branch ends the walk early.
    /// </summary>
    private static SceneObject? FindTagged(SceneObject obj, string tag, List<SceneObject>? all)
    {
        if (!obj.IsLive)
        {
            return null;
        }

        if (obj.Tag == tag)
        {
            if (all is null)
            {
                return obj;
            }

            all.Add(obj);
        }

        foreach (var child in obj.Transform.children)
        {
            var found = FindTagged(child.SceneObject, tag, all);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>()
        where T : class
    {
        for (var s = 0; s < 2; s++)
        {
            var roots = LoadedScene(s).roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FirstLive<T>(roots[i]);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Tests IsLive where GetComponentInChildren tests ActiveInHierarchy, so the object's scene
    /// must be running too.
    /// </summary>
    private static T? FirstLive<T>(SceneObject obj)
        where T : class
    {
        if (!obj.IsLive)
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
            found = FirstLive<T>(children[i].SceneObject);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller that reuses one has to empty it first.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results)
        where T : class
    {
        for (var s = 0; s < 2; s++)
        {
            foreach (var root in LoadedScene(s).roots)
            {
                CollectLive(root, results);
            }
        }
    }

    private static void CollectLive<T>(SceneObject obj, List<T> results)
        where T : class
    {
        if (!obj.IsLive)
        {
            return;
        }

        // An object with several matching components contributes them all, in the order they were
        // added, before its children are visited.
        obj.GetComponents(results);
        foreach (var child in obj.Transform.children)
        {
            CollectLive(child.SceneObject, results);
        }
    }
}
