using System.Numerics;

namespace KnottyDays.Platform.Core;

/// <summary>Euler angles in degrees (applied z, then x, then y) to and from quaternions.</summary>
internal static class EulerMath
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix entries (column-vector convention) of R = Ry * Rx * Rz.
        var r12 = 2f * ((q.Y * q.Z) - (q.W * q.X));
        var sinX = Math.Clamp(-r12, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            x = MathF.Asin(sinX);
            var r02 = 2f * ((q.X * q.Z) + (q.W * q.Y));
            var r22 = 1f - (2f * ((q.X * q.X) + (q.Y * q.Y)));
            var r10 = 2f * ((q.X * q.Y) + (q.W * q.Z));
            var r11 = 1f - (2f * ((q.X * q.X) + (q.Z * q.Z)));
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: fold the roll into the yaw.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            var r00 = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
            var r20 = 2f * ((q.X * q.Z) - (q.W * q.Y));
            y = MathF.Atan2(-r20, r00);
            z = 0f;
        }

        return new Vector3(Normalize(x * RadToDeg), Normalize(y * RadToDeg), Normalize(z * RadToDeg));
    }

    private static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Snap values a rounding error away from a full turn back to 0.
        return d >= 359.9995f ? 0f : d;
    }
}
