using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// A listener of a UI event written in a scene file: a method called by name on an object (every
/// component of a scene object, or one component), with an optional constant argument written as
/// text. Without a constant the event's value (a slider's number) is the argument. Which method
/// runs and how the argument is converted is the rule of every call by name (docs/calls-by-name.md).
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? Target;

    public string MethodName = string.Empty;

    public string? Argument;

    public PersistentCall()
    {
    }

    public PersistentCall(EngineObject target, string methodName, string? argument = null)
    {
        Target = target;
        MethodName = methodName;
        Argument = argument;
    }
}
