
namespace KnottyDays.Platform.Java;

/// <summary>
/// A handle on a Java object: construction by class name and arguments, instance calls by name (the
/// overload is chosen by the arguments' types) or by a method looked up by signature.
/// </summary>
public sealed class JavaObject
{
    private readonly JavaRegistry _registry;

    public JavaObject(string className, params object?[] args)
        : this(JavaRegistry.Current, className, args)
    {
    }

    public JavaObject(JavaRegistry registry, string className, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(registry);
        _registry = registry;
        Reference = registry.New(className, JavaValues.ToJava(args));
    }

    internal JavaObject(JavaRegistry registry, object reference)
    {
        _registry = registry;
        Reference = reference;
    }

    /// <summary>The Java-side object (a string or a <see cref="JavaInstance"/>).</summary>
    public object Reference { get; }

    public string ClassName => _registry.ClassOf(Reference);

    public void Call(string methodName, params object?[] args) => CallCore(methodName, args);

    public T Call<T>(string methodName, params object?[] args)
    {
        var (method, result) = CallCore(methodName, args);
        return JavaValues.FromJava<T>(result, _registry, method);
    }

    /// <summary>Looks an instance method up by its name and descriptor, e.g. "(Ljava/lang/Object;)Z".</summary>
    public JavaMethod GetMethodID(string methodName, string signature) =>
        _registry.FindBySignature(_registry.ClassFor(Reference), methodName, signature, false);

    public void Call(JavaMethod method, params object?[] args) => RunChecked(method, args);

    public T Call<T>(JavaMethod method, params object?[] args) =>
        JavaValues.FromJava<T>(RunChecked(method, args), _registry, method.ToString());

    public override string ToString() => Reference is string text ? text : JavaValues.Describe(Reference);

    private (string Method, object? Result) CallCore(string methodName, object?[]? args)
    {
        var javaArgs = JavaValues.ToJava(args);
        if (Reference is JavaProxyInstance)
        {
            return (methodName, _registry.Invoke(Reference, methodName, javaArgs));
        }

        var method = _registry.Resolve(_registry.ClassFor(Reference), methodName, false, javaArgs);
        return (method.ToString(), _registry.Run(method, Reference, javaArgs));
    }

    private object? RunChecked(JavaMethod method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (method.IsStatic || method.Name == JavaMethod.ConstructorName || !_registry.IsAssignable(ClassName, method.DeclaringClass.Name))
        {
            throw new JavaException($"{method} is not an instance method of {ClassName}");
        }

        return _registry.Run(method, Reference, JavaValues.ToJava(args));
    }
}
