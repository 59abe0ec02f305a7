/*
 * Exercises the step that turns the CSV language sheet into one enciphered table per language. The
 * first test goes through Build, which reads the sheet below a root folder and returns path and
 * bytes pairs, then deciphers the English one to prove the round trip. The other tests hand CSV
 * text straight to Parse and check the ContentException, so they need no folder on disk.
 */
using System.Text;
using KnottyDays.Game;
using KnottyDays.Tools.ContentBuilder;
using Orvo;
namespace KnottyDays.Tools.Tests.Localization;

/// <summary>The language sheet becomes enciphered per-language tables; gaps stop the build and are named.</summary>
public sealed class LocalizationTablesTests
{
    /// <summary>
    /// The comment line is not counted in reported rows: the column line is row 1, so the first
    /// text row is row 2.
    /// </summary>
    private const string Header = "# comment\nkey,CN,CN_HK,EN,JP,KR\n";

    [Fact]
    public void Each_language_gets_its_texts_enciphered_with_the_given_key_and_the_key_is_not_in_the_output()
    {
        // A fresh GUID in the name keeps parallel or repeated runs out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "knotty-sheet-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content", "localization"));
            // The quoted EN cell holds a comma and a backslash followed by n, as two characters;
            // the assertion below expects the comma kept and the pair turned into a real line
            // break.
            File.WriteAllText(Path.Combine(root, LocalizationTables.SheetPath), Header + "t1,一,壹,\"one, \\nuno\",いち,하나\n");
            const string key = "k3y-for-a-test!!";
            var outputs = LocalizationTables.Build(root, key).ToDictionary(o => o.Path, o => Encoding.UTF8.GetString(o.Bytes));
            // Sorting ordinally makes the comparison independent of build order; '.' sorts before
            // '_', so CN.txt precedes CN_HK.txt.
            Assert.Equal(["resources/LTLocalization/CN.txt", "resources/LTLocalization/CN_HK.txt", "resources/LTLocalization/EN.txt", "resources/LTLocalization/JP.txt", "resources/LTLocalization/KR.txt"], outputs.Keys.Order(StringComparer.Ordinal));
            var english = (LTLocalizationData)SaveHelper.DeserializeObject(SaveHelper.RijndaelDecrypt(outputs["resources/LTLocalization/EN.txt"], key), typeof(LTLocalizationData))!;
            Assert.Equal(("EN", "one, \nuno"), (english.LanguageType, english.LanguageData["t1"]));
            Assert.All(outputs.Values, text => Assert.DoesNotContain(key, text, StringComparison.Ordinal));
            Assert.All(outputs.Values, text => Assert.DoesNotContain("one", text, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Problems are collected, not thrown at the first one: the first case expects two gaps, from
    /// rows 2 and 3, joined by "; " in one message.
    /// </summary>
    [Theory]
    [InlineData("t1,一,壹,one,,하나\nt2,二,,two,に,둘\n", "\"t1\" has no JP text (row 2); \"t2\" has no CN_HK text (row 3)")]
    [InlineData("t1,一,壹,one,いち,하나\nt1,一,壹,one,いち,하나\n", "\"t1\" is defined twice (row 3)")]
    [InlineData(",一,壹,one,いち,하나\n", "row 2 has texts but no key")]
    public void Gaps_and_duplicates_stop_the_build_naming_each_one(string rows, string problems)
    {
        var error = Assert.Throws<ContentException>(() => LocalizationTables.Parse(Header + rows, "texts.csv"));
        Assert.Equal("texts.csv: " + problems, error.Message);
    }

    [Fact]
    public void A_sheet_without_every_language_column_is_refused()
    {
        var error = Assert.Throws<ContentException>(() => LocalizationTables.Parse("key,CN,EN\nt1,一,one\n", "texts.csv"));
        Assert.Contains("the header must be key,CN,CN_HK,EN,JP,KR", error.Message, StringComparison.Ordinal);
    }
}
