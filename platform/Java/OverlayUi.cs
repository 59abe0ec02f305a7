using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Typography;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Java;

/// <summary>
/// Building blocks of the desktop plug-ins' in-window views (toasts, simulated ads, dialogs): an
/// overlay canvas over the game, rounded plates, labels and buttons in the game's warm palette.
/// </summary>
internal static class OverlayUi
{
    public static readonly Color Ink = new(0.357f, 0.227f, 0.161f, 1f);
    public static readonly Color Paper = new(1f, 0.957f, 0.878f, 1f);
    public static readonly Color Accent = new(0.91f, 0.525f, 0.306f, 1f);
    public static readonly Color Soft = new(0.93f, 0.85f, 0.72f, 1f);
    public static readonly Color Dim = new(0.12f, 0.08f, 0.05f, 0.62f);

    /// <summary>
    /// A canvas over everything and on the whole display (a banner's strip included), laid out on the
    /// game's 1080×1920 reference, kept across scene loads. It scales as the game's own interface does
    /// on the whole display: by the height on a display wider than 9:16, by the width on a taller one.
    /// </summary>
    public static SceneObject Canvas(string name, int sortingOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.FullWindow = true;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = Display.Height * 1080f > Display.Width * 1920f ? 0f : 1f;
        EngineObject.KeepAcrossSceneLoads(root);
        return root;
    }

    /// <summary>A child rectangle anchored at <paramref name="anchor"/> (0..1 of the parent) with that pivot.</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var child = SceneObject.Create(name, parent.Transform);
        var rect = child.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(SceneObject parent, string name, float inset = 0f)
    {
        var child = SceneObject.Create(name, parent.Transform);
        var rect = child.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rect;
    }

    public static Image Plate(SceneObject on, Sprite rounded, Color color, bool blocks)
    {
        var image = on.AddComponent<Image>();
        image.Sprite = rounded;
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = blocks;
        return image;
    }

    public static Image Flat(SceneObject on, Color color, bool blocks)
    {
        var image = on.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocks;
        return image;
    }

    public static Text Label(SceneObject parent, string name, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, float inset = 0f)
    {
        var rect = Fill(parent, name, inset);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return text;
    }

    /// <summary>A rounded button with a centred label; <paramref name="click"/> runs on a tap.</summary>
    public static (Button Button, Text Label) Button(SceneObject parent, string name, Sprite rounded, Vector2 anchor, Vector2 size, Vector2 position, Color color, Color textColor, Action click)
    {
        var rect = Rect(parent, name, anchor, size, position);
        Plate(rect.SceneObject, rounded, color, blocks: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(click);
        var label = Label(rect.SceneObject, "Label", 44, textColor, inset: 12f);
        return (button, label);
    }

    /// <summary>A white rounded rectangle, stretched by nine-slicing to any size (a view makes one and keeps it).</summary>
    public static Sprite Rounded()
    {
        const int size = 96;
        const float radius = 40f;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = MathF.Max(0f, MathF.Max(radius - (x + 0.5f), (x + 0.5f) - (size - radius)));
                var dy = MathF.Max(0f, MathF.Max(radius - (y + 0.5f), (y + 0.5f) - (size - radius)));
                var coverage = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                var i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(coverage * 255f);
            }
        }

        var texture = Texture.CreateDynamic(size, size, "OverlayPlate");
        texture.SetPixels(pixels);
        return new Sprite("OverlayPlate", texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius + 4f));
    }
}
