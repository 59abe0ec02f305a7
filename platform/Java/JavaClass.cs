/*
 * Pairs one class definition with the registry it was found in and sends static calls and static
 * field access through the two. A call by name lets the registry choose the overload from the
 * converted arguments; a call by JavaMethod skips that search and is only checked for belonging
 * here. Both then run through the registry with no receiver, and the generic forms convert the
 * result back to C#.
 */
namespace KnottyDays.Platform.Java;

/// <summary>
/// A handle on a Java class for static calls and static fields. Creating one for a class that is not
/// registered throws <see cref="JavaException"/>.
/// </summary>
public sealed class JavaClass
{
    private readonly JavaRegistry _registry;
    private readonly JavaClassDefinition _definition;

    public JavaClass(string className)
        : this(JavaRegistry.Current, className)
    {
    }

    public JavaClass(JavaRegistry registry, string className)
    {
        ArgumentNullException.ThrowIfNull(registry);
        _registry = registry;
        // Looked up once, so this handle keeps its definition even if another class is later
        // registered under the same name.
        _definition = registry.RequireClass(className);
    }

    public string ClassName => _definition.Name;

    public void CallStatic(string methodName, params object?[] args) =>
        Run(_registry.Resolve(_definition, methodName, true, JavaValues.ToJava(args)), args);

    public T CallStatic<T>(string methodName, params object?[] args)
    {
        var method = _registry.Resolve(_definition, methodName, true, JavaValues.ToJava(args));
        return JavaValues.FromJava<T>(Run(method, args), _registry, method.ToString());
    }

    /// <summary>Looks a static method up by its name and descriptor, e.g. "(Ljava/lang/String;)I".</summary>
    public JavaMethod GetStaticMethodID(string methodName, string signature) =>
        _registry.FindBySignature(_definition, methodName, signature, true);

    public void CallStatic(JavaMethod method, params object?[] args) => Run(Checked(method, true), args);

    public T CallStatic<T>(JavaMethod method, params object?[] args) =>
        JavaValues.FromJava<T>(Run(Checked(method, true), args), _registry, method.ToString());

    public T GetStatic<T>(string fieldName)
    {
        if (!_definition.TryGetStatic(fieldName, out _, out var value))
        {
            throw new JavaException($"No static field {fieldName} in {ClassName}");
        }

        return JavaValues.FromJava<T>(value, _registry, ClassName + "." + fieldName);
    }

    public void SetStatic<T>(string fieldName, T value) => _definition.SetStatic(fieldName, JavaValues.ToJava(value), _registry);

    public override string ToString() => ClassName;

    private object? Run(JavaMethod method, object?[]? args) => _registry.Run(method, null, JavaValues.ToJava(args));

    /// <summary>
    /// The registry's Run checks only the arguments, so ownership is tested here. A method declared
    /// by a supertype or by java.lang.Object also passes, since GetStaticMethodID searches those
    /// too.
    /// </summary>
    private JavaMethod Checked(JavaMethod method, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (method.IsStatic != isStatic || !_registry.IsAssignable(ClassName, method.DeclaringClass.Name))
        {
            throw new JavaException($"{method} is not a static method of {ClassName}");
        }

        return method;
    }
}
