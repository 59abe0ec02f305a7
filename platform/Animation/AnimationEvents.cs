using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Animation;

/// <summary>
/// Calls an animation event's method on every component of the animator's object: a method of that
/// name taking nothing, a text, a number (float or int) or an object, whichever fits the event's
/// argument. An object without such a method is no error.
/// </summary>
internal static class AnimationEvents
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    public static void Call(SceneObject obj, AnimationEvent e)
    {
        var components = obj.Components.ToArray();
        foreach (var component in components)
        {
            if (component.IsDestroyed || (component is Behaviour b && !b.Enabled && component is not Animator))
            {
                continue;
            }

            foreach (var method in s_methods.GetOrAdd((component.GetType(), e.Function), static k => Find(k.Item1, k.Item2)))
            {
                if (!TryArguments(method, e, out var args))
                {
                    continue;
                }

                try
                {
                    method.Invoke(component, args);
                }
                catch (TargetInvocationException ex)
                {
                    Log.Error($"Animation event {e.Function} on '{obj.Name}' failed: {ex.InnerException ?? ex}");
                }

                break;
            }
        }
    }

    private static bool TryArguments(MethodInfo method, AnimationEvent e, out object?[]? args)
    {
        var ps = method.GetParameters();
        args = null;
        if (ps.Length == 0)
        {
            return true;
        }

        var type = ps[0].ParameterType;
        if (type == typeof(string))
        {
            args = [e.Text ?? e.Number?.ToString(CultureInfo.InvariantCulture)];
            return true;
        }

        if (type == typeof(float))
        {
            args = [e.Number ?? 0f];
            return true;
        }

        if (type == typeof(int))
        {
            args = [(int)(e.Number ?? 0f)];
            return true;
        }

        if (type == typeof(object))
        {
            args = [e.Text ?? (object?)e.Number];
            return true;
        }

        return false;
    }

    // Methods taking an argument come first, so an event with an argument reaches the overload that uses it.
    private static MethodInfo[] Find(Type type, string name) =>
        [.. type.GetMethods(Any).Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            .OrderByDescending(m => m.GetParameters().Length)];
}
