/*
 * Covers the calls a command gets besides Execute: enabling, per-frame updates, destruction and
 * tween completion, as well as the editor data read from its class. Small private commands stand
 * for each case, and are added to blocks of the fixture's flowchart or of one on a separate
 * object. Their effects show in the fixture's journal or in the commands' own fields.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Tweening;

namespace KnottyDays.Platform.Tests.Flowcharts;

public sealed class CommandHookTests
{
    /// <summary>A command whose older saved layout kept the duration in another field.</summary>
    private sealed class Migrating : Command
    {
        public FloatData _duration = new(1f);

        public float durationOLD;

        /// <summary>
        /// Zero in the old field means there is nothing to move. Clearing it after the move makes a
        /// repeated enable harmless: with 2.5 the first call sets the duration to 2.5, and a second
        /// call leaves any later change to it alone.
        /// </summary>
        protected internal override void OnEnable()
        {
            if (durationOLD != 0f)
            {
                _duration.Value = durationOLD;
                durationOLD = 0f;
            }
        }

        public override void Execute() => Continue();
    }

    /// <summary>Starts a tween and waits for its completion callback, as the game's tween commands do.</summary>
    private sealed class Mover : Command
    {
        public SceneObject? target;

        public float time = 0.1f;

        /// <summary>
        /// Returns without Continue, so the block waits until the callback arrives. Passing the
        /// command itself as the parameter is what lets each receiver tell whether the completion
        /// is its own.
        /// </summary>
        public override void Execute() => Tweens.MoveTo(target!, new TweenArgs
        {
            Amount = new System.Numerics.Vector3(1, 0, 0),
            Time = time,
            OnComplete = TweenCompleteMethod,
            OnCompleteTarget = SceneObject,
            OnCompleteParams = this,
        });
    }

    [Fact]
    public void Old_fields_move_into_the_current_field_when_a_copy_is_enabled()
    {
        using var f = new FlowFixture();
        var template = SceneObject.CreateTemplate("Level");
        var chart = template.AddComponent<KnottyDays.Platform.Flowcharts.Flowchart>();
        var old = chart.AddBlock("Main").AddCommand<Migrating>();
        old.durationOLD = 2.5f;
        // The template's own command is not enabled, so its duration is still the initial 1.
        Assert.Equal(1f, old._duration.Value);

        // Looks the command up again in the copy, because the migration is expected there and not
        // on the template's instance.
        var copy = EngineObject.Instantiate(template).GetComponent<KnottyDays.Platform.Flowcharts.Flowchart>()!;
        var migrated = (Migrating)copy.FindBlock("Main")!.commands[0];
        Assert.Equal(2.5f, migrated._duration.Value);
        Assert.Equal(0f, migrated.durationOLD);
    }

    [Fact]
    public void A_tween_completion_sent_to_every_component_continues_only_the_command_it_names()
    {
        using var f = new FlowFixture();
        var a = f.Flowchart.AddBlock("A");
        var slow = a.AddCommand<Mover>();
        slow.target = new SceneObject("slow");
        // Ten times the other tween's 0.1 s, so it is still running when the quick one completes.
        slow.time = 1f;
        f.Probe(a, "A done");
        var b = f.Flowchart.AddBlock("B");
        var quick = b.AddCommand<Mover>();
        quick.target = new SceneObject("quick");
        f.Probe(b, "B done");
        f.Flowchart.ExecuteBlock(a);
        f.Flowchart.ExecuteBlock(b);

        // Both commands sit on the same object, so both receive the quick tween's callback.
        f.Host.RunFor(0.3);
        Assert.Equal(["B done"], f.Journal);
        // Without the check on the named command, the quick tween's callback would have continued
        // this one as well.
        Assert.True(slow.IsExecuting);
        f.Host.RunFor(1);
        Assert.Equal(["B done", "A done"], f.Journal);
    }

    private sealed class Farewell : Command
    {
        public List<string>? Journal { get; set; }

        public override void Execute() => Continue();

        /// <summary>
        /// Writes to a journal handed over from outside, which can still be read once the command's
        /// object is gone.
        /// </summary>
        protected internal override void OnDestroy() => Journal?.Add("destroyed");
    }

    [Fact]
    public void Commands_hear_about_their_level_object_going_away_whether_or_not_they_ran()
    {
        using var f = new FlowFixture();
        var level = new SceneObject("Level");
        var chart = level.AddComponent<KnottyDays.Platform.Flowcharts.Flowchart>();
        // The block is never executed, so the entry can come only from the object being destroyed.
        chart.AddBlock("Main").AddCommand<Farewell>().Journal = f.Journal;
        f.Host.Step();
        EngineObject.Destroy(level);
        // The check comes after a further step, which gives the destruction a frame to be carried
        // out.
        f.Host.Step();
        Assert.Equal(["destroyed"], f.Journal);
    }

    [Fact]
    public void The_per_frame_hook_runs_only_while_the_command_executes()
    {
        using var f = new FlowFixture();
        var block = f.Flowchart.AddBlock("Main");
        var hold = f.Probe(block, "hold", -2);
        f.Host.Step(3);
        // The command is in the block but not executing, so three frames bring no update.
        Assert.Equal(0, hold.Updates);
        f.Flowchart.ExecuteBlock(block);
        f.Host.Step(3);
        Assert.Equal(3, hold.Updates);
        // Called from outside Execute, while the probe holds the block; the count must then stay
        // at 3.
        hold.StopParentBlock();
        f.Host.Step(3);
        Assert.Equal(3, hold.Updates);
    }

    [Fact]
    public void Editor_data_comes_from_the_class_with_the_default_colour_when_none_is_named()
    {
        var ifData = CommandMetadata.Of(typeof(If));
        Assert.Equal(("Flow", "If"), (ifData.Category, ifData.MenuName));
        Assert.True(ifData.HasOwnColor);
        // The button colour as red, green, blue and alpha bytes, which tests the conversion along
        // with the colour itself.
        Assert.Equal(((byte)253, (byte)253, (byte)150, (byte)255), ifData.ButtonColorBytes);
        var call = CommandMetadata.Of(typeof(Call));
        Assert.False(call.HasOwnColor);
        Assert.Equal(Command.DefaultButtonColor, call.ButtonColor);
    }
}
