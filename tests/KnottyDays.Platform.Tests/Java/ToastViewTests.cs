/*
 * Follows a toast from the shared queue to the screen: with the add-on installed, stepping the
 * host creates an overlay object for a shown toast and removes it once the toast has run out.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.UI;
namespace KnottyDays.Platform.Tests.Java;

public sealed class ToastViewTests
{
    [Fact]
    public void A_toast_shows_as_a_label_over_the_game_and_goes_after_its_time()
    {
        using var host = new HeadlessHost(new GameHostOptions { AddOns = [new AndroidDesktopAddOn()] }) { FrameTime = 0.1 };
        host.Step();
        Assert.Null(SceneObject.Find("ToastOverlay"));

        Toasts.Current.Show("Progress restored from the last good copy.");
        // Three frames of 0.1 seconds take the toast well into its fade-in, so its opacity must be
        // above one half.
        host.Step(3);
        var overlay = SceneObject.Find("ToastOverlay");
        Assert.NotNull(overlay);
        var label = overlay!.GetComponentInChildren<Text>()!;
        Assert.Equal("Progress restored from the last good copy.", label.Value);
        Assert.True(overlay.GetComponentInChildren<CanvasGroup>()!.Alpha > 0.5f);

        host.RunFor(4);
        Assert.Null(SceneObject.Find("ToastOverlay"));
    }
}
