using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>
/// Desktop keys for a draggable locked to one axis: while the left or right arrow (or A or D) is held,
/// the object moves sideways at <see cref="Speed"/> world units a second. The keys drive the draggable
/// through its own drag (begun at the object's screen point when a key goes down, moved a frame's step
/// at a time, ended when the keys are let go), so the edges it keeps and the level's drag blocks
/// (a day that starts on its first drag) treat the keys as they treat the pointer. The pointer wins
/// while it holds the object. Steps follow the mini-game clock: nothing moves while a panel covers the day.
/// </summary>
public sealed class DragKeySteering : Behaviour
{
    public Draggable2D? Draggable;

    /// <summary>World units a second (the rug's 8.8 units in about a second).</summary>
    public float Speed = 8f;

    private bool steering;

    protected override void OnUpdate()
    {
        if (Draggable is not { } draggable || !draggable.DragEnabled || Camera.Main is not { } camera)
        {
            return;
        }

        var left = Input.GetKey(Key.Left) || Input.GetKey(Key.A);
        var right = Input.GetKey(Key.Right) || Input.GetKey(Key.D);
        var direction = left == right ? 0 : left ? -1 : 1;
        if (!steering)
        {
            if (direction == 0 || draggable.IsDragging)
            {
                return; // no key, or the pointer has it
            }

            steering = true;
            draggable.BeginDrag(ScreenPoint(camera, draggable.Transform.Position));
        }
        else if (direction == 0 || !draggable.IsDragging)
        {
            steering = false;
            draggable.EndDrag();
            return;
        }

        var step = new Vector3(direction * Speed * MiniGame.DeltaTime, 0f, 0f);
        draggable.Drag(ScreenPoint(camera, draggable.Transform.Position + step));
    }

    protected override void OnDisable()
    {
        if (steering && Draggable is { } draggable)
        {
            draggable.EndDrag();
        }

        steering = false;
    }

    private static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
