/*
 * Lays sprites out in a fixed grid, eight to a row, and returns the sheet as PNG bytes. Render
 * sorts the sprites, sizes the sheet from their number, then fills each cell in turn: Checker
 * paints the background, the sprite and its border lines go on top, and two lines of text follow,
 * the name shortened by Ellipsize. The sprites are only read here; disposing them stays with the
 * caller.
 */
using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// docs/contact-sheet.png: every sprite of every atlas on a checkerboard (so transparency and
/// outlines show), scaled down only when larger than its cell, with "atlas/name" and the pixel size
/// under it. Nine-slice borders are marked with thin lines. For reviewing art at a glance.
/// </summary>
public static class ContactSheet
{
    private const int Columns = 8;
    private const int Cell = 236;
    private const int Label = 40;
    private const int Gap = 8;

    public static byte[] Render(IReadOnlyList<(string Atlas, SpriteImage Sprite)> sprites, FontSet fonts)
    {
        // AtlasBuild passes redrawn atlases before kept ones; sorting makes the layout independent
        // of that split.
        var order = sprites.OrderBy(s => s.Atlas, StringComparer.Ordinal).ThenBy(s => s.Sprite.Name, StringComparer.Ordinal).ToArray();
        // Rounds up, so a part-filled row counts: 9 sprites give (9 + 7) / 8 = 2 rows.
        var rows = (order.Length + Columns - 1) / Columns;
        var width = Gap + (Columns * (Cell + Gap));
        var height = Gap + (rows * (Cell + Label + Gap));
        using var sheet = SpriteImage.NewBitmap(width, height);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(SKColors.White);
        using var font = TextLayout.Font(fonts.Face("zh"), 15);
        using var small = TextLayout.Font(fonts.Face("zh"), 13);
        using var paint = new SKPaint { IsAntialias = true };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = new SKColor(0x4F, 0xA3, 0xA5) };
        for (var i = 0; i < order.Length; i++)
        {
            var (atlas, sprite) = order[i];
            var x = Gap + (i % Columns * (Cell + Gap));
            var y = Gap + (i / Columns * (Cell + Label + Gap));
            Checker(canvas, paint, x, y);
            // The tighter side decides, and 1 caps it so small sprites aren't enlarged: 472x236
            // gives min(0.5, 1) = 0.5, drawn 236x118 and centred 59 pixels down the cell.
            var scale = Math.Min(1f, Math.Min((float)Cell / sprite.Width, (float)Cell / sprite.Height));
            var w = sprite.Width * scale;
            var h = sprite.Height * scale;
            var dest = SKRect.Create(x + ((Cell - w) / 2), y + ((Cell - h) / 2), w, h);
            using (var image = SKImage.FromBitmap(sprite.Bitmap))
            {
                canvas.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell));
            }

            if (sprite.Border is { } b)
            {
                // Borders are in sprite pixels, hence the scale; the order is left, bottom, right,
                // top.
                canvas.DrawLine(dest.Left + (b[0] * scale), dest.Top, dest.Left + (b[0] * scale), dest.Bottom, line);
                canvas.DrawLine(dest.Right - (b[2] * scale), dest.Top, dest.Right - (b[2] * scale), dest.Bottom, line);
                canvas.DrawLine(dest.Left, dest.Bottom - (b[1] * scale), dest.Right, dest.Bottom - (b[1] * scale), line);
                canvas.DrawLine(dest.Left, dest.Top + (b[3] * scale), dest.Right, dest.Top + (b[3] * scale), line);
            }

            // The paint is shared with Checker, which leaves its last square's colour in it.
            paint.Color = Palette.Ink;
            var name = Ellipsize(font, sprite.Name, Cell);
            canvas.DrawText(name, x + (Cell / 2f), y + Cell + 17, SKTextAlign.Center, font, paint);
            paint.Color = Palette.Mix(Palette.Ink, SKColors.White, 0.4f);
            canvas.DrawText($"{atlas}  {sprite.Width}x{sprite.Height}{(scale < 1 ? $"  ({scale * 100:0}%)" : string.Empty)}", x + (Cell / 2f), y + Cell + 34, SKTextAlign.Center, small, paint);
        }

        canvas.Flush();
        // Level 6 rather than the pages' 9: a review picture, 2 % larger and drawn in a third of the time.
        return AtlasWriter.EncodePng(sheet, compression: 6);
    }

    private static void Checker(SKCanvas canvas, SKPaint paint, int x, int y)
    {
        const int square = 12;
        for (var cy = 0; cy < Cell; cy += square)
        {
            for (var cx = 0; cx < Cell; cx += square)
            {
                // Neighbouring squares differ in the parity of column plus row, which alternates
                // the two greys.
                paint.Color = ((cx / square) + (cy / square)) % 2 == 0 ? new SKColor(0xEE, 0xEE, 0xEE) : new SKColor(0xD6, 0xD6, 0xD6);
                // 236 is no multiple of 12: the twentieth square starts at 228 and is clipped to 8
                // pixels, keeping it out of the label and the next cell.
                canvas.DrawRect(x + cx, y + cy, Math.Min(square, Cell - cx), Math.Min(square, Cell - cy), paint);
            }
        }
    }

    private static string Ellipsize(SKFont font, string text, float width)
    {
        if (font.MeasureText(text) <= width)
        {
            return text;
        }

        // Drops one character at a time until the text fits with its ellipsis; the first character
        // stays even if that is still too wide.
        while (text.Length > 1 && font.MeasureText(text + "…") > width)
        {
            text = text[..^1];
        }

        return text + "…";
    }
}
