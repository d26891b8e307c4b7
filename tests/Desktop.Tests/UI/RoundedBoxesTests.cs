using Ironyard.Desktop.UI;
using Raylib_cs;

namespace Ironyard.Desktop.Tests.UI;

public class RoundedBoxesTests
{
    [Theory]
    [InlineData(10f, 20f, 200f, 80f, 12f, 7)]   // a panel
    [InlineData(0f, 0f, 100f, 40f, 20f, 5)]     // a pill: the corners meet top to bottom, no side bands
    [InlineData(0f, 0f, 40f, 40f, 20f, 4)]      // a circle: four corners, nothing between them
    [InlineData(0f, 0f, 40f, 40f, 90f, 4)]      // a radius past half the side is held to half
    [InlineData(5.5f, 3.25f, 61.5f, 17.75f, 6f, 7)] // off the pixel grid
    [InlineData(0f, 0f, 30f, 10f, 0f, 1)]       // square corners: one quad
    public void The_pieces_tile_the_box_exactly(float x, float y, float w, float h, float radius, int expectedPieces)
    {
        Span<RoundedBoxes.Piece> pieces = stackalloc RoundedBoxes.Piece[RoundedBoxes.MaxPieces];
        var count = RoundedBoxes.Layout(new Rectangle(x, y, w, h), radius, pieces);

        Assert.Equal(expectedPieces, count);
        // Every pixel centre of the box lies in exactly one piece: no gap, and nothing blended twice.
        for (var py = (int)MathF.Floor(y); py < y + h; py++)
        {
            for (var px = (int)MathF.Floor(x); px < x + w; px++)
            {
                float cx = px + 0.5f, cy = py + 0.5f;
                if (cx < x || cx >= x + w || cy < y || cy >= y + h)
                    continue;
                var hits = 0;
                for (var i = 0; i < count; i++)
                {
                    var d = pieces[i].Dest;
                    if (cx >= d.X && cx < d.X + d.Width && cy >= d.Y && cy < d.Y + d.Height)
                        hits++;
                }
                Assert.True(hits == 1, $"pixel ({px}, {py}) is in {hits} pieces");
            }
        }
    }

    [Fact]
    public void Each_corner_shows_its_own_quarter_of_the_disc_the_right_way_round()
    {
        Span<RoundedBoxes.Piece> pieces = stackalloc RoundedBoxes.Piece[RoundedBoxes.MaxPieces];
        RoundedBoxes.Layout(new Rectangle(0f, 0f, 100f, 50f), 10f, pieces);
        const float c = RoundedBoxes.DiscRadius;
        // Top-left, top-right, bottom-left, bottom-right: the disc's matching quarter, so the box's
        // outer corner gets the disc's empty corner.
        Assert.Equal(new Rectangle(0f, 0f, c, c), pieces[0].Source);
        Assert.Equal(new Rectangle(90f, 0f, 10f, 10f), pieces[1].Dest);
        Assert.Equal(new Rectangle(c, 0f, c, c), pieces[1].Source);
        Assert.Equal(new Rectangle(0f, c, c, c), pieces[2].Source);
        Assert.Equal(new Rectangle(c, c, c, c), pieces[3].Source);
        Assert.Equal(new Rectangle(90f, 40f, 10f, 10f), pieces[3].Dest);
    }

    [Fact]
    public void The_disc_is_solid_inside_empty_outside_and_soft_only_at_its_rim()
    {
        const int r = RoundedBoxes.DiscRadius;
        Assert.Equal(0, RoundedBoxes.Coverage(0, 0));
        Assert.Equal(0, RoundedBoxes.Coverage(2 * r - 1, 2 * r - 1));
        // The middle patch the flat parts sample, and its bilinear neighbours.
        for (var y = r - 2; y <= r + 1; y++)
            for (var x = r - 2; x <= r + 1; x++)
                Assert.Equal(255, RoundedBoxes.Coverage(x, y));
        // Along a row through the middle, coverage only rises to the centre and the rim is a single soft texel.
        var soft = 0;
        for (var x = 0; x < r; x++)
        {
            Assert.True(RoundedBoxes.Coverage(x, r) >= RoundedBoxes.Coverage(Math.Max(0, x - 1), r));
            if (RoundedBoxes.Coverage(x, r / 2) is > 0 and < 255)
                soft++;
        }
        Assert.InRange(soft, 1, 2);
        // Mirror images: every quarter is the same shape.
        for (var y = 0; y < 2 * r; y += 3)
            for (var x = 0; x < 2 * r; x += 5)
                Assert.Equal(RoundedBoxes.Coverage(x, y), RoundedBoxes.Coverage(2 * r - 1 - x, y));
    }
}
