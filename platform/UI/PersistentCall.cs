using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// A listener of a UI event written in a scene file: a method called by name on an object (every
/// component of a scene object, or one component), with an optional constant argument written as
/// text (converted to the method's parameter type: text, Boolean, integer or number). Without a
/// constant, a method whose one parameter takes the event's value (a slider's number) receives it.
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
