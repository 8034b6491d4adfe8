namespace CutletDiner.Desktop.Rendering;

/// <summary>
/// Lays rectangles out on as little texture area as it can: pages no bigger than a side limit,
/// each one only as wide and as tall as what it holds, so the empty space a page carries is its
/// packing's gaps and nothing more. Maximal free rectangles, each rectangle placed where its
/// bottom ends highest up (then leftmost), in two orders (tallest first, largest first) and at a
/// range of page widths; the layout on the fewest pages wins (each page is another texture the
/// batch changes to), then the one with the least total area. Pure arithmetic: no graphics
/// device.
/// </summary>
public static class AtlasPacker
{
    /// <summary>Where one rectangle went: its page (-1 when it does not fit on a page) and its
    /// top-left corner there.</summary>
    public readonly record struct Placement(int Page, int X, int Y);

    /// <summary>A page's size.</summary>
    public readonly record struct PageSize(int Width, int Height)
    {
        public long Area => (long)Width * Height;
    }

    /// <summary>The layout of a set: <see cref="Placements"/> in the order the sizes were given.</summary>
    public sealed record Layout(Placement[] Placements, PageSize[] Pages)
    {
        public long Area
        {
            get
            {
                long area = 0;
                foreach (var p in Pages) area += p.Area;
                return area;
            }
        }

        /// <summary>Every rectangle off the pages: each a texture of its own.</summary>
        public static Layout Apart(int count)
        {
            var placements = new Placement[count];
            Array.Fill(placements, new Placement(-1, 0, 0));
            return new Layout(placements, []);
        }
    }

    /// <summary>Page widths tried: this many steps from the widest rectangle to the side limit,
    /// then finer steps around the best of them.</summary>
    private const int CoarseWidths = 24;
    private const int FineWidths = 8;

