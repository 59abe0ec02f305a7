using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The one path of Enter and Space: at the start of a frame they press the default button of what
/// is on top. Overlays come first, in the order they were added (the desktop's dialogs, a
/// full-window ad, which has no default button but keeps the keys from the game under it); then the
/// game's panel on top (<see cref="Panels"/>). A button is pressed only when a click could reach it
/// (see <see cref="Press"/>), once per key press.
/// </summary>
public sealed class DefaultButtons : IFrameSystem
{
    private readonly List<Func<IDefaultButton?>> _overlays = [];

    /// <summary>The engine's default buttons; made (and run with every frame) on first use.</summary>
    public static DefaultButtons Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddService(static e =>
        {
            var buttons = new DefaultButtons();
            e.AddFrameSystem(FrameStage.BeforePointerEvents, buttons);
            return buttons;
        });
    }

    /// <summary>The game's panel on top, when it is one with a default button (set by the game).</summary>
    public Func<IDefaultButton?>? Panels { get; set; }

    /// <summary>True while Enter belongs to someone else (Alt+Enter is the window's fullscreen key).</summary>
    public Func<bool> Suppressed { get; set; } = static () => false;

    /// <summary>Adds an overlay: it answers itself while it is shown, else null.</summary>
    public void AddOverlay(Func<IDefaultButton?> overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        _overlays.Add(overlay);
    }

    /// <summary>What is on top: the first shown overlay, else the game's panel (null: nothing answers the keys).</summary>
    public IDefaultButton? Top
    {
        get
        {
            foreach (var overlay in _overlays)
            {
                if (overlay() is { } shown)
                {
                    return shown;
                }
            }

            return Panels?.Invoke();
        }
    }

    public void RunFrame(FrameStage stage, FrameContext context)
    {
        if ((Input.GetKeyDown(Key.Enter) && !Suppressed()) || Input.GetKeyDown(Key.Space))
        {
            Press(Top?.DefaultButton);
        }
    }

    /// <summary>Presses the button as a click would, if a click could reach it now: active, interactable, not under a hidden or click-through group.</summary>
    public static bool Press(Button? button)
    {
        if (button is null || !button.IsActiveAndEnabled || !button.IsInteractable() || !Visible(button.Transform))
        {
            return false;
        }

        button.OnClick.Invoke();
        return true;
    }

    private static bool Visible(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } group)
            {
                if (group.Alpha <= 0f || !group.BlocksRaycasts)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
