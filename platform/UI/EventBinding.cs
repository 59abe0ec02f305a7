/*
 * Runs a stored call, a target plus a method name, through reflection. Invoke resolves the target
 * to a single component or to the components of a scene object and hands them to InvokeOn. That
 * takes the candidate methods from a cache filled by Find and runs the first one whose parameter
 * can be supplied. The argument is the call's own text, converted by TryConvert, or, when the call
 * has no text, the value that came with the event.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.UI;

/// <summary>Calls the methods of <see cref="PersistentCall"/>s; lookups cached per (type, name).</summary>
internal static class EventBinding
{
    /// <summary>
    /// Private handlers can be bound too, but reflection does not list private methods declared in
    /// a base class, so those are not found.
    /// </summary>
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    public static void Invoke(PersistentCall call, object? value, Type? valueType)
    {
        if (call.Target is null || call.Target.IsDestroyed || string.IsNullOrEmpty(call.MethodName))
        {
            return;
        }

        if (call.Target is SceneObject obj)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            var components = obj.Components;
            var count = components.Count;
            // A called method may change the component list: the starting count keeps additions
            // from extending the loop, and the live count stops the index running past a shortened
            // list.
            for (var i = 0; i < count && i < components.Count; i++)
            {
                InvokeOn(components[i], call, value, valueType);
            }
        }
        else if (call.Target is Component component)
        {
            InvokeOn(component, call, value, valueType);
        }
    }

    private static void InvokeOn(Component target, PersistentCall call, object? value, Type? valueType)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var methods = s_methods.GetOrAdd((target.GetType(), call.MethodName), static key => Find(key.Item1, key.Item2));
        foreach (var method in methods)
        {
            var ps = method.GetParameters();
            object?[]? args;
            if (ps.Length == 0)
            {
                args = null;
            }
            else if (call.Argument is not null && TryConvert(call.Argument, ps[0].ParameterType, out var converted))
            {
                args = [converted];
            }
            else if (call.Argument is null && valueType is not null && ps[0].ParameterType.IsAssignableFrom(valueType))
            {
                // Reached only when the call has no text: text that fails to convert does not fall
                // back to the event's value.
                args = [value];
            }
            else
            {
                continue;
            }

            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw, so the inner exception is the useful
                // one. It is logged and not rethrown, so the remaining components still get the
                // call.
                Log.Error($"UI event call {call.MethodName} on '{target.Name}' failed: {e.InnerException ?? e}");
            }

            // At most one method runs per component, even when it threw.
            return;
        }
    }

    private static MethodInfo[] Find(Type type, string name)
    {
        var found = new List<MethodInfo>();
        foreach (var m in type.GetMethods(AnyInstance))
        {
            if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            {
                found.Add(m);
            }
        }

        // Parameterless last: a method taking the argument is preferred.
        found.Sort(static (a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
        return [.. found];
    }

    /// <summary>
    /// Text fits only string, bool, int and float parameters. Parsing numbers with the invariant
    /// culture makes "1.5" a valid float in any locale; for an int it fails.
    /// </summary>
    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            value = text;
            return true;
        }

        if (type == typeof(bool) && bool.TryParse(text, out var b))
        {
            value = b;
            return true;
        }

        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i))
        {
            value = i;
            return true;
        }

        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f))
        {
            value = f;
            return true;
        }

        return false;
    }
}
