using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its transform's position. <see cref="OrthographicSize"/>
/// is half the view height in world units; the view width follows the display's aspect. Screen points
/// are logical pixels (origin bottom left, y up); viewport points run from 0 to 1. The camera's
/// rotation is not used: the game's views are never turned.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField]
    private float orthographicSize = 5f;

    [SerializeField]
    private Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The camera drawn by the host: the enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => Engine.Current.Cameras.Main;

    /// <summary>Half the view height in world units (more than 0).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0f ? value : orthographicSize;
    }

    /// <summary>Colour the frame is cleared with.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    public int PixelWidth => Engine.DisplayWidth;

    public int PixelHeight => Engine.DisplayHeight;

    public float Aspect => Engine.DisplayWidth / (float)Engine.DisplayHeight;

    /// <summary>Logical pixels per world unit at the current display size.</summary>
    public float PixelsPerUnit => Engine.DisplayHeight / (2f * orthographicSize);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var k = PixelsPerUnit;
        var cam = Transform.Position;
        return new Vector3(((world.X - cam.X) * k) + (Engine.DisplayWidth * 0.5f), ((world.Y - cam.Y) * k) + (Engine.DisplayHeight * 0.5f), world.Z - cam.Z);
    }

    /// <summary>A screen point to the world; the screen point's z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var k = PixelsPerUnit;
        var cam = Transform.Position;
        return new Vector3(((screen.X - (Engine.DisplayWidth * 0.5f)) / k) + cam.X, ((screen.Y - (Engine.DisplayHeight * 0.5f)) / k) + cam.Y, cam.Z + screen.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Engine.DisplayWidth, viewport.Y * Engine.DisplayHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Engine.DisplayWidth, screen.Y / Engine.DisplayHeight, screen.Z);

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect WorldView
    {
        get
        {
            var h = orthographicSize * 2f;
            var w = h * Aspect;
            var p = Transform.Position;
            return new Rect(p.X - (w * 0.5f), p.Y - (h * 0.5f), w, h);
        }
    }

    /// <summary>World (x, y) to draw space: logical pixels, origin top left, y down, as renderers draw.</summary>
    internal Matrix3x2 WorldToDrawMatrix()
    {
        var k = PixelsPerUnit;
        var cam = Transform.Position;
        return new Matrix3x2(k, 0f, 0f, -k, (Engine.DisplayWidth * 0.5f) - (cam.X * k), (Engine.DisplayHeight * 0.5f) + (cam.Y * k));
    }

    internal override void EngineEnable() => Engine.Cameras.Add(this);

    internal override void EngineDisable() => Engine.Cameras.Remove(this);
}
