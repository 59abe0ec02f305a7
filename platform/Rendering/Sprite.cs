using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// A named rectangle of a texture drawn as a picture. <see cref="Rect"/> is in page pixels measured
/// from the page's top-left corner (as atlas files write it); <see cref="Pivot"/> is normalised inside
/// the rectangle from its bottom-left corner; <see cref="PixelsPerUnit"/> page pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Name = name ?? string.Empty;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A one-unit square of solid colour (the white pixel stretched), tinted by the renderer's colour.</summary>
    public static Sprite CreateSolid(string name = "Solid") => new(name, Texture.White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);

    public string Name { get; }

    public Texture Texture { get; private set; }

    public Rect Rect { get; private set; }

    public Vector2 Pivot { get; private set; }

    public float PixelsPerUnit { get; private set; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; private set; }

    /// <summary>Bumped each time the sprite takes a new shape (<see cref="Reshape"/>): geometry built from it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local bounds in world units around the pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0f));
        }
    }

    /// <summary>
    /// Takes the page, rectangle, pivot and border of <paramref name="from"/> (the same sprite in its
    /// atlas read again), on <paramref name="page"/>; everything holding this sprite then draws the new shape.
    /// </summary>
    internal void Reshape(Sprite from, Texture page)
    {
        if (ReferenceEquals(Texture, page) && Rect.Equals(from.Rect) && Pivot == from.Pivot && PixelsPerUnit == from.PixelsPerUnit && Border == from.Border)
        {
            return;
        }

        Texture = page;
        Rect = from.Rect;
        Pivot = from.Pivot;
        PixelsPerUnit = from.PixelsPerUnit;
        Border = from.Border;
        Version++;
    }

    public override string ToString() => Name;
}
