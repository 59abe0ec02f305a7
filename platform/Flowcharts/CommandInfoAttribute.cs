namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Editor data of a command class: the category and menu name it is listed under and its help
/// text. The command reference (docs/flowchart-commands.md) is generated from these.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class CommandInfoAttribute(string category, string menuName, string helpText) : Attribute
{
    public string Category { get; } = category ?? string.Empty;

    public string MenuName { get; } = menuName ?? string.Empty;

    public string HelpText { get; } = helpText ?? string.Empty;
}
