namespace KnottyDays.Platform.Java;

/// <summary>
/// A failure on the Java side of the bridge: an unknown class, method or field, arguments that fit no
/// overload, a result of another type than asked for, or an exception thrown by a Java implementation.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
