namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Packs sprites onto pages with the MaxRects method (best short side fit). Each sprite keeps
/// <see cref="Padding"/> pixels on every side for its extruded edge, so two sprites are at least
/// twice that apart and none touches the page border. An atlas that fits one page gets the smallest
/// power-of-two page (by area, then squarest) that holds everything; a larger one fills full pages in
/// turn, biggest sprites first, and its last page is shrunk to fit what is left on it. A page holds at
/// most <see cref="MaxPageSize"/> squared pixels, because it is decoded and uploaded as one piece (a
/// 4096-square page is 64 MiB of RGBA and a frame-long stall); a full page is that square, or half as
/// wide and twice as tall (or the other way round) for a sprite longer than the square's side, such
/// as a room's 2520-pixel-tall wall. The result depends only on the requests, never on the order
/// files were found in.
/// </summary>
public static class AtlasPacker
{
    public const int Padding = 2;
    public const int MaxPageSize = 2048;

    public static PackResult Pack(string atlasName, IReadOnlyList<PackRequest> sprites, int maxPageSize = MaxPageSize)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var duplicate = sprites.GroupBy(s => s.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
        {
            throw new ContentException($"atlas {atlasName}: the sprite name \"{duplicate.Key}\" is used twice");
        }

        var fullPages = FullPages(maxPageSize);
        var tooLarge = sprites.Where(s => FullPageFor(fullPages, s) is null).ToArray();
        if (tooLarge.Length > 0)
        {
            throw new ContentException(
                $"atlas {atlasName}: {string.Join(", ", tooLarge.Select(s => $"{s.Name} ({s.Width}x{s.Height})"))} cannot fit a page of "
                + $"{string.Join(", ", fullPages.Select(p => $"{p.Width}x{p.Height}"))} with its {Padding}-pixel padding. "
                + "Make it smaller or cut it into slices (data-slices).");
        }

        // Biggest first: MaxRects places large pieces well only while the page is still open.
        var order = Enumerable.Range(0, sprites.Count)
            .OrderByDescending(i => Math.Max(sprites[i].Width, sprites[i].Height))
            .ThenByDescending(i => sprites[i].Width * sprites[i].Height)
            .ThenBy(i => sprites[i].Name, StringComparer.Ordinal)
            .ToList();
        var pages = new List<PageSize>();
        var rects = new PackedRect[sprites.Count];
        while (order.Count > 0)
        {
            var page = pages.Count;
            if (SmallestPage(sprites, order, maxPageSize) is { } fitted)
            {
                // Everything left fits one page: the smallest that holds it.
                pages.Add(fitted.Size);
                Place(rects, order, fitted.Placed, page);
                break;
            }

            // A full page shaped for the biggest sprite left; whatever else fits goes around it.
            var full = FullPageFor(fullPages, sprites[order[0]])!.Value;
            var placed = TryPack(full.Width, full.Height, order.Select(i => sprites[i]));
            pages.Add(full);
            var next = new List<int>();
            for (var k = 0; k < order.Count; k++)
            {
                if (placed[k] is { } r)
                {
                    rects[order[k]] = r with { Page = page };
                }
                else
                {
                    next.Add(order[k]);
                }
            }

            order = next;
        }

        return new PackResult(pages, rects);
    }

    private static void Place(PackedRect[] rects, List<int> order, PackedRect?[] placed, int page)
    {
        for (var k = 0; k < order.Count; k++)
        {
            rects[order[k]] = placed[k]!.Value with { Page = page };
        }
    }

    /// <summary>The smallest page size (by area, then squarest) that holds all of <paramref name="order"/>, or null when none up to the cap does.</summary>
    private static (PageSize Size, PackedRect?[] Placed)? SmallestPage(IReadOnlyList<PackRequest> sprites, List<int> order, int maxPageSize)
    {
        var area = order.Sum(i => (long)(sprites[i].Width + (2 * Padding)) * (sprites[i].Height + (2 * Padding)));
        var widest = order.Max(i => sprites[i].Width + (2 * Padding));
        var tallest = order.Max(i => sprites[i].Height + (2 * Padding));
        foreach (var (w, h) in PageSizes(maxPageSize))
        {
            if ((long)w * h < area || w < widest || h < tallest)
            {
                continue;
            }

            var placed = TryPack(w, h, order.Select(i => sprites[i]));
            if (Array.TrueForAll(placed, r => r.HasValue))
            {
                return (new PageSize(w, h), placed);
            }
        }

        return null;
    }

