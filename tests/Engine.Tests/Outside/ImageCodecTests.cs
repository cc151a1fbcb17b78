/*
 * Checks that pictures survive encoding and decoding as PNG and JPEG, and that other bytes are
 * refused with a readable reason. Banded supplies a texture whose layout betrays flipped rows or
 * swapped channels, and Pixel reads single pixels back. PNG is compared byte for byte, JPEG only
 * within a tolerance because it is lossy. Decode throws where TryDecode returns false, and both
 * must give the same message.
 */
namespace LimoStrike.Engine.Tests.Outside;

public sealed class ImageCodecTests
{
    /// <summary>Red top half, blue bottom half, a green column on the left: shows orientation and channel order.</summary>
    private static Texture2D Banded(int width = 32, int height = 16)
    {
        byte[] px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The column test comes first, so green runs the full height of the left quarter,
                // x 0..7 at the default width. Row 0 is the top.
                Color c = x < width / 4 ? new Color(0, 255, 0, 255) : y < height / 2 ? new Color(255, 0, 0, 255) : new Color(0, 0, 255, 255);
                int i = (y * width + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }
        return new Texture2D(width, height, px);
    }

    /// <summary>
    /// Rows are stored one after another without padding, four bytes to a pixel in the order R, G,
    /// B, A.
    /// </summary>
    private static byte[] Pixel(Texture2D t, int x, int y) => t.Rgba.AsSpan((y * t.Width + x) * 4, 4).ToArray();

    [Fact]
    public void The_size_is_read_from_the_header_without_decoding()
    {
        Assert.True(ImageCodec.TryReadSize(ImageCodec.EncodePng(Banded(32, 16)), out int w, out int h));
        Assert.Equal((32, 16), (w, h));
        Assert.True(ImageCodec.TryReadSize(ImageCodec.EncodeJpeg(Banded(48, 24), 75), out w, out h));
        Assert.Equal((48, 24), (w, h));
        // Unknown and empty input gives false rather than an exception.
        Assert.False(ImageCodec.TryReadSize("not a picture"u8.ToArray(), out _, out _));
        Assert.False(ImageCodec.TryReadSize([], out _, out _));
    }

    [Fact]
    public void Png_round_trip_keeps_every_byte_including_alpha()
    {
        // Every pixel different, translucent ones among them, and not square.
        var random = new Random(7);
        byte[] px = new byte[5 * 3 * 4];
        random.NextBytes(px);
        // Starts at 3 and steps by 4 to visit only the alpha bytes, raising 0 to 1 and leaving the
        // others alone.
        for (int i = 3; i < px.Length; i += 4)
        {
            px[i] = (byte)Math.Max((int)px[i], 1); // fully transparent colour is undefined in PNG terms
        }
        var original = new Texture2D(5, 3, px);

        byte[] png = ImageCodec.EncodePng(original);
        Texture2D back = ImageCodec.Decode(png);

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(original.Rgba, back.Rgba);
        Assert.True(ImageCodec.TryDecode(png, out Texture2D? again, out string? reason));
        Assert.Equal(original.Rgba, again.Rgba);
        Assert.Null(reason);
    }

    [Fact]
    public void Jpeg_round_trip_keeps_size_colours_and_which_way_is_up()
    {
        Texture2D original = Banded();

        byte[] jpeg = ImageCodec.EncodeJpeg(original, 75);
        Texture2D back = ImageCodec.Decode(jpeg);

        Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, jpeg[..3]);
        Assert.Equal((32, 16), (back.Width, back.Height));
        (int x, int y, byte[] rgba)[] probes =
        [
            (2, 8, [0, 255, 0, 255]),   // green column
            (24, 3, [255, 0, 0, 255]),  // red at the top
            (24, 12, [0, 0, 255, 255]), // blue at the bottom
        ];
        foreach ((int x, int y, byte[] rgba) in probes)
        {
            byte[] got = Pixel(back, x, y);
            for (int c = 0; c < 4; c++)
            {
                // Each channel may be off by 16 of 255, which still tells the three colours apart.
                // Alpha must come back opaque, since JPEG stores none.
                Assert.True(Math.Abs(got[c] - rgba[c]) <= 16, $"pixel ({x},{y}) channel {c}: {got[c]} vs {rgba[c]}");
            }
        }
    }

    [Fact]
    public void Jpeg_quality_trades_size_for_fidelity()
    {
        // Noise compresses badly, so the quality setting has a large effect on the length.
        var random = new Random(3);
        byte[] px = new byte[64 * 64 * 4];
        random.NextBytes(px);
        var noisy = new Texture2D(64, 64, px);

        int low = ImageCodec.EncodeJpeg(noisy, 10).Length;
        int high = ImageCodec.EncodeJpeg(noisy, 95).Length;

        Assert.True(low * 2 < high, $"quality 10 gave {low} bytes, quality 95 gave {high}");
        // Out-of-scale qualities are held to the scale rather than refused.
        Assert.Equal(ImageCodec.EncodeJpeg(noisy, 1), ImageCodec.EncodeJpeg(noisy, -5));
        Assert.Equal(ImageCodec.EncodeJpeg(noisy, 100), ImageCodec.EncodeJpeg(noisy, 500));
    }

    public static TheoryData<string, byte[], string> NotPictures()
    {
        // The broken cases are cut from valid files. Half a PNG still holds its header, so that
        // message can name 32 x 16, while the first 8 bytes are the bare signature.
        byte[] png = ImageCodec.EncodePng(Banded());
        byte[] jpeg = ImageCodec.EncodeJpeg(Banded(), 80);
        return new()
        {
            { "empty", [], "empty" },
            { "text", "<html>404 page not found</html>"u8.ToArray(), "not a PNG or JPEG picture (they begin 3C 68" },
            { "PNG signature only", png[..8], "not a PNG or JPEG picture" },
            { "PNG cut in half", png[..(png.Length / 2)], "the PNG picture (32 x 16) cannot be decoded: the data ends early" },
            { "JPEG cut in half", jpeg[..(jpeg.Length / 2)], "JPEG" },
            { "GIF", Convert.FromBase64String("R0lGODlhAQABAIAAAAAAAP///yH5BAEAAAAALAAAAAABAAEAAAIBRAA7"), "the picture is GIF; only PNG and JPEG are read" },
        };
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_no_png_or_jpeg_fail_with_a_reason(string what, byte[] bytes, string reason)
    {
        ImageDecodeException e = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(bytes));
        // The reason need only be part of the message, and the case name is there to label a
        // failure.
        Assert.True(e.Message.Contains(reason), $"{what}: {e.Message}");
        Assert.False(ImageCodec.TryDecode(bytes, out Texture2D? none, out string? why));
        Assert.Null(none);
        Assert.Equal(e.Message, why);
    }
}
