/*
 * Reads flowcharts from prefab text and checks how they run and how mistakes in them are reported.
 * The constructor writes the Level text into a temporary resources folder, which must exist before
 * a FlowFixture is given its path; Resources.Load then finds the prefab by name without its
 * extension. One test taps the loaded level, one checks unknown and broken commands, and the last
 * passes small faulty texts straight to SceneLoader.Validate.
 */
using KnottyDays.Platform.Tests.Storage;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Flowcharts;

public sealed class FlowchartFileTests : IDisposable
{
    /// <summary>
    /// A level with working and deliberately broken parts. KeyTapped counts taps and hides the door
    /// from the second tap on. Other holds an unknown class, a jump to a missing label and a list
    /// in place of a command, each of which must keep its index. Commands appear both as mappings
    /// and as bare names such as End.
    /// </summary>
    private const string Level = """
        format: 1
        root:
          name: Level
          children:
            - name: Key
              transform: { position: [1, 0, 0] }
              components:
                - type: BoxCollider2D
                - type: Clickable2D
            - name: Door
              components:
                - type: SpriteRenderer
          components:
            - type: Flowchart
              variables:
                - { type: Integer, key: taps, value: 0 }
                - { type: Float, key: speed, value: 2.5 }
                - { type: SceneObject, key: door, value: { ref: Level/Door } }
                - { type: String, key: name }
              blocks:
                - name: KeyTapped
                  eventHandler: { type: ObjectClicked, clickableObject: { ref: Level/Key, component: Clickable2D } }
                  commands:
                    - { type: SetVariable, variable: { var: taps }, setOperator: Add, value: 1 }
                    - { type: SetVariable, variable: { var: taps }, setOperator: Add, value: 100, enabled: false }
                    - { type: If, variable: { var: taps }, compareOperator: GreaterThanOrEquals, value: 2 }
                    - { type: SetActive, _targetGameObject: { var: door }, activeState: false }
                    - End
                    - { type: Wait, _duration: { var: speed } }
                - name: Other
                  commands:
                    - { type: StopMusic, note: mine }
                    - { type: Teleport, to: 3 }
                    - { type: Jump, _targetLabel: nowhere }
                    - [not, a, command]
                    - Stop
        """;

    /// <summary>
    /// A field initialiser runs before the constructor body, so the folder is there when the
    /// constructor writes into it.
    /// </summary>
    private readonly TempFolder _root = new();

    public FlowchartFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root.Path, "Prefabs"));
        File.WriteAllText(Path.Combine(_root.Path, "Prefabs", "Level.prefab.yaml"), Level);
    }

    /// <summary>
    /// Runs after the test method, when its fixture is already disposed, so the folder outlives the
    /// host that reads from it.
    /// </summary>
    public void Dispose() => _root.Dispose();

    [Fact]
    public void A_flowchart_read_from_a_prefab_runs_in_each_copy_with_its_own_variables()
    {
        using var f = new FlowFixture(_root.Path);
        using var cap = Log.Capture();
        var template = Resources.Load<SceneObject>("Prefabs/Level")!;
        var level = EngineObject.Instantiate(template);
        var chart = level.GetComponent<KnottyDays.Platform.Flowcharts.Flowchart>()!;
        var door = level.Transform.Find("Door")!.SceneObject;
        f.Host.Step();

        Assert.Equal(2.5f, chart.GetFloatVariable("speed"));
        // The file names Level/Door, but in a copy the reference must lead to the copy's own door
        // and not the template's.
        Assert.Same(door, chart.GetVariable<SceneObjectVariable>("door")!.Value);
        // The variable "name" has no value in the file and reads as an empty string.
        Assert.Equal(string.Empty, chart.GetStringVariable("name"));
        // The key sits at world (1, 0), which the fixture's camera shows at screen point (600,
        // 500).
        var key = FlowFixture.Screen(1, 0);
        f.Host.Tap(key);
        // 1 and not 101: the second SetVariable, which would add 100, is disabled and must be
        // passed over.
        Assert.Equal(1, chart.GetIntegerVariable("taps"));
        Assert.True(door.ActiveSelf);
        // The block ends with a wait of speed, 2.5 s. A tap during that time would not start it
        // again, since a running block refuses a second start.
        f.Host.RunFor(3);
        f.Host.Tap(key);
        Assert.Equal(2, chart.GetIntegerVariable("taps"));
        // With taps at 2 the condition >= 2 holds, so SetActive turns the door off.
        Assert.False(door.ActiveSelf);
        // The taps were counted in the copy's variables; the template keeps its 0 for later
        // copies.
        Assert.Equal(0, template.GetComponent<KnottyDays.Platform.Flowcharts.Flowchart>()!.GetIntegerVariable("taps"));
        // The unknown command is reported with its file, yet it did not keep the rest of the level
        // from loading and running.
        Assert.Contains(cap.Entries, e => e.Message.Contains("Prefabs/Level.prefab.yaml:", StringComparison.Ordinal) && e.Message.Contains("unknown command class 'Teleport'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_command_keeps_its_place_and_validation_names_the_file()
    {
        using var f = new FlowFixture(_root.Path);
        using var cap = Log.Capture();
        var chart = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Level")!).GetComponent<KnottyDays.Platform.Flowcharts.Flowchart>()!;
        var other = chart.FindBlock("Other")!;
        // The class name in the file gives the GameForms type here, not a platform command of the
        // same name, and its own field "note" is filled in.
        Assert.IsType<GameForms.StopMusic>(other.commands[0]);
        Assert.Equal("mine", ((GameForms.StopMusic)other.commands[0]).note);
        Assert.Equal("Teleport", Assert.IsType<UnknownCommand>(other.commands[1]).className);
        Assert.IsType<Jump>(other.commands[2]);
        // The list entry has no class name to keep, so validation calls it "(unreadable)".
        Assert.IsType<UnknownCommand>(other.commands[3]);
        Assert.IsType<Stop>(other.commands[4]);

        // The list is compared whole, so the valid commands of both blocks must add nothing to it.
        Assert.Equal(
            [
                "Prefabs/Level.prefab.yaml: Level(Clone): block 'Other' command 1 (Unknown Command): unknown command class 'Teleport'",
                "Prefabs/Level.prefab.yaml: Level(Clone): block 'Other' command 2 (Jump): label 'nowhere' not found in this block",
                "Prefabs/Level.prefab.yaml: Level(Clone): block 'Other' command 3 (Unknown Command): unknown command class '(unreadable)'",
            ],
            chart.Validate().Select(i => i.ToString()));
    }

    /// <summary>
    /// A faulty variable entry and a part of the message expected for it: a value that does not
    /// parse, an unknown kind and a missing type.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "- { type: Float, key: x, value: abc }", "expected a number, got 'abc'" },
        { "- { type: Colour, key: x }", "unknown variable kind 'Colour'" },
        { "- { key: x }", "a variable is written" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Mistakes_in_variables_are_reported_with_their_line(string variable, string message)
    {
        using var f = new FlowFixture(_root.Path);
        var text = $"""
            format: 1
            root:
              name: Broken
              components:
                - type: Flowchart
                  variables:
                    {variable}
            """;
        // Works on the text alone; the path is only a label for the messages, and no such file is
        // written.
        var issues = SceneLoader.Validate(text, "Prefabs/Broken.prefab.yaml", prefab: true);
        var issue = Assert.Single(issues);
        Assert.Equal(7, issue.Line);
        Assert.True(issue.ToString().Contains(message, StringComparison.Ordinal), issue.ToString());
    }
}
