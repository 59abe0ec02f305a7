using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Settings for a whole UI subtree: an alpha multiplied into everything drawn below (and multiplied
/// with the groups above unless <see cref="IgnoreParentGroups"/>), whether the subtree's graphics can
/// be hit by the pointer, and whether its controls accept input. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField]
    private float alpha = 1f;

    [SerializeField]
    private bool interactable = true;

    [SerializeField]
    private bool blocksRaycasts = true;

    [SerializeField]
    private bool ignoreParentGroups;

    /// <summary>Opacity of the subtree, 0 to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: buttons, sliders and scroll areas below take no input (they show their disabled state).</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>False: the pointer passes through every graphic of the subtree (to what lies under it).</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>True: the groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }
}
