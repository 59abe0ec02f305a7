namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Packs sprites onto one page with the MaxRects method (best short side fit). Each sprite keeps
/// <see cref="Padding"/> pixels on every side for its extruded edge, so two sprites are at least
/// twice that apart and none touches the page border. The page is the smallest power-of-two size
/// (by area, then squarest) that holds everything, up to <see cref="MaxPageSize"/>; the result
/// depends only on the requests, never on the order files were found in.
/// </summary>
public static class AtlasPacker
{
    public const int Padding = 2;
    public const int MaxPageSize = 4096;

    public static PackResult Pack(string atlasName, IReadOnlyList<PackRequest> sprites, int maxPageSize = MaxPageSize)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var duplicate = sprites.GroupBy(s => s.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
        {
            throw new ContentException($"atlas {atlasName}: the sprite name \"{duplicate.Key}\" is used twice");
        }

        var order = sprites
            .Select((s, i) => (Sprite: s, Index: i))
            .OrderByDescending(e => Math.Max(e.Sprite.Width, e.Sprite.Height))
            .ThenByDescending(e => e.Sprite.Width * e.Sprite.Height)
            .ThenBy(e => e.Sprite.Name, StringComparer.Ordinal)
            .ToArray();
        var area = sprites.Sum(s => (long)(s.Width + 2 * Padding) * (s.Height + 2 * Padding));
        var widest = sprites.Count == 0 ? 0 : sprites.Max(s => s.Width + 2 * Padding);
        var tallest = sprites.Count == 0 ? 0 : sprites.Max(s => s.Height + 2 * Padding);

        foreach (var (w, h) in PageSizes(maxPageSize))
        {
            if ((long)w * h < area || w < widest || h < tallest)
            {
                continue;
            }

            var placed = TryPack(w, h, order.Select(e => e.Sprite), out _);
            if (placed != null)
            {
                var rects = new PackedRect[sprites.Count];
                for (var i = 0; i < order.Length; i++)
                {
                    rects[order[i].Index] = placed[i];
                }

                return new PackResult(w, h, rects);
            }
        }

        TryPack(maxPageSize, maxPageSize, order.Select(e => e.Sprite), out var leftOver);
        throw new ContentException(
            $"atlas {atlasName} overflows a {maxPageSize}x{maxPageSize} page: {leftOver.Count} of {sprites.Count} sprites do not fit "
            + $"({string.Join(", ", leftOver)}). Move some sprites to another atlas folder or make them smaller.");
    }

    private static IEnumerable<(int W, int H)> PageSizes(int max)
    {
        var sides = new List<int>();
        for (var s = 64; s <= max; s *= 2)
        {
            sides.Add(s);
        }

        return sides.SelectMany(w => sides.Select(h => (W: w, H: h)))
            .OrderBy(p => (long)p.W * p.H)
            .ThenBy(p => Math.Abs(p.W - p.H))
            .ThenByDescending(p => p.W);
    }

    private static PackedRect[]? TryPack(int pageWidth, int pageHeight, IEnumerable<PackRequest> sprites, out List<string> leftOver)
    {
        var free = new List<Box> { new(0, 0, pageWidth, pageHeight) };
        var placed = new List<PackedRect>();
        leftOver = [];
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
                leftOver.Add(sprite.Name);
                continue;
            }

            var box = new Box(free[best].X, free[best].Y, w, h);
            placed.Add(new PackedRect(sprite.Name, box.X + Padding, box.Y + Padding, sprite.Width, sprite.Height));
            Split(free, box);
        }

        return leftOver.Count == 0 ? [.. placed] : null;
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
