using LimoStrike.Engine;

namespace LimoStrike.Game.UI;

/// <summary>
/// The in-level dialogue template: a dimmed backdrop, a framed box with a coloured title, a message line
/// and a column of buttons. The box swallows taps so nothing beneath it is pressed by mistake.
/// </summary>
public static class Dialogues
{
    public static readonly Color BoxColor = new(22, 28, 48, 240);
    public static readonly Color BoxBorder = new(235, 160, 30);
    public static readonly Color ButtonBlue = new(40, 120, 220);
    public static readonly Color ButtonOrange = new(235, 140, 20);
    public static readonly Color ButtonGreen = new(40, 170, 80);
    public static readonly Color ButtonGrey = new(90, 96, 120);

    public const float ButtonWidth = 340;
    public const float ButtonHeight = 64;
    public const float ButtonGap = 16;

    public sealed record DialogueButton(string ObjectName, string Label, Color Color, Action OnTap);

    /// <summary>Builds an inactive dialogue under <paramref name="canvas"/>.</summary>
    public static SceneObject Create(SceneObject canvas, string name, string title, Color titleColor, string message, params DialogueButton[] buttons)
    {
        var dialogue = new SceneObject(name);
        canvas.AddChild(dialogue);
        dialogue.AddComponent(new Panel { Color = new Color(0, 0, 0, 120), Stretch = true, CornerRadius = 0 });

        // Title, optional message, the button column, and a margin below the last button.
        float height = 100 + (message.Length > 0 ? 50 : 0) + buttons.Length * (ButtonHeight + ButtonGap) - ButtonGap + 32;
        SceneObject box = Child(dialogue, "Box");
        box.AddComponent(new Panel { Color = BoxColor, Border = BoxBorder, CornerRadius = 18 }).Place(0.5f, 0.5f, 0, 0, 520, height);
        box.AddComponent<TapBlocker>();

        Child(box, "Title").AddComponent(new Text { Value = title, FontSize = 46, Bold = true, Color = titleColor }).Place(0.5f, 0f, 0, 24, 480, 60);
        float y = 100;
        if (message.Length > 0)
        {
            Child(box, "Message").AddComponent(new Text { Value = message, FontSize = 26, Color = new Color(220, 225, 240) }).Place(0.5f, 0f, 0, y, 480, 40);
            y += 50;
        }
        foreach (DialogueButton button in buttons)
        {
            Button b = Child(box, button.ObjectName).AddComponent(new Button { Label = button.Label, Color = button.Color, FontSize = 30 });
            b.Place(0.5f, 0f, 0, y, ButtonWidth, ButtonHeight);
            b.AddListener(button.OnTap);
            y += ButtonHeight + ButtonGap;
        }
        dialogue.SetActive(false);
        return dialogue;
    }

    public static SceneObject Child(SceneObject parent, string name) => parent.CreateChild(name);
}
