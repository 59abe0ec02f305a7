namespace Orvo;

/// <summary>One registration of the event manager: a handler under a tag for a target.</summary>
public sealed class OVEventEntry
{
    public string tag = string.Empty;
    public object? target;
    public OVEventHandler? func;
    public bool isDirty;

    public void Init(string Tag, object Target, OVEventHandler Handler)
    {
        tag = Tag;
        target = Target;
        func = Handler;
    }

    public void Destory()
    {
        func = null;
        isDirty = false;
    }

    public void Execute(object?[] args) => func?.Invoke(tag, args);
}
