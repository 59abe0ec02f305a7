
namespace KnottyDays.Platform.Core;

/// <summary>A piece of state or behaviour attached to a <see cref="SceneObject"/>.</summary>
public abstract class Component : EngineObject
{
    internal bool created;
    internal bool destroying;
    internal bool destroyQueued;
    internal bool refreshQueued;

    protected Component()
        : base(string.Empty)
    {
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? string.Empty;
        set
        {
            if (SceneObject is not null)
            {
                SceneObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    internal Engine Engine => SceneObject.Engine;

    internal virtual void Attach(SceneObject owner) => SceneObject = owner;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T? component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Sends a named message to every component of this component's object.</summary>
    public void SendMessage(string methodName, string? text = null) => SceneObject.SendMessage(methodName, text);

    /// <summary>
    /// Called after Instantiate or a scene loader has set the component's saved fields directly, so
    /// that the component can rebuild what it derives from them. Runs before the creation callback.
    /// </summary>
    protected internal virtual void OnDeserialized()
    {
    }
}
