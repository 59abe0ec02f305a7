/*
 * Runs scene, prefab and atlas files through a headless engine whose resources root is a temporary
 * folder. The constructor writes the shared files and then starts the host; tests that need more
 * files add them through Write before loading them. Content is loaded by path through
 * SceneManager, Resources or SceneLoader, and the checks cover the built object tree, the identity
 * of cached objects and the exact text of logged problems. Tests about atlas pages swap the
 * engine's preloader service for a recorder and compare the paths it was given.
 */
using System.Globalization;
using System.Text;
using KnottyDays.Platform.Tests.Storage;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Serialization;

/// <summary>Scene files through the scene manager, and templates through <see cref="Resources"/>.</summary>
public sealed class SceneResourcesTests : IDisposable
{
    /// <summary>
    /// Serves as the resources root of the hosts in these tests, so it has to stay in place until
    /// they are disposed.
    /// </summary>
    private readonly TempFolder _root = new();
    private readonly HeadlessHost _host;

    public SceneResourcesTests()
    {
        // UICanvas refers to Camera, which stands later in the file. The reference can only be
        // filled in once both objects exist, which is what the scene test checks.
        Write("Scenes/Game.scene.yaml", """
            format: 1
            objects:
              - name: UICanvas
                components:
                  - type: LoaderProbe
                    Label: canvas
                    Peer: { ref: Camera }
              - name: Camera
                transform: { position: [0, 0, -10] }
                components:
                  - type: LoaderProbe
                    Label: camera
            """);
        // The root replaces the ordinary transform by naming a type of its own with an extra
        // field, and gives its position as two numbers, so the third has to come out as 0.
        Write("Prefabs/Levels/Level1.prefab.yaml", """
            format: 1
            root:
              name: Level1
              transform: { type: ProbeTransform, position: [1, 2], SizeDelta: [300, 200] }
              children:
                - name: Door
                  components:
                    - type: LoaderProbe
                      Label: door
            """);
        // The page name is relative to the atlas file's own folder. No image is written beside it,
        // so loading the atlas and its sprites must work from this description alone.
        Write("Atlas/GOAtlas.atlas.json", """
            { "version": 1, "page": "GOAtlas.png", "width": 64, "height": 64,
              "sprites": [ { "name": "drawer", "rect": [0, 0, 32, 16], "pivot": [0.5, 0] } ] }
            """);
        Write("Prefabs/Levels/Drawer.prefab.yaml", """
            format: 1
            root:
              name: Drawer
              components:
                - type: SpriteRenderer
                  sprite: Atlas/GOAtlas:drawer
                - type: SpriteRenderer
                  sprite: Atlas/GOAtlas:drawr
            """);
        // Resource paths are relative to this root and leave the ending out:
        // "Prefabs/Levels/Level1" is found as Prefabs/Levels/Level1.prefab.yaml.
        _host = new HeadlessHost(new GameHostOptions { ResourcesRoot = _root.Path });
    }

