/*
 * Resolves a method name on a type into at most two candidates, one taking a single string and one
 * taking nothing, and keeps the pair in a cache shared by Send and FindParameterless. Send then
 * picks between the two according to whether a text was given.
 */
using System.Collections.Concurrent;
using System.Reflection;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Core;

/// <summary>Finds and calls methods by name for SendMessage and Invoke; lookups are cached per (type, name).</summary>
internal static class MessageDispatcher
{
    /// <summary>
    /// DeclaredOnly fits the class-by-class walk in Resolve, which is what reaches private methods
    /// of base classes.
    /// </summary>
    private const BindingFlags InstanceAny = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), Receiver> s_receivers = new();

    /// <summary>
    /// Both null means no usable method; that result is cached as well, so a failed search is not
    /// repeated.
    /// </summary>
    private sealed record Receiver(MethodInfo? WithText, MethodInfo? WithoutText);

    public static MethodInfo? FindParameterless(Type type, string name) => Lookup(type, name).WithoutText;

    /// <summary>
    /// Calls <paramref name="name"/> on a component: the one-text-parameter form when a text is given
    /// (or when it is the only form), else the parameterless form. Missing: nothing happens.
    /// </summary>
    public static void Send(Component target, string name, string? text)
    {
        var receiver = Lookup(target.GetType(), name);
        // Given "a" when only the parameterless form exists, that form runs and the text is
        // dropped. Given no text when only the string form exists, that form receives null.
        var method = text is not null ? receiver.WithText ?? receiver.WithoutText : receiver.WithoutText ?? receiver.WithText;
        if (method is null)
        {
            return;
        }

        try
        {
            method.Invoke(target, ReferenceEquals(method, receiver.WithoutText) ? null : [text]);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the called method throws, so the inner exception is the one
            // worth logging.
            Log.Error($"SendMessage {name} to {target.GetType().Name} on '{target.Name}' failed: {e.InnerException ?? e}");
        }
    }

    private static Receiver Lookup(Type type, string name) => s_receivers.GetOrAdd((type, name), static key => Resolve(key.Item1, key.Item2));

    private static Receiver Resolve(Type type, string name)
    {
        MethodInfo? withText = null;
        MethodInfo? withoutText = null;
        // Starts at the type itself and climbs, so with ??= below the method of the nearest class
        // wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceAny))
            {
                // A generic definition cannot be invoked without type arguments, so it is passed
                // over.
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    withoutText ??= m;
                }
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string))
                {
                    withText ??= m;
                }
            }
        }

        return new Receiver(withText, withoutText);
    }
}
