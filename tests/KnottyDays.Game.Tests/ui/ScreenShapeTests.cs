/*
 * Boots the real game headless at a given display size, then measures UI elements and sprites in
 * screen pixels and checks where they land. Each test gets its host from Start, which loads the
 * Loading scene and returns once the UI canvas exists and a few more frames have run. ScreenRect
 * turns a laid-out element into a pixel rectangle, and distances are divided by the canvas scale
 * factor when they are compared with canvas units. The test runner makes a new instance for each
 * shape, so each case has its own data folder, which Dispose removes.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.ui;

/// <summary>
/// The game scene on every screen shape the adaptation produces, from 9:21 to 3:4: the backdrops cover
/// the screen without being stretched, and what sits on a picture stays where the picture has it.
/// </summary>
public sealed class ScreenShapeTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps cases and parallel runs from reading each other's saved settings.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "knotty-shapes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The test's own using has closed the host by now. A missing folder or a file still
            // held open raises an IOException, which must not turn a passed layout check into a
            // failure.
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Width and height in pixels: 1080x2520 is 9:21, the tallest, and 1440x1920 is 3:4, the
    /// widest.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 1080, 2520 }, { 1080, 2340 }, { 1080, 1920 }, { 1440, 1920 } };

    /// <summary>
    /// The caller owns the returned host and must dispose it. Extra add-ons go after the Android
    /// one, as the enemy test does to open a single level.
    /// </summary>
    private HeadlessHost Start(int width, int height, params IHostAddOn[] addOns)
    {
        var host = new HeadlessHost(new GameHostOptions
        {
            StartScene = "Loading",
            ResourcesRoot = RepositoryFolders.Resources,
            DataFolder = dataFolder,
            Settings = GameHostOptions.SettingsInDataFolder,
            DisplayWidth = width,
            DisplayHeight = height,
            AddOns = [new AndroidDesktopAddOn(new Toasts()), .. addOns],
        });
        // The canvas has to exist before a test looks up paths below it; the extra frames run
        // before anything is measured.
        host.RunUntil(() => SceneObject.Find("UICanvas") is not null, 120);
        host.Step(3);
        return host;
    }

    /// <summary>Screen rectangle (x, y, width, height) of a UI element.</summary>
    private static (float X, float Y, float W, float H) ScreenRect(SceneObject obj)
    {
        // Corner 0 is taken as the bottom left and corner 2 as the top right, so their differences
        // are the width and height. This holds only for elements that are not rotated or mirrored.
        var c = ((RectTransform)obj.Transform).GetWorldCorners();
        return (c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_home_and_level_select_backdrops_cover_the_screen_and_keep_their_aspect(int width, int height)
    {
        using var host = Start(width, height);
        foreach (var path in (string[])["UICanvas/Home_Panel/Bg", "UICanvas/Level_Panel/Bg"])
        {
            // The picture and its four bands, each at its sprite's own aspect.
            var pieces = SceneObject.Find(path)!.GetComponentsInChildren<Image>();
            Assert.Equal(5, pieces.Length);
            var rects = new List<(float X, float Y, float W, float H)>();
            foreach (var piece in pieces)
            {
                var rect = ScreenRect(piece.SceneObject);
                var sprite = piece.ActiveSprite!;
                // Stretching would change width over height, so the drawn ratio must match the
                // sprite's to three decimals whatever the size.
                Assert.Equal(sprite.Rect.Width / sprite.Rect.Height, rect.W / rect.H, 3);
                rects.Add(rect);
            }

            // Samples a grid of points, one fortieth of the screen apart: on 1080x2520 that is
            // every 27 pixels across and every 63 up. A point counts as covered when it lies in
            // any one piece, and the half-pixel margin keeps rounding at the seams between pieces
            // from counting as a gap.
            for (var x = 0.5f; x < width; x += width / 40f)
            {
                for (var y = 0.5f; y < height; y += height / 40f)
                {
                    Assert.True(rects.Exists(r => x >= r.X - 0.5f && x <= r.X + r.W + 0.5f && y >= r.Y - 0.5f && y <= r.Y + r.H + 0.5f), $"{path} leaves ({x}, {y}) of the {width}x{height} screen bare");
                }
            }
        }
    }

    /// <summary>The tutorial's "How to play" ribbon heads its first picture on every shape (on a tall phone it used to float up onto the level select's own ribbon).</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void What_sits_on_a_picture_keeps_its_place_on_every_shape(int width, int height)
    {
        using var host = Start(width, height);
        var scale = SceneObject.Find("UICanvas")!.GetComponent<Canvas>()!.ScaleFactor;
        (string On, string Picture, float Above)[] pairs =
        [
            ("UICanvas/XinShouJiaoCheng_Panel2/HowToPlay", "UICanvas/XinShouJiaoCheng_Panel2/Show/Move", 240f),
            ("UICanvas/XinShouJiaoCheng_Panel/HowToPlay", "UICanvas/XinShouJiaoCheng_Panel/Show/Tap", 240f),
            ("UICanvas/Level_Panel/Title", "UICanvas/Level_Panel/Bg", 530f),
            ("UICanvas/Home_Panel/Logo", "UICanvas/Home_Panel/Bg", 400f),
            ("UICanvas/Home_Panel/Start_Bt", "UICanvas/Home_Panel/Bg", -360f),
        ];
        foreach (var (on, picture, above) in pairs)
        {
            var a = ScreenRect(SceneObject.Find(on)!);
            var b = ScreenRect(SceneObject.Find(picture)!);
            // Measures from centre to centre and converts pixels to canvas units, so one expected
            // number serves all shapes: 480 pixels at a scale of 2 give 240. A negative result
            // means below the centre, as for the start button at -360.
            var centreAbove = ((a.Y + (a.H / 2f)) - (b.Y + (b.H / 2f))) / scale;
            Assert.True(MathF.Abs(above - centreAbove) < 1f, $"{on} is {centreAbove} canvas units above the centre of {picture} on {width}x{height}, not {above}");
        }
    }

    /// <summary>Day 4's storm clouds start in sight, under the top bar and inside the screen, and reach the plane one at a time.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Day_4_s_enemies_start_in_the_play_area_under_the_top_bar(int width, int height)
    {
        using var host = Start(width, height, new PlayOneLevel(4));
        // The level's root is accepted under its plain name or with the clone suffix.
        host.RunUntil(() => SceneObject.Find("Level4(Clone)") is not null || SceneObject.Find("Level4") is not null, 300);
        host.Step(2);
        var bar = ScreenRect(SceneObject.Find("UICanvas/Top_Panel")!);
        var camera = Camera.Main!;
        // This stays in world units, like the enemy colliders it is compared with below; only the
        // checks against the bar and the screen edges use pixels.
        var craftTop = SceneObject.Find("Craft")!.GetComponent<BoxCollider2D>()!.Bounds.Max.Y;
        var arrivals = new List<float>();
        foreach (var enemy in KnottyDays.Platform.Core.EngineObject.FindObjectsOfType<Enemy>())
        {
            var bounds = enemy.GetComponent<SpriteRenderer>()!.Bounds;
            // The maximum corner gives the top and right edges on screen, the minimum corner the
            // left one.
            var top = camera.WorldToScreenPoint(bounds.Max);
            var bottomLeft = camera.WorldToScreenPoint(bounds.Min);
            Assert.True(top.Y <= bar.Y, $"{enemy.Name} reaches {top.Y} on the {width}x{height} screen, under the top bar from {bar.Y}");
            Assert.True(bottomLeft.X >= 0f && top.X <= width, $"{enemy.Name} is off the side of the {width}x{height} screen");
            // Colliders are measured here rather than sprites, because the time wanted is the time
            // to contact. The gap divided by the speed gives seconds: 16 units at speed 2 arrive
            // after 8 s.
            var reach = enemy.GetComponent<BoxCollider2D>()!.Bounds.Min.Y - craftTop;
            arrivals.Add(reach / enemy.speed);
        }

        // Enemies are found in no promised order, so the times are sorted before neighbours are
        // compared. Times of 8, 10 and 12 s pass; 8, 9 and 12 s fail, since the second comes only
        // 1 s after the first.
        arrivals.Sort();
        Assert.Equal(3, arrivals.Count);
        Assert.True(arrivals[0] > 7f && arrivals[1] - arrivals[0] > 1.5f && arrivals[2] - arrivals[1] > 1.5f, $"arrivals {string.Join(", ", arrivals)} s");
    }
}
