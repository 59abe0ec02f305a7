namespace KnottyDays.Platform.Core;

/// <summary>The editor hint of a saved field (shown with the setting in the command reference).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class TooltipAttribute(string tooltip) : Attribute
{
    public string Tooltip { get; } = tooltip ?? string.Empty;
}
