/*
 * Checks how AtlasPacker places rectangles on square pages that it opens as they are needed. The
 * tests with fixed sizes state exact page sizes and spots (page, x, y), what a full packer
 * answers, and which sizes are an error. The last test places random sequences and checks only
 * what must hold for all of them: inside the page, no overlap, no early refusal.
 */
using CsCheck;
using PebbleStorm.Desktop.Text;

namespace PebbleStorm.Desktop.Tests.Text;

public sealed class AtlasPackerTests
{
    [Fact]
    public void Pages_start_small_double_up_to_full_size_and_are_used_to_the_last_texel()
    {
        var packer = new AtlasPacker();
        int placed = 0;
        while (packer.TryPlace(16, 16, out _)) placed++;

        // One 256 page, one 512 and four of 1024 hold 256 + 1024 + 4 × 4096 = 17664 squares of
        // 16×16, which is the count expected below.
        var sizes = Enumerable.Range(0, packer.PageCount).Select(packer.PageSize).ToArray();
        Assert.Equal(new[] { 256, 512, 1024, 1024, 1024, 1024 }, sizes);
        // 16 divides every page side: a page is closed only when no 16×16 square is left on it
        Assert.Equal(sizes.Sum(s => s * s) / (16 * 16), placed);

        // full: nothing changes however often it is asked, until the pages are forgotten
        Assert.False(packer.TryPlace(1, 1, out _));
        Assert.Equal(AtlasPacker.MaxPages, packer.PageCount);
        // Reset forgets the grown sizes too: the next page opened is a 256 one again.
        packer.Reset();
        Assert.True(packer.TryPlace(16, 16, out var again));
        Assert.Equal(new AtlasPacker.Spot(0, 0, 0), again);
        Assert.Equal(AtlasPacker.FirstPageSize, packer.PageSize(0));
    }

    /// <summary>
    /// The side doubles until both dimensions fit, so 257 takes 512, while 600 passes over 512 to
    /// 1024. No smaller page is opened on the way: the glyph is on page 0.
    /// </summary>
    [Theory]
    [InlineData(256, 256, 256)]
    [InlineData(257, 10, 512)]
    [InlineData(10, 300, 512)]
    [InlineData(600, 20, 1024)]
    [InlineData(1024, 1024, 1024)]
    public void A_glyph_larger_than_the_next_page_gets_a_page_that_holds_it(int width, int height, int pageSize)
    {
        var packer = new AtlasPacker();
        Assert.True(packer.TryPlace(width, height, out var spot));
        Assert.Equal(new AtlasPacker.Spot(0, 0, 0), spot);
        Assert.Equal(pageSize, packer.PageSize(0));
    }

    [Fact]
    public void A_glyph_that_only_fits_a_larger_page_leaves_the_small_pages_row_to_small_glyphs()
    {
        // The 300 wide glyph cannot fit a 256 page and opens the second one. The row of 20 on page
        // 0 still has 56 texels free, so the 50 wide glyph must land there at x = 200.
        var packer = new AtlasPacker();
        Assert.True(packer.TryPlace(200, 20, out var first));
        Assert.True(packer.TryPlace(300, 40, out var large));
        Assert.True(packer.TryPlace(50, 20, out var small));

        Assert.Equal(new AtlasPacker.Spot(0, 0, 0), first);
        Assert.Equal(new AtlasPacker.Spot(1, 0, 0), large);
        Assert.Equal(512, packer.PageSize(1));
        // beside the first glyph, not on a new row below it
        Assert.Equal(new AtlasPacker.Spot(0, 200, 0), small);
    }

    /// <summary>
    /// A size that can never fit is the caller's error and throws, whereas a full packer answers
    /// false.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(1025, 10)]
    [InlineData(10, 1025)]
    public void A_bitmap_no_page_can_hold_is_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AtlasPacker().TryPlace(width, height, out _));
    }

    [Fact]
    public void Bitmaps_stay_on_their_page_never_overlap_and_are_refused_only_when_every_page_is_open()
    {
        // mostly text-sized glyphs, now and then a very large one
        var size = Gen.Frequency((8, Gen.Int[1, 120]), (1, Gen.Int[121, 1024]));
        Gen.Select(size, size).Array[1, 400].Sample(bitmaps =>
        {
            var packer = new AtlasPacker();
            var placed = new List<(AtlasPacker.Spot Spot, int Width, int Height)>();
            foreach (var (w, h) in bitmaps)
            {
                if (!packer.TryPlace(w, h, out var spot))
                {
                    // A refusal is right only once the last page is open; the sequence ends there.
                    Assert.Equal(AtlasPacker.MaxPages, packer.PageCount);
                    break;
                }
                int side = packer.PageSize(spot.Page);
                Assert.True(spot.X >= 0 && spot.Y >= 0 && spot.X + w <= side && spot.Y + h <= side, $"{w}×{h} at {spot} leaves its {side} page");
                // Two rectangles overlap only if their spans cross on both axes. The comparisons
                // are strict, so one ending at x = 16 and another starting there may touch.
                foreach (var (other, ow, oh) in placed)
                    if (other.Page == spot.Page)
                        Assert.False(spot.X < other.X + ow && other.X < spot.X + w && spot.Y < other.Y + oh && other.Y < spot.Y + h,
                            $"{w}×{h} at {spot} overlaps {ow}×{oh} at {other}");
                placed.Add((spot, w, h));
            }
        }, iter: 300);
    }
}
