using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.UI;

/// <summary>
/// Where a widget sits in its parent, in the 1280 x 720 reference space: the point of the parent it is
/// anchored to (0,0 top-left .. 1,1 bottom-right), the matching point of the widget itself (its pivot),
/// an offset in reference pixels and a size. The named constructors anchor and pivot on the same point,
/// which is how every screen of the game is laid out: <c>Rect.TopRight(-24, 24, 170, 58)</c> is 24 pixels
/// in from the top-right corner.
/// </summary>
public readonly record struct Rect(Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size)
{
    public static Rect At(float anchorX, float anchorY, float offsetX, float offsetY, float width, float height) =>
        new(new Vector2(anchorX, anchorY), new Vector2(anchorX, anchorY), new Vector2(offsetX, offsetY), new Vector2(width, height));

    public static Rect TopLeft(float offsetX, float offsetY, float width, float height) => At(0f, 0f, offsetX, offsetY, width, height);

    public static Rect Top(float offsetX, float offsetY, float width, float height) => At(0.5f, 0f, offsetX, offsetY, width, height);

    public static Rect TopRight(float offsetX, float offsetY, float width, float height) => At(1f, 0f, offsetX, offsetY, width, height);

    public static Rect Left(float offsetX, float offsetY, float width, float height) => At(0f, 0.5f, offsetX, offsetY, width, height);

    public static Rect Center(float offsetX, float offsetY, float width, float height) => At(0.5f, 0.5f, offsetX, offsetY, width, height);

    public static Rect Right(float offsetX, float offsetY, float width, float height) => At(1f, 0.5f, offsetX, offsetY, width, height);

    public static Rect BottomLeft(float offsetX, float offsetY, float width, float height) => At(0f, 1f, offsetX, offsetY, width, height);

    public static Rect Bottom(float offsetX, float offsetY, float width, float height) => At(0.5f, 1f, offsetX, offsetY, width, height);

    public static Rect BottomRight(float offsetX, float offsetY, float width, float height) => At(1f, 1f, offsetX, offsetY, width, height);

    /// <summary>The same rectangle moved by (dx, dy).</summary>
    public Rect Moved(float dx, float dy) => this with { Offset = Offset + new Vector2(dx, dy) };
}

public static class RectPlacement
{
    /// <summary>Lays <paramref name="widget"/> out at <paramref name="rect"/>.</summary>
    public static T Place<T>(this T widget, Rect rect) where T : Widget
    {
        widget.Anchor = rect.Anchor;
        widget.Pivot = rect.Pivot;
        widget.Offset = rect.Offset;
        widget.Size = rect.Size;
        return widget;
    }
}
