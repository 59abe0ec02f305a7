namespace KnottyDays.Platform.Devices;

/// <summary>The device language of one run: the culture name it was given and the language that name means.</summary>
public sealed class DeviceLanguage
{
    public DeviceLanguage(string cultureName)
    {
        ArgumentNullException.ThrowIfNull(cultureName);
        CultureName = cultureName;
        Language = Device.FromCultureName(cultureName);
    }

    public string CultureName { get; }

    public SystemLanguage Language { get; }
}
