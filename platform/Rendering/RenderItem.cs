using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// One thing to draw. Geometry is a unit quad: (0, 0) is the top-left corner of the source picture and
/// (1, 1) its bottom-right; <see cref="Transform"/> maps it to draw space, which is logical display
/// pixels with the origin at the top left and y down (what 2D backends draw in). A mirrored sprite has
/// a transform with a negative determinant; backends draw all four corners as given.
/// </summary>
public struct RenderItem
{
    public RenderItemKind Kind;

    /// <summary>The texture to sample (null for solid rectangles and for text).</summary>
    public Texture? Texture;

    /// <summary>Source rectangle in texture pixels, from the texture's top-left corner.</summary>
    public Rect Source;

    /// <summary>Unit quad to draw space.</summary>
    public Matrix3x2 Transform;

    /// <summary>Tint multiplied with the texture colour (straight alpha).</summary>
    public Color Color;

    public MaterialKind Material;

    /// <summary>When set, only the part inside <see cref="Clip"/> (draw space) is drawn.</summary>
    public bool HasClip;

    public Rect Clip;

    /// <summary>Extra data of text runs and custom items.</summary>
    public object? Payload;

    /// <summary>The component that produced the item (tests and tools read it; backends ignore it).</summary>
    public Component? Owner;

    internal int SortingLayer;
    internal int SortingOrder;
    internal float Depth;

    /// <summary>The draw-space position of a unit-quad point.</summary>
    public readonly Vector2 Map(Vector2 unitPoint) => Vector2.Transform(unitPoint, Transform);
}
