/*
 * Refills one reused render list per call: the frame's size, game area and background first, then
 * the items of a depth-first walk over both scenes' live objects, then the sort. The walk order
 * matters because the sort keeps it for items with equal layer, order and depth.
 */
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Rendering;

/// <summary>Builds the frame's render list from the live renderers (walked in hierarchy order), sorted into draw order.</summary>
internal sealed class RenderListBuilder
{
    public RenderList List { get; } = new();

    public void Build(Engine engine)
    {
        var list = List;
        list.Clear();
        list.DisplayWidth = engine.DisplayWidth;
        list.DisplayHeight = engine.DisplayHeight;
        list.GameArea = engine.GameAreaInDrawSpace;
        list.Frame = engine.Time.frameCount;
        var camera = engine.Cameras.Main;
        list.BackgroundColor = camera?.BackgroundColor ?? Color.black;
        // With no camera the list stays empty but still carries the display size and a black
        // background.
        if (camera is null)
        {
            return;
        }

        var worldToDraw = camera.WorldToDrawMatrix();
        var scenes = engine.Scenes;
        // Active roots go in first, so on equal sort keys the kept scene draws on top.
        Append(scenes.Active.roots, list, worldToDraw);
        Append(scenes.Kept.roots, list, worldToDraw);
        if (engine.HasInset)
        {
            // The scene shows through the game area only (a level's other screens stay out of the strip).
            list.ClipAll(engine.GameAreaInDrawSpace);
        }

        // Must follow the last scene item: it also records the run on layer 32000 and up that
        // MoveOverlayToEnd later shifts.
        list.SortByDrawOrder();
    }

    private static void Append(List<SceneObject> roots, RenderList list, in System.Numerics.Matrix3x2 worldToDraw)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], list, worldToDraw);
        }
    }

    private static void Visit(SceneObject obj, RenderList list, in System.Numerics.Matrix3x2 worldToDraw)
    {
        // Returning here skips the whole subtree, not just this object.
        if (!obj.IsLive)
        {
            return;
        }

        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer { enabledState: true } r)
            {
                r.AppendTo(list, worldToDraw);
            }
        }

        // Children follow their parent's renderers, so on ties a child covers its parent.
        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject, list, worldToDraw);
        }
    }
}
