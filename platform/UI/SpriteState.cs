using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.UI;

/// <summary>The pictures of a control's states for <see cref="SelectionTransition.SpriteSwap"/> (null: the image's own sprite).</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? DisabledSprite;

    public readonly Sprite? For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedSprite,
        SelectionState.Pressed => PressedSprite,
        SelectionState.Disabled => DisabledSprite,
        _ => null,
    };
}
