/*
 * Collects the members of one Java class and holds the current values of its static fields. The
 * builder methods wrap each body in a JavaMethod that points back to this definition and parses
 * its descriptor at once. The registry walks the resulting method list to resolve calls, while
 * JavaClass reads and writes fields through TryGetStatic and SetStatic. Field access takes a lock
 * but the method list has none, so finish adding methods before other threads use the class.
 */
namespace KnottyDays.Platform.Java;

/// <summary>
/// A "Java" class implemented in C#: its name, the classes and interfaces it extends (by name; they need
/// not be registered), its constructors, methods and static fields. Built once, then registered with a
/// <see cref="JavaRegistry"/>; the builder methods return the definition so they chain.
/// </summary>
public sealed class JavaClassDefinition
{
    /// <summary>
    /// Kept in the order added, which lookup depends on: when two overloads accept the same
    /// arguments, the earlier one is chosen.
    /// </summary>
    private readonly List<JavaMethod> _methods = [];
    private readonly Dictionary<string, FieldSlot> _staticFields = new(StringComparer.Ordinal);

    public JavaClassDefinition(string name, params string[] supertypes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Supertypes = supertypes;
    }

    public string Name { get; }

    public IReadOnlyList<string> Supertypes { get; }

    public IReadOnlyList<JavaMethod> Methods => _methods;

    public JavaClassDefinition Constructor(string signature, Func<object?[], object> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // Stored as non-static, yet the body gets no receiver: the object does not exist until the
        // body returns it.
        _methods.Add(new JavaMethod(this, JavaMethod.ConstructorName, signature, false, (_, args) => body(args)));
        return this;
    }

    public JavaClassDefinition Method(string name, string signature, JavaMethodBody body)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(body);
        _methods.Add(new JavaMethod(this, name, signature, false, body));
        return this;
    }

    public JavaClassDefinition StaticMethod(string name, string signature, Func<object?[], object?> body)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(body);
        _methods.Add(new JavaMethod(this, name, signature, true, (_, args) => body(args)));
        return this;
    }

    public JavaClassDefinition StaticField(string name, string descriptor, object? value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var type = JavaType.ParseField(descriptor);
        // A definition knows no registry while it is being built, so this check passes null;
        // SetStatic checks with a real one.
        if (!JavaValues.FitsType(type, value, null))
        {
            throw new JavaException($"{Name}.{name}: initial value does not fit {type}");
        }

        lock (_staticFields)
        {
            _staticFields[name] = new FieldSlot(type, value);
        }

        return this;
    }

    /// <summary>
    /// Searches this class only, not its supertypes. Callers must test the returned bool, because
    /// null can also be a stored value.
    /// </summary>
    internal bool TryGetStatic(string name, out JavaType type, out object? value)
    {
        lock (_staticFields)
        {
            if (_staticFields.TryGetValue(name, out var field))
            {
                (type, value) = (field.Type, field.Value);
                return true;
            }
        }

        (type, value) = (default, null);
        return false;
    }

    internal void SetStatic(string name, object? value, JavaRegistry registry)
    {
        lock (_staticFields)
        {
            if (!_staticFields.TryGetValue(name, out var field))
            {
                throw new JavaException($"No static field {name} in {Name}");
            }

            if (!JavaValues.FitsType(field.Type, value, registry))
            {
                throw new JavaException($"{Name}.{name} is {field.Type}; cannot store {JavaValues.Describe(value)}");
            }

            // The slot is an immutable value copied out of the dictionary, so the changed copy has
            // to be stored back.
            _staticFields[name] = field with { Value = value };
        }
    }

    public override string ToString() => Name;

    private readonly record struct FieldSlot(JavaType Type, object? Value);
}
