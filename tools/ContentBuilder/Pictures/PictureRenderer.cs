/*
 * Turns one PictureRow and one language into a finished sprite image. Render first checks that the
 * face has the glyphs, then lets DrawShape paint the background and hand back the rectangle left
 * for text, and DrawText fits and paints the text into that rectangle. Shapes are built back to
 * front, so the order of the draw calls decides what covers what. No state is kept between calls;
 * sizes come from the row and the constants, colours from the row and Palette.
 */
using System.Numerics;
using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Draws localized pictures: one of our own shapes (button and its hover / pressed states,
/// ribbon banner, bare label, caption, logo title) in the palette, with the text fitted inside in
/// the language's bold face. Text is shrunk until it fits (captions and labels wrap first); it
/// is never clipped.
/// </summary>
public static class PictureRenderer
{
    private const float OutlineWidth = 6f;
    private const float ShadowOffset = 8f;

    // Nothing is drawn within 8 px of the canvas edge (the art direction's rule for every sprite),
    // so scaled or sliced drawing never cuts a stroke; shape outlines are centred inside that.
    private const float Clear = 8f;
    /// <summary>
    /// 8 + 3 + 1 = 12: a 6 px stroke centred on this line reaches 3 px outward, to 9 px from the
    /// edge, which leaves 1 px to spare outside the clear margin.
    /// </summary>
    private const float StrokeInset = Clear + (OutlineWidth / 2) + 1;

    public static SpriteImage Render(PictureRow row, string language, FontSet fonts)
    {
        // The language must be a key of row.Texts; the indexer throws for one the row has no text
        // for.
        var text = row.Texts[language];
        // Missing skips characters below U+0020, so a forced line break is not reported as a
        // missing glyph.
        var missing = fonts.Missing(language, text);
        if (missing.Count > 0)
        {
            throw new ContentException(
                $"{row.Source}: {row.SpriteName(language)} uses {string.Join(" ", missing.Select(m => $"'{m}' (U+{char.ConvertToUtf32(m, 0):X4})"))}, "
                + "which the bundled font lacks: run python3 tools/fonts/subset.py, then build again");
        }

        // The bitmap is not disposed here because the returned SpriteImage receives it; only the
        // canvas ends with the block.
        var bitmap = SpriteImage.NewBitmap(row.Width, row.Height);
        using (var canvas = new SKCanvas(bitmap))
        {
            var textBox = DrawShape(canvas, row);
            // Titles wrap as well as captions and labels; buttons and ribbons pass false and
            // depend on shrinking.
            var wrap = row.Shape is "caption" or "label" or "title";
            DrawText(canvas, row, fonts.Face(language), text, textBox, wrap);
        }

        return new SpriteImage(row.SpriteName(language), bitmap, new Vector2(0.5f, 0.5f), null, $"{row.Source} ({language})");
    }

    private static SKRect DrawShape(SKCanvas canvas, PictureRow row)
    {
        float w = row.Width, h = row.Height;
        switch (row.Shape)
        {
            case "button":
            case "button-hover":
            case "button-pressed":
                return DrawButton(canvas, row);
            case "ribbon":
                return DrawRibbon(canvas, row);
            case "title":
                // No background is painted for a title. The bottom gives up 8 px more than the
                // top, because DrawText repeats the title as a shadow 8 px lower.
                return new SKRect(24, 16, w - 24, h - 16 - ShadowOffset);
            case "caption":
                return new SKRect(Clear, Clear, w - Clear, h - Clear);
            default:
                return new SKRect(Clear, Clear, w - Clear, h - Clear);
        }
    }

    private static SKRect DrawButton(SKCanvas canvas, PictureRow row)
    {
        float w = row.Width, h = row.Height;
        var pressed = row.Shape == "button-pressed";
        // Pressing moves the face down 6 px while its shadow stays put. At h = 100 the face spans
        // 12 to 80 normally and 18 to 86 pressed; the shadow is shifted by 8 or by 8 - 6 = 2, so
        // it spans 20 to 88 both times.
        var drop = pressed ? 6f : 0f;
        var body = new SKRect(StrokeInset, StrokeInset + drop, w - StrokeInset, h - StrokeInset - ShadowOffset + drop);
        var fill = row.Shape switch
        {
            "button-hover" => Palette.Mix(row.Fill, SKColors.White, 0.18f),
            "button-pressed" => Palette.Mix(row.Fill, Palette.Ink, 0.12f),
            _ => row.Fill,
        };
        const float radius = 24f;
        using var shape = new SKRoundRect(body, radius);
        using var paint = new SKPaint { IsAntialias = true };

        paint.Color = Palette.Shadow;
        canvas.Save();
        canvas.Translate(0, ShadowOffset - drop);
        canvas.DrawRoundRect(shape, paint);
        canvas.Restore();

        paint.Color = fill;
        canvas.DrawRoundRect(shape, paint);

        // The soft lighter band across the upper part of the face.
        canvas.Save();
        // The clip keeps the band inside the rounded corners. It is restored before the outline is
        // drawn, since it would otherwise cut off the outer half of the stroke.
        canvas.ClipRoundRect(shape, SKClipOperation.Intersect, true);
        paint.Color = pressed ? SKColors.White.WithAlpha(40) : Palette.Highlight;
        var band = new SKRect(body.Left + 14, body.Top + 9, body.Right - 14, body.Top + (body.Height * 0.42f));
        canvas.DrawRoundRect(band, band.Height / 2, band.Height / 2, paint);
        canvas.Restore();

        StrokeInk(canvas, paint, c => c.DrawRoundRect(shape, paint));
        // Measured from the body, not the canvas, so the label moves down together with a pressed
        // button.
        return new SKRect(body.Left + 28, body.Top + 8, body.Right - 28, body.Bottom - 8);
    }

    private static SKRect DrawRibbon(SKCanvas canvas, PictureRow row)
    {
        float w = row.Width, h = row.Height;
        var half = StrokeInset;
        // Proportions follow the height alone; width only stretches the band. At h = 100 the tails
        // take 34 px per side, the band runs from y = 16 to 72 and the tails from 34 to 80, so 8
        // px of tail show below the band.
        var tail = h * 0.34f;
        var band = new SKRect(tail, half + (h * 0.04f), w - tail, h * 0.72f);
        var tailTop = band.Top + (h * 0.18f);
        var tailBottom = h - ShadowOffset - half;
        var notch = h * 0.16f;

        var midY = (tailTop + tailBottom) / 2;
        var fold = tail * 0.55f;

        // Each tail hangs behind the band, lower than it, ending in a notch; the dark triangle under
        // the band's end is where the ribbon folds back from the front to the tail.
        using var leftTail = Polygon((band.Left, tailTop), (half, tailTop), (half + notch, midY), (half, tailBottom), (band.Left, tailBottom));
        using var rightTail = Polygon((band.Right, tailTop), (w - half, tailTop), (w - half - notch, midY), (w - half, tailBottom), (band.Right, tailBottom));
        // The fold starts at the band's lower corner, runs inward along its bottom edge by 55% of
        // the tail width, and comes down to the tail's lower inner corner, filling the step
        // between band and tail.
        using var leftFold = Polygon((band.Left, band.Bottom), (band.Left + fold, band.Bottom), (band.Left, tailBottom));
        using var rightFold = Polygon((band.Right, band.Bottom), (band.Right - fold, band.Bottom), (band.Right, tailBottom));
        using var front = new SKRoundRect(band, 14);
        using var paint = new SKPaint { IsAntialias = true };

        paint.Color = Palette.Shadow;
        canvas.Save();
        canvas.Translate(0, ShadowOffset);
        canvas.DrawPath(leftTail, paint);
        canvas.DrawPath(rightTail, paint);
        canvas.DrawRoundRect(front, paint);
        canvas.Restore();

        // Tails, then folds, then front: each later piece covers the inner edges and strokes of
        // the one behind it. StrokeInk leaves the paint ink-coloured, so every fill sets its
        // colour again.
        paint.Color = Palette.Mix(row.Fill, Palette.Ink, 0.22f);
        canvas.DrawPath(leftTail, paint);
        canvas.DrawPath(rightTail, paint);
        StrokeInk(canvas, paint, c =>
        {
            c.DrawPath(leftTail, paint);
            c.DrawPath(rightTail, paint);
        });
        paint.Color = Palette.Mix(row.Fill, Palette.Ink, 0.45f);
        canvas.DrawPath(leftFold, paint);
        canvas.DrawPath(rightFold, paint);
        StrokeInk(canvas, paint, c =>
        {
            c.DrawPath(leftFold, paint);
            c.DrawPath(rightFold, paint);
        });

        paint.Color = row.Fill;
        canvas.DrawRoundRect(front, paint);
        canvas.Save();
        canvas.ClipRoundRect(front, SKClipOperation.Intersect, true);
        paint.Color = Palette.Highlight;
        var highlight = new SKRect(band.Left + 16, band.Top + 9, band.Right - 16, band.Top + (band.Height * 0.36f));
        canvas.DrawRoundRect(highlight, highlight.Height / 2, highlight.Height / 2, paint);
        canvas.Restore();
        StrokeInk(canvas, paint, c => c.DrawRoundRect(front, paint));
        return new SKRect(band.Left + 20, band.Top + 6, band.Right - 20, band.Bottom - 6);
    }

    /// <summary>
    /// Needs at least one point. Detach hands the path out of the builder, so it outlives the
    /// builder and the caller must dispose it.
    /// </summary>
    private static SKPath Polygon(params (float X, float Y)[] points)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1))
        {
            builder.LineTo(x, y);
        }

        builder.Close();
        return builder.Detach();
    }

    /// <summary>Runs <paramref name="draw"/> with the paint set to the ink outline (6 px, round joins), then restores the fill style.</summary>
    private static void StrokeInk(SKCanvas canvas, SKPaint paint, Action<SKCanvas> draw)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = OutlineWidth;
        paint.StrokeJoin = SKStrokeJoin.Round;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.Color = Palette.Ink;
        draw(canvas);
        // Only the style is put back; the colour stays Ink, so set it before the next fill.
        paint.Style = SKPaintStyle.Fill;
    }

    private static void DrawText(SKCanvas canvas, PictureRow row, SKTypeface face, string text, SKRect box, bool wrap)
    {
        // Width of the outline on each side of a glyph. It is chosen from the requested size, not
        // the fitted one, so text shrunk from 50 to 30 keeps 6 px.
        var outline = row.Outline == null ? 0f : row.FontSize >= 44 ? OutlineWidth : 4f;
        var halo = row.Shape == "title" ? 10f : 0f;
        // Strokes grow outward from the glyphs, so the fit gets a box reduced on all sides. An
        // outlined title of size 60 has a margin of 6 + 10 = 16 and loses 32 px of width and of
        // height.
        var margin = outline + halo;
        var fit = TextLayout.Fit(face, text, row.FontSize, box.Width - (2 * margin), box.Height - (2 * margin), wrap);
        using var font = TextLayout.Font(face, fit.Size);
        var lineHeight = fit.Size * TextLayout.LineSpacing;
        var top = box.MidY - (lineHeight * fit.Lines.Count / 2);
        using var paint = new SKPaint { IsAntialias = true, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

        void Pass(SKColor color, float strokeHalfWidth, float dy)
        {
            paint.Color = color;
            paint.Style = strokeHalfWidth > 0 ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Fill;
            // A stroke straddles the glyph edge, so it is drawn at twice the wanted width to reach
            // strokeHalfWidth outward.
            paint.StrokeWidth = strokeHalfWidth * 2;
            for (var i = 0; i < fit.Lines.Count; i++)
            {
                // Centre each line on the ideographic / capital middle (0.36 em above the baseline),
                // so Latin, kana, Hangul and Han lines sit at the same height.
                var baseline = top + (lineHeight * (i + 0.5f)) + (fit.Size * 0.36f) + dy;
                canvas.DrawText(fit.Lines[i], box.MidX, baseline, SKTextAlign.Center, font, paint);
            }
        }

        // Passes run from widest to narrowest, each covering the middle of the one before: shadow,
        // a ring in the fill colour, the outline, then the plain text. In another order the wide
        // strokes would hide the letters.
        if (halo > 0)
        {
            Pass(Palette.Shadow, outline + halo, ShadowOffset);
            Pass(row.Fill, outline + halo, 0);
        }

        if (outline > 0)
        {
            // Outline has a value here, since outline is above zero only when the row names a
            // colour.
            Pass(row.Outline!.Value, outline, 0);
        }

        Pass(row.TextColor, 0, 0);
    }
}
