/*
 * Checks how a sprite gets its pixel rectangle, pivot and world size, and which arguments
 * Sprite.Create refuses; the sprites are built directly on solid textures, with no world.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Interface;

public sealed class SpriteGeometryTests
{
    [Fact]
    public void A_plain_sprite_shows_the_whole_texture_around_its_centre_at_100_pixels_a_unit()
    {
        var sprite = new Sprite(Texture2D.Solid(320, 240, Color.White));

        Assert.Equal(new UiRect(0, 0, 320, 240), sprite.PixelRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // World size is pixels divided by pixels per unit: 320 / 100 = 3.2 and 240 / 100 = 2.4.
        Assert.Equal(new Vector2(3.2f, 2.4f), sprite.WorldSize);
    }

    [Fact]
    public void A_made_sprite_keeps_its_rectangle_pivot_and_pixels_per_unit()
    {
        Sprite sprite = Sprite.Create(Texture2D.Solid(64, 32, Color.White), new UiRect(16, 0, 32, 32), Vector2.Zero, 16f, "part");

        Assert.Equal((new UiRect(16, 0, 32, 32), Vector2.Zero, 16f, "part"), (sprite.PixelRect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Name));
        // Only the cut-out counts, not the 64 pixel wide texture: 32 / 16 = 2 units each way.
        Assert.Equal(new Vector2(2, 2), sprite.WorldSize);
    }

    /// <summary>
    /// Against a 64 x 32 texture, 60 + 10 = 70 runs past the right edge although start and width
    /// each fit. NaN needs care in the check, since a test for "zero or less" is false for it.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 10, 10, 100)]
    [InlineData(0, 0, 65, 32, 100)]
    [InlineData(60, 0, 10, 10, 100)]
    [InlineData(0, 0, 0, 10, 100)]
    [InlineData(0, 0, 10, 10, 0)]
    [InlineData(0, 0, 10, 10, float.NaN)]
    public void A_rectangle_outside_the_texture_or_a_pixels_per_unit_that_is_not_positive_is_refused(float x, float y, float w, float h, float ppu)
    {
        var texture = Texture2D.Solid(64, 32, Color.White);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new UiRect(x, y, w, h), Vector2.Zero, ppu));
    }
}
