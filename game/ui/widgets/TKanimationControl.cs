using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>Freezes and resumes the animator on its object (called by name from scene content).</summary>
public class TKanimationControl : Behaviour
{
    private Animator? animator;

    protected override void OnStart() => animator = GetComponent<Animator>();

    public void PasueAni()
    {
        if (animator is not null)
        {
            animator.Speed = 0f;
        }
    }

    public void GoonAni()
    {
        if (animator is not null)
        {
            animator.Speed = 1f;
        }
    }
}
