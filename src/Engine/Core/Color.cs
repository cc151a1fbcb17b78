/*
 * Holds a colour as four bytes and derives new ones from it; being immutable, each operation
 * returns a fresh value.
 */
namespace LimoStrike.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(220, 40, 40);
    public static readonly Color Green = new(40, 190, 70);
    public static readonly Color Yellow = new(250, 210, 40);
    public static readonly Color Grey = new(128, 128, 128);

    /// <summary>
    /// Each cast keeps the low eight bits: 0x336699 gives 51, 102, 153, and anything above bit 23
    /// is ignored.
    /// </summary>
    public static Color FromHex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Color WithAlpha(byte a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Holding t within 0 to 1 keeps each channel between its two ends; fractions are cut off,
        // so 0 to 255 at 0.5 gives 127.
        t = MathUtil.Clamp01(t);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Clamping comes before the cast, so 200 scaled by 1.5 stops at 255; alpha is kept.
    /// </summary>
    public Color Scale(float f) => new(
        (byte)Math.Clamp(R * f, 0, 255),
        (byte)Math.Clamp(G * f, 0, 255),
        (byte)Math.Clamp(B * f, 0, 255),
        A);
}
