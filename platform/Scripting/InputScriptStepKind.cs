using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.Scripting;

/// <summary>What one line of an input script does.</summary>
public enum InputScriptStepKind
{
    /// <summary>Let game time pass.</summary>
    Wait,

    /// <summary>Press and release the pointer at one point.</summary>
    Tap,

    /// <summary>Press at one point, move to another over some seconds, release.</summary>
    Drag,

    /// <summary>Press and release a key.</summary>
    Key,

    /// <summary>Save the frame as a picture.</summary>
    Screenshot,

    /// <summary>End the game.</summary>
    Quit,
}
