/*
 * Feeds ItemTable.Parse hand-written JSON and then the shipped Item.json, and looks at the two
 * things it gives back: the list it fills and the problem text, which is null when the whole table
 * was read. The hand-written cases pin where reading stops and which words the reason holds. The
 * shipped table is then compared with the ItemType enum and the picture atlas, so adding a type, a
 * row or a picture alone can fail here.
 */
namespace KnottyDays.Game.Tests.items;

/// <summary>The item table is read strictly: a bad row stops the reading there and says why, earlier rows stay.</summary>
public sealed class ItemTableTests
{
    /// <summary>
    /// A valid row, placed before and after the row under test: the first copy shows what is kept,
    /// the last whether reading went on.
    /// </summary>
    private const string Good = """{"ID": 1, "Name": "d_sdt", "ItemType": "d_sdt", "Description": "torch", "NeedShow": true}""";

    /// <summary>
    /// Extra properties are accepted, while property names and type names are case-sensitive. "38"
    /// is refused although 38 is the number of sfq_d24_ykq: a type must be given by name.
    /// </summary>
    [Theory]
    // second row, what is wrong with it, the rows kept, a word of the reason
    [InlineData("""{"ID": 7, "Name": "ac", "ItemType": "sfq_d24_ykq", "Description": "", "NeedShow": false, "Extra": 1}""", 2, null)]
    [InlineData("""{"ID": "7", "Name": "ac", "ItemType": "sfq_d24_ykq", "Description": "", "NeedShow": false}""", 1, "\"ID\" is \"7\"")]
    [InlineData("""{"ID": 7.5, "Name": "ac", "ItemType": "sfq_d24_ykq", "Description": "", "NeedShow": false}""", 1, "whole number")]
    [InlineData("""{"ID": 7, "Name": "ac", "ItemType": "sfq_d24_ykq", "Description": "", "NeedShow": "false"}""", 1, "\"NeedShow\" is \"false\"")]
    [InlineData("""{"id": 7, "Name": "ac", "ItemType": "sfq_d24_ykq", "Description": "", "NeedShow": false}""", 1, "no \"ID\"")]
    [InlineData("""{"ID": 7, "Name": "ac", "ItemType": "Sfq_d24_ykq", "Description": "", "NeedShow": false}""", 1, "names no item type")]
    [InlineData("""{"ID": 7, "Name": "ac", "ItemType": "38", "Description": "", "NeedShow": false}""", 1, "names no item type")]
    [InlineData("""{"ID": 7, "Name": "ac", "ItemType": "sfq_d24_ykq", "NeedShow": false}""", 1, "no \"Description\"")]
    [InlineData("""{"ID": 7, "Name": 3, "ItemType": "sfq_d24_ykq", "Description": "", "NeedShow": false}""", 1, "\"Name\" is 3")]
    [InlineData("""[1]""", 1, "not an object")]
    public void A_bad_row_stops_the_reading_at_that_row_and_keeps_the_rows_before(string second, int kept, string? reason)
    {
        var items = new List<ItemBase>();
        // With a bad middle row the list must hold 1 item, not 2: the valid third row is not
        // reached. Rows count from 1, hence "row 2: ".
        var problem = ItemTable.Parse($"[{Good}, {second}, {Good}]", items);
        if (reason is null)
        {
            Assert.Null(problem);
            Assert.Equal(3, items.Count);
            Assert.Equal(38, (int)items[1].ItemType);
            Assert.False(items[1].NeedShow);
            return;
        }

        Assert.Equal(kept, items.Count);
        Assert.StartsWith("row 2: ", problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"ID\": 1}", "not a JSON array")]
    [InlineData("[{\"ID\": 1,", "not JSON")]
    public void A_table_that_is_no_array_reads_nothing(string text, string reason)
    {
        var items = new List<ItemBase>();
        Assert.Contains(reason, ItemTable.Parse(text, items), StringComparison.Ordinal);
        Assert.Empty(items);
    }

    [Fact]
    public void The_shipped_table_opens_with_one_row_for_every_type_in_order_and_every_row_has_its_picture()
    {
        // The table opens with one row per type, in type order; a day's own items (a glass of juice
        // made in the level, of the juice type) follow them.
        var root = RepositoryFolders.Resources;
        var items = new List<ItemBase>();
        Assert.Null(ItemTable.Parse(File.ReadAllText(Path.Combine(root, "Jsons", "Item.json")), items));
        // GetValues returns the types in ascending number, so the first 64 rows must follow that
        // order; later rows may repeat a type.
        Assert.Equal(Enum.GetValues<ItemType>(), items.Take(Enum.GetValues<ItemType>().Length).Select(i => i.ItemType));
        Assert.Equal(items.Count, items.Select(i => i.ID).Distinct().Count());
        var atlas = File.ReadAllText(Path.Combine(root, "Atlas", "ItemAtlas.atlas.json"));
        // This is a plain text search, so the atlas file must keep exactly one space after the
        // colon.
        Assert.All(items, i => Assert.Contains($"\"name\": \"{i.Name}\"", atlas, StringComparison.Ordinal));
        Assert.All(items, i => Assert.False(string.IsNullOrWhiteSpace(i.Description)));
    }

    [Fact]
    public void The_types_keep_their_fixed_numbers()
    {
        // Inserting a type in the middle would shift the numbers after it, which the spot checks
        // below catch.
        Assert.Equal(64, Enum.GetValues<ItemType>().Length);
        Assert.Equal(0, (int)ItemType.d_sdt);
        Assert.Equal(11, (int)ItemType.zfq_d4_dfs);
        Assert.Equal(38, (int)ItemType.sfq_d24_ykq);
        Assert.Equal(62, (int)ItemType.sfq_d31_xj1);
        Assert.Equal(63, (int)ItemType.sfq_d23_bz3);
    }
}
