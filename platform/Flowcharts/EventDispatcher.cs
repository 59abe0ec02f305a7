using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// The flowchart runtime's event hub: components subscribe to an event type (object clicked, drag
/// entered...) and are called whenever one is raised. One per engine (<see cref="Current"/>).
/// Listeners added or removed while an event is being raised take effect from the next raise; raising
/// allocates nothing.
/// </summary>
public sealed class EventDispatcher
{
    private readonly Dictionary<Type, object> _lists = [];

    /// <summary>The running engine's dispatcher.</summary>
    public static EventDispatcher Current => Engine.Current.GetOrAddService(static _ => new EventDispatcher());

    private sealed class Listeners<T>
    {
        // Copy on write: a raise walks the array it started with.
        public Action<T>[] Items = [];
    }

    private Listeners<T> For<T>()
    {
        if (!_lists.TryGetValue(typeof(T), out var list))
        {
            list = new Listeners<T>();
            _lists[typeof(T)] = list;
        }

        return (Listeners<T>)list;
    }

    /// <summary>Subscribes a listener (a listener already subscribed is not added twice).</summary>
    public void AddListener<T>(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var list = For<T>();
        if (Array.IndexOf(list.Items, listener) >= 0)
        {
            return;
        }

        list.Items = [.. list.Items, listener];
    }

    /// <summary>Unsubscribes a listener (removing one that is not subscribed does nothing).</summary>
    public void RemoveListener<T>(Action<T> listener)
    {
        if (listener is null || !_lists.TryGetValue(typeof(T), out var boxed))
        {
            return;
        }

        var list = (Listeners<T>)boxed;
        var index = Array.IndexOf(list.Items, listener);
        if (index < 0)
        {
            return;
        }

        var items = new Action<T>[list.Items.Length - 1];
        Array.Copy(list.Items, 0, items, 0, index);
        Array.Copy(list.Items, index + 1, items, index, items.Length - index);
        list.Items = items;
    }

    /// <summary>Number of listeners of an event type.</summary>
    public int ListenerCount<T>() => _lists.TryGetValue(typeof(T), out var boxed) ? ((Listeners<T>)boxed).Items.Length : 0;

    /// <summary>Calls every listener of the event's type, in subscription order; a failing listener is logged and the rest still run.</summary>
    public void Raise<T>(T evt)
    {
        if (!_lists.TryGetValue(typeof(T), out var boxed))
        {
            return;
        }

        var items = ((Listeners<T>)boxed).Items;
        for (var i = 0; i < items.Length; i++)
        {
            try
            {
                items[i](evt);
            }
            catch (Exception e)
            {
                Log.Error($"{typeof(T).Name} listener {items[i].Method.DeclaringType?.Name}.{items[i].Method.Name} failed: {e}");
            }
        }
    }
}
