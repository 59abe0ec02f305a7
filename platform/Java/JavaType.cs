/*
 * Turns Java descriptor text into typed values and back. ParseMethod and ParseField walk the text
 * with a shared cursor that ParseOne moves past one type at a time, and they reject what is out of
 * place around those types. Class names are held dotted and become slashed again only in
 * Descriptor, from which MethodDescriptor rebuilds a whole signature.
 */
using System.Text;

namespace KnottyDays.Platform.Java;

/// <summary>
/// One type of a Java method descriptor: a primitive (Z B C S I J F D), void (V) or a class
/// ("Ljava/lang/String;" is class "java.lang.String"). Arrays are not carried by this bridge.
/// </summary>
public readonly record struct JavaType(char Kind, string? ClassName)
{
    public const string ObjectClass = "java.lang.Object";
    public const string StringClass = "java.lang.String";

    public bool IsReference => Kind == 'L';

    /// <summary>
    /// Reverses ParseOne: dots go back to slashes between 'L' and ';', while a primitive or void is
    /// its own single letter.
    /// </summary>
    public string Descriptor => IsReference ? "L" + ClassName!.Replace('.', '/') + ";" : Kind.ToString();

    public override string ToString() => Kind switch
    {
        'Z' => "boolean",
        'B' => "byte",
        'C' => "char",
        'S' => "short",
        'I' => "int",
        'J' => "long",
        'F' => "float",
        'D' => "double",
        'V' => "void",
        _ => ClassName!,
    };

    /// <summary>Parses a method descriptor such as "(Ljava/lang/Object;I)V".</summary>
    public static (JavaType[] Parameters, JavaType Return) ParseMethod(string signature)
    {
        ArgumentNullException.ThrowIfNull(signature);
        if (signature.Length < 3 || signature[0] != '(')
        {
            throw new JavaException($"Bad Java method signature \"{signature}\"");
        }

        var parameters = new List<JavaType>();
        var i = 1;
        while (i < signature.Length && signature[i] != ')')
        {
            // ParseOne moves i itself, so the loop has no step of its own. In
            // "(Ljava/lang/Object;I)V" i goes from 1 to 19 after the class, then to 20 after the
            // I, where ')' ends the loop.
            var type = ParseOne(signature, ref i);
            if (type.Kind == 'V')
            {
                throw new JavaException($"Bad Java method signature \"{signature}\": void parameter");
            }

            parameters.Add(type);
        }

        if (i >= signature.Length)
        {
            throw new JavaException($"Bad Java method signature \"{signature}\": missing ')'");
        }

        i++;
        var result = ParseOne(signature, ref i);
        // Exactly one result type may follow ')', so "()VI" is refused here.
        if (i != signature.Length)
        {
            throw new JavaException($"Bad Java method signature \"{signature}\": text after the result type");
        }

        return ([.. parameters], result);
    }

    /// <summary>Parses a field descriptor such as "I" or "Landroid/app/Activity;".</summary>
    public static JavaType ParseField(string descriptor)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        var i = 0;
        // Empty text skips ParseOne, which reads text[i] at once; the check below then rejects it
        // along with trailing text and void.
        var type = descriptor.Length == 0 ? default : ParseOne(descriptor, ref i);
        if (descriptor.Length == 0 || i != descriptor.Length || type.Kind == 'V')
        {
            throw new JavaException($"Bad Java field descriptor \"{descriptor}\"");
        }

        return type;
    }

    /// <summary>The descriptor of a whole method, for messages and lookups.</summary>
    public static string MethodDescriptor(JavaType[] parameters, JavaType result)
    {
        var sb = new StringBuilder("(");
        foreach (var p in parameters)
        {
            sb.Append(p.Descriptor);
        }

        return sb.Append(')').Append(result.Descriptor).ToString();
    }

    /// <summary>
    /// Reads the type starting at i and leaves i on the character after it. The caller must pass an
    /// i inside the text. Void is accepted here, because only the callers know whether it is
    /// allowed.
    /// </summary>
    private static JavaType ParseOne(string text, ref int i)
    {
        var c = text[i];
        switch (c)
        {
            case 'Z' or 'B' or 'C' or 'S' or 'I' or 'J' or 'F' or 'D' or 'V':
                i++;
                return new JavaType(c, null);
            case 'L':
                var end = text.IndexOf(';', i);
                // No ';' means the name never ends, and a ';' right after the 'L' means the name
                // is empty.
                if (end < 0 || end == i + 1)
                {
                    throw new JavaException($"Bad Java type in \"{text}\" at {i}");
                }

                var name = text[(i + 1)..end].Replace('/', '.');
                i = end + 1;
                return new JavaType('L', name);
            case '[':
                throw new JavaException($"Java array types are not supported by the bridge (\"{text}\")");
            default:
                throw new JavaException($"Bad Java type '{c}' in \"{text}\"");
        }
    }
}
