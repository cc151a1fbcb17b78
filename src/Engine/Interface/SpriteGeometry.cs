using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>Where a sprite lies in its texture, and how it sits in the world.</summary>
public sealed partial class Sprite
{
    /// <summary>The engine's default when a sprite is placed in the world: 100 texture pixels make one unit.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>The part of the texture the sprite shows, in pixels with (0, 0) at the texture's bottom-left corner.</summary>
    public UiRect PixelRect
    {
        get => _pixelRect ?? new UiRect(0, 0, Texture.Width, Texture.Height);
        private init => _pixelRect = value;
    }

    // Unset: the whole texture, as a sprite made with the plain constructor shows.
    private readonly UiRect? _pixelRect;

    /// <summary>The sprite's origin within <see cref="PixelRect"/>, normalised: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; private init; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; private init; } = DefaultPixelsPerUnit;

    /// <summary>Size in world units: the rectangle's pixels over <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 WorldSize => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>
    /// A sprite of part of <paramref name="texture"/>. The rectangle must lie inside the texture and the
    /// pixels per unit be positive; a sprite that cannot be drawn is refused here rather than at drawing.
    /// </summary>
    public static Sprite Create(Texture2D texture, UiRect pixelRect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelRect.Width <= 0 || pixelRect.Height <= 0 || pixelRect.X < 0 || pixelRect.Y < 0
            || pixelRect.X + pixelRect.Width > texture.Width || pixelRect.Y + pixelRect.Height > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelRect), $"{pixelRect} does not lie inside the {texture.Width} x {texture.Height} texture");
        }
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"pixels per unit must be positive, not {pixelsPerUnit}");
        }
        return new Sprite(texture, name) { PixelRect = pixelRect, Pivot = pivot, PixelsPerUnit = pixelsPerUnit };
    }
}
