namespace KnottyDays.Platform.Devices;

/// <summary>
/// The device's system language, as phones report it. Game code compares it by member name
/// (Chinese without script information is <see cref="Chinese"/>).
/// </summary>
public enum SystemLanguage
{
    Unknown,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    English,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Portuguese,
    Italian,
    Russian,
    Dutch,
    Swedish,
    Norwegian,
    Danish,
    Finnish,
    Polish,
    Turkish,
    Arabic,
    Hebrew,
    Thai,
    Vietnamese,
    Indonesian,
    Greek,
    Czech,
    Hungarian,
    Romanian,
    Ukrainian,
}
