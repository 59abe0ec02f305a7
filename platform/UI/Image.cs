using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.UI;

/// <summary>
/// A UI picture: a sprite drawn over the rectangle, tinted by the colour, simple or nine-slice
/// (<see cref="ImageType.Sliced"/>, from the sprite's atlas borders). Without a sprite it is a solid
/// rectangle of its colour (a transparent one still catches the pointer: input blockers are made so).
/// </summary>
public class Image : Graphic
{
    [SerializeField]
    private Sprite? sprite;

    [SerializeField]
    private ImageType type = ImageType.Simple;

    [SerializeField]
    private bool preserveAspect;

    [SerializeField]
    private bool fillCenter = true;

    private Sprite? _overrideSprite;
    private int _builtSpriteVersion;

    /// <summary>The picture.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>A picture shown instead of <see cref="Sprite"/> while set (button sprite swaps use it).</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set
        {
            if (!ReferenceEquals(_overrideSprite, value))
            {
                _overrideSprite = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The sprite drawn: the override when set, else <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => _overrideSprite ?? sprite;

    public ImageType Type
    {
        get => type;
        set
        {
            type = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Simple images: fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set
        {
            preserveAspect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Sliced images: draw the centre part (off: a frame only).</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set
        {
            fillCenter = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => ActiveSprite?.Texture ?? Texture.White;

    /// <summary>Canvas units per sprite pixel: the canvas's reference pixels per unit over the sprite's.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var s = ActiveSprite;
            if (s is null)
            {
                return 1f;
            }

            var root = Canvas?.RootCanvas;
            var reference = root?.GetComponent<CanvasScaler>()?.ReferencePixelsPerUnit ?? 100f;
            return s.PixelsPerUnit / reference;
        }
    }

    /// <summary>Makes the rectangle the sprite's size in pixels (at the canvas's reference pixels per unit); the anchors close to one point.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null)
        {
            return;
        }

        var ppu = PixelsPerUnit;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
    }

    protected override bool IsGeometryStale => (ActiveSprite?.Version ?? 0) != _builtSpriteVersion;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var s = ActiveSprite;
        _builtSpriteVersion = s?.Version ?? 0;
        var rect = RectTransform.Rect;
        if (s is null)
        {
            mesh.AddQuad(rect, new Rect(0f, 0f, 1f, 1f), Color.white);
            return;
        }

        if (type == ImageType.Sliced && s.Border != Vector4.Zero)
        {
            AddSliced(mesh, s, rect);
            return;
        }

        if (preserveAspect && s.Rect.Width > 0f && s.Rect.Height > 0f)
        {
            rect = FitAspect(rect, s.Rect.Width / s.Rect.Height, RectTransform.Pivot);
        }

        mesh.AddQuad(rect, s.Rect, Color.white);
    }

    private static Rect FitAspect(Rect rect, float spriteAspect, Vector2 pivot)
    {
        if (rect.Height <= 0f)
        {
            return rect;
        }

        var rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            var height = rect.Width / spriteAspect;
            rect.Y += (rect.Height - height) * pivot.Y;
            rect.Height = height;
        }
        else
        {
            var width = rect.Height * spriteAspect;
            rect.X += (rect.Width - width) * pivot.X;
            rect.Width = width;
        }

        return rect;
    }

    private void AddSliced(UIMesh mesh, Sprite s, Rect rect)
    {
        // Border: left, bottom, right, top in sprite pixels.
        var ppu = PixelsPerUnit;
        var border = s.Border;
        var left = border.X / ppu;
        var bottom = border.Y / ppu;
        var right = border.Z / ppu;
        var top = border.W / ppu;

        // A rectangle smaller than its borders shrinks them proportionally.
        var horizontal = left + right;
        if (horizontal > rect.Width && horizontal > 0f)
        {
            var k = rect.Width / horizontal;
            left *= k;
            right *= k;
        }

        var vertical = bottom + top;
        if (vertical > rect.Height && vertical > 0f)
        {
            var k = rect.Height / vertical;
            bottom *= k;
            top *= k;
        }

        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        var src = s.Rect;

        // Texture columns left to right; rows top (small y) to bottom.
        Span<float> us = [src.XMin, src.XMin + border.X, src.XMax - border.Z, src.XMax];
        Span<float> vs = [src.YMax, src.YMax - border.Y, src.YMin + border.W, src.YMin];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (!fillCenter && row == 1 && col == 1)
                {
                    continue;
                }

                var local = Rect.MinMax(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                if (local.Width <= 0f || local.Height <= 0f)
                {
                    continue;
                }

                var source = Rect.MinMax(us[col], vs[row + 1], us[col + 1], vs[row]);
                mesh.AddQuad(local, source, Color.white);
            }
        }
    }

    protected internal override void OnDeserialized() => SetVerticesDirty();
}
