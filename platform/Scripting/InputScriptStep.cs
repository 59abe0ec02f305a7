using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.Scripting;

/// <summary>One step of an input script, with the line it came from.</summary>
public sealed record InputScriptStep(int Line, InputScriptStepKind Kind)
{
    /// <summary>Seconds of a wait or of a drag's movement.</summary>
    public double Seconds { get; init; }

    /// <summary>The tap point, where a drag starts, or the object a wait is for.</summary>
    public InputScriptPoint From { get; init; }

    /// <summary>Where a drag ends.</summary>
    public InputScriptPoint To { get; init; }

    public Key Key { get; init; }

    /// <summary>The picture file of a screenshot step, as written in the script.</summary>
    public string? File { get; init; }
}
