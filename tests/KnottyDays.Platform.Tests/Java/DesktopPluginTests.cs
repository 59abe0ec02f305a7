/*
 * Covers two desktop helpers: the parser for the ad settings text and the analytics log written as
 * one JSON object per line. The parser tests compare the resulting options or the error message
 * for a given text. The analytics test writes real files to a temporary folder of its own and
 * checks their size, rotation and content.
 */
using KnottyDays.Platform.Java;

namespace KnottyDays.Platform.Tests.Java;

/// <summary>The desktop plug-ins' settings and the local analytics file.</summary>
public sealed class DesktopPluginTests
{
    /// <summary>
    /// Settings are separated by commas, and spaces around names and values are ignored. What the
    /// text does not name keeps its default: "latency=0" leaves the fill rate at 1.0 and permission
    /// granted.
    /// </summary>
    [Theory]
    [InlineData("off", false, 1.0, 0.5f, true)]
    [InlineData("fill=0.7,latency=1.5,permission=granted", true, 0.7, 1.5f, true)]
    [InlineData(" fill = 0 , permission=denied ", true, 0.0, 0.5f, false)]
    [InlineData("latency=0", true, 1.0, 0f, true)]
    public void The_ads_option_changes_what_it_names(string text, bool enabled, double fill, float latency, bool permission)
    {
        var o = new DesktopAdOptions().With(text);
        Assert.Equal((enabled, fill, latency, permission), (o.Enabled, o.FillRate, o.LatencySeconds, o.PermissionGranted));
    }

    /// <summary>
    /// NaN needs its own row because number parsing accepts it although it lies in no range. A name
    /// without a value, such as "fill", is reported as a bad number, not as an unknown setting.
    /// </summary>
    [Theory]
    [InlineData("fill=1.5", "fill must be a number from 0 to 1")]
    [InlineData("fill=NaN", "fill must be a number")]
    [InlineData("latency=-1", "latency must be a number from 0 to 60")]
    [InlineData("permission=maybe", "permission must be granted or denied")]
    [InlineData("speed=3", "unknown ad setting \"speed\"")]
    [InlineData("fill", "fill must be a number")]
    public void A_bad_ads_option_says_what_is_wrong(string text, string message) =>
        Assert.Contains(message, Assert.Throws<FormatException>(() => new DesktopAdOptions().With(text)).Message, StringComparison.Ordinal);

    [Fact]
    public void Analytics_lines_are_json_and_the_file_is_rotated_at_its_bound()
    {
        var folder = Path.Combine(Path.GetTempPath(), "knotty-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A line here takes 87 or 88 bytes, so four fit into 400 and a fifth does not; twenty
            // writes force several rotations.
            var analytics = new LocalAnalytics(folder, maxBytes: 400);
            var time = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
            Assert.Equal("{\"time\":\"2026-01-02T03:04:05.0000000Z\",\"event\":\"解锁关卡 7\",\"parameters\":{}}\n", LocalAnalytics.Line("解锁关卡 7", [], time));
            for (var i = 0; i < 20; i++)
            {
                analytics.Write("level " + i, [new("text", "a\"b")], time);
            }

            var current = Path.Combine(folder, LocalAnalytics.FileName);
            Assert.True(new FileInfo(current).Length <= 400);
            Assert.True(File.Exists(Path.Combine(folder, LocalAnalytics.OldFileName)));
            Assert.All(File.ReadAllLines(current), line => System.Text.Json.JsonDocument.Parse(line).Dispose());
            // The newest event must be in the current file, not the rotated one, with the quote
            // inside its value escaped.
            Assert.EndsWith("\"event\":\"level 19\",\"parameters\":{\"text\":\"a\\\"b\"}}", File.ReadAllLines(current)[^1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
