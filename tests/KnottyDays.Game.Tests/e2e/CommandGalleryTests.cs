/*
 * Plays the command gallery scene from its input script in a headless host and compares the final
 * state of its objects with what their commands should leave behind. Start creates the host with a
 * seed and display size, Play runs the script to its end, and Get looks up objects below the
 * scene's root. One test checks the whole gallery for one seed; the other plays it twice to
 * compare the random positions. Lookups go through the running scene, so they have to happen
 * before the host is disposed.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Scripting;
using KnottyDays.Platform.Tweening;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.e2e;

/// <summary>
/// The command gallery scene, headless, played by its input script (the one the window test and level
/// authors run): every thing of the gallery ends in the state its commands give it, and nothing is logged
/// beyond information.
/// </summary>
public sealed class CommandGalleryTests
{
    /// <summary>
    /// The seed fixes the random commands. The default size is the 1080 x 1920 display, on which
    /// the tall plant stays hidden.
    /// </summary>
    private static HeadlessHost Start(int seed, int width = 1080, int height = 1920) =>
        new(new GameHostOptions { StartScene = "CommandGallery", ResourcesRoot = RepositoryFolders.Resources, Seed = seed, DisplayWidth = width, DisplayHeight = height });

    /// <summary>
    /// Paths are relative to the gallery's root object. A wrong path throws with its name, which is
    /// easier to trace than a null reference inside an assertion.
    /// </summary>
    private static SceneObject Get(string path) =>
        SceneObject.Find("CommandGallery(Clone)")!.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no {path} in the gallery");

    private static InputScriptPlayer Play(HeadlessHost host) =>
        InputScriptPlayer.Run(host, InputScript.Load(RepositoryFolders.PathOf("tests/KnottyDays.Game.Tests/e2e/command-gallery.txt")));

    [Fact]
    public void The_gallery_script_leaves_every_thing_in_the_state_its_commands_give_it()
    {
        using var log = Log.Capture();
        using var host = Start(seed: 5);
        var player = Play(host);
        Assert.Null(player.Error);
        // Anything above information fails the test and prints its text, apart from messages about
        // screenshots.
        Assert.Empty(log.Entries.Where(e => e.Level != LogLevel.Info && !e.Message.Contains("screenshot", StringComparison.Ordinal)).Select(e => e.Message));
        var flow = SceneObject.Find("CommandGallery(Clone)")!.GetComponent<Flowchart>()!;
        // No block may still be running; otherwise the values below would be a moment in the
        // middle of a command and not its result.
        Assert.Empty(flow.Blocks.Where(b => b.IsExecuting).Select(b => b.BlockName));
        Sprite? SpriteOf(string path) => Get(path).GetComponent<SpriteRenderer>()!.Sprite;
        // Finds the open-and-close command by the name of its target. Single throws when no
        // command or more than one has that target, so target names must stay unique among these
        // commands.
        bool Open(string path) => flow.Blocks.SelectMany(b => b.CommandList).OfType<GzOrCtClickComponent>().Single(c => c.Target!.Name == path).isopen;

        // Motion
        Assert.Equal(0, Tweens.Count(Get("Clock")));
        Assert.Equal(0f, Get("Clock").Transform.EulerAngles.Z, 2);
        Assert.Equal(1f, Get("TV/On").GetComponent<SpriteRenderer>()!.Color.a, 3);
        Assert.Equal("lamp_on", SpriteOf("Lamp")?.Name);
        Assert.True(flow.Blocks.SelectMany(b => b.CommandList).OfType<CircleMove>().Single().angle > 1000f); // orbiting since the first taps
        Assert.Equal(new Vector3(3f, -3f, 0f), Get("Key").Transform.Position);
        Assert.Equal("lock_open", SpriteOf("Lock")?.Name);
        Assert.Equal(new Vector3(-2.2f, -7f, 0f), Get("Box").Transform.Position);
        // The end point of this move is compared with a small tolerance, as floating-point steps
        // need not land on it exactly.
        Assert.True(Vector3.Distance(new Vector3(-0.3f, -10f, 0f), Get("Cat").Transform.Position) < 1e-3f);
        var coin = Get("Coin").Transform.Position;
        // The coin's place is random, so the test checks the area it may land in and not one
        // point.
        Assert.InRange(coin.X, -3.9f, -0.6f);
        Assert.InRange(coin.Y, 0.2f, 2.4f);

        // Touch
        Assert.NotEqual(0f, Get("Yarn").Transform.EulerAngles.Z);
        Assert.Equal("cat_sleep", SpriteOf("Kitty")?.Name);
        Assert.Equal("window_dusk", SpriteOf("Window")?.Name);
        // The note is hidden through its alpha, unlike the spoiler below it, which is switched off
        // as an object.
        Assert.Equal(0f, Get("GalleryUI/Note").GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal("keypad", Get("GalleryUI/Note/Code").GetComponent<Image>()!.Sprite?.Name);
        Assert.False(Get("GalleryUI/Note/Spoiler").ActiveSelf);
        Assert.False(Get("GalleryUI/Shuffle_Bt/Badge").GetComponent<Image>()!.RaycastTarget);

        // Furniture
        Assert.True(Open("Curtain") && Open("Wardrobe") && Open("Cabinet") && Open("Fridge") && Open("Drawer"));
        Assert.False(Open("Bin"));
        Assert.Equal(0f, Get("Curtain/Closed").GetComponent<SpriteRenderer>()!.Color.a);
        Assert.Equal(1f, Get("Curtain/Opened").GetComponent<SpriteRenderer>()!.Color.a);
        // Opening the wardrobe also changes its collider, so the touch area is checked along with
        // the picture.
        Assert.Equal(new Vector2(6f, 4.8f), Get("Wardrobe").GetComponent<BoxCollider2D>()!.Size);
        Assert.False(Get("Cabinet/SilverKey").ActiveSelf);
        Assert.False(Get("Drawer/Battery").ActiveSelf);
        Assert.Equal(0f, Get("Bin/Opened").GetComponent<SpriteRenderer>()!.Color.a);

        // Objects and properties
        Assert.Equal(12f, Get("Picture").Transform.EulerAngles.Z, 2);
        Assert.Equal("door_open", SpriteOf("Door")?.Name);
        Assert.Equal((new Vector2(2.4f, 5.8f), new Vector2(0.3f, -0.2f)), (Get("Door").GetComponent<BoxCollider2D>()!.Size, Get("Door").GetComponent<BoxCollider2D>()!.Offset));
        // The door's outline is compared with the one on its Doorway child, so editing the child's
        // points in the scene needs no change here.
        Assert.Equal(Get("Door/Doorway").GetComponent<PolygonCollider2D>()!.Points, Get("Door").GetComponent<PolygonCollider2D>()!.Points);
        Assert.Equal(0f, Get("CoinArea/LuckyCoin").Transform.LocalPosition.Z);
        // The random spot is kept in a flowchart variable, which gives an exact value to compare
        // with.
        Assert.Equal(flow.GetVariable<Vector3Variable>("twinSpot")!.value, Get("CoinArea/Twin").Transform.LocalPosition);
        Assert.True(Get("GiftBox/Gift1").ActiveSelf && Get("GiftBox/Gift2").ActiveSelf && Get("GiftBox/Gift3").ActiveSelf);
        // Ball and Tabby must share one X, and that X must also be the one stored in catX.
        Assert.Equal(Get("Floor/Tabby").Transform.LocalPosition.X, Get("Floor/Ball").Transform.LocalPosition.X, 3);
        Assert.Equal(flow.GetFloatVariable("catX"), Get("Floor/Tabby").Transform.LocalPosition.X, 3);
        Assert.False(Get("TallPlant").ActiveSelf);
        Assert.Equal(-78.6f, Camera.Main!.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_same_seed_replays_the_random_moves_and_a_tall_screen_shows_the_plant()
    {
        Vector3[] RandomSpots(int seed, int height)
        {
            // The using ends the first host before the second run starts, so the two galleries do
            // not exist side by side.
            using var host = Start(seed, height: height);
            Assert.Null(Play(host).Error);
            // The limit of 2000 separates the two heights used here: 1920 hides the plant and 2340
            // shows it.
            Assert.Equal(height > 2000, Get("TallPlant").ActiveSelf);
            return [Get("Coin").Transform.Position, Get("CoinArea/LuckyCoin").Transform.Position, Get("Floor/Tabby").Transform.Position];
        }

        // The runs share the seed but not the height, so equal positions show that the display
        // height does not influence the random moves.
        Assert.Equal(RandomSpots(9, 1920), RandomSpots(9, 2340));
    }
}
