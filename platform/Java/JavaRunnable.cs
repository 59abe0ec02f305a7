/*
 * Lets Java-side code run a C# action; the inherited Invoke finds "run" by reflection, so it must
 * stay public and lowercase.
 */
namespace KnottyDays.Platform.Java;

/// <summary>A "java.lang.Runnable" whose "run" calls a C# action.</summary>
public sealed class JavaRunnable : JavaProxy
{
    public const string InterfaceClassName = "java.lang.Runnable";

    private readonly Action _action;

    public JavaRunnable(Action action)
        : base(InterfaceClassName)
    {
        ArgumentNullException.ThrowIfNull(action);
        _action = action;
    }

    public void run() => _action();
}
