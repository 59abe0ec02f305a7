using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.UI;

/// <summary>
/// The root of a UI tree. A root canvas sizes its own rectangle to the game area or the whole display
/// (<see cref="FullWindow"/>; divided by the <see cref="CanvasScaler"/>'s scale) and is drawn over the scene, canvases in order of sorting layer
/// and <see cref="SortingOrder"/> (equal ones in the order they were enabled). A canvas below another
/// one belongs to it unless it turns on <see cref="OverrideSorting"/>: then it is drawn in its own
/// place in that order (a pop-up that must cover its siblings).
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField]
    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    [SerializeField]
    private Camera? worldCamera;

    [SerializeField]
    private float planeDistance = 100f;

    [SerializeField]
    private bool overrideSorting;

    [SerializeField]
    private int sortingOrder;

    [SerializeField]
    private int sortingLayerId;

    [SerializeField]
    private bool fullWindow;

    internal int enableSerial;

    /// <summary>
    /// A root canvas with this on lays out on the whole display; without it, on the game area (the
    /// display above a banner's strip, <see cref="Display.GameArea"/>). The phone's own overlays (ads,
    /// dialogs, toasts) take the whole display; the game's interface keeps to its area.
    /// </summary>
    public bool FullWindow
    {
        get => fullWindow;
        set => fullWindow = value;
    }

    /// <summary>The screen rectangle this canvas's tree lays out in and takes taps in (its root's).</summary>
    internal Rect ScreenArea => Engine.AreaFor(RootCanvas.fullWindow);

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>The camera a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas renders through; null: the main camera.</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>Distance in front of the camera, in world units, of a camera canvas's plane.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value;
    }

    /// <summary>A nested canvas with this on is sorted on its own by <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>Higher is drawn later (on top) and hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    public int SortingLayerId
    {
        get => sortingLayerId;
        set => sortingLayerId = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The topmost enabled canvas this one belongs to (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c is not null; c = c.FindParentCanvas())
            {
                root = c;
            }

            return root;
        }
    }

    /// <summary>Display pixels per canvas unit: the root canvas's scaler result (1 without a scaler).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler is { Enabled: true } ? scaler.ScaleFactor : 1f;
        }
    }

    /// <summary>The camera that turns screen points into this canvas's world (null for overlay canvases: the screen is the world).</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.renderMode == CanvasRenderMode.ScreenSpaceCamera ? root.worldCamera ?? Engine.Cameras.Main : null;
        }
    }

    /// <summary>Whether this canvas is drawn in a slot of its own (a root, or a nested canvas overriding the sorting).</summary>
    internal bool DrawsOnItsOwn => overrideSorting || IsRootCanvas;

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.parent; t is not null; t = t.parent)
        {
            var components = t.SceneObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { IsActiveAndEnabled: true } c)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>World (x, y) of this canvas's tree to draw space (logical pixels, origin top left, y down).</summary>
    internal Matrix3x2 WorldToDraw()
    {
        var camera = EventCamera;
        return camera is not null ? camera.WorldToDrawMatrix() : new Matrix3x2(1f, 0f, 0f, -1f, 0f, Engine.DisplayHeight);
    }

    /// <summary>Fits a root canvas's rectangle to its area (the game area or the display): size, position and scale.</summary>
    internal void FitToDisplay()
    {
        if (!IsRootCanvas)
        {
            return;
        }

        var area = Engine.AreaFor(fullWindow);
        var width = area.Width;
        var height = area.Height;
        var scaler = GetComponent<CanvasScaler>();
        var scale = 1f;
        if (scaler is { Enabled: true })
        {
            scaler.UpdateScale(width, height);
            scale = scaler.ScaleFactor;
        }

        var rt = RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width / scale, height / scale);

        var camera = renderMode == CanvasRenderMode.ScreenSpaceCamera ? worldCamera ?? Engine.Cameras.Main : null;
        Vector3 position;
        float worldPerUnit;
        if (camera is not null)
        {
            var cam = camera.Transform.Position;
            position = new Vector3(cam.X, cam.Y, cam.Z + planeDistance);
            worldPerUnit = scale / camera.PixelsPerUnit;
        }
        else
        {
            position = new Vector3(area.Center, 0f);
            worldPerUnit = scale;
        }

        var localScale = new Vector3(worldPerUnit, worldPerUnit, worldPerUnit);
        if (rt.Parent is not null)
        {
            if (rt.Position != position)
            {
                rt.Position = position;
            }
        }
        else if (rt.LocalPosition != position)
        {
            rt.LocalPosition = position;
        }

        if (rt.LocalScale != localScale)
        {
            rt.LocalScale = localScale;
        }

        if (rt.LocalRotation != Quaternion.Identity)
        {
            rt.LocalRotation = Quaternion.Identity;
        }
    }

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        RectTransform.EnsureOn(owner);
    }

    internal override void EngineEnable()
    {
        var ui = UISystem.Of(Engine);
        ui.Register(this);
        FitToDisplay();
    }

    internal override void EngineDisable() => UISystem.Of(Engine).Unregister(this);
}