    /// <summary>Packs <paramref name="sizes"/> (width, height) onto pages of at most
    /// <paramref name="maxSide"/> pixels a side. A rectangle that does not fit on a page is left
    /// out (page -1). Every page keeps its top-left <paramref name="reserve"/> pixels for the
    /// caller (a patch each page carries).</summary>
    public static Layout Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxSide, (int Width, int Height) reserve = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSide, 1);
        var fits = new List<int>(sizes.Count);
        var widest = Math.Max(1, reserve.Width);
        for (var i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            ArgumentOutOfRangeException.ThrowIfLessThan(w, 1);
            ArgumentOutOfRangeException.ThrowIfLessThan(h, 1);
            // Beside the reserved corner or below it.
            var fitsPage = (w <= maxSide - reserve.Width && h <= maxSide) || (w <= maxSide && h <= maxSide - reserve.Height);
            if (!fitsPage) continue;
            fits.Add(i);
            widest = Math.Max(widest, w);
        }
        if (fits.Count == 0) return Layout.Apart(sizes.Count);

        var tallest = new List<int>(fits);
        tallest.Sort((a, b) =>
        {
            var c = sizes[b].Height.CompareTo(sizes[a].Height);
            if (c == 0) c = sizes[b].Width.CompareTo(sizes[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });
        var largest = new List<int>(fits);
        largest.Sort((a, b) =>
        {
            var c = ((long)sizes[b].Width * sizes[b].Height).CompareTo((long)sizes[a].Width * sizes[a].Height);
            return c != 0 ? c : a.CompareTo(b);
        });

        Layout? best = null;
        var bestWidth = widest;
        void Try(int width)
        {
            width = Math.Clamp(width, widest, maxSide);
            foreach (var order in (ReadOnlySpan<List<int>>)[tallest, largest])
            {
                var layout = PackAt(sizes, order, width, maxSide, reserve);
                if (best is null || layout.Pages.Length < best.Pages.Length || (layout.Pages.Length == best.Pages.Length && layout.Area < best.Area))
                {
                    best = layout;
                    bestWidth = width;
                }
            }
        }
        var coarse = Math.Max(1, (maxSide - widest) / CoarseWidths);
        for (var width = widest; width < maxSide; width += coarse) Try(width);
        Try(maxSide);
        var fine = Math.Max(1, coarse / FineWidths);
        var around = bestWidth;
        for (var width = around - coarse + fine; width < around + coarse; width += fine)
        {
            // Widths past either end would be clamped to one the coarse pass has tried.
            if (width < widest || width > maxSide || width == around) continue;
            Try(width);
        }
        return best!;
    }

    /// <summary>Packs in the given order onto pages <paramref name="width"/> wide and at most
    /// <paramref name="maxHeight"/> tall, each rectangle on the first page it fits; each page is
    /// then cut to what it holds.</summary>
    private static Layout PackAt(IReadOnlyList<(int Width, int Height)> sizes, List<int> order, int width, int maxHeight, (int Width, int Height) reserve)
    {
        var placements = new Placement[sizes.Count];
        Array.Fill(placements, new Placement(-1, 0, 0));
        var pages = new List<FreeSpace>();
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            var placed = false;
            for (var p = 0; p < pages.Count && !placed; p++)
            {
                if (pages[p].TryPlace(w, h, out var x, out var y))
                {
                    placements[i] = new Placement(p, x, y);
                    placed = true;
                }
            }
            if (placed) continue;
            var page = new FreeSpace(width, maxHeight);
            if (reserve.Width > 0 && reserve.Height > 0) page.TryPlace(reserve.Width, reserve.Height, out _, out _);
            // Left out only when it fits beside the reserved corner at no page width tried.
            if (page.TryPlace(w, h, out var px, out var py))
            {
                pages.Add(page);
                placements[i] = new Placement(pages.Count - 1, px, py);
            }
        }
        var sizesOut = new PageSize[pages.Count];
        for (var p = 0; p < pages.Count; p++) sizesOut[p] = new PageSize(pages[p].UsedWidth, pages[p].UsedHeight);
        return new Layout(placements, sizesOut);
    }

    /// <summary>The free space of one page as its maximal free rectangles (they overlap).</summary>
    private sealed class FreeSpace
    {
        private readonly List<Rect> _free;
        private readonly List<Rect> _split = new();

        private readonly record struct Rect(int X, int Y, int W, int H)
        {
            public int Right => X + W;
            public int Bottom => Y + H;

            public bool Contains(Rect o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;

            public bool Overlaps(Rect o) => o.X < Right && o.Right > X && o.Y < Bottom && o.Bottom > Y;
        }

        public FreeSpace(int width, int height) => _free = [new Rect(0, 0, width, height)];

        public int UsedWidth { get; private set; }
        public int UsedHeight { get; private set; }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            x = y = 0;
            var found = false;
            int bestBottom = int.MaxValue, bestX = int.MaxValue;
            foreach (var f in _free)
            {
                if (w > f.W || h > f.H) continue;
                if (f.Y + h < bestBottom || (f.Y + h == bestBottom && f.X < bestX))
                {
                    bestBottom = f.Y + h;
                    bestX = f.X;
                    found = true;
                }
            }
            if (!found) return false;
            x = bestX;
            y = bestBottom - h;
            Take(new Rect(x, y, w, h));
            UsedWidth = Math.Max(UsedWidth, x + w);
            UsedHeight = Math.Max(UsedHeight, y + h);
            return true;
        }

        /// <summary>Every free rectangle the placed one overlaps is split into what is left of it
        /// on each side; then free rectangles inside others are dropped.</summary>
        private void Take(Rect used)
        {
            _split.Clear();
            for (var i = _free.Count - 1; i >= 0; i--)
            {
                var f = _free[i];
                if (!f.Overlaps(used)) continue;
                _free.RemoveAt(i);
                if (used.X > f.X) _split.Add(f with { W = used.X - f.X });
                if (used.Right < f.Right) _split.Add(new Rect(used.Right, f.Y, f.Right - used.Right, f.H));
                if (used.Y > f.Y) _split.Add(f with { H = used.Y - f.Y });
                if (used.Bottom < f.Bottom) _split.Add(new Rect(f.X, used.Bottom, f.W, f.Bottom - used.Bottom));
            }
            // The new pieces against everything; the old ones already hold none inside another.
            for (var i = 0; i < _split.Count; i++)
            {
                var s = _split[i];
                var inside = false;
                for (var j = 0; j < _free.Count && !inside; j++) inside = _free[j].Contains(s);
                for (var j = 0; j < _split.Count && !inside; j++) inside = j != i && _split[j].Contains(s) && (_split[j] != s || j < i);
                if (inside) continue;
                _free.RemoveAll(f => s.Contains(f));
                _free.Add(s);
            }
        }
    }
}
