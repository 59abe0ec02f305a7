/*
 * Moves both pieces by one shared step per fixed update, then sends a piece that has reached
 * EndPos back to StartPos; isStop suspends both the motion and the wrapping.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Scrolls two interface background pieces; wraps only straight horizontal motion.</summary>
public sealed class UiBGMove : Behaviour
{
    public float speed = 3f;
    public RectTransform? BG1;
    public RectTransform? BG2;
    public Vector2 Direction;
    public Vector3 StartPos;
    public Vector3 EndPos;
    public bool isHorizontal = true;
    private bool isStop;

    protected override void OnFixedUpdate()
    {
        if (isStop)
        {
            return;
        }

        var step = new Vector3(Direction * GameTime.FixedDeltaTime * speed, 0f);
        BG1?.Translate(step);
        BG2?.Translate(step);
        // The comparison is exact, so a direction such as (2, 0) moves the pieces but never wraps
        // them.
        if (!isHorizontal || !(Direction == new Vector2(1f, 0f) || Direction == new Vector2(-1f, 0f)))
        {
            return;
        }

        Wrap(BG1);
        Wrap(BG2);
    }

    private void Wrap(RectTransform? piece)
    {
        if (piece is null)
        {
            return;
        }

        var x = piece.LocalPosition.X;
        var passed = Direction.X > 0f ? x >= EndPos.X : x <= EndPos.X;
        if (passed)
        {
            // Carries the overshoot over so the gap between the pieces holds: with start -10, end
            // 10 and x 10.5, the piece lands at -9.5.
            piece.LocalPosition = new Vector3(StartPos.X - (EndPos.X - x), StartPos.Y, 0f);
        }
    }

    private void StopMove() => isStop = true;

    private void PlayMove() => isStop = false;
}
