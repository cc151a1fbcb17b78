using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Maps the interface's 1280 x 720 reference space onto a window: one uniform scale that fits the whole
/// reference area, centred, so nothing is cut off and nothing is stretched.
/// </summary>
internal readonly record struct ReferenceSpace(float Scale, Vector2 Origin)
{
    public static ReferenceSpace ForWindow(float width, float height)
    {
        float scale = MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
        if (scale <= 0f || float.IsNaN(scale))
        {
            scale = 1f;
        }
        var origin = new Vector2((width - Canvas.ReferenceWidth * scale) / 2f, (height - Canvas.ReferenceHeight * scale) / 2f);
        return new ReferenceSpace(scale, origin);
    }

    public Vector2 ToScreen(Vector2 reference) => Origin + reference * Scale;

    public Vector2 ToReference(Vector2 screen) => (screen - Origin) / Scale;

    public UiRect ToScreen(UiRect r) => new(Origin.X + r.X * Scale, Origin.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
