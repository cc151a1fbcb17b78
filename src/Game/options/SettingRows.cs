using LimoStrike.Engine;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Options;

/// <summary>
/// The rows of a settings list, each a name on the left and its control on the right of the row's rectangle:
/// a volume with - and + either side of its value, or a button that shows the choice and steps it.
/// </summary>
public static class SettingRows
{
    public const float ValueWidth = 60f;
    public const float StepWidth = 60f;

    /// <summary>The row's frame: a clear panel its parts are laid out in.</summary>
    public static SceneObject Row(SceneObject parent, string name, string label, Rect rect, float fontSize = 24f)
    {
        SceneObject row = UiKit.Panel(parent, name + "Row", rect, Color.Clear, 0).SceneObject;
        UiKit.Text(row, name + "Label", label, Rect.Left(0, 0, rect.Size.X * 0.55f, rect.Size.Y), fontSize, UiKit.Mist, bold: true, align: TextAlign.Left, wrap: false);
        return row;
    }

    /// <summary>"- 7 +": returns the value's text, which the caller keeps up to date.</summary>
    public static Text Volume(SceneObject parent, string name, string label, Rect rect, string down, string up, Action less, Action more)
    {
        SceneObject row = Row(parent, name, label, rect);
        float h = rect.Size.Y;
        UiKit.Button(row, down, "-", Rect.Right(-(StepWidth + ValueWidth), 0, StepWidth, h), UiKit.ButtonGrey, less, 30);
        Text value = UiKit.Text(row, name + "Value", "", Rect.Right(-StepWidth, 0, ValueWidth, h), 26, Color.White, bold: true);
        UiKit.Button(row, up, "+", Rect.Right(0, 0, StepWidth, h), UiKit.ButtonGrey, more, 30);
        return value;
    }

    /// <summary>A button showing the row's choice; a press steps it.</summary>
    public static Button Choice(SceneObject parent, string name, string label, Rect rect, string buttonName, Action onTap, float buttonWidth = 180f, float labelSize = 24f)
    {
        SceneObject row = Row(parent, name, label, rect, labelSize);
        return UiKit.Button(row, buttonName, "", Rect.Right(0, 0, buttonWidth, rect.Size.Y), UiKit.ButtonBlue, onTap, 22);
    }
}
