/*
 * Runs game commands inside flowcharts on a headless engine and checks the state they leave
 * behind. xUnit creates a new instance of the test class for each case, so every case gets its own
 * GameFixture, which Dispose tears down. The usual path is to build a flowchart, add a command to
 * a block, set its fields, call ExecuteBlock and then advance the host with Step or RunFor before
 * asserting. Where FrameTime is 0.1, one step stands for a tenth of a second, and the step counts
 * are chosen from that.
 */
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Serialization;
namespace KnottyDays.Game.Tests.commands;

public sealed class CommandTests : IDisposable
{
    private readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Target for calls by method name; it records what arrived so that a test can count deliveries
    /// per object.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public List<string> Got { get; } = [];

        /// <summary>
        /// The invariant culture keeps the decimal separator the same on every machine. The
        /// assertions compare only the text up to the @, so the exact delivery time is not pinned.
        /// </summary>
        public void Hello(string text) => Got.Add(text + "@" + GameTime.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Makes a new "Level" object with an empty "Main" block on each call, so one test can run two
    /// independent flowcharts.
    /// </summary>
    private static (Flowchart Flow, Block Block) Flow()
    {
        var flow = new SceneObject("Level").AddComponent<Flowchart>();
        return (flow, flow.AddBlock("Main"));
    }

    [Fact]
    public void CallMethodByName_continues_at_once_and_delivers_later_to_the_object_found_at_execution()
    {
        fx.Host.FrameTime = 0.1;
        var receiver = new SceneObject("UICanvas").AddComponent<Receiver>();
        var (flow, block) = Flow();
        var call = block.AddCommand<CallMethodByName>();
        call.targetObjectName = "UICanvas";
        call.methodName = new StringData("Hello");
        call.value = new StringData("win-Level1-null");
        call.delay = 0.5f;
        // The second command has no object to find. The block must get past it as well, which the
        // IsExecuting check after a single step covers.
        var after = block.AddCommand<CallMethodByName>();
        after.targetObjectName = "Nobody";
        after.methodName = new StringData("Hello");
        flow.ExecuteBlock("Main");
        fx.Host.Step();
        Assert.False(block.IsExecuting);
        receiver.SceneObject.Name = "Renamed"; // the target was found at execution
        // Three more frames are about 0.3 s, short of the 0.5 s delay; the four after them bring
        // it to about 0.7 s, so the call has arrived once.
        fx.Host.Step(3);
        Assert.Empty(receiver.Got);
        fx.Host.Step(4);
        Assert.Single(receiver.Got);
        Assert.StartsWith("win-Level1-null@", receiver.Got[0], StringComparison.Ordinal);
        Assert.Equal("UICanvas : Hello : win-Level1-null IsWait:0.5", call.GetSummary());
        Assert.Equal("Error: No target object specified", new SceneObject("x").AddComponent<CallMethodByName>().GetSummary());
    }

    /// <summary>A hidden panel (alpha 0, still active) and the level share a child name; the level's own object is the target.</summary>
    [Fact]
    public void A_level_script_reaches_its_own_object_before_a_hidden_panel_child_of_the_same_name()
    {
        var panel = new SceneObject("JieSuan_Panel");
        panel.AddComponent<Platform.UI.CanvasGroup>().Alpha = 0f;
        var hidden = SceneObject.Create("Picture", panel.Transform).AddComponent<Receiver>();
        var visible = new SceneObject("Picture").AddComponent<Receiver>(); // seen, but not the level's
        var (flow, block) = Flow();
        var own = SceneObject.Create("Picture", flow.Transform).AddComponent<Receiver>();
        var call = block.AddCommand<CallMethodByName>();
        call.targetObjectName = "Picture";
        call.methodName = new StringData("Hello");
        flow.ExecuteBlock("Main");
        fx.Host.Step();
        Assert.Single(own.Got);
        Assert.Empty(hidden.Got);
        Assert.Empty(visible.Got);

        // Without an object of its own, the script reaches the one the player can see.
        EngineObject.Destroy(own.SceneObject);
        // A frame passes between the destruction and the next run, so the second lookup no longer
        // meets the level's own object.
        fx.Host.Step();
        flow.ExecuteBlock("Main");
        fx.Host.Step();
        Assert.Single(visible.Got);
        Assert.Empty(hidden.Got);
    }

    [Fact]
    public void SetAudioVolume_above_one_is_written_back_as_one()
    {
        var (flow, block) = Flow();
        // The volume comes from a variable so that the write-back can be seen: 1.5 becomes 1. The
        // summary follows the variable's current value, giving a warning before the run and the
        // normal text after it.
        var loud = flow.AddVariable<FloatVariable, float>("Loud", 1.5f);
        var set = block.AddCommand<SetAudioVolume>();
        set.volume = new FloatData { Variable = loud };
        set.waitUntilFinished = false;
        Assert.Equal("音量大于1请重新设置", set.GetSummary());
        flow.ExecuteBlock("Main");
        fx.Host.Step();
        Assert.Equal(1f, loud.value);
        Assert.Equal("Set to 1 over 1 seconds.", set.GetSummary());
    }

    [Fact]
    public void PlaySound_lets_the_block_go_on_and_plays_after_its_delay()
    {
        fx.Host.FrameTime = 0.1;
        var (flow, block) = Flow();
        var play = block.AddCommand<PlaySound>();
        play.soundClip = AudioClip.Silence("tick", 1f);
        // Duration acts as the delay before the sound. Nothing plays after the first step; 2.05 s
        // later the 2 s have passed and the 1 s clip is still sounding, so the count is 1.
        play.Duration = 2f;
        flow.ExecuteBlock("Main");
        fx.Host.Step();
        Assert.False(block.IsExecuting);
        Assert.Equal(0, AudioSystem.Current.OneShotsPlaying);
        fx.Host.RunFor(2.05);
        Assert.Equal(1, AudioSystem.Current.OneShotsPlaying);
    }

    [Fact]
    public void ChangeBGMusic_keeps_a_playing_clip_and_reverts_only_when_asked()
    {
        fx.WriteResource("Jsons/UIPanelType.json", """{"infoList":[]}""");
        var facade = new SceneObject("UICanvas");
        var gf = facade.AddComponent<GameFacade>();
        gf.BgAC = new SceneObject("Music").AddComponent<AudioSource>();
        var song = AudioClip.Silence("song", 30f);
        gf.BgAC.Clip = song;
        gf.BgAC.Play();
        fx.Host.RunFor(1);
        var (flow, block) = Flow();
        var change = block.AddCommand<ChangeBGMusic>();
        // A different clip object with another length but the same name as the one playing. The
        // original instance must stay, whereas the differently named "boss" clip below replaces
        // it.
        change.soundClip = AudioClip.Silence("song", 10f);
        change.needRevert = false;
        flow.ExecuteBlock("Main");
        fx.Host.Step();
        Assert.Same(song, gf.BgAC.Clip);
        Assert.True(gf.BgAC.IsPlaying);
        // Destroying the flowchart's object is what sets off a revert. With needRevert false the
        // music must be left alone.
        EngineObject.Destroy(flow.SceneObject);
        fx.Host.Step();
        Assert.Same(song, gf.BgAC.Clip);

        var (other, otherBlock) = Flow();
        // needRevert is not set here, so this half relies on its default, which reverts. The last
        // assertion only requires that "boss" is gone, not which clip follows.
        var reverting = otherBlock.AddCommand<ChangeBGMusic>();
        reverting.soundClip = AudioClip.Silence("boss", 10f);
        other.ExecuteBlock("Main");
        fx.Host.Step();
        Assert.Equal("boss", gf.BgAC.Clip!.Name);
        EngineObject.Destroy(other.SceneObject);
        fx.Host.Step();
        Assert.NotEqual("boss", gf.BgAC.Clip?.Name);
    }

    /// <summary>
    /// A name in the wrong case and a number given as text must both push nothing. The .NET enum
    /// parser would take "5" as a value, so parsing alone is not a sufficient check.
    /// </summary>
    [Theory]
    [InlineData("Top_Panel", true)]
    [InlineData("top_panel", false)]
    [InlineData("5", false)]
    public void PushPanelByFlow_takes_exact_member_names(string name, bool pushed)
    {
        fx.WriteResource("Jsons/UIPanelType.json", """{"infoList":[]}""");
        new SceneObject("Top_Panel").AddComponent<BasePanel>();
        var (flow, block) = Flow();
        block.AddCommand<PushPanelByFlow>().PanelName = name;
        flow.ExecuteBlock("Main");
        fx.Host.Step();
        Assert.Equal(pushed ? 1 : 0, UIManager.Instance.Stack.Count);
    }

    [Fact]
    public void The_games_sound_commands_are_meant_by_their_simple_names_in_level_files()
    {
        // The level file gives only the short type names, while the assertions spell out the
        // namespace so that they can match nothing but the game's own classes.
        fx.WriteResource("Prefabs/L.prefab.yaml", "format: 1\nroot:\n  name: L\n  components:\n    - type: PlaySound\n      Duration: 2\n    - type: SetAudioVolume\n");
        var template = SceneLoader.LoadPrefab("Prefabs/L");
        Assert.NotNull(template!.GetComponent<KnottyDays.Game.PlaySound>());
        Assert.NotNull(template.GetComponent<KnottyDays.Game.SetAudioVolume>());
    }
}

public sealed class MoveToTests : IDisposable
{
    private readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void MoveTo_waits_for_its_own_tween_and_a_missing_target_goes_on_at_once()
    {
        fx.Host.FrameTime = 0.1;
        var camera = new SceneObject("Cam");
        var flow = new SceneObject("Data").AddComponent<Flowchart>();
        var goal = flow.AddVariable<Vector3Variable, System.Numerics.Vector3>("Goal", new System.Numerics.Vector3(7.5f, -0.53f, -10f));
        var block = flow.AddBlock("Right");
        var move = block.AddCommand<MoveTo>();
        // The target is given by name only, so the command has to find "Cam" in the scene when it
        // runs.
        move.TargetObjectByName = new StringData("Cam");
        move._toPosition = new Vector3Data { Variable = goal };
        move._duration = new FloatData(0.5f);
        move.isLocal = false;
        var after = block.AddCommand<SetVariable>();
        var done = flow.AddVariable<BooleanVariable, bool>("Done", false);
        after.variable = done;
        after.setOperator = SetOperator.Assign;
        after.value = AnyData.From(true);
        flow.MarkStructureChanged();
        flow.ExecuteBlock("Right");
        // With 0.1 s frames, three steps are about 0.3 s of the 0.5 s tween, so the block still
        // waits. Four more pass the end, and only then does the Set Variable command run.
        fx.Host.Step(3);
        Assert.False(done.value);
        Assert.True(block.IsExecuting);
        fx.Host.Step(4);
        Assert.True(done.value);
        Assert.Equal(7.5f, camera.Transform.Position.X, 3);

        var lost = flow.AddBlock("Lost");
        // Waiting is left at its default, which the summary shows as True. Without a target there
        // is no tween to wait for, so the block must end within one step.
        var nowhere = lost.AddCommand<MoveTo>();
        nowhere.TargetObjectByName = new StringData("Nobody");
        flow.ExecuteBlock("Lost");
        fx.Host.Step();
        Assert.False(lost.IsExecuting);
        Assert.Equal("Nobody over 1 seconds IsWait: True", nowhere.GetSummary());
    }
}

public sealed class RotateByTests : IDisposable
{
    private readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Half_a_turn_about_z_is_180_degrees_and_the_block_can_go_on_at_once()
    {
        fx.Host.FrameTime = 0.1;
        var hand = new SceneObject("Hand");
        var flow = new SceneObject("Level").AddComponent<Flowchart>();
        var block = flow.AddBlock("Spin");
        var rotate = block.AddCommand<RotateBy>();
        rotate._targetObject = new SceneObjectData(hand);
        // The offset is counted in full turns: 0.5 × 360 = 180 degrees.
        rotate._offset = new Vector3Data(new System.Numerics.Vector3(0f, 0f, 0.5f));
        rotate._duration = new FloatData(1f);
        rotate.waitUntilFinished = false;
        flow.ExecuteBlock("Spin");
        fx.Host.Step();
        Assert.False(block.IsExecuting);
        // Twelve steps in all are 1.2 s, past the 1 s rotation that the block did not wait for.
        fx.Host.Step(11);
        Assert.Equal(180f, hand.Transform.EulerAngles.Z, 1);
    }
}
