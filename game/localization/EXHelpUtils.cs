using KnottyDays.Platform;

namespace KnottyDays.Game;

public static class EXHelpUtils
{
    /// <summary>The device language as a short code: "zh-cn", "zh-hk", "jp", "ko" or "en".</summary>
    public static string SystemLanguage => Device.Language switch
    {
        KnottyDays.Platform.SystemLanguage.Chinese or KnottyDays.Platform.SystemLanguage.ChineseSimplified => "zh-cn",
        KnottyDays.Platform.SystemLanguage.ChineseTraditional => "zh-hk",
        KnottyDays.Platform.SystemLanguage.Japanese => "jp",
        KnottyDays.Platform.SystemLanguage.Korean => "ko",
        _ => "en",
    };
}
