using LimoStrike.Engine;

namespace LimoStrike.Game.UI;

/// <summary>
/// Keeps a <see cref="UiKit.ButtonRow"/> inside the room it is given: its buttons as wide as planned while the
/// room allows, narrower (their labels with them) when the screen is narrower, as it is at a larger interface
/// size. It follows the interface size when that changes while the screen shows.
/// </summary>
public sealed class RowFit : Behaviour
{
    public Button[] buttons = Array.Empty<Button>();
    public float widest = 200f;
    public float gap = 12f;
    public float fontSize = 26f;

    /// <summary>The widths the row leaves free: the screen's width less this on each side.</summary>
    public float sideMargin;

    private float _fittedTo = -1f;

    public override void OnStarted() => Fit();

    public override void OnLateStep() => Fit();

    private void Fit()
    {
        float screen = Canvas.ScreenOf(Runtime).Width;
        if (screen == _fittedTo || buttons.Length == 0)
        {
            return;
        }
        _fittedTo = screen;
        float room = screen - 2 * sideMargin;
        float width = MathF.Min(widest, (room - (buttons.Length - 1) * gap) / buttons.Length);
        float start = -(buttons.Length - 1) * (width + gap) * 0.5f;
        for (int i = 0; i < buttons.Length; i++)
        {
            Button b = buttons[i];
            b.Size = new System.Numerics.Vector2(width, b.Size.Y);
            b.Offset = new System.Numerics.Vector2(start + i * (width + gap), b.Offset.Y);
            b.FontSize = fontSize * width / widest;
        }
    }
}
