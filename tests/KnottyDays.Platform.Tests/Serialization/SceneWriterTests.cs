/*
 * Checks that object trees written as prefab text hold what is needed to build them again. Build
 * turns YAML text into live objects, SceneWriter turns them back into text, and the tests compare
 * that text or load it once more and compare the fields. References to objects, asset paths and
 * default values get special attention because the writer has to shorten, resolve or leave them
 * out. A HeadlessHost lives for the length of each test, and the threaded test adds one host per
 * thread.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Serialization;

public sealed class SceneWriterTests : IDisposable
{
    /// <summary>
    /// A label that goes along with the YAML text; the text itself comes from the tests. Within
    /// this class the name hides System.IO.File.
    /// </summary>
    private const string File = "Prefabs/RoundTrip.prefab.yaml";

    // One field of every kind, nested records and lists of them included.
    private const string EveryKind = """
        format: 1
        root:
          name: Probe
          components:
            - type: LoaderProbe
              Count: -12
              Big: 9000000000
              Speed: 2.5
              Ratio: 0.1
              Flag: true
              Label: "line one\nline \"two\"\ttab"
              Nothing: ~
              Mood: Sleepy
              Size: [1, 2]
              Offset: [0.1, 0.2, 0.3]
              Turn: [10, 20, 30]
              Tint: [1, 0.5, 0.25, 0.125]
              Numbers: [1, 2, 3]
              Words: [true, "null", "", plain words, "#hash", "-dash"]
              Settings: { Speed: 4, Points: [[0, 0], [1, 2]] }
              Home: { At: [1, 2, 3], Wait: 0.5 }
              Route: [{ Wait: 1 }, {}, { At: [5, 5] }]
              Targets: [{ ref: Probe/Child }, ~, { ref: Probe }]
              Anchor: { ref: Probe/Child }
              hidden: 7
          children:
            - name: Child
              transform: { position: [1, 2, 3], rotation: [0, 0, 45], scale: [2, 2, 1] }
        """;

    /// <summary>
    /// Field initializers run before the constructor body, so an engine exists by the time the
    /// loader is registered.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Paths under "Atlas/" give a probe asset that remembers its path, so asset fields can be
    /// filled without files on disk. Null leaves a path to other loaders.
    /// </summary>
    public SceneWriterTests() =>
        Resources.RegisterLoader(path => path.StartsWith("Atlas/", StringComparison.Ordinal) ? new ProbeAsset(path) : null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Writes_what_differs_from_the_defaults_with_references_as_paths()
    {
        // Some values here repeat the defaults: the scale of 1, Value: 0 and the component name in
        // AnyBehaviour. They are in the input so that the expected text can show them being
        // dropped.
        var root = Build("""
            format: 1
            root:
              name: Level1
              tag: Level
              transform: { position: [1, 2, 0], scale: [1, 1, 1] }
              components:
                - type: OtherProbe
                  Value: 0
                - type: LoaderProbe
                  Label: "needs: quotes"
                  Peer: { ref: Level1 }
                  AnyBehaviour: { ref: Level1/Door, component: LoaderProbe }
                  Picture: Atlas/ItemAtlas:key
              children:
                - name: Door
                  active: false
                  transform: { rotation: [0, 180, 0] }
                  components:
                    - type: LoaderProbe
                      Count: 3
            """);

        // The writer ends lines with \n, while this literal takes the line endings of the source
        // file, so they are evened out first. The blank last line stands for the final newline.
        Assert.Equal("""
            format: 1
            root:
              name: Level1
              tag: Level
              transform: { position: [1, 2, 0] }
              components:
                - type: OtherProbe
                - type: LoaderProbe
                  Label: "needs: quotes"
                  Peer: { ref: Level1 }
                  AnyBehaviour: { ref: Level1/Door }
                  Picture: Atlas/ItemAtlas:key
              children:
                - name: Door
                  active: false
                  transform: { rotation: [0, 180, 0] }
                  components:
                    - type: LoaderProbe
                      Count: 3

            """.ReplaceLineEndings("\n"), SceneWriter.WritePrefab(root));
    }

    [Fact]
    public void A_written_file_loads_back_to_the_same_objects()
    {
        var root = Build(EveryKind);
        var problems = new List<string>();

        string first = SceneWriter.WritePrefab(root, problems);
        var again = Build(first);
        // Writing the reloaded objects again must give the same text. A value lost in the first
        // read would be missing from both texts, so the fields are also checked one by one below.
        string second = SceneWriter.WritePrefab(again);

        Assert.Empty(problems);
        Assert.Equal(first, second);
        var p = again.GetComponent<LoaderProbe>()!;
        Assert.Equal("line one\nline \"two\"\ttab", p.Label);
        // Words is a list of strings, so the bare true and the quoted "null" both arrive as text.
        // The unquoted ~ in Nothing is a real null.
        Assert.Equal(["true", "null", "", "plain words", "#hash", "-dash"], p.Words);
        Assert.Null(p.Nothing);
        Assert.Equal(ProbeMood.Sleepy, p.Mood);
        Assert.Equal(new ProbeWaypoint { At = new(1, 2, 3), Wait = 0.5f }, p.Home);
        // An empty record gives the default value, and a position of two numbers gets 0 as its
        // third.
        Assert.Equal([new ProbeWaypoint { Wait = 1 }, default, new ProbeWaypoint { At = new(5, 5, 0) }], p.Route);
        // The field's type decides what a reference yields: the same path Probe/Child gives a
        // transform here and a scene object in Targets.
        Assert.Same(again.Transform.Find("Child"), p.Anchor);
        Assert.Equal([again.Transform.Find("Child")!.SceneObject, null, again], p.Targets);
        // The angle is compared to three decimals, as a rotation may not come back exactly after
        // conversion.
        Assert.Equal(45f, again.Transform.Find("Child")!.LocalEulerAngles.Z, 3);
        Assert.Equal(7, p.Hidden);
    }

    [Fact]
    public void Engines_reading_and_writing_at_once_on_several_threads_give_the_same_objects()
    {
        // Each thread runs its own engine, as parallel tests do; the first one reads waypoints in a form
        // of its own. That must stay its own: the others read and write the same file as if alone.
        const int Threads = 4;
        // Written on the test's own thread before any converter is registered, so it is the
        // undisturbed result the others are measured by.
        string expected = SceneWriter.WritePrefab(Build(EveryKind));
        // Releases the threads together, and only after the first one has registered its
        // converter. The others thus do their work with that converter already in place.
        using var ready = new Barrier(Threads);
        // An exception that escapes a plain thread ends the process instead of failing the test,
        // so failures are collected here from all threads.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The ToList at the end matters: Select is lazy, and without it Join would run over newly
        // made threads instead of the started ones.
        var threads = Enumerable.Range(0, Threads).Select(index => new Thread(() =>
        {
            try
            {
                using var host = new HeadlessHost();
                if (index == 0)
                {
                    SceneValueConverters.Register(typeof(ProbeWaypoint), (SceneNode node, Type type, SceneReadContext context, out object? value) =>
                    {
                        // The plain word "long" becomes a wait of 9 and anything else becomes 1.
                        // In the shared file Home has a wait of 0.5, so a converter leaking to
                        // another thread would change the written text.
                        value = new ProbeWaypoint { Wait = node.Value == "long" ? 9 : 1 };
                        return true;
                    });
                }

                ready.SignalAndWait();
                for (int round = 0; round < 20; round++)
                {
                    if (index == 0)
                    {
                        // Home is a bare word here, not a record, so 9 can only come from this
                        // thread's converter.
                        var own = Build("format: 1\nroot:\n  name: Own\n  components:\n    - type: LoaderProbe\n      Home: long\n");
                        Assert.Equal(9, own.GetComponent<LoaderProbe>()!.Home.Wait);
                        continue;
                    }

                    string written = SceneWriter.WritePrefab(Build(EveryKind));
                    if (written != expected)
                    {
                        failures.Enqueue($"thread {index}, round {round} wrote:\n{written}");
                    }
                }
            }
            catch (Exception ex)
            {
                failures.Enqueue(ex.ToString());
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        // Each thread has finished before the queue is read. At most two failures are printed to
        // keep the message readable.
        threads.ForEach(t => t.Join());

        Assert.True(failures.IsEmpty, $"expected:\n{expected}\n{string.Join("\n", failures.Take(2))}");
    }

    [Fact]
    public void What_cannot_be_written_is_left_out_and_named()
    {
        var root = Build("""
            format: 1
            root:
              name: Probe
              components:
                - type: LoaderProbe
                  Count: 1
            """);
        // This object is not below the written root, so no path within the file could name it.
        var outsider = new SceneObject("Outsider");
        var probe = root.GetComponent<LoaderProbe>()!;
        probe.Target = outsider;
        // Made directly instead of through the registered loader, so there is no resource path to
        // write for it.
        probe.Picture = new ProbeAsset("made in code");
        var problems = new List<string>();

        string text = SceneWriter.WritePrefab(root, problems);

        Assert.DoesNotContain("Target", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Picture", text, StringComparison.Ordinal);
        // Each entry starts with the name of the object concerned, and the order follows the
        // fields Target and then Picture.
        Assert.Equal(
            ["Probe: a reference to 'Outsider' points outside the written objects", "Probe: a ProbeAsset that was not loaded from the resources cannot be written"],
            problems);
        // Leaving the two fields out must still produce a prefab that validates without problems.
        Assert.Empty(SceneLoader.Validate(text, File, prefab: true));
    }

    private static SceneObject Build(string yaml) => PrefabFixture.Load(yaml, File);
}
