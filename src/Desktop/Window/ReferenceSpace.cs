using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Maps the interface's 1280 x 720 reference space onto a window: one uniform scale that fits the whole
/// reference area, centred, so nothing is cut off and nothing is stretched. At a larger interface scale the
/// screen the widgets are laid out in is that much smaller (<see cref="Canvas.ScreenOf"/>) and is drawn that
/// much bigger, so it still fills the same area.
/// </summary>
internal readonly record struct ReferenceSpace(float Scale, Vector2 Origin)
{
    public static ReferenceSpace ForWindow(float width, float height, float interfaceScale = 1f)
    {
        float fit = MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
        if (fit <= 0f || float.IsNaN(fit))
        {
            fit = 1f;
        }
        var origin = new Vector2((width - Canvas.ReferenceWidth * fit) / 2f, (height - Canvas.ReferenceHeight * fit) / 2f);
        return new ReferenceSpace(fit * interfaceScale, origin);
    }

    public Vector2 ToScreen(Vector2 reference) => Origin + reference * Scale;

    public Vector2 ToReference(Vector2 screen) => (screen - Origin) / Scale;

    public UiRect ToScreen(UiRect r) => new(Origin.X + r.X * Scale, Origin.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
