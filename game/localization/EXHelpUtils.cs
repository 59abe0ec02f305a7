using KnottyDays.Platform.Devices;
namespace KnottyDays.Game;

public static class EXHelpUtils
{
    /// <summary>The device language as a short code: "zh-cn", "zh-hk", "jp", "ko" or "en".</summary>
    public static string SystemLanguage => Device.Language switch
    {
        KnottyDays.Platform.Devices.SystemLanguage.Chinese or KnottyDays.Platform.Devices.SystemLanguage.ChineseSimplified => "zh-cn",
        KnottyDays.Platform.Devices.SystemLanguage.ChineseTraditional => "zh-hk",
        KnottyDays.Platform.Devices.SystemLanguage.Japanese => "jp",
        KnottyDays.Platform.Devices.SystemLanguage.Korean => "ko",
        _ => "en",
    };
}
