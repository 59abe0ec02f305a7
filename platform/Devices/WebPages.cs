using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Devices;

/// <summary>
/// Opens web pages (store pages, recommended games) in the system browser through the backend's
/// <see cref="IUrlOpener"/>. Only absolute <c>http</c> and <c>https</c> addresses with a host pass;
/// anything else (another scheme, a relative address, control characters) is refused and logged, so
/// no text can make the opener start a program or read a local file. Without an opener (headless
/// runs, tests) the address is only logged.
/// </summary>
public sealed class WebPages
{
    /// <summary>The running engine's web pages.</summary>
    public static WebPages Current => Of(Engine.Current);

    /// <summary>The web pages of <paramref name="engine"/>.</summary>
    public static WebPages Of(Engine engine) => engine.GetOrAddService(static _ => new WebPages());

    /// <summary>The backend's opener; null opens nothing.</summary>
    public IUrlOpener? Opener { get; set; }

    /// <summary>The address when it is one the opener may be given, else null.</summary>
    public static Uri? Check(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl)
            || !Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            return null;
        }

        return uri;
    }

    /// <summary>Opens <paramref name="address"/>; false when it was refused or could not be opened (logged).</summary>
    public bool Open(string? address)
    {
        if (Check(address) is not { } uri)
        {
            Log.Error($"Refused to open \"{address}\": only http and https web addresses are opened.");
            return false;
        }

        if (Opener is null)
        {
            Log.Info("Web page (no browser in this run): " + uri.AbsoluteUri);
            return false;
        }

        return Opener.Open(uri);
    }
}
