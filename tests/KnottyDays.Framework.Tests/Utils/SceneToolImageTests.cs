/*
 * Checks that the fade helpers reach the right images. The constructor builds four images under a
 * canvas: a root, its child, an inactive grandchild and a sibling outside the root's subtree, all
 * with one half-transparent colour. The tests fade the root and read colour and raycast flag back,
 * using the outside image as the control.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.UI;
using Orvo;

namespace KnottyDays.Framework.Tests.Utils;

public sealed class SceneToolImageTests : IDisposable
{
    /// <summary>
    /// Set by a field initializer, so the engine is up before the constructor body makes its first
    /// scene object.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Image _root, _child, _hiddenGrandchild, _outside;

    public SceneToolImageTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _root = MakeImage("Root", canvas.Transform);
        _child = MakeImage("Child", _root.Transform);
        _hiddenGrandchild = MakeImage("Hidden", _child.Transform);
        // Inactive on purpose: a child search that skips inactive objects would leave this image
        // at its old colour and fail the theory.
        _hiddenGrandchild.SceneObject.SetActive(false);
        _outside = MakeImage("Outside", canvas.Transform);
        foreach (var image in new[] { _root, _child, _hiddenGrandchild, _outside })
        {
            image.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        }
    }

    public void Dispose() => _host.Dispose();

    private static Image MakeImage(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().SetParent(parent, false);
        return obj.AddComponent<Image>();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Fade_covers_the_image_and_every_image_below_it_only(bool showColor, bool showRaycast)
    {
        SceneTool.FadeImgIncludeChilds(_root, showColor, showRaycast);

        var expected = showColor ? Color.white : Color.clear;
        foreach (var image in new[] { _root, _child, _hiddenGrandchild })
        {
            Assert.Equal((expected, showRaycast), (image.Color, image.RaycastTarget));
        }

        // Nothing here sets RaycastTarget on this image, so true is the component's starting
        // value.
        Assert.Equal((new Color(0.2f, 0.4f, 0.6f, 0.5f), true), (_outside.Color, _outside.RaycastTarget));
    }

    [Fact]
    public void FadeImg_touches_one_image_with_both_flags_following_show()
    {
        SceneTool.FadeImg(_root, false);

        Assert.Equal((Color.clear, false), (_root.Color, _root.RaycastTarget));
        Assert.True(_child.RaycastTarget);
        SceneTool.FadeImg(_root, true);
        Assert.Equal((Color.white, true), (_root.Color, _root.RaycastTarget));
    }
}
