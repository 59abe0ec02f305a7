using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.UI;

/// <summary>
/// A list of callbacks raised in order: the scene file's <see cref="PersistentCalls"/> first, then
/// the listeners added in code, in the order they were added. A listener that throws is logged and
/// the others still run; listeners added or removed while the event is raised take effect next time.
/// </summary>
[Serializable]
public class UIEvent
{
    private Action[] _listeners = [];

    /// <summary>Listeners written in the scene file.</summary>
    public List<PersistentCall> PersistentCalls = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes one registration of the listener (the last one added).</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            var copy = new List<Action>(_listeners);
            copy.RemoveAt(i);
            _listeners = [.. copy];
        }
    }

    /// <summary>Removes the listeners added in code (the scene file's stay).</summary>
    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var calls = PersistentCalls;
        for (var i = 0; i < calls.Count; i++)
        {
            NamedCalls.Deliver(calls[i].Target, calls[i].MethodName, CallArgument.Text(calls[i].Argument), NamedCalls.UiEventCall);
        }

        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Log.Error($"UI event listener failed: {e}");
            }
        }
    }
}
