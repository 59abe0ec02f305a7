namespace KnottyDays.Platform.Hosting;

/// <summary>
/// Something a host is built with beyond the engine itself: the desktop's phone services, a tool's
/// probes. The host attaches each add-on of its options once, after its run services (resources, data,
/// settings, language) exist and before the start scene loads, with its engine current.
/// </summary>
public interface IHostAddOn
{
    void Attach(GameHost host);
}
