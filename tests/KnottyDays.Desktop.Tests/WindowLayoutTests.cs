/*
 * Checks the arithmetic that fits a fixed-aspect logical screen into a desktop window, using plain
 * numbers and no open window. Each test builds its own layout or calls the static size helper, so
 * no state is shared. Window and drawing points count y down from the top left, while logical
 * screen points count y up from the bottom.
 */
using System.Numerics;
using KnottyDays.Desktop;

namespace KnottyDays.Desktop.Tests;

public class WindowLayoutTests
{
    /// <summary>
    /// In the 800x600 row height is the limit: 600 * 1080 / 1920 = 337.5, expected as 338, leaving
    /// (800 - 338) / 2 = 231 each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920, 0, 0, 540, 960)] // same aspect: no bars
    [InlineData(800, 600, 1080, 1920, 231, 0, 338, 600)] // wide window: bars left and right
    [InlineData(540, 1400, 1080, 1920, 0, 220, 540, 960)] // tall window: bars above and below
    [InlineData(600, 600, 1440, 1920, 75, 0, 450, 600)] // a 3:4 tablet
    public void The_game_area_keeps_the_aspect_and_is_centred(int ww, int wh, int lw, int lh, int x, int y, int w, int h)
    {
        var layout = new WindowLayout(ww, wh, lw, lh);
        Assert.Equal((x, y, w, h), layout.Area);
    }

    [Fact]
    public void Window_points_map_to_logical_screen_points_with_y_up()
    {
        var layout = new WindowLayout(800, 600, 1080, 1920);
        var (x, y, w, h) = layout.Area;

        Assert.Equal(new Vector2(0, 1920), layout.WindowToScreen(new Vector2(x, y)));
        Assert.Equal(new Vector2(1080, 0), layout.WindowToScreen(new Vector2(x + w, y + h)));
        AssertNear(new Vector2(540, 960), layout.WindowToScreen(new Vector2(x + (w / 2f), y + (h / 2f))));
        // x = 10 falls in the left bar, which ends at 231.
        Assert.False(layout.Contains(new Vector2(10, 300)));
        Assert.True(layout.Contains(new Vector2(400, 300)));
    }

    [Fact]
    public void Drawing_and_pointer_mapping_agree()
    {
        // The area is 462 wide (1001 * 1080 / 2340), leaving an odd 315 pixels for the bars, so
        // both mappings must place the half pixel alike.
        var layout = new WindowLayout(777, 1001, 1080, 2340);
        var draw = new Vector2(300, 500); // logical, origin top left
        var window = Vector2.Transform(draw, layout.DrawToWindow);
        AssertNear(new Vector2(300, 2340 - 500), layout.WindowToScreen(window));
    }

    /// <summary>
    /// Third row: 904 * 1080 / 2340 gives width 417, whose height of 903.5 is expected as 903.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1920 - 80, 1080 - 120, 540, 960)]
    [InlineData(1080, 1920, 3840, 2160, 1080, 1920)] // never larger than the device
    [InlineData(1080, 2340, 1200, 904, 417, 903)]
    [InlineData(1440, 1920, 1200, 904, 678, 904)]
    public void The_default_window_is_the_largest_that_fits(int lw, int lh, int sw, int sh, int w, int h)
    {
        Assert.Equal((w, h), WindowLayout.DefaultWindowSize(lw, lh, sw, sh));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 0.01f, expected.X + 0.01f);
        Assert.InRange(actual.Y, expected.Y - 0.01f, expected.Y + 0.01f);
    }
}
