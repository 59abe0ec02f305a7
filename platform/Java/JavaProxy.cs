using System.Reflection;

namespace KnottyDays.Platform.Java;

/// <summary>
/// A C# object that implements a named Java interface. Pass it as an argument of a Java call; when the
/// Java side calls a method of the interface on it, <see cref="Invoke"/> runs the public method of the
/// same name and number of parameters of the derived class (Java objects arrive as
/// <see cref="JavaObject"/> handles). Calls arrive on whatever thread the Java side uses.
/// </summary>
public abstract class JavaProxy
{
    private JavaProxyInstance? _instance;

    protected JavaProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(interfaceName);
        InterfaceName = interfaceName;
    }

    public string InterfaceName { get; }

    internal JavaProxyInstance Instance => LazyInitializer.EnsureInitialized(ref _instance, () => new JavaProxyInstance(this));

    /// <summary>Runs the interface method <paramref name="methodName"/>; its result goes back to Java.</summary>
    public virtual object? Invoke(string methodName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        foreach (var method in GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (method.Name == methodName && Accepts(method.GetParameters(), args))
            {
                try
                {
                    return method.Invoke(this, args);
                }
                catch (TargetInvocationException ex) when (ex.InnerException is { } inner)
                {
                    throw new JavaException($"{InterfaceName}.{methodName} threw {inner.GetType().Name}: {inner.Message}", inner);
                }
            }
        }

        throw new JavaException($"{GetType().Name} does not implement {InterfaceName}.{methodName} for arguments {JavaValues.DescribeAll(args)}");
    }

    private static bool Accepts(ParameterInfo[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length)
        {
            return false;
        }

        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            var fits = args[i] is null ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null : type.IsInstanceOfType(args[i]);
            if (!fits)
            {
                return false;
            }
        }

        return true;
    }
}
