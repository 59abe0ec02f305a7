using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Devices;

/// <summary>
/// Facts about the device the game runs on: its system language. The desktop host sets the language
/// at start from the command line or the operating system's locale (<see cref="FromEnvironment"/>);
/// tests set it directly. A culture name such as "zh-Hans", "zh-TW", "ja" or "en-GB" decides the
/// <see cref="SystemLanguage"/>: Chinese with a simplified script or a mainland/Singapore region is
/// <see cref="SystemLanguage.ChineseSimplified"/>, with a traditional script or a Taiwan/Hong Kong/Macao
/// region <see cref="SystemLanguage.ChineseTraditional"/>, plain "zh" is <see cref="SystemLanguage.Chinese"/>.
/// </summary>
public static class Device
{
    private static readonly Dictionary<string, SystemLanguage> s_languages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = SystemLanguage.English,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["es"] = SystemLanguage.Spanish,
        ["pt"] = SystemLanguage.Portuguese,
        ["it"] = SystemLanguage.Italian,
        ["ru"] = SystemLanguage.Russian,
        ["nl"] = SystemLanguage.Dutch,
        ["sv"] = SystemLanguage.Swedish,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["da"] = SystemLanguage.Danish,
        ["fi"] = SystemLanguage.Finnish,
        ["pl"] = SystemLanguage.Polish,
        ["tr"] = SystemLanguage.Turkish,
        ["ar"] = SystemLanguage.Arabic,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["th"] = SystemLanguage.Thai,
        ["vi"] = SystemLanguage.Vietnamese,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["el"] = SystemLanguage.Greek,
        ["cs"] = SystemLanguage.Czech,
        ["hu"] = SystemLanguage.Hungarian,
        ["ro"] = SystemLanguage.Romanian,
        ["uk"] = SystemLanguage.Ukrainian,
    };

    private static readonly DeviceLanguage s_english = new("en");

    /// <summary>The running engine's device language (the host's option; English when no engine runs).</summary>
    public static SystemLanguage Language => Current.Language;

    /// <summary>The culture name the language was taken from ("zh-Hans", "en-US", ...).</summary>
    public static string CultureName => Current.CultureName;

    private static DeviceLanguage Current => Engine.CurrentOrNull?.GetService<DeviceLanguage>() ?? s_english;

    /// <summary>
    /// Changes the running engine's device language (the host sets it at start from its options); an
    /// unknown language becomes <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static void SetLanguage(string cultureName) => Engine.Current.SetService(new DeviceLanguage(cultureName));

    /// <summary>The language of a culture name ("zh-Hant-TW", "pt_BR", "ja"); <see cref="SystemLanguage.Unknown"/> when not recognised.</summary>
    public static SystemLanguage FromCultureName(string cultureName)
    {
        ArgumentNullException.ThrowIfNull(cultureName);
        var parts = cultureName.Split(['-', '_'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return SystemLanguage.Unknown;
        }

        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var part in parts.AsSpan(1))
            {
                switch (part.ToUpperInvariant())
                {
                    case "HANS" or "CN" or "SG" or "CHS":
                        return SystemLanguage.ChineseSimplified;
                    case "HANT" or "TW" or "HK" or "MO" or "CHT":
                        return SystemLanguage.ChineseTraditional;
                }
            }

            return SystemLanguage.Chinese;
        }

        return s_languages.TryGetValue(parts[0], out var language) ? language : SystemLanguage.Unknown;
    }

    /// <summary>
    /// The culture name of the operating system's locale: the first of LC_ALL, LC_MESSAGES and LANG
    /// that names a language ("zh_TW.UTF-8" becomes "zh-TW"; "C" and "POSIX" mean English), else the
    /// current UI culture.
    /// </summary>
    public static string FromEnvironment(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value))
            {
                continue;
            }

            // language[_territory][.codeset][@modifier]
            var cut = value.IndexOfAny(['.', '@']);
            var name = (cut >= 0 ? value[..cut] : value).Replace('_', '-');
            if (name is "C" or "POSIX")
            {
                return "en";
            }

            if (IsWellFormedCultureName(name))
            {
                return name;
            }
        }

        var ui = System.Globalization.CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(ui) ? "en" : ui;
    }

    /// <summary>True for a language code of two or three letters followed by subtags of two to eight letters or digits.</summary>
    public static bool IsWellFormedCultureName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var parts = name.Split(['-', '_']);
        if (parts[0].Length is < 2 or > 3 || !parts[0].All(char.IsAsciiLetter))
        {
            return false;
        }

        for (var i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length is < 2 or > 8 || !parts[i].All(char.IsAsciiLetterOrDigit))
            {
                return false;
            }
        }

        return true;
    }
}
