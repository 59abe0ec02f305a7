using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its transform's position. <see cref="OrthographicSize"/>
/// is half the view height in world units; the view width follows the display's aspect. Screen points
/// are logical pixels (origin bottom left, y up); viewport points run from 0 to 1 across the game area
/// (<see cref="PixelRect"/>), where the camera draws. The camera's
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

    /// <summary>
    /// The screen rectangle the camera draws into: the engine's game area (the whole display unless a
    /// banner holds a strip of it). It keeps the display's shape, so the view is the same world
    /// rectangle either way, only drawn smaller.
    /// </summary>
    public Rect PixelRect => Engine.GameArea;

    public int PixelWidth => (int)MathF.Round(Engine.GameArea.Width);

    public int PixelHeight => (int)MathF.Round(Engine.GameArea.Height);

    public float Aspect => Engine.GameArea.Width / Engine.GameArea.Height;

    /// <summary>Logical pixels per world unit at the current size of the game area.</summary>
    public float PixelsPerUnit => Engine.GameArea.Height / (2f * orthographicSize);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var k = PixelsPerUnit;
        var cam = Transform.Position;
        var centre = Engine.GameArea.Center;
        return new Vector3(((world.X - cam.X) * k) + centre.X, ((world.Y - cam.Y) * k) + centre.Y, world.Z - cam.Z);
    }

    /// <summary>A screen point to the world; the screen point's z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var k = PixelsPerUnit;
        var cam = Transform.Position;
        var centre = Engine.GameArea.Center;
        return new Vector3(((screen.X - centre.X) / k) + cam.X, ((screen.Y - centre.Y) / k) + cam.Y, cam.Z + screen.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var area = Engine.GameArea;
        return new(area.X + (viewport.X * area.Width), area.Y + (viewport.Y * area.Height), viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var area = Engine.GameArea;
        return new((screen.X - area.X) / area.Width, (screen.Y - area.Y) / area.Height, screen.Z);
    }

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
        var centre = Engine.GameArea.Center;
        return new Matrix3x2(k, 0f, 0f, -k, centre.X - (cam.X * k), Engine.DisplayHeight - centre.Y + (cam.Y * k));
    }

    internal override void EngineEnable() => Engine.Cameras.Add(this);

    internal override void EngineDisable() => Engine.Cameras.Remove(this);
}
