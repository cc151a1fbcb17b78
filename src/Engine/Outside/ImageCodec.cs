using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace LimoStrike.Engine;

/// <summary>PNG and JPEG pictures to and from textures (straight RGBA, rows from the top).</summary>
public static class ImageCodec
{
    /// <summary>4096 x 4096: far above any icon or banner, and a cap on what a hostile file can make us allocate.</summary>
    public const long MaxPixels = 4096L * 4096;

    /// <summary>Decodes a PNG or a JPEG; the format is recognised from the bytes, not from a name.</summary>
    public static Texture2D Decode(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
        {
            throw new ImageDecodeException("no bytes to decode: the picture is empty");
        }
        using SKData data = SKData.CreateCopy(bytes);
        using SKCodec? codec = SKCodec.Create(data);
        if (codec == null)
        {
            throw new ImageDecodeException($"the {bytes.Length} bytes are not a PNG or JPEG picture (they begin {Preview(bytes)})");
        }
        if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            throw new ImageDecodeException($"the picture is {FormatName(codec.EncodedFormat)}; only PNG and JPEG are read");
        }
        int width = codec.Info.Width;
        int height = codec.Info.Height;
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
        {
            throw new ImageDecodeException($"the picture's size {width} x {height} cannot be held");
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] rgba = new byte[info.BytesSize];
        GCHandle pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            SKCodecResult result = codec.GetPixels(info, pin.AddrOfPinnedObject());
            if (result != SKCodecResult.Success)
            {
                throw new ImageDecodeException($"the {FormatName(codec.EncodedFormat)} picture ({width} x {height}) cannot be decoded: {Describe(result)}");
            }
        }
        finally
        {
            pin.Free();
        }
        return new Texture2D(width, height, rgba, name);
    }

    /// <summary>
    /// The width and height a PNG or JPEG says it has, read from its header without decoding the pixels,
    /// so a picture can be turned away by size before anything is allocated for it. False when the bytes
    /// are not a PNG or JPEG.
    /// </summary>
    public static bool TryReadSize(byte[] bytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (bytes == null || bytes.Length == 0)
        {
            return false;
        }
        using SKData data = SKData.CreateCopy(bytes);
        using SKCodec? codec = SKCodec.Create(data);
        if (codec == null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            return false;
        }
        width = codec.Info.Width;
        height = codec.Info.Height;
        return true;
    }

    /// <summary>Like <see cref="Decode"/>, for callers that carry on without the picture; <paramref name="reason"/> says why it failed.</summary>
    public static bool TryDecode(byte[] bytes, [NotNullWhen(true)] out Texture2D? texture, out string? reason)
    {
        try
        {
            texture = Decode(bytes);
            reason = null;
            return true;
        }
        catch (ImageDecodeException e)
        {
            texture = null;
            reason = e.Message;
            return false;
        }
    }

    /// <summary>JPEG at <paramref name="quality"/> on the usual scale of 1 (smallest) to 100 (best). Alpha is dropped.</summary>
    public static byte[] EncodeJpeg(Texture2D texture, int quality)
    {
        int q = Math.Clamp(quality, 1, 100);
        return Encode(texture, pixmap => pixmap.Encode(new SKJpegEncoderOptions(q, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore)));
    }

    /// <summary>Lossless PNG, alpha kept.</summary>
    public static byte[] EncodePng(Texture2D texture) =>
        Encode(texture, pixmap => pixmap.Encode(SKPngEncoderOptions.Default));

    private static byte[] Encode(Texture2D texture, Func<SKPixmap, SKData?> encode)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        GCHandle pin = GCHandle.Alloc(texture.Rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), info.RowBytes);
            using SKData? data = encode(pixmap);
            return data?.ToArray() ?? throw new InvalidOperationException($"the {texture.Width} x {texture.Height} picture could not be encoded");
        }
        finally
        {
            pin.Free();
        }
    }

    private static string Describe(SKCodecResult r) => r switch
    {
        SKCodecResult.IncompleteInput => "the data ends early",
        SKCodecResult.ErrorInInput => "the data is damaged",
        SKCodecResult.InvalidInput or SKCodecResult.Unimplemented => "not a format that can be read",
        _ => r.ToString(),
    };

    private static string FormatName(SKEncodedImageFormat f) => f.ToString().ToUpperInvariant();

    private static string Preview(byte[] bytes) =>
        string.Join(" ", bytes.Take(8).Select(b => b.ToString("X2")));
}

/// <summary>Bytes that are not a picture the codec can read; the message says why.</summary>
public sealed class ImageDecodeException(string message) : Exception(message);
