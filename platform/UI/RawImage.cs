using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.UI;

/// <summary>
/// A UI picture of a whole texture, typically one whose pixels change every frame (the video picture).
/// <see cref="UvRect"/> picks the part shown, as fractions of the texture with y up (0,0,1,1: all of it).
/// </summary>
public sealed class RawImage : Graphic
{
    [SerializeField]
    private Texture? texture;

    [SerializeField]
    private Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => texture;
        set
        {
            if (!ReferenceEquals(texture, value))
            {
                texture = value;
                SetVerticesDirty();
            }
        }
    }

    public Rect UvRect
    {
        get => uvRect;
        set
        {
            uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => texture ?? Texture.White;

    private protected override RenderItemKind ItemKind => RenderItemKind.RawTexture;

    /// <summary>Makes the rectangle the texture's size in pixels (times the shown fraction).</summary>
    public void SetNativeSize()
    {
        if (texture is null)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var rect = RectTransform.Rect;
        if (texture is null)
        {
            mesh.AddQuad(rect, new Rect(0f, 0f, 1f, 1f), Color.white);
            return;
        }

        var w = texture.Width;
        var h = texture.Height;
        var source = Rect.MinMax(uvRect.XMin * w, (1f - uvRect.YMax) * h, uvRect.XMax * w, (1f - uvRect.YMin) * h);
        mesh.AddQuad(rect, source, Color.white);
    }

    protected internal override void OnDeserialized() => SetVerticesDirty();
}
