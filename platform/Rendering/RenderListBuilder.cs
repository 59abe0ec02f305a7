namespace KnottyDays.Platform;

/// <summary>Builds the frame's render list from the live renderers, sorted into draw order.</summary>
internal sealed class RenderListBuilder
{
    private static readonly ItemComparer s_comparer = new();

    public RenderList List { get; } = new();

    public void Build(Engine engine)
    {
        var list = List;
        list.Clear();
        list.DisplayWidth = engine.DisplayWidth;
        list.DisplayHeight = engine.DisplayHeight;
        list.Frame = engine.Time.frameCount;
        var camera = engine.Cameras.Main;
        list.BackgroundColor = camera?.BackgroundColor ?? Color.black;
        if (camera is null)
        {
            return;
        }

        var worldToDraw = camera.WorldToDrawMatrix();
        var index = 0;
        var scenes = engine.Scenes;
        Append(scenes.Active.roots, list, worldToDraw, ref index);
        Append(scenes.Kept.roots, list, worldToDraw, ref index);
        if (list.Count > 1)
        {
            list.Range(0, list.Count).Sort(s_comparer);
        }
    }

    private static void Append(List<SceneObject> roots, RenderList list, in System.Numerics.Matrix3x2 worldToDraw, ref int index)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], list, worldToDraw, ref index);
        }
    }

    private static void Visit(SceneObject obj, RenderList list, in System.Numerics.Matrix3x2 worldToDraw, ref int index)
    {
        if (!obj.IsLive)
        {
            return;
        }

        var order = index++;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer { enabledState: true } r)
            {
                r.AppendTo(list, worldToDraw, order);
            }
        }

        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject, list, worldToDraw, ref index);
        }
    }

    private sealed class ItemComparer : IComparer<RenderItem>
    {
        public int Compare(RenderItem x, RenderItem y)
        {
            if (x.SortingLayer != y.SortingLayer)
            {
                return x.SortingLayer < y.SortingLayer ? -1 : 1;
            }

            if (x.SortingOrder != y.SortingOrder)
            {
                return x.SortingOrder < y.SortingOrder ? -1 : 1;
            }

            if (x.Depth != y.Depth)
            {
                // Further away (larger z) first.
                return x.Depth > y.Depth ? -1 : 1;
            }

            return x.HierarchyIndex.CompareTo(y.HierarchyIndex);
        }
    }
}
