using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;
using Orvo;
namespace KnottyDays.Game;

/// <summary>
/// Texts the game composes at run time (text hints, answer captions) by key, in the device language.
/// The table of the language is loaded on the first look-up from the enciphered text resource
/// "LTLocalization/&lt;code&gt;" (English when the language has none) and kept for the run; only
/// <see cref="ManualSetLanguage"/> loads another. A key the table lacks is answered with the visible
/// marker "[NoDefine]" + key, so a gap in a table shows on screen instead of an empty label.
/// </summary>
/// <remarks>
/// The shared instance lives on the running engine, so every run (and every test host) reads its own
/// table. A look-up of a known key returns the stored string: nothing is allocated.
/// </remarks>
public sealed class LTLocalization
{
    public const string LANGUAGE_ENGLISH = "EN";
    public const string LANGUAGE_CHINESE = "CN";
    public const string LANGUAGE_CHINESETRADITIONAL = "CN_HK";
    public const string LANGUAGE_JAPANESE = "JP";
    public const string LANGUAGE_KOREA = "KR";

    /// <summary>Resource folder of the language tables.</summary>
    public const string ResourceFolder = "LTLocalization/";

    /// <summary>The marker put before a key that no table defines.</summary>
    public const string MissingMarker = "[NoDefine]";

    private SystemLanguage language = SystemLanguage.Chinese;
    private Dictionary<string, string> textData = new(StringComparer.Ordinal);

    // Markers of missing keys, made once each so a screen that shows one every frame allocates nothing.
    private readonly Dictionary<string, string> missing = new(StringComparer.Ordinal);

    private LTLocalization()
    {
    }

    private static LTLocalization? mInstance => SceneSingleton<LTLocalization>.Current;

    /// <summary>The language the loaded table is for.</summary>
    public static SystemLanguage? Language => mInstance?.language;

    /// <summary>The language code of a device language: "CN", "CN_HK", "JP", "KR" or "EN".</summary>
    public static string GetLanguageAB(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => LANGUAGE_CHINESE,
        SystemLanguage.ChineseTraditional => LANGUAGE_CHINESETRADITIONAL,
        SystemLanguage.Japanese => LANGUAGE_JAPANESE,
        SystemLanguage.Korean => LANGUAGE_KOREA,
        _ => LANGUAGE_ENGLISH,
    };

    /// <summary>Creates the shared instance for the device language and loads its table.</summary>
    public static void Init()
    {
        var instance = new LTLocalization();
        SceneSingleton<LTLocalization>.Set(instance);
        instance.SetLanguage(Device.Language);
        instance.ReadData();
    }

    /// <summary>Loads the table of <paramref name="setLanguage"/> in place of the current one.</summary>
    public static void ManualSetLanguage(SystemLanguage setLanguage)
    {
        var instance = mInstance;
        if (instance is null)
        {
            instance = new LTLocalization();
            SceneSingleton<LTLocalization>.Set(instance);
        }

        instance.SetLanguage(setLanguage);
        instance.ReadData();
    }

    /// <summary>The text of <paramref name="key"/> in the loaded language, else "[NoDefine]" + key.</summary>
    public static string GetText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (mInstance is null)
        {
            Init();
        }

        var instance = mInstance!;
        if (instance.textData.TryGetValue(key, out var text))
        {
            return text;
        }

        if (!instance.missing.TryGetValue(key, out var marker))
        {
            marker = MissingMarker + key;
            instance.missing[key] = marker;
            Log.Warning($"No localized text for the key \"{key}\" in {GetLanguageAB(instance.language)}.");
        }

        return marker;
    }

    /// <summary>The language codes that have a table, in the order the level validator reports them.</summary>
    public static readonly string[] LanguageCodes = [LANGUAGE_CHINESE, LANGUAGE_CHINESETRADITIONAL, LANGUAGE_ENGLISH, LANGUAGE_JAPANESE, LANGUAGE_KOREA];

    /// <summary>The whole table of one language code ("CN" ...), or null when it is missing or unreadable.</summary>
    public static IReadOnlyDictionary<string, string>? LoadTable(string languageCode) =>
        Resources.LoadText(ResourceFolder + languageCode) is { } text
            && SaveHelper.ReadData(text, typeof(LTLocalizationData), isFile: false) is LTLocalizationData data
            ? data.LanguageData
            : null;

    private void SetLanguage(SystemLanguage value) => language = value;

    private void ReadData()
    {
        var text = Resources.LoadText(ResourceFolder + GetLanguageAB(language)) ?? Resources.LoadText(ResourceFolder + LANGUAGE_ENGLISH);
        if (text is null)
        {
            Log.Error("未检测到语言配置文件");
            return;
        }

        if (SaveHelper.ReadData(text, typeof(LTLocalizationData), isFile: false) is LTLocalizationData data)
        {
            textData = new Dictionary<string, string>(data.LanguageData, StringComparer.Ordinal);
            missing.Clear();
        }
    }
}
