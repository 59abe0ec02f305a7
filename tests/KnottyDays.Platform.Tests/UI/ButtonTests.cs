/*
 * Checks how a UI button answers simulated pointer input: which click listeners run, which sprite
 * or tint its image shows, and how listeners stored by method name are called. A test gets a host,
 * button and image from one shared helper, feeds pointer events in screen coordinates and then
 * reads the image or the recorded calls. Pointer moves and presses are followed by a host step
 * before the visual state is read, while property changes on the button are checked at once.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.UI;

public sealed class ButtonTests
{
    private static Sprite MakeSprite(string name) => new(name, Texture.White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The button covers 200x100 units around the canvas centre, so Screen(0, 0) hits it and
    /// Screen(400, 0) is well outside. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Button Button, Image Image) MakeButton()
    {
        var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Element<Image>("Button", canvas, Vector2.Zero, new(200f, 100f));
        var button = image.SceneObject.AddComponent<Button>();
        host.Step();
        return (host, button, image);
    }

    [Fact]
    public void Click_listeners_run_in_order_only_while_interactable()
    {
        var (host, button, _) = MakeButton();
        using var _h = host;
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        // Throws between two good listeners to prove that one failure is logged and does not stop
        // those after it.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("third"));

        using (var log = Log.Capture())
        {
            host.Tap(UiFixture.Screen(0f, 0f));
            Assert.Contains(log.Messages(LogLevel.Error), l => l.Contains("boom", StringComparison.Ordinal));
        }

        Assert.Equal(["first", "third"], calls);

        button.Interactable = false;
        host.Tap(UiFixture.Screen(0f, 0f));
        Assert.Equal(2, calls.Count);

        // The button's own flag goes back on first, so the group on its parent is the sole reason
        // the next tap is ignored.
        button.Interactable = true;
        var group = button.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        host.Tap(UiFixture.Screen(0f, 0f));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Sprite_swap_shows_highlighted_pressed_and_disabled_sprites()
    {
        var (host, button, image) = MakeButton();
        using var _h = host;
        var normal = MakeSprite("normal");
        image.Sprite = normal;
        button.Transition = SelectionTransition.SpriteSwap;
        button.SpriteState = new SpriteState { HighlightedSprite = MakeSprite("hi"), PressedSprite = MakeSprite("down"), DisabledSprite = MakeSprite("off") };

        Assert.Same(normal, image.ActiveSprite);

        host.PointerMove(UiFixture.Screen(0f, 0f)); // mouse hover
        host.Step();
        Assert.Equal("hi", image.ActiveSprite?.Name);

        host.PointerDown(UiFixture.Screen(0f, 0f));
        host.Step();
        Assert.Equal("down", image.ActiveSprite?.Name);

        host.PointerMove(UiFixture.Screen(400f, 0f)); // dragged off while pressed
        host.Step();
        // A pressed button whose pointer has left shows the normal sprite again, neither the
        // pressed nor the highlighted one.
        Assert.Same(normal, image.ActiveSprite);

        host.PointerUp(UiFixture.Screen(400f, 0f));
        host.Step();
        // No step follows: the disabled sprite has to appear as soon as the flag changes.
        button.Interactable = false;
        Assert.Equal("off", image.ActiveSprite?.Name);

        button.Transition = SelectionTransition.None;
        Assert.Same(normal, image.ActiveSprite);
    }

    [Fact]
    public void Colour_tint_fades_to_the_pressed_colour()
    {
        var (host, button, image) = MakeButton();
        using var _h = host;
        var colors = ColorBlock.Default;
        colors.PressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        colors.FadeDuration = 0.1f;
        button.Colors = colors;

        host.PointerDown(UiFixture.Screen(0f, 0f));
        // The pointer stays down, so the tint settles on the pressed colour; ten frames must
        // outlast the 0.1 second fade.
        host.Step(10);
        Assert.Equal(0.5f, image.TransitionTint.r, 3);
    }

    [Fact]
    public void Scene_file_listeners_call_methods_by_name_with_their_argument()
    {
        var (host, button, _) = MakeButton();
        using var _h = host;
        var receiver = new SceneObject("Receiver").AddComponent<Receiver>();
        // The stored text "true" has to become a bool to fit Take, hence "Take True" below. The
        // target may be a scene object or, as in the next call, a component.
        button.OnClick.PersistentCalls.Add(new PersistentCall(receiver.SceneObject, "Take", "true"));
        button.OnClick.PersistentCalls.Add(new PersistentCall(receiver, "Named", "win"));

        host.Tap(UiFixture.Screen(0f, 0f));

        Assert.Equal(["Take True", "Named win"], receiver.Calls);
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void Take(bool byDrag) => Calls.Add($"Take {byDrag}");

        public void Named(string what) => Calls.Add($"Named {what}");
    }
}
