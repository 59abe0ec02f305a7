using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>
/// Changes a scene picture: its sprite (none keeps it), its position ((0, 0, 0) keeps it), its rotation
/// (always set) and its local scale ((1, 1, 1) keeps it). Without a renderer the block stops here.
/// </summary>
[CommandInfo("Sprite", "Change2DSprite", "改变目标2D图片的精灵渲染和坐标,角度,大小")]
[ButtonColor(235, 191, 217)]
public sealed class Change2DSprite : Command
{
    [Tooltip("The picture to change")]
    public SpriteRenderer? SpriteRenderer;

    [Tooltip("New sprite; none keeps the current one")]
    public Sprite? Sprite;

    [Tooltip("New position; (0, 0, 0) keeps it")]
    public Vector3 NewPos;

    [Tooltip("New rotation in degrees; always set")]
    public Vector3 EulerAngles;

    [Tooltip("New local scale; (1, 1, 1) keeps it")]
    public Vector3 LocalScale = Vector3.One;

    [Tooltip("Position and rotation are local rather than world values")]
    public bool IsLocal = true;

    public override void Execute()
    {
        if (SpriteRenderer is null)
        {
            return;
        }

        TransformChange.Apply(SpriteRenderer.Transform, NewPos, EulerAngles, LocalScale, IsLocal);
        if (Sprite is not null && Sprite != SpriteRenderer.Sprite)
        {
            SpriteRenderer.Sprite = Sprite;
        }

        Continue();
    }

    public override string GetSummary() =>
        SpriteRenderer is null ? "Error: No target Img specified"
        : Sprite is null ? SpriteRenderer.Name
        : SpriteRenderer.Name + "更换图片为： " + Sprite.Name;
}
