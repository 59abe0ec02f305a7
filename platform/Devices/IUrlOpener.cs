namespace KnottyDays.Platform.Devices;

/// <summary>Hands a checked web address to the system's browser (the desktop backend implements it).</summary>
public interface IUrlOpener
{
    /// <summary>Starts opening <paramref name="address"/>; false when the system could not be asked.</summary>
    bool Open(Uri address);
}
