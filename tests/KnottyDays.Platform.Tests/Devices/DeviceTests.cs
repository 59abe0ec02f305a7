/*
 * Covers how the platform decides which language the device speaks. Culture names are mapped to
 * SystemLanguage, and locale variables are turned into such culture names, both through static
 * functions tested with tables. The last test checks the state itself, which follows the running
 * host: a nested host hides the outer one until it is disposed.
 */
using KnottyDays.Platform.Devices;

namespace KnottyDays.Platform.Tests.Devices;

public sealed class DeviceTests
{
    /// <summary>
    /// Case and the separator do not matter ("FR", "zh_SG"). For Chinese, a script or region picks
    /// the variant, while bare "zh" stays the general Chinese value; unknown or empty names give
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko", SystemLanguage.Korean)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("FR", SystemLanguage.French)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("xx", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Culture_names_give_the_system_language(string culture, SystemLanguage language) =>
        Assert.Equal(language, KnottyDays.Platform.Devices.Device.FromCultureName(culture));

    /// <summary>
    /// An empty variable counts as unset, so the search moves on to the next. Encoding and modifier
    /// are cut off and the underscore becomes a hyphen: "de_DE@euro" gives "de-DE". "C" and "POSIX"
    /// name no language and give "en".
    /// </summary>
    [Theory]
    [InlineData(null, null, "zh_TW.UTF-8", "zh-TW")]
    [InlineData("ja_JP.UTF-8", "ko_KR.UTF-8", "en_US.UTF-8", "ja-JP")]
    [InlineData("", "ko_KR.UTF-8", "en_US.UTF-8", "ko-KR")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, null, "de_DE@euro", "de-DE")]
    public void The_locale_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in as a function, so the real process environment is neither read
        // nor changed.
        Assert.Equal(expected, KnottyDays.Platform.Devices.Device.FromEnvironment(v => env.GetValueOrDefault(v)));
    }

    [Fact]
    public void The_language_belongs_to_the_running_host_and_setting_it_keeps_the_culture_name()
    {
        using var host = new KnottyDays.Platform.Hosting.HeadlessHost(new KnottyDays.Platform.Hosting.GameHostOptions { Language = "ja-JP" });
        Assert.Equal((SystemLanguage.Japanese, "ja-JP"), (KnottyDays.Platform.Devices.Device.Language, KnottyDays.Platform.Devices.Device.CultureName));

        KnottyDays.Platform.Devices.Device.SetLanguage("zh-Hant");
        Assert.Equal(SystemLanguage.ChineseTraditional, KnottyDays.Platform.Devices.Device.Language);
        Assert.Equal("zh-Hant", KnottyDays.Platform.Devices.Device.CultureName);

        // Another host has its own; with none running the device speaks English.
        using (new KnottyDays.Platform.Hosting.HeadlessHost())
        {
            Assert.Equal("en", KnottyDays.Platform.Devices.Device.CultureName);
        }

        // Disposing the inner host brings back the outer one with the language set on it earlier.
        Assert.Equal("zh-Hant", KnottyDays.Platform.Devices.Device.CultureName);
        // The using declaration disposes this host again at the end of the test, so Dispose has to
        // accept a second call.
        host.Dispose();
        Assert.Equal(SystemLanguage.English, KnottyDays.Platform.Devices.Device.Language);
    }
}
