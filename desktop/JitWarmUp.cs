using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Desktop;

/// <summary>
/// Compiles the game's code on a background thread once the home panel is up, so the first showing
/// of a screen (the level select, a day, its result) finds its methods compiled instead of stopping
/// its frame to compile them: without it the level select's first frame compiled some 270 methods
/// (30 ms) and a day's first opening 150. The start-up's own methods are the multicore JIT profile's
/// (<see cref="StartUpJit"/>); the published game is compiled ahead and needs little of either.
/// The user interface's code goes first, as the first screens need it. Methods that cannot be
/// compiled without knowing their type arguments are left to the frame that calls them.
/// </summary>
internal static class JitWarmUp
{
    // The code a screen's first showing runs most of, compiled first.
    private static readonly string[] s_firstNamespaces = ["KnottyDays.Platform.UI", "KnottyDays.Platform.Typography", "KnottyDays.Platform.Rendering", "KnottyDays.Game"];

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/> on a low-priority thread; the task ends with the count.</summary>
    public static Task<int> Start(params Assembly[] assemblies)
    {
        var done = new TaskCompletionSource<int>();
        var thread = new Thread(() =>
        {
            var started = Stopwatch.GetTimestamp();
            var count = 0;
            foreach (var method in MethodsOf(assemblies))
            {
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    count++;
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MissingMethodException)
                {
                    // Left to the frame that first calls it.
                }
            }

            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Compiled {count} methods ahead in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.0} s"));
            done.SetResult(count);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "JIT warm-up",
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>The methods and constructors with a body that can be compiled as they stand, the first namespaces' first.</summary>
    internal static IEnumerable<MethodBase> MethodsOf(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var types = assemblies.SelectMany(TypesOf).Where(t => !t.ContainsGenericParameters && !t.IsInterface);
        foreach (var type in types.OrderBy(Rank))
        {
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters
                    && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
                    && (method.Attributes & MethodAttributes.PinvokeImpl) == 0)
                {
                    yield return method;
                }
            }
        }
    }

    private static int Rank(Type type)
    {
        var index = Array.FindIndex(s_firstNamespaces, n => type.Namespace?.StartsWith(n, StringComparison.Ordinal) == true);
        return index < 0 ? s_firstNamespaces.Length : index;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
