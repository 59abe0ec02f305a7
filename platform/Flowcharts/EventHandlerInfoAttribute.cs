namespace KnottyDays.Platform.Flowcharts;

/// <summary>Editor data of an event handler class: its category, name and help text.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class EventHandlerInfoAttribute(string category, string eventHandlerName, string helpText) : Attribute
{
    public string Category { get; } = category ?? string.Empty;

    public string EventHandlerName { get; } = eventHandlerName ?? string.Empty;

    public string HelpText { get; } = helpText ?? string.Empty;
}
