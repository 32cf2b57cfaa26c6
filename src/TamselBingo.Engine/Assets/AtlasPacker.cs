namespace TamselBingo.Engine.Assets;

/// <summary>Where one packed rectangle landed: its page and its top-left pixel, y down.</summary>
internal readonly record struct PackedRect(int Page, int X, int Y, int Width, int Height);

/// <summary>The size of one packed page in pixels.</summary>
internal readonly record struct PageSize(int Width, int Height);

/// <summary>
/// Shelf packer: rectangles sorted by height fill rows left to right, a new row opens
/// when one is full, a new page only when a page would grow past the limit. Good enough
/// for a few dozen sprites per atlas and fully predictable.
/// </summary>
internal static class AtlasPacker
{
    public const int MaxPageSize = 4096;

    /// <summary>
    /// Packs <paramref name="sizes"/> with <paramref name="padding"/> pixels of empty space
    /// around each; a rectangle too large for any page gets page -1.
    /// </summary>
    public static (PackedRect[] Rects, List<PageSize> Pages) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding, int maxPageSize = MaxPageSize)
    {
        var result = new PackedRect[sizes.Count];
        var pages = new List<PageSize>();
        if (sizes.Count == 0) return (result, pages);

        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ThenBy(i => i)
            .ToArray();

        // Aim for a roughly square page: wide enough for the widest sprite and for the
        // square root of the total area, never past the limit.
        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            var pw = w + padding * 2;
            var ph = h + padding * 2;
            if (pw > maxPageSize || ph > maxPageSize) continue;
            area += (long)pw * ph;
            widest = Math.Max(widest, pw);
        }
        var pageWidth = Math.Min(maxPageSize, Math.Max(widest, NextPowerOfTwo((int)Math.Ceiling(Math.Sqrt(area * 1.15)))));

        var page = -1;
        int shelfY = 0, shelfHeight = 0, cursorX = 0, usedWidth = 0;
        void ClosePage()
        {
            if (page >= 0) pages.Add(new PageSize(Math.Max(1, usedWidth), Math.Max(1, shelfY + shelfHeight)));
        }

        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            var pw = w + padding * 2;
            var ph = h + padding * 2;
            if (pw > maxPageSize || ph > maxPageSize)
            {
                result[i] = new PackedRect(-1, 0, 0, w, h);
                continue;
            }
            if (page < 0) { page = 0; }
            if (cursorX + pw > pageWidth)
            {
                shelfY += shelfHeight;
                shelfHeight = 0;
                cursorX = 0;
            }
            if (shelfY + ph > maxPageSize)
            {
                ClosePage();
                page++;
                shelfY = 0;
                shelfHeight = 0;
                cursorX = 0;
                usedWidth = 0;
            }
            result[i] = new PackedRect(page, cursorX + padding, shelfY + padding, w, h);
            cursorX += pw;
            usedWidth = Math.Max(usedWidth, cursorX);
            shelfHeight = Math.Max(shelfHeight, ph);
        }
        ClosePage();
        return (result, pages);
    }

    private static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
