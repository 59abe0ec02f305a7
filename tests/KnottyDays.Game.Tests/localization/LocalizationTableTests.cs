/*
 * Writes enciphered language tables into a fixture's resources and reads them back through
 * LTLocalization. A look-up goes from the device language to a table code, to the file of that
 * name, and then to the key. The table is kept after the first look-up, so the tests prepare the
 * files before they ask for any text. The last tests cover the stored form's printout and the
 * codes, columns and jumps derived from the same device language.
 */
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using Orvo;
namespace KnottyDays.Game.Tests.localization;

/// <summary>Language tables by device language, the fallback to English, the missing-key marker; the language code rules.</summary>
public sealed class LocalizationTableTests
{
    /// <summary>
    /// Serialises first and enciphers second, under SaveHelper.mKey, so the loader has to undo the
    /// steps in reverse. A key given twice keeps its last text, because the indexer overwrites.
    /// </summary>
    private static void WriteTable(GameFixture fx, string code, params (string Key, string Text)[] rows)
    {
        var data = new LTLocalizationData { LanguageType = code };
        foreach (var (key, text) in rows)
        {
            data.LanguageData[key] = text;
        }

        fx.WriteResource($"LTLocalization/{code}.txt", SaveHelper.RijndaelEncrypt(SaveHelper.SerializeObject(data), SaveHelper.mKey));
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. Key "1" goes into the English
    /// table alone, so that a test can tell whether tables are merged.
    /// </summary>
    private static GameFixture WithTables(string language, bool onlyEnglish = false)
    {
        var fx = new GameFixture(language);
        WriteTable(fx, "EN", ("t12", "Look under the rug."), ("1", "Tap the cabinet."));
        if (!onlyEnglish)
        {
            WriteTable(fx, "CN", ("t12", "看看地毯下面。"));
            WriteTable(fx, "CN_HK", ("t12", "看看地毯下面。(繁)"));
            WriteTable(fx, "JP", ("t12", "ラグの下を見て。"));
            WriteTable(fx, "KR", ("t12", "러그 밑을 보세요."));
        }

        return fx;
    }

    /// <summary>
    /// French has no table here and ends at English, while the Chinese variants split between CN
    /// and CN_HK: "zh-TW" reads the same table as "zh-Hant".
    /// </summary>
    [Theory]
    [InlineData("zh", "看看地毯下面。")]
    [InlineData("zh-Hans", "看看地毯下面。")]
    [InlineData("zh-Hant", "看看地毯下面。(繁)")]
    [InlineData("zh-TW", "看看地毯下面。(繁)")]
    [InlineData("ja", "ラグの下を見て。")]
    [InlineData("ko", "러그 밑을 보세요.")]
    [InlineData("en", "Look under the rug.")]
    [InlineData("fr", "Look under the rug.")]
    public void The_device_language_picks_its_table(string culture, string expected)
    {
        using var fx = WithTables(culture);
        Assert.Equal(expected, LTLocalization.GetText("t12"));
    }

    /// <summary>
    /// Unlike French above, these languages have codes of their own, CN_HK and KR. It is the
    /// missing file that sends them to English.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant")]
    [InlineData("ko")]
    public void A_language_without_a_table_reads_the_English_one(string culture)
    {
        using var fx = WithTables(culture, onlyEnglish: true);
        Assert.Equal("Look under the rug.", LTLocalization.GetText("t12"));
    }

    [Fact]
    public void A_missing_key_shows_the_marker_and_a_missing_table_logs_once_and_answers_markers()
    {
        // The inner block disposes the Japanese fixture before the next one is created, so the two
        // never overlap.
        using (var fx = WithTables("ja"))
        {
            Assert.Equal("[NoDefine]1", LTLocalization.GetText("1")); // in English only: no merging of tables
            Assert.Equal("[NoDefine]t99", LTLocalization.GetText("t99"));
        }

        using (var empty = new GameFixture("en"))
        using (var log = Log.Capture())
        {
            Assert.Equal("[NoDefine]t12", LTLocalization.GetText("t12"));
            Assert.Equal("[NoDefine]t12", LTLocalization.GetText("t12"));
            // The list must match exactly, so a second error from the second look-up would fail
            // here.
            Assert.Equal(["未检测到语言配置文件"], log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void A_table_that_does_not_decipher_leaves_markers_and_an_error_instead_of_a_crash()
    {
        using var fx = new GameFixture("en");
        fx.WriteResource("LTLocalization/EN.txt", "not enciphered at all");
        using var log = Log.Capture();
        Assert.Equal("[NoDefine]t1", LTLocalization.GetText("t1"));
        // Only the presence of an error is required; its wording is left open.
        Assert.NotEmpty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_table_is_read_once_and_only_ManualSetLanguage_reads_another()
    {
        using var fx = WithTables("en");
        Assert.Equal("Look under the rug.", LTLocalization.GetText("t12"));
        // Replaces the file after the first look-up. The old text must still come back, which
        // shows that the answer comes from memory and not from disk.
        WriteTable(fx, "EN", ("t12", "changed on disk"));
        Assert.Equal("Look under the rug.", LTLocalization.GetText("t12"));
        LTLocalization.ManualSetLanguage(SystemLanguage.Korean);
        Assert.Equal("러그 밑을 보세요.", LTLocalization.GetText("t12"));
        Assert.Equal(SystemLanguage.Korean, LTLocalization.Language);
    }

    [Fact]
    public void The_stored_form_prints_its_pairs_in_order()
    {
        var data = new LTLocalizationData { LanguageType = "EN" };
        data.LanguageData["t1"] = "a";
        data.LanguageData["2"] = "b";
        // "2" would sort before "t1", so this order shows that pairs print as they were added. No
        // line break follows the last pair.
        Assert.Equal("LanguageType:EN\nKey:[t1]|Value:[a]\nKey:[2]|Value:[b]", data.ToString());
    }

    [Theory]
    [InlineData("zh", "zh-cn", "CN", 0, 10)]
    [InlineData("zh-Hans", "zh-cn", "CN", 0, 11)]
    [InlineData("zh-Hant", "zh-hk", "CN_HK", 1, 11)]
    [InlineData("ja", "jp", "JP", 2, 13)]
    [InlineData("ko", "ko", "KR", 3, 14)]
    [InlineData("en", "en", "EN", 4, 12)]
    [InlineData("fr", "en", "EN", 4, 12)]
    public void Each_device_language_has_its_code_column_and_jump(string culture, string code, string table, int column, int jump)
    {
        using var host = new HeadlessHost(new GameHostOptions { Language = culture });
        Assert.Equal(code, EXHelpUtils.SystemLanguage);
        Assert.Equal(table, LTLocalization.GetLanguageAB(Device.Language));
        Assert.Equal(column, UILocalizedConfig.Column);
        // Each index has a different number, so the result tells which property was picked: 13 can
        // only be JpIndex. TestIndex wins over every language once IsTest is set.
        var command = new JumpByLanguage { CnIndex = 10, HkIndex = 11, EnIndex = 12, JpIndex = 13, KrIndex = 14, TestIndex = 99 };
        Assert.Equal(jump, command.IndexFor(Device.Language));
        command.IsTest = true;
        Assert.Equal(99, command.IndexFor(Device.Language));
        Assert.Equal("CN-10 EN-12 JP-13 KR-14", command.GetSummary());
    }
}
