using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The desktop's stand-ins for the phone as a host add-on: the host's engine gets its own toasts and
/// Java registry (the standard classes plus <see cref="AndroidDesktop"/>'s Android classes, or the ones
/// given), the activity's UI-thread queue and the toasts run with every frame, and the native plug-ins
/// the game reaches through the bridge are registered: the ad, analytics and store plug-in
/// (<see cref="DesktopSdkPlugin"/>, with <paramref name="ads"/> in place of the ad settings when given)
/// and the dialog plug-in (<see cref="DesktopDialogs"/>). A plug-in class already in a given registry
/// (a test's stand-in) is left as it is.
/// </summary>
public sealed class AndroidDesktopAddOn(Toasts? toasts = null, JavaRegistry? registry = null, DesktopAdOptions? ads = null) : IHostAddOn
{
    public void Attach(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var shown = toasts ?? new Toasts();
        var java = registry ?? JavaRegistry.CreateDesktop(shown);
        host.Engine.SetService(shown);
        host.Engine.SetService(java);
        AndroidDesktop.AttachTo(host.Engine, java, shown);

        var dialogs = new DesktopDialogs();
        if (java.FindClass(DesktopDialogs.PluginClassName) is null)
        {
            dialogs.Register(java);
        }

        var sdk = new DesktopSdkPlugin(host, dialogs, ads);
        if (java.FindClass(DesktopSdkPlugin.ClassName) is null)
        {
            sdk.Register(java);
        }

        host.Engine.SetService(dialogs);
        host.Engine.SetService(sdk);
        var adView = new SimulatedAdView(() => sdk.Ads, DesktopSdkPlugin.HouseAdArt, shown);
        host.Engine.AddFrameSystem(FrameStage.BeforePointerEvents, adView);
        host.Engine.AddFrameSystem(FrameStage.AfterUpdate, adView);
        host.Engine.AddFrameSystem(FrameStage.BeforeRender, adView, order: -1); // before the interface's layout
        var dialogView = new DesktopDialogView(dialogs);
        host.Engine.AddFrameSystem(FrameStage.AfterUpdate, dialogView);

        // Enter and Space answer a dialog first; a full-window ad keeps them from the game under it.
        var keys = DefaultButtons.Of(host.Engine);
        keys.AddOverlay(dialogView.Shown);
        keys.AddOverlay(() => sdk.Ads?.Showing is null ? null : SimulatedAdView.NoDefault);
    }
}
