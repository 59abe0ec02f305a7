using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Typography;

namespace KnottyDays.Platform.UI;

/// <summary>
/// A UI text: <see cref="Value"/> laid out in the rectangle with the bundled fonts of the current
/// language (or of <see cref="Language"/> when set), at <see cref="FontSize"/> canvas units, in one of
/// nine alignments, wrapped (right for Chinese, Japanese and Korean as for Latin script) or
/// overflowing, truncated or overflowing at the bottom, optionally shrunk to fit (best fit). The layout
/// is cached until the text, a setting, the rectangle's size or the language changes. A character no
/// bundled font has is drawn as a box and reported once in the log.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField]
    private string text = string.Empty;

    [SerializeField]
    private int fontSize = 28;

    [SerializeField]
    private FontStyle fontStyle = FontStyle.Normal;

    [SerializeField]
    private float lineSpacing = 1f;

    [SerializeField]
    private TextAnchor alignment = TextAnchor.UpperLeft;

    [SerializeField]
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    [SerializeField]
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    [SerializeField]
    private bool resizeTextForBestFit;

    [SerializeField]
    private int resizeTextMinSize = 10;

    [SerializeField]
    private int resizeTextMaxSize = 40;

    [SerializeField]
    private TextLanguage? language;

    private readonly TextLayout _layout = new();
    private readonly TextRun _run = new();
    private FontFace? _font;
    private bool _layoutDirty = true;
    private int _fontVersion = -1;
    private TextSettings _laidOutWith;
    private TextLanguage _laidOutLanguage;
    private TextLayout? _measure;
    private FontFace[]? _fontChain;
    private IReadOnlyList<FontFace>? _fontChainBase;
    private bool _measureDirty = true;
    private int _measureFontVersion = -1;
    private TextLanguage _measureLanguage;
    private TextSettings _measuredWith;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown ("\n" breaks a line).</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                MarkLayoutDirty();
            }
        }
    }

    /// <summary>Em size in canvas units.</summary>
    public int FontSize
    {
        get => fontSize;
        set => SetDirty(ref fontSize, Math.Max(0, value));
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => SetDirty(ref fontStyle, value);
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetDirty(ref lineSpacing, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => SetDirty(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => SetDirty(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => SetDirty(ref verticalOverflow, value);
    }

    /// <summary>Shrink (or grow) the size between the minimum and maximum so that the text fits its rectangle.</summary>
    public bool ResizeTextForBestFit
    {
        get => resizeTextForBestFit;
        set => SetDirty(ref resizeTextForBestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => resizeTextMinSize;
        set => SetDirty(ref resizeTextMinSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => resizeTextMaxSize;
        set => SetDirty(ref resizeTextMaxSize, value);
    }

    /// <summary>The language whose fonts draw this text; null follows <see cref="FontLibrary.Language"/> (the device's).</summary>
    public TextLanguage? Language
    {
        get => language;
        set
        {
            if (language != value)
            {
                language = value;
                MarkLayoutDirty();
            }
        }
    }

    /// <summary>A face asked first for every character (the language's chain still fills in what it lacks); null: the chain alone.</summary>
    public FontFace? Font
    {
        get => _font;
        set
        {
            if (!ReferenceEquals(_font, value))
            {
                _font = value;
                MarkLayoutDirty();
            }
        }
    }

    /// <summary>The current layout (laid out first when needed).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Width of the text on one line per explicit line break (what a fitter sizes to).</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity).X;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight => Measure(RectTransform.Size.X).Y;

    /// <summary>The text's size laid out at a width without a height limit (cached like the layout itself).</summary>
    private Vector2 Measure(float width)
    {
        var settings = Settings(new Vector2(width, float.PositiveInfinity));
        settings.HorizontalOverflow = float.IsPositiveInfinity(width) ? HorizontalWrapMode.Overflow : horizontalOverflow;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        settings.BestFit = false;
        var lang = EffectiveLanguage;
        var version = FontLibrary.Version;
        _measure ??= new TextLayout();
        if (_measureDirty || version != _measureFontVersion || lang != _measureLanguage || !settings.Equals(_measuredWith))
        {
            _measureDirty = false;
            _measureFontVersion = version;
            _measureLanguage = lang;
            _measuredWith = settings;
            _measure.Layout(text, Chain(), settings);
        }

        return _measure.Size;
    }

    private void MarkLayoutDirty()
    {
        _layoutDirty = true;
        _measureDirty = true;
    }

    private void SetDirty<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkLayoutDirty();
        }
    }

    private TextSettings Settings(Vector2 extents) => new()
    {
        FontSize = fontSize,
        LineSpacing = lineSpacing,
        Alignment = alignment,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        BestFit = resizeTextForBestFit,
        MinSize = resizeTextMinSize,
        MaxSize = resizeTextMaxSize,
        Extents = extents,
    };

    /// <summary>The language this text is drawn in now.</summary>
    public TextLanguage EffectiveLanguage => language ?? FontLibrary.Language;

    private IReadOnlyList<FontFace> Chain()
    {
        var chain = FontLibrary.GetChain(EffectiveLanguage, fontStyle);
        if (_font is null)
        {
            return chain;
        }

        // The chosen face first, then the language's chain; rebuilt only when either changes.
        if (_fontChain is null || !ReferenceEquals(_fontChainBase, chain) || !ReferenceEquals(_fontChain[0], _font))
        {
            var withFont = new List<FontFace>(chain.Count + 1) { _font };
            foreach (var face in chain)
            {
                if (!ReferenceEquals(face, _font))
                {
                    withFont.Add(face);
                }
            }

            _fontChain = [.. withFont];
            _fontChainBase = chain;
        }

        return _fontChain;
    }

    private void EnsureLayout()
    {
        var settings = Settings(RectTransform.Size);
        var version = FontLibrary.Version;
        var lang = EffectiveLanguage;
        if (!_layoutDirty && version == _fontVersion && lang == _laidOutLanguage && settings.Equals(_laidOutWith))
        {
            return;
        }

        _layoutDirty = false;
        _laidOutLanguage = lang;
        _fontVersion = version;
        _laidOutWith = settings;
        _layout.Layout(text, Chain(), settings);
        _run.Set(_layout.Faces, _layout.Glyphs, _layout.FontSize, fontStyle);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        // Text is drawn as a run of glyphs, not as quads.
    }

    internal override void Emit(RenderList list, in Matrix3x2 worldToDraw, float alpha, bool hasClip, in Rect clip)
    {
        var tint = DrawColor;
        tint.a *= alpha;
        if (tint.a <= 0f || text.Length == 0)
        {
            return;
        }

        EnsureLayout();
        if (_run.Count == 0)
        {
            return;
        }

        // Text space: canvas units from the rectangle's top-left corner, y down.
        var r = RectTransform.Rect;
        var textToLocal = new Matrix3x2(1f, 0f, 0f, -1f, r.XMin, r.YMax);
        var toDraw = textToLocal * LocalToDraw(worldToDraw);
        if (hasClip && OutsideClip(toDraw, r.Size, clip))
        {
            return;
        }

        list.Add(new RenderItem
        {
            Kind = RenderItemKind.Text,
            Transform = toDraw,
            Color = tint,
            Material = SharedMaterial.Kind,
            HasClip = hasClip,
            Clip = clip,
            Payload = _run,
        });

        if (_layout.MissingCount > 0)
        {
            EmitMissingBoxes(list, toDraw, tint, hasClip, clip);
        }
    }

    /// <summary>True when the text's rectangle (text space, grown by half its height for overhanging glyphs) lies wholly outside the clip.</summary>
    private static bool OutsideClip(in Matrix3x2 toDraw, Vector2 size, in Rect clip)
    {
        var grow = size.Y * 0.5f;
        var a = Vector2.Transform(new Vector2(-grow, -grow), toDraw);
        var b = Vector2.Transform(new Vector2(size.X + grow, -grow), toDraw);
        var c = Vector2.Transform(new Vector2(-grow, size.Y + grow), toDraw);
        var d = Vector2.Transform(new Vector2(size.X + grow, size.Y + grow), toDraw);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X <= clip.XMin || min.X >= clip.XMax || max.Y <= clip.YMin || min.Y >= clip.YMax;
    }

    /// <summary>A hollow box in place of every missing glyph, drawn as four thin solid rectangles.</summary>
    private void EmitMissingBoxes(RenderList list, in Matrix3x2 toDraw, Color tint, bool hasClip, in Rect clip)
    {
        var face = _layout.Faces[0];
        var size = _run.FontSize;
        var ascent = face.Ascender / (float)face.UnitsPerEm * size * 0.8f;
        var stroke = MathF.Max(1f, size / 14f);
        foreach (ref readonly var g in _run.Glyphs)
        {
            if (!g.Missing)
            {
                continue;
            }

            var left = g.Position.X + (g.Advance * 0.1f);
            var width = g.Advance * 0.8f;
            var top = g.Position.Y - ascent;
            AddBar(list, toDraw, new Rect(left, top, width, stroke), tint, hasClip, clip);
            AddBar(list, toDraw, new Rect(left, g.Position.Y - stroke, width, stroke), tint, hasClip, clip);
            AddBar(list, toDraw, new Rect(left, top, stroke, ascent), tint, hasClip, clip);
            AddBar(list, toDraw, new Rect(left + width - stroke, top, stroke, ascent), tint, hasClip, clip);
        }
    }

    private static void AddBar(RenderList list, in Matrix3x2 toDraw, Rect r, Color tint, bool hasClip, in Rect clip)
    {
        var quad = new Matrix3x2(r.Width, 0f, 0f, r.Height, r.X, r.Y) * toDraw;
        list.Add(new RenderItem
        {
            Kind = RenderItemKind.SolidRect,
            Source = new Rect(0f, 0f, 1f, 1f),
            Transform = quad,
            Color = tint,
            HasClip = hasClip,
            Clip = clip,
        });
    }

    protected internal override void OnDeserialized()
    {
        text ??= string.Empty;
        MarkLayoutDirty();
    }
}
