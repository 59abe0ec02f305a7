using System.Collections.Concurrent;
using System.Reflection;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Tweening;

/// <summary>
/// Delivers a tween's start and complete callbacks: the method of that name is called on every
/// component of the receiver object, with the callback parameter when the method takes one.
/// A receiver without such a method is no error.
/// </summary>
internal static class TweenCallbacks
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    public static void Deliver(SceneObject? receiver, string? method, object? parameter)
    {
        if (string.IsNullOrEmpty(method) || receiver is null || receiver.IsDestroyed)
        {
            return;
        }

        // A snapshot: a callback may add or remove components on the receiver.
        var components = receiver.Components.ToArray();
        foreach (var component in components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            foreach (var m in s_methods.GetOrAdd((component.GetType(), method), static key => Find(key.Item1, key.Item2)))
            {
                var ps = m.GetParameters();
                if (ps.Length == 1 && parameter is not null && !ps[0].ParameterType.IsInstanceOfType(parameter))
                {
                    continue;
                }

                try
                {
                    m.Invoke(component, ps.Length == 0 ? null : [parameter]);
                }
                catch (TargetInvocationException e)
                {
                    Log.Error($"Tween callback {method} on '{receiver.Name}' failed: {e.InnerException ?? e}");
                }

                break;
            }
        }
    }

    private static MethodInfo[] Find(Type type, string name) =>
        [.. type.GetMethods(Any).Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            .OrderByDescending(m => m.GetParameters().Length)];
}
