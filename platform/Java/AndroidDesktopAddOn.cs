using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The desktop's stand-ins for the phone as a host add-on: the host's engine gets its own toasts and
/// Java registry (the standard classes plus <see cref="AndroidDesktop"/>'s Android classes, or the ones
/// given), and the activity's UI-thread queue and the toasts run with every frame.
/// </summary>
public sealed class AndroidDesktopAddOn(Toasts? toasts = null, JavaRegistry? registry = null) : IHostAddOn
{
    public void Attach(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var shown = toasts ?? new Toasts();
        var java = registry ?? JavaRegistry.CreateDesktop(shown);
        host.Engine.SetService(shown);
        host.Engine.SetService(java);
        AndroidDesktop.AttachTo(host.Engine, java, shown);
    }
}
