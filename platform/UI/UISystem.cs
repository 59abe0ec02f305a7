using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.UI;

/// <summary>
/// The UI of one engine: its canvases, the layout pass before rendering (canvas sizes, layout groups,
/// content fitters), the drawing of every canvas over the scene, and the canvas raycaster the event
/// system asks before the scene's colliders. Created with the first canvas that is enabled.
/// </summary>
internal sealed class UISystem : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _drawOrder = new(8);
    private readonly List<ILayoutController> _controllers = new(8);
    private int _enableSerial;

    private UISystem(Engine engine)
    {
        _engine = engine;
        Raycaster = new CanvasRaycaster(this);
        engine.AddFrameSystem(FrameStage.BeforeRender, this);
        engine.AddFrameSystem(FrameStage.Render, this);
        engine.EventSystem.AddRaycaster(Raycaster, CanvasRaycaster.Order);
    }

    public static UISystem Of(Engine engine) => engine.GetOrAddService(static e => new UISystem(e));

    public CanvasRaycaster Raycaster { get; }

    /// <summary>The canvases that draw on their own, bottom first, as of the last frame (or the last raycast).</summary>
    public IReadOnlyList<Canvas> DrawOrder
    {
        get
        {
            SortCanvases();
            return _drawOrder;
        }
    }

    public void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.enableSerial = ++_enableSerial;
            _canvases.Add(canvas);
        }
    }

    public void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public void RunFrame(FrameStage stage, FrameContext context)
    {
        if (stage == FrameStage.BeforeRender)
        {
            using var cost = FrameCosts.Measure("UI layout");
            Layout();
        }
        else if (stage == FrameStage.Render)
        {
            using var cost = FrameCosts.Measure("UI draw list");
            Draw(context.RenderList);
        }
    }

    /// <summary>
    /// Sizes the root canvases and runs the layout controllers, parents before children. What a canvas
    /// group hides (alpha 0: the panels that wait, hidden, for their turn) is not laid out: nobody sees
    /// it, and the frame it shows again lays it out before it is drawn.
    /// </summary>
    internal void Layout()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                c.FitToDisplay();
                LayoutTree(c.SceneObject);
            }
        }
    }

    private void LayoutTree(SceneObject obj)
    {
        if (!obj.IsLive)
        {
            return;
        }

        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true, Alpha: <= 0f })
            {
                // Hidden with all it holds, as drawing leaves it out.
                _controllers.Clear();
                return;
            }

            if (components[i] is ILayoutController controller && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                _controllers.Add(controller);
            }
        }

        // Size fitters first, then groups: a group lays out children inside the size just fitted.
        for (var pass = 0; pass < 2 && _controllers.Count > 0; pass++)
        {
            for (var i = 0; i < _controllers.Count; i++)
            {
                if ((_controllers[i] is ContentSizeFitter) == (pass == 0))
                {
                    _controllers[i].ApplyLayout();
                }
            }
        }

        _controllers.Clear();
        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            LayoutTree(children[i].SceneObject);
        }
    }

    private void SortCanvases()
    {
        _drawOrder.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.SceneObject.IsLive && c.DrawsOnItsOwn)
            {
                // Insertion sort: few canvases, stable, no allocation.
                var at = _drawOrder.Count;
                while (at > 0 && Compare(_drawOrder[at - 1], c) > 0)
                {
                    at--;
                }

                _drawOrder.Insert(at, c);
            }
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.SortingLayerId != b.SortingLayerId)
        {
            return a.SortingLayerId.CompareTo(b.SortingLayerId);
        }

        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder.CompareTo(b.SortingOrder);
        }

        return a.enableSerial.CompareTo(b.enableSerial);
    }

    private void Draw(RenderList list)
    {
        SortCanvases();
        var time = _engine.Time;
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            var canvas = _drawOrder[i];
            var worldToDraw = canvas.WorldToDraw();
            InheritedState(canvas.Transform, out var alpha, out var hasClip, out var clip, worldToDraw);
            if (_engine.HasInset && !canvas.RootCanvas.FullWindow)
            {
                // The game's interface keeps to the game area: nothing of it spills into the banner's strip.
                var area = _engine.GameAreaInDrawSpace;
                clip = hasClip ? Rect.Intersect(clip, area) : area;
                hasClip = true;
            }

            if (alpha > 0f)
            {
                DrawTree(canvas.SceneObject, canvas, list, worldToDraw, alpha, hasClip, clip, time.deltaTime, time.unscaledDeltaTime);
            }
        }
    }

    private static void DrawTree(SceneObject obj, Canvas canvas, RenderList list, in Matrix3x2 worldToDraw, float alpha, bool hasClip, Rect clip, float dt, float unscaledDt)
    {
        if (!obj.IsLive)
        {
            return;
        }

        Graphic? graphic = null;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsActiveAndEnabled: true } nested when !ReferenceEquals(nested, canvas) && nested.OverrideSorting:
                    return; // drawn in its own slot
                case Canvas { Enabled: false }:
                    return; // a switched-off canvas hides what it holds
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } mask:
                    var maskRect = mask.DrawRect(worldToDraw);
                    clip = hasClip ? Rect.Intersect(clip, maskRect) : maskRect;
                    hasClip = true;
                    break;
                case Graphic { IsActiveAndEnabled: true } g:
                    graphic ??= g;
                    break;
            }
        }

        if (alpha <= 0f || (hasClip && (clip.Width <= 0f || clip.Height <= 0f)))
        {
            return;
        }

        if (graphic is not null)
        {
            graphic.AdvanceTint(dt, unscaledDt);
            graphic.Emit(list, worldToDraw, alpha, hasClip, clip);
        }

        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i].SceneObject, canvas, list, worldToDraw, alpha, hasClip, clip, dt, unscaledDt);
        }
    }

    /// <summary>The alpha and clip that the objects above <paramref name="start"/> pass down to it.</summary>
    internal static void InheritedState(Transform start, out float alpha, out bool hasClip, out Rect clip, in Matrix3x2 worldToDraw)
    {
        alpha = 1f;
        hasClip = false;
        clip = default;
        var ignoreRest = false;
        for (var t = start.parent; t is not null; t = t.parent)
        {
            var components = t.SceneObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group && !ignoreRest)
                {
                    alpha *= group.Alpha;
                    ignoreRest = group.IgnoreParentGroups;
                }
                else if (components[i] is RectMask { IsActiveAndEnabled: true } mask)
                {
                    var r = mask.DrawRect(worldToDraw);
                    clip = hasClip ? Rect.Intersect(clip, r) : r;
                    hasClip = true;
                }
            }
        }
    }
}
