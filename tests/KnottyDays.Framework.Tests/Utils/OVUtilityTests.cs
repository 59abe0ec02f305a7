/*
 * Tests the OVUtility helpers that work on plain values: time text, colours, plane geometry,
 * random picks, language and integers. Tables of inputs and expected results do most of the work,
 * and the rows hold the edge cases. Geometry results go through AssertNear, because sines, cosines
 * and roots leave small float errors. The random and language tests start a HeadlessHost of their
 * own; the others call the helpers directly.
 */
using System.Globalization;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using Orvo;

namespace KnottyDays.Framework.Tests.Utils;

public sealed class OVUtilityTests
{
    /// <summary>
    /// 3725 s is 1 h 2 min 5 s; without hours the 1 is dropped, not turned into 62 minutes. 90061 s
    /// is a day more than 01:01:01, and the day is dropped as well. Fractions are cut, so 59.9
    /// gives 59, and negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(3725f, true, "01:02:05")]
    [InlineData(65f, false, "01:05")]
    [InlineData(3725f, false, "02:05")]
    [InlineData(90061f, true, "01:01:01")]
    [InlineData(59.9f, false, "00:59")]
    [InlineData(0f, true, "00:00:00")]
    [InlineData(-5f, false, "00:00")]
    public void TimeToString_pads_and_drops_the_larger_units(float seconds, bool isHour, string text) =>
        Assert.Equal(text, OVUtility.TimeToString(seconds, isHour));

    /// <summary>
    /// 0.5 × 255 is 127.5, which rounds up to 128, or 80 in hex. Channels outside 0 to 1 are
    /// clamped: 1.5 gives FF and -0.2 gives 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0f, 0.5f, 1f, 0f, "0080FF00")]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f, "336699CC")]
    [InlineData(1.5f, -0.2f, 0f, 1f, "FF0000FF")]
    public void ColorToHex_rounds_each_channel(float r, float g, float b, float a, string hex) =>
        Assert.Equal(hex, OVUtility.ColorToHex(new Color(r, g, b, a)));

