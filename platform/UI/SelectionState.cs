namespace KnottyDays.Platform.UI;

/// <summary>The visible state of a control.</summary>
public enum SelectionState
{
    Normal,

    /// <summary>The mouse is over it.</summary>
    Highlighted,

    /// <summary>Pressed with the pointer still over it.</summary>
    Pressed,

    /// <summary>Not interactable (itself or through a canvas group).</summary>
    Disabled,
}