    /// <summary>
    /// The host goes before the folder it reads from. One test has already disposed the host by the
    /// time this runs, so disposing it twice must be harmless.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _root.Dispose();
    }

    [Fact]
    public void LoadSceneAsync_builds_the_scene_file_of_that_name_and_its_components_start()
    {
        // The load is only requested here. It completes while the host steps, so the result is
        // checked after two steps.
        var op = SceneManager.LoadSceneAsync("Game");
        _host.Step(2);

        Assert.True(op.Succeeded);
        Assert.Equal(["UICanvas", "Camera"], SceneManager.ActiveScene.RootObjects.Select(o => o.Name));
        var canvas = SceneObject.Find("UICanvas")!.GetComponent<LoaderProbe>()!;
        // The probe joins its own label and its peer's with a slash. "canvas/camera" shows that
        // the reference to the later object was already set when the component was created.
        Assert.Equal("canvas/camera", canvas.SeenAtCreate);
        Assert.Equal(-10f, SceneObject.Find("Camera")!.Transform.Position.Z);
    }

    [Fact]
    public void A_prefab_resource_is_a_cached_template_outside_the_scene_that_Instantiate_copies()
    {
        // The template is a full object tree with its components, but the scene does not contain
        // it.
        var template = Resources.Load<SceneObject>("Prefabs/Levels/Level1")!;

        Assert.Same(template, Resources.Load<SceneObject>("Prefabs/Levels/Level1"));
        // A path without a file gives null, not an exception.
        Assert.Null(Resources.Load<SceneObject>("Prefabs/Levels/Level99"));
        Assert.Null(SceneObject.Find("Level1"));
        // An empty string means the probe's creation step has not run inside the template. The
        // copy below reads "door/" once it has: its own label, then nothing after the slash
        // because Door names no peer.
        Assert.Equal(string.Empty, template.Transform.Find("Door")!.GetComponent<LoaderProbe>()!.SeenAtCreate);

        var level = EngineObject.Instantiate(template);
        _host.Step();

        // The copy is found by the template's name with "(Clone)" added. The template itself stays
        // unfindable under its plain name.
        Assert.Same(level, SceneObject.Find("Level1(Clone)"));
        Assert.Equal("door/", level.Transform.Find("Door")!.GetComponent<LoaderProbe>()!.SeenAtCreate);
        // The template is checked after copying, so this also shows that Instantiate left its
        // transform type and values as the file gave them.
        var rect = Assert.IsType<ProbeTransform>(template.Transform);
        Assert.Equal(new System.Numerics.Vector2(300, 200), rect.SizeDelta);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), rect.LocalPosition);
    }

    [Fact]
    public void Sprites_of_atlases_are_assets_by_atlas_path_and_name()
    {
        // Capturing starts before the load because the missing sprite is reported while the prefab
        // is being built.
        using var log = Log.Capture();

        var renderers = Resources.Load<SceneObject>("Prefabs/Levels/Drawer")!.GetComponents<SpriteRenderer>();

        var atlas = Resources.Load<SpriteAtlas>("Atlas/GOAtlas")!;
        // The prefab's sprite is the very object the atlas hands out, not an equal copy, so both
        // ways of reaching it share one instance.
        Assert.Same(atlas.GetSprite("drawer"), renderers[0].Sprite);
        Assert.Equal("Atlas/GOAtlas.png", atlas.Page.ResourcePath);
        // The rect is 32 by 16 pixels and the size 0.32 by 0.16 units, which is 100 pixels to a
        // unit when the atlas names no scale.
        Assert.Equal(new System.Numerics.Vector2(0.32f, 0.16f), renderers[0].Sprite!.Size);
        // A missing asset leaves the field null and the rest of the prefab still loads. The single
        // warning names the file, line, object, field, key and expected type.
        Assert.Null(renderers[1].Sprite);
        Assert.Equal(
            ["Prefabs/Levels/Drawer.prefab.yaml:8: Drawer: SpriteRenderer.sprite: missing asset 'Atlas/GOAtlas:drawr' (Sprite)"],
            log.Messages(LogLevel.Warning));
        Assert.Null(Resources.Load<SpriteAtlas>("Atlas/None"));
        // An atlas path without ":name" is not a sprite, even though the atlas itself exists at
        // that path.
        Assert.Null(Resources.Load<Sprite>("Atlas/GOAtlas"));
    }

    [Fact]
    public void Only_the_pages_of_sprites_taken_are_decoded_ahead()
    {
        // This version of the format lists several pages, and each sprite picks one by its index:
        // "a" is on Kit.png and "b" on Kit.2.png.
        Write("Atlas/Kit.atlas.json", """
            { "version": 2,
              "pages": [ { "file": "Kit.png", "width": 64, "height": 64 }, { "file": "Kit.2.png", "width": 64, "height": 64 } ],
              "sprites": [ { "name": "a", "page": 0, "rect": [0, 0, 8, 8] }, { "name": "b", "page": 1, "rect": [0, 0, 8, 8] } ] }
            """);
        var preloads = new RecordingPreloader();
        // The recorder must be in place before the atlas loads, or a page requested too early
        // would go unnoticed.
        _host.Engine.SetService<IPagePreloader>(preloads);

        var atlas = Resources.Load<SpriteAtlas>("Atlas/Kit")!;
        // Loading the atlas alone must ask for no page; only taking a sprite does.
        Assert.Empty(preloads.Pages);
        Assert.NotNull(Resources.Load<Sprite>("Atlas/Kit:b"));
        Assert.Equal(["Atlas/Kit.2.png"], preloads.Pages);
        // Taking a sprite straight from the atlas counts just like loading it by path, so page 0
        // is now added after page 1.
        atlas.GetSprite("a");
        Assert.Equal(["Atlas/Kit.2.png", "Atlas/Kit.png"], preloads.Pages);
        // An unknown name belongs to no page, so the count stays at two.
        atlas.GetSprite("none");
        Assert.Equal(2, preloads.Pages.Count);
    }

    [Fact]
    public void A_cached_template_asks_again_for_the_pages_of_its_sprites_and_images_hidden_ones_too_and_a_tree_gives_them_up()
    {
        // The third page holds only "c", which the prefab does not use. It must therefore not
        // appear in the recorded lists.
        Write("Atlas/Kit.atlas.json", """
            { "version": 2,
              "pages": [ { "file": "Kit.png", "width": 64, "height": 64 }, { "file": "Kit.2.png", "width": 64, "height": 64 }, { "file": "Kit.3.png", "width": 64, "height": 64 } ],
              "sprites": [ { "name": "a", "page": 0, "rect": [0, 0, 8, 8] }, { "name": "b", "page": 1, "rect": [0, 0, 8, 8] }, { "name": "c", "page": 2, "rect": [0, 0, 8, 8] } ] }
            """);
        Write("Prefabs/Room.prefab.yaml", """
            format: 1
            root:
              name: Room
              components:
                - type: SpriteRenderer
                  sprite: Atlas/Kit:a
              children:
                - name: Hidden
                  active: false
                  components:
                    - type: Image
                      sprite: Atlas/Kit:b
            """);
        // The template is loaded before the recorder is installed, so requests made during loading
        // are not recorded. What the list holds afterwards comes from PreloadPagesOf.
        var template = Resources.Load<SceneObject>("Prefabs/Room")!;
        var preloads = new RecordingPreloader();
        _host.Engine.SetService<IPagePreloader>(preloads);

        PagePreloads.PreloadPagesOf(template);

        // The root's renderer comes before the child's image, and the inactive child is included
        // although it is not showing.
        Assert.Equal(["Atlas/Kit.png", "Atlas/Kit.2.png"], preloads.Pages);

        // A tree that goes gives up the same pages, each once, however many of its sprites share one.
        var copy = EngineObject.Instantiate(template);
        // The twin takes sprite "a" as well, so the copy now has three sprites on two pages.
        // Releasing must still name Kit.png once.
        SceneObject.Create("Twin", copy.Transform).AddComponent<SpriteRenderer>().Sprite = Resources.Load<Sprite>("Atlas/Kit:a");
        PagePreloads.ReleasePagesOf(copy);
        Assert.Equal(["Atlas/Kit.png", "Atlas/Kit.2.png"], preloads.Released);
    }

    /// <summary>
    /// Decodes nothing and keeps the resource path of each call in order. Repeated calls stay in
    /// the lists as repeats, so comparing a whole list also catches a page named twice.
    /// </summary>
    private sealed class RecordingPreloader : IPagePreloader
    {
        public List<string> Pages { get; } = [];

        public List<string> Released { get; } = [];

        public void Preload(Texture page) => Pages.Add(page.ResourcePath!);

        public void Release(Texture page) => Released.Add(page.ResourcePath!);
    }

    [Fact]
    public void A_template_of_an_engine_that_has_gone_is_loaded_again()
    {
        var first = Resources.Load<SceneObject>("Prefabs/Levels/Level1");
        // Ending the engine must also end the life of its cached templates, although the folder
        // and the path stay the same.
        _host.Dispose();
        // This host is disposed when the method returns, which is before the test class removes
        // the folder both hosts read.
        using var next = new HeadlessHost(new GameHostOptions { ResourcesRoot = _root.Path });

        var second = Resources.Load<SceneObject>("Prefabs/Levels/Level1");

        Assert.NotSame(first, second);
        // The reloaded template must be usable in the new engine and not merely a different
        // object.
        Assert.NotNull(EngineObject.Instantiate(second!));
    }

    [Fact]
    public void A_thousand_object_level_loads_whole()
    {
        // The tree is one root, 20 groups and 20 x 49 = 980 things, 1001 objects in all. The
        // counts below follow from these numbers.
        var sb = new StringBuilder("format: 1\nroot:\n  name: Big\n  children:\n");
        for (int g = 0; g < 20; g++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"    - name: Group{g}\n      children:\n");
            for (int i = 0; i < 49; i++)
            {
                // Each position encodes the indices, so Thing48 of Group19 must end up at (48, 19,
                // 0). A mix-up between objects would show there.
                sb.Append(CultureInfo.InvariantCulture, $"        - name: Thing{i}\n          transform: {{ position: [{i}, {g}] }}\n")
                    .Append("          components:\n            - type: SpriteRenderer\n              sortingOrder: 3\n              color: [1, 1, 1, 0.5]\n")
                    .Append("            - type: BoxCollider2D\n              size: [2, 1]\n");
            }
        }

        Write("Prefabs/Big.prefab.yaml", sb.ToString());
        using var log = Log.Capture();

        var big = Resources.Load<SceneObject>("Prefabs/Big")!;

        // An empty log shows that no field or component of the large file was skipped with a
        // warning.
        Assert.Empty(log.Entries);
        var renderers = big.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        Assert.Equal(980, renderers.Length);
        Assert.Equal(1001, big.GetComponentsInChildren<Transform>(includeInactive: true).Length);
        Assert.All(renderers, r => Assert.Equal((3, 0.5f), (r.SortingOrder, r.Color.a)));
        Assert.Equal(new System.Numerics.Vector2(2, 1), big.Transform.Find("Group19/Thing48")!.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(new System.Numerics.Vector3(48, 19, 0), big.Transform.Find("Group19/Thing48")!.LocalPosition);
    }

    /// <summary>File bytes: a byte order mark is fine, other encodings and broken UTF-8 are refused with the reason.</summary>
    public static TheoryData<byte[], string?> FileBytes() => new()
    {
        { [0xEF, 0xBB, 0xBF, .. "format: 1\nroot:\n  name: Bom\n"u8], null },
        { [.. "format: 1\nroot:\n  name: Caf"u8, 0xC3, 0xA9, (byte)'\n'], null },
        { [0xFF, 0xFE, (byte)'f', 0], "Prefabs/Enc.prefab.yaml: cannot be read: it is not UTF-8 text (UTF-16 or UTF-32)" },
        { [.. "format: 1\nroot:\n  name: "u8, 0xC3, 0x28, (byte)'\n'], "Prefabs/Enc.prefab.yaml: cannot be read: " },
    };

    /// <summary>
    /// A null error in a row means the bytes must load. Otherwise the row gives the start of the
    /// expected message.
    /// </summary>
    [Theory]
    [MemberData(nameof(FileBytes))]
    public void Prefab_files_are_read_as_UTF8_and_other_bytes_are_refused_with_the_reason(byte[] bytes, string? error)
    {
        string full = _root.File("Prefabs/Enc.prefab.yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Raw bytes are written because a text write would encode them again and could not produce
        // the broken sequences.
        File.WriteAllBytes(full, bytes);
        using var log = Log.Capture();

        // The same file goes through the loader, which logs its problems, and through the
        // validator, which returns them. Both must reach the same verdict.
        var template = SceneLoader.LoadPrefab("Prefabs/Enc");
        var problems = SceneLoader.ValidateFile(full, "Prefabs/Enc.prefab.yaml");

        if (error == null)
        {
            Assert.NotNull(template);
            Assert.Empty(log.Entries);
            Assert.Empty(problems);
            // The bytes C3 A9 are the UTF-8 form of é, so reading them in another encoding would
            // give a different name.
            Assert.True(template.Name is "Bom" or "Café", template.Name);
            return;
        }

        Assert.Null(template);
        var logged = Assert.Single(log.Messages(LogLevel.Error));
        // Only the start is compared, because the broken UTF-8 row leaves out the reason that
        // follows the colon.
        Assert.StartsWith(error, logged, StringComparison.Ordinal);
        var problem = Assert.Single(problems);
        Assert.Equal(logged, $"{problem.File}: {problem.Message}");
    }

    [Fact]
    public void A_prefab_path_that_cannot_be_opened_is_reported_not_thrown()
    {
        // A folder takes the place of the prefab file, so the path exists but cannot be opened for
        // reading.
        Directory.CreateDirectory(_root.File("Prefabs/Folder.prefab.yaml"));

        var problems = SceneLoader.ValidateFile(_root.File("Prefabs/Folder.prefab.yaml"), "Folder.prefab.yaml");

        Assert.StartsWith("Folder.prefab.yaml:0: cannot be read (", Assert.Single(problems).ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Creates missing folders first, because WriteAllText does not. An existing file of that name
    /// is replaced.
    /// </summary>
    private void Write(string relative, string text)
    {
        string full = _root.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
