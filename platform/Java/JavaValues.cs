/*
 * Converts and checks values crossing between C# and Java, where a Java value is a boxed
 * primitive, a string, a JavaInstance or null. ToJava unwraps handles and proxies on the way in;
 * ToHandle and FromJava wrap instances on the way out. FitsAll applies FitsType to each argument
 * to test a parameter list. Matching is by exact type with no numeric widening, and the Describe
 * methods word values for messages.
 */
using System.Globalization;

namespace KnottyDays.Platform.Java;

/// <summary>
/// Value mapping across the bridge. C# side → Java side: string ↔ java.lang.String, bool ↔ boolean,
/// sbyte/char/short/int/long/float/double ↔ byte/char/short/int/long/float/double, a
/// <see cref="JavaObject"/> ↔ its Java object, a <see cref="JavaProxy"/> → its Java interface object,
/// null ↔ null. Nothing else crosses.
/// </summary>
internal static class JavaValues
{
    /// <summary>
    /// An unlisted type throws rather than being converted: a C# byte is refused, since Java's
    /// signed byte corresponds to sbyte.
    /// </summary>
    internal static object? ToJava(object? value) => value switch
    {
        null => null,
        string or bool or sbyte or char or short or int or long or float or double => value,
        JavaObject handle => handle.Reference,
        JavaProxy proxy => proxy.Instance,
        _ => throw new JavaException($"A value of type {value.GetType().Name} cannot be passed to Java"),
    };

    internal static object?[] ToJava(object?[]? args)
    {
        // Null and empty both give an empty array, so callers get a non-null result; otherwise the
        // values go into a new array and the caller's own is left unchanged.
        if (args is null || args.Length == 0)
        {
            return [];
        }

        var result = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            result[i] = ToJava(args[i]);
        }

        return result;
    }

    /// <summary>The C# form of a Java value with no requested type (proxy arguments).</summary>
    internal static object? ToHandle(object? value, JavaRegistry registry) => value switch
    {
        JavaProxyInstance proxied => proxied.Proxy,
        JavaInstance instance => new JavaObject(registry, instance),
        _ => value,
    };

    internal static T FromJava<T>(object? value, JavaRegistry registry, string what)
    {
        // Handled before the general cast because a raw value is not yet a JavaObject and needs
        // wrapping. A string is wrapped too, but a boxed primitive is a mismatch.
        if (typeof(T) == typeof(JavaObject))
        {
            return value switch
            {
                null => default!,
                string or JavaInstance => (T)(object)new JavaObject(registry, value),
                _ => throw Mismatch<T>(value, what),
            };
        }

        // Unboxing is exact, so a boxed int asked for as long falls through to the mismatch.
        if (value is T typed)
        {
            return typed;
        }

        // Null passes only for reference types; asking for an int when Java gave null throws.
        if (value is null && !typeof(T).IsValueType)
        {
            return default!;
        }

        throw Mismatch<T>(value, what);
    }

    /// <summary>
    /// Null fits any class type but no primitive. Without a registry the class name goes unchecked,
    /// so any string or instance fits any class type.
    /// </summary>
    internal static bool FitsType(JavaType type, object? value, JavaRegistry? registry) => type.Kind switch
    {
        'Z' => value is bool,
        'B' => value is sbyte,
        'C' => value is char,
        'S' => value is short,
        'I' => value is int,
        'J' => value is long,
        'F' => value is float,
        'D' => value is double,
        'L' => value is null ||
               (value is string or JavaInstance &&
                (registry is null || registry.IsAssignable(registry.ClassOf(value), type.ClassName!))),
        _ => false,
    };

    internal static bool FitsAll(JavaType[] parameters, object?[] args, JavaRegistry registry)
    {
        // The counts must match before the loop, which indexes both arrays together.
        if (parameters.Length != args.Length)
        {
            return false;
        }

        for (var i = 0; i < args.Length; i++)
        {
            if (!FitsType(parameters[i], args[i], registry))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Numbers show their C# type and value, so an int 5 reads "Int32 5" in any locale; a string
    /// shows only its class, not its text.
    /// </summary>
    internal static string Describe(object? value) => value switch
    {
        null => "null",
        string => "java.lang.String",
        JavaInstance instance => instance.JavaClass.Name,
        IFormattable f => value.GetType().Name + " " + f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.GetType().Name,
    };

    internal static string DescribeAll(object?[] args) => "(" + string.Join(", ", args.Select(Describe)) + ")";

    /// <summary>
    /// Builds the exception without throwing it, so callers can use it in a throw expression.
    /// </summary>
    private static JavaException Mismatch<T>(object? value, string what) =>
        new($"{what} gives {Describe(value)}, not {typeof(T).Name}");
}
