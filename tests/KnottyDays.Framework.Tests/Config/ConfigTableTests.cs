/*
 * Checks how the config table templates turn JSON text into rows, and what they do with duplicate
 * keys, repeated loads and malformed input. Four small table types bind the templates to one
 * shared Row type. Each test creates a table, calls Init once or more, then reads it back through
 * the indexer and lookup methods. Tests of refused or faulty input also capture the log before the
 * Init under test, because the message is part of the expected result.
 */
using KnottyDays.Platform.Diagnostics;
using Orvo;

namespace KnottyDays.Framework.Tests.Config;

public sealed class ConfigTableTests
{
    /// <summary>
    /// Serves all four tables: the single-key and grouped ones key on ID, while the two-key one
    /// also uses Name. The members holding data are public fields, and their exact names are the
    /// JSON names the loader looks for.
    /// </summary>
    public sealed class Row : ITabItemWith2Key<int, string>
    {
        public int ID;
        public string Name = string.Empty;
        /// <summary>
        /// Starts at -1 so that a row without a Type can be told from a row that says 0.
        /// </summary>
        public int Type = -1;
        public Dictionary<string, string> Others = [];

        public int GetKey1() => ID;

        public string GetKey2() => Name;
    }

    // Each test builds fresh tables: the singleton instance is shared, tables under test are not.
    private sealed class OneKey : CCfg1KeyMgrTemplate<OneKey, int, Row>;

    /// <summary>
    /// Passing the class itself as the first type argument gives each table its own closed base
    /// type, and so its own static state.
    /// </summary>
    private sealed class TwoKey : CCfg2KeyMgrTemplate<TwoKey, int, string, Row>;

    private sealed class Grouped : CCfg1GroupMgrTemplate<Grouped, int, Row>;

    private sealed class Plain : CCfgListMgrTemplate<Plain, Row>;

    /// <summary>
    /// A repeated single key is tolerated: Init still returns true. Of the IDs 3, 1, 3 the third
    /// row is dropped, so key 3 keeps "first", and the keys enumerate sorted as 1, 3 rather than in
    /// text order.
    /// </summary>
    [Fact]
    public void One_key_table_keeps_the_first_row_of_a_key_in_key_order()
    {
        var table = new OneKey();
        using var log = Log.Capture();

        Assert.True(table.Init("""[{"ID":3,"Name":"first"},{"ID":1,"Name":"one"},{"ID":3,"Name":"late"}]"""));

        Assert.Equal([1, 3], table.ItemTable.Keys);
        Assert.Equal("first", table[3]!.Name);
        Assert.True(table.Has(1));
        Assert.Null(table.GetConfig(2));
        // Contains is given the message template with its placeholders unfilled, whereas Messages,
        // used further down, yields the formatted text.
        Assert.True(log.Contains(LogLevel.Info, "[ERROR] Failed to init TabManager:{0}, multi key:{1}, line:{2}"));
    }

    /// <summary>
    /// Row 10 has an unknown member, which is skipped, and an explicit 0 that replaces the default.
    /// Row 11 spells "type" in lower case, so it does not match and Type stays -1.
    /// </summary>
    [Fact]
    public void Rows_take_members_by_exact_field_name_and_keep_constructed_defaults()
    {
        var table = new OneKey();

        Assert.True(table.Init("""
            [
              {"ID": 10, "Type": 0, "Info": "ignored", "Others": {"Key1": "https://example.invalid/app"}},
              {"ID": 11, "type": 5}
            ]
            """));

        Assert.Equal(0, table[10]!.Type);
        Assert.Equal("https://example.invalid/app", table[10]!.Others["Key1"]);
        Assert.Equal(-1, table[11]!.Type);
        Assert.Empty(table[11]!.Others);
    }

    [Fact]
    public void Second_init_is_refused_and_leaves_the_rows()
    {
        var table = new OneKey();
        Assert.True(table.Init("""[{"ID":1,"Name":"a"}]"""));
        // Capture starts after the successful load, so the message can only come from the refused
        // one.
        using var log = Log.Capture();

        Assert.False(table.Init("""[{"ID":2,"Name":"b"}]"""));

        Assert.Equal([1], table.ItemTable.Keys);
        Assert.True(log.Contains(LogLevel.Info, "[ERROR] Failed to init TabManager:{0}, already inited"));
    }

