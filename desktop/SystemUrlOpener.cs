using System.ComponentModel;
using System.Diagnostics;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Desktop;

/// <summary>
/// Opens a checked web address with the desktop's opener (<c>xdg-open</c>): the address is passed as
/// one argument of the started program, never through a shell, and the game does not wait for it.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(Uri address)
    {
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = true, // never reads the game's terminal
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open {address.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
