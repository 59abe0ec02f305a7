using System.Numerics;
using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>
/// The placement rule of Change2DSprite and ChangeTransform: a position of (0, 0, 0) and a scale of
/// (1, 1, 1) mean "leave it", the rotation is always set (also to (0, 0, 0)), position and rotation
/// are local or world values, the scale is always local.
/// </summary>
internal static class TransformChange
{
    public static void Apply(Transform t, Vector3 newPos, Vector3 eulerAngles, Vector3 localScale, bool isLocal)
    {
        if (newPos != Vector3.Zero)
        {
            if (isLocal)
            {
                t.LocalPosition = newPos;
            }
            else
            {
                t.Position = newPos;
            }
        }

        if (isLocal)
        {
            t.LocalEulerAngles = eulerAngles;
        }
        else
        {
            t.EulerAngles = eulerAngles;
        }

        if (localScale != Vector3.One)
        {
            t.LocalScale = localScale;
        }
    }
}
