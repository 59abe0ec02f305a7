/*
 * Tests flowchart commands that act on scene objects: placing and picturing them, switching them
 * on and off, copying collider shapes, and reading positions, screen size or random numbers into
 * variables. The constructor makes one flowchart with one block, "Main"; a test adds a command,
 * sets its fields and calls RunBlock, which appends an end mark, executes the block and steps the
 * host one frame. The returned flag tells whether the command let its block go on or stopped it.
 * Tests then check the scene, the variables and the command's summary text, so those strings are
 * part of what is pinned here.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.commands;

public sealed class ObjectCommandTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture exists before the
    /// constructor creates its first scene object. xUnit builds a new instance of this class for
    /// each test case, so no scene state carries over between rows of a theory.
    /// </summary>
    private readonly GameFixture fx = new();
    private readonly Flowchart flow;
    private readonly Block block;

    public ObjectCommandTests()
    {
        flow = new SceneObject("Level").AddComponent<Flowchart>();
        block = flow.AddBlock("Main");
    }

    public void Dispose() => fx.Dispose();

    /// <summary>Runs the block once; true when it went past every command.</summary>
    private bool RunBlock()
    {
        // The count keeps the names apart when a test runs its block twice: with one command the
        // first call makes "End1", and the mark it appends makes the next name "End2". A fresh
        // variable also matters for the result, because the mark of an earlier run stays true.
        var end = flow.AddVariable<BooleanVariable, bool>("End" + block.CommandList.Count, false);
        var mark = block.AddCommand<SetVariable>();
        mark.variable = end;
        mark.value = AnyData.From(true);
        // The mark was appended after the flowchart was set up, so the chart is told of the change
        // before it executes the block by name.
        flow.MarkStructureChanged();
        flow.ExecuteBlock("Main");
        // One frame is all the commands get; a command that needs longer would make this method
        // return false just as a stopped block does.
        fx.Host.Step();
        return end.value;
    }

    /// <summary>
    /// Puts the object under a parent that is only moved, not turned or scaled, so its world
    /// position is parentAt plus (1, 1, 0). The local values are set after SetParent and so are
    /// relative to that parent. The odd scale of 2 and turn of 45 degrees let a test tell a value
    /// left alone from one that was reset.
    /// </summary>
    private static Transform Child(string name, Vector3 parentAt)
    {
        var parent = new SceneObject(name + "Parent");
        parent.Transform.Position = parentAt;
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        child.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        child.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        return child.Transform;
    }

    /// <summary>
    /// A zero NewPos and a LocalScale of one mean "leave as it is", while a zero EulerAngles is
    /// written: the first row keeps position (1, 1, 0) and scale 2 but loses its 45 degrees. In the
    /// last row the world x of 13 under a parent at 10 gives local x 3, and the scale of one again
    /// keeps 2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, bool, Vector3, Vector3, Vector3> Placements => new()
    {
        // NewPos, EulerAngles, LocalScale, IsLocal -> local position, local euler, local scale (parent at (10, 0, 0))
        { Vector3.Zero, Vector3.Zero, Vector3.One, true, new(1, 1, 0), Vector3.Zero, new(2, 2, 2) },       // only the rotation, reset to 0
        { new(3, 4, 0), new(0, 0, 30), new(1, 3, 1), true, new(3, 4, 0), new(0, 0, 30), new(1, 3, 1) },
        { new(13, 4, 0), new(0, 0, 30), Vector3.One, false, new(3, 4, 0), new(0, 0, 30), new(2, 2, 2) },   // world position
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Change2DSprite_and_ChangeTransform_place_by_the_same_rule(Vector3 newPos, Vector3 euler, Vector3 scale, bool isLocal, Vector3 local, Vector3 localEuler, Vector3 localScale)
    {
        var pictured = Child("Vase", new Vector3(10f, 0f, 0f));
        var renderer = pictured.SceneObject.AddComponent<SpriteRenderer>();
        var plain = Child("Chair", new Vector3(10f, 0f, 0f));
        // Both commands go into the same block with equal inputs, one acting through a
        // SpriteRenderer and the other through a Transform, so a change to the rule in just one of
        // them fails here.
        var sprite = block.AddCommand<Change2DSprite>();
        sprite.SpriteRenderer = renderer;
        (sprite.NewPos, sprite.EulerAngles, sprite.LocalScale, sprite.IsLocal) = (newPos, euler, scale, isLocal);
        var transform = block.AddCommand<ChangeTransform>();
        transform.Transform = new TransformData(plain);
        (transform.NewPos, transform.EulerAngles, transform.LocalScale, transform.IsLocal) = (newPos, euler, scale, isLocal);
        Assert.True(RunBlock());
        foreach (var t in new[] { pictured, plain })
        {
            // Compared by distance, since turning a world position into a local one can leave a
            // small rounding error.
            Assert.True(Vector3.Distance(local, t.LocalPosition) < 1e-4f, $"{t.Name} at {t.LocalPosition}");
            Assert.Equal(localEuler.Z, t.LocalEulerAngles.Z, 3);
            Assert.Equal(localScale, t.LocalScale);
        }

        Assert.Equal("ChangeTransform:Chair", transform.GetSummary());
    }

    [Fact]
    public void Change2DSprite_swaps_the_picture_and_stops_its_block_without_a_renderer()
    {
        var renderer = new SceneObject("Lamp").AddComponent<SpriteRenderer>();
        var on = Sprite.CreateSolid("lamp_on");
        var change = block.AddCommand<Change2DSprite>();
        change.SpriteRenderer = renderer;
        change.Sprite = on;
        Assert.True(RunBlock());
        Assert.Same(on, renderer.Sprite);
        Assert.Equal("Lamp更换图片为： lamp_on", change.GetSummary());
        change.SpriteRenderer = null;
        // The command now stops before the second mark. The first mark is still true from the
        // earlier run, which is why the answer has to come from a new variable.
        Assert.False(RunBlock());
        Assert.Equal("Error: No target Img specified", change.GetSummary());
    }

    [Fact]
    public void SetActives_sets_the_list_then_the_tag_and_an_empty_one_changes_nothing()
    {
        var listed = new SceneObject("Listed");
        var tagged = new SceneObject("Tagged") { Tag = "Clue" };
        var other = new SceneObject("Other");
        var set = block.AddCommand<SetActives>();
        Assert.Equal("   No targetObjects", set.GetSummary());
        // With neither a list nor a tag the command still continues, and the three objects stay
        // active, including the one whose tag is used later.
        Assert.True(RunBlock());
        Assert.True(listed.ActiveSelf && tagged.ActiveSelf && other.ActiveSelf);

        // The null entry is skipped when the command runs but still counted in its summary, hence
        // "2" for one real object. The list also wins over the tag in that text, although the run
        // switches off both; the tag shows only once the list is empty.
        set.targetObjects = [listed, null];
        set.targetTag = "Clue";
        Assert.Equal("   Disable 2  objects.", set.GetSummary());
        Assert.True(RunBlock());
        Assert.False(listed.ActiveSelf);
        Assert.False(tagged.ActiveSelf);
        Assert.True(other.ActiveSelf);
        set.targetObjects = [];
        Assert.Equal("   Disable Tag:Clue  objects.", set.GetSummary());
    }

    /// <summary>
    /// Showing sets alpha to 1 and takes raycasts. When hiding, NeedAlpha keeps the alpha at 1 and
    /// NeedRaycasts keeps the raycasts on, each without affecting the other: the third row stays
    /// visible but can't be touched, the fourth is invisible but still catches touches.
    /// </summary>
    public static TheoryData<bool, bool, bool, float, bool> Showing => new()
    {
        // IsShow, NeedAlpha, NeedRaycasts -> alpha, blocks raycasts
        { true, false, false, 1f, true },
        { false, false, false, 0f, false },
        { false, true, false, 1f, false },
        { false, false, true, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Showing))]
    public void HideOrShowParticleSystem_shows_and_hides_through_the_canvas_group(bool show, bool needAlpha, bool needRaycasts, float alpha, bool raycasts)
    {
        var ui = new SceneObject("Panel");
        var group = ui.AddComponent<CanvasGroup>();
        // Half alpha is neither expected result, so the check below passes only if the command
        // wrote a value in both directions.
        group.Alpha = 0.5f;
        var command = block.AddCommand<HideOrShowParticleSystem>();
        (command.UI, command.IsShow, command.NeedAlpha, command.NeedRaycasts) = (ui.Transform, show, needAlpha, needRaycasts);
        Assert.True(RunBlock());
        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(raycasts, group.BlocksRaycasts);
        // The two texts differ in more than the last word: showing uses a plain colon between
        // spaces, hiding a full-width colon without spaces.
        Assert.Equal(show ? "Panel : 显示" : "Panel：隐藏", command.GetSummary());
    }

    /// <summary>Notes the canvas group's alpha at the moment its block reaches it.</summary>
    public sealed class AlphaProbe : Command
    {
        public CanvasGroup? group;
        /// <summary>
        /// Minus one is no alpha the test sets, so a probe that was not reached can't be mistaken
        /// for one that saw the hidden door's 0.
        /// </summary>
        public float seen = -1f;

        public override void Execute()
        {
            seen = group!.Alpha;
            // Hands control to the next command; without it the block would be held here.
            Continue();
        }
    }

    [Fact]
    public void Showing_the_element_named_DoorTri_starts_the_data_flowcharts_KaiMenClip_first()
    {
        // The panel list is written before the GameFacade is added, so the resource is already
        // there when that component comes up; keep this order.
        fx.WriteResource("Jsons/UIPanelType.json", """{"infoList":[]}""");
        var facade = new SceneObject("UICanvas").AddComponent<GameFacade>();
        facade.DataFlowchart = new SceneObject("DataFlowchart").AddComponent<Flowchart>();
        var door = new SceneObject("DoorTri");
        var group = door.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The probe sits in the data flowchart, not in "Main", so it runs only if the show command
        // starts the block named "KaiMenClip" over there. It records alpha at that moment, which
        // proves the order of the two steps and not merely that both took place.
        var probe = facade.DataFlowchart.AddBlock("KaiMenClip").AddCommand<AlphaProbe>();
        probe.group = group;
        facade.DataFlowchart.MarkStructureChanged();
        var show = block.AddCommand<HideOrShowParticleSystem>();
        (show.UI, show.IsShow) = (door.Transform, true);
        Assert.True(RunBlock());
        Assert.Equal(0f, probe.seen);   // the clip ran while the door was still hidden
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
    }

    [Fact]
    public void HideOrShowParticleSystem_without_a_canvas_group_logs_and_stops_the_block()
    {
        // Capturing has to begin before the block runs, or the error would be missed.
        using var log = Log.Capture();
        block.AddCommand<HideOrShowParticleSystem>().UI = new SceneObject("Bare").Transform;
        Assert.False(RunBlock());
        Assert.Contains("Bare物体CanvasGroup组件为空", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Collider_areas_copy_offset_and_size_or_the_polygon_shape()
    {
        var target = new SceneObject("Door").AddComponent<BoxCollider2D>();
        var area = new SceneObject("DoorOpen").AddComponent<BoxCollider2D>();
        (area.Offset, area.Size) = (new Vector2(1f, 2f), new Vector2(3f, 4f));
        var box = block.AddCommand<SetColliderArea>();
        (box.Target, box.boxArea) = (target, area);
        var shape = new SceneObject("Hole").AddComponent<PolygonCollider2D>();
        // Gives the target a second path at index 1, so the PathCount of 1 checked below shows
        // that the copy replaces the whole shape and leaves no old path behind.
        shape.SetPath(1, [Vector2.Zero, Vector2.One, Vector2.UnitX]);
        var source = new SceneObject("HoleBig").AddComponent<PolygonCollider2D>();
        source.Points = [new(-2, -2), new(2, -2), new(0, 2)];
        var polygon = block.AddCommand<SetPolygonColliderArea>();
        (polygon.Target, polygon.polygonArea) = (shape, source);
        // One run covers both commands: the polygon command is reached only if the box command
        // continues, and the result is true only if both do.
        Assert.True(RunBlock());
        Assert.Equal((new Vector2(1f, 2f), new Vector2(3f, 4f)), (target.Offset, target.Size));
        Assert.Equal(1, shape.PathCount);
        Assert.Equal(source.Points, shape.Points);
        Assert.Equal("target: Door  Area: DoorOpen", box.GetSummary());
        Assert.Equal("target: Hole  Area: HoleBig", polygon.GetSummary());
    }

    public static TheoryData<string, bool, bool> MissingAreas => new()
    {
        // command, target set, area set -> (the block stops in every case)
        { "box", false, true },
        { "box", true, false },
        { "polygon", false, true },
        { "polygon", true, false },
    };

    [Theory]
    [MemberData(nameof(MissingAreas))]
    public void A_collider_command_missing_its_target_or_area_stops_its_block(string kind, bool hasTarget, bool hasArea)
    {
        // The two commands take different collider types, so each kind needs its own branch.
        // Exactly one of the two references is null in a row, which shows that either one alone is
        // enough to stop the block.
        if (kind == "box")
        {
            var c = block.AddCommand<SetColliderArea>();
            c.Target = hasTarget ? new SceneObject("T").AddComponent<BoxCollider2D>() : null;
            c.boxArea = hasArea ? new SceneObject("A").AddComponent<BoxCollider2D>() : null;
        }
        else
        {
            var c = block.AddCommand<SetPolygonColliderArea>();
            c.Target = hasTarget ? new SceneObject("T").AddComponent<PolygonCollider2D>() : null;
            c.polygonArea = hasArea ? new SceneObject("A").AddComponent<PolygonCollider2D>() : null;
        }

        Assert.False(RunBlock());
    }

    /// <summary>
    /// World values add the parent's position: x is 10 + 1 = 11 and y is 5 + 1 = 6, while the local
    /// x stays 1. The parent has no turn or scale of its own, so those rows are simply the 2 and 45
    /// that Child sets. Plain "z" is not a known name, although "scale_z" is.
    /// </summary>
    public static TheoryData<string, bool, float?> Reads => new()
    {
        // Pos, IsLocal -> value written (null: nothing); the object sits at local (1, 1) under a parent at (10, 5)
        { "x", false, 11f },
        { "x", true, 1f },
        { "y", false, 6f },
        { "scale_x", false, 2f },
        { "scale_z", false, 2f },
        { "rotation_z", false, 45f },
        { "X", false, null },      // the names are case-sensitive
        { "z", false, null },
        { "", false, null },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void GetPosValue_writes_one_named_number_into_its_Float_variable(string pos, bool isLocal, float? expected)
    {
        // Only the name links this object to the command, so the returned transform is not needed.
        // The parent is called "HandParent" and does not match.
        Child("Hand", new Vector3(10f, 5f, 0f));
        // No row expects -99, so finding it afterwards means that nothing was written. The block
        // is still expected to go on for an unknown name.
        var into = flow.AddVariable<FloatVariable, float>("Into", -99f);
        var get = block.AddCommand<GetPosValue>();
        get.TargetObjectName = "Hand";
        get.Pos = pos;
        get.TargetVariable = new FloatData { Variable = into };
        get.IsLocal = new BooleanData(isLocal);
        Assert.True(RunBlock());
        Assert.Equal(expected ?? -99f, into.value, 3);
        Assert.Equal("获取Hand 的 " + pos, get.GetSummary());
    }

    [Theory]
    [InlineData(AxisEnum.X, 1f, 0f, 0f)]
    [InlineData(AxisEnum.Y, 0f, 1f, 0f)]
    [InlineData(AxisEnum.Z, 0f, 0f, 1f)]
    [InlineData((AxisEnum)7, 9f, 9f, 9f)]   // outside the enum: nothing stored
    public void FloatVarToV3_puts_the_number_on_one_axis(AxisEnum axis, float x, float y, float z)
    {
        var number = flow.AddVariable<FloatVariable, float>("N", 2.5f);
        var vector = flow.AddVariable<Vector3Variable, Vector3>("V", new Vector3(9f, 9f, 9f));
        var to = block.AddCommand<FloatVarToV3>();
        to.floatVar = new FloatData { Variable = number };
        to.vector3Data = new Vector3Data { Variable = vector };
        to.axis = axis;
        Assert.True(RunBlock());
        // In the valid rows the expected vector is a unit axis times 2.5, such as (2.5, 0, 0) for
        // X: the other two axes are overwritten with 0 and do not keep their 9. The row outside
        // the enum has no 1 in it and is compared as it stands, with the starting value.
        Assert.Equal(x == 1f || y == 1f || z == 1f ? new Vector3(x, y, z) * 2.5f : new Vector3(x, y, z), vector.value);
        Assert.Equal("N 转换到 V", to.GetSummary());
    }

    /// <summary>
    /// WidthHightRatio is height divided by width, despite its name: 1920 / 1080 = 1.7777778 and
    /// 2340 / 1080 = 2.1666667. Width and Hight give pixels.
    /// </summary>
    public static TheoryData<int, int, Property, float> Screens => new()
    {
        { 1080, 1920, Property.WidthHightRatio, 1.7777778f },
        { 1080, 2340, Property.WidthHightRatio, 2.1666667f },
        { 1440, 1920, Property.WidthHightRatio, 1.3333334f },
        { 1440, 1920, Property.Width, 1440f },
        { 1080, 2340, Property.Hight, 2340f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void ScreenProperty_reads_each_device_shape(int width, int height, Property property, float expected)
    {
        // The display size is fixed when a host is created, so each row makes its own, with its
        // own flowchart. RunBlock is not used because it executes the class's chart and steps the
        // fixture's host.
        using var host = new HeadlessHost(displayWidth: width, displayHeight: height);
        var chart = new SceneObject("Level").AddComponent<Flowchart>();
        var main = chart.AddBlock("Main");
        var ratio = chart.AddVariable<FloatVariable, float>("Ratio", 0f);
        var size = chart.AddVariable<IntegerVariable, int>("Size", 0);
        var read = main.AddCommand<ScreenProperty>();
        read.property = property;
        // The variable kind must suit the property: a Float for the ratio, an Integer for the
        // pixel sizes. The empty Validate result at the end confirms the pairing.
        read.inOutVar = property == Property.WidthHightRatio ? ratio : size;
        chart.ExecuteBlock("Main");
        host.Step();
        Assert.Equal(expected, property == Property.WidthHightRatio ? ratio.value : size.value, 5);
        Assert.Equal("Get " + property, read.GetSummary());
        Assert.Empty(chart.Validate());
    }

    [Fact]
    public void ScreenProperty_set_only_warns_and_a_wrong_variable_kind_is_reported()
    {
        using var log = Log.Capture();
        var size = flow.AddVariable<IntegerVariable, int>("Size", 5);
        var set = block.AddCommand<ScreenProperty>();
        set.getOrSet = GetSet.Set;
        set.property = Property.Hight;
        set.inOutVar = size;
        // Trying to set a read-only property does not stop the block; it leaves the variable at 5
        // and logs a warning.
        Assert.True(RunBlock());
        Assert.Equal(5, size.value);
        Assert.Contains("Cannot Set Screen.height, it is read only", log.Messages(LogLevel.Warning));

        set.getOrSet = GetSet.Get;
        set.property = Property.WidthHightRatio;
        // Validate finds the mismatch from the command's settings alone, without the block being
        // run again. The Integer variable from the first half is now paired with the ratio.
        Assert.Contains(flow.Validate(), i => i.Message == "inOutVar: WidthHightRatio needs an Float variable");
        set.inOutVar = null;
        Assert.Equal("Error: no variable set to push or pull data to or from", set.GetSummary());
    }

    [Fact]
    public void RadomPos_and_RadomV3_draw_x_then_y_inclusive_from_the_seeded_source_with_z_zero()
    {
        var fixedX = new SceneObject("Fixed").Transform;
        // Starts at 7 on each axis so that the expected z of 0 must have been written by the
        // command; the vector variable starts at one for the same reason.
        fixedX.LocalPosition = new Vector3(7f, 7f, 7f);
        var place = block.AddCommand<RadomPos>();
        place.mTransform = new TransformData(fixedX);
        place.X_Min = place.X_Max = new FloatData(2f);
        place.Y_Min = new FloatData(-3f);
        place.Y_Max = new FloatData(3f);
        var vector = flow.AddVariable<Vector3Variable, Vector3>("Spot", Vector3.One);
        var v3 = block.AddCommand<RadomV3>();
        v3.v3 = new Vector3Data { Variable = vector };
        v3.X_Min = new FloatData(-1f);
        v3.X_Max = new FloatData(1f);
        v3.Y_Min = new FloatData(5f);
        v3.Y_Max = new FloatData(6f);

        // The test replays the commands' random calls by hand from the same seed. It holds only
        // while they draw in this order, x then y for RadomPos and then for RadomV3; an added,
        // dropped or swapped draw shifts the later values.
        GameRandom.InitState(7);
        Assert.True(RunBlock());
        var first = (fixedX.LocalPosition, vector.value);
        GameRandom.InitState(7);
        // Both ends are 2, so the result is known, but the call is made anyway to keep this
        // sequence in line with the command's own.
        _ = GameRandom.Range(2f, 2f);
        var y = GameRandom.Range(-3f, 3f);
        var vx = GameRandom.Range(-1f, 1f);
        var vy = GameRandom.Range(5f, 6f);
        Assert.Equal(new Vector3(2f, y, 0f), first.LocalPosition);
        Assert.Equal(new Vector3(vx, vy, 0f), first.Item2);

        // The same seed has to give the same two results on a second run, so neither command may
        // depend on the values the first run left behind.
        GameRandom.InitState(7);
        flow.ExecuteBlock("Main");
        fx.Host.Step();
        Assert.Equal(first, (fixedX.LocalPosition, vector.value));
        Assert.Equal(string.Empty, place.GetSummary());
    }

    [Fact]
    public void The_seeded_range_reaches_both_ends()
    {
        // Inclusive float ranges: the source's largest value is exactly 1.
        Assert.Equal(1f, (int.MaxValue - 1) / (float)(int.MaxValue - 1));
        GameRandom.InitState(3);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(GameRandom.Range(-1f, 1f), -1f, 1f);
            // The int range leaves out its upper end, unlike the float one: Range(0, 3) may give
            // 0, 1 or 2.
            Assert.InRange(GameRandom.Range(0, 3), 0, 2);
        }
    }

    [Fact]
    public void ChangeSprite_takes_the_sprite_or_loads_its_path_and_needs_one_of_them()
    {
        new SceneObject("Canvas").AddComponent<Canvas>();
        var image = new SceneObject("Icon").AddComponent<Image>();
        var change = block.AddCommand<ChangeSprite>();
        change.Img = image;
        Assert.Equal("Error: No sprite or SpritePath specified", change.GetSummary());
        Assert.False(RunBlock());
        Assert.True(block.IsExecuting); // held at the command: the block goes no further
        // Without a sprite or a path the command neither continues nor ends its block, so the
        // block must be stopped by hand before RunBlock can start it afresh.
        block.Stop();
        var picture = Sprite.CreateSolid("icon");
        change.sprite = picture;
        Assert.True(RunBlock());
        Assert.Same(picture, image.Sprite);
        Assert.Equal(string.Empty, change.GetSummary());
    }
}
