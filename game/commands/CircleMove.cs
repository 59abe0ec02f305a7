using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>
/// Orbits <see cref="TargetTransform"/> around <see cref="CenterGO"/> (plus <see cref="CenterOffset"/>)
/// at radius <see cref="R"/>, every frame while <see cref="isCanMove"/> reads true, whether or not its
/// block runs. The angle grows by <see cref="Speed"/> plus a random 0, 1 or 2 degrees a frame (not scaled
/// by frame time) and is never reset, so an orbit switched off and on again resumes where it stopped.
/// Executing the command only takes the centre; it neither starts nor stops the orbit.
/// </summary>
[CommandInfo("iTween", "CircleMove", "物体绕某物体运动")]
[ButtonColor(235, 191, 217)]
public sealed class CircleMove : Command
{
    [Tooltip("The orbiting object")]
    public Transform? TargetTransform;

    [Tooltip("The object orbited")]
    public Transform? CenterGO;

    [Tooltip("Added to the centre object's world position")]
    public Vector3 CenterOffset;

    [Tooltip("Orbit radius in world units")]
    public float R;

    [Tooltip("Degrees a frame (plus a random 0, 1 or 2)")]
    public float Speed;

    [Tooltip("Run-time state: the current centre")]
    public Vector3 center;

    [Tooltip("Run-time state: the current angle in degrees")]
    public float angle;

    [Tooltip("The orbit runs only while this reads true")]
    public BooleanData isCanMove = new(false);

    [NonSerialized]
    private bool _reportedMissing;

    public override void Execute()
    {
        if (CenterGO is not null)
        {
            center = CenterGO.Position + CenterOffset;
        }

        Continue();
    }

    protected override void OnUpdate()
    {
        if (!isCanMove.Value)
        {
            return;
        }

        // Without its two objects the orbit has nothing to do; say so once rather than fail every frame.
        if (TargetTransform is null || TargetTransform.IsDestroyed || CenterGO is null || CenterGO.IsDestroyed)
        {
            if (!_reportedMissing)
            {
                _reportedMissing = true;
                Log.Error($"CircleMove on '{Name}': the orbit needs TargetTransform and CenterGO; it does not move.");
            }

            return;
        }

        center = CenterGO.Position + CenterOffset;
        var radians = angle / 180f * 3.1415927f;
        TargetTransform.Position = new Vector3(center.X + (R * MathF.Cos(radians)), center.Y + (R * MathF.Sin(radians)), TargetTransform.Position.Z);
        angle += Speed + GameRandom.Range(0, 3);
    }

    public override string GetSummary() =>
        CenterGO is null ? "Error: No 中心点" : R == 0f ? "Error: No 半径" : "Target: " + TargetTransform?.Name;
}
