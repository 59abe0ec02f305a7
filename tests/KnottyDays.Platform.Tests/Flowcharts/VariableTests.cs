/*
 * Covers flowchart variables: access by key from game code, settings bound to a variable, copying
 * a flowchart, and the commands that set, randomise, save and load values. Tests build a block,
 * run it with ExecuteBlock and read the variable or the command afterwards without stepping the
 * host. Only the test of file writes steps frames, because saving to disk is tied to the end of a
 * frame. Tests that save put their own SettingsStore in SettingsStore.Current before the block
 * runs.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Flowcharts;

public sealed class VariableTests
{
    /// <summary>Reads a Float setting into a journal and writes it back doubled.</summary>
    private sealed class Doubler : Command
    {
        public FloatData amount = new(1f);

        public List<float> Seen { get; } = [];

        /// <summary>
        /// Records the value first and then doubles it, so Seen holds what was read and not what
        /// was written. When amount is bound, the write goes through to the variable; otherwise it
        /// stays in this command's own setting.
        /// </summary>
        public override void Execute()
        {
            Seen.Add(amount.Value);
            amount.Value *= 2f;
            Continue();
        }
    }

    [Fact]
    public void Game_code_reads_and_writes_variables_by_key_and_wrong_keys_only_warn()
    {
        using var f = new FlowFixture();
        using var cap = Log.Capture();
        f.Var<FloatVariable>("Volume", 1f);
        f.Var<IntegerVariable>("CurrScreen", 0);
        f.Var<BooleanVariable>("IsTest", false);
        f.Var<Vector3Variable>("CamareRMove", new Vector3(1, 2, 3));

        f.Flowchart.SetFloatVariable("Volume", 0.25f);
        f.Flowchart.SetIntegerVariable("CurrScreen", 2);
        f.Flowchart.SetBooleanVariable("IsTest", true);
        Assert.Equal(0.25f, f.Flowchart.GetFloatVariable("Volume"));
        Assert.Equal(2, f.Flowchart.GetIntegerVariable("CurrScreen"));
        Assert.True(f.Flowchart.GetBooleanVariable("IsTest"));
        Assert.Equal(new Vector3(1, 2, 3), f.Flowchart.GetVariable<Vector3Variable>("CamareRMove")!.Value);

        // One key that does not exist and one of another kind. Each write is dropped with one
        // warning, and the Boolean keeps its value.
        f.Flowchart.SetFloatVariable("Missing", 1f);
        f.Flowchart.SetFloatVariable("IsTest", 1f);
        Assert.True(f.Flowchart.GetBooleanVariable("IsTest"));
        Assert.Equal(2, cap.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_setting_bound_to_a_variable_reads_its_current_value_and_writes_it()
    {
        using var f = new FlowFixture();
        var speed = f.Var<FloatVariable>("speed", 3f);
        var block = f.Flowchart.AddBlock("Main");
        var bound = block.AddCommand<Doubler>();
        bound.amount = new FloatData { VariableKey = "speed" };
        var constant = block.AddCommand<Doubler>();
        constant.amount = new FloatData(5f);

        // The bound command reads 3 and leaves 6 in the variable; the constant one turns its own 5
        // into 10 and touches no variable.
        f.Flowchart.ExecuteBlock(block);
        Assert.Equal([3f], bound.Seen);
        Assert.Equal(6f, speed.Value);
        Assert.Equal(10f, constant.amount.Value);

        // Another flowchart (or game code) changes the variable: the next read sees it.
        f.Flowchart.SetFloatVariable("speed", 7f);
        f.Flowchart.ExecuteBlock(block);
        Assert.Equal([3f, 7f], bound.Seen);
    }

    [Fact]
    public void A_copied_flowchart_binds_its_commands_to_its_own_variables()
    {
        using var f = new FlowFixture();
        var template = SceneObject.CreateTemplate("Level");
        var chart = template.AddComponent<KnottyDays.Platform.Flowcharts.Flowchart>();
        chart.AddVariable(new FloatVariable { Key = "speed", Value = 2f });
        var count = chart.AddVariable(new IntegerVariable { Key = "count" });
        var block = chart.AddBlock("Main");
        // This command finds its variable by key, while the SetVariable below holds a direct
        // reference. Copying has to handle both forms.
        block.AddCommand<Doubler>().amount = new FloatData { VariableKey = "speed" };
        var add = block.AddCommand<SetVariable>();
        add.variable = count;
        add.setOperator = SetOperator.Add;
        add.value = AnyData.From(1);

        var copy = EngineObject.Instantiate(template).GetComponent<KnottyDays.Platform.Flowcharts.Flowchart>()!;
        Assert.True(copy.ExecuteBlock("Main"));
        // Running the copy changes only the copy: speed goes from 2 to 4 and count from 0 to 1,
        // while the template keeps 2 and 0.
        Assert.Equal(4f, copy.GetFloatVariable("speed"));
        Assert.Equal(1, copy.GetIntegerVariable("count"));
        Assert.Equal(2f, chart.GetFloatVariable("speed"));
        Assert.Equal(0, count.Value);
        // The direct reference must be moved to the copy's own variable. If it still pointed at
        // the template, running the copy would count up the template's value.
        Assert.Same(copy.GetVariable("count"), copy.FindBlock("Main")!.commands.OfType<SetVariable>().Single().variable);
    }

    /// <summary>
    /// Each row gives the variable kind, start value, operator, operand as text and expected value.
    /// Integer division drops the remainder, so 7 / 2 gives 3.
    /// </summary>
    public static TheoryData<string, object, SetOperator, string, object> Operations => new()
    {
        { "Integer", 7, SetOperator.Add, "3", 10 },
        { "Integer", 7, SetOperator.Subtract, "3", 4 },
        { "Integer", 7, SetOperator.Multiply, "3", 21 },
        { "Integer", 7, SetOperator.Divide, "2", 3 },
        { "Integer", 7, SetOperator.Divide, "0", 7 }, // logged, unchanged
        { "Float", 1.5f, SetOperator.Divide, "0", 1.5f }, // logged, unchanged
        { "Float", 1.5f, SetOperator.Multiply, "2", 3f },
        { "Boolean", true, SetOperator.Toggle, "", false },
        { "Boolean", false, SetOperator.Assign, "true", true },
        { "String", "ab", SetOperator.Add, "c", "abc" },
        { "String", "ab", SetOperator.Assign, "z", "z" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Set_Variable_applies_its_operator(string kind, object start, SetOperator op, string operand, object expected)
    {
        using var f = new FlowFixture();
        using var cap = Log.Capture();
        var v = f.Flowchart.AddVariable(VariableTypes.Create(kind, "v")!);
        v.BoxedValue = start;
        var b = f.Flowchart.AddBlock("Main");
        var set = b.AddCommand<SetVariable>();
        set.variable = v;
        set.setOperator = op;
        set.value = AnyData.FromText(operand);
        // The probe after the command shows that the block goes on even when the operation was
        // refused.
        f.Probe(b, "after");
        f.Flowchart.ExecuteBlock(b);
        Assert.Equal(expected, v.BoxedValue);
        Assert.Equal(["after"], f.Journal);
        // Compares two booleans, so the error must be present for a zero operand and absent for
        // every other row.
        Assert.Equal(operand == "0", cap.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("by zero", StringComparison.Ordinal)));
    }

    [Fact]
    public void Random_commands_stay_inside_their_ranges_with_both_integer_ends_reachable()
    {
        using var f = new FlowFixture();
        var i = f.Var<IntegerVariable>("i", 0);
        var x = f.Var<FloatVariable>("x", 0f);
        var b = f.Flowchart.AddBlock("Main");
        var ri = b.AddCommand<RandomInteger>();
        ri.variable = i;
        ri.minValue = new IntegerData(1);
        ri.maxValue = new IntegerData(3);
        var rf = b.AddCommand<RandomFloat>();
        rf.variable = x;
        rf.minValue = new FloatData(-1f);
        rf.maxValue = new FloatData(-0.5f);
        var seen = new HashSet<int>();
        // Enough runs to meet each integer: with even draws, the chance of missing a given one of
        // the three is (2/3)^200, about 6e-36.
        for (var n = 0; n < 200; n++)
        {
            f.Flowchart.ExecuteBlock(b);
            seen.Add(i.Value);
            Assert.InRange(x.Value, -1f, -0.5f);
        }

        // A HashSet promises no order, so the values are sorted first. The exact match also fails
        // on any value outside 1 to 3.
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void Save_and_load_use_the_profile_underscore_key_form()
    {
        using var f = new FlowFixture();
        var store = new SettingsStore();
        SettingsStore.Current = store; // this host's store
        var volume = f.Var<FloatVariable>("Volume", 0.4f);
        var name = f.Var<StringVariable>("Name", "cat");
        var save = f.Flowchart.AddBlock("Save");
        save.AddCommand<SaveVariable>().variable = volume;
        // The profile applies to the commands that run after it, so Volume is stored without a
        // profile name and Name under P2.
        save.AddCommand<SetSaveProfile>().saveProfileName = "P2";
        save.AddCommand<SaveVariable>().variable = name;
        f.Flowchart.ExecuteBlock(save);
        Assert.Equal(0.4f, store.GetFloat("_Volume"));
        Assert.Equal("cat", store.GetString("P2_Name"));

        var load = f.Flowchart.AddBlock("Load");
        // Relies on the profile P2 that the save block left set, because the profile outlives the
        // block that chose it. Loading Name after the reset below would look under another key.
        load.AddCommand<LoadVariable>().variable = name;
        load.AddCommand<SetSaveProfile>().saveProfileName = string.Empty;
        load.AddCommand<LoadVariable>().variable = volume;
        name.Value = "dog";
        volume.Value = 1f;
        // Differs from both the saved 0.4 and the current 1, so a loaded 0.75 can only have come
        // from the store.
        store.SetFloat("_Volume", 0.75f);
        f.Flowchart.ExecuteBlock(load);
        Assert.Equal("cat", name.Value);
        Assert.Equal(0.75f, volume.Value);

        // Nothing stored: the variable keeps its value.
        store.DeleteKey("_Volume");
        f.Flowchart.ExecuteBlock(load);
        Assert.Equal(0.75f, volume.Value);
    }

    [Fact]
    public void Saved_variables_reach_the_file_at_the_end_of_the_frame_but_at_most_twice_a_second()
    {
        using var f = new FlowFixture();
        using var temp = new KnottyDays.Platform.Tests.Storage.TempFolder();
        var store = new SettingsStore(new PersistentData(temp.Path));
        SettingsStore.Current = store; // this host's store
        var volume = f.Var<FloatVariable>("Volume", 0.4f);
        var save = f.Flowchart.AddBlock("Save");
        save.AddCommand<SaveVariable>().variable = volume;
        // Frames of 0.1 seconds make the half-second limit countable in steps.
        f.Host.FrameTime = 0.1;

        // Running the block only changes the store in memory; the step that follows writes it out
        // at the end of its frame.
        f.Flowchart.ExecuteBlock(save);
        Assert.True(store.HasUnsavedChanges);
        f.Host.Step();
        Assert.False(store.HasUnsavedChanges);
        // A fresh store over the same folder reads what is on disk, not what the first store holds
        // in memory.
        Assert.Equal(0.4f, new SettingsStore(new PersistentData(temp.Path)).GetFloat("_Volume"));

        volume.Value = 0.9f;
        f.Flowchart.ExecuteBlock(save);
        // Two frames bring the time since the last write to 0.2 seconds, too soon for another.
        // Four more make it 0.6, past the limit, so the change is written.
        f.Host.Step(2);
        Assert.True(store.HasUnsavedChanges);
        f.Host.Step(4);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(0.9f, new SettingsStore(new PersistentData(temp.Path)).GetFloat("_Volume"));
    }
}
