using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game.Tests.items;

/// <summary>Small rules of the items: the clamped draggable, the bar's height by display shape, unknown ids.</summary>
public sealed class ItemRulesTests
{
    private sealed class Probe : Draggable2DCustom
    {
        public Vector3 Step(Vector3 pointer)
        {
            DoBeginDrag(Vector3.Zero);
            DoDrag(pointer);
            return newPosition;
        }
    }

    [Theory]
    // lockX, lockY, pointer x, y, expected x, y (box x 1..2, y 0.5..1; the drag starts at the origin, outside it)
    [InlineData(true, true, 5f, 5f, 0f, 0.5f)]    // both locked: y alone is clamped
    [InlineData(false, true, 5f, 5f, 2f, 0f)]     // y locked: x alone is clamped
    [InlineData(true, false, 5f, -3f, 0f, 0.5f)]  // x locked: y alone is clamped
    [InlineData(false, false, -1f, 0.7f, 1f, 0.7f)]
    [InlineData(false, false, 3f, 7f, 2f, 1f)]
    public void The_clamped_draggable_keeps_inside_its_box_along_the_free_axes(bool lockX, bool lockY, float px, float py, float x, float y)
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        probe.NeedLimit = true;
        probe.LockX = lockX;
        probe.LockY = lockY;
        (probe.X_Min, probe.X_Max, probe.Y_Min, probe.Y_Max) = (1f, 2f, 0.5f, 1f);
        var p = probe.Step(new Vector3(px, py, 0f));
        Assert.Equal(new Vector2(x, y), new Vector2(p.X, p.Y));
    }

    [Theory]
    [InlineData(5f, 0f, 2f, 2f)]   // min first, then max: with min above max, max wins
    [InlineData(-5f, 0f, 2f, 0f)]
    [InlineData(1f, 3f, 2f, 2f)]
    public void Clamping_takes_the_minimum_first_and_the_maximum_last(float v, float min, float max, float expected) =>
        Assert.Equal(expected, Draggable2DCustom.Clamp(v, min, max));

    [Fact]
    public void The_bar_sits_higher_on_tall_displays()
    {
        Assert.Equal(119, ItemInventoryTab_Panel.BarHeight(2f));
        Assert.Equal(172, ItemInventoryTab_Panel.BarHeight(MathF.BitIncrement(2f)));
        Assert.Equal(53, ItemInventoryTab_Panel.BarHeight(MathF.BitDecrement(2f)));
    }

    [Theory]
    [InlineData(1080, 2160, 119)]
    [InlineData(1080, 2340, 172)]
    [InlineData(1440, 1920, 53)]
    public void Placing_the_bar_by_the_display_shape(int width, int height, int y)
    {
        using var fx = new ItemsFixture(width, height);
        var panel = fx.Facade.ItemInventoryTabPanel!;
        panel.FullScreen_PanelPosSetting();
        Assert.Equal(new Vector2(0, y), ((Platform.UI.RectTransform)panel.Transform).AnchoredPosition);
    }

    [Fact]
    public void An_unknown_id_stores_nothing_and_says_so()
    {
        using var fx = new ItemsFixture();
        using var cap = Log.Capture();
        fx.Facade.StoreItem("999");
        Assert.Empty(fx.Bar.SlotArry);
        Assert.Contains("要存储的物品ID不存在", cap.Messages(LogLevel.Warning));
    }
}
