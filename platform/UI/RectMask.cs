using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Clips everything drawn below this object to its rectangle (the axis-aligned box of its corners on
/// screen), and lets the pointer hit the subtree only inside it. Scroll areas use one on their viewport.
/// </summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The clip rectangle in draw space.</summary>
    internal Rect DrawRect(in Matrix3x2 worldToDraw)
    {
        var r = RectTransform.Rect;
        var m = Transform.LocalToWorldMatrix;
        var toDraw = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * worldToDraw;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), toDraw);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), toDraw);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), toDraw);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), toDraw);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        RectTransform.EnsureOn(owner);
    }
}
