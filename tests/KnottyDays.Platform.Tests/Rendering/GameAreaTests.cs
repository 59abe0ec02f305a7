using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tests.UI;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.Rendering;

/// <summary>
/// A strip reserved along the bottom (a banner's): the game area keeps the display's shape above it,
/// the camera and the game's canvases draw and take taps only there, the whole-display overlays
/// everywhere.
/// </summary>
public sealed class GameAreaTests
{
    [Fact]
    public void The_scene_and_the_game_s_canvases_keep_to_the_area_above_the_strip()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(-4f, -9f, 0f); // near the display's bottom edge
        floor.AddComponent<SpriteRenderer>().Sprite = Sprite.CreateSolid();
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        new SceneObject("Wall").AddComponent<BoxCollider2D>().Size = new Vector2(30f, 2f); // wider than the view
        var game = UiFixture.Canvas("Game");
        game.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var bar = UiFixture.Element<Image>("Bar", game, new Vector2(300f, -860f), new Vector2(200f, 200f));
        var overlay = UiFixture.Canvas("Overlay", 100);
        overlay.FullWindow = true;
        var banner = UiFixture.Element<Image>("Banner", overlay, new Vector2(0f, -900f), new Vector2(1000f, 100f));
        host.Engine.SetBottomInset(192f);
        host.Step();

        // 90 % of the height above the strip, so 90 % of the width, centred.
        Assert.Equal(new Rect(54f, 192f, 972f, 1728f), Display.GameArea);
        var drawArea = new Rect(54f, 0f, 972f, 1728f);
        var items = host.LastRenderList!.Items.ToArray();
        Assert.Equal([(true, drawArea), (true, drawArea)], items.Where(i => i.Owner is SpriteRenderer || i.Owner == bar).Select(i => (i.HasClip, i.Clip)));
        Assert.False(Assert.Single(items, i => i.Owner == banner).HasClip);

        // The floor and the bar are drawn scaled into the area, and a tap where they are drawn finds them.
        var floorAt = new Vector2(540f - (0.9f * 400f), 192f + (0.9f * 60f));
        Assert.Equal(floorAt, camera.WorldToScreenPoint(new Vector3(-4f, -9f, 0f)).AsVector2());
        Assert.Equal("Floor", UiFixture.TopHit(floorAt)?.Name);
        Assert.Equal("Bar", UiFixture.TopHit(new Vector2(540f + (0.9f * 300f), 192f + (0.9f * 100f)))?.Name);
        Assert.Equal("Banner", UiFixture.TopHit(new Vector2(540f, 60f))?.Name);
        Assert.Equal("Wall", UiFixture.TopHit(new Vector2(540f, 1056f))?.Name);
        Assert.Null(UiFixture.TopHit(new Vector2(20f, 1056f))); // the margin beside the area is no one's

        // The strip given back: the whole display again.
        banner.SceneObject.SetActive(false);
        host.Engine.SetBottomInset(0f);
        host.Step();
        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), Display.GameArea);
        Assert.DoesNotContain(host.LastRenderList!.Items.ToArray(), i => i.HasClip);
        Assert.Equal("Floor", UiFixture.TopHit(new Vector2(140f, 60f))?.Name);
    }
}
