/*
 * Checks how YAML prefab text becomes scene objects, and which exact messages come out when the
 * text is wrong. Good texts go through Load, which has PrefabFixture validate them, write them to
 * a temporary folder and read them back through the current engine; the tests then inspect the
 * returned template. Broken texts go straight to SceneLoader.Validate, or are loaded with
 * expectIssues set so that the surviving parts can be examined. The headless host has to exist
 * before anything loads, because the fixture swaps the resource store on Engine.Current.
 * Converters and resource loaders are registered through static calls, so the tests must leave the
 * converter table as they found it.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Serialization;

/// <summary>
/// xUnit builds a new instance for each test case, so the constructor and Dispose bracket every
/// single case, including each row of BrokenFiles.
/// </summary>
public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// Used both as the path the fixture writes and as the prefix of the expected messages. It must
    /// end with SceneLoader.PrefabExtension, because the fixture cuts that many characters off to
    /// get the resource path. Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "Prefabs/Test.prefab.yaml";

    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there by the time the
    /// loader below is registered.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public SceneLoaderTests()
    {
        // Returning null for paths outside Atlas/ is what makes 'Nowhere/none' count as a missing
        // asset in the asset test.
        Resources.RegisterLoader(path => path.StartsWith("Atlas/", StringComparison.Ordinal) ? new ProbeAsset(path) : null);
    }

    /// <summary>
    /// Runs after every test, passed or failed, so a converter registered by a test that stops at
    /// an assertion still gets removed.
    /// </summary>
    public void Dispose()
    {
        // Most tests register no converter, so this call also has to work when there is nothing to
        // remove. The host is disposed after it.
        SceneValueConverters.Unregister(typeof(ProbeSetting<>));
        _host.Dispose();
    }

    [Fact]
    public void Every_kind_of_field_is_read()
    {
        // Load validates first, so this text must also produce no issues at all, warnings
        // included.
        var root = Load("""
            format: 1
            root:
              name: Probe
              components:
                - type: LoaderProbe
                  Count: -12
                  Big: 9000000000
                  speed: 2.5          # case-insensitive when unambiguous
                  Ratio: 1e-3
                  Flag: true
                  Label: "quoted: text"
                  Nothing: ~
                  Mood: Angry
                  Size: [1, 2]
                  Offset: { x: 1, z: 3 }
                  Turn: [0, 180, 0]
                  Tint: "#FF000080"
                  Numbers: [1, 2, 3]
                  Words:
                    - one
                    - two
                  Settings: { Speed: 4, Points: [[0, 0], [1, 2]] }
                  Home: { At: [1, 2, 3], Wait: 0.5 }
                  Route: [{ Wait: 1 }, { At: [5, 5] }]
                  hidden: 7
            """);

        var p = root.GetComponent<LoaderProbe>()!;
        // 9000000000 lies above the int maximum of 2147483647, so Big shows that a long is not
        // read through an int.
        Assert.Equal((-12, 9000000000L, 2.5f, 1e-3, true), (p.Count, p.Big, p.Speed, p.Ratio, p.Flag));
        Assert.Equal("quoted: text", p.Label);
        // The field starts as "set", so null here proves that ~ was written to it and not skipped.
        Assert.Null(p.Nothing);
        Assert.Equal(ProbeMood.Angry, p.Mood);
        Assert.Equal(new Vector2(1, 2), p.Size);
        // The map form may leave out a component: y is not in the file and reads as 0.
        Assert.Equal(new Vector3(1, 0, 3), p.Offset);
        // The three numbers are Euler angles in degrees. Half a turn about Y takes (1, 0, 0) to X
        // = cos 180° = -1, compared to five decimals because of float rounding.
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitX, p.Turn).X, 5);
        // The hex digits run red, green, blue, alpha: the last pair, 80, is 128, which gives an
        // alpha of 128/255.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), p.Tint);
        Assert.Equal([1, 2, 3], p.Numbers);
        Assert.Equal(["one", "two"], p.Words);
        Assert.Equal(4f, p.Settings.Speed);
        Assert.Equal([Vector2.Zero, new Vector2(1, 2)], p.Settings.Points);
        Assert.Equal(new ProbeWaypoint { At = new Vector3(1, 2, 3), Wait = 0.5f }, p.Home);
        // Fields missing from a struct entry keep their zero defaults, and a two-number list fills
        // a Vector3 with z = 0.
        Assert.Equal([new ProbeWaypoint { Wait = 1 }, new ProbeWaypoint { At = new Vector3(5, 5, 0) }], p.Route);
        // The field is private and starts at -1; [SerializeField] is what lets the file set it.
        Assert.Equal(7, p.Hidden);
    }

    [Fact]
    public void Objects_get_names_tags_active_flags_placement_and_sibling_order()
    {
        var root = Load("""
            format: 1
            root:
              name: Level1
              tag: Level
              children:
                - name: B
                  transform: { position: [1, 2], rotation: [0, 0, 90], scale: [2, 2, 1] }
                  children:
                    - name: Deep
                      active: false
                - name: A
            """);

        Assert.Equal("Level", root.Tag);
        // The order is that of the file, B before A, so sorting siblings by name would fail here.
        Assert.Equal(["B", "A"], root.Transform.Children.Select(c => c.Name));
        var b = root.Transform.GetChild(0);
        Assert.Equal(new Vector3(1, 2, 0), b.LocalPosition);
        // Read back from the stored rotation, hence the tolerance of three decimals.
        Assert.Equal(90f, b.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), b.LocalScale);
        // The flag belongs to the object itself: Deep is off by its own entry, while its parent B,
        // which has no active key, stays on.
        Assert.False(b.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void References_reach_objects_transforms_and_components_anywhere_in_the_file()
    {
        // A ref path starts with the root's own name, as in Level1/Drawer/Door, while
        // Transform.Find in the checks below starts beneath the root. First points at objects that
        // come later in the text, so references cannot be settled in a single top-down pass.
        var root = Load("""
            format: 1
            root:
              name: Level1
              children:
                - name: First
                  components:
                    - type: LoaderProbe
                      Label: first
                      Target: { ref: Level1/Drawer/Door }      # a later object
                      Anchor: { ref: Level1/Drawer }
                      Peer: { ref: Level1/Drawer/Door }
                      AnyBehaviour: { ref: Level1/Drawer/Door, component: OtherProbe }
                      Targets: [{ ref: Level1 }, { ref: Level1/First }, ~]
                - name: Drawer
                  children:
                    - name: Door
                      components:
                        - type: OtherProbe
                        - type: LoaderProbe
                          Label: door
            """);

        var door = root.Transform.Find("Drawer/Door")!.SceneObject;
        var p = root.Transform.Find("First")!.GetComponent<LoaderProbe>()!;
        // The type of the field decides what a path yields: Target and Peer name the same path,
        // yet one receives the object and the other its LoaderProbe.
        Assert.Same(door, p.Target);
        Assert.Same(root.Transform.Find("Drawer"), p.Anchor);
        Assert.Same(door.GetComponent<LoaderProbe>(), p.Peer);
        // Door carries two components that would both fit a Behaviour field, so the component key
        // picks the one wanted.
        Assert.Same(door.GetComponent<OtherProbe>(), p.AnyBehaviour);
        // The ~ entry stays in the list as null, so later positions do not shift. A reference may
        // also point at the root or at the object that holds it.
        Assert.Equal([root, p.SceneObject, null], p.Targets);
    }

    [Fact]
    public void Assets_load_by_resource_path_and_a_missing_one_is_a_warning()
    {
        // The first path contains a colon with no space after it, so YAML keeps it as one plain
        // text and the loader receives it whole, ":key" included.
        const string yaml = """
            format: 1
            root:
              name: Probe
              components:
                - type: LoaderProbe
                  Picture: Atlas/ItemAtlas:key
                - type: LoaderProbe
                  Picture: Nowhere/none
            """;

        var warning = Assert.Single(SceneLoader.Validate(yaml, File, prefab: true));
        // expectIssues is needed because the fixture's clean check counts warnings too, and this
        // text yields one.
        var probes = Load(yaml, expectIssues: true).GetComponents<LoaderProbe>();

        Assert.True(warning.IsWarning);
        Assert.Equal($"{File}:8: Probe: LoaderProbe.Picture: missing asset 'Nowhere/none' (ProbeAsset)", warning.ToString());
        Assert.Equal("Atlas/ItemAtlas:key", probes[0].Picture!.Path);
        Assert.Null(probes[1].Picture);
    }

    [Fact]
    public void An_asset_type_that_registers_its_loader_on_first_use_is_loaded()
    {
        // The loader is registered by the static constructor of SelfRegisteringAsset, and nothing
        // in this test touches that type before loading. The lookup must therefore get that
        // constructor to run first; knowing the field's type alone does not trigger it.
        var root = Load("""
            format: 1
            root:
              name: Player
              components:
                - type: SelfRegisteringHolder
                  Clip: Audios/win
            """);

        Assert.Equal("Audios/win", root.GetComponent<SelfRegisteringHolder>()!.Clip!.Path);
    }

    public static TheoryData<string, string> BrokenFiles() => new()
    {
        {
            """
            format: 1
            root:
              name: Level1
              children:
                - name: Drawer
                  components:
                    - type: SpriteRendrer
                    - type: OtherProbe
                      Value: 4
            """,
            $"{File}:7: Level1/Drawer: unknown component class 'SpriteRendrer'"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: OtherProbe
                  Valeu: 4
            """,
            $"{File}:6: Level1: OtherProbe.Valeu: unknown field 'Valeu' on OtherProbe"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  NotSaved: 1
            """,
            $"{File}:6: Level1: LoaderProbe.NotSaved: unknown field 'NotSaved' on LoaderProbe"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  level: 3
            """,
            $"{File}:6: Level1: LoaderProbe.level: 'level' is a property of LoaderProbe; files set saved fields only (public, or marked [SerializeField])"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Count: many
            """,
            $"{File}:6: Level1: LoaderProbe.Count: expected an integer, got 'many'"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Mood: 1
            """,
            $"{File}:6: Level1: LoaderProbe.Mood: expected one of Calm, Angry, Sleepy, got '1'"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Mood: "Calm, Angry"
            """,
            $"{File}:6: Level1: LoaderProbe.Mood: expected one of Calm, Angry, Sleepy, got 'Calm, Angry'"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Numbers: [1, two, 3]
            """,
            $"{File}:6: Level1: LoaderProbe.Numbers[1]: expected an integer, got 'two'"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Offset: [1, 2, 3, 4]
            """,
            $"{File}:6: Level1: LoaderProbe.Offset: expected a vector [x, y, z], got a list"
        },
        {
            """
            format: 1
            root:
              name: Level1
              children:
                - name: Key
                  components:
                    - type: LoaderProbe
                      Target: { ref: Level1/Drawer/Dor }
            """,
            $"{File}:8: Level1/Key: LoaderProbe.Target: dangling reference 'Level1/Drawer/Dor': no object at that path in this file"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Peer: { ref: Level1, component: OtherProbe }
            """,
            $"{File}:6: Level1: LoaderProbe.Peer: a OtherProbe does not fit a field of type LoaderProbe"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Peer: { ref: Level1 }
                - type: OtherProbe
                  Value: { ref: Level1 }
            """,
            $"{File}:8: Level1: OtherProbe.Value: a reference cannot fill this field (it expects an integer)"
        },
        {
            """
            format: 1
            root:
              name: Level1
              colour: red
            """,
            $"{File}:4: Level1: unknown key 'colour' (an object has name, tag, active, transform, components, children)"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - Value: 3
            """,
            $"{File}:5: Level1: a component needs a 'type' (its class name)"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: FaultyProbe
            """,
            $"{File}:5: Level1: FaultyProbe failed after loading: sprite sheet missing"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Speed: 1e300
            """,
            $"{File}:6: Level1: LoaderProbe.Speed: 1e300 is out of range for Single"
        },
        {
            """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Count: 9000000000
            """,
            $"{File}:6: Level1: LoaderProbe.Count: 9000000000 is out of range for Int32"
        },
        {
            """
            format: 1
            root:
              name: Level1
              children:
                - name: Twin
                - name: Twin
                  components:
                    - type: LoaderProbe
                      Target: { ref: Level1/Twin }
            """,
            $"{File}:9: Level1/Twin: LoaderProbe.Target: reference 'Level1/Twin' is ambiguous: several objects have that path; the first one is used"
        },
        {
            """
            format: 2
            root: { name: Level1 }
            """,
            $"{File}:1: format 2 is not supported (this game reads format 1)"
        },
        {
            """
            format: 1
            root:
              name: Level1
                children: []
            """,
            $"{File}:4: not valid YAML: While scanning a plain scalar value, found invalid mapping."
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Each_problem_names_the_file_the_line_and_the_object(string yaml, string expected)
    {
        var issues = SceneLoader.Validate(yaml, File, prefab: true);
        // Single fails on zero issues as well as on two, so a mistake that sets off a follow-up
        // message is caught too.
        Assert.Equal(expected, Assert.Single(issues).ToString());
    }

    [Fact]
    public void A_running_game_logs_the_problem_and_keeps_the_rest()
    {
        // Capture has to start before Load, as the messages are written while the file is read.
        using var log = Log.Capture();
        var root = Load("""
            format: 1
            root:
              name: Level1
              components:
                - type: Missing
                - type: OtherProbe
                  Value: 4
                - type: LoaderProbe
                  Count: lots
                  Label: kept
            """, expectIssues: true);

        // The unknown component before it is dropped without taking its neighbours along.
        Assert.Equal(4, root.GetComponent<OtherProbe>()!.Value);
        Assert.Equal("kept", root.GetComponent<LoaderProbe>()!.Label);
        // A value that cannot be read leaves the field at its default, and Label on the next line
        // is still applied.
        Assert.Equal(0, root.GetComponent<LoaderProbe>()!.Count);
        // The texts match the format Validate gives, in file order. expectIssues skips the
        // fixture's validation pass, so this load is the sole source of the messages.
        Assert.Equal(
            [$"{File}:5: Level1: unknown component class 'Missing'", $"{File}:9: Level1: LoaderProbe.Count: expected an integer, got 'lots'"],
            log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Components_start_only_after_every_field_of_the_file_is_set()
    {
        // The parent's component refers to a child written after it, so a component created as
        // soon as its own entry was read could not yet see the label "b".
        var root = Load("""
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Label: a
                  Peer: { ref: Level1/Child }
              children:
                - name: Child
                  components:
                    - type: LoaderProbe
                      Label: b
            """);

        var template = root.GetComponent<LoaderProbe>()!;
        // OnCreate runs for the copy, and SeenAtCreate records what it found: its own label "a"
        // and the peer's label "b".
        var copy = EngineObject.Instantiate(root);
        Assert.Equal("Level1(Clone)", copy.Name);
        Assert.Equal("a/b", copy.GetComponent<LoaderProbe>()!.SeenAtCreate);
        // Loading alone must not start the template's components; OnCreate would have left "a/b"
        // here.
        Assert.Equal(string.Empty, template.SeenAtCreate);
    }

    [Fact]
    public void Removing_one_converter_keeps_the_others_and_removing_all_restores_the_plain_reading()
    {
        // Registered for the open generic type and removed again before anything is read, so its
        // result should never show up.
        SceneValueConverters.Register(typeof(ProbeSetting<>), (SceneNode node, Type type, SceneReadContext context, out object? value) =>
        {
            value = new ProbeSetting<float> { Variable = node.Value };
            return true;
        });
        // This one stays registered during the load and turns "long" into a wait of 9, a value the
        // plain reading could not produce.
        SceneValueConverters.Register(typeof(ProbeWaypoint), (SceneNode node, Type type, SceneReadContext context, out object? value) =>
        {
            value = new ProbeWaypoint { Wait = node.Value == "long" ? 9 : 1 };
            return true;
        });
        const string Text = """
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Volume: loud
                  Home: long
            """;

        SceneValueConverters.Unregister(typeof(ProbeSetting<>));
        // With its converter gone, Volume cannot be read from "loud", so the load has to tolerate
        // an issue.
        var probe = Load(Text, expectIssues: true).GetComponent<LoaderProbe>()!;
        SceneValueConverters.Unregister(typeof(ProbeWaypoint));
        var issues = SceneLoader.Validate(Text, File, prefab: true);

        Assert.Equal(9, probe.Home.Wait);
        Assert.Null(probe.Volume);
        Assert.Equal(2, issues.Count);
        Assert.Contains("LoaderProbe.Home: expected a ProbeWaypoint, got 'long'", issues[1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_registered_converter_reads_its_own_forms_for_every_closed_type()
    {
        // One registration under the open type serves every closed form; the type argument tells
        // which one the field needs, here ProbeSetting<float>.
        SceneValueConverters.Register(typeof(ProbeSetting<>), (SceneNode node, Type type, SceneReadContext context, out object? value) =>
        {
            value = Activator.CreateInstance(type);
            if (node.TryGetValue("var", out var name))
            {
                // Variables live on an object that may come later in the file: bind them once all exist.
                var setting = value;
                // A lambda cannot capture an out parameter, hence the local copy of value. The
                // owner is likewise read now, so the callback does not depend on what
                // CurrentObject is by the time it runs.
                var owner = context.CurrentObject!;
                context.AfterLoad(node, () =>
                {
                    // The exception does not escape from Validate: it becomes an issue on the line
                    // of the node given to AfterLoad, worded "finishing the value failed: no Data
                    // object".
                    var data = context.FindObject("Level1/Data") ?? throw new InvalidOperationException("no Data object");
                    // The value was already handed back when this runs, so it changes the same
                    // instance the field holds. T is known only at run time, hence reflection.
                    type.GetProperty("Variable")!.SetValue(setting, $"{data.Name}.{name.Value} for {owner.Name}");
                });
                return true;
            }

            // Reads the plain form as the type argument, a float for Volume. On failure the
            // message is about the inner value, "expected a number, got 'loud'", not about
            // ProbeSetting.
            if (!context.TryConvert(node, type.GetGenericArguments()[0], out object? constant))
            {
                return false;
            }

            type.GetProperty("Constant")!.SetValue(value, constant);
            return true;
        });

        // There is no Data object in this text, so the var form converts at first and fails later
        // in its callback.
        var issues = SceneLoader.Validate("""
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Volume: loud
                - type: LoaderProbe
                  Volume: { var: Volume }
            """, File, prefab: true);
        // Data comes after the component that needs it, so binding works here only because it
        // waits for the whole file. The text is validated before loading, so the converter runs in
        // both passes.
        var root = Load("""
            format: 1
            root:
              name: Level1
              components:
                - type: LoaderProbe
                  Volume: { var: Volume }
                - type: LoaderProbe
                  Volume: 0.5
              children:
                - name: Data
            """);

        var probes = root.GetComponents<LoaderProbe>();
        Assert.Equal("Data.Volume for Level1", probes[0].Volume!.Variable);
        Assert.Equal(0.5f, probes[1].Volume!.Constant);
        // One failure comes from the conversion and one from the delayed callback, yet both name
        // the line of their own value, 6 and 8.
        Assert.Equal(
            [$"{File}:6: Level1: LoaderProbe.Volume: expected a number, got 'loud'", $"{File}:8: Level1: LoaderProbe.Volume: finishing the value failed: no Data object"],
            issues.Select(i => i.ToString()));
    }

    /// <summary>
    /// Fixes the file name so that loaded texts report the same path as validated ones. Pass
    /// expectIssues for a text with known problems, or the fixture fails the test before loading
    /// it.
    /// </summary>
    private static SceneObject Load(string yaml, bool expectIssues = false) => PrefabFixture.Load(yaml, File, expectIssues);
}
