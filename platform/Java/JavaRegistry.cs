using System.Collections.Concurrent;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The in-process "Java" world the bridge talks to: the registered classes (written in C#) and the
/// calls between them. Handles (<see cref="JavaClass"/>, <see cref="JavaObject"/>) and proxies go through
/// it; Java-side code calls other Java objects with <see cref="Invoke"/>, <see cref="InvokeStatic"/> and
/// <see cref="New"/>. Lookups are thread-safe; registrations normally happen at start-up.
/// </summary>
public sealed class JavaRegistry
{
    private readonly ConcurrentDictionary<string, JavaClassDefinition> _classes = new(StringComparer.Ordinal);

    /// <summary>A registry holding the standard Java classes the game uses (java.lang, java.util).</summary>
    public JavaRegistry() => JavaStandardClasses.Register(this);

    /// <summary>
    /// The registry of the running engine: the desktop add-on's, else on first use the standard classes
    /// plus the desktop's stand-ins for the Android classes (see <see cref="AndroidDesktop"/>), bound to
    /// <see cref="Toasts.Current"/>. Made exactly once even when threads race for it.
    /// </summary>
    public static JavaRegistry Current
    {
        get => Engine.Current.GetOrAddSharedService(static _ => CreateDesktop(Toasts.Current));
        set => Engine.Current.SetService(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static JavaRegistry CreateDesktop(Toasts toasts)
    {
        var registry = new JavaRegistry();
        AndroidDesktop.Register(registry, toasts);
        return registry;
    }

    /// <summary>Adds a class, replacing an earlier one of the same name.</summary>
    public void Register(JavaClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        _classes[definition.Name] = definition;
    }

    public JavaClassDefinition? FindClass(string name) =>
        name is not null && _classes.TryGetValue(name, out var definition) ? definition : null;

    internal JavaClassDefinition RequireClass(string name) =>
        FindClass(name) ?? throw new JavaException($"Java class not found: {name}");

    /// <summary>The Java class name of a Java-side reference (a string or a <see cref="JavaInstance"/>).</summary>
    public string ClassOf(object reference) => reference switch
    {
        string => JavaType.StringClass,
        JavaInstance instance => instance.JavaClass.Name,
        _ => throw new JavaException($"{reference.GetType().Name} is not a Java object"),
    };

    /// <summary>Whether an object of class <paramref name="from"/> may stand where <paramref name="to"/> is expected.</summary>
    public bool IsAssignable(string from, string to)
    {
        if (string.Equals(from, to, StringComparison.Ordinal) || string.Equals(to, JavaType.ObjectClass, StringComparison.Ordinal))
        {
            return true;
        }

        if (FindClass(from) is not { } definition)
        {
            return false;
        }

        foreach (var super in definition.Supertypes)
        {
            if (IsAssignable(super, to))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Java-side instance call on any Java object (strings and proxies included).</summary>
    public object? Invoke(object target, string name, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        args ??= [];
        if (target is JavaProxyInstance proxied)
        {
            var handles = new object?[args.Length];
            for (var i = 0; i < args.Length; i++)
            {
                handles[i] = JavaValues.ToHandle(args[i], this);
            }

            return JavaValues.ToJava(proxied.Proxy.Invoke(name, handles));
        }

        var method = Resolve(ClassFor(target), name, false, args);
        return Run(method, target, args);
    }

    /// <summary>Java-side static call.</summary>
    public object? InvokeStatic(string className, string name, params object?[] args)
    {
        args ??= [];
        var method = Resolve(RequireClass(className), name, true, args);
        return Run(method, null, args);
    }

    /// <summary>Java-side construction of an object of a registered class.</summary>
    public object New(string className, params object?[] args)
    {
        args ??= [];
        var method = Resolve(RequireClass(className), JavaMethod.ConstructorName, false, args, inherit: false);
        return Run(method, null, args) ?? throw new JavaException($"{method} made no object");
    }

    internal JavaClassDefinition ClassFor(object reference) => reference switch
    {
        JavaInstance instance => instance.JavaClass,
        _ => RequireClass(ClassOf(reference)),
    };

    /// <summary>The first method of that name, kind and arguments in the class, then in its registered supertypes.</summary>
    internal JavaMethod Resolve(JavaClassDefinition cls, string name, bool isStatic, object?[] args, bool inherit = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        var found = Find(cls, m => m.Name == name && m.IsStatic == isStatic && JavaValues.FitsAll(m.Parameters, args, this), inherit, []);
        return found ?? throw new JavaException(
            $"No {(isStatic ? "static " : string.Empty)}method {cls.Name}.{name} for arguments {JavaValues.DescribeAll(args)}");
    }

    internal JavaMethod FindBySignature(JavaClassDefinition cls, string name, string signature, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(name);
        var (parameters, result) = JavaType.ParseMethod(signature);
        var descriptor = JavaType.MethodDescriptor(parameters, result);
        var found = Find(cls, m => m.Name == name && m.IsStatic == isStatic && m.Signature == descriptor, name != JavaMethod.ConstructorName, []);
        return found ?? throw new JavaException($"No {(isStatic ? "static " : string.Empty)}method {cls.Name}.{name}{descriptor}");
    }

    internal object? Run(JavaMethod method, object? self, object?[] args)
    {
        if (!JavaValues.FitsAll(method.Parameters, args, this))
        {
            throw new JavaException($"{method} cannot take arguments {JavaValues.DescribeAll(args)}");
        }

        object? result;
        try
        {
            result = method.Body(self, args);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new JavaException($"{method} threw {ex.GetType().Name}: {ex.Message}", ex);
        }

        if (method.Name != JavaMethod.ConstructorName)
        {
            if (method.Return.Kind == 'V')
            {
                return null;
            }

            if (!JavaValues.FitsType(method.Return, result, this))
            {
                throw new JavaException($"{method} returned {JavaValues.Describe(result)}");
            }
        }

        return result;
    }

    private JavaMethod? Find(JavaClassDefinition cls, Func<JavaMethod, bool> match, bool inherit, HashSet<string> seen)
    {
        if (!seen.Add(cls.Name))
        {
            return null;
        }

        foreach (var method in cls.Methods)
        {
            if (match(method))
            {
                return method;
            }
        }

        if (!inherit)
        {
            return null;
        }

        foreach (var super in cls.Supertypes)
        {
            if (FindClass(super) is { } superClass && Find(superClass, match, inherit, seen) is { } inherited)
            {
                return inherited;
            }
        }

        // Every class is a java.lang.Object.
        return FindClass(JavaType.ObjectClass) is { } root ? Find(root, match, inherit, seen) : null;
    }
}
