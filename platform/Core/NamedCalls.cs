using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Core;

/// <summary>
/// The one way the engine calls a method by name: scene messages (<see cref="SceneObject.SendMessage"/>),
/// the listeners a scene file writes on buttons and sliders, animation events and tween callbacks all
/// come here, and each caller only says what its argument is (<see cref="CallArgument"/>). The rule,
/// written for level authors in docs/calls-by-name.md:
/// <list type="bullet">
/// <item>A call to an object reaches each of its components in order (those present when the call
/// starts; one destroyed meanwhile is skipped, and none once a called method deactivates the object);
/// a call to one component reaches only it. An object
/// that is inactive, destroyed or a template receives nothing. Disabled components do receive:
/// disabling takes a component out of the frame loop, not out of reach of an explicit call.</item>
/// <item>On each component at most one method runs: the methods of that name (public or not, of the
/// class or a base class) taking nothing or one parameter. A call with an argument takes the one-
/// parameter method that fits the argument best (<see cref="CallArgument.Rank"/>: as it is, then as
/// an object, then converted), else the method without parameters. A call without an argument takes
/// the method without parameters, else one whose parameter may be empty, which receives nothing.</item>
/// <item>A component without a method of that name is no error. One that has such methods but none
/// that fits the argument logs a warning; an exception inside the called method is logged as an
/// error, and the call goes on to the next component. Nothing is ever thrown to the caller.</item>
/// </list>
/// Lookups are cached per (class, name): the reflection runs once, a call only picks and invokes.
/// </summary>
internal static class NamedCalls
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Key, Receiver> s_receivers = new(new KeyComparer());

    // The callers, as log lines name them.
    public const string Message = "SendMessage";
    public const string UiEventCall = "UI event call";
    public const string AnimationEvent = "Animation event";
    public const string TweenCallback = "Tween callback";

    /// <summary>Calls <paramref name="method"/> on a scene object (every component) or on one component.</summary>
    public static void Deliver(EngineObject? target, string? method, in CallArgument argument, string source)
    {
        switch (target)
        {
            case SceneObject obj:
                Deliver(obj, method, argument, source);
                break;
            case Component component:
                Deliver(component, method, argument, source);
                break;
        }
    }

    /// <summary>Calls <paramref name="method"/> on every component of <paramref name="target"/>.</summary>
    public static void Deliver(SceneObject? target, string? method, in CallArgument argument, string source)
    {
        if (target is null || target.IsDestroyed || !target.IsLive || string.IsNullOrEmpty(method))
        {
            return;
        }

        // A snapshot: a called method may add or remove components of the object.
        var nameHash = method.GetHashCode();
        var components = target.components;
        var count = components.Count;
        var snapshot = RentSnapshot(count);
        components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = snapshot[i];
                if (!component.IsDestroyed && target.IsLive)
                {
                    CallOn(component, method, nameHash, argument, source);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            t_depth--;
        }
    }

    // Snapshot buffers, one per nesting depth (a called method may send a message itself). Kept for
    // the thread's life: unlike a shared pool they are never trimmed away by a full collection, so a
    // call allocates nothing once the first calls of a run have sized them.
    [ThreadStatic]
    private static Component[]?[]? t_snapshots;

    [ThreadStatic]
    private static int t_depth;

    private static Component[] RentSnapshot(int count)
    {
        var buffers = t_snapshots ??= new Component[]?[4];
        if (t_depth == buffers.Length)
        {
            Array.Resize(ref buffers, buffers.Length * 2);
            t_snapshots = buffers;
        }

        var buffer = buffers[t_depth];
        if (buffer is null || buffer.Length < count)
        {
            buffer = buffers[t_depth] = new Component[Math.Max(count, 8)];
        }

        t_depth++;
        return buffer;
    }

    /// <summary>Calls <paramref name="method"/> on one component (only while its object is active).</summary>
    public static void Deliver(Component? target, string? method, in CallArgument argument, string source)
    {
        if (target is null || target.IsDestroyed || !target.SceneObject.IsLive || string.IsNullOrEmpty(method))
        {
            return;
        }

        CallOn(target, method, method.GetHashCode(), argument, source);
    }

    /// <summary>The method of that name taking no parameter (the one delayed invocation calls), or null.</summary>
    public static MethodInfo? FindParameterless(Type type, string name) => Lookup(new Key(type, name, name.GetHashCode())).Parameterless?.Method;

    private static void CallOn(Component component, string method, int nameHash, in CallArgument argument, string source)
    {
        var receiver = Lookup(new Key(component.GetType(), method, nameHash));
        if (receiver.IsEmpty)
        {
            return;
        }

        if (!receiver.TryPick(argument, out var picked, out var bound))
        {
            Log.Warning($"{source} {method} on {component.GetType().Name} of '{PathOf(component.SceneObject)}': no {method} takes {argument}.");
            return;
        }

        try
        {
            if (picked.HasParameter)
            {
                picked.Invoker.Invoke(component, bound);
            }
            else
            {
                picked.Invoker.Invoke(component);
            }
        }
        catch (Exception e)
        {
            // The invoker does not wrap what the method throws; the argument was bound to the
            // parameter's type above, so anything caught here comes from the called method.
            Log.Error($"{source} {method} on {component.GetType().Name} of '{PathOf(component.SceneObject)}' failed: {e}");
        }
    }

    /// <summary>"UICanvas/CaiDan_Panel": the object's path from its root, for log lines.</summary>
    internal static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var t = obj.Transform.parent; t is not null; t = t.parent)
        {
            path = t.SceneObject.Name + "/" + path;
        }

        return path;
    }

    private static Receiver Lookup(Key key) => s_receivers.GetOrAdd(key, static key => Receiver.Resolve(key.Type, key.Name));

    // The cache key carries the name's hash, worked out once per call rather than once per component.
    private readonly record struct Key(Type Type, string Name, int NameHash);

    private sealed class KeyComparer : IEqualityComparer<Key>
    {
        public bool Equals(Key a, Key b) => ReferenceEquals(a.Type, b.Type) && a.NameHash == b.NameHash && string.Equals(a.Name, b.Name, StringComparison.Ordinal);

        public int GetHashCode(Key key) => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Type), key.NameHash);
    }

    private readonly record struct Callable(MethodInfo Method, MethodInvoker Invoker, Type? ParameterType)
    {
        public bool HasParameter => ParameterType is not null;
    }

    /// <summary>The methods of one name on one class: the parameterless one and the one-parameter ones, nearest class first.</summary>
    private sealed class Receiver
    {
        private readonly Callable? parameterless;
        private readonly Callable[] withParameter;

        // Methods of that name that can never be called by name (two parameters or more): they
        // make a call a misfit worth a warning rather than a missing method.
        private readonly bool hasOthers;

        private Receiver(Callable? parameterless, Callable[] withParameter, bool hasOthers)
        {
            this.parameterless = parameterless;
            this.withParameter = withParameter;
            this.hasOthers = hasOthers;
        }

        public Callable? Parameterless => parameterless;

        public bool IsEmpty => parameterless is null && withParameter.Length == 0 && !hasOthers;

        public static Receiver Resolve(Type type, string name)
        {
            Callable? parameterless = null;
            var withParameter = new List<Callable>();
            var hasOthers = false;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Declared))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType.IsByRef)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    if (ps.Length == 0)
                    {
                        // The nearest class's method wins (an override is called virtually anyway).
                        parameterless ??= new Callable(m, MethodInvoker.Create(m), null);
                    }
                    else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef && !ps[0].ParameterType.IsPointer
                        && !withParameter.Exists(c => c.ParameterType == ps[0].ParameterType))
                    {
                        withParameter.Add(new Callable(m, MethodInvoker.Create(m), ps[0].ParameterType));
                    }
                    else
                    {
                        hasOthers |= ps.Length > 1 || ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer;
                    }
                }
            }

            return new Receiver(parameterless, [.. withParameter], hasOthers);
        }

        public bool TryPick(in CallArgument argument, out Callable picked, out object? bound)
        {
            bound = null;
            if (argument.Kind == CallArgumentKind.None && parameterless is { } none)
            {
                picked = none;
                return true;
            }

            // Of the methods whose parameter can take the argument, the best fit; ties go to the nearer class.
            var bestRank = int.MaxValue;
            picked = default;
            foreach (var c in withParameter)
            {
                if (argument.TryBind(c.ParameterType!, out var b) && argument.Rank(c.ParameterType!) is var rank && rank < bestRank)
                {
                    (picked, bound, bestRank) = (c, b, rank);
                }
            }

            if (bestRank != int.MaxValue)
            {
                return true;
            }

            bound = null;
            if (parameterless is { } fallback)
            {
                picked = fallback;
                return true;
            }

            picked = default;
            return false;
        }
    }
}
