using System.Numerics;
using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>A rendered sprite waiting to be packed: pixels (premultiplied RGBA) plus atlas metadata.</summary>
public sealed class SpriteImage : IDisposable
{
    public SpriteImage(string name, SKBitmap bitmap, Vector2 pivot, int[]? border, string source)
    {
        Name = name;
        Bitmap = bitmap;
        Pivot = pivot;
        Border = border;
        Source = source;
    }

    public string Name { get; }

    public SKBitmap Bitmap { get; }

    public Vector2 Pivot { get; }

    /// <summary>Nine-slice border, left bottom right top, or none.</summary>
    public int[]? Border { get; }

    /// <summary>Where it came from (a path under content/, or a row of the picture table), for messages.</summary>
    public string Source { get; }

    public int Width => Bitmap.Width;

    public int Height => Bitmap.Height;

    public static SKBitmap NewBitmap(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        return bitmap;
    }

    public void Dispose() => Bitmap.Dispose();
}
