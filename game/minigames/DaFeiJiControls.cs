using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>
/// Desktop controls of the plane shooter: while the pointer is held anywhere that takes no press of its
/// own (so not on the fire buttons or the interface) the craft follows it left and right, a frame's step
/// at a time through the game's own steering, so its bounds hold; the arrow keys (or A and D) steer too,
/// Space or Z fires a shot and X or B a bomb.
/// </summary>
public sealed class DaFeiJiControls : Behaviour
{
    public DaFeiJiComponent? DaFeiJiComponent;

    protected override void OnUpdate()
    {
        var game = DaFeiJiComponent;
        if (game?.Player is not { } craft || !craft.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var steer = Steering(craft, game.Speed * MiniGame.DeltaTime);
        if (steer < 0)
        {
            game.CtrlLeftMove();
        }
        else if (steer > 0)
        {
            game.CtrlRightMove();
        }

        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Z))
        {
            game.OnZiDan_BtClick();
        }

        if (Input.GetKeyDown(Key.X) || Input.GetKeyDown(Key.B))
        {
            game.OnZhaDan_BtClick();
        }
    }

    /// <summary>−1, 0 or 1: towards the held pointer (still within half a step counts as there), else the keys.</summary>
    private int Steering(Transform craft, float step)
    {
        var pointer = EventSystem.Current.PointerData;
        if (pointer.IsPointerDown && pointer.PointerPress is null && Camera.Main is { } camera)
        {
            var target = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0f)).X;
            var gap = target - craft.Position.X;
            return MathF.Abs(gap) <= step * 0.5f ? 0 : MathF.Sign(gap);
        }

        var left = Input.GetKey(Key.Left) || Input.GetKey(Key.A);
        var right = Input.GetKey(Key.Right) || Input.GetKey(Key.D);
        return left == right ? 0 : left ? -1 : 1;
    }
}
