using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// The geometry of a UI graphic: a list of quads, four vertices each, in the order bottom left, top
/// left, top right, bottom right of the picture (by texture role, not by position: a modifier that
/// mirrors positions mirrors the picture). Mesh modifiers may move vertices and change their tint.
/// </summary>
public sealed class UIMesh
{
    private readonly List<UIVertex> _vertices = new(4);

    /// <summary>The vertices, four per quad.</summary>
    public List<UIVertex> Vertices => _vertices;

    public int QuadCount => _vertices.Count / 4;

    public void Clear() => _vertices.Clear();

    /// <summary>Adds a quad covering <paramref name="local"/> (y up) showing the texture pixels <paramref name="source"/> (y down).</summary>
    public void AddQuad(Rect local, Rect source, Color color)
    {
        _vertices.Add(new UIVertex(new Vector2(local.XMin, local.YMin), new Vector2(source.XMin, source.YMax), color));
        _vertices.Add(new UIVertex(new Vector2(local.XMin, local.YMax), new Vector2(source.XMin, source.YMin), color));
        _vertices.Add(new UIVertex(new Vector2(local.XMax, local.YMax), new Vector2(source.XMax, source.YMin), color));
        _vertices.Add(new UIVertex(new Vector2(local.XMax, local.YMin), new Vector2(source.XMax, source.YMax), color));
    }
}
