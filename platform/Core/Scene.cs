namespace KnottyDays.Platform.Core;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = [];

    internal Scene(Engine engine, string name, bool live)
    {
        Engine = engine;
        Name = name;
        IsLive = live;
    }

    internal Engine Engine { get; }

    /// <summary>Objects of a live scene run; a template holder's objects never do.</summary>
    internal bool IsLive { get; set; }

    public string Name { get; }

    /// <summary>True from the end of its build until it is replaced.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => roots;

    public SceneObject[] GetRootObjects() => [.. roots];

    public override string ToString() => Name;
}
