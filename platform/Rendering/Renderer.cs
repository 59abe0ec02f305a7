using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Rendering;

/// <summary>Base of components that draw into the scene: sorting, material and world bounds.</summary>
public abstract class Renderer : Behaviour
{
    [SerializeField]
    private int sortingLayerId;

    [SerializeField]
    private int sortingOrder;

    [SerializeField]
    private Material? material;

    /// <summary>Sorting layer number (-32768 to 32767); lower layers are drawn first.</summary>
    public int SortingLayerId
    {
        get => sortingLayerId;
        set => sortingLayerId = value;
    }

    /// <summary>Order inside the layer (-32768 to 32767); higher is drawn later (on top) and is hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>The material; null draws with the engine's shared normal material.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The material actually used.</summary>
    public Material SharedMaterial => material ?? Engine.Materials.Normal;

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Appends this renderer's items to the list (called only while enabled on a live object).</summary>
    internal abstract void AppendTo(RenderList list, in System.Numerics.Matrix3x2 worldToDraw);
}