    /// <summary>
    /// An empty array loads successfully but does not block a later Init, unlike a load that
    /// produced rows. Positions outside the list, 1 and -1 here, give null instead of throwing.
    /// </summary>
    [Fact]
    public void Table_loaded_from_an_empty_array_may_load_again()
    {
        var table = new Plain();

        Assert.True(table.Init("[]"));
        Assert.True(table.Init("""[{"ID":4}]"""));
        Assert.Equal(4, table[0]!.ID);
        Assert.Null(table[1]);
        Assert.Null(table[-1]);
    }

    public static TheoryData<IConfigManager> AllTemplates => [new OneKey(), new TwoKey(), new Grouped(), new Plain()];

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Absent_text_is_refused_with_its_message(IConfigManager table)
    {
        using var log = Log.Capture();

        Assert.False(table.Init(null));

        Assert.True(log.Contains(LogLevel.Info, "[ERROR] Failed to init TabManager:{0}, text is null"));
    }

    /// <summary>
    /// The truncated case begins with a complete row, so it also proves that rows read before the
    /// failure are not kept.
    /// </summary>
    [Theory]
    [InlineData("""{"ID":1}""")]
    [InlineData("""[{"ID":1},""")]
    [InlineData("""[{"ID":"one"}]""")]
    [InlineData("""[null]""")]
    [InlineData("""null""")]
    [InlineData("""[1,2]""")]
    [InlineData("")]
    public void Text_that_is_not_an_array_of_rows_is_an_error_and_loads_nothing(string text)
    {
        var table = new OneKey();
        using var log = Log.Capture();

        Assert.False(table.Init(text));

        Assert.Empty(table.ItemTable);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("[ERROR] Failed to init TabManager:OneKey, ", error, StringComparison.Ordinal);
        Assert.True(table.Init("""[{"ID":1}]"""), "a failed load must not count as loaded");
    }

    /// <summary>
    /// Unlike the single-key table, a repeated pair makes Init return false and ends the load. Rows
    /// (1, a) and (1, b) stay, the second (1, a) stops it, and (2, c) is never reached.
    /// </summary>
    [Fact]
    public void Two_key_table_stops_at_a_repeated_pair_keeping_the_rows_before_it()
    {
        var table = new TwoKey();
        using var log = Log.Capture();

        Assert.False(table.Init("""
            [{"ID":1,"Name":"a"},{"ID":1,"Name":"b"},{"ID":1,"Name":"a"},{"ID":2,"Name":"c"}]
            """));

        Assert.Equal(["a", "b"], table.GetGroup(1)!.Keys);
        Assert.False(table.Has(2, "c"));
        Assert.Same(table[1, "b"], table.GetConfig(1, "b"));
        Assert.Null(table[2]);
        Assert.True(log.Contains(LogLevel.Info, "[ERROR] Failed to init TabManager:{0}, multi key1:{1}, key2:{2}, line:{2}"));
    }

    [Fact]
    public void Group_table_keeps_rows_of_a_key_in_text_order()
    {
        var table = new Grouped();

        Assert.True(table.Init("""[{"ID":2,"Name":"x"},{"ID":1,"Name":"y"},{"ID":2,"Name":"z"}]"""));

        Assert.Equal([1, 2], table.ItemTable.Keys);
        Assert.Equal(["x", "z"], table[2]!.Select(r => r.Name));
        Assert.Null(table.GetGroup(3));
    }

    [Fact]
    public void Singleton_of_a_table_is_one_instance_across_threads()
    {
        var seen = new OneKey[8];
        // Each iteration writes only its own slot, so the array needs no lock while the threads
        // race for the first access.
        Parallel.For(0, seen.Length, i => seen[i] = OneKey.SP);

        Assert.All(seen, s => Assert.Same(OneKey.SP, s));
    }
}
