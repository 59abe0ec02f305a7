namespace KnottyDays.Platform.UI;

/// <summary>How a control shows its state (normal, highlighted, pressed, disabled).</summary>
public enum SelectionTransition
{
    None,

    /// <summary>Tints the target graphic with the state's colour of <see cref="Selectable.Colors"/>.</summary>
    ColorTint,

    /// <summary>Shows the state's sprite of <see cref="Selectable.SpriteState"/> on the target image (the image's own sprite when normal).</summary>
    SpriteSwap,
}