    [Theory]
    [InlineData("FF0000FF", 255, 0, 0, 255)]
    [InlineData("336699cc", 51, 102, 153, 204)]
    [InlineData("#00000080", 0, 0, 0, 128)]
    public void HexToColor_reads_rrggbbaa_and_round_trips(string hex, int r, int g, int b, int a)
    {
        var color = OVUtility.HexToColor(hex);

        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), color);
        // ColorToHex writes upper case without "#", so the input is brought to that form before
        // comparing.
        Assert.Equal(hex.TrimStart('#').ToUpperInvariant(), OVUtility.ColorToHex(color));
    }

    [Theory]
    [InlineData("FF0000")]
    [InlineData("GG0000FF")]
    [InlineData("")]
    [InlineData("FF0000FF00")]
    public void HexToColor_refuses_other_text_with_an_error(string hex)
    {
        using var log = Log.Capture();

        // Bad text yields the clear colour and a single logged error instead of an exception.
        Assert.Equal(Color.clear, OVUtility.HexToColor(hex));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Rotations_turn_counter_clockwise_around_the_given_point()
    {
        var v = Vector2.UnitX;
        OVUtility.RotateSelf(MathF.PI / 2, ref v);
        AssertNear(Vector2.UnitY, v);

        // Angles are in radians. The point lies (1, 0) from the centre (1, 1); a quarter turn
        // makes that (0, 1), giving (1, 2), and a half turn makes it (-1, 0), giving (0, 1).
        AssertNear(new Vector2(1, 2), OVUtility.RotatePos(MathF.PI / 2, new Vector2(2, 1), new Vector2(1, 1)));
        AssertNear(new Vector2(0, 1), OVUtility.RotatePos(MathF.PI, new Vector2(2, 1), new Vector2(1, 1)));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 1f, 1f, 0f, 45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void Angle_is_unsigned_degrees_around_the_centre(float fx, float fy, float sx, float sy, float degrees)
    {
        // A centre away from the origin makes the test fail if the points are not taken relative
        // to it. The last row has an arm of length zero, for which the answer is 0.
        var cen = new Vector3(5, 5, 0);

        Assert.Equal(degrees, OVUtility.Angle(cen, cen + new Vector3(fx, fy, 0), cen + new Vector3(sx, sy, 0)), 3);
    }

    /// <summary>
    /// The line runs through the given point, here the origin, with slope k. For k = 1 and the
    /// point (2, 0) the foot is x = (2 + 1 × 0) / (1 + 1) = 1 and y = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 4f, 3f, 0f)]
    [InlineData(1f, 2f, 0f, 1f, 1f)]
    [InlineData(-1f, 0f, 2f, -1f, 1f)]
    public void Projective_point_is_the_foot_of_the_perpendicular(float k, float ox, float oy, float px, float py)
    {
        var projected = Vector3.Zero;

        OVUtility.GetProjectivePoint(Vector3.Zero, k, new Vector3(ox, oy, 0), ref projected);

        AssertNear(new Vector2(px, py), new Vector2(projected.X, projected.Y));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, -1f, -135f)]
    public void Target_angle_turns_up_towards_the_target(float tx, float ty, float degrees)
    {
        var rotation = OVUtility.GetTargetAngle(new Vector3(2, 2, 0), new Vector3(2 + tx, 2 + ty, 0));

        // Compares where the up vector ends rather than the quaternions, since q and -q are the
        // same rotation. Up is +Y and positive angles turn counter-clockwise, so a target to the
        // right needs -90 degrees.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var expected = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f));
        AssertNear(new Vector2(expected.X, expected.Y), new Vector2(up.X, up.Y));
        AssertNear(Vector2.Normalize(new Vector2(tx, ty)), new Vector2(up.X, up.Y));
    }

    [Fact]
    public void Random_pick_covers_the_list_and_the_deleting_pick_empties_it()
    {
        using var host = new HeadlessHost();
        List<int> items = [1, 2, 3, 4];
        var seen = new HashSet<int>();
        // With four items and even odds, missing one in 400 draws is practically impossible, so
        // the test stays repeatable in spite of the randomness.
        for (var i = 0; i < 400; i++)
        {
            seen.Add(OVUtility.GetRandomItemFromList(items));
        }

        var drawn = new List<int>();
        // Ends only if each pick takes an item out. Drawing all four also shows that the earlier
        // picks left the list whole.
        while (items.Count > 0)
        {
            drawn.Add(OVUtility.GetRandomItemFromListDelete(items));
        }

        Assert.Equal([1, 2, 3, 4], seen.Order());
        Assert.Equal([1, 2, 3, 4], drawn.Order());
        // An empty list gives the type's default: null for string, 0 for int.
        Assert.Null(OVUtility.GetRandomItemFromList(new List<string>()));
        Assert.Equal(0, OVUtility.GetRandomItemFromListDelete(items));
    }

    [Theory]
    [InlineData("zh-CN", true)]
    [InlineData("zh-Hans", true)]
    [InlineData("zh", true)]
    [InlineData("zh-TW", false)]
    [InlineData("zh-Hant-HK", false)]
    [InlineData("en-US", false)]
    [InlineData("ja-JP", false)]
    public void Simplified_chinese_and_plain_chinese_count_as_chinese(string culture, bool chinese)
    {
        using var host = new HeadlessHost(new GameHostOptions { Language = culture });
        Assert.Equal(chinese, OVUtility.IsChinese);
    }

    /// <summary>
    /// -int.MinValue does not fit in an int, so int.MaxValue is the answer. In C# -7 % 2 is -1, so
    /// an odd test that compares the remainder with 1 would miss negative numbers.
    /// </summary>
    [Theory]
    [InlineData(-7, 7, true)]
    [InlineData(0, 0, false)]
    [InlineData(int.MinValue, int.MaxValue, false)]
    [InlineData(12, 12, false)]
    public void Abs_and_IsOdd(int num, int abs, bool odd)
    {
        Assert.Equal(abs, OVUtility.Abs(num));
        Assert.Equal(odd, OVUtility.IsOdd(num));
    }

    [Fact]
    public void Time_stamp_counts_local_wall_clock_seconds()
    {
        // Based on local time, not UTC: at UTC+8 the value is 28800 above the usual Unix time. The
        // 2 s margin covers the time between the two clock reads.
        var expected = (DateTime.Now - new DateTime(1970, 1, 1)).TotalSeconds;

        Assert.InRange(OVUtility.GetTimeStamp(), expected - 2, expected + 2);
    }

    /// <summary>
    /// Bounds the distance between the points, so the errors of both axes count together.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
