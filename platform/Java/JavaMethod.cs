namespace KnottyDays.Platform.Java;

/// <summary>
/// A method (or constructor, named "&lt;init&gt;") of a Java class: its name, descriptor and C# body.
/// Also serves as the method id that a lookup by signature returns.
/// </summary>
public sealed class JavaMethod
{
    public const string ConstructorName = "<init>";

    internal JavaMethod(JavaClassDefinition declaringClass, string name, string signature, bool isStatic, JavaMethodBody body)
    {
        DeclaringClass = declaringClass;
        Name = name;
        (Parameters, Return) = JavaType.ParseMethod(signature);
        Signature = JavaType.MethodDescriptor(Parameters, Return);
        IsStatic = isStatic;
        Body = body;
    }

    public JavaClassDefinition DeclaringClass { get; }

    public string Name { get; }

    public string Signature { get; }

    public bool IsStatic { get; }

    public JavaType[] Parameters { get; }

    public JavaType Return { get; }

    internal JavaMethodBody Body { get; }

    public override string ToString() => DeclaringClass.Name + "." + Name + Signature;
}
