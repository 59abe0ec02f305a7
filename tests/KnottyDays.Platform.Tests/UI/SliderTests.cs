/*
 * Checks how a Slider turns taps, drags and assigned values into its value, its fill and handle
 * anchors and its change events. Make builds the track with its two parts, and At turns a fraction
 * of the track into the screen point to touch.
 */
using System.Numerics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.UI;

public sealed class SliderTests
{
    /// <summary>A 400-unit track centred on the screen, a stretched fill and a 20-unit handle.</summary>
    private static (HeadlessHost Host, Slider Slider, RectTransform Fill, RectTransform Handle) Make()
    {
        var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var track = UiFixture.Element<Image>("Slider", canvas, Vector2.Zero, new(400f, 40f));
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = UiFixture.Element<Image>("Fill", track, Vector2.Zero, Vector2.Zero).RectTransform;
        // With a size delta of zero the fill covers exactly the box between its anchors, so
        // AnchorMax.X can be read as the filled fraction.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        var handle = UiFixture.Element<Image>("Handle", track, Vector2.Zero, new(20f, 40f)).RectTransform;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        host.Step();
        return (host, slider, fill, handle);
    }

    /// <summary>The screen point at a fraction of the track.</summary>
    private static Vector2 At(float fraction) => UiFixture.Screen(-200f + (400f * fraction), 0f);

    [Fact]
    public void Pressing_the_track_jumps_and_dragging_follows_the_pointer()
    {
        var (host, slider, fill, handle) = Make();
        using var _ = host;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        host.Tap(At(0.25f));
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(0.25f, fill.AnchorMax.X, 3);
        Assert.Equal(0.25f, handle.AnchorMin.X, 3);

        host.Drag(At(0.25f), At(0.8f), 6);
        Assert.Equal(0.8f, slider.Value, 2);
        // The last event has to carry the final value, so a listener is not left with an older
        // one.
        Assert.Equal(0.8f, seen[^1], 2);

        host.Drag(At(0.8f), At(1.5f), 6); // past the end: clamped
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Grabbing_the_handle_off_centre_does_not_jump()
    {
        var (host, slider, _, _) = Make();
        using var _h = host;
        slider.Value = 0.5f;
        // Lets a frame pass so the handle stands at the middle before it is pressed.
        host.Step();

        // If the value jumped to the pointer, 8 of 400 units would add 0.02 and give 0.52.
        host.Tap(At(0.5f) + new Vector2(8f, 0f)); // on the handle, 8 units right of its centre
        Assert.Equal(0.5f, slider.Value, 3);
    }

    [Fact]
    public void Whole_numbers_and_ranges_round_and_clamp()
    {
        var (host, slider, _, _) = Make();
        using var _h = host;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var calls = 0;
        slider.OnValueChanged.AddListener(_ => calls++);

        // 0.33 of the range 0 to 10 is 3.3, which rounds to 3.
        host.Tap(At(0.33f));
        Assert.Equal(3f, slider.Value);

        slider.Value = 42f;
        Assert.Equal(10f, slider.Value);
        slider.SetValueWithoutNotify(float.NaN); // a broken setting or script: the low end, never NaN
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, slider.NormalizedValue);
        slider.SetValueWithoutNotify(10f);
        slider.SetValueWithoutNotify(5f);
        Assert.Equal(5f, slider.Value);
        // The two calls come from the tap (3) and from the assignment clamped to 10. The three
        // SetValueWithoutNotify calls add none.
        Assert.Equal(2, calls);

        slider.Interactable = false;
        // On an enabled slider this tap would give 9.
        host.Tap(At(0.9f));
        Assert.Equal(5f, slider.Value);
    }
}
