using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// One corner of a UI quad: position in the graphic's local rectangle space (canvas units, y up,
/// relative to the pivot), texture coordinate in texture pixels (from the top-left corner), and a tint.
/// </summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UIVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
