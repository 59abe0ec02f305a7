/*
 * Moves two background pieces by the same step at each fixed update, then checks each against the
 * end position and puts it back near the start. isStop freezes both.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>Scrolls two scene background pieces endlessly, wrapping each back to the start when it passes the end.</summary>
public sealed class BGMove : Behaviour
{
    public float speed = 3f;
    public Transform? BG1;
    public Transform? BG2;
    public Vector2 Direction;
    public Vector3 StartPos;
    public Vector3 EndPos;
    public bool isHorizontal = true;
    private bool isStop;

    internal bool IsStopped => isStop;

    protected override void OnFixedUpdate()
    {
        if (isStop)
        {
            return;
        }

        // Direction is not normalised, so its length scales the speed: (-1, 0) at speed 3 over
        // 0.02 s moves -0.06.
        var step = new Vector3(Direction * GameTime.FixedDeltaTime * speed, 0f);
        BG1?.Translate(step);
        BG2?.Translate(step);
        Wrap(BG1);
        Wrap(BG2);
    }

    private void Wrap(Transform? piece)
    {
        if (piece is null)
        {
            return;
        }

        var p = piece.LocalPosition;
        if (isHorizontal)
        {
            if (p.X <= EndPos.X)
            {
                // The overshoot is kept so the gap between pieces stays constant: start 20, end
                // -10, piece at -10.3 gives 19.7.
                piece.LocalPosition = new Vector3(StartPos.X - (EndPos.X - p.X), StartPos.Y, 0f);
            }
        }
        else if (p.Y <= EndPos.Y)
        {
            piece.LocalPosition = new Vector3(StartPos.X, StartPos.Y - (EndPos.Y - p.Y), 0f);
        }
    }

    private void StopMove() => isStop = true;

    private void PlayMove() => isStop = false;
}
