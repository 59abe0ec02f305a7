using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.e2e;

/// <summary>
/// The wordless coach of days 1 and 2, in the shipped game: the hand waits for the player to stop
/// touching, shows the next thing where it is on the screen, gives way to any touch, follows the day's
/// progress and stops when the day's gestures have been done.
/// </summary>
public sealed class TeachingHandTests : IDisposable
{
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private static TeachingHand Coach() => SceneObject.Find("Level1")?.GetComponent<TeachingHand>() ?? SceneObject.Find("Level2")!.GetComponent<TeachingHand>()!;

    private static TeachHandView View() => SceneObject.Find(TeachHandView.ObjectName)!.GetComponent<TeachHandView>()!;

    private static float HandAlpha() => View().Hand!.Color.a;

    // The fingertip's distance (screen points) from the centre of the named object's enabled collider.
    private static float FingerFrom(string name)
    {
        var target = SceneObject.Find(name)!;
        var centre = target.Transform is RectTransform rect ? Centre(rect) : Camera.Main!.WorldToScreenPoint(target.GetComponent<Collider2D>()!.Bounds.Center);
        var ring = View().Ring!.Transform.Position;
        return Vector2.Distance(new Vector2(ring.X, ring.Y), new Vector2(centre.X, centre.Y));
    }

    private static Vector3 Centre(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return (c[0] + c[2]) * 0.5f;
    }

    [Fact]
    public void Day_1_s_hand_taps_each_next_thing_after_a_pause_and_gives_way_to_a_touch()
    {
        using var host = game.Start(new PlayOneLevel(1));
        host.RunFor(1.5);
        Assert.Equal(-1, Coach().ShownStep);           // not while the player may still be looking
        host.RunFor(2.5);
        Assert.Equal(0, Coach().ShownStep);
        Assert.True(HandAlpha() > 0.5f);
        Assert.InRange(FingerFrom("Cabinet"), 0f, 2f);

        RealGame.Play(host, "tap @Cabinet");           // any touch hides it at once
        Assert.Equal(-1, Coach().ShownStep);
        Assert.Equal(0f, HandAlpha());
        host.RunFor(3.5);
        Assert.Equal(1, Coach().ShownStep);            // the cabinet is open: now the key inside
        Assert.InRange(FingerFrom("Key"), 0f, 2f);

        RealGame.Play(host, "tap @Key\nwait 0.5");
        host.RunFor(4);
        Assert.Equal(-1, Coach().ShownStep);           // not over the item-received panel
        RealGame.Play(host, "tap @Ok_Bt\nwait 3.5");
        Assert.Equal(2, Coach().ShownStep);            // the key's slot in the bar
        Assert.InRange(FingerFrom("Slot_sfq_d29_ys"), 0f, 2f);

        RealGame.Play(host, "tap @Slot_sfq_d29_ys\nwait 3.5");
        Assert.Equal(3, Coach().ShownStep);            // the key in hand: the drawer
        Assert.InRange(FingerFrom("Drawer"), 0f, 2f);

        RealGame.Play(host, "tap @Drawer\nwait 0.1");
        Assert.True(Coach().Done);
        Assert.Equal(0f, HandAlpha());
    }

    [Fact]
    public void Day_2_s_hand_drags_the_ghost_of_the_coin_from_its_slot_to_the_remote_until_a_drag_opens_it()
    {
        using var host = game.Start(new PlayOneLevel(2));
        RealGame.Play(host, "wait 0.5\ntap @Coin\nwait 0.5\ntap @Ok_Bt\nwait 3.4");
        var coach = Coach();
        Assert.Equal(1, coach.ShownStep);
        var view = View();
        var ghosts = new List<Vector3>();
        for (var i = 0; i < 160; i++)
        {
            host.Step();
            if (view.Ghost!.Color.a > 0.3f)
            {
                ghosts.Add(view.Ghost.Transform.Position);
            }
        }

        // The ghost carries the coin's picture from the slot to the remote.
        Assert.Equal("sfq_d29_jb", view.Ghost!.Sprite!.Name);
        var slot = Centre((RectTransform)SceneObject.Find("Slot_sfq_d29_jb")!.Transform);
        var remote = Camera.Main!.WorldToScreenPoint(SceneObject.Find("Remote")!.GetComponent<Collider2D>()!.Bounds.Center);
        Assert.Contains(ghosts, p => Vector2.Distance(new(p.X, p.Y), new(slot.X, slot.Y)) < 30f);
        Assert.Contains(ghosts, p => Vector2.Distance(new(p.X, p.Y), new(remote.X, remote.Y)) < 30f);

        RealGame.Play(host, "drag @Slot_sfq_d29_jb @Remote 0.8\nwait 0.5");
        Assert.True(coach.Done);
        host.RunFor(5);
        Assert.Equal(0f, HandAlpha());
    }
}
