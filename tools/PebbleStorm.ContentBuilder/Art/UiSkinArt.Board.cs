/*
 * Draws the battle's playing field and its surrounds for two atlases. AddBoard registers the
 * sliced frame, next-piece box and number plate in the skin atlas, while DrawGrid is the drawing
 * callback of the separate board atlas. The three size constants tie the sides together: Generate
 * sizes the grid sprite from them and DrawGrid fills that same area.
 */
using SkiaSharp;
using static PebbleStorm.ContentBuilder.Art.ArtKit;

namespace PebbleStorm.ContentBuilder.Art;

// The board: a see-through grid of 10 × 17 cells of 60 units, a candy frame around it, the next-piece
// box and the plates the battle numbers stand on.
public static partial class UiSkinArt
{
    public const int BoardColumns = 10;
    public const int BoardRows = 17;
    public const int CellSize = 60;
    static readonly SKColor s_FrameColor = new(0x7A, 0x86, 0xF0);

    static void AddBoard(AtlasBuilder atlas)
    {
        atlas.Add("BoardFrame", 120, 120, c =>
        {
            var outer = new SKRect(2, 2, 118, 118);
            var hole = new SKRect(18, 18, 102, 102);
            // Even-odd filling leaves the inner rectangle empty, since a point there lies inside
            // both contours; a winding fill would close the hole.
            using var ring = new SKPath { FillType = SKPathFillType.EvenOdd };
            ring.AddRoundRect(outer, 30, 30);
            ring.AddRoundRect(hole, 14, 14);
            using (var p = Fill(Darken(s_FrameColor, 0.35f))) c.DrawPath(ring, p);
            using var face = new SKPath { FillType = SKPathFillType.EvenOdd };
            // The lighter face ends 4 units above the dark ring at the bottom (114 against 118)
            // and its hole reaches 4 lower (106 against 102), so two dark strips stay visible
            // there as thickness.
            face.AddRoundRect(new SKRect(2, 2, 118, 114), 30, 30);
            face.AddRoundRect(new SKRect(18, 18, 102, 106), 14, 14);
            using (var p = Vertical(outer, Lighten(s_FrameColor, 0.35f), s_FrameColor)) c.DrawPath(face, p);
            using (var p = Stroke(Alpha(SKColors.White, 0.55f), 2)) c.DrawRoundRect(new SKRect(6, 6, 114, 110), 26, 26, p);
            using (var p = Stroke(Darken(s_FrameColor, 0.55f), 2)) { c.DrawRoundRect(Inset(outer, 1), 29, 29, p); c.DrawRoundRect(Inset(hole, -1), 15, 15, p); }
        }, Border(40));

        atlas.Add("NextFrame", 100, 100, c =>
        {
            var r = new SKRect(2, 2, 98, 98);
            using (var p = Fill(Alpha(Palette.Night, 0.55f))) c.DrawRoundRect(r, 24, 24, p);
            using (var p = Stroke(Alpha(SKColors.White, 0.7f), 3)) c.DrawRoundRect(Inset(r, 1.5f), 23, 23, p);
            using (var p = Stroke(Alpha(s_FrameColor, 0.8f), 2)) c.DrawRoundRect(Inset(r, 5), 19, 19, p);
        }, Border(34));

        atlas.Add("HudPlate", 80, 80, c =>
        {
            var r = new SKRect(2, 2, 78, 78);
            using (var p = Fill(Alpha(Palette.Night, 0.5f))) c.DrawRoundRect(r, 26, 26, p);
            using (var p = Stroke(Alpha(SKColors.White, 0.3f), 2)) c.DrawRoundRect(Inset(r, 1), 25, 25, p);
        }, Border(30));
    }

    static void DrawGrid(SKCanvas c)
    {
        var area = new SKRect(0, 0, BoardColumns * CellSize, BoardRows * CellSize);
        using (var p = Vertical(area, Alpha(new SKColor(0x1E, 0x23, 0x52), 0.78f), Alpha(new SKColor(0x22, 0x2E, 0x66), 0.82f))) c.DrawRect(area, p);
        for (int row = 0; row < BoardRows; row++)
            for (int col = 0; col < BoardColumns; col++)
            {
                // A margin of 3 on all sides makes a 54-unit tile in a 60-unit cell, with 6 units
                // between neighbours.
                var cell = SKRect.Create(col * CellSize + 3, row * CellSize + 3, CellSize - 6, CellSize - 6);
                // Checkerboard: cell (0, 0) gets 0.07 and its neighbour (0, 1) gets 0.04.
                float alpha = (row + col) % 2 == 0 ? 0.07f : 0.04f;
                using (var p = Fill(Alpha(SKColors.White, alpha))) c.DrawRoundRect(cell, 10, 10, p);
                using (var p = Stroke(Alpha(SKColors.White, 0.05f), 1)) c.DrawRoundRect(cell, 10, 10, p);
            }
    }
}
