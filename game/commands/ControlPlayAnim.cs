/*
 * Switches an animator on or off from IsPlay and, when needRevert is set, puts oriSprite on the
 * sprite renderer beside it.
 */
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

[CommandInfo("Animation", "ControlPlayAnim", "是否激活该物体下的Anim")]
[ButtonColor(170, 204, 169)]
public sealed class ControlPlayAnim : Command
{
    public AnimatorData animator = new();

    public Sprite? oriSprite;

    public BooleanData IsPlay = new(false);

    public bool needRevert;

    public override void Execute()
    {
        if (animator.Value is { } anim)
        {
            anim.Enabled = IsPlay.Value;
            // Does not depend on IsPlay, so the sprite is also replaced when the animator is being
            // switched on. A null oriSprite is assigned too.
            if (needRevert && anim.GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.Sprite = oriSprite;
            }
        }

        // Reached without an animator as well, so a missing one does not stop the block.
        Continue();
    }

    public override string GetSummary() =>
        animator.Value is { } anim ? anim.Name + " IsPlay: " + (IsPlay.Value ? "True" : "False") : "Error: No animator selected";
}
