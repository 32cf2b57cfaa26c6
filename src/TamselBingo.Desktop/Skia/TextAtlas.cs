using TamselBingo.Engine.Backends;

namespace TamselBingo.Desktop.Skia;

/// <summary>A text bitmap's place in the atlas: its page and its pixel rectangle there.</summary>
internal sealed class AtlasSlot
{
    public required TextAtlas.Page Page { get; init; }
    public required int X { get; init; }
    public required int Y { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    internal TextAtlas.Shelf Shelf { get; init; } = null!;
    internal LinkedListNode<AtlasSlot>? UseNode { get; set; }
    internal long LastUsedFrame { get; set; }

    /// <summary>Called when the slot is taken back, so its owner rasterises again on next use.</summary>
    internal Action? OnEvicted { get; set; }
}

/// <summary>
/// Shared texture pages for text bitmaps, shelf packed, so a screen's texts need few texture
/// switches. When every page is full the least recently drawn texts give their room back;
/// texts drawn in the current frame are never taken, a new page opens instead.
/// </summary>
internal sealed class TextAtlas(IRenderer renderer, int pageSize, int maxPages) : IDisposable
{
    private const int Padding = 1;
    private readonly List<Page> pages = [];
    private readonly LinkedList<AtlasSlot> byUse = [];

    public IReadOnlyList<Page> Pages => pages;
    public long Frame { get; set; }

    /// <summary>A texture page.</summary>
    internal sealed class Page(TextureHandle texture, int width, int height)
    {
        public TextureHandle Texture { get; } = texture;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public List<Shelf> Shelves { get; } = [];
        public int Bottom { get; set; }
    }

    /// <summary>A row of slots of at most its height; freed room inside it is reused.</summary>
    internal sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public List<(int X, int Width, AtlasSlot? Owner)> Segments { get; } = [];
    }

    /// <summary>Finds room for a width x height bitmap, uploads its pixels and marks it used this frame.</summary>
    public AtlasSlot Add(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var slot = Allocate(width, height);
        renderer.UpdateTexture(slot.Page.Texture, slot.X, slot.Y, width, height, rgba);
        Touch(slot);
        return slot;
    }

    public void Touch(AtlasSlot slot)
    {
        slot.LastUsedFrame = Frame;
        if (slot.UseNode is null) slot.UseNode = byUse.AddLast(slot);
        else if (slot.UseNode != byUse.Last)
        {
            byUse.Remove(slot.UseNode);
            byUse.AddLast(slot.UseNode);
        }
    }

    public void Release(AtlasSlot slot)
    {
        if (slot.UseNode is null) return;
        byUse.Remove(slot.UseNode);
        slot.UseNode = null;
        var segments = slot.Shelf.Segments;
        var i = segments.FindIndex(s => s.Owner == slot);
        if (i < 0) return;
        segments[i] = (segments[i].X, segments[i].Width, null);
        // Merge with free neighbours so a wider text fits later.
        if (i + 1 < segments.Count && segments[i + 1].Owner is null)
        {
            segments[i] = (segments[i].X, segments[i].Width + segments[i + 1].Width, null);
            segments.RemoveAt(i + 1);
        }
        if (i > 0 && segments[i - 1].Owner is null)
        {
            segments[i - 1] = (segments[i - 1].X, segments[i - 1].Width + segments[i].Width, null);
            segments.RemoveAt(i);
        }
    }

    private AtlasSlot Allocate(int width, int height)
    {
        var w = width + Padding;
        var h = height + Padding;
        foreach (var page in pages)
            if (TryPlace(page, w, h, out var slot)) return slot;
        while (byUse.First is { } oldest && oldest.Value.LastUsedFrame < Frame && pages.Count >= maxPages)
        {
            var victim = oldest.Value;
            Release(victim);
            victim.OnEvicted?.Invoke();
            if (TryPlace(victim.Page, w, h, out var slot)) return slot;
        }
        var size = Math.Max(pageSize, Math.Max(w, h));
        var pageNew = new Page(renderer.CreateTexture(size, size, new byte[size * size * 4]), size, size);
        pages.Add(pageNew);
        return TryPlace(pageNew, w, h, out var placed) ? placed : throw new InvalidOperationException("A fresh text page has no room.");
    }

    private static bool TryPlace(Page page, int w, int h, out AtlasSlot slot)
    {
        foreach (var shelf in page.Shelves)
        {
            // A shelf much taller than the text would waste its height; skip it.
            if (shelf.Height < h || shelf.Height > h * 2 + 8) continue;
            for (var i = 0; i < shelf.Segments.Count; i++)
            {
                var seg = shelf.Segments[i];
                if (seg.Owner is not null || seg.Width < w) continue;
                slot = MakeSlot(page, shelf, seg.X, w, h);
                shelf.Segments[i] = (seg.X, w, slot);
                if (seg.Width > w) shelf.Segments.Insert(i + 1, (seg.X + w, seg.Width - w, null));
                return true;
            }
        }
        if (page.Bottom + h <= page.Height && w <= page.Width)
        {
            var shelf = new Shelf(page.Bottom, h);
            page.Bottom += h;
            page.Shelves.Add(shelf);
            slot = MakeSlot(page, shelf, 0, w, h);
            shelf.Segments.Add((0, w, slot));
            if (page.Width > w) shelf.Segments.Add((w, page.Width - w, null));
            return true;
        }
        slot = null!;
        return false;
    }

    private static AtlasSlot MakeSlot(Page page, Shelf shelf, int x, int w, int h) =>
        new() { Page = page, Shelf = shelf, X = x, Y = shelf.Y, Width = w - Padding, Height = h - Padding };

    public void Dispose()
    {
        foreach (var page in pages) renderer.DestroyTexture(page.Texture);
        pages.Clear();
        byUse.Clear();
    }
}
