namespace PebbleStorm.Desktop.Text;

/// <summary>
/// Finds room for glyph bitmaps on the atlas pages: each page is filled in rows, left to right, a row as tall
/// as its tallest glyph. Pages start small and each new one is twice the size of the last, up to
/// <see cref="MaxPageSize"/>. A software GL driver keeps every texel of a page in the process, so a screen
/// with a few labels (the main menu) costs a small page, not a full-size one of mostly blank texels. A glyph
/// too large for the next page in line gets a page that holds it.
/// </summary>
internal sealed class AtlasPacker
{
    public const int FirstPageSize = 256;
    public const int MaxPageSize = 1024;
    // 256, 512, then four full-size pages: the room of four full-size pages, and a little more
    public const int MaxPages = 6;

    /// <summary>Where a bitmap goes: the page (counted from 0) and its top-left texel there.</summary>
    public readonly record struct Spot(int Page, int X, int Y);

    sealed class Page
    {
        public Page(int size) => Size = size;
        public int Size { get; }
        public int RowX, RowY, RowHeight;

        public bool TryPlace(int width, int height, out int x, out int y)
        {
            int rowX = RowX, rowY = RowY, rowHeight = RowHeight;
            if (rowX + width > Size)
            {
                rowY += rowHeight;
                rowX = 0;
                rowHeight = 0;
            }
            // nothing changes on a page that cannot take the bitmap: a glyph that only fits a larger page
            // must not close the row that smaller glyphs can still use
            if (width > Size || rowY + height > Size)
            {
                x = y = 0;
                return false;
            }
            x = rowX;
            y = rowY;
            RowX = rowX + width;
            RowY = rowY;
            RowHeight = Math.Max(rowHeight, height);
            return true;
        }
    }

    readonly List<Page> m_Pages = new();

    public int PageCount => m_Pages.Count;

    /// <summary>The side of a page in texels (pages are square).</summary>
    public int PageSize(int page) => m_Pages[page].Size;

    /// <summary>
    /// Room for a bitmap of at most <see cref="MaxPageSize"/> a side: on the first page that has it, else on a
    /// new page (its index is then <see cref="PageCount"/> − 1). False when every page is taken and no new one
    /// may be opened; nothing changes then.
    /// </summary>
    public bool TryPlace(int width, int height, out Spot spot)
    {
        if (width <= 0 || height <= 0 || width > MaxPageSize || height > MaxPageSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"a {width}×{height} bitmap cannot go on a page");
        for (int i = 0; i < m_Pages.Count; i++)
            if (m_Pages[i].TryPlace(width, height, out int x, out int y))
            {
                spot = new Spot(i, x, y);
                return true;
            }
        if (m_Pages.Count == MaxPages)
        {
            spot = default;
            return false;
        }
        int size = m_Pages.Count == 0 ? FirstPageSize : Math.Min(MaxPageSize, m_Pages[^1].Size * 2);
        while (size < Math.Max(width, height)) size *= 2;
        var page = new Page(size);
        m_Pages.Add(page);
        page.TryPlace(width, height, out int px, out int py);
        spot = new Spot(m_Pages.Count - 1, px, py);
        return true;
    }

    /// <summary>Forgets every page; the next bitmap opens a first, small page again.</summary>
    public void Reset() => m_Pages.Clear();
}