    /// <summary>The shapes of a full page: the square, then half as wide and twice as tall, then the other way round.</summary>
    private static PageSize[] FullPages(int maxPageSize) =>
        [new(maxPageSize, maxPageSize), new(maxPageSize / 2, maxPageSize * 2), new(maxPageSize * 2, maxPageSize / 2)];

    private static PageSize? FullPageFor(PageSize[] fullPages, PackRequest sprite)
    {
        foreach (var page in fullPages)
        {
            if (sprite.Width + (2 * Padding) <= page.Width && sprite.Height + (2 * Padding) <= page.Height)
            {
                return page;
            }
        }

        return null;
    }

    /// <summary>Every power-of-two page of at most <paramref name="max"/> squared pixels and sides up to twice <paramref name="max"/>, smallest first, then squarest.</summary>
    private static IEnumerable<(int W, int H)> PageSizes(int max)
    {
        var sides = new List<int>();
        for (var s = 64; s <= 2 * max; s *= 2)
        {
            sides.Add(s);
        }

        return sides.SelectMany(w => sides.Select(h => (W: w, H: h)))
            .Where(p => (long)p.W * p.H <= (long)max * max)
            .OrderBy(p => (long)p.W * p.H)
            .ThenBy(p => Math.Abs(p.W - p.H))
            .ThenByDescending(p => p.W);
    }

    /// <summary>Places the sprites in order on one page; a sprite with no room left gets null (and the rest are still tried).</summary>
    private static PackedRect?[] TryPack(int pageWidth, int pageHeight, IEnumerable<PackRequest> sprites)
    {
        var free = new List<Box> { new(0, 0, pageWidth, pageHeight) };
        var placed = new List<PackedRect?>();
        foreach (var sprite in sprites)
        {
            var w = sprite.Width + 2 * Padding;
            var h = sprite.Height + 2 * Padding;
            var best = -1;
            (int Short, int Long, int Y, int X) bestScore = (int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue);
            for (var i = 0; i < free.Count; i++)
            {
                var f = free[i];
                if (w > f.W || h > f.H)
                {
                    continue;
                }

                var dw = f.W - w;
                var dh = f.H - h;
                var score = (Math.Min(dw, dh), Math.Max(dw, dh), f.Y, f.X);
                if (score.CompareTo(bestScore) < 0)
                {
                    bestScore = score;
                    best = i;
                }
            }

            if (best < 0)
            {
                placed.Add(null);
                continue;
            }

            var box = new Box(free[best].X, free[best].Y, w, h);
            placed.Add(new PackedRect(sprite.Name, 0, box.X + Padding, box.Y + Padding, sprite.Width, sprite.Height));
            Split(free, box);
        }

        return [.. placed];
    }

    private static void Split(List<Box> free, Box used)
    {
        var result = new List<Box>(free.Count + 4);
        foreach (var f in free)
        {
            if (!f.Intersects(used))
            {
                result.Add(f);
                continue;
            }

            if (used.X > f.X)
            {
                result.Add(new Box(f.X, f.Y, used.X - f.X, f.H));
            }

            if (used.Right < f.Right)
            {
                result.Add(new Box(used.Right, f.Y, f.Right - used.Right, f.H));
            }

            if (used.Y > f.Y)
            {
                result.Add(new Box(f.X, f.Y, f.W, used.Y - f.Y));
            }

            if (used.Bottom < f.Bottom)
            {
                result.Add(new Box(f.X, used.Bottom, f.W, f.Bottom - used.Bottom));
            }
        }

        // Drop every free rectangle that lies inside another one (keep the first of equal ones).
        free.Clear();
        for (var i = 0; i < result.Count; i++)
        {
            var contained = false;
            for (var j = 0; j < result.Count && !contained; j++)
            {
                contained = i != j && result[j].Contains(result[i]) && (!result[i].Contains(result[j]) || j < i);
            }

            if (!contained)
            {
                free.Add(result[i]);
            }
        }
    }

    private readonly record struct Box(int X, int Y, int W, int H)
    {
        public int Right => X + W;

        public int Bottom => Y + H;

        public bool Intersects(Box o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

        public bool Contains(Box o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;
    }
}
