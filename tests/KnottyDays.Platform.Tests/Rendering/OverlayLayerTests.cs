/*
 * Renders one frame with sprites on two layers and a canvas image, then compares the owners of the
 * render list's items, in drawing order, with the expected sequence.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tests.UI;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.Rendering;

/// <summary>Sprites on the over-the-interface layer are drawn after the user interface; the rest stay under it.</summary>
public sealed class OverlayLayerTests
{
    [Fact]
    public void Only_sprites_of_the_overlay_layer_are_drawn_over_the_interface_in_their_own_order()
    {
        using var host = new HeadlessHost();
        new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var sprite = Sprite.CreateSolid();
        // Leaves the position at its default, so that layer and order are what tell these sprites
        // apart.
        SpriteRenderer Add(string name, int layer, int order)
        {
            var r = new SceneObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerId = layer;
            r.SortingOrder = order;
            return r;
        }

        // Created before over1 but with the higher order, 10 against 9, so creation order alone
        // would give the wrong result.
        var over2 = Add("over2", RenderList.OverUserInterfaceLayer, 10);
        var scene = Add("scene", 5, 0);
        var over1 = Add("over1", RenderList.OverUserInterfaceLayer, 9);
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Element<Image>("Image", canvas, Vector2.Zero, new Vector2(100, 100));
        host.Step();
        var owners = host.LastRenderList!.Items.ToArray().Select(i => i.Owner).ToArray();
        // The whole list is compared, so an extra or missing item fails too.
        Assert.Equal(new Component?[] { scene, image, over1, over2 }, owners);
    }
}
