using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Base of the UI controls: interactable flag (combined with the canvas groups above), the pointer
/// state (over, pressed) and the transition that shows the state on the target graphic: none, colour
/// tint, or sprite swap with highlighted, pressed and disabled sprites. Highlighted means the mouse is
/// over the control; pressed, that it was pressed and the pointer is still over it.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField]
    private bool interactable = true;

    [SerializeField]
    private SelectionTransition transition = SelectionTransition.ColorTint;

    [SerializeField]
    private ColorBlock colors = ColorBlock.Default;

    [SerializeField]
    private SpriteState spriteState;

    [SerializeField]
    private Graphic? targetGraphic;

    private bool _pointerInside;
    private bool _pointerDown;
    private SelectionState _shown = SelectionState.Normal;
    private bool _shownOnce;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                Refresh(false);
            }
        }
    }

    public SelectionTransition Transition
    {
        get => transition;
        set
        {
            if (transition != value)
            {
                ClearTransition();
                transition = value;
                Refresh(true, force: true);
            }
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            Refresh(true, force: true);
        }
    }

    public SpriteState SpriteState
    {
        get => spriteState;
        set
        {
            spriteState = value;
            Refresh(true, force: true);
        }
    }

    /// <summary>The graphic the transition acts on; by default the graphic on the control's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= SceneObject?.GetComponent<Graphic>();
        set
        {
            ClearTransition();
            targetGraphic = value;
            Refresh(true, force: true);
        }
    }

    /// <summary>The target graphic as an image (sprite swaps need one).</summary>
    public Image? Image => TargetGraphic as Image;

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsPointerInside => _pointerInside;

    /// <summary>True between a press on the control and the release.</summary>
    public bool IsPointerDown => _pointerDown;

    /// <summary>The state the control shows now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (_pointerDown && _pointerInside)
            {
                return SelectionState.Pressed;
            }

            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.parent)
        {
            var components = t.SceneObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }

                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        _pointerDown = true;
        _pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        _pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Refresh(false);
    }

    protected internal override void OnEnable() => Refresh(true, force: true);

    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        ClearTransition();
        _shownOnce = false;
    }

    /// <summary>Canvas groups above may change interactability at any time: check once a frame.</summary>
    protected internal override void OnLateUpdate() => Refresh(false);

    private void Refresh(bool instant, bool force = false)
    {
        if (SceneObject is null || !IsActiveAndEnabled)
        {
            return;
        }

        var state = CurrentState;
        if (!force && _shownOnce && state == _shown)
        {
            return;
        }

        _shown = state;
        _shownOnce = true;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows a state on the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var graphic = TargetGraphic;
        switch (transition)
        {
            case SelectionTransition.ColorTint when graphic is not null:
                var c = colors.For(state);
                var m = colors.ColorMultiplier;
                graphic.CrossFadeColor(new Color(c.r * m, c.g * m, c.b * m, c.a * m), instant ? 0f : colors.FadeDuration, true, true);
                break;
            case SelectionTransition.SpriteSwap when graphic is Image image:
                image.OverrideSprite = spriteState.For(state);
                break;
        }
    }

    private void ClearTransition()
    {
        var graphic = targetGraphic ?? SceneObject?.GetComponent<Graphic>();
        if (graphic is null)
        {
            return;
        }

        if (transition == SelectionTransition.ColorTint)
        {
            graphic.CrossFadeColor(Color.white, 0f, true, true);
        }
        else if (transition == SelectionTransition.SpriteSwap && graphic is Image image)
        {
            image.OverrideSprite = null;
        }
    }
}
