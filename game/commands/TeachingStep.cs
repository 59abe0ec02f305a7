using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>
/// One thing the coach shows: a tap on <see cref="Target"/>, or, with <see cref="DragTo"/> set, a drag
/// from it to there. Level objects are written as references; interface objects (a slot of the bar,
/// named "Slot_" + the item's picture, exists only once the item is stored) by name.
/// </summary>
[Serializable]
public sealed class TeachingStep
{
    [Tooltip("The level object to tap (or to drag from)")]
    public SceneObject? Target;

    [Tooltip("Name of an interface object to tap or drag from, used when Target is not set")]
    public string TargetName = string.Empty;

    [Tooltip("Where to drag to; none makes the step a tap")]
    public SceneObject? DragTo;

    [Tooltip("Name of the interface object to drag to, used when DragTo is not set")]
    public string DragToName = string.Empty;

    [Tooltip("Boolean variable of the level's flowchart: the step is over once it is true")]
    public string Until = string.Empty;

    [Tooltip("What the player must hold for the step to show")]
    public TeachingHandState Hand = TeachingHandState.Any;

    /// <summary>Whether the step is a drag.</summary>
    public bool IsDrag => DragTo is not null || DragToName.Length > 0;
}
