/*
 * Draws an SVG onto a bitmap of the size its metadata gives, then returns that picture whole or
 * cut into its slices. LoadAll renders through Load first and cuts slices from the finished
 * pixels, so their rectangles are in output pixels. The caller owns the returned sprites and has
 * to dispose them.
 */
using SkiaSharp;
using Svg.Skia;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>Renders one hand-written SVG into a sprite at the pixel size its root element declares.</summary>
public static class SvgSpriteLoader
{
    /// <summary>The sprites of an SVG: the picture itself, or the parts its <c>data-slices</c> name (centre pivots, no border).</summary>
    public static IReadOnlyList<SpriteImage> LoadAll(string path, string displayName)
    {
        var whole = Load(path, displayName);
        var slices = SpriteMetadata.ReadSvg(path).Slices;
        if (slices is null)
        {
            return [whole];
        }

        using (whole)
        {
            // ToList cuts the slices right here; a lazy query would run after the whole picture
            // was disposed.
            return slices.Select(slice =>
            {
                using var part = new SKBitmap();
                if (!whole.Bitmap.ExtractSubset(part, SKRectI.Create(slice.X, slice.Y, slice.Width, slice.Height)))
                {
                    throw new ContentException($"{displayName}: the slice {slice.Name} could not be cut");
                }

                // The subset shares the whole picture's pixels, so the sprite needs a copy that
                // outlives it.
                var bitmap = part.Copy();

                return new SpriteImage(slice.Name, bitmap, new System.Numerics.Vector2(0.5f, 0.5f), null, $"{displayName} ({slice.Name})");
            }).ToList();
        }
    }

    public static SpriteImage Load(string path, string displayName)
    {
        var meta = SpriteMetadata.ReadSvg(path);
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.Load(path);
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException($"{displayName}: the SVG does not load ({e.Message})", e);
        }

        if (picture == null)
        {
            throw new ContentException($"{displayName}: the SVG does not load");
        }

        var bitmap = SpriteImage.NewBitmap(meta.Width, meta.Height);
        using (var canvas = new SKCanvas(bitmap))
        {
            var cull = picture.CullRect;
            // Maps the picture's bounds onto the bitmap: bounds from x 10 to 60 at width 100 give
            // scale 2, so 10 lands on 0 and 60 on 100. Empty bounds would divide by zero.
            if (cull.Width > 0 && cull.Height > 0)
            {
                canvas.Scale(meta.Width / cull.Width, meta.Height / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
            }

            canvas.DrawPicture(picture);
        }

        var name = Path.GetFileNameWithoutExtension(path);
        return new SpriteImage(name, bitmap, meta.Pivot, meta.Border, displayName);
    }
}
