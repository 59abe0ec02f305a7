using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.UI;

/// <summary>A <see cref="UIEvent"/> that passes a value (a slider's number, a scroll position) to its listeners.</summary>
[Serializable]
public class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    /// <summary>Listeners written in the scene file (a call without a constant argument receives the value).</summary>
    public List<PersistentCall> PersistentCalls = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            var copy = new List<Action<T>>(_listeners);
            copy.RemoveAt(i);
            _listeners = [.. copy];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var calls = PersistentCalls;
        for (var i = 0; i < calls.Count; i++)
        {
            // A constant written in the file is the argument; without one the event's value is.
            var call = calls[i];
            var argument = call.Argument is null ? CallArgument.Of(value) : CallArgument.Text(call.Argument);
            NamedCalls.Deliver(call.Target, call.MethodName, argument, NamedCalls.UiEventCall);
        }

        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                Log.Error($"UI event listener failed: {e}");
            }
        }
    }
}
