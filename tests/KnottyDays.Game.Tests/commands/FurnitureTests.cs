/*
 * Tests the command that opens and closes furniture, from its sound and pictures to the items
 * inside and the tap area. Build assembles a target whose first child carries the open area and
 * whose second carries the closed one, then enables the command so that it collects these parts.
 * Each run of the "Tap" block flips the state, so tests execute it and step once before looking at
 * the result. Other tests leave parts out, to see the command carry on with its area unchanged and
 * to see what flowchart validation reports.
 */
using System.Numerics;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game.Tests.commands;

public sealed class FurnitureTests : IDisposable
{
    /// <summary>
    /// The two sizes differ in width, and the open area is also shifted by 1 in x, so a swap that
    /// copies only the size or only the offset is noticed.
    /// </summary>
    private static readonly Vector2 ClosedSize = new(2f, 3f);
    private static readonly Vector2 OpenSize = new(4f, 3f);
    private readonly GameFixture fx = new();

    public FurnitureTests()
    {
        var audios = Path.Combine(fx.ResourceFolder, "Audios");
        Directory.CreateDirectory(audios);
        foreach (var name in new[] { "KaiGuiZi", "chouti", "chuanglian", "delete" })
        {
            // The command finds its default sound by name under the resource root, which is an
            // empty temporary folder here. The clips the cases expect must therefore be copied in
            // before a block runs.
            File.Copy(TouchTriggerTests.RepositoryFile($"resources/Audios/{name}.ogg"), Path.Combine(audios, name + ".ogg"));
        }
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Holds the parts a test inspects after a run. Inside is the collider of an item in the
    /// furniture, which can be tapped only while it is open.
    /// </summary>
    private sealed record Furniture(Flowchart Flow, GzOrCtClickComponent Command, SceneObject Target, SpriteRenderer[] Pictures, BoxCollider2D Inside);

    /// <summary>A furniture object as levels build it: tap area on the target, open and closed areas on its first two children, pictures after them.</summary>
    private static Furniture Build(JiaJuType kind, MenBoxCountType shape)
    {
        var target = new SceneObject("Wardrobe");
        var box = target.AddComponent<BoxCollider2D>();
        box.Size = ClosedSize;
        if (shape == MenBoxCountType.ShuangKai)
        {
            target.AddComponent<PolygonCollider2D>().Points = Square(1f);
        }

        var clickable = target.AddComponent<Clickable2D>();
        // The order matters: "open" must become the first child and "close" the second, because
        // the areas are told apart by position. The pictures are added after both.
        foreach (var (name, size) in new[] { ("open", OpenSize), ("close", ClosedSize) })
        {
            var carrier = new SceneObject(name);
            carrier.Transform.SetParent(target.Transform);
            var area = carrier.AddComponent<BoxCollider2D>();
            area.Size = size;
            area.Offset = name == "open" ? new Vector2(1f, 0f) : Vector2.Zero;
            // The carriers only hold shapes to be copied to the target. Left enabled, they would
            // be tap areas of their own.
            area.Enabled = false;
            if (shape == MenBoxCountType.ShuangKai)
            {
                var polygon = carrier.AddComponent<PolygonCollider2D>();
                polygon.Points = Square(name == "open" ? 2f : 1f);
                polygon.Enabled = false;
            }
        }

        var pictures = new List<SpriteRenderer>();
        foreach (var name in new[] { "picture1", "picture2" })
        {
            var picture = new SceneObject(name);
            picture.Transform.SetParent(target.Transform);
            var renderer = picture.AddComponent<SpriteRenderer>();
            // Everything starts in the closed state: a curtain shows its first picture, other
            // kinds show none. The uneven colour values reveal a command that changes more than
            // the alpha.
            renderer.Color = new Color(0.9f, 0.8f, 0.7f, kind == JiaJuType.ChuangLian && name == "picture1" ? 1f : 0f);
            pictures.Add(renderer);
        }

        var inside = new SceneObject("Key").AddComponent<BoxCollider2D>();
        var flow = new SceneObject("Level").AddComponent<Flowchart>();
        var command = flow.AddBlock("Tap").AddCommand<GzOrCtClickComponent>();
        command.Target = clickable;
        command.jiaJuType = kind;
        command.boxCountType = shape;
        command.ItemArrys = [inside];
        command.Enabled = false; // the component takes its parts when it becomes enabled (at level load)
        command.Enabled = true;
        return new Furniture(flow, command, target, [.. pictures], inside);
    }

    /// <summary>
    /// Corners run anticlockwise from the lower left. The argument is half the side, so Square(2f)
    /// is 4 units wide.
    /// </summary>
    private static Vector2[] Square(float half) => [new(-half, -half), new(half, -half), new(half, half), new(-half, half)];

    /// <summary>
    /// Pairs each kind with the clip it must pick when none is set. Gz and BingXiang share one
    /// clip, and the door shape does not affect the choice.
    /// </summary>
    public static TheoryData<JiaJuType, MenBoxCountType, string> Kinds => new()
    {
        { JiaJuType.Gz, MenBoxCountType.ShuangKai, "KaiGuiZi" },
        { JiaJuType.Gz, MenBoxCountType.DanKai, "KaiGuiZi" },
        { JiaJuType.ChouTi, MenBoxCountType.DanKai, "chouti" },
        { JiaJuType.ChuangLian, MenBoxCountType.DanKai, "chuanglian" },
        { JiaJuType.ChuangLian, MenBoxCountType.ShuangKai, "chuanglian" },
        { JiaJuType.BingXiang, MenBoxCountType.ShuangKai, "KaiGuiZi" },
        { JiaJuType.Delete, MenBoxCountType.DanKai, "delete" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_run_opens_then_closes_with_its_sound_pictures_inside_and_tap_area(JiaJuType kind, MenBoxCountType shape, string sound)
    {
        var f = Build(kind, shape);
        Assert.False(f.Inside.Enabled); // closed at load: the inside cannot be tapped

        // Round 0 opens and round 1 closes, using the same command instance, so the state has to
        // survive between executions of the block.
        for (var round = 0; round < 2; round++)
        {
            var opening = round == 0;
            f.Flow.ExecuteBlock("Tap");
            fx.Host.Step();
            Assert.Equal(opening, f.Command.isopen);
            Assert.Equal(sound, f.Command.soundClip?.Name);
            // The second run comes one frame after the first, while the first sound is still
            // playing, so the count grows from 1 to 2.
            Assert.Equal(round + 1, AudioSystem.Current.OneShotsPlaying);
            Assert.Equal(opening, f.Inside.Enabled);

            // Pictures: all follow the state, except the curtain's first picture (the closed curtain).
            for (var i = 0; i < f.Pictures.Length; i++)
            {
                var shown = kind == JiaJuType.ChuangLian && i == 0 ? !opening : opening;
                Assert.Equal(shown ? 1f : 0f, f.Pictures[i].Color.a);
                // Showing and hiding may change only the alpha; the red given in Build has to
                // remain.
                Assert.Equal(0.9f, f.Pictures[i].Color.r, 3);
            }

            var box = f.Target.GetComponent<BoxCollider2D>()!;
            Assert.Equal(opening ? OpenSize : ClosedSize, box.Size);
            Assert.Equal(opening ? new Vector2(1f, 0f) : Vector2.Zero, box.Offset);
            if (shape == MenBoxCountType.ShuangKai)
            {
                Assert.Equal(Square(opening ? 2f : 1f), f.Target.GetComponent<PolygonCollider2D>()!.Points);
            }
        }

        Assert.Equal("Wardrobe Open:False", f.Command.GetSummary());
    }

    [Fact]
    public void Without_needArea_the_tap_area_never_changes_and_a_set_sound_is_kept()
    {
        var f = Build(JiaJuType.Gz, MenBoxCountType.DanKai);
        f.Command.needArea = false;
        var own = AudioClip.Silence("creak", 0.5f);
        // The clip is set after Build has already enabled the command and must still be there
        // after the run, so the default is chosen only when none is set.
        f.Command.soundClip = own;
        f.Flow.ExecuteBlock("Tap");
        fx.Host.Step();
        Assert.Equal(ClosedSize, f.Target.GetComponent<BoxCollider2D>()!.Size);
        Assert.Same(own, f.Command.soundClip);
    }

    [Fact]
    public void A_target_without_its_area_children_opens_its_pictures_and_keeps_its_area_instead_of_failing()
    {
        using var log = Log.Capture();
        var target = new SceneObject("Cupboard");
        target.AddComponent<BoxCollider2D>().Size = ClosedSize;
        var clickable = target.AddComponent<Clickable2D>();
        // The renderer sits on the target itself, so the target's own picture counts as well as
        // those of its children.
        var renderer = target.AddComponent<SpriteRenderer>();
        var flow = new SceneObject("Level").AddComponent<Flowchart>();
        var block = flow.AddBlock("Tap");
        var command = block.AddCommand<GzOrCtClickComponent>();
        command.boxCountType = MenBoxCountType.DanKai;
        command.Target = clickable;
        command.Enabled = false;
        command.Enabled = true;
        flow.ExecuteBlock("Tap");
        fx.Host.Step();
        Assert.True(command.isopen);
        Assert.False(block.IsExecuting);
        Assert.Equal(1f, renderer.Color.a);
        Assert.Equal(ClosedSize, target.GetComponent<BoxCollider2D>()!.Size);
        // The missing areas are reported by exactly one error, while the state, the picture and
        // the block all go on as in a normal opening.
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_level_validator_names_what_each_kind_and_door_shape_lacks()
    {
        var good = Build(JiaJuType.ChuangLian, MenBoxCountType.ShuangKai);
        Assert.Empty(good.Flow.Validate("level.yaml"));

        var flow = new SceneObject("Level2").AddComponent<Flowchart>();
        var bare = new SceneObject("Curtain");
        // Only a box is added. The door shape and needArea stay at their defaults, which call for
        // a polygon too and for both area children, so the one target draws four messages.
        bare.AddComponent<BoxCollider2D>();
        var command = flow.AddBlock("Tap").AddCommand<GzOrCtClickComponent>();
        command.Target = bare.AddComponent<Clickable2D>();
        command.jiaJuType = JiaJuType.ChuangLian;
        var missing = flow.AddBlock("Nothing").AddCommand<GzOrCtClickComponent>();
        var messages = flow.Validate("level.yaml").Select(i => i.Message).ToList();
        // The order is part of the check: blocks in the order they were added and, within a
        // command, target, open area, closed area, pictures. A command without a target gets one
        // message only, as the other checks have nothing to look at.
        Assert.Equal(
            [
                "Target 'Curtain': a ShuangKai door needs a BoxCollider2D and a PolygonCollider2D",
                "Target 'Curtain': needArea needs a first child (the open area) with a BoxCollider2D and a PolygonCollider2D",
                "Target 'Curtain': needArea needs a second child (the closed area) with a BoxCollider2D and a PolygonCollider2D",
                "Target 'Curtain': a ChuangLian needs two pictures (the closed curtain first, then the open one) among its sprite renderers",
                "Target: no furniture object (a Clickable2D)",
            ],
            messages);
        Assert.Equal("Error: No target", missing.GetSummary());
    }
}
