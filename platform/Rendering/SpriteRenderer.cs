using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// Draws a sprite at its object's transform, tinted by <see cref="Color"/> (alpha included), in the
/// order of sorting layer, sorting order, depth (further first) and hierarchy.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField]
    private Sprite? sprite;

    [SerializeField]
    private Color color = Color.white;

    [SerializeField]
    private bool flipX;

    [SerializeField]
    private bool flipY;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Mirrors the picture about the object's local y axis.</summary>
    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    /// <summary>Mirrors the picture about the object's local x axis.</summary>
    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    /// <summary>World bounds of the drawn picture (an empty box at the position without a sprite).</summary>
    public override Bounds Bounds
    {
        get
        {
            if (sprite is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var quad = LocalQuad(sprite);
            var world = Transform.LocalToWorldMatrix;
            var result = new Bounds(Vector3.Transform(Corner(quad, 0f, 0f), world), Vector3.Zero);
            result.Encapsulate(Vector3.Transform(Corner(quad, 1f, 0f), world));
            result.Encapsulate(Vector3.Transform(Corner(quad, 0f, 1f), world));
            result.Encapsulate(Vector3.Transform(Corner(quad, 1f, 1f), world));
            return result;
        }
    }

    private static Vector3 Corner(in Matrix3x2 quad, float u, float v) => new(Vector2.Transform(new Vector2(u, v), quad), 0f);

    /// <summary>Unit quad (0,0 top left) to the object's local plane, with pivot and flips.</summary>
    private Matrix3x2 LocalQuad(Sprite s)
    {
        var w = s.Rect.Width / s.PixelsPerUnit;
        var h = s.Rect.Height / s.PixelsPerUnit;
        var left = -s.Pivot.X * w;
        var top = (1f - s.Pivot.Y) * h;
        var fx = flipX ? -1f : 1f;
        var fy = flipY ? -1f : 1f;
        return new Matrix3x2(w * fx, 0f, 0f, -h * fy, left * fx, top * fy);
    }

    internal override void AppendTo(RenderList list, in Matrix3x2 worldToDraw)
    {
        var s = sprite;
        if (s is null || color.a <= 0f)
        {
            return;
        }

        var world = Transform.LocalToWorldMatrix;
        var world2D = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        var transform = LocalQuad(s) * world2D * worldToDraw;
        if (IsOutside(transform, list.DisplayWidth, list.DisplayHeight))
        {
            return;
        }

        var mat = SharedMaterial;
        list.Add(new RenderItem
        {
            Kind = RenderItemKind.Sprite,
            Texture = s.Texture,
            Source = s.Rect,
            Transform = transform,
            Color = color * mat.Color,
            Material = mat.Kind,
            SortingLayer = SortingLayerId,
            SortingOrder = SortingOrder,
            Depth = world.M43,
            Owner = this,
        });
    }

    /// <summary>True when the mapped unit quad lies wholly off the display (levels keep their other screens off-camera).</summary>
    private static bool IsOutside(in Matrix3x2 t, int width, int height)
    {
        var minX = t.M31 + MathF.Min(0f, t.M11) + MathF.Min(0f, t.M21);
        var maxX = t.M31 + MathF.Max(0f, t.M11) + MathF.Max(0f, t.M21);
        var minY = t.M32 + MathF.Min(0f, t.M12) + MathF.Min(0f, t.M22);
        var maxY = t.M32 + MathF.Max(0f, t.M12) + MathF.Max(0f, t.M22);
        return maxX < 0f || minX > width || maxY < 0f || minY > height;
    }
}
