using System.Globalization;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Security.Cryptography;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
namespace Orvo;

/// <summary>General helpers of the framework: geometry, colours, time texts, random picks, files and device facts.</summary>
public static partial class OVUtility
{
    /// <summary>Whether the system language is Chinese Simplified or Chinese (without a script).</summary>
    public static bool IsChinese => Device.Language is SystemLanguage.ChineseSimplified or SystemLanguage.Chinese;

    /// <summary>Rotates the 2D vector in place by <paramref name="radians"/> (counter-clockwise).</summary>
    public static void RotateSelf(float radians, ref Vector2 normalize)
    {
        var (sin, cos) = MathF.SinCos(radians);
        normalize = new Vector2((normalize.X * cos) - (normalize.Y * sin), (normalize.X * sin) + (normalize.Y * cos));
    }

    /// <summary>The point <paramref name="org"/> rotated by <paramref name="radians"/> around <paramref name="rotate"/>.</summary>
    public static Vector2 RotatePos(float radians, Vector2 org, Vector2 rotate)
    {
        var offset = org - rotate;
        RotateSelf(radians, ref offset);
        return rotate + offset;
    }

    public static bool isFileExists(string path) => File.Exists(path);

    /// <summary>Seconds from 1970-01-01 00:00:00 to the current local wall-clock time, rounded to whole seconds.</summary>
    public static long GetTimeStamp() => (long)Math.Round((DateTime.Now - new DateTime(1970, 1, 1)).TotalSeconds);

    /// <summary>A seed from 4 cryptographically random bytes.</summary>
    public static int GetRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        RandomNumberGenerator.Fill(bytes);
        return BitConverter.ToInt32(bytes);
    }

    /// <summary>
    /// Whether the network is reachable through a local area network. A desktop has no carrier network,
    /// so this is true when a wired or wireless interface (not loopback, tunnel or dial-up) is up.
    /// </summary>
    public static bool IsWifi()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType is NetworkInterfaceType.Ethernet
                        or NetworkInterfaceType.Wireless80211 or NetworkInterfaceType.GigabitEthernet or NetworkInterfaceType.FastEthernetT
                        or NetworkInterfaceType.FastEthernetFx or NetworkInterfaceType.Ethernet3Megabit)
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException ex)
        {
            Log.Warning("Network interfaces cannot be read: " + ex.Message);
        }

        return false;
    }

    /// <summary>The unsigned angle in degrees between <c>first − cen</c> and <c>second − cen</c>; 0 when either is zero.</summary>
    public static float Angle(Vector3 cen, Vector3 first, Vector3 second) => AngleBetween(first - cen, second - cen);

    /// <summary>The foot of the perpendicular from <paramref name="pOut"/> onto the line through <paramref name="pLine"/> with slope <paramref name="k"/> (in the x-y plane).</summary>
    public static void GetProjectivePoint(Vector3 pLine, float k, Vector3 pOut, ref Vector3 pProject)
    {
        var x = ((k * k * pLine.X) + (k * (pOut.Y - pLine.Y)) + pOut.X) / ((k * k) + 1);
        var y = (k * (x - pLine.X)) + pLine.Y;
        pProject = new Vector3(x, y, pOut.Z);
    }

    /// <summary>A rotation about z by the angle between "up" and the direction to the target, negated when the target lies to the right.</summary>
    public static Quaternion GetTargetAngle(Vector3 curPos, Vector3 targetPos)
    {
        var angle = AngleBetween(Vector3.UnitY, targetPos - curPos);
        if (targetPos.X > curPos.X)
        {
            angle = -angle;
        }

        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
    }

    /// <summary>An element at a uniformly random position, or the default for an empty list.</summary>
    public static T? GetRandomItemFromList<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>Like <see cref="GetRandomItemFromList{T}"/> and removes the element from the list.</summary>
    public static T? GetRandomItemFromListDelete<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            return default;
        }

        var index = GameRandom.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>RRGGBBAA in upper case, each channel × 255 to the nearest integer (clamped to 0..255).</summary>
    public static string ColorToHex(Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{ToByte(color.r):X2}{ToByte(color.g):X2}{ToByte(color.b):X2}{ToByte(color.a):X2}");

    /// <summary>
    /// The colour of eight hexadecimal digits RRGGBBAA (a leading "#" is allowed). Other text is logged
    /// as an error and gives transparent black.
    /// </summary>
    public static Color HexToColor(string hex)
    {
        var digits = (hex ?? string.Empty).AsSpan().Trim();
        if (digits.StartsWith("#"))
        {
            digits = digits[1..];
        }

        if (digits.Length == 8 && uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
        {
            return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }

        Log.Error($"HexToColor: \"{hex}\" is not eight hexadecimal digits RRGGBBAA");
        return Color.clear;
    }

    /// <summary>
    /// Seconds as hh:mm:ss when <paramref name="isHour"/> (hours within the day) or mm:ss (minutes within
    /// the hour); fractions are dropped and negative times count as 0.
    /// </summary>
    public static string TimeToString(float time, bool isHour)
    {
        var total = time > 0 && float.IsFinite(time) ? (long)time : 0;
        var ss = total % 60;
        var mm = total / 60 % 60;
        if (!isHour)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{mm:D2}:{ss:D2}");
        }

        var hh = total / 3600 % 24;
        return string.Create(CultureInfo.InvariantCulture, $"{hh:D2}:{mm:D2}:{ss:D2}");
    }

    /// <summary>The absolute value; <see cref="int.MinValue"/>, which has none, gives <see cref="int.MaxValue"/>.</summary>
    public static int Abs(int num) => num == int.MinValue ? int.MaxValue : Math.Abs(num);

    public static bool IsOdd(int num) => (num & 1) == 1;

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var lengths = a.Length() * b.Length();
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }

    private static int ToByte(float channel) => (int)Math.Clamp(MathF.Round(channel * 255f, MidpointRounding.AwayFromZero), 0f, 255f);
}
