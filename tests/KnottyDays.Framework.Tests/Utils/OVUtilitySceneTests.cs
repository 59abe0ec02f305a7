/*
 * Tests the helpers that need a running engine: input, UI hits, scene objects, renderer sorting,
 * textures and prefabs. A HeadlessHost per test supplies the scene, and pointer events set on it
 * are seen by the code under test after the next Step. InputProbe samples from inside a frame
 * update, while UiLayer stands in the event system as a piece of UI. Tests that touch the disk
 * work in a temporary folder and delete it in a finally block, so a failed check leaves nothing
 * behind.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using Orvo;
using SkiaSharp;

namespace KnottyDays.Framework.Tests.Utils;

public sealed class OVUtilitySceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Records what <see cref="OVUtility.InputDown"/> answers in each frame.</summary>
    public sealed class InputProbe : Behaviour
    {
        public List<int> Answers { get; } = [];

        /// <summary>
        /// Asked during the frame update, because the answer holds for a single frame; one entry is
        /// added per step.
        /// </summary>
        protected override void OnUpdate() => Answers.Add(OVUtility.InputDown());
    }

    /// <summary>
    /// Reports a hit with no scene object whenever the point lies in its area, naming itself as the
    /// source of the hit.
    /// </summary>
    private sealed class UiLayer(Rect area) : IRaycaster
    {
        public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
        {
            if (area.Contains(screenPosition))
            {
                results.Add(new RaycastResult(null, Vector3.Zero, this));
            }
        }
    }

    [Fact]
    public void InputDown_answers_finger_zero_only_in_the_frame_the_press_began()
    {
        var probe = new SceneObject("probe").AddComponent<InputProbe>();
        _host.Step();

        _host.PointerDown(new Vector2(10, 10));
        _host.Step();
        _host.Step();
        _host.PointerUp(new Vector2(10, 10));
        _host.Step();

        // Four steps give four answers: -1 before the press, 0 in the frame it begins, -1 while it
        // is held and -1 after the release.
        Assert.Equal([-1, 0, -1, -1], probe.Answers);
    }

    [Fact]
    public void Pointer_over_ui_counts_ui_hits_only()
    {
        EventSystem.Current.AddRaycaster(new UiLayer(new Rect(0, 0, 100, 100)));

        _host.PointerMove(new Vector2(50, 50));
        _host.Step();
        // Read now and checked later, since the answer follows the current pointer position, which
        // the next lines move out of the 100×100 area.
        var over = OVUtility.IsPointerOverSceneObject(0);
        _host.PointerMove(new Vector2(500, 500));
        _host.Step();

        Assert.True(over);
        Assert.False(OVUtility.IsPointerOverSceneObject(0));
    }

    [Fact]
    public void Top_object_is_a_root_of_the_active_scene_found_by_name()
    {
        var parent = new SceneObject("Panel");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        // An inactive root must be found too, whereas "Child" is refused merely because it has a
        // parent.
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);

        Assert.Same(parent, OVUtility.GetTopObject("Panel"));
        Assert.Same(hidden, OVUtility.GetTopObject("Hidden"));
        Assert.Null(OVUtility.GetTopObject("Child"));
    }

    [Fact]
    public void DestroyChildren_removes_every_child_and_reset_restores_the_local_transform()
    {
        var parent = new SceneObject("Parent");
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i)).ToList();
        children.ForEach(c => c.Transform.SetParent(parent.Transform));
        // Position, scale and rotation all leave their defaults, so a reset that misses one of
        // them fails.
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);

        OVUtility.DestroyChildren(parent.Transform);
        OVUtility.ResetLocalTransform(parent.Transform);
        // The checks on IsDestroyed and ChildCount come after a full frame, so they do not require
        // the children to vanish inside the call.
        _host.Step();

        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (parent.Transform.LocalPosition, parent.Transform.LocalRotation, parent.Transform.LocalScale));
    }

    [Fact]
    public void Renderers_sort_by_layer_then_order_then_z()
    {
        // Builds a renderer with just the three sort keys set.
        SpriteRenderer Make(int layer, int order, float z)
        {
            var r = new SceneObject("r").AddComponent<SpriteRenderer>();
            r.SortingLayerId = layer;
            r.SortingOrder = order;
            r.Transform.Position = new Vector3(0, 0, z);
            return r;
        }

        List<SpriteRenderer> list = [Make(1, 0, 0), Make(0, 5, 0), Make(0, 5, -1), Make(0, 2, 9)];
        // Layer beats order: list[0] goes last with order 0 because its layer is 1. Order beats z:
        // list[3] goes first with z 9 because its order is 2. The two with order 5 are split by z,
        // -1 before 0. No two renderers tie on all keys, so List.Sort being unstable does not
        // matter.
        var expected = new[] { list[3], list[2], list[1], list[0] };

        list.Sort(OVUtility.RenederSorting);

        Assert.Equal(expected, list);
    }

    /// <summary>
    /// On the 0 to 255 scale, 0.5 and 0.5005 are 127.5 and about 127.6 and end up as the same byte,
    /// while 0.51 is about 130 and differs.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5005f, true)]
    [InlineData(0.5f, 0.51f, false)]
    public void Colours_compare_by_their_8_bit_channels(float a, float b, bool equal) =>
        Assert.Equal(equal, OVUtility.EqualColor32(new Color(a, 0, 1, 1), new Color(b, 0, 1, 1)));

    [Fact]
    public void SaveJPG_writes_a_picture_of_the_texture_and_refuses_unreadable_ones()
    {
        var folder = Directory.CreateTempSubdirectory("orvo-jpg-").FullName;
        try
        {
            // A dynamic texture gets its pixels from memory, so they can be read back for saving;
            // the one below is known only by its path and must be refused with one error.
            var texture = Texture.CreateDynamic(16, 8);
            var pixels = new byte[16 * 8 * 4];
            for (var i = 0; i < pixels.Length; i += 4)
            {
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (200, 120, 40, 255);
            }

            texture.SetPixels(pixels);
            var path = Path.Combine(folder, "shot.jpg");

            Assert.True(OVUtility.SaveJPG(path, texture));
            using var bitmap = SKBitmap.Decode(path);
            Assert.Equal((16, 8), (bitmap.Width, bitmap.Height));
            // JPEG is lossy, so the red value of 200 may come back up to 5 off.
            Assert.InRange(bitmap.GetPixel(5, 5).Red, 195, 205);

            using var log = Log.Capture();
            Assert.False(OVUtility.SaveJPG(path, new Texture("Atlas/MainAtlas.png", 4, 4)));
            Assert.Single(log.Messages(LogLevel.Error));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void InstantiateGO_copies_a_template_and_logs_a_missing_path()
    {
        var folder = Directory.CreateTempSubdirectory("orvo-prefab-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Prefabs"));
            // The smallest prefab used here: a format number and a named root. It is loaded as
            // "Prefabs/Door", without the extension.
            File.WriteAllText(Path.Combine(folder, "Prefabs", "Door.prefab.yaml"), "format: 1\nroot:\n  name: Door\n");
            // Created after the file is written, with its resource root set to the temporary
            // folder, so that resource paths resolve there.
            using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = folder });
            var template = Resources.Load<SceneObject>("Prefabs/Door");
            var copy = SceneTool.InstantiateGO("Prefabs/Door");
            using var log = Log.Capture();
            var missing = SceneTool.InstantiateGO("Prefabs/None");

            Assert.NotNull(copy);
            // Changing an instance must not change the loaded template, so the copy has to be
            // another object; its name gains "(Clone)".
            Assert.NotSame(template, copy);
            Assert.Equal("Door(Clone)", copy.Name);
            Assert.Null(missing);
            Assert.True(log.Contains(LogLevel.Error, "无法加载资源，路径为: Prefabs/None"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
